/*
 * Checks how a brain is built from its preset: senses first, then conditions and a state for each
 * action, then a first look and plan. BrainRig registers the scripted sense and recorded state,
 * and its event list shows the order of the steps. Broken presets are built under a LogCapture,
 * which has to be open before the brain is made because the errors come during the build. Each
 * such test then checks how much of the brain exists and whether it still ticks.
 */
using Corvanth.Engine;
using Tarnvel;
using static Corvanth.Game.Tests.Population.Ai.BrainRig;

namespace Corvanth.Game.Tests.Population.Ai;

public sealed class StoicBuildTests : IDisposable
{
    private readonly BrainRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Building_looks_first_then_plans_and_enters_the_winner()
    {
        // Set before the brain is made, since the build itself looks. With Hungry at 1, "eat"
        // scores 1 against 0.5 for "idle".
        rig.SenseScript = b => b.SetWorldState(Stoic.GetHash("Hungry"), 1f);
        Stoic brain = rig.Brain(Preset(
            [Condition("hungry", "Hungry", new StoicResponse(1f))],
            Action("idle", 0.5f),
            Action("eat", 1f, Pre("hungry"))));

        // The states are initialised in preset order before the first look, and no tick runs
        // during the build.
        Assert.Equal(["sense-init", "init:idle", "init:eat", "sense", "enter:eat"], rig.Events);
        Assert.Equal("eat", Running(brain));
    }

