using System.Text;

namespace Corvanth.Tools.WebStub;

/// <summary>One request as the stand-in received it, kept in arrival order.</summary>
public sealed class RecordedRequest
{
    /// <summary>Arrival order, from 0.</summary>
    public required int Index { get; init; }

    /// <summary>When it arrived, measured from the stand-in's start on a monotonic clock.</summary>
    public required TimeSpan ReceivedAt { get; init; }

    public required string Method { get; init; }

    /// <summary>The page without the leading "/" ("vq-login/login.php").</summary>
    public required string Path { get; init; }

    /// <summary>The raw query, "?" included, or "".</summary>
    public required string QueryString { get; init; }

    /// <summary>The query's pairs, decoded, in the order sent.</summary>
    public required IReadOnlyList<KeyValuePair<string, string>> Query { get; init; }

    /// <summary>The form fields of a url-encoded POST, decoded, in the order sent.</summary>
    public required IReadOnlyList<KeyValuePair<string, string>> Fields { get; init; }

    /// <summary>Every request header (repeated values joined by ",").</summary>
    public required IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; }

    public required string? ContentType { get; init; }

    public required byte[] Body { get; init; }

    /// <summary>The file parts of a multipart form, in the order sent (its text parts are in <see cref="Fields"/>).</summary>
    public IReadOnlyList<RecordedFile> Files { get; init; } = [];

    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>The first form field of that name, or null.</summary>
    public string? Field(string name) => Find(Fields, name, StringComparison.Ordinal);

    public string? QueryValue(string name) => Find(Query, name, StringComparison.Ordinal);

    /// <summary>A header by name, ignoring case as HTTP does, or null.</summary>
    public string? Header(string name) => Find(Headers, name, StringComparison.OrdinalIgnoreCase);

    public IEnumerable<string> FieldNames => Fields.Select(f => f.Key);

    public override string ToString() => $"{ReceivedAt.TotalSeconds:0.000}s {Method} /{Path}{QueryString}";

    private static string? Find(IReadOnlyList<KeyValuePair<string, string>> pairs, string name, StringComparison comparison)
    {
        foreach (var pair in pairs)
        {
            if (string.Equals(pair.Key, name, comparison)) return pair.Value;
        }
        return null;
    }
}
