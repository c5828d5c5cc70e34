namespace Tarnvel;

/// <summary>The upload host's reply.</summary>
public class UploadResponse
{
    public string status = "";
    public string code = "";
    public string message = "";
    public string url = "";
}
