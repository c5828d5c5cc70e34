using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace VyxScript;

/// <summary>
/// The interpreter of one script run. Scripts are lists of lines executed one statement per line; a
/// run's root scope (<see cref="Context"/>) keeps its variables and methods after the run, so the game
/// can call script methods later (callbacks, delegates).
/// </summary>
/// <remarks>
/// Runs are bounded by <see cref="Limits"/>: nesting of script method calls, and lines executed from the
/// outermost entry into any engine on the thread (so a script cannot win a fresh budget by starting
/// another run through the game). Exceeding either, or nesting code so deeply that the stack runs
/// short, ends the run with a script error.
/// </remarks>
public sealed partial class ScriptEngine
{
    private const int ScopePoolLimit = 32;

    // Shared by all engines on the thread so that scripts calling into other runs through the game
    // are bounded too. The line budget is set by the engine entered first.
    [ThreadStatic] private static int callDepth;
    [ThreadStatic] private static int activeEntries;
    [ThreadStatic] private static long linesExecuted;
    [ThreadStatic] private static long lineBudget;

    // The engines whose runs are under way on the thread, innermost last.
    [ThreadStatic] private static List<ScriptEngine>? entered;

    // What the runs on the thread hold is measured whenever they have allocated another step: the
    // thread's allocation count at the last measurement (or at the outermost entry), what earlier runs
    // allocated since then, the bound (set by the engine entered first) and the call and loop scopes
    // in use.
    [ThreadStatic] private static long allocationMark;
    [ThreadStatic] private static long allocatedBefore;
    [ThreadStatic] private static long heldBudget;
    [ThreadStatic] private static List<ScriptContext>? openScopes;

    private readonly Stack<ScriptContext> scopePool = new();

    public ScriptEngine() : this(ScriptLimits.Default) { }

    internal ScriptEngine(ScriptLimits limits)
    {
        Limits = limits;
    }

    /// <summary>The root scope of the run; set by the root scope's constructor.</summary>
    public ScriptContext? Context { get; internal set; }

    public ScriptLimits Limits { get; }

    /// <summary>
    /// The folder the run may open files in (its mod's folder), or null for none. Set by the record that
    /// runs; out of scripts' reach, since they see public members only.
    /// </summary>
    internal string? StorageFolder { get; set; }

    /// <summary>True while any script run is under way on this thread (game code called from a script included).</summary>
    internal static bool IsRunning => activeEntries > 0;

    /// <summary>The storage folder of the innermost run under way on this thread; null when it has none or none runs.</summary>
    internal static string? RunningStorageFolder => entered is { Count: > 0 } runs ? runs[^1].StorageFolder : null;

    /// <summary>
    /// The denylist hook; asked at every type lookup, using line, member access and use of a value. The
    /// game's denylist is in force from the first script on; tests may put a stand-in here.
    /// </summary>
    internal static IScriptAccessPolicy AccessPolicy { get; set; } = ScriptDenylist.Instance;

    private ScriptContext RootScope => Context ?? throw new ScriptException("The script engine has no root scope");

