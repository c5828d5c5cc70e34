/*
 * Turns floats, vectors and named fields into JSON tokens and writes a token tree to disk; Vec
 * passes each component through Num, and Write prints the numbers as the tree holds them.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvanth.ItemContent;

/// <summary>Numbers rounded to thousandths and files written indented with "\n", so every run writes the same bytes.</summary>
internal static class Json
{
    public static JToken Num(float value)
    {
        // Rounding as a double makes 0.35f, which widens to about 0.349999994, come out as 0.35.
        double rounded = Math.Round(value, 3);
        // Also catches -0.0004, which rounds to negative zero.
        if (rounded == 0) return new JValue(0);
        return rounded == Math.Floor(rounded) ? new JValue((long)rounded) : new JValue(rounded);
    }

    public static JArray Vec(Vector3 v) => new(Num(v.X), Num(v.Y), Num(v.Z));

    public static JObject Obj(params (string Key, JToken Value)[] fields)
    {
        var o = new JObject();
        foreach (var (k, v) in fields) o[k] = v;
        return o;
    }

    public static void Write(string file, JToken json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var text = new StringBuilder();
        // Disposing the writer flushes it, so the text is read only after this block.
        using (var writer = new JsonTextWriter(new StringWriter(text, CultureInfo.InvariantCulture)) { Formatting = Formatting.Indented, Indentation = 2 })
            json.WriteTo(writer);
        File.WriteAllText(file, text.ToString().Replace("\r\n", "\n") + "\n", new UTF8Encoding(false));
    }
}
