namespace Corvanth.Tools.WebStub;

/// <summary>One file part of a multipart form.</summary>
public sealed record RecordedFile(string FieldName, string FileName, string? ContentType, byte[] Content);
