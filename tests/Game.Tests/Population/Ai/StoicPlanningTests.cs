/*
 * Checks how a brain chooses its action and when it chooses again. An action scores its base
 * utility times a factor for each precondition, where the factor is the condition's curve over a
 * world value, or one minus it when inverted. A look that changes a world value marks a plan,
 * which runs in the same tick before the state executes. The tests steer this through the rig's
 * scripts and read the result from the running action, the event list or the debug report.
 */
using System.Globalization;
using Corvanth.Engine;
using Tarnvel;
using static Corvanth.Game.Tests.Population.Ai.BrainRig;

namespace Corvanth.Game.Tests.Population.Ai;

public sealed class StoicPlanningTests : IDisposable
{
    private readonly BrainRig rig = new();

    public void Dispose() => rig.Dispose();

    // World: "one" is 1 and "nothing" 0. Conditions: "full" reads 1 from "one", "half" 0.5,
    // "zero" 0 from "nothing", "weird" has no known curve shape.
    private static readonly StoicCondition[] Conditions =
    [
        Condition("full", "one", new StoicResponse(1f)),
        Condition("half", "one", new StoicResponse(0.5f)),
        Condition("zero", "nothing", new StoicResponse(1f)),
        Condition("weird", "one", new StoicResponse { type = (StoicFunctionType)9, slope = 1f }),
    ];

    /// <summary>"NAME:UTILITY:pre1,!pre2" (a leading "!" inverts the precondition).</summary>
    private static StoicAction Parse(string text)
    {
        // "B:0.5:!zero" gives action B with utility 0.5 and the inverted precondition "zero".
        string[] parts = text.Split(':');
        // The invariant culture keeps "0.5" readable where the decimal sign is a comma.
        var action = Action(parts[0], float.Parse(parts[1], CultureInfo.InvariantCulture));
        // Without a third part the action has no preconditions and scores its bare utility.
        if (parts.Length > 2)
        {
            // Repeats are kept, so "full,full" makes two preconditions and two factors.
            foreach (string pre in parts[2].Split(','))
                action.preconditons.Add(Pre(pre.TrimStart('!'), inverse: pre.StartsWith('!')));
        }
        return action;
    }

    [Theory]
    [InlineData("B", "A:0.5", "B:0.8", "C:0.8")] // a tie keeps the earlier action
    [InlineData("A", "A:0", "B:1:zero")] // everything scores 0: the first wins
    [InlineData("A", "A:0.6:missing", "B:0.5")] // a precondition naming no condition changes nothing
    [InlineData("A", "A:1:full,full", "B:0.99")]
    [InlineData("B", "A:0.9:half", "B:0.5:!zero")] // 0.45 against 1 - 0 of 0.5
    [InlineData("B", "A:1:!full", "B:0.01")]
    [InlineData("B", "A:5:weird", "B:0.1")] // an unknown curve shape scores 0
    [InlineData("A", "A:-1", "B:-2")] // any finite score beats the start
    [InlineData("")] // no action: no state
    public void The_best_score_wins_and_the_earlier_action_keeps_a_tie(string winner, params string[] actions)
    {
        // Not initialised yet, because the first plan is the one under test and the sense must
        // have its script by then.
        Stoic brain = rig.Brain(Preset(Conditions, [.. actions.Select(Parse)]), initialize: false);
        rig.SenseScript = b => b.SetWorldState(Stoic.GetHash("one"), 1f);
        brain.Initialize();
        // For the row "A:0.9:half" against "B:0.5:!zero", A gets 0.9 * 0.5 = 0.45 and B 0.5 * (1 -
        // 0) = 0.5, so B runs.
        Assert.Equal(winner, Running(brain));
    }

    [Fact]
    public void The_report_lists_every_action_with_its_clamped_values_factors_and_the_choice()
    {
        StoicPreset preset = Preset(
            [
                Condition("near", "Distance", new StoicResponse(1f)),
                Condition("calm", "Fear", new StoicResponse(1f)),
            ],
            Action("flee", 0.8f, Pre("near"), Pre("calm", inverse: true), Pre("missing")),
            Action("graze", 0.5f));
        Stoic brain = rig.Brain(preset, initialize: false);
        // Switched on before Initialize, since the first plan writes the report.
        brain.debugUtility = true;
        rig.SenseScript = b =>
        {
            // Both values lie outside 0 to 1 on purpose: 3 is clamped to 1 and -2 to 0.
            b.SetWorldState(Stoic.GetHash("Distance"), 3f);
            b.SetWorldState(Stoic.GetHash("Fear"), -2f);
        };
        brain.Initialize();

        // Each line shows the clamped value, then the factor after curve and inversion. "flee"
        // scores 0.8 * 1 * 1; "missing" names no condition and gets no line.
        Assert.Equal(
            "=== STOIC UTILITY DEBUG ===\n" +
            "\nflee\n" +
            "  near  1.00 -> 1.00 (inversed: False)\n" +
            "  calm  0.00 -> 1.00 (inversed: True)\n" +
            "  FINAL SCORE: 0.80\n" +
            "\ngraze\n" +
            "  FINAL SCORE: 0.50\n" +
            "\nSELECTED: flee", brain.debugInfo);
        Assert.Equal("flee", Running(brain));
    }

