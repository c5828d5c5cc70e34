using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Population.Ai;

/// <summary>
/// Brains on the headless host with frames of any length: a scripted sense ("scripted") that runs
/// the test's script at every look, and a state kind ("recorded") that writes what happens to it
/// into <see cref="Events"/> under its action's name.
/// </summary>
internal sealed class BrainRig : IDisposable
{
    public const string Sense = "scripted";
    public const string State = "recorded";

    public readonly HeadlessHost Host;
    public readonly List<string> Events = [];

    /// <summary>Runs at every look of every scripted sense.</summary>
    public Action<Stoic>? SenseScript;

    /// <summary>Runs inside every recorded state's execution, with the state's name.</summary>
    public Action<RecordedState, float>? ExecuteScript;

    /// <summary>Runs when a recorded state is entered.</summary>
    public Action<RecordedState>? EnterScript;

    public BrainRig()
    {
        Log.ConsoleEnabled = false;
        Host = new HeadlessHost();
        // Long frames are the point of several tests; the engine would cut them at a third of a second.
        Time.MaximumDeltaTime = 10f;
        Stoic.sensesFactory[Sense] = () => new ScriptedSense(this);
        Stoic.stateFactory[State] = () => new RecordedState(this);
    }

    public void Dispose()
    {
        Stoic.sensesFactory.Remove(Sense);
        Stoic.stateFactory.Remove(State);
    }

    public Stoic Brain(StoicPreset? preset, bool initialize = true)
    {
        var brain = new GameObject("creature").AddComponent<Stoic>();
        brain.preset = preset;
        if (initialize) brain.Initialize();
        return brain;
    }

    /// <summary>One engine frame of the given length, then the brain's per-frame call.</summary>
    public void Frame(Stoic brain, float seconds)
    {
        Host.FrameDelta = seconds;
        Host.Step();
        brain.Tick();
    }

    /// <summary>Frames of the given lengths; the number of ticks each ran.</summary>
    public int[] TicksPerFrame(Stoic brain, params float[] frames)
    {
        var ticks = new int[frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            int before = Count("tick:");
            Frame(brain, frames[i]);
            ticks[i] = Count("tick:") - before;
        }
        return ticks;
    }

    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    public static StoicPreset Preset(IEnumerable<StoicCondition> conditions, params StoicAction[] actions) => new()
    {
        senses = [Sense],
        conditions = [.. conditions],
        actions = [.. actions],
    };

    public static StoicPreset Preset(params StoicAction[] actions) => Preset([], actions);

    public static StoicAction Action(string name, float utility = 1f, params StoicPreconditon[] preconditions) => new()
    {
        name = name,
        state = State,
        baseUtility = utility,
        preconditons = [.. preconditions],
    };

    public static StoicPreconditon Pre(string name, bool inverse = false) => new() { name = name, inverse = inverse };

    public static StoicCondition Condition(string preName, string value, StoicResponse response) =>
        new(value) { preName = preName, response = response };

    /// <summary>The name of the action whose state runs, or "" for none.</summary>
    public static string Running(Stoic brain) => (brain.currentState as RecordedState)?.Label ?? "";

    internal sealed class ScriptedSense(BrainRig rig) : StoicSense
    {
        public override void Initialize() => rig.Events.Add("sense-init");

        public override void UpdateConditions()
        {
            rig.Events.Add("sense");
            rig.SenseScript?.Invoke(stoic);
        }
    }

    internal sealed class RecordedState(BrainRig rig) : StoicState
    {
        public string Label = "";
        public float LastDelta;

        public override void Initialization()
        {
            Label = stoic.preset!.actions.First(a => a?.hash == hash).name;
            rig.Events.Add("init:" + Label);
        }

        public override void Enter()
        {
            rig.Events.Add("enter:" + Label);
            rig.EnterScript?.Invoke(this);
        }

        public override void Exit() => rig.Events.Add("exit:" + Label);

        public override void Execute(float deltaTime)
        {
            LastDelta = deltaTime;
            rig.Events.Add("tick:" + Label);
            rig.ExecuteScript?.Invoke(this, deltaTime);
        }
    }
}
