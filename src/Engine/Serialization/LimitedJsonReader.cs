/*
 * Wraps a JsonTextReader and passes its tokens on one at a time, checking each against the limits
 * before a caller can see it. Read sorts the token: values go through CountValue, texts and
 * property names through CountText, and the open list tracks the nesting. Any bound passed ends in
 * an exception made by Over. The totals run for the reader's whole life, so each text needs its
 * own reader.
 */
using System.Globalization;
using Newtonsoft.Json;

namespace Corvanth.Engine;

/// <summary>
/// A JSON reader over a text that counts what it reads against <see cref="JsonLimits"/> and throws a
/// <see cref="JsonReaderException"/> at the first token past a bound, before anything is built from
/// it. Trees (<c>JObject.Load</c>) and the serialiser read through it as through any reader.
/// </summary>
public sealed class LimitedJsonReader : JsonReader, IJsonLineInfo
{
    private readonly JsonTextReader inner;
    private readonly JsonLimits limits;
    // Elements read so far of each open container, innermost last; -1 marks an object.
    private readonly List<int> open = [];
    /// <summary>
    /// Both totals are long, so adding up many int lengths cannot overflow before the bound is
    /// tested.
    /// </summary>
    private long values;
    private long characters;

    public LimitedJsonReader(string text, JsonLimits limits)
    {
        this.limits = limits;
        inner = new JsonTextReader(new StringReader(text))
        {
            DateParseHandling = DateParseHandling.None,
            MaxDepth = limits.MaxDepth + 1,
        };
        DateParseHandling = DateParseHandling.None;
    }

    public override bool Read()
    {
        if (!inner.Read())
        {
            SetToken(JsonToken.None);
            return false;
        }
        var token = inner.TokenType;
        switch (token)
        {
            case JsonToken.EndObject:
            case JsonToken.EndArray:
                if (open.Count > 0) open.RemoveAt(open.Count - 1);
                break;
            case JsonToken.PropertyName:
                CountText(inner.Value as string);
                break;
            case JsonToken.Comment:
                break;
            default:
                // Runs before the container is opened below, so a nested array or object counts as
                // an element of the array around it. [[1,2],3] makes 5 values, with 2 elements in
                // each array.
                CountValue();
                if (token is JsonToken.String) CountText(inner.Value as string);
                if (token is JsonToken.StartObject or JsonToken.StartArray)
                {
                    if (open.Count >= limits.MaxDepth) throw Over($"it nests deeper than {limits.MaxDepth} levels");
                    open.Add(token == JsonToken.StartArray ? 0 : -1);
                }
                break;
        }
        // Copies the token into the base reader's state, which is what callers read; a refused
        // token never gets this far.
        SetToken(token, inner.Value, updateIndex: false);
        return true;
    }

    public override void Close()
    {
        base.Close();
        inner.Close();
    }

    public bool HasLineInfo() => true;
    public int LineNumber => inner.LineNumber;
    public int LinePosition => inner.LinePosition;

    private void CountValue()
    {
        if (++values > limits.MaxValues) throw Over($"it holds more than {limits.MaxValues} values");
        if (open.Count == 0) return;
        int last = open.Count - 1;
        // Members of an object have no bound of their own and count only towards the total of
        // values.
        if (open[last] < 0) return;
        if (++open[last] > limits.MaxArrayLength) throw Over($"an array holds more than {limits.MaxArrayLength} elements");
    }

    private void CountText(string? text)
    {
        if (text is null) return;
        if (text.Length > limits.MaxStringLength) throw Over($"a text is longer than {limits.MaxStringLength} characters");
        characters += text.Length;
        if (characters > limits.MaxTotalStringLength) throw Over($"its texts hold more than {limits.MaxTotalStringLength} characters");
    }

    private JsonReaderException Over(string why) =>
        new(string.Create(CultureInfo.InvariantCulture, $"The JSON is larger than it may be: {why} (line {inner.LineNumber}, position {inner.LinePosition})."));
}
