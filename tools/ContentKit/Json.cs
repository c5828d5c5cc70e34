using System.Globalization;
using System.Numerics;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvanth.ContentKit;

/// <summary>
/// Templates and materials as the item set and the map's buildings write them: numbers rounded to
/// thousandths (whole ones without a decimal point, never a negative zero) and files indented with
/// "\n" line ends, so every run writes the same bytes.
/// </summary>
public static class Json
{
    public static JToken Num(float value)
    {
        double rounded = Math.Round(value, 3);
        if (rounded == 0) return new JValue(0);
        return rounded == Math.Floor(rounded) ? new JValue((long)rounded) : new JValue(rounded);
    }

    public static JArray Vec(Vector3 v) => new(Num(v.X), Num(v.Y), Num(v.Z));

    public static JArray Vec(Vector2 v) => new(Num(v.X), Num(v.Y));

    public static void Write(string file, JToken json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var text = new StringBuilder();
        using (var writer = new JsonTextWriter(new StringWriter(text, CultureInfo.InvariantCulture)) { Formatting = Formatting.Indented, Indentation = 2 })
            json.WriteTo(writer);
        File.WriteAllText(file, text.ToString().Replace("\r\n", "\n") + "\n", new UTF8Encoding(false));
    }
}
