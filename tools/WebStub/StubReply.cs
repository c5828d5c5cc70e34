using System.Text;

namespace Corvanth.Tools.WebStub;

/// <summary>
/// What the stand-in answers to one request: a status with a body, optionally after a delay, or a
/// dropped connection (the client sees a connection failure). Scripted replies can repeat.
/// </summary>
public sealed record StubReply
{
    public int StatusCode { get; init; } = 200;

    public byte[] Body { get; init; } = [];

    public string ContentType { get; init; } = "text/plain; charset=utf-8";

    /// <summary>Extra response headers.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; } = [];

    /// <summary>How long the stand-in holds the request before answering (past a client's time-out, say).</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Closes the connection without any answer.</summary>
    public bool DropConnection { get; init; }

    /// <summary>How many requests a scripted reply answers before the next one takes over.</summary>
    public int Count { get; init; } = 1;

    public string BodyText => Encoding.UTF8.GetString(Body);

    public static StubReply Text(string text, int statusCode = 200) =>
        new() { StatusCode = statusCode, Body = Encoding.UTF8.GetBytes(text) };

    public static StubReply Json(string json, int statusCode = 200) =>
        new() { StatusCode = statusCode, Body = Encoding.UTF8.GetBytes(json), ContentType = "application/json; charset=utf-8" };

    public static StubReply Bytes(byte[] body, string contentType = "application/octet-stream") =>
        new() { Body = body, ContentType = contentType };

    /// <summary>An empty reply with this status (404, 503, ...).</summary>
    public static StubReply Status(int statusCode, string text = "") => Text(text, statusCode);

    public static StubReply Drop() => new() { DropConnection = true };

    /// <summary>The same reply held back for <paramref name="delay"/> first.</summary>
    public StubReply After(TimeSpan delay) => this with { Delay = delay };

    /// <summary>The same reply for the next <paramref name="count"/> requests.</summary>
    public StubReply Times(int count) => this with { Count = Math.Max(1, count) };

    public StubReply WithHeader(string name, string value) => this with { Headers = [.. Headers, new(name, value)] };
}
