/*
 * Evaluates script expressions by walking the plans that ScriptPlans builds from their text. Eval
 * and EvalCondition are the outer doors: they pair Enter with Leave, turn foreign exceptions into
 * script failures and pass the plan on. Evaluate then recurses into operands and hands calls to
 * ExecuteCall, constructions to Construct and dotted paths to ResolveRootValue and GetSegments.
 * Names are looked up in the scope during evaluation, so one plan can give different results in
 * different scopes. Operands and arguments run left to right, and a call in one can change what
 * the next one sees.
 */
namespace VyxScript;

public sealed partial class ScriptEngine
{
    /// <summary>The value of an expression text in scope <paramref name="ctx"/>.</summary>
    public object? Eval(string expr, ScriptContext ctx)
    {
        ArgumentNullException.ThrowIfNull(expr);
        ArgumentNullException.ThrowIfNull(ctx);
        // Stands outside the try, so that Leave in the finally answers only an Enter that
        // returned.
        Enter();
        try
        {
            return Evaluate(ScriptPlans.Expression(expr), ctx);
        }
        catch (Exception e) when (IsForeign(e))
        {
            throw ScriptFailure.From(e);
        }
        catch (ScriptException e) when (e.IsRunBound)
        {
            // Done just for script exceptions marked run-bound; the bare throw then passes on the
            // same exception with its stack trace.
            ForgetBuilt();
            throw;
        }
        finally
        {
            Leave();
        }
    }

    /// <summary>A comparison ('a >= b', 'x == null', ...) of the whole text.</summary>
    public bool EvalCondition(string cond, ScriptContext ctx)
    {
        ArgumentNullException.ThrowIfNull(cond);
        ArgumentNullException.ThrowIfNull(ctx);
        Enter();
        try
        {
            var plan = ScriptPlans.Condition(cond);
            // A comparison goes straight to Compare and saves boxing the result. Other text, such
            // as a lone variable, is evaluated and its value converted to a truth value.
            return plan.Kind == ExpressionKind.Comparison ? Compare(plan, ctx) : ScriptValues.ToBoolean(Evaluate(plan, ctx));
        }
        catch (Exception e) when (IsForeign(e))
        {
            throw ScriptFailure.From(e);
        }
        catch (ScriptException e) when (e.IsRunBound)
        {
            ForgetBuilt();
            throw;
        }
        finally
        {
            Leave();
        }
    }

    /// <summary>First top-level position of <paramref name="op"/> (outside parentheses and quotes), or -1.</summary>
    public static int FindTopLevel(string expr, string op) => ScriptText.FindTopLevel(expr, op);

    /// <summary>Last top-level position of <paramref name="op"/>, or -1.</summary>
    public static int FindLastTopLevel(string expr, string op) => ScriptText.FindLastTopLevel(expr, op);

    /// <summary>The texts before and after the first <paramref name="op"/>; null when it is absent.</summary>
    public static string[]? SplitOnce(string s, char op)
    {
        // A plain character search that takes no notice of quotes or parentheses, unlike
        // FindTopLevel. Only the first hit splits: 'a=b=c' at '=' gives 'a' and 'b=c', and '=x'
        // gives an empty text and 'x'.
        int at = s.IndexOf(op);
        return at < 0 ? null : [s[..at], s[(at + 1)..]];
    }

    internal object? Evaluate(ExpressionPlan plan, ScriptContext ctx)
    {
        // These kinds are settled before the text is tried as a name, so no variable or script
        // method can shadow them.
        switch (plan.Kind)
        {
            case ExpressionKind.Constant:
                return plan.Constant;
            case ExpressionKind.Or:
                // Nesting in the script text becomes recursion here, and .NET cannot catch a stack
                // overflow, so the stack is asked about before each descent into operands.
                ScriptStack.Ensure();
                // The right side runs only when the left is false, so its calls and errors may
                // never happen. The result is a boolean, not the operand's own value.
                return ScriptValues.ToBoolean(Evaluate(plan.Left!, ctx)) ? ScriptValues.True : ScriptValues.Box(ScriptValues.ToBoolean(Evaluate(plan.Right!, ctx)));
            case ExpressionKind.And:
                ScriptStack.Ensure();
                // Mirror of the case above: a false left side settles the result and the right
                // side is not evaluated.
                return !ScriptValues.ToBoolean(Evaluate(plan.Left!, ctx)) ? ScriptValues.False : ScriptValues.Box(ScriptValues.ToBoolean(Evaluate(plan.Right!, ctx)));
            case ExpressionKind.Comparison:
                return ScriptValues.Box(Compare(plan, ctx));
            case ExpressionKind.This:
                // The scope is now held by script code and must outlive its call or pass.
                ctx.MarkEscaped();
                return ctx;
        }

        // A script method's name reads as itself (so it can be passed where a delegate is wanted),
        // then variables; both before any operator of the text is looked at.
        string text = plan.Text;
        // Yields the name as a plain string; ParametersMatch or BindDelegate turns it into a
        // delegate once a delegate type is expected.
        if (ctx.Methods.ContainsKey(text)) return text;
        if (ctx.TryGetVariable(text, out var variable)) return variable;

