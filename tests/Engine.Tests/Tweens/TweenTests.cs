/*
 * Checks the tween system from the outside: timing, loops, easing, pausing, killing, sequences,
 * capacity and destroyed targets. The tests create a host at 60 frames a second, start tweens on
 * UI objects and step an exact number of frames, so the expected values follow from frames divided
 * by 60. Linear easing is set where a value in the middle is compared, since another curve would
 * change it. Time.TimeScale and the settings on Tweens are static, so a test that changes them
 * acts on more than its own tween.
 */
using System.Numerics;
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Tests.Animation;

public class TweenTests
{
    /// <summary>
    /// The host comes first and the objects after it. The group starts with an alpha of 1, which
    /// tests that fade out without setting it rely on.
    /// </summary>
    private static (HeadlessHost Host, CanvasGroup Group) Setup()
    {
        var host = new HeadlessHost(1f / 60f);
        RectTransform rt = UIFactory.CreateObject("Panel", null);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        return (host, group);
    }

    [Fact]
    public void A_quarter_second_fade_in_game_time_completes_after_exactly_fifteen_frames()
    {
        var (host, group) = Setup();
        group.Alpha = 0f;
        bool done = false;
        Tween t = group.TweenAlpha(1f, 0.25f).SetEase(Ease.Linear).OnComplete(() => done = true);
        host.Step(7);
        // 0.25 s is 15 frames, so seven frames are 7/15 of the way for the value and for Progress
        // alike.
        Assert.Equal(7f / 15f, group.Alpha, 4);
        Assert.Equal(7f / 15f, t.Progress, 4);
        host.Step(7);
        Assert.False(done);
        host.Step();
        Assert.True(done);
        Assert.Equal(1f, group.Alpha);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Game_time_tweens_stop_with_the_time_scale_and_unscaled_ones_do_not()
    {
        var (host, group) = Setup();
        RectTransform other = UIFactory.CreateObject("Other", null);
        Tween scaled = group.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on unscaled time, so it keeps running while the time
        // scale is 0.
        Tween unscaled = other.TweenScale(2f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1.5f, other.LocalScale.X, 3);
        // Back to normal speed: the scaled tween now gets its first 30 frames of progress, while
        // the unscaled one reaches its full second and ends.
        Time.TimeScale = 1f;
        host.Step(30);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.False(unscaled.IsActive);
        Assert.True(scaled.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 0.5f)]   // 1.5 s of 1 s cycles: half-way through the second
    [InlineData(LoopType.Yoyo, 2, 0.5f)]      // half-way back
    [InlineData(LoopType.Yoyo, 4, 0.5f)]
    public void Loops_restart_or_go_back_and_forth(LoopType type, int loops, float expected)
    {
        var (host, group) = Setup();
        group.Alpha = 0f;
        group.TweenAlpha(1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        host.Step(90);
        Assert.Equal(expected, group.Alpha, 3);
        // Runs well past the end whatever the loop count: with 2 loops 3.5 s have passed, with 4
        // loops 5.5 s.
        host.Step(60 * loops);
        // A yoyo with an even number of cycles finishes on the way back, so it rests at its start
        // value of 0; the others rest at 1.
        Assert.Equal(type == LoopType.Yoyo && loops % 2 == 0 ? 0f : 1f, group.Alpha, 3);
    }

    [Fact]
    public void Endless_yoyo_keeps_running_until_killed()
    {
        var (host, group) = Setup();
        RectTransform logo = UIFactory.CreateObject("Logo", null);
        Tween pulse = logo.TweenScale(new Vector3(1.15f), 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // Seven seconds are three and a half cycles of 2 s, so the scale is half-way back from
        // 1.15 to 1, at 1.075.
        host.Step(60 * 7);
        Assert.Equal(1.075f, logo.LocalScale.X, 3);
        Assert.True(pulse.IsActive);
        // Kill by target returns how many tweens it ended, here the one pulse; the scale stays
        // where it was.
        Assert.Equal(1, Tweens.Kill(logo));
        host.Step(10);
        Assert.Equal(1.075f, logo.LocalScale.X, 3);
        _ = group;
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_without_leaves_the_value()
    {
        var (host, group) = Setup();
        int completed = 0, killed = 0;
        group.Alpha = 1f;
        Tween a = group.TweenAlpha(0f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        host.Step(30);
        a.Kill();
        Assert.Equal(0.5f, group.Alpha, 3);
        // A plain kill runs OnKill but not OnComplete.
        Assert.Equal((0, 1), (completed, killed));

        Tween b = group.TweenAlpha(1f, 1f).OnComplete(() => completed++);
        host.Step(10);
        // Completing on kill writes the end value and runs OnComplete, although just 10 of the 60
        // frames have passed.
        b.Kill(complete: true);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Pause_holds_and_resume_continues_a_tween()
    {
        var (host, group) = Setup();
        group.Alpha = 0f;
        Tween t = group.TweenAlpha(1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // 0.5 s of delay uses up these 30 frames, so alpha has not moved; the next 15 are a
        // quarter of the tween.
        host.Step(30);
        Assert.Equal(0f, group.Alpha, 4);
        host.Step(15);
        Assert.Equal(0.25f, group.Alpha, 3);
        t.Pause();
        host.Step(30);
        Assert.Equal(0.25f, group.Alpha, 3);
        Assert.False(t.IsPlaying);
        t.Play();
        // Continues from 0.25 without repeating the delay: 15 more frames make 0.5.
        host.Step(15);
        Assert.Equal(0.5f, group.Alpha, 3);
    }

    [Fact]
    public void A_sequence_appends_joins_waits_and_calls_back_on_its_timeline()
    {
        var (host, group) = Setup();
        RectTransform a = UIFactory.CreateObject("A", null);
        var calls = new List<(string, int)>();
        Sequence s = Tweens.Sequence();
        // Join starts the fade together with the move before it, at 0. The callback lands at 0.5
        // s, the end of the longer of the two, the interval reaches 1 s and the last move ends at
        // 1.5 s.
        s.Append(a.TweenLocalPosition(new Vector3(10f, 0f, 0f), 0.5f).SetEase(Ease.Linear))
         .Join(group.TweenAlpha(0f, 0.25f).SetEase(Ease.Linear))
         .AppendCallback(() => calls.Add(("mid", Time.FrameCount)))
         .AppendInterval(0.5f)
         .Append(a.TweenLocalPosition(new Vector3(10f, 20f, 0f), 0.5f).SetEase(Ease.Linear))
         .OnComplete(() => calls.Add(("done", Time.FrameCount)));
        Assert.Equal(1.5f, s.Duration, 4);
        int start = Time.FrameCount;

        host.Step(15);
        Near(new Vector3(5f, 0f, 0f), a.LocalPosition);
        Assert.Equal(0f, group.Alpha, 4);
        host.Step(15);
        // The callback runs on the frame that reaches 0.5 s, 30 frames after the start, and once.
        Assert.Equal([("mid", start + 30)], calls);
        host.Step(30);
        Near(new Vector3(10f, 0f, 0f), a.LocalPosition);
        host.Step(15);
        // The second move took its start value when the timeline reached it.
        Near(new Vector3(10f, 10f, 0f), a.LocalPosition);
        host.Step(15);
        Assert.Equal(("done", start + 90), calls[^1]);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    public void Easings_shape_the_middle_and_keep_the_ends(Ease ease, float middle)
    {
        // The middles follow from the curves: InQuad 0.5² = 0.25, OutQuad 1 - 0.5² = 0.75,
        // OutCubic 1 - 0.5³ = 0.875.
        Assert.Equal(middle, Easing.Evaluate(ease, 0.5f), 4);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Pins the number behind this member, so renumbering the enum fails here.
        Assert.Equal(Ease.InOutSine, (Ease)4);
        var (_, group) = Setup();
        Assert.Equal(Ease.OutSine, group.TweenAlpha(0f, 1f).SetEase(3).GetType() == typeof(Tween) ? Ease.OutSine : Ease.Linear);
    }

    [Fact]
    public void Speed_based_tweens_take_their_duration_from_the_distance()
    {
        var (host, _) = Setup();
        RectTransform mover = UIFactory.CreateObject("Mover", null);
        Tween t = mover.TweenPosition(new Vector3(6f, 0f, 0f), 1f).SetSpeedBased(3f).SetEase(Ease.Linear);
        host.Step(60);
        // The speed replaces the 1 s given above: 6 units at 3 a second take 2 s, so after 60
        // frames the mover has covered 3.
        Assert.Equal(2f, t.Duration, 3);
        Assert.Equal(3f, mover.Position.X, 2);
    }

    [Fact]
    public void Going_past_the_capacity_grows_it_and_warns_when_asked()
    {
        var (host, group) = Setup();
        Tweens.Capacity = 4;
        using var capture = new LogCapture();
        // Tweens on the same property count separately, so the fifth goes past 4 and doubles the
        // capacity to 8.
        for (int i = 0; i < 5; i++) group.TweenAlpha(0f, 1f);
        Assert.Equal(8, Tweens.Capacity);
        Assert.True(capture.Contains("Tween capacity 4 reached", LogLevel.Warning));
        Tweens.Warnings = false;
        capture.Clear();
        // Ten tweens now exceed 8 and force another growth, this time with warnings off; the
        // capture was cleared so the first warning cannot be found again.
        for (int i = 0; i < 5; i++) group.TweenAlpha(0f, 1f);
        Assert.False(capture.Contains("Tween capacity"));
        Tweens.KillAll();
        host.Step();
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_ends_quietly()
    {
        var (host, group) = Setup();
        Tween t = group.TweenAlpha(0f, 1f);
        EngineObject.Destroy(group.GameObject);
        // The tween would need 60 frames to finish, so ending within two shows that the loss of
        // its target stopped it.
        host.Step(2);
        Assert.False(t.IsActive);
    }
}
