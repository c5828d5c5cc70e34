/*
 * Feeds JSON texts to JsonRecord with and without a JsonLimits and checks what comes back. Each
 * refused text goes through both ParseObject and Deserialize, and the message must name the bound
 * that was passed. A text within the bounds must give the same result as the unbounded parse, and
 * one very large text checks that the refusal comes before the memory is spent.
 */
using System.Text;
using Newtonsoft.Json;

namespace Corvanth.Engine.Tests.Serialization;

/// <summary>Bounded parsing: texts past a bound are refused while they are read, texts within read as the library reads them.</summary>
public class LimitedJsonReaderTests
{
    private static readonly JsonLimits Small = new() { MaxDepth = 4, MaxValues = 50, MaxArrayLength = 10, MaxStringLength = 16, MaxTotalStringLength = 40 };

    public sealed class Listing
    {
        public string? status;
        public Entry[]? items;
    }

    public sealed class Entry
    {
        public string? name;
        public int count;
    }

    /// <summary>
    /// Each text passes one bound and stays within the others, so the message shows which check
    /// stopped it. The nine arrays of five hold only 45 numbers, so the arrays must count as values
    /// too for 50 to be passed. The three long strings fit singly but not together, and the last
    /// row shows that property names are measured like values.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { """{"a":{"b":{"c":{"d":{}}}}}""", "nests deeper than 4" },
        { "[" + string.Join(",", Enumerable.Repeat("1", 11)) + "]", "array holds more than 10" },
        { "[" + string.Join(",", Enumerable.Repeat("[1,2,3,4,5]", 9)) + "]", "more than 50 values" },
        { """{"name":"seventeen letters!"}""", "longer than 16 characters" },
        { """{"a":"aaaaaaaaaaaaaaa","b":"bbbbbbbbbbbbbbb","c":"ccccccccccccccc"}""", "more than 40 characters" },
        { """{"seventeen letters":1}""", "longer than 16 characters" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_text_past_a_bound_is_refused_both_as_a_tree_and_as_a_record(string text, string why)
    {
        // Array texts are wrapped because both calls expect an object at the root. The extra level
        // brings them to three at most, still under the depth bound.
        var tree = Assert.Throws<JsonReaderException>(() => JsonRecord.ParseObject(text.StartsWith('[') ? "{\"x\":" + text + "}" : text, Small));
        Assert.Contains(why, tree.Message, StringComparison.Ordinal);
        var record = Assert.Throws<JsonReaderException>(() => JsonRecord.Deserialize<Dictionary<string, object>>(text.StartsWith('[') ? "{\"x\":" + text + "}" : text, Small));
        Assert.Contains(why, record.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_text_within_the_bounds_reads_as_the_unbounded_reader_reads_it()
    {
        const string text = """{"status":"success","items":[{"name":"axe","count":2},{"name":"rope","count":-1}],"unknown":[1.5,true,null]}""";
        var bounded = JsonRecord.Deserialize<Listing>(text, JsonLimits.Reply)!;
        var plain = JsonRecord.Deserialize<Listing>(text)!;
        Assert.Equal(JsonRecord.Serialize(plain), JsonRecord.Serialize(bounded));
        Assert.Equal(Newtonsoft.Json.Linq.JObject.Parse(text).ToString(), JsonRecord.ParseObject(text, JsonLimits.Reply).ToString());
        // A second value after a complete object must be refused, not silently ignored.
        Assert.Throws<JsonReaderException>(() => JsonRecord.ParseObject(text + " {}", JsonLimits.Reply));
        Assert.Throws<JsonReaderException>(() => JsonRecord.Deserialize<Listing>(text + " {}", JsonLimits.Reply));
    }

    [Fact]
    public void A_list_of_millions_of_empty_objects_is_refused_before_it_is_built()
    {
        // 16 MiB of "{}," (about 5.6 million items); unbounded it builds a record for every one.
        var text = new StringBuilder("""{"status":"success","items":[""", 16 << 20);
        while (text.Length < (16 << 20)) text.Append("{},");
        text.Append("{}]}");
        string json = text.ToString();

        // The text is already built here, so the difference covers the parse alone, on this
        // thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var refused = Assert.Throws<JsonReaderException>(() => JsonRecord.Deserialize<Listing>(json, JsonLimits.Reply));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains("more than 100000 elements", refused.Message, StringComparison.Ordinal);
        // On a 64-bit runtime 5.6 million Entry objects of 32 bytes would take about 179 MB, far
        // over the 67,108,864 bytes allowed.
        Assert.True(allocated < 64L << 20, $"the refused parse allocated {allocated} bytes");
    }
}
