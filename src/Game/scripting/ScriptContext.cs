namespace VyxScript;

/// <summary>
/// A scope of a script run. The root scope owns the run's method map, using list and root object;
/// child scopes (one per method call and per loop pass) get their own variables and share the rest.
/// </summary>
public sealed class ScriptContext
{
    public Dictionary<string, object?> Variables;
    public Dictionary<string, ScriptMethod> Methods;
    /// <summary>Set on a root scope whose record was run again; the callback dispatcher skips it.</summary>
    public bool disposed;
    public object? GameRoot;
    public List<string> Usings;
    public ScriptEngine? Engine;
    public ScriptContext? Parent;

    // True once 'this' handed this scope (or a scope below it) to script code; such a scope may be
    // referenced after its call or loop pass ends and is then never recycled.
    internal bool Escaped;

    /// <summary>A root scope over <paramref name="gameRoot"/>; it becomes the engine's <see cref="ScriptEngine.Context"/>.</summary>
    public ScriptContext(object? gameRoot, ScriptEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Variables = new Dictionary<string, object?>(StringComparer.Ordinal);
        Methods = new Dictionary<string, ScriptMethod>(StringComparer.Ordinal);
        Usings = [];
        GameRoot = gameRoot;
        Engine = engine;
        engine.Context = this;
    }

    /// <summary>An empty scope with no engine, root object or parent.</summary>
    public ScriptContext()
    {
        Variables = new Dictionary<string, object?>(StringComparer.Ordinal);
        Methods = new Dictionary<string, ScriptMethod>(StringComparer.Ordinal);
        Usings = [];
    }

    // A child scope; the shared members are filled by AttachTo.
    internal ScriptContext(ScriptContext parent)
    {
        Variables = new Dictionary<string, object?>(StringComparer.Ordinal);
        Methods = parent.Methods;
        Usings = parent.Usings;
        AttachTo(parent);
    }

    /// <summary>Runs the lines in this scope.</summary>
    public void Run(IReadOnlyList<string> lines)
    {
        var engine = Engine ?? throw new ScriptException("The scope has no script engine");
        engine.Run(lines, this);
    }

    internal void AttachTo(ScriptContext parent)
    {
        Parent = parent;
        Methods = parent.Methods;
        GameRoot = parent.GameRoot;
        Usings = parent.Usings;
        Engine = parent.Engine;
    }

    internal void Detach()
    {
        Variables.Clear();
        Parent = null;
        GameRoot = null;
        Engine = null;
    }

    internal bool TryGetVariable(string name, out object? value)
    {
        for (var scope = this; scope != null; scope = scope.Parent)
        {
            if (scope.Variables.TryGetValue(name, out value)) return true;
        }
        value = null;
        return false;
    }

    internal void MarkEscaped()
    {
        for (var scope = this; scope != null && !scope.Escaped; scope = scope.Parent)
            scope.Escaped = true;
    }
}
