using System.Globalization;
using System.Text;

namespace VyxScript;

/// <summary>
/// Writes the flat records the game keeps as files (".vyx", "mod.json"): one JSON object, two blanks
/// per level, one member per line, ": " after a name, line feeds only, arrays of texts one per line
/// ("[]" when empty). Only quotes, backslashes and control characters are escaped (and halves of
/// broken surrogate pairs, so that what is read back writes out the same bytes).
/// </summary>
internal sealed class IndentedRecordWriter
{
    private readonly StringBuilder text = new();
    private bool first = true;

    internal IndentedRecordWriter()
    {
        text.Append('{');
    }

    internal IndentedRecordWriter Bool(string name, bool value)
    {
        Name(name).Append(value ? "true" : "false");
        return this;
    }

    internal IndentedRecordWriter Text(string name, string? value)
    {
        var line = Name(name);
        if (value == null) line.Append("null");
        else Quote(line, value);
        return this;
    }

    internal IndentedRecordWriter Texts(string name, IReadOnlyList<string?> values)
    {
        var line = Name(name);
        if (values.Count == 0)
        {
            line.Append("[]");
            return this;
        }
        line.Append('[');
        for (int i = 0; i < values.Count; i++)
        {
            line.Append(i == 0 ? "\n    " : ",\n    ");
            if (values[i] is { } value) Quote(line, value);
            else line.Append("null");
        }
        line.Append("\n  ]");
        return this;
    }

    public override string ToString() => text.ToString() + "\n}";

    private StringBuilder Name(string name)
    {
        text.Append(first ? "\n  " : ",\n  ");
        first = false;
        Quote(text, name);
        return text.Append(": ");
    }

    private static void Quote(StringBuilder into, string value)
    {
        into.Append('"');
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            switch (c)
            {
                case '"': into.Append("\\\""); continue;
                case '\\': into.Append("\\\\"); continue;
                case '\n': into.Append("\\n"); continue;
                case '\r': into.Append("\\r"); continue;
                case '\t': into.Append("\\t"); continue;
                case '\b': into.Append("\\b"); continue;
                case '\f': into.Append("\\f"); continue;
            }
            bool pairedHigh = char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]);
            if (pairedHigh)
            {
                into.Append(c).Append(value[++i]);
            }
            else if (char.IsControl(c) || char.IsSurrogate(c))
            {
                into.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                into.Append(c);
            }
        }
        into.Append('"');
    }
}
