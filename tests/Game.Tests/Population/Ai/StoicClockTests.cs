/*
 * Checks when a brain ticks: frame time is gathered and spent in steps of 0.1 s, at most three a
 * frame, unless a pause holds it. The constructor builds a brain with one action, so each case
 * starts with "walk" entered and nothing left over. Tests clear the rig's events where the build's
 * own look would spoil the count.
 */
using Tarnvel;
using static Corvanth.Game.Tests.Population.Ai.BrainRig;

namespace Corvanth.Game.Tests.Population.Ai;

public sealed class StoicClockTests : IDisposable
{
    private readonly BrainRig rig = new();
    private readonly Stoic brain;

    public StoicClockTests()
    {
        brain = rig.Brain(Preset(Action("walk")));
    }

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(new[] { 0.5f, 0.05f }, new[] { 3, 2 })] // 0.2 s is left over and 0.25 s makes two more
    [InlineData(new[] { 0.05f, 0.05f, 0.05f, 0.05f }, new[] { 0, 1, 0, 1 })]
    [InlineData(new[] { 1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f }, new[] { 0, 0, 0, 0, 0, 1 })]
    [InlineData(new[] { 2f, 0f, 0f, 0f }, new[] { 3, 3, 3, 3 })] // a long frame is worked off three ticks a frame
    public void Ten_ticks_a_second_at_most_three_a_frame(float[] frames, int[] ticks)
    {
        // In the last row 2 s make 20 ticks due; the frames of length 0 run three each from what
        // is left, 12 in all.
        Assert.Equal(ticks, rig.TicksPerFrame(brain, frames));
    }

    [Fact]
    public void Each_tick_looks_plans_when_needed_and_runs_the_state_with_the_tick_length()
    {
        rig.Events.Clear();
        rig.Frame(brain, 0.25f);
        Assert.Equal(["sense", "tick:walk", "sense", "tick:walk"], rig.Events);
        // The state gets the tick length, not the 0.25 s of the frame.
        Assert.Equal(0.1f, ((RecordedState)brain.currentState!).LastDelta);
    }

    [Fact]
    public void The_ticks_follow_unscaled_time()
    {
        Corvanth.Engine.Time.TimeScale = 0f;
        Assert.Equal([2], rig.TicksPerFrame(brain, 0.2f));
    }

    [Theory]
    [InlineData("seconds", 1f, 0.4f, new[] { 0, 0, 0, 3 })] // the third frame ends the pause
    [InlineData("seconds", 0.25f, 0.1f, new[] { 0, 0, 0, 1, 1 })] // paused time is not made up afterwards
    [InlineData("one frame", 0f, 0.1f, new[] { 0, 1, 1 })]
    [InlineData("until unpaused", 0f, 5f, new[] { 0, 0, 0, 0 })]
    public void A_pause_holds_every_tick_until_it_has_run_its_length(string kind, float seconds, float frame, int[] ticks)
    {
        // Only the "seconds" case uses the length; the other rows pass 0.
        switch (kind)
        {
            case "seconds": brain.Pause(seconds); break;
            case "one frame": brain.PauseOneFrame(); break;
            default: brain.Pause(); break;
        }
        rig.Events.Clear();
        Assert.Equal(ticks, rig.TicksPerFrame(brain, [.. Enumerable.Repeat(frame, ticks.Length)]));
        // A tick looks once, so equal counts show that no look happened during the pause.
        Assert.Equal(ticks.Sum(), rig.Count("sense")); // senses are held too
    }

    [Fact]
    public void UnPause_lets_the_next_frame_tick()
    {
        brain.Pause();
        rig.Frame(brain, 0.1f);
        brain.UnPause();
        // One tick, not two: the 0.1 s spent paused is not saved up.
        Assert.Equal([1], rig.TicksPerFrame(brain, 0.1f));
    }

    [Fact]
    public void A_pause_set_during_a_tick_lets_the_ticks_already_due_run()
    {
        // The first of three due ticks already pauses, yet the other two run. The pause then
        // covers 0.1 s and ends within the next frame.
        rig.ExecuteScript = (state, _) => state.Pause(0.15f);
        Assert.Equal([3, 0, 0, 1], rig.TicksPerFrame(brain, 0.35f, 0.1f, 0.1f, 0.1f));
    }

    [Fact]
    public void ForceTick_runs_one_tick_at_once_with_the_frame_length()
    {
        // Leaves half a tick gathered, which the last assertion needs to reach 0.1 s.
        rig.Frame(brain, 0.05f);
        rig.Events.Clear();
        brain.ForceTick();
        Assert.Equal(["sense", "tick:walk"], rig.Events);
        Assert.Equal(0.05f, ((RecordedState)brain.currentState!).LastDelta);
        Assert.Equal([1], rig.TicksPerFrame(brain, 0.05f)); // the accumulator is left as it was
    }
}
