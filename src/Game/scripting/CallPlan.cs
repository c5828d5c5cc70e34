/*
 * Turns a "call " line into a plan that holds both of its possible readings. Compile notes the
 * name and arguments of a possible script method call, then CompileMember reads the same text as
 * an assignment, a read or a member call, and the two results are joined in one object. The choice
 * between them waits for the run, since the run's methods are not known here. Argument, value and
 * target texts become expression plans, which may lead back to Compile for chained calls.
 */
namespace VyxScript;

/// <summary>A call text ('call ...') read once into its form, its argument expressions and its paths.</summary>
internal sealed class CallPlan
{
    private CallPlan(string text, CallForm form)
    {
        Text = text;
        Form = form;
    }

    /// <summary>The text after "call ", trimmed.</summary>
    internal string Text { get; }

    internal CallForm Form { get; }

    /// <summary>When set, a script method of this name (if the run has one) is called with <see cref="ScriptArguments"/>.</summary>
    internal string? ScriptMethodName { get; private init; }
    /// <summary>
    /// Set together with ScriptMethodName, and null when the text before the first "(" has a dot or
    /// is missing.
    /// </summary>
    internal ExpressionPlan[]? ScriptArguments { get; private init; }

    internal ExpressionPlan? Value { get; private init; }
    /// <summary>
    /// Null for Invalid, and for an Invoke whose target is itself a call; TargetCall is set then
    /// instead.
    /// </summary>
    internal MemberPath? Path { get; private init; }
    internal ExpressionPlan[]? Arguments { get; private init; }
    internal string? MethodName { get; private init; }
    internal ExpressionPlan? TargetCall { get; private init; }

    internal static CallPlan Compile(string line)
    {
        // Chained calls come back here through ScriptPlans.Expression, so the recursion goes as
        // deep as the script text nests.
        ScriptStack.Ensure();
        // "call " is five characters; a line with nothing after it gives an empty text, which ends
        // up as a Read of an empty path.
        string c = (line.Length > 5 ? line[5..] : "").Trim();

        string? scriptMethod = null;
        ExpressionPlan[]? scriptArguments = null;
        int paren = c.IndexOf('(');
        if (paren > 0)
        {
            string name = c[..paren].Trim();
            if (!name.Contains('.'))
            {
                string args = c[(paren + 1)..];
                // Only one ")" is taken off, so 'Foo(Bar(1))' leaves "Bar(1)" as its argument
                // text.
                if (args.EndsWith(')')) args = args[..^1];
                scriptMethod = name;
                scriptArguments = ExpressionPlan.CompileArguments(args);
            }
        }

        var plan = CompileMember(c);
        return scriptMethod == null ? plan : new CallPlan(c, plan.Form)
        {
            ScriptMethodName = scriptMethod,
            ScriptArguments = scriptArguments,
            Value = plan.Value,
            Path = plan.Path,
            Arguments = plan.Arguments,
            MethodName = plan.MethodName,
            TargetCall = plan.TargetCall,
        };
    }

    private static CallPlan CompileMember(string c)
    {
        // Assignment is tested before parentheses, so that 'a.b = F(1)' is split at its first "="
        // into the path "a.b" and the value " F(1)".
        if (c.Contains('=') && !c.Contains("==", StringComparison.Ordinal) && !c.Contains("!=", StringComparison.Ordinal)
            && !c.Contains(">=", StringComparison.Ordinal) && !c.Contains("<=", StringComparison.Ordinal))
        {
            int eq = c.IndexOf('=');
            return new CallPlan(c, CallForm.Assign)
            {
                Value = ScriptPlans.Expression(c[(eq + 1)..]),
                Path = MemberPath.Parse(c[..eq].Trim()),
            };
        }
        if (!c.Contains('(')) return new CallPlan(c, CallForm.Read) { Path = MemberPath.Parse(c) };

        // Working back from the last ")" finds the outermost final call: in 'a.B(1).C(2)' the pair
        // is at 8 and 10, leaving the callee "a.B(1).C", whose last top-level dot at 6 separates
        // the target "a.B(1)" from "C".
        int close = c.LastIndexOf(')');
        int open = close < 0 ? -1 : MatchingOpen(c, close);
        if (open < 0) return new CallPlan(c, CallForm.Invalid);

        var arguments = ExpressionPlan.CompileArguments(c[(open + 1)..close]);
        string callee = c[..open].Trim();
        int dot = LastTopLevelDot(callee);
        if (dot < 0) return new CallPlan(c, CallForm.InvokeRoot) { Arguments = arguments, Path = MemberPath.Parse(callee) };

        string target = callee[..dot].Trim();
        return new CallPlan(c, CallForm.Invoke)
        {
            Arguments = arguments,
            MethodName = callee[(dot + 1)..].Trim(),
            // 'call a.B(1).C(2)': C is called on the value of a.B(1).
            TargetCall = target.EndsWith(')') ? ScriptPlans.Expression("call " + target) : null,
            Path = target.EndsWith(')') ? null : MemberPath.Parse(target),
        };
    }

    // The "(" that opens the group closed at 'close', scanning back outside quoted sections.
    private static int MatchingOpen(string c, int close)
    {
        // The ")" at 'close' raises the depth to 1, and the "(" that brings it back to 0 is the
        // match: for 'F(g(1))' the depth runs 1, 2, 1, 0 and the result is 1.
        int depth = 0;
        bool quoted = false;
        for (int k = close; k >= 0; k--)
        {
            if (ScriptText.IsQuote(c, k))
            {
                quoted = !quoted;
                continue;
            }
            if (quoted) continue;
            if (c[k] == ')') depth++;
            else if (c[k] == '(')
            {
                depth--;
                if (depth == 0) return k;
            }
        }
        return -1;
    }

    // The last "." outside parentheses and quotes that is not the first character.
    private static int LastTopLevelDot(string callee)
    {
        int depth = 0;
        bool quoted = false;
        // Stopping before index 0 leaves a leading dot unfound, so '.Name(1)' becomes an
        // InvokeRoot with an empty first segment and "Name" as the rest.
        for (int k = callee.Length - 1; k > 0; k--)
        {
            if (ScriptText.IsQuote(callee, k))
            {
                quoted = !quoted;
                continue;
            }
            if (quoted) continue;
            char ch = callee[k];
            if (ch == ')') depth++;
            else if (ch == '(') depth--;
            else if (ch == '.' && depth == 0) return k;
        }
        return -1;
    }
}