    [Fact]
    public void Without_the_debug_switch_no_report_is_written()
    {
        Stoic brain = rig.Brain(Preset(Action("a")));
        Assert.Equal("", brain.debugInfo);
        Assert.Equal(0, brain.debugBuilder.Length);
    }

    [Fact]
    public void A_changed_value_replans_at_the_next_tick_and_an_unchanged_one_does_not()
    {
        int hash = Stoic.GetHash("Alarm");
        float alarm = 0f;
        // The script reads the local variable at each look, so assigning it later changes what the
        // next look writes.
        rig.SenseScript = b => b.SetWorldState(hash, alarm);
        Stoic brain = rig.Brain(Preset(
            [Condition("alarmed", "Alarm", new StoicResponse { type = StoicFunctionType.Step, slope = 1f, threshold = 0.5f })],
            Action("rest", 0.5f),
            Action("run", 1f, Pre("alarmed"))));
        // Switched on only after the first plan, so the report stays empty until another plan
        // runs.
        brain.debugUtility = true;
        Assert.Equal("rest", Running(brain));

        // An empty report now serves as a sign that no plan has run.
        brain.debugInfo = "";
        rig.Frame(brain, 0.1f);
        rig.Frame(brain, 0.1f);
        Assert.Equal("", brain.debugInfo);

        // 1 passes the step at 0.5, so "run" scores 1 against 0.5.
        alarm = 1f;
        rig.Frame(brain, 0.1f);
        Assert.Equal("run", Running(brain));
        Assert.EndsWith("SELECTED: run", brain.debugInfo);
        // The plan comes before the execution, so the new state gets this very tick and "rest"
        // does not.
        Assert.Equal(["exit:rest", "enter:run", "tick:run"], rig.Events.TakeLast(3));
    }

    [Fact]
    public void A_value_the_entered_state_writes_waits_for_the_next_change()
    {
        int alarm = Stoic.GetHash("Alarm");
        int tired = Stoic.GetHash("Tired");
        float alarmValue = 0f;
        rig.SenseScript = b => b.SetWorldState(alarm, alarmValue);
        rig.EnterScript = s =>
        {
            // Written in the middle of the switch; from here on "collapse" would score 2 against 1
            // for "run".
            if (s.Label == "run") s.SetWorldState(tired, 1f);
        };
        var step = new StoicResponse { type = StoicFunctionType.Step, slope = 1f, threshold = 0.5f };
        Stoic brain = rig.Brain(Preset(
            [Condition("alarmed", "Alarm", step), Condition("tired", "Tired", step)],
            Action("rest", 0.5f),
            Action("run", 1f, Pre("alarmed")),
            Action("collapse", 2f, Pre("tired"))));
        rig.Frame(brain, 0.1f);

        // The first frame plans and enters "run". In the second the alarm is written again as 1,
        // which is no change and marks nothing.
        alarmValue = 1f;
        rig.Frame(brain, 0.1f);
        rig.Frame(brain, 0.1f);
        Assert.Equal("run", Running(brain)); // "collapse" would win, but nothing planned since "run" began

        // 0.9 is still above the step, so the score of "run" stays the same; only the change
        // matters, as it brings the plan that sees Tired.
        alarmValue = 0.9f;
        rig.Frame(brain, 0.1f);
        Assert.Equal("collapse", Running(brain));
    }

    [Fact]
    public void Finish_looks_again_and_plans_in_the_same_tick()
    {
        int done = Stoic.GetHash("Done");
        rig.ExecuteScript = (state, _) =>
        {
            // Only "work" finishes; "leave" would otherwise ask for a new plan at each of its
            // ticks.
            if (state.Label != "work") return;
            // Written straight into the slot: no mark, so only Finish can plan.
            state.GetWorldState(done).value = 1f;
            state.Finish();
        };
        Stoic brain = rig.Brain(Preset(
            [Condition("finished", "Done", new StoicResponse(1f))],
            Action("work", 0.5f),
            Action("leave", 1f, Pre("finished"))));
        Assert.Equal("work", Running(brain));
        rig.Events.Clear();

        rig.Frame(brain, 0.1f);

        // The second look comes from Finish. "leave" is entered but not executed, since this
        // tick's execution went to "work".
        Assert.Equal(["sense", "tick:work", "sense", "exit:work", "enter:leave"], rig.Events);
        Assert.Equal("leave", Running(brain));
    }

