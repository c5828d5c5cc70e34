/*
 * Measures a frame of the host with many small creature brains in it. Setup registers one sense
 * and two states under string names, then builds creatures whose presets refer to them by those
 * names, so the registrations come first. In a tick the sense writes three world values, the
 * preset's conditions read them by name and shape them, and the actions weigh the results to pick
 * a state. Frame then only steps the host that Setup left running.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Benchmarks.Population;

/// <summary>
/// One frame of the host's creature brains, each frame a tick (frames of 0.1 s): every brain looks
/// at a moving target, scores four actions of two preconditions each and runs its state. 0 brains
/// is the baseline.
/// </summary>
[MemoryDiagnoser]
public class StoicBenchmark
{
    private HeadlessHost host = null!;

    [Params(0, 500)]
    public int Brains { get; set; }

    private sealed class TargetSense : StoicSense
    {
        /// <summary>
        /// Hashed once for the type, so no tick hashes a string; the names must match the
        /// conditions in Preset.
        /// </summary>
        private static readonly int HasTarget = Stoic.GetHash("HasTarget");
        private static readonly int TargetDistance = Stoic.GetHash("TargetDistance");
        private static readonly int Fear = Stoic.GetHash("Fear");

        public override void UpdateConditions()
        {
            // The target's path depends on the frame count alone, so all brains chase the same
            // point in a frame and runs repeat. At distance 50 HasTarget is 0 and TargetDistance
            // is 2, so the latter is not capped at 1.
            float t = Time.FrameCount * 0.05f;
            var target = new Vector3(20f * MathF.Sin(t), 0f, 20f * MathF.Cos(t * 0.7f));
            float distance = Vector3.Distance(stoic.Transform.Position, target);
            stoic.SetWorldState(HasTarget, distance < 25f ? 1f : 0f);
            stoic.SetWorldState(TargetDistance, distance / 25f);
            // Adding the distance gives brains at different distances different fear in the same
            // frame, within 0 to 1.
            stoic.SetWorldState(Fear, MathF.Abs(MathF.Sin(t + distance)));
        }
    }

    private sealed class MoveState : StoicState
    {
        /// <summary>
        /// Moves one unit a second along X, and nothing here brings the creature back.
        /// </summary>
        public override void Execute(float deltaTime) => stoic.Transform.Position += new Vector3(deltaTime, 0f, 0f);
    }

    private sealed class StandState : StoicState
    {
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.1f);
        Stoic.sensesFactory["bench_target"] = () => new TargetSense();
        Stoic.stateFactory["bench_move"] = () => new MoveState();
        Stoic.stateFactory["bench_stand"] = () => new StandState();
        new GameObject("Manager").AddComponent<UpdateManager>();
        for (int i = 0; i < Brains; i++)
        {
            var creature = new GameObject("creature");
            // Rows of 25, two units apart: creature 27 stands at (4, 0, 2).
            creature.Transform.Position = new Vector3(i % 25 * 2f, 0f, i / 25 * 2f);
            creature.AddComponent<Stoic>().preset = Preset();
            creature.AddComponent<StoicTest>();
        }
        // Runs the first frames here, outside the measurement.
        host.Step(3);
    }

    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>
    /// Each call builds a new preset, so creatures share none. Preconditions refer to a condition's
    /// preName; no condition here supplies "missing".
    /// </summary>
    private static StoicPreset Preset()
    {
        var step = new StoicResponse { type = StoicFunctionType.Step, slope = 1f, threshold = 0.5f };
        StoicPreconditon Pre(string name, bool inverse = false) => new() { name = name, inverse = inverse };
        return new StoicPreset
        {
            senses = ["bench_target"],
            conditions =
            [
                new StoicCondition("HasTarget") { preName = "target", response = step },
                new StoicCondition("TargetDistance") { preName = "near", response = new StoicResponse(1f, 2f) },
                new StoicCondition("Fear") { preName = "afraid", response = new StoicResponse { type = StoicFunctionType.Logistic, slope = 10f, threshold = 0.6f } },
            ],
            actions =
            [
                new StoicAction { name = "chase", state = "bench_move", preconditons = [Pre("target"), Pre("near", inverse: true)] },
                new StoicAction { name = "flee", state = "bench_move", baseUtility = 0.9f, preconditons = [Pre("afraid"), Pre("target")] },
                new StoicAction { name = "graze", state = "bench_stand", baseUtility = 0.5f, preconditons = [Pre("afraid", inverse: true), Pre("near")] },
                new StoicAction { name = "idle", state = "bench_stand", baseUtility = 0.2f, preconditons = [Pre("target", inverse: true), Pre("missing")] },
            ],
        };
    }
}
