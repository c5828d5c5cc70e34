namespace Tarnvel;

/// <summary>The base of the web scripts' JSON replies; each script's reply is a record derived from it.</summary>
[Serializable]
public class NetworkInfo
{
    public string? status;
    public string? message;

    /// <summary>True exactly when the status is "success" (so "Success" is not).</summary>
    public bool IsSuccess() => string.Equals(status, "success", StringComparison.Ordinal);
}