    [Fact]
    public void Plans_after_refreshed_conditions_or_a_new_world_table_read_what_they_name_now()
    {
        var step = new StoicResponse { type = StoicFunctionType.Step, slope = 1f, threshold = 0.5f };
        float calm = 0f, clock = 0f;
        rig.SenseScript = b =>
        {
            b.SetWorldState(Stoic.GetHash("Alarm"), 1f);
            b.SetWorldState(Stoic.GetHash("Calm"), calm);
            // A value no condition reads, changed at every look, so every tick plans.
            b.SetWorldState(Stoic.GetHash("Clock"), clock += 1f);
        };
        StoicPreset preset = Preset(
            [Condition("alarmed", "Alarm", step)],
            Action("rest", 0.5f),
            Action("run", 1f, Pre("alarmed")),
            Action("hide", 0.8f, Pre("hidden")));
        Stoic brain = rig.Brain(preset);
        // "hide" has a precondition without a condition so far, so it scores its full 0.8 and
        // loses to 1.
        Assert.Equal("run", Running(brain));

        // "alarmed" now reads Calm (0) and "hidden" names a condition over Cover (never written, 0).
        preset.conditions = [Condition("alarmed", "Calm", step), Condition("hidden", "Cover", step)];
        // The preconditions must be matched anew: "run" falls to 0 through Calm, "hide" to 0
        // through Cover, and "rest" wins with 0.5.
        brain.RefreshConditions();
        rig.Frame(brain, 0.1f);
        Assert.Equal("rest", Running(brain));

        // Drops every slot. The next look writes Calm into a new one, and a plan still reading the
        // old slot would find 0 there and stay with "rest".
        brain.worldState = [];
        calm = 1f;
        rig.Frame(brain, 0.1f);
        Assert.Equal("run", Running(brain));
    }

    [Fact]
    public void A_marked_plan_reads_a_value_written_straight_into_its_slot_and_undoes_a_switch_from_outside()
    {
        var step = new StoicResponse { type = StoicFunctionType.Step, slope = 1f, threshold = 0.5f };
        float clock = 0f;
        // A value no condition reads, changed at every look, so every tick plans.
        rig.SenseScript = b => b.SetWorldState(Stoic.GetHash("Clock"), clock += 1f);
        Stoic brain = rig.Brain(Preset(
            [Condition("alarmed", "Alarm", step)],
            Action("rest", 0.5f),
            Action("run", 1f, Pre("alarmed"))));
        rig.Frame(brain, 0.1f);
        Assert.Equal("rest", Running(brain));

        // The write itself marks nothing; the plan that the clock brings picks it up.
        brain.GetWorldState(Stoic.GetHash("Alarm")).value = 1f;
        rig.Frame(brain, 0.1f);
        Assert.Equal("run", Running(brain));

        // The switch takes effect at once, but Alarm is still 1, so the next plan returns to
        // "run".
        brain.SwitchState(brain.GetState(brain.preset!.actions[0]));
        Assert.Equal("rest", Running(brain));
        rig.Frame(brain, 0.1f);
        Assert.Equal("run", Running(brain));

        rig.Events.Clear();
        rig.Frame(brain, 0.1f);
        // This tick planned as well, but choosing the running state neither leaves nor enters it.
        Assert.Equal(["sense", "tick:run"], rig.Events);
    }

    [Fact]
    public void World_state_slots_are_made_at_zero_and_kept()
    {
        Stoic brain = rig.Brain(Preset(Action("a")));
        int key = Stoic.GetHash("Hunger");
        // Asking for an unknown key makes the slot, so the caller gets an object and not null.
        StoicOperator slot = brain.GetWorldState(key);
        Assert.Equal(0f, slot.value);
        brain.SetWorldState(key, 0.25f);
        // SetWorldState writes into the existing object, so a holder of the slot sees the new
        // value.
        Assert.Same(slot, brain.GetWorldState(key));
        Assert.Equal(0.25f, slot.value);
    }

    [Fact]
    public void Switching_to_the_current_state_does_nothing_and_to_none_leaves_it()
    {
        Stoic brain = rig.Brain(Preset(Action("a")));
        StoicState current = brain.currentState!;
        rig.Events.Clear();
        // Passing the running state must not restart it, so neither exit nor enter is recorded.
        brain.SwitchState(current);
        Assert.Empty(rig.Events);
        brain.SwitchState(null);
        Assert.Equal(["exit:a"], rig.Events);
        Assert.Null(brain.currentState);
        using var capture = new LogCapture();
        // From none to none there is nothing to leave, and nothing is logged.
        brain.SwitchState(null);
        Assert.Empty(capture.Entries);
    }
}
