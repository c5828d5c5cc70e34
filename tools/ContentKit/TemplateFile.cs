using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvanth.ContentKit;

/// <summary>
/// Reads and writes the UI templates in the one layout they have always had, so a regenerated file
/// differs from the committed one only where its content does: two-space indents, "\n" line ends,
/// printable ASCII only (anything else as a \u escape), whole numbers as written and fractions in
/// their shortest round-trip form with at least one decimal ("1.0", "0.82", "1e-05").
/// </summary>
public static class TemplateFile
{
    private static readonly JsonLoadSettings Strict = new() { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error };

    /// <summary>A committed template, numbers kept as whole or fraction as written and strings never read as dates.</summary>
    public static JObject Load(string path)
    {
        using var reader = new JsonTextReader(new StreamReader(path, Encoding.UTF8)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
        return JObject.Load(reader, Strict);
    }

    public static void Write(string path, JToken json, bool finalNewline)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var text = new StringBuilder();
        using (var writer = new TemplateWriter(new StringWriter(text, CultureInfo.InvariantCulture)))
            json.WriteTo(writer);
        if (finalNewline) text.Append('\n');
        File.WriteAllText(path, text.ToString(), new UTF8Encoding(false));
    }

    /// <summary>Shortest round-trip digits, in fixed notation from 1e-4 up to 1e16 and in exponent form outside it.</summary>
    public static string Fraction(double value)
    {
        if (!double.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a template holds finite numbers only");
        string sign = value < 0 || (value == 0 && double.IsNegative(value)) ? "-" : "";
        string shortest = Math.Abs(value).ToString("R", CultureInfo.InvariantCulture);
        // Split into significant digits and the place of the decimal point: value = 0.DIGITS x 10^point.
        string digits;
        int point;
        int e = shortest.IndexOf('E');
        if (e >= 0)
        {
            string mantissa = shortest[..e];
            digits = mantissa.Replace(".", "");
            point = int.Parse(shortest[(e + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) + 1;
        }
        else
        {
            int dot = shortest.IndexOf('.');
            string whole = dot < 0 ? shortest : shortest[..dot], part = dot < 0 ? "" : shortest[(dot + 1)..];
            if (whole != "0")
            {
                digits = whole + part;
                point = whole.Length;
            }
            else
            {
                int zeros = part.Length - part.TrimStart('0').Length;
                digits = part[zeros..];
                point = -zeros;
            }
        }
        digits = digits.TrimEnd('0');
        if (digits.Length == 0) return sign + "0.0";
        if (point > -4 && point <= 16)
        {
            if (point <= 0) return sign + "0." + new string('0', -point) + digits;
            if (point >= digits.Length) return sign + digits + new string('0', point - digits.Length) + ".0";
            return sign + digits[..point] + "." + digits[point..];
        }
        int exponent = point - 1;
        string body = digits.Length > 1 ? digits[0] + "." + digits[1..] : digits;
        return sign + body + "e" + (exponent < 0 ? "-" : "+") + Math.Abs(exponent).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>A string's JSON text without its quotes: quote, backslash and the usual control letters escaped, every other character outside printable ASCII as \u and four lowercase hex digits.</summary>
    public static string Escape(string text)
    {
        var escaped = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            switch (c)
            {
                case '"': escaped.Append("\\\""); break;
                case '\\': escaped.Append("\\\\"); break;
                case '\n': escaped.Append("\\n"); break;
                case '\r': escaped.Append("\\r"); break;
                case '\t': escaped.Append("\\t"); break;
                case '\b': escaped.Append("\\b"); break;
                case '\f': escaped.Append("\\f"); break;
                default:
                    if (c < ' ' || c > '~') escaped.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else escaped.Append(c);
                    break;
            }
        }
        return escaped.ToString();
    }

    private sealed class TemplateWriter : JsonTextWriter
    {
        public TemplateWriter(TextWriter text) : base(text)
        {
            Formatting = Formatting.Indented;
            Indentation = 2;
            IndentChar = ' ';
        }

        public override void WriteValue(double value) => WriteRawValue(Fraction(value));

        public override void WriteValue(string? value)
        {
            if (value is null) WriteNull();
            else WriteRawValue("\"" + Escape(value) + "\"");
        }

        public override void WritePropertyName(string name) => WritePropertyName(Escape(name), escape: false);
    }
}
