namespace VyxScript;

/// <summary>
/// The text scans the language is defined by: top-level operator positions (outside parentheses and
/// quoted sections), argument splitting, outer parentheses and block matching.
/// </summary>
internal static class ScriptText
{
    // A double quote starts or ends a quoted section unless a backslash stands right before it.
    internal static bool IsQuote(string text, int index) =>
        text[index] == '"' && (index == 0 || text[index - 1] != '\\');

    internal static int FindTopLevel(string expr, string op)
    {
        int depth = 0;
        bool quoted = false;
        for (int p = 0; p <= expr.Length - op.Length; p++)
        {
            if (IsQuote(expr, p))
            {
                quoted = !quoted;
                continue;
            }
            if (quoted) continue;
            char c = expr[p];
            if (c == '(') depth++;
            else if (c == ')') depth--;
            if (depth == 0 && string.CompareOrdinal(expr, p, op, 0, op.Length) == 0) return p;
        }
        return -1;
    }

    internal static int FindLastTopLevel(string expr, string op)
    {
        int depth = 0;
        bool quoted = false;
        for (int p = expr.Length - op.Length; p >= 0; p--)
        {
            if (IsQuote(expr, p))
            {
                quoted = !quoted;
                continue;
            }
            if (quoted) continue;
            char c = expr[p];
            if (c == ')') depth++;
            else if (c == '(') depth--;
            if (depth == 0 && string.CompareOrdinal(expr, p, op, 0, op.Length) == 0) return p;
        }
        return -1;
    }

    /// <summary>Pieces between top-level commas, untrimmed; always at least one.</summary>
    internal static List<string> SplitArgs(string args)
    {
        var pieces = new List<string>();
        int depth = 0;
        int start = 0;
        bool quoted = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (IsQuote(args, i))
            {
                quoted = !quoted;
                continue;
            }
            if (quoted) continue;
            char c = args[i];
            if (c == '(') depth++;
            else if (c == ')') depth--;
            else if (c == ',' && depth == 0)
            {
                pieces.Add(args[start..i]);
                start = i + 1;
            }
        }
        pieces.Add(args[start..]);
        return pieces;
    }

    /// <summary>Trims and removes parentheses that enclose the whole text: '((a + b))' reads 'a + b'.</summary>
    internal static string Unwrap(string expr)
    {
        string text = expr.Trim();
        while (text.Length >= 2 && text[0] == '(' && text[^1] == ')')
        {
            int depth = 0;
            for (int k = 0; k < text.Length - 1; k++)
            {
                if (text[k] == '(') depth++;
                else if (text[k] == ')') depth--;
                // '(a) + (b)': the first group closes early, so the parentheses are not outer ones.
                if (depth == 0) return text;
            }
            text = text[1..^1].Trim();
        }
        return text;
    }

    internal static int BlockDelta(string? line)
    {
        var t = (line ?? "").AsSpan().Trim();
        if (t.StartsWith("if ", StringComparison.Ordinal) || t.StartsWith("for ", StringComparison.Ordinal)) return 1;
        return t.SequenceEqual("end") ? -1 : 0;
    }
}
