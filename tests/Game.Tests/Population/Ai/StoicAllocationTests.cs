/*
 * Runs fifty brains through the headless host and checks that a long stretch of thinking,
 * switching and pausing allocates no bytes on the test thread. The constructor registers a sense
 * and two states in the static factory tables before any creature asks for them by name, and
 * Dispose takes them out again. The sense drives the world values, the values drive the plans, and
 * static counters in the states show that work really happened during the measured stretch.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Population.Ai;

public sealed class StoicAllocationTests : IDisposable
{
    private const string SenseName = "alloc_sense";
    private const string WanderName = "alloc_wander";
    private const string RestName = "alloc_rest";

    /// <summary>Raises and drops an alarm every few looks and reports a distance that keeps changing.</summary>
    private sealed class ChangingSense : StoicSense
    {
        /// <summary>
        /// Hashed once per process, so a look passes ready keys and does no string work.
        /// </summary>
        private static readonly int Alarm = Stoic.GetHash("Alarm");
        private static readonly int Distance = Stoic.GetHash("Distance");
        private StoicValue<int> looks = null!;

        /// <summary>
        /// Keeps the counter's slot from this brain's own data, so each brain counts its own looks.
        /// </summary>
        public override void Initialize() => looks = stoic.data.Get<int>(Stoic.GetHash("Looks"))!;

        public override void UpdateConditions()
        {
            int n = ++looks.Value;
            // Integer division: looks 1 to 6 give 0, 7 to 13 give 1, 14 to 20 give 0 again.
            stoic.SetWorldState(Alarm, n / 7 % 2);
            // The remainder is taken first, so look 13 gives 0.3 and the value changes at every
            // look.
            stoic.SetWorldState(Distance, n % 10 / 10f);
        }
    }

    /// <summary>Moves its creature a little and now and then holds the brain for a moment.</summary>
    private sealed class WanderState : StoicState
    {
        public static int Executions;

        public override void Execute(float deltaTime)
        {
            Executions++;
            stoic.Transform.Position += new System.Numerics.Vector3(deltaTime, 0, 0);
            // The counter is shared by all wander states, so the pause falls on whichever brain
            // makes the 13th execution.
            if (Executions % 13 == 0) Pause(0.2f);
        }
    }

    private sealed class RestState : StoicState
    {
        /// <summary>
        /// Both "rest" and "wait" run this state kind, so entries of either are counted.
        /// </summary>
        public static int Entries;

        public override void Enter() => Entries++;
    }

    private readonly HeadlessHost host = new();

    public StoicAllocationTests()
    {
        Log.ConsoleEnabled = false;
        Stoic.sensesFactory[SenseName] = () => new ChangingSense();
        Stoic.stateFactory[WanderName] = () => new WanderState();
        Stoic.stateFactory[RestName] = () => new RestState();
        new GameObject("Manager").AddComponent<UpdateManager>();
    }

    public void Dispose()
    {
        Stoic.sensesFactory.Remove(SenseName);
        Stoic.stateFactory.Remove(WanderName);
        Stoic.stateFactory.Remove(RestName);
    }

    /// <summary>
    /// Called anew for each creature, because a build caches state objects in the preset's actions.
    /// </summary>
    private static StoicPreset Preset()
    {
        var step = new StoicResponse { type = StoicFunctionType.Step, slope = 1f, threshold = 0.5f };
        return new StoicPreset
        {
            senses = [SenseName, "default"],
            conditions =
            [
                new StoicCondition("Alarm") { preName = "alarmed", response = step },
                new StoicCondition("Distance") { preName = "near", response = new StoicResponse { type = StoicFunctionType.Logistic, slope = 8f, threshold = 0.5f } },
            ],
            actions =
            [
                new StoicAction { name = "rest", state = RestName, baseUtility = 0.4f, preconditons = [new() { name = "near" }] },
                new StoicAction { name = "wander", state = WanderName, preconditons = [new() { name = "alarmed" }, new() { name = "near", inverse = true }] },
                new StoicAction { name = "wait", state = RestName, baseUtility = 0.1f },
            ],
        };
    }

    [Fact]
    public void Brains_thinking_switching_and_pausing_allocate_nothing()
    {
        for (int i = 0; i < 50; i++)
        {
            var creature = new GameObject("creature " + i);
            creature.AddComponent<Stoic>().preset = Preset();
            creature.AddComponent<StoicTest>();
        }
        // Warm-up: building, first plans and other one-time work happen before the byte count is
        // read.
        host.Step(300);
        // The counters are static and already running, so only the difference counts.
        int executions = WanderState.Executions;
        int entries = RestState.Entries;

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty pass: idle brains would allocate nothing too.
        Assert.True(WanderState.Executions - executions > 1000, "only " + (WanderState.Executions - executions) + " wander ticks");
        Assert.True(RestState.Entries - entries > 100, "only " + (RestState.Entries - entries) + " switches to rest");
        Assert.Equal(0, allocated);
    }
}
