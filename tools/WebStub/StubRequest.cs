namespace Corvanth.Tools.WebStub;

/// <summary>What a registered script handler sees: the recorded request and the stand-in's store.</summary>
public sealed class StubRequest(RecordedRequest record, WebStubStore store)
{
    public RecordedRequest Record { get; } = record;

    public WebStubStore Store { get; } = store;

    public string Method => Record.Method;

    public string Path => Record.Path;

    /// <summary>A form field, then a query value, of that name; null when neither was sent.</summary>
    public string? Value(string name) => Record.Field(name) ?? Record.QueryValue(name);
}
