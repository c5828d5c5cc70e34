using System.Text.RegularExpressions;

namespace VyxScript;

/// <summary>
/// One line of a block, read once: its form, its expressions and, for blocks, where the block ends and
/// what its branches or body are. Errors that depend only on the text (a missing "mend" or "end", a
/// malformed header) are kept as a failing plan and raised each time the line is reached.
/// </summary>
internal sealed partial class StatementPlan
{
    private StatementPlan(StatementKind kind, int next)
    {
        Kind = kind;
        Next = next;
    }

    internal StatementKind Kind { get; }

    /// <summary>Index of the line that runs next (past the block's last line for blocks).</summary>
    internal int Next { get; }

    /// <summary>Variable, assignment target, method or loop variable name; using prefix.</summary>
    internal string Name { get; private init; } = "";
    internal ExpressionPlan? Expression { get; private init; }
    internal CallPlan? Call { get; private init; }
    internal string? Error { get; private init; }

    internal string[]? Parameters { get; private init; }
    internal CompiledBlock? BodyBlock { get; private init; }

    internal ExpressionPlan?[]? Conditions { get; private init; }
    internal CompiledBlock[]? Branches { get; private init; }

    internal ExpressionPlan? Start { get; private init; }
    internal ExpressionPlan? End { get; private init; }

    [GeneratedRegex(@"^(\w+)\s*=\s*(.+?)\s+to\s+(.+)$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex ForHeader();

    /// <summary>A fresh method record for a definition line (callers may change what they are given).</summary>
    internal ScriptMethod CreateMethod() =>
        new(Name, (string[])Parameters!.Clone(), BodyBlock!.CopyLines()) { CompiledBody = BodyBlock };

    internal static StatementPlan Compile(CompiledBlock lines, int i)
    {
        string t = (lines.Line(i) ?? "").Trim();
        int next = i + 1;
        if (t.Length == 0 || t.StartsWith("//", StringComparison.Ordinal)) return new StatementPlan(StatementKind.Skip, next);
        if (t.StartsWith("using ", StringComparison.Ordinal))
            return new StatementPlan(StatementKind.Using, next) { Name = t[6..].Trim() };
        if (t.StartsWith("return ", StringComparison.Ordinal))
            return new StatementPlan(StatementKind.Return, next) { Expression = ScriptPlans.Expression(t[7..]) };
        if (t.StartsWith("call ", StringComparison.Ordinal))
            return new StatementPlan(StatementKind.Call, next) { Call = ScriptPlans.Call(t) };
        if (t.StartsWith("var ", StringComparison.Ordinal)) return CompileVar(t, next);
        if (t.StartsWith("method ", StringComparison.Ordinal)) return CompileMethod(lines, i, t);
        bool opensBlock = t.StartsWith("for ", StringComparison.Ordinal) || t.StartsWith("if ", StringComparison.Ordinal);
        if (t.Contains('=') && !opensBlock)
        {
            int eq = t.IndexOf('=');
            return new StatementPlan(StatementKind.Assign, next) { Name = t[..eq].Trim(), Expression = ScriptPlans.Expression(t[(eq + 1)..]) };
        }
        if (t.StartsWith("if ", StringComparison.Ordinal)) return CompileIf(lines, i, t);
        if (t.StartsWith("for ", StringComparison.Ordinal)) return CompileFor(lines, i, t);
        // Stray "end", "else", "mend", a bare "return", an expression without "call "/"var ": nothing to do.
        return new StatementPlan(StatementKind.Skip, next);
    }

    private static StatementPlan Fail(string message, int next) => new(StatementKind.Fail, next) { Error = message };

    private static StatementPlan CompileVar(string t, int next)
    {
        string rest = t[4..];
        int eq = rest.IndexOf('=');
        if (eq < 0) return Fail("Invalid var statement, '=' is missing: " + t, next);
        return new StatementPlan(StatementKind.Var, next) { Name = rest[..eq].Trim(), Expression = ScriptPlans.Expression(rest[(eq + 1)..]) };
    }

    private static StatementPlan CompileMethod(CompiledBlock lines, int i, string t)
    {
        string header = t[7..];
        int paren = header.IndexOf('(');
        if (paren < 0) return Fail("Invalid method header, '(' is missing: " + t, i + 1);
        string name = header[..paren].Trim();
        // Pieces are dropped when empty, then trimmed; 'method f()' has no parameters.
        var parameters = header[(paren + 1)..].Trim(')').Split(',', StringSplitOptions.RemoveEmptyEntries);
        for (int p = 0; p < parameters.Length; p++) parameters[p] = parameters[p].Trim();

        int mend = -1;
        for (int j = i + 1; j < lines.Count; j++)
        {
            if ((lines.Line(j) ?? "").AsSpan().Trim().SequenceEqual("mend"))
            {
                mend = j;
                break;
            }
        }
        if (mend < 0) return Fail("Method '" + name + "' is missing 'mend'", i + 1);
        return new StatementPlan(StatementKind.Method, mend + 1)
        {
            Name = name,
            Parameters = parameters,
            BodyBlock = lines.Slice(i + 1, mend),
        };
    }

    private static StatementPlan CompileIf(CompiledBlock lines, int i, string t)
    {
        int end = lines.FindBlockEnd(i);
        if (end < 0) return Fail("Unclosed if", i + 1);

        // Each branch is the run of lines between this block's own "elseif "/"else" lines; nested
        // blocks keep theirs.
        var conditions = new List<ExpressionPlan?> { ScriptPlans.Expression(t[2..].Trim()) };
        var branches = new List<CompiledBlock>();
        int branchStart = i + 1;
        int depth = 0;
        for (int j = i + 1; j < end; j++)
        {
            string? line = lines.Line(j);
            depth += ScriptText.BlockDelta(line);
            if (depth != 0) continue;
            var inner = (line ?? "").AsSpan().Trim();
            bool isElseIf = inner.StartsWith("elseif ", StringComparison.Ordinal);
            if (!isElseIf && !inner.SequenceEqual("else")) continue;
            branches.Add(lines.Slice(branchStart, j));
            conditions.Add(isElseIf ? ScriptPlans.Expression(inner[7..].Trim().ToString()) : null);
            branchStart = j + 1;
        }
        branches.Add(lines.Slice(branchStart, end));
        return new StatementPlan(StatementKind.If, end + 1) { Conditions = [.. conditions], Branches = [.. branches] };
    }

    private static StatementPlan CompileFor(CompiledBlock lines, int i, string t)
    {
        var match = ForHeader().Match(t[4..].Trim());
        if (!match.Success) return Fail("Invalid for-syntax: '" + t + "'", i + 1);
        int end = lines.FindBlockEnd(i);
        return new StatementPlan(StatementKind.For, end < 0 ? i + 1 : end + 1)
        {
            Name = match.Groups[1].Value,
            Start = ScriptPlans.Expression(match.Groups[2].Value),
            End = ScriptPlans.Expression(match.Groups[3].Value),
            // No body means the block is unclosed; that is reported after the bounds are evaluated.
            BodyBlock = end < 0 ? null : lines.Slice(i + 1, end),
        };
    }
}
