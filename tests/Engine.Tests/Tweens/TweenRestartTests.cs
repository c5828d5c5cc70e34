/*
 * Checks what Restart does to tweens and sequences that have completed, been killed, been paused
 * or are just completing. The tests step a host at 60 frames a second and move objects between
 * runs, which shows whether a start value is read again or kept from the first run. Two further
 * tests cover how a running sequence treats a part that has ended, and that a looping sequence
 * settles to no allocation.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Animation;

public class TweenRestartTests
{
    private static Transform Node(string name) => new GameObject(name).Transform;

    [Fact]
    public void A_completed_tween_restarts_from_where_its_object_is_now_and_completes_again()
    {
        var host = new HeadlessHost(1f / 60f);
        Transform node = Node("Mover");
        int completed = 0;
        Tween t = node.TweenLocalPosition(new Vector3(10f, 0f, 0f), 0.5f).SetEase(Ease.Linear).SetDelay(0.25f).OnComplete(() => completed++);
        // 15 frames of delay and 30 of movement: the tween completes on the 45th.
        host.Step(45);
        Assert.Equal((1, false), (completed, t.IsActive));

        // Puts the object somewhere the first run never started from, so a start value kept from
        // that run would show in the positions below.
        node.LocalPosition = new Vector3(-10f, 0f, 0f);
        t.Restart();
        Assert.True(t.IsActive);
        host.Step(15);                 // the delay waits again
        Assert.Equal(-10f, node.LocalPosition.X, 3);
        host.Step(15);
        // Half-way from -10 to 10. Had the old start of 0 been kept, X would be 5 here.
        Assert.Equal(0f, node.LocalPosition.X, 3);
        Assert.Equal(0.5f, t.Progress, 3);
        host.Step(15);
        Assert.Equal((2, 10f), (completed, node.LocalPosition.X));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_killed_or_paused_tween_plays_again_after_a_restart()
    {
        var host = new HeadlessHost(1f / 60f);
        Transform killed = Node("Killed"), paused = Node("Paused");
        Tween a = killed.TweenLocalPosition(new Vector3(6f, 0f, 0f), 1f).SetEase(Ease.Linear);
        Tween b = paused.TweenLocalPosition(new Vector3(6f, 0f, 0f), 1f).SetEase(Ease.Linear);
        host.Step(30);
        a.Kill();
        b.Pause();
        // Neither object may move during these frames: both stopped at 3, and the 4.5 expected
        // below depends on it.
        host.Step(30);
        a.Restart();
        b.Restart();
        host.Step(30);
        Assert.Equal(4.5f, killed.LocalPosition.X, 3);   // half-way from 3 to 6
        Assert.Equal(4.5f, paused.LocalPosition.X, 3);
        Assert.True(b.IsPlaying);
    }

    [Fact]
    public void A_sequence_restarted_from_its_own_completion_plays_its_parts_and_callbacks_again()
    {
        var host = new HeadlessHost(1f / 60f);
        Transform node = Node("Looper");
        var calls = new List<string>();
        int rounds = 0;
        Sequence s = Tweens.Sequence();
        s.Append(node.TweenLocalPosition(new Vector3(1f, 0f, 0f), 0.5f).SetEase(Ease.Linear))
         .InsertCallback(0f, () => calls.Add("start"))
         .AppendCallback(() => calls.Add("end"));
        s.OnComplete(() =>
        {
            // The third completion returns without a restart, which ends the loop. The counter
            // goes up before Restart, so a new round cannot be mistaken for the old one.
            if (++rounds == 3) return;
            // The move starts from wherever the node is, so without this the later rounds would
            // run from 1 to 1.
            node.LocalPosition = Vector3.Zero;
            s.Restart();
        });
        host.Step(30);
        Assert.Equal(1, rounds);
        Assert.True(s.IsActive);
        host.Step(15);
        Assert.Equal(0.5f, node.LocalPosition.X, 3);   // the restarted move read its start again
        // 105 frames in total, past the 90 that three rounds of 30 take, so a fourth round would
        // show in the calls.
        host.Step(60);
        Assert.Equal(3, rounds);
        Assert.False(s.IsActive);
        Assert.Equal(["start", "end", "start", "end", "start", "end"], calls);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_part_that_has_ended_leaves_its_object_to_others_while_the_sequence_goes_on()
    {
        var host = new HeadlessHost(1f / 60f);
        Transform first = Node("First"), second = Node("Second");
        Tweens.Sequence()
            .Append(first.TweenLocalPosition(new Vector3(1f, 0f, 0f), 0.25f).SetEase(Ease.Linear))
            .Append(second.TweenLocalPosition(new Vector3(1f, 0f, 0f), 0.5f).SetEase(Ease.Linear));
        host.Step(20);
        Assert.Equal(1f, first.LocalPosition.X, 4);
        first.LocalPosition = new Vector3(5f, 0f, 0f);
        // Frame 30: the first part ended at frame 15 and must not write its end value over the 5
        // again, while the second is 15 of its 30 frames in.
        host.Step(10);
        Assert.Equal(5f, first.LocalPosition.X, 4);
        Assert.Equal(0.5f, second.LocalPosition.X, 3);
    }

    [Fact]
    public void A_sequence_that_restarts_itself_allocates_nothing_per_frame()
    {
        var host = new HeadlessHost(1f / 60f);
        var nodes = new Transform[20];
        Sequence s = Tweens.Sequence();
        for (int frame = 0; frame < 4; frame++)
        {
            // Read before the interval is appended, this is the start of the new 0.2 s section;
            // the interval then moves the end on for the next pass. Both tweens of a node go in at
            // the same time.
            float at = s.Duration;
            s.AppendInterval(0.2f);
            for (int i = 0; i < nodes.Length; i++)
            {
                nodes[i] ??= Node("Bone" + i);
                s.Insert(at, nodes[i].TweenLocalPosition(new Vector3(frame, i, 0f), 0.2f).SetEase(Ease.InOutSine));
                s.Insert(at, nodes[i].TweenLocalRotation(new Vector3(0f, frame * 30f, i), 0.2f));
            }
        }
        int rounds = 0;
        s.OnComplete(() => { rounds++; s.Restart(); });
        // The four sections last 0.8 s, or 48 frames, so this runs about two and a half rounds and
        // keeps one-time allocations out of the measurement.
        host.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 360 frames hold about seven rounds; this makes sure the measured stretch really
        // contained restarts.
        Assert.True(rounds >= 6, $"{rounds} rounds");
        Assert.Equal(0, allocated);
    }
}
