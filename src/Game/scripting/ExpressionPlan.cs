using System.Globalization;

namespace VyxScript;

/// <summary>
/// One expression text, read once. The language is defined on text (strip outer parentheses, test a
/// fixed list of forms, split at one operator and read the pieces again); that reading depends only on
/// the text, so it is done once per distinct text and kept. Only the name tests (script method,
/// variable) and the member lookups depend on the run and are made at every evaluation.
/// </summary>
internal sealed class ExpressionPlan
{
    private static readonly (string Text, ComparisonOperator Op)[] ComparisonOrder =
    [
        (">=", ComparisonOperator.GreaterOrEqual),
        ("<=", ComparisonOperator.LessOrEqual),
        (">", ComparisonOperator.Greater),
        ("<", ComparisonOperator.Less),
        ("==", ComparisonOperator.Equal),
        ("!=", ComparisonOperator.NotEqual),
    ];

    private ExpressionPlan(ExpressionKind kind, string text)
    {
        Kind = kind;
        Text = text;
    }

    internal ExpressionKind Kind { get; }

    /// <summary>The trimmed text without outer parentheses: the name tested against methods and variables.</summary>
    internal string Text { get; }

    internal object? Constant { get; private init; }
    internal ExpressionPlan? Left { get; private init; }
    internal ExpressionPlan? Right { get; private init; }
    internal ComparisonOperator Operator { get; private init; }
    internal CallPlan? Call { get; private init; }
    internal string? TypeName { get; private init; }
    internal ExpressionPlan[]? Arguments { get; private init; }
    internal MemberPath? Path { get; private init; }
    internal string? Error { get; private init; }

    internal bool ReadsNames => Kind >= ExpressionKind.Add;

    internal static ExpressionPlan Compile(string expr)
    {
        ScriptStack.Ensure();
        string text = ScriptText.Unwrap(expr);

        int or = ScriptText.FindTopLevel(text, "||");
        if (or >= 0) return Binary(ExpressionKind.Or, text, text[..or].Trim(), text[(or + 2)..].Trim());
        int and = ScriptText.FindTopLevel(text, "&&");
        if (and >= 0) return Binary(ExpressionKind.And, text, text[..and].Trim(), text[(and + 2)..].Trim());

        if (text.Contains('<') || text.Contains('>') || text.Contains("==", StringComparison.Ordinal) || text.Contains("!=", StringComparison.Ordinal))
            return CompileComparison(text);

        if (text.Equals("true", StringComparison.OrdinalIgnoreCase)) return Constant_(text, ScriptValues.True);
        if (text.Equals("false", StringComparison.OrdinalIgnoreCase)) return Constant_(text, ScriptValues.False);
        if (text.Equals("null", StringComparison.OrdinalIgnoreCase)) return Constant_(text, null);
        if (text.Equals("this", StringComparison.OrdinalIgnoreCase)) return new ExpressionPlan(ExpressionKind.This, text);

        // A text literal is recognised by its two ends only, and has no escapes.
        if (text.Length >= 2 && text[0] == '"' && text[^1] == '"') return Constant_(text, text[1..^1]);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int integer))
            return Constant_(text, integer);
        if (float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out float number))
            return Constant_(text, number);

        int plus = ScriptText.FindLastTopLevel(text, "+");
        if (plus > 0) return Binary(ExpressionKind.Add, text, text[..plus], text[(plus + 1)..]);
        int minus = ScriptText.FindLastTopLevel(text, "-");
        // A minus right after another operator or "(" is a sign ('5*-1'), not a subtraction.
        if (minus > 0 && "+-*/(".IndexOf(text[minus - 1]) < 0)
            return Binary(ExpressionKind.Subtract, text, text[..minus], text[(minus + 1)..]);
        int times = ScriptText.FindLastTopLevel(text, "*");
        if (times >= 0) return Binary(ExpressionKind.Multiply, text, text[..times], text[(times + 1)..]);
        int divide = ScriptText.FindLastTopLevel(text, "/");
        if (divide >= 0) return Binary(ExpressionKind.Divide, text, text[..divide], text[(divide + 1)..]);

        if (text.StartsWith("call ", StringComparison.Ordinal))
            return new ExpressionPlan(ExpressionKind.Call, text) { Call = CallPlan.Compile(text) };
        if (text.StartsWith("new ", StringComparison.Ordinal)) return CompileNew(text);
        if (text.Contains('.')) return new ExpressionPlan(ExpressionKind.MemberPath, text) { Path = MemberPath.Parse(text) };
        return new ExpressionPlan(text.Length == 0 ? ExpressionKind.Empty : ExpressionKind.RootMember, text);
    }

    /// <summary>
    /// A comparison over the whole (trimmed) text: the first operator of the list the text contains,
    /// and the first two pieces of the text split at it. Without any operator the text is read as a
    /// value to be taken as a boolean.
    /// </summary>
    internal static ExpressionPlan CompileComparison(string condition)
    {
        string text = condition.Trim();
        foreach (var (opText, op) in ComparisonOrder)
        {
            int at = text.IndexOf(opText, StringComparison.Ordinal);
            if (at < 0) continue;
            int next = text.IndexOf(opText, at + opText.Length, StringComparison.Ordinal);
            string right = next < 0 ? text[(at + opText.Length)..] : text[(at + opText.Length)..next];
            return new ExpressionPlan(ExpressionKind.Comparison, text)
            {
                Operator = op,
                Left = ScriptPlans.Expression(text[..at]),
                Right = ScriptPlans.Expression(right),
            };
        }
        return ScriptPlans.Expression(text);
    }

    private static ExpressionPlan Binary(ExpressionKind kind, string text, string left, string right) =>
        new(kind, text) { Left = ScriptPlans.Expression(left), Right = ScriptPlans.Expression(right) };

    private static ExpressionPlan Constant_(string text, object? value) =>
        new(ExpressionKind.Constant, text) { Constant = value };

    private static ExpressionPlan CompileNew(string text)
    {
        int open = text.IndexOf('(');
        int close = text.LastIndexOf(')');
        if (open < 0 || close < open)
            return new ExpressionPlan(ExpressionKind.Fail, text) { Error = "Invalid constructor call (expected 'new Type(arguments)'): " + text };
        string args = text[(open + 1)..close];
        return new ExpressionPlan(ExpressionKind.New, text)
        {
            // The name is taken as written, blanks included.
            TypeName = text[4..open],
            Arguments = CompileArguments(args),
        };
    }

    /// <summary>A blank argument text is no arguments; otherwise one plan per top-level comma piece.</summary>
    internal static ExpressionPlan[] CompileArguments(string args)
    {
        if (string.IsNullOrWhiteSpace(args)) return [];
        var pieces = ScriptText.SplitArgs(args);
        var plans = new ExpressionPlan[pieces.Count];
        for (int i = 0; i < plans.Length; i++) plans[i] = ScriptPlans.Expression(pieces[i]);
        return plans;
    }
}
