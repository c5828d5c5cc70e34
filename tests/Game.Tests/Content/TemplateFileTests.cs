/*
 * Pins the text that TemplateFile produces: Fraction for single numbers, Write for whole trees,
 * and Load followed by Write for a round trip. The file tests write to a temporary file with a
 * unique name, so parallel runs do not collide, and delete it even when an assertion fails.
 */
using Corvanth.ContentKit;
using Newtonsoft.Json.Linq;

namespace Corvanth.Game.Tests.Content;

/// <summary>The UI templates' file layout: what a regenerated template must write byte for byte, whatever the numbers and texts in it.</summary>
public sealed class TemplateFileTests
{
    /// <summary>
    /// The rows mark where the notation changes: 0.0001 is written out but 0.00001 takes an
    /// exponent, and so does 1e16 but not 1e15. Exponents have a sign and at least two digits, and
    /// negative zero keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(1.0, "1.0")]
    [InlineData(215.0, "215.0")]
    [InlineData(0.5, "0.5")]
    [InlineData(0.1, "0.1")]
    [InlineData(1.14, "1.14")]
    [InlineData(-0.05, "-0.05")]
    [InlineData(1.0 / 3.0, "0.3333333333333333")]
    [InlineData(123456.789, "123456.789")]
    [InlineData(0.0001, "0.0001")]
    [InlineData(0.00001, "1e-05")]
    [InlineData(2.5e-05, "2.5e-05")]
    [InlineData(1.5e-7, "1.5e-07")]
    [InlineData(1e15, "1000000000000000.0")]
    [InlineData(1e16, "1e+16")]
    [InlineData(1.2345e20, "1.2345e+20")]
    [InlineData(0.0, "0.0")]
    [InlineData(-0.0, "-0.0")]
    public void A_fraction_is_written_in_its_shortest_round_trip_digits_with_a_decimal_point_or_an_exponent(double value, string text) =>
        Assert.Equal(text, TemplateFile.Fraction(value));

    [Fact]
    public void A_template_is_written_indented_by_two_in_printable_ascii_with_whole_numbers_kept_whole()
    {
        string file = Path.Combine(Path.GetTempPath(), "corvanth-template-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            var tree = new JObject
            {
                ["a\u00e9"] = "N\u00b0\u00e9\u2028\u007f\"\\\n\t\u0001/",
                ["b"] = new JArray(1, 2.0, new JObject()),
                ["c"] = new JArray(),
                ["d"] = true,
            };
            TemplateFile.Write(file, tree, finalNewline: false);
            Assert.Equal(
                "{\n  \"a\\u00e9\": \"N\\u00b0\\u00e9\\u2028\\u007f\\\"\\\\\\n\\t\\u0001/\",\n  \"b\": [\n    1,\n    2.0,\n    {}\n  ],\n  \"c\": [],\n  \"d\": true\n}",
                File.ReadAllText(file));
            TemplateFile.Write(file, tree, finalNewline: true);
            Assert.EndsWith("}\n", File.ReadAllText(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_loaded_template_keeps_whole_numbers_fractions_and_date_like_texts_as_they_were_written()
    {
        string file = Path.Combine(Path.GetTempPath(), "corvanth-template-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // Json.NET by default reads such a stamp as a date, which could be written back
            // differently, so loading has to keep it as text.
            const string text = "{\n  \"whole\": 3,\n  \"fraction\": 3.0,\n  \"small\": 1e-05,\n  \"stamp\": \"2026-01-01T00:00:00Z\"\n}";
            File.WriteAllText(file, text);
            JObject loaded = TemplateFile.Load(file);
            TemplateFile.Write(file, loaded, finalNewline: false);
            Assert.Equal(text, File.ReadAllText(file));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