    /// <summary>Executes the lines in scope <paramref name="ctx"/>; raises a script error at the first failure.</summary>
    public void Run(IReadOnlyList<string> lines, ScriptContext ctx)
    {
        ArgumentNullException.ThrowIfNull(lines);
        ArgumentNullException.ThrowIfNull(ctx);
        Enter();
        try
        {
            if (Execute(CompiledBlock.Of(lines), ctx, out var returned)) throw new ReturnSignal(returned);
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

    /// <summary>Calls a script method of the run; its return value, or null when it ends without 'return'.</summary>
    public object? CallMethod(string name, object?[] args)
    {
        Enter();
        try
        {
            return CallMethodCore(name, args ?? []);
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

    /// <summary>The game's entry: calls the method only when it exists and takes that many arguments; otherwise null.</summary>
    public object? CallMethodExternally(string name, object?[] args)
    {
        args ??= [];
        if (Context == null || !Context.Methods.TryGetValue(name, out var method) || method.Parameters.Length != args.Length) return null;
        return CallMethod(name, args);
    }

    /// <summary>Calls the method when the run has one of that name (a wrong argument count is then an error).</summary>
    public void Trigger(string eventName, object?[] args)
    {
        if (Context != null && Context.Methods.ContainsKey(eventName)) CallMethod(eventName, args);
    }

    /// <summary>Runs body lines in <paramref name="ctx"/>; the value of the 'return' that ends them, or null.</summary>
    public object? RunMethodBody(IReadOnlyList<string> body, ScriptContext ctx)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(ctx);
        Enter();
        try
        {
            return ExecuteBody(CompiledBlock.Of(body), ctx);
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

    internal object? CallMethodCore(string name, object?[] args)
    {
        var root = RootScope;
        if (!root.Methods.TryGetValue(name, out var method)) throw new ScriptException("Script method not found: " + name);
        var parameters = method.Parameters;
        if (args.Length != parameters.Length) throw new ScriptException($"Method {name} expects {parameters.Length} args");
        if (callDepth >= Limits.MaxCallDepth)
            throw new ScriptException($"Script stopped: more than {Limits.MaxCallDepth} script method calls are nested (endless recursion?)");
        ScriptStack.Ensure();

        var block = method.CompiledBody;
        if (block == null || !block.Matches(method.Body)) method.CompiledBody = block = CompiledBlock.Snapshot(method.Body);

        // Methods see their parameters, their own variables and the root scope, never the caller's.
        var scope = RentScope(root);
        callDepth++;
        try
        {
            for (int i = 0; i < parameters.Length; i++) scope.Variables[parameters[i]] = args[i];
            return ExecuteBody(block, scope);
        }
        finally
        {
            callDepth--;
            ReleaseScope(scope);
        }
    }

    private object? ExecuteBody(CompiledBlock block, ScriptContext ctx)
    {
        try
        {
            return Execute(block, ctx, out var returned) ? returned : null;
        }
        catch (ReturnSignal signal)
        {
            // A return raised by a run the script started through the game.
            return signal.Value;
        }
    }

    /// <summary>Runs the block's lines; true when a 'return' ended them, with its value.</summary>
    private bool Execute(CompiledBlock block, ScriptContext ctx, out object? returned)
    {
        ScriptStack.Ensure();
        int count = block.Count;
        int i = 0;
        while (i < count)
        {
            CountLine();
            var plan = block.PlanAt(i);
            switch (plan.Kind)
            {
                case StatementKind.Skip:
                    break;
                case StatementKind.Using:
                    if (IsAllowedUsing(plan.Name)) ctx.Usings.Add(plan.Name);
                    break;
                case StatementKind.Return:
                    returned = Evaluate(plan.Expression!, ctx);
                    return true;
                case StatementKind.Call:
                    ExecuteCall(plan.Call!, ctx);
                    break;
                case StatementKind.Var:
                    ctx.Variables[plan.Name] = Evaluate(plan.Expression!, ctx);
                    break;
                case StatementKind.Method:
                    ctx.Methods[plan.Name] = plan.CreateMethod();
                    break;
                case StatementKind.Assign:
                    Assign(plan.Name, Evaluate(plan.Expression!, ctx), ctx);
                    break;
                case StatementKind.If:
                    if (ExecuteIf(plan, ctx, out returned)) return true;
                    break;
                case StatementKind.For:
                    if (ExecuteFor(plan, ctx, out returned)) return true;
                    break;
                default:
                    throw new ScriptException(plan.Error!);
            }
            i = plan.Next;
        }
        returned = null;
        return false;
    }

    private bool ExecuteIf(StatementPlan plan, ScriptContext ctx, out object? returned)
    {
        var conditions = plan.Conditions!;
        for (int b = 0; b < conditions.Length; b++)
        {
            var condition = conditions[b];
            if (condition == null || ScriptValues.ToBoolean(Evaluate(condition, ctx)))
                return Execute(plan.Branches![b], ctx, out returned);
        }
        returned = null;
        return false;
    }

    private bool ExecuteFor(StatementPlan plan, ScriptContext ctx, out object? returned)
    {
        int start = ScriptValues.ToInt32(Evaluate(plan.Start!, ctx));
        int end = ScriptValues.ToInt32(Evaluate(plan.End!, ctx));
        var body = plan.BodyBlock ?? throw new ScriptException("Unclosed for");
        for (long k = start; k <= end; k++)
        {
            // Passes count as lines, so that even an empty loop body is bounded.
            CountLine();
            var scope = RentScope(ctx);
            try
            {
                scope.Variables[plan.Name] = ScriptValues.Box((int)k);
                if (Execute(body, scope, out returned)) return true;
            }
            finally
            {
                ReleaseScope(scope);
            }
        }
        returned = null;
        return false;
    }

    private void Assign(string name, object? value, ScriptContext ctx)
    {
        for (var scope = ctx; scope != null; scope = scope.Parent)
        {
            ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(scope.Variables, name);
            if (!Unsafe.IsNullRef(ref slot))
            {
                slot = value;
                return;
            }
        }
        var root = ctx.GameRoot;
        if (root != null && HasRootMember(root, name))
        {
            SetMember(root, name, value, name);
            return;
        }
        throw new ScriptException("Undefined variable: " + name);
    }

    private void Enter()
    {
        (entered ??= []).Add(this);
        if (activeEntries++ != 0) return;
        linesExecuted = 0;
        lineBudget = Limits.MaxLinesPerRun;
        heldBudget = Limits.MaxHeldBytes;
        allocationMark = GC.GetAllocatedBytesForCurrentThread();
    }

    private void Leave()
    {
        activeEntries--;
        var runs = entered!;
        runs.RemoveAt(runs.Count - 1);
        if (activeEntries == 0) allocatedBefore += GC.GetAllocatedBytesForCurrentThread() - allocationMark;
    }

    // A run that outgrew a bound drops what it built, so the memory is free again even though the
    // record keeps the failed run's scope (its methods stay, its variables go).
    private void ForgetBuilt()
    {
        Context?.Variables.Clear();
        scopePool.Clear();
    }

    private static void CountLine()
    {
        if (++linesExecuted > lineBudget)
            throw new ScriptException($"Script stopped: more than {lineBudget} lines executed in one run (endless loop?)") { IsRunBound = true };
        if (allocatedBefore + GC.GetAllocatedBytesForCurrentThread() - allocationMark >= ScriptLimits.HeldCheckStep) CheckHeld();
    }

    /// <summary>
    /// Measures what the scripts under way on this thread hold (their variables, at any depth); past
    /// the bound the run stops like any size bound, and the runs it passes through drop their values.
    /// </summary>
    private static void CheckHeld()
    {
        var held = new ScriptHeldSize(heldBudget);
        foreach (var engine in entered!)
        {
            held.AddScope(engine.Context);
            if (held.Over) break;
        }
        if (!held.Over && openScopes is { } scopes)
        {
            foreach (var scope in scopes)
            {
                held.AddScope(scope);
                if (held.Over) break;
            }
        }
        allocatedBefore = 0;
        allocationMark = GC.GetAllocatedBytesForCurrentThread();
        if (held.Over)
            throw new ScriptException($"Script stopped: its values hold more than the {heldBudget.ToString(System.Globalization.CultureInfo.InvariantCulture)} bytes scripts may keep") { IsRunBound = true };
    }

    private ScriptContext RentScope(ScriptContext parent)
    {
        if (!scopePool.TryPop(out var scope)) scope = new ScriptContext(parent);
        else scope.AttachTo(parent);
        (openScopes ??= []).Add(scope);
        return scope;
    }

    // A scope that script code never got hold of can be reused for the next call or pass.
    private void ReleaseScope(ScriptContext scope)
    {
        // Scopes are released in the reverse order they were rented.
        var scopes = openScopes!;
        if (scopes.Count > 0 && ReferenceEquals(scopes[^1], scope)) scopes.RemoveAt(scopes.Count - 1);
        else scopes.Remove(scope);
        if (scope.Escaped || scopePool.Count >= ScopePoolLimit) return;
        scope.Detach();
        scopePool.Push(scope);
    }

    private static bool IsForeign(Exception e) => e is not (ScriptException or ReturnSignal);
}