    [Fact]
    public void Without_a_preset_the_brain_says_so_and_stays_inert()
    {
        using var capture = new LogCapture();
        Stoic brain = rig.Brain(null);
        Assert.Contains((LogLevel.Error, "Stoic AI : PRESET CAN'T BE NULL!"), capture.Entries);
        // A full second would make ticks due on a working brain, so an empty event list shows that
        // none ran.
        rig.Frame(brain, 1f);
        brain.ForceTick();
        Assert.Null(brain.currentState);
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void An_unknown_sense_is_logged_and_the_brain_runs_with_the_known_one()
    {
        using var capture = new LogCapture();
        StoicPreset preset = Preset(Action("a"));
        preset.senses = ["eyes", Sense];
        Stoic brain = rig.Brain(preset);

        Assert.Contains((LogLevel.Error, "Unknown sense: eyes"), capture.Entries);
        Assert.Single(brain.senses);
        // The unknown sense leaves no gap in the list, and 0.3 s still gives three ticks.
        Assert.Equal([3], rig.TicksPerFrame(brain, 0.3f));
    }

    [Fact]
    public void With_no_known_sense_the_brain_aborts_before_making_states()
    {
        using var capture = new LogCapture();
        StoicPreset preset = Preset(Action("a"));
        preset.senses = ["eyes"];
        Stoic brain = rig.Brain(preset);

        Assert.Contains((LogLevel.Error, "Stoic AI : SENSE CAN'T BE NULL!"), capture.Entries);
        // An empty cache shows that the build stopped before it reached the actions.
        Assert.Null(preset.actions[0].stateCached);
        rig.Frame(brain, 1f);
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void An_action_without_a_state_name_stops_the_build_where_it_stands()
    {
        using var capture = new LogCapture();
        StoicAction nameless = Action("broken");
        // Placed between two good actions, so the test can tell the part built before the stop
        // from the part after it.
        nameless.state = "";
        StoicPreset preset = Preset(Action("first"), nameless, Action("later"));
        Stoic brain = rig.Brain(preset);

        Assert.Contains((LogLevel.Error, "Stoic AI : STATE CAN'T BE NULL!"), capture.Entries);
        Assert.NotNull(preset.actions[0].stateCached);
        Assert.Null(preset.actions[2].stateCached);
        Assert.Null(brain.currentState); // no first plan

        // It stays as far as it was built: it still looks and plans on a change.
        rig.SenseScript = b => b.SetWorldState(Stoic.GetHash("Poke"), 1f);
        // Poke is read by no condition; its change from 0 to 1 is enough to mark a plan. Each
        // action has utility 1, so the tie goes to "first".
        rig.Frame(brain, 0.1f);
        Assert.Equal("first", Running(brain));
    }

    [Fact]
    public void An_unknown_state_is_logged_and_its_action_keeps_no_state()
    {
        using var capture = new LogCapture();
        // Utility 5 beats 1, so "dance" wins the plan; the brain does not fall back to "stand".
        StoicAction dance = Action("dance", 5f);
        dance.state = "dancing";
        StoicPreset preset = Preset(dance, Action("stand"));
        Stoic brain = rig.Brain(preset);

        Assert.Contains((LogLevel.Error, "Unknown state: dancing"), capture.Entries);
        Assert.Null(dance.stateCached);
        Assert.Null(brain.GetState(dance));
        Assert.Null(brain.currentState); // the winner has nothing to run
    }

    [Fact]
    public void Every_action_gets_its_own_state_keyed_by_its_name()
    {
        StoicPreset preset = Preset(Action("walk"), Action("run"));
        Stoic brain = rig.Brain(preset);

        StoicState walk = brain.GetState(preset.actions[0])!;
        StoicState run = brain.GetState(preset.actions[1])!;
        Assert.NotSame(walk, run);
        Assert.Same(walk, preset.actions[0].stateCached);
        Assert.Equal(Stoic.GetHash("walk"), walk.hash);
        Assert.Equal(Stoic.GetHash("run"), run.hash);
        Assert.Same(brain, run.stoic);
        // The state is found by its hash; its own name is not filled in.
        Assert.Equal("", run.name);
        // An empty name, a name outside the preset and a null action each give null instead of
        // throwing.
        Assert.Null(brain.GetState(new StoicAction { name = "", state = State }));
        Assert.Null(brain.GetState(new StoicAction { name = "swim" }));
        Assert.Null(brain.GetState(null));
    }

    [Fact]
    public void A_second_condition_or_action_of_the_same_name_is_refused_and_the_first_kept()
    {
        using var capture = new LogCapture();
        // Utility 9 would win if this action replaced the first.
        StoicAction second = Action("walk", 9f);
        StoicPreset preset = Preset(
            [
                Condition("near", "Distance", new StoicResponse(1f)),
                Condition("near", "Distance", new StoicResponse(0f)),
            ],
            Action("walk", 1f, Pre("near")),
            second);
        rig.SenseScript = b => b.SetWorldState(Stoic.GetHash("Distance"), 1f);
        Stoic brain = rig.Brain(preset);

        Assert.Contains((LogLevel.Error, "Duplicate condition: near"), capture.Entries);
        Assert.Contains((LogLevel.Error, "Duplicate action: walk"), capture.Entries);
        // Slope 1 belongs to the first condition; the refused one has 0.
        Assert.Equal(1f, brain.conditions[Stoic.GetHash("near")].response.slope);
        Assert.Null(second.stateCached);
        // The lookup goes by the hash of the name, so the refused action finds the first one's
        // state although its own cache is empty.
        Assert.Same(preset.actions[0].stateCached, brain.GetState(second));
        Assert.Equal(1, rig.Count("init:walk"));
    }

    [Fact]
    public void Empty_entries_in_a_preset_are_passed_over()
    {
        // Neither the null precondition nor the one naming no condition changes the score, so "a"
        // keeps 0.5 and beats 0.4.
        StoicPreset preset = Preset(Action("a", 0.5f, null!, Pre("missing")), null!, Action("b", 0.4f));
        preset.conditions = [null!];
        preset.senses = [null!, Sense];
        using var capture = new LogCapture();
        Stoic brain = rig.Brain(preset);

        Assert.Equal("a", Running(brain));
        // A null sense entry is reported like an unknown one, with nothing after the colon.
        Assert.Contains((LogLevel.Error, "Unknown sense: "), capture.Entries);
        rig.Frame(brain, 0.1f);
        Assert.Equal(1, rig.Count("tick:a"));
    }

    [Fact]
    public void Refreshing_the_conditions_picks_up_the_preset_as_it_is_now()
    {
        StoicPreset preset = Preset([Condition("near", "Distance", new StoicResponse(1f))], Action("a"));
        Stoic brain = rig.Brain(preset);
        // The brain holds its own table of conditions, so the new list counts only once it is
        // refreshed.
        preset.conditions = [Condition("far", "Distance", new StoicResponse(1f))];
        brain.RefreshConditions();
        // The table is rebuilt, not added to: "near" is gone.
        Assert.Equal([Stoic.GetHash("far")], brain.conditions.Keys);
    }
}
