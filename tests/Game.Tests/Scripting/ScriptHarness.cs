using System.Reflection;
using ScriptFixtures;
using VyxScript;

namespace Corvanth.Game.Tests.Scripting;

/// <summary>One script run over a <see cref="TestRoot"/>, as a record's run would make it.</summary>
internal sealed class ScriptHarness
{
    static ScriptHarness()
    {
        // The fixtures must be nameable by scripts, as the game's own types are.
        ScriptModules.Register(typeof(TestRoot).Assembly);
    }

    public ScriptHarness(ScriptLimits? limits = null)
    {
        Engine = limits == null ? new ScriptEngine() : new ScriptEngine(limits);
        Root = new ScriptContext(Game, Engine);
        TestRoot.staticCounter = 0;
        Counter.value = 0;
    }

    public TestRoot Game { get; } = new();
    public ScriptEngine Engine { get; }
    public ScriptContext Root { get; }

    public ScriptHarness Run(params string[] lines)
    {
        Engine.Run(lines, Root);
        return this;
    }

    public object? Eval(string expression) => Engine.Eval(expression, Root);

    public object? Var(string name) => Root.Variables[name];

    /// <summary>The message of the script error the lines end with.</summary>
    public string Fails(params string[] lines) => Assert.Throws<ScriptException>(() => Engine.Run(lines, Root)).Message;

    public string EvalFails(string expression) => Assert.Throws<ScriptException>(() => Engine.Eval(expression, Root)).Message;
}

/// <summary>Installs an access policy for one test and puts the previous one back.</summary>
internal sealed class PolicyScope : IDisposable
{
    private readonly IScriptAccessPolicy previous = ScriptEngine.AccessPolicy;

    public PolicyScope(IScriptAccessPolicy policy)
    {
        ScriptEngine.AccessPolicy = policy;
    }

    public void Dispose() => ScriptEngine.AccessPolicy = previous;
}

/// <summary>A stand-in denylist: prefixes and types it is told to refuse.</summary>
internal sealed class ListPolicy : IScriptAccessPolicy
{
    public List<string> DeniedUsings { get; } = [];
    public List<Type> DeniedTypes { get; } = [];
    public List<string> DeniedMembers { get; } = [];

    public bool IsAllowedUsing(string usingPrefix) => !DeniedUsings.Exists(p => usingPrefix.StartsWith(p, StringComparison.Ordinal));

    public bool IsAllowedType(Type type) => !DeniedTypes.Contains(type);

    public bool IsAllowedMember(MemberInfo member) =>
        DefaultScriptAccess.Instance.IsAllowedMember(member) && !DeniedMembers.Contains(member.Name);
}
