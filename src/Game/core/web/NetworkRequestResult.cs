namespace Tarnvel;

/// <summary>How a web request ended; the failure names appear in the web client's log lines.</summary>
public enum NetworkRequestResult
{
    InProgress,
    Success,

    /// <summary>No answer: name or connection failure, a dropped connection or a time-out.</summary>
    ConnectionError,

    /// <summary>The server answered with an HTTP error status.</summary>
    ProtocolError,

    /// <summary>The answer arrived but could not be read.</summary>
    DataProcessingError,
}
