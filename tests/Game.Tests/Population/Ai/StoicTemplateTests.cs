/*
 * Takes a creature from template text on disk to a running brain. The template is written to a
 * content folder, loaded through Resources, instantiated, and then stepped frame by frame by the
 * rig's host. World state set on the copy must change which action wins, while the template's own
 * preset must stay untouched. The constructor puts an UpdateManager in the scene before a test
 * makes its creature.
 */
using Corvanth.Engine;
using Corvanth.Engine.Tests.Assets;
using Tarnvel;
using static Corvanth.Game.Tests.Population.Ai.BrainRig;

namespace Corvanth.Game.Tests.Population.Ai;

public sealed class StoicTemplateTests : IDisposable
{
    private readonly BrainRig rig = new();
    private readonly ContentFolder content = new();

    // A creature template as a modder writes it: the preset is authored on the brain and the test
    // bench drives it. Curve shapes by name or number; empty entries are passed over.
    private const string Template = """
    {
      "name": "critter",
      "components": [
        { "type": "Stoic", "fields": { "preset": {
          "senses": ["default"],
          "conditions": [
            { "preName": "alarmed", "name": "Alarm", "response": { "type": "Step", "slope": 1, "threshold": 0.5 } },
            { "preName": "odd", "name": "Alarm", "response": { "type": 9, "slope": 1 } }
          ],
          "actions": [
            { "name": "rest", "state": "recorded", "baseUtility": 0.5 },
            { "name": "run", "state": "recorded", "preconditons": [ { "name": "alarmed" }, null ] },
            { "name": "odd", "state": "recorded", "baseUtility": 10, "preconditons": [ { "name": "odd" } ] },
            null
          ] } } },
        { "type": "StoicTest", "fields": { "health": 50 } }
      ]
    }
    """;

    public StoicTemplateTests()
    {
        new GameObject("Manager").AddComponent<UpdateManager>();
    }

    public void Dispose()
    {
        // Released in the reverse order of creation: the content folder first, then the rig.
        content.Dispose();
        rig.Dispose();
    }

    [Fact]
    public void A_brain_built_from_its_template_thinks_ten_times_a_second()
    {
        // Opened before the load so that complaints from reading the template are caught. The
        // empty log shows that the null entries and the curve type 9 are accepted silently.
        using var capture = new LogCapture();
        content.Write("prefabs/creatures/critter.template.json", Template);
        GameObject template = Resources.Load<GameObject>("prefabs/creatures/critter")!;
        Assert.Empty(capture.Entries);

        GameObject critter = EngineObject.Instantiate(template);
        Stoic brain = critter.GetComponent<Stoic>()!;
        // Frames last 1/60 s, so the single step below and the 59 after it make exactly one
        // second.
        rig.Host.FrameDelta = 1f / 60f;
        rig.Host.Step();
        // At Alarm 0 the step curve gives 0 and holds "run" back. "odd" has a base utility of 10,
        // but its condition uses the undefined curve type 9, which evaluates to 0, so "rest" wins
        // with 0.5.
        Assert.Equal("rest", Running(brain));

        rig.Host.Step(59);
        // Ten ticks in 60 frames means one thought every six frames.
        Assert.Equal(10, rig.Count("tick:rest"));

        // 1 is above the step's threshold of 0.5, so "run" is no longer held back. Six frames are
        // one thinking interval, just enough for a single tick of the new state.
        brain.SetWorldState(Stoic.GetHash("Alarm"), 1f);
        rig.Host.Step(6);
        Assert.Equal("run", Running(brain));
        Assert.Equal(1, rig.Count("tick:run"));

        // The copy has a preset of its own; the template's never gets states.
        StoicPreset authored = template.GetComponent<Stoic>()!.preset!;
        Assert.NotSame(authored, brain.preset);
        // The null-conditional lets the null entry of the authored action list pass.
        Assert.All(authored.actions, a => Assert.Null(a?.stateCached));
        Assert.Empty(capture.Entries);
    }
}
