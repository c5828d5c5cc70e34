// Small game-like classes the script tests reach by reflection. They live in their own namespace so
// that 'using ScriptFixtures' can be tested.
namespace ScriptFixtures;

public enum GadgetMode
{
    Off,
    On,
}

/// <summary>
/// ScriptHarness hands a fresh instance to its ScriptContext as the game object, which is why
/// scripts can name its members bare, as in "call gadget.RunEndlessScript()".
/// </summary>
public class TestRoot
{
    /// <summary>
    /// Shared by all instances, so it outlives a harness; the ScriptHarness constructor sets it
    /// back to 0.
    /// </summary>
    public static int staticCounter;

    public int score;
    public float speed;
    public string? title;
    public Gadget gadget = new();
    public Gadget? nothing;
    public readonly int fixedValue = 4;

    public Action? onFire;
    public Action<int>? onInt;
    public Action<float>? onFloat;
    public Action<bool>? onBool;
    public Action<string>? onText;
    public Action<int, int>? onTwo;
    public Func<int>? producer;

    public int Level { get; set; }
    public int Hidden { get; private set; }
}

public class Gadget
{
    public bool flag;
    public int count;
    public string? last;
    public GadgetMode mode;
    public Gadget? child;

    public Gadget() { }

    public Gadget(int count)
    {
        this.count = count;
    }

    public Gadget(string last)
    {
        this.last = last;
    }

    public int Size { get; set; }

    public int Broken => throw new InvalidOperationException("sensor offline");

    public void SetFlag(bool value) => flag = value;

    /// <summary>
    /// The prefix tells which overload was bound: the int 3 gives "int 3", the float 3 gives "float
    /// 3".
    /// </summary>
    public string Pick(float value) => "float " + value;

    public string Pick(int value) => "int " + value;

    public void SetMode(GadgetMode value) => mode = value;

    /// <summary>
    /// Each call adds 1 to count while the result depends on x alone, so F(3) returns 30 and count
    /// shows how often the call was really made.
    /// </summary>
    public int F(int x)
    {
        count++;
        return x * 10;
    }

    public Gadget Self() => this;

    public int Add(int a, int b) => a + b;

    public string Letter(char c) => c.ToString();

    public string? Echo(string? text) => last = text;

    public string Mixed(float number, Gadget other) => "mixed";

    public void Fail() => throw new InvalidOperationException("gadget broke");

    public System.Reflection.Assembly Home() => typeof(Gadget).Assembly;

    /// <summary>
    /// Runs the delegate on the caller's own stack, so a script method that relays to itself nests
    /// one game frame and one script call per level.
    /// </summary>
    public void Relay(Action action) => action();

    /// <summary>Game code that starts a run of its own, endless, while a script is running.</summary>
    public void RunEndlessScript()
    {
        var engine = new VyxScript.ScriptEngine();
        var root = new VyxScript.ScriptContext(null, engine);
        engine.Run(["for i = 1 to 2147483647", "end"], root);
    }

    /// <summary>
    /// Calls the listener once, at once, with the current count and does not keep it.
    /// </summary>
    public void Subscribe(Action<int> listener) => listener(count);
}

public class Counter
{
    public static int value;

    public static int Twice(int x) => x * 2;
}

public class Outer
{
    public class Inner
    {
        public int v = 7;
    }
}

public class DeniedThing
{
    public int v = 1;
}
