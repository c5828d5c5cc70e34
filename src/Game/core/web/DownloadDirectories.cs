namespace Tarnvel;

/// <summary>The listing of a downloadable folder: each file's path relative to the folder.</summary>
public class DownloadDirectories
{
    public string version = "";
    public string[] paths = [];
}