        switch (plan.Kind)
        {
            case ExpressionKind.Add:
            {
                ScriptStack.Ensure();
                var left = Evaluate(plan.Left!, ctx);
                var right = Evaluate(plan.Right!, ctx);
                // The operand values decide, not the text: one string on either side makes this a
                // join of both print forms, otherwise both sides are added as floats.
                if (left is string || right is string) return Join(ScriptValues.PrintForm(left), ScriptValues.PrintForm(right));
                return ScriptValues.ToSingle(left) + ScriptValues.ToSingle(right);
            }
            case ExpressionKind.Subtract:
            {
                ScriptStack.Ensure();
                var left = Evaluate(plan.Left!, ctx);
                var right = Evaluate(plan.Right!, ctx);
                return ScriptValues.ToSingle(left) - ScriptValues.ToSingle(right);
            }
            case ExpressionKind.Multiply:
            {
                ScriptStack.Ensure();
                var left = Evaluate(plan.Left!, ctx);
                var right = Evaluate(plan.Right!, ctx);
                return ScriptValues.ToSingle(left) * ScriptValues.ToSingle(right);
            }
            case ExpressionKind.Divide:
            {
                ScriptStack.Ensure();
                var left = Evaluate(plan.Left!, ctx);
                var right = Evaluate(plan.Right!, ctx);
                // Float division: 7 / 2 gives 3.5, and a zero divisor gives infinity or NaN
                // instead of an exception.
                return ScriptValues.ToSingle(left) / ScriptValues.ToSingle(right);
            }
            case ExpressionKind.Call:
                return ExecuteCall(plan.Call!, ctx);
            case ExpressionKind.New:
                return Construct(plan, ctx);
            case ExpressionKind.MemberPath:
            {
                var path = plan.Path!;
                var start = ResolveRootValue(path.First, ctx);
                return path.RestSegments.Length == 0 ? start : GetSegments(start, path.RestSegments);
            }
            case ExpressionKind.RootMember:
            {
                // A bare name that is neither script method nor variable must be a member of the
                // root object; no type lookup follows, unlike for the first segment of a dotted
                // path.
                var root = ctx.GameRoot ?? throw new ScriptException("Member not found: " + text);
                return GetMember(root, text);
            }
            case ExpressionKind.Empty:
                // Such as the missing right side of '5 * -1'.
                throw new ScriptException("Empty expression");
            default:
                // The planning error is raised only when this part is really evaluated, after the
                // name lookups. Text that makes no valid expression can thus still name a
                // variable, and a skipped right side of an 'or' raises nothing.
                throw new ScriptException(plan.Error!);
        }
    }

    private bool Compare(ExpressionPlan plan, ScriptContext ctx)
    {
        ScriptStack.Ensure();
        var left = Evaluate(plan.Left!, ctx);
        var right = Evaluate(plan.Right!, ctx);
        // Equality compares the values as they are, while the four orderings convert both sides to
        // float first. The last arm stands for 'less than', so a new operator needs its own arm
        // above it.
        return plan.Operator switch
        {
            ComparisonOperator.Equal => ScriptValues.TypedEquals(left, right),
            ComparisonOperator.NotEqual => !ScriptValues.TypedEquals(left, right),
            ComparisonOperator.GreaterOrEqual => ScriptValues.ToSingle(left) >= ScriptValues.ToSingle(right),
            ComparisonOperator.LessOrEqual => ScriptValues.ToSingle(left) <= ScriptValues.ToSingle(right),
            ComparisonOperator.Greater => ScriptValues.ToSingle(left) > ScriptValues.ToSingle(right),
            _ => ScriptValues.ToSingle(left) < ScriptValues.ToSingle(right),
        };
    }

    private object?[] EvaluateArguments(ExpressionPlan[] plans, ScriptContext ctx)
    {
        if (plans.Length == 0) return [];
        var values = new object?[plans.Length];
        // The array is new for each evaluation, so ParametersMatch may convert its items in place
        // without touching the plan.
        for (int i = 0; i < plans.Length; i++) values[i] = Evaluate(plans[i], ctx);
        return values;
    }

    private object Construct(ExpressionPlan plan, ScriptContext ctx)
    {
        // Arguments are evaluated before the type is looked up, so their side effects happen even
        // when the type is not found.
        var args = EvaluateArguments(plan.Arguments!, ctx);
        string name = plan.TypeName!;
        var type = ResolveType(name, ctx) ?? throw new ScriptException("Type not found: " + name);
        Type? deniedBy = null;
        bool anyReachable = false;
        foreach (var constructor in ScriptTypeCache.For(type).Constructors())
        {
            // The counts must be equal; optional parameters are not filled in.
            if (constructor.ParameterTypes.Length != args.Length) continue;
            if (!IsReachable(constructor.Member))
            {
                // Keeps the first refusal for the error message, while the search goes on to other
                // constructors.
                deniedBy ??= AccessPolicy.DeniedTypeOfMember(constructor.Member);
                continue;
            }
            anyReachable = true;
            // Each candidate converts its own copy, so a failed one leaves nothing behind.
            var attempt = args.Length == 0 ? args : (object?[])args.Clone();
            if (ParametersMatch(constructor.ParameterTypes, attempt))
            {
                // Checked after conversion, because conversion can replace an item, for example a
                // method name by a delegate, and these are the values the constructor receives.
                RequireUsable(attempt);
                CheckBeforeBuilding(constructor.Member, null, attempt);
                var made = constructor.Invoke(null, attempt)!;
                CheckResult(constructor.Member, made);
                return made;
            }
        }
        // The refusal is reported only if no constructor with this argument count was reachable;
        // otherwise the fault lies in the arguments and the general message is used.
        if (!anyReachable && deniedBy != null) throw NotAllowed(deniedBy);
        throw new ScriptException($"No matching constructor found for {name} with {args.Length} arguments.");
    }
}
