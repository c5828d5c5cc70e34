/*
 * Checks how Animfancy plays, samples, stores and stops the keyframe clips held in AnimationData.
 * Nearly all tests build an AnimRig, hand it clips made with Anim, Frame and Pose, start one
 * through the player and step the host, where 60 steps make one second. They then compare bone
 * poses with hand-worked values and compare rig.Calls, a log of event and completion callbacks
 * stamped with the step they came on. A clip's first frame is its start pose, so only the later
 * frames take time. Events numbered 0 stay silent in a clip that plays.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;
using static Corvanth.Game.Tests.Arms.AnimRig;

namespace Corvanth.Game.Tests.Arms;

/// <summary>
/// The expected step numbers rest on 60 steps a second, so a frame of 0.5 s takes 30 steps and one
/// of 0.25 s takes 15. Changing a duration or a multiplier means reworking the Step counts and the
/// "@" stamps with it.
/// </summary>
public class AnimfancyTests
{
    /// <summary>
    /// The first row gives (0.2 + 0.3) * 2 = 1 and the last (0.25 + 0.25 + 0.5) * 0.5 = 0.5. A
    /// non-zero first duration, as in the second row, adds nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0.2f, 0.3f }, 2f, 1f)]
    [InlineData(new[] { 0.5f }, 1f, 0f)]                 // the first frame only sets the start pose
    [InlineData(new float[0], 1f, 0f)]
    [InlineData(new[] { 0f, 0.25f, 0.25f, 0.5f }, 0.5f, 0.5f)]
    public void Length_counts_every_frame_after_the_first_times_the_multiplier(float[] durations, float multiplier, float expected)
    {
        AnimationData animation = Anim("a", AnimWrapMode.Once, multiplier, durations.Select(d => Frame(d, 0)).ToArray());
        // -1 marks a length that has not been worked out yet, so this has to be checked before
        // anything reads the length.
        Assert.Equal(-1f, animation._length);
        Assert.Equal(expected, animation.Length, 5);
        Assert.Equal(expected, animation.length, 5);

        // The cached length stays what it was; Length follows the frames.
        animation.animationData.frames.Add(Frame(1f, 0));
        Assert.Equal(expected, animation.length, 5);
        // The added frame lasts 1 s and so adds exactly one multiplier. In the row without frames
        // it becomes the first frame itself, and the length stays 0.
        Assert.Equal(expected + (durations.Length > 0 ? multiplier : 0f), animation.Length, 5);
    }

    /// <summary>
    /// The clip takes 0.5 + 0.25 = 0.75 s times the multiplier. With multiplier 2 every stretch
    /// needs twice the steps, which is why each step count below carries m.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Frames_play_in_order_and_each_event_fires_once_its_pose_is_reached(float multiplier)
    {
        var rig = new AnimRig(1);
        Transform bone = rig.Bones[0];
        // The bone starts away from every pose in the clip, so the check right after Play can only
        // pass if Play itself writes the first frame.
        bone.LocalPosition = new Vector3(5f, 5f, 5f);
        rig.Add(Anim("walk", AnimWrapMode.Once, multiplier,
            Frame(0f, 7, Pose(0f, yaw: -20f)),
            Frame(0.5f, 0, Pose(1f, yaw: 20f)),
            Frame(0.25f, 9, Pose(1f, 2f, yaw: 20f))));
        int start = rig.Now;
        int m = (int)multiplier;

        rig.Player.Play("walk", rig.Finished("walk"), rig.Events("walk"));
        Near(Vector3.Zero, bone.LocalPosition);   // no blend: the first frame at once
        Assert.True(rig.Player.IsPlaying);

        rig.Host.Step(15 * m);
        Near(new Vector3(0.5f, 0f, 0f), bone.LocalPosition);
        Yaw(0f, bone);                            // from -20 to 20 through 0
        // A quarter second of 0.75 s has been played, and the multiplier cancels out: 0.25 / 0.75
        // = 0.333.
        Assert.Equal(0.333f, rig.Player.NormalizedProgress, 2);
        rig.Host.Step(15 * m);
        Near(new Vector3(1f, 0f, 0f), bone.LocalPosition);
        rig.Host.Step(15 * m);
        Near(new Vector3(1f, 2f, 0f), bone.LocalPosition);

        // The first frame's event comes on the first step, not inside Play. The middle frame
        // carries event 0 and leaves no entry. On the last step the event comes before the
        // completion, and the list is compared in order.
        Assert.Equal([$"walk event 7 @{start + 1}", $"walk event 9 @{start + 45 * m}", $"walk finished @{start + 45 * m}"], rig.Calls);
        Assert.False(rig.Player.IsPlaying);
        Assert.Equal(1f, rig.Player.NormalizedProgress);
        // Both names still hold the clip after it has ended, so a name here does not mean that
        // something is playing; IsPlaying tells that.
        Assert.Equal(("walk", "walk"), (rig.Player.LastAnimationName, rig.Player.currentlyPlaying));
    }

    /// <summary>
    /// The blend takes 0.25 * 2 = 0.5 s, or 30 steps, so after 15 steps the bone is halfway from X
    /// 2 to X 0.
    /// </summary>
    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 0f)]    // a later frame that takes no time puts the bones on the first frame at once
    public void A_crossfade_eases_from_the_current_pose_over_the_blend_time_times_the_multiplier(bool zeroFrame, float startX)
    {
        var rig = new AnimRig(1);
        Transform bone = rig.Bones[0];
        bone.LocalPosition = new Vector3(2f, 0f, 0f);
        var frames = new List<FrameData> { Frame(0f, 0, Pose(0f)), Frame(1f, 0, Pose(0f, 4f)) };
        if (zeroFrame) frames.Add(Frame(0f, 0, Pose(0f, 4f)));
        rig.Add(Anim("aim", AnimWrapMode.Once, 2f, [.. frames]));

        rig.Player.CrossFade("aim", 0.25f);
        Assert.Equal(startX, bone.LocalPosition.X, 4);
        rig.Host.Step(15);
        Assert.Equal(startX / 2f, bone.LocalPosition.X, 3);
        rig.Host.Step(15);
        Near(Vector3.Zero, bone.LocalPosition);
        // The second frame takes 1 * 2 = 2 s, or 120 steps, so 60 steps bring Y to half of 4. Both
        // rows expect the same value here, so the blend time is waited out even when the bones
        // already stand on the first frame.
        rig.Host.Step(60);
        Near(new Vector3(0f, 2f, 0f), bone.LocalPosition);
        Assert.True(rig.Player.IsPlaying);
    }

    /// <summary>
    /// The name is compared with the clip that is still running. Both Play and CrossFade then
    /// return without restarting it, so a caller that relies on its own completion callback gets
    /// none in this case.
    /// </summary>
    [Fact]
    public void Playing_the_animation_that_plays_keeps_it_going_and_drops_the_new_callbacks()
    {
        var rig = new AnimRig(1);
        rig.Add(Anim("use", AnimWrapMode.Once, 1f, Frame(0f, 0, Pose(0f)), Frame(0.5f, 3, Pose(1f))));
        rig.Player.Play("use", rig.Finished("first"), rig.Events("first"));
        rig.Host.Step(15);
        rig.Player.Play("use", rig.Finished("second"), rig.Events("second"));
        rig.Player.CrossFade("use", 0.25f, rig.Finished("third"));
        // Halfway through the 30 steps the pose is still 0.5; a restart would have put it back to
        // 0.
        Assert.Equal(0.5f, rig.Bones[0].LocalPosition.X, 3);
        rig.Host.Step(15);
        Assert.Equal(["first event 3 @" + rig.Now, "first finished @" + rig.Now], rig.Calls);

        // Once it has finished, the same name plays it again from the start.
        rig.Player.Play("use", rig.Finished("again"), rig.Events("again"));
        Assert.Equal(0f, rig.Bones[0].LocalPosition.X, 4);
        rig.Host.Step(30);
        Assert.Equal(1f, rig.Bones[0].LocalPosition.X, 4);
        // The first two entries belong to the first run, so the slice looks only at what the
        // replay added.
        Assert.Equal(["again event 3 @" + rig.Now, "again finished @" + rig.Now], rig.Calls[2..]);
    }

    /// <summary>
    /// A caller waiting for a completion is not left hanging by an unknown name, because both
    /// callbacks run inside Play without a step in between.
    /// </summary>
    [Fact]
    public void A_name_without_an_animation_finishes_at_once_with_event_0_and_leaves_the_running_one()
    {
        var rig = new AnimRig(1);
        rig.Add(Anim("idle", AnimWrapMode.Once, 1f, Frame(0f, 0, Pose(0f)), Frame(1f, 0, Pose(1f))));
        rig.Player.Play("idle", rig.Finished("idle"));
        rig.Host.Step(30);
        rig.Player.Play("missing", rig.Finished("missing"), rig.Events("missing"));
        // A null name without callbacks has to pass quietly. It adds nothing to the log and does
        // not disturb the running clip.
        rig.Player.CrossFade(null, 0.25f);
        // The order is the reverse of normal play: here the completion comes first and the event
        // follows.
        Assert.Equal([$"missing finished @{rig.Now}", $"missing event 0 @{rig.Now}"], rig.Calls);
        Assert.Equal("idle", rig.Player.currentlyPlaying);
        // These 30 steps complete the 60 that idle needs, which shows that the two calls above
        // neither paused nor restarted it.
        rig.Host.Step(30);
        Assert.Equal(1f, rig.Bones[0].LocalPosition.X, 4);
        Assert.Equal($"idle finished @{rig.Now}", rig.Calls[^1]);
    }

    /// <summary>
    /// Reload is cut off at step 40, after its event at 30 and before the one due at 60. Shoot then
    /// needs 30 steps, so its event and completion fall on 40 + 30 = 70.
    /// </summary>
    [Fact]
    public void Another_animation_stops_the_running_one_without_its_completion_or_later_events()
    {
        var rig = new AnimRig(1);
        rig.Add(Anim("reload", AnimWrapMode.Once, 1f, Frame(0f, 0, Pose(0f)), Frame(0.5f, 1, Pose(1f)), Frame(0.5f, 2, Pose(2f))));
        rig.Add(Anim("shoot", AnimWrapMode.Once, 1f, Frame(0f, 0, Pose(0f, 5f)), Frame(0.5f, 8, Pose(0f, 6f))));
        int start = rig.Now;
        rig.Player.Play("reload", rig.Finished("reload"), rig.Events("reload"));
        rig.Host.Step(40);
        rig.Player.Play("shoot", rig.Finished("shoot"), rig.Events("shoot"));
        // Stepping goes on to 130, well past the point where reload would have ended, so a
        // callback left over from it would show up in the log.
        rig.Host.Step(90);
        Near(new Vector3(0f, 6f, 0f), rig.Bones[0].LocalPosition);
        Assert.Equal([$"reload event 1 @{start + 30}", $"shoot event 8 @{start + 70}", $"shoot finished @{start + 70}"], rig.Calls);
    }

    /// <summary>
    /// The clip's own mode wins, and the player's default counts only where the clip says Default
    /// or holds an unknown value. Once therefore stays a single run even under a looping default.
    /// </summary>
    [Theory]
    [InlineData(AnimWrapMode.Default, AnimWrapMode.Default, false)]
    [InlineData(AnimWrapMode.Default, AnimWrapMode.Once, false)]
    [InlineData(AnimWrapMode.Default, AnimWrapMode.Loop, true)]
    [InlineData(AnimWrapMode.Once, AnimWrapMode.Loop, false)]
    [InlineData(AnimWrapMode.Loop, AnimWrapMode.Default, true)]
    [InlineData((AnimWrapMode)7, AnimWrapMode.Loop, true)]      // an unknown mode plays as the default
    public void The_wrap_mode_decides_whether_an_animation_starts_again(AnimWrapMode wrap, AnimWrapMode defaultMode, bool loops)
    {
        var rig = new AnimRig(1);
        rig.Player.defaultWrapMode = defaultMode;
        rig.Add(Anim("swim", wrap, 1f, Frame(0f, 1, Pose(0f)), Frame(0.5f, 2, Pose(1f))));
        int start = rig.Now;
        // The first event waits for the blend to reach the first frame, hence start + 15 in the
        // log rather than the first step.
        rig.Player.CrossFade("swim", 0.25f, rig.Finished("swim"), rig.Events("swim"));

        // The blend takes 15 steps and the move 30, so step 44 is the 29th of the move and step 45
        // ends the round.
        rig.Host.Step(44);   // the blend, then most of the move
        Assert.Equal(29f / 30f, rig.Bones[0].LocalPosition.X, 3);
        rig.Host.Step();
        // A new round starts on the first frame at once, without the blend.
        Assert.Equal(loops ? 0f : 1f, rig.Bones[0].LocalPosition.X, 4);
        rig.Host.Step(15);
        Assert.Equal(loops ? 0.5f : 1f, rig.Bones[0].LocalPosition.X, 3);
        // The looping rows have now gone through several more rounds, which is what gives the
        // check of the log below its worth.
        rig.Host.Step(120);
        Assert.Equal(loops, rig.Player.IsPlaying);

        // Events and the completion only come from the first round.
        Assert.Equal([$"swim event 1 @{start + 15}", $"swim event 2 @{start + 45}", $"swim finished @{start + 45}"], rig.Calls);
    }

    /// <summary>
    /// The start pose takes no time, so a loop over it would have no length. The player shows the
    /// pose, fires event and completion on the first step, logs a warning and stops instead of
    /// looping.
    /// </summary>
    [Fact]
    public void A_one_frame_animation_does_not_loop()
    {
        var rig = new AnimRig(1);
        using var capture = new LogCapture();
        rig.Add(Anim("pose", AnimWrapMode.Loop, 1f, Frame(0f, 4, Pose(3f))));
        rig.Player.Play("pose", rig.Finished("pose"), rig.Events("pose"));
        rig.Host.Step(10);
        Assert.True(capture.Contains("Your animation is one frame, but you are trying to run it in a loop. Stopping animation.", LogLevel.Warning));
        Assert.False(rig.Player.IsPlaying);
        Assert.Equal(3f, rig.Bones[0].LocalPosition.X);
        // Ten steps were made, so Now - 9 is the first of them.
        Assert.Equal([$"pose event 4 @{rig.Now - 9}", $"pose finished @{rig.Now - 9}"], rig.Calls);
    }

    /// <summary>
    /// Play with the name of a running clip is ignored, so the player has to count the clip as
    /// ended before it calls the completion. Otherwise the call made from inside Again would be
    /// dropped and the rounds would stop at one.
    /// </summary>
    [Fact]
    public void An_animation_played_again_from_its_own_completion_starts_over_each_time()
    {
        var rig = new AnimRig(1);
        rig.Add(Anim("punch", AnimWrapMode.Once, 1f, Frame(0f, 0, Pose(0f)), Frame(0.25f, 5, Pose(1f))));
        int rounds = 0;
        void Again()
        {
            // The counter goes up before the comparison, so the first two completions start the
            // clip again and the third lets it end: three rounds in all.
            if (++rounds < 3) rig.Player.Play("punch", Again, rig.Events("punch"));
        }
        rig.Player.Play("punch", Again, rig.Events("punch"));
        rig.Host.Step(15);
        Assert.Equal(0f, rig.Bones[0].LocalPosition.X, 4);   // the second round is on its first frame
        rig.Host.Step(8);
        // Eight of 15 steps give about 0.53, which equals 0.5 only because the comparison rounds
        // to one decimal.
        Assert.Equal(0.5f, rig.Bones[0].LocalPosition.X, 1);
        rig.Host.Step(30);
        Assert.Equal(3, rounds);
        Assert.Equal(3, rig.Calls.Count(c => c.StartsWith("punch event 5", StringComparison.Ordinal)));
        Assert.False(rig.Player.IsPlaying);
    }

    /// <summary>
    /// The index is time * (frames - 1), rounded and then held between the first and last frame.
    /// With four frames 0.5 gives 1.5 and so frame 2, while 7 ends on frame 3.
    /// </summary>
    [Theory]
    [InlineData(4, 0.5f, 2)]       // 1.5 rounds to the even 2
    [InlineData(5, 0.125f, 0)]     // 0.5 to 0
    [InlineData(5, 0.375f, 2)]     // 1.5 to 2
    [InlineData(5, 0.625f, 2)]     // 2.5 to 2
    [InlineData(4, 1f, 3)]
    [InlineData(4, -1f, 0)]
    [InlineData(4, 7f, 3)]
    public void Sampling_shows_the_nearest_frame_with_halves_to_even_and_keeps_the_current_animation(int frames, float time, int expected)
    {
        var rig = new AnimRig(1);
        AnimationData idle = rig.Add(Anim("idle", AnimWrapMode.Once, 1f, Frame(0f, 0, Pose(-1f))));
        // Frame i puts the bone at X = 10 * i, so the position tells which frame was shown. The
        // clip is never added to the player, since sampling takes the record itself.
        AnimationData sampled = Anim("sampled", AnimWrapMode.Once, 1f, Enumerable.Range(0, frames).Select(i => Frame(0.1f, 0, Pose(i * 10f))).ToArray());
        rig.Player.currentAnimation = idle;

        sampled.SampleAnimation(rig.Root, time);
        Assert.Equal(expected * 10f, rig.Bones[0].LocalPosition.X);
        Assert.Same(idle, rig.Player.currentAnimation);

        // The second route samples the player's current animation, so the clip has to be set there
        // first. Zeroing the bone keeps the result of the first route from passing for this one.
        rig.Player.currentAnimation = sampled;
        rig.Bones[0].LocalPosition = Vector3.Zero;
        rig.Player.SampleAnimation(time);
        Assert.Equal(expected * 10f, rig.Bones[0].LocalPosition.X);
        Assert.Same(sampled, rig.Player.currentAnimation);
    }

    /// <summary>
    /// The four calls cover an object without an animator, no object, a time that is not a number
    /// and a clip without frames. The poses 1 and 2 differ from the bone's 0, so any frame shown by
    /// mistake would be seen.
    /// </summary>
    [Fact]
    public void Sampling_on_an_object_without_an_animator_or_at_no_time_changes_nothing()
    {
        var rig = new AnimRig(1);
        using var capture = new LogCapture();
        AnimationData sampled = Anim("sampled", AnimWrapMode.Once, 1f, Frame(0f, 0, Pose(1f)), Frame(0f, 0, Pose(2f)));
        sampled.SampleAnimation(new GameObject("Crate"), 0.5f);
        sampled.SampleAnimation(null, 0.5f);
        sampled.SampleAnimation(rig.Root, float.NaN);
        Anim("empty", AnimWrapMode.Once, 1f).SampleAnimation(rig.Root, 0.5f);
        Assert.Equal(Vector3.Zero, rig.Bones[0].LocalPosition);
        Assert.True(capture.Contains("'Crate' has no keyframe animator", LogLevel.Warning));
    }

    /// <summary>
    /// The bones go straight from where they are to the last frame, so the 9s of the first frame
    /// must not appear. The time comes from the argument: 0.5 s, or 30 steps.
    /// </summary>
    [Fact]
    public void The_last_frame_is_reached_over_the_given_time_and_becomes_the_current_animation()
    {
        var rig = new AnimRig(2);
        AnimationData sprint = rig.Add(Anim("startSprint", AnimWrapMode.Once, 1f,
            Frame(0f, 0, Pose(9f), Pose(9f)),
            Frame(0.5f, 0, Pose(4f, yaw: 90f), Ignored())));
        // The last frame ignores this bone, so it has to keep the 7 to the end.
        rig.Bones[1].LocalPosition = new Vector3(0f, 7f, 0f);

        // An unknown name must leave the current animation unset instead of replacing it.
        rig.Player.PlayLastFrame("nothing", 0.25f);
        Assert.Null(rig.Player.currentAnimation);
        rig.Player.PlayLastFrame("startSprint", 0.5f);
        Assert.Same(sprint, rig.Player.currentAnimation);
        Assert.Equal(("startSprint", "startSprint"), (rig.Player.lastAnimationName, rig.Player.currentlyPlaying));

        rig.Host.Step(15);
        Assert.Equal(3f, rig.Bones[0].LocalPosition.X, 3);     // the default easing: three quarters at half time
        rig.Host.Step(15);
        Near(new Vector3(4f, 0f, 0f), rig.Bones[0].LocalPosition);
        Yaw(90f, rig.Bones[0]);
        Near(new Vector3(0f, 7f, 0f), rig.Bones[1].LocalPosition);
        Assert.False(rig.Player.IsPlaying);
    }

    /// <summary>
    /// Both frames of idle hold the same pose, so at step 30 any X other than 0 can only come from
    /// the move to equip still pulling the bone towards 10.
    /// </summary>
    [Fact]
    public void A_new_animation_takes_over_from_a_move_to_a_last_frame()
    {
        var rig = new AnimRig(1);
        rig.Add(Anim("equip", AnimWrapMode.Once, 1f, Frame(0f, 0, Pose(0f)), Frame(0.5f, 0, Pose(10f))));
        rig.Add(Anim("idle", AnimWrapMode.Once, 1f, Frame(0f, 0, Pose(0f, 1f)), Frame(1f, 0, Pose(0f, 1f))));
        rig.Player.PlayLastFrame("equip", 1f);
        rig.Host.Step(10);
        rig.Player.Play("idle");
        rig.Host.Step(30);
        Near(new Vector3(0f, 1f, 0f), rig.Bones[0].LocalPosition);
    }

    /// <summary>
    /// The clip runs for 60 steps and 15 of them give 0.25. The 30 steps made while paused count
    /// for nothing, so 15 more after Resume reach 30 of 60, or 0.5.
    /// </summary>
    [Fact]
    public void Pause_holds_the_pose_resume_goes_on_and_stop_ends_without_the_completion()
    {
        var rig = new AnimRig(1);
        rig.Add(Anim("eat", AnimWrapMode.Once, 1f, Frame(0f, 0, Pose(0f)), Frame(1f, 6, Pose(1f))));
        rig.Player.Play("eat", rig.Finished("eat"), rig.Events("eat"));
        rig.Host.Step(15);
        rig.Player.Pause();
        Assert.False(rig.Player.IsPlaying);
        Assert.Equal(0.25f, rig.Player.NormalizedProgress, 3);
        rig.Host.Step(30);
        Assert.Equal(0.25f, rig.Bones[0].LocalPosition.X, 3);
        rig.Player.Resume();
        Assert.True(rig.Player.IsPlaying);
        rig.Host.Step(15);
        Assert.Equal(0.5f, rig.Bones[0].LocalPosition.X, 3);
        rig.Player.Stop();
        rig.Host.Step(60);
        Assert.Equal(0.5f, rig.Bones[0].LocalPosition.X, 3);
        // A stopped clip reports full progress although the pose stayed at half way, so progress
        // alone cannot tell a finished clip from a stopped one.
        Assert.Equal(1f, rig.Player.NormalizedProgress);
        Assert.Empty(rig.Calls);
    }

    /// <summary>
    /// Each bone is ignored in one of the two frames. The second bone has no start pose and
    /// therefore moves from wherever it stands, (0, 0, 3), to its pose in the last frame.
    /// </summary>
    [Fact]
    public void Ignored_bones_are_left_where_they_are()
    {
        var rig = new AnimRig(2);
        rig.Add(Anim("wave", AnimWrapMode.Once, 1f,
            Frame(0f, 0, Pose(0f), Ignored()),
            Frame(0.5f, 0, Ignored(), Pose(0f, 2f))));
        rig.Bones[1].LocalPosition = new Vector3(0f, 0f, 3f);
        rig.Player.Play("wave");
        Near(new Vector3(0f, 0f, 3f), rig.Bones[1].LocalPosition);
        rig.Host.Step(5);
        rig.Bones[0].LocalPosition = new Vector3(8f, 0f, 0f);   // someone else moves the first bone
        rig.Host.Step(25);
        Near(new Vector3(8f, 0f, 0f), rig.Bones[0].LocalPosition);
        Near(new Vector3(0f, 2f, 0f), rig.Bones[1].LocalPosition);

        // Showing a single frame follows the same rule: the first bone gets its pose back and the
        // second, ignored in frame 0, keeps Y 2.
        rig.Player.PlayFrame(0);
        Near(Vector3.Zero, rig.Bones[0].LocalPosition);
        Near(new Vector3(0f, 2f, 0f), rig.Bones[1].LocalPosition);
        rig.Player.PlayFirstFrame();
        Near(Vector3.Zero, rig.Bones[0].LocalPosition);
    }

    /// <summary>
    /// Each frame after the first is damaged in its own way: a duration that is not a number with
    /// too few poses, no pose list, no frame at all, and null poses with one pose too many. None of
    /// them may throw or keep the clip from completing.
    /// </summary>
    [Fact]
    public void Frames_that_do_not_fit_the_bones_play_what_they_can_and_say_what_is_wrong()
    {
        var rig = new AnimRig(3);
        // The player loses its second bone while the rig still holds the transform, so the pose
        // meant for it must be skipped and the transform must stay at 0.
        rig.Player.bones[1] = null;
        using var capture = new LogCapture();
        rig.Add(Anim("broken", AnimWrapMode.Once, 1f,
            Frame(0f, 0, Pose(1f), Pose(1f), Pose(1f)),
            Frame(float.NaN, 0, Pose(2f)),
            new FrameData { duration = 0.5f, bones = null! },
            null!,
            Frame(0.5f, 0, null, null, Pose(5f), Pose(6f))));
        rig.Player.Play("broken", rig.Finished("broken"));
        rig.Host.Step(70);
        Assert.Equal(2f, rig.Bones[0].LocalPosition.X, 4);
        Assert.Equal(5f, rig.Bones[2].LocalPosition.X, 4);
        Assert.Equal(0f, rig.Bones[1].LocalPosition.X);
        // The frame without poses still takes its 0.5 s, while the NaN frame and the null frame
        // take none. That makes 0.5 + 0.5 = 1 s, or 60 of the 70 steps.
        Assert.Equal([$"broken finished @{rig.Now - 10}"], rig.Calls);
        Assert.True(capture.Contains("lasts NaN s; playing it as 0", LogLevel.Warning));
        Assert.True(capture.Contains("has 1 bone poses for 3 bones", LogLevel.Warning));

        rig.Player.PlayFrame(9);
        Assert.True(capture.Contains("has no frame 9", LogLevel.Warning));
    }

    /// <summary>
    /// Lookup goes by the name inside the record, and the name given to AddClip has no say. With
    /// two clips of one name the first added is found, and removing by name takes away only that
    /// one, which uncovers the second.
    /// </summary>
    [Fact]
    public void Clips_are_found_by_their_own_name_and_removed_by_name_or_record()
    {
        var rig = new AnimRig(1);
        AnimationData first = Anim("fire", AnimWrapMode.Once, 1f);
        AnimationData second = Anim("fire", AnimWrapMode.Once, 1f);
        rig.Player.AddClip(first, "ignored");
        rig.Player.AddClip(second, "fire");
        rig.Player.AddClip(null, "nothing");
        Assert.Null(rig.Player.GetAnimation("ignored"));
        Assert.Same(first, rig.Player["fire"]);
        Assert.Same(first, rig.Player.GetClip("fire"));

        rig.Player.RemoveClip("fire");
        Assert.Same(second, rig.Player.GetAnimation("fire"));
        rig.Player.RemoveClip(second);
        Assert.False(rig.Player.AnimationExists("fire"));
        Assert.Empty(rig.Player.animations);
    }

    [Fact]
    public void An_authored_animator_starts_its_current_animation_when_it_wakes()
    {
        // The host comes first, before the template is loaded and instantiated.
        var host = new HeadlessHost(1f / 60f);
        const string json = """
            {
              "name": "Arms",
              "components": [{
                "type": "Tarnvel.Animfancy",
                "fields": {
                  "playOnAwake": true,
                  "defaultWrapMode": 2,
                  "bones": [{ "$ref": "Hand", "component": "Transform" }],
                  "currentAnimation": { "dataName": "idle", "animationData": { "frames": [
                    { "duration": 0, "bones": [{ "position": [0, 1, 0], "rotation": [0, 0, 0] }] },
                    { "duration": 0.5, "ease": 1, "bones": [{ "position": [0, 2, 0], "rotation": [0, 90, 0] }] }
                  ] } }
                }
              }],
              "children": [{ "name": "Hand" }]
            }
            """;
        GameObject arms = EngineObject.Instantiate(LoadTemplate("arms", json));
        Animfancy player = arms.GetComponent<Animfancy>()!;
        Transform hand = arms.Transform.Find("Hand")!;
        // The reference in the template has to lead to the hand of this instance, or the poses
        // would move some other transform.
        Assert.Same(hand, player.bones[0]);
        Near(new Vector3(0f, 1f, 0f), hand.LocalPosition);
        // A round takes 30 steps, so 45 end halfway through the second one, between Y 1 and Y 2. A
        // clip that had stopped would stand at 2.
        host.Step(45);
        Assert.Equal(1.5f, hand.LocalPosition.Y, 3);   // it loops through the default wrap mode
        Assert.True(player.IsPlaying);
    }

    /// <summary>Reads a template the way the game loads its content, from a throw-away content folder.</summary>
    private static GameObject LoadTemplate(string name, string json)
    {
        // The content root is shared by the whole process, so it is kept here and put back even
        // when loading fails.
        string previous = EnginePaths.ContentRoot;
        string root = Path.Combine(Path.GetTempPath(), "corvanth-arms-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            File.WriteAllText(Path.Combine(root, EnginePaths.ContentMarker), "");
            File.WriteAllText(Path.Combine(root, name + ".template.json"), json);
            // The files are in place before the root changes, and Refresh follows the change so
            // that the lookup sees the new folder.
            EnginePaths.ContentRoot = root;
            Resources.Refresh();
            return Resources.Load<GameObject>(name) ?? throw new InvalidOperationException("the template did not load");
        }
        finally
        {
            EnginePaths.ContentRoot = previous;
            // Refresh runs again after the root is restored, so that resources are looked up in
            // the usual folder once the temporary one is gone.
            Resources.Refresh();
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Destroying_the_animator_stops_its_animation()
    {
        var rig = new AnimRig(1);
        rig.Add(Anim("idle", AnimWrapMode.Loop, 1f, Frame(0f, 0, Pose(0f)), Frame(1f, 0, Pose(1f))));
        rig.Player.Play("idle", rig.Finished("idle"));
        rig.Host.Step(10);
        // The sequence is taken before the player is destroyed, since the check needs the object
        // itself afterwards. The clip loops, so it would never end by its own.
        Sequence running = rig.Player.cachedSequence!;
        EngineObject.Destroy(rig.Player);
        rig.Host.Step(2);
        Assert.False(running.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
