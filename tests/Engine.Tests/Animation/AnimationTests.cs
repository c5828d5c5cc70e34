/*
 * Checks the animation player, clip sampling and the vertex animation helpers by comparing poses,
 * weights and event counts with values worked out by hand. The player tests create a HeadlessHost
 * with a fixed frame length, play or crossfade clips, and then step the host, which moves clip
 * time, weights and bones forward. Two of the tests need no stepping: one samples poses directly,
 * the other passes plain numbers to the frame calculation. The last test bakes positions into a
 * texture, decodes one of them and looks up shader values through a material and a property block.
 */
using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.Engine.Tests.Animation;

public class AnimationTests
{
    /// <summary>
    /// Both clips move the same bone 10 units in 1 s, one along Y and the other along X, so each
    /// clip's share of a blended pose can be read from its own axis. At 0.5 s "reach" alone gives
    /// (5, 0, 0).
    /// </summary>
    private static (Engine.Animation Player, Transform Bone) Rig()
    {
        var root = new GameObject("body");
        var bone = new GameObject("arm");
        bone.Transform.SetParent(root.Transform, false);
        var player = root.AddComponent<Engine.Animation>();
        player.AddClip(AnimationClip.Linear("raise", "arm", Vector3.Zero, new Vector3(0, 10, 0), 1f), "raise");
        player.AddClip(AnimationClip.Linear("reach", "arm", Vector3.Zero, new Vector3(10, 0, 0), 1f), "reach");
        return (player, bone.Transform);
    }

    [Fact]
    public void Crossfade_weights_move_linearly_over_the_fade_and_the_old_clip_stops()
    {
        var host = new HeadlessHost(0.1f);
        var (player, _) = Rig();
        player.Play("raise");
        // Puts "raise" at 0.2 s. After the 0.5 s fade it has only reached 0.7 s of its 1 s, so it
        // stops because of the fade and not because it ran out.
        host.Step(2);
        // Each 0.1 s step is a fifth of the fade, so 0.2 of weight passes from one clip to the
        // other per step.
        player.CrossFade("reach", 0.5f);
        (float Raise, float Reach)[] expected = [(0.8f, 0.2f), (0.6f, 0.4f), (0.4f, 0.6f), (0.2f, 0.8f), (0f, 1f)];
        foreach (var (raise, reach) in expected)
        {
            host.Step();
            Assert.Equal(reach, player["reach"]!.Weight, 4);
            // The last row has a weight of 0 for "raise"; there the stopped clip is checked
            // through IsPlaying below.
            if (raise > 0f) Assert.Equal(raise, player["raise"]!.Weight, 4);
        }
        Assert.False(player.IsPlaying("raise"));
        Assert.True(player.IsPlaying("reach"));
        Assert.Equal(0.5f, player["reach"]!.Time, 4);

        // Fading to the clip that already plays keeps it where it is.
        player.CrossFade("reach", 0.25f);
        host.Step();
        Assert.Equal(1f, player["reach"]!.Weight);
        Assert.Equal(0.6f, player["reach"]!.Time, 4);
    }

    [Fact]
    public void Half_way_through_a_crossfade_the_pose_is_the_weighted_blend()
    {
        var host = new HeadlessHost(0.25f);
        var (player, bone) = Rig();
        // Holding the end pose keeps "raise" contributing its full 10 units during the fade,
        // although its time is past the clip's length.
        player["raise"]!.WrapMode = WrapMode.ClampForever;
        player["reach"]!.WrapMode = WrapMode.ClampForever;
        player.Play("raise");
        host.Step(4); // raise held at its end: (0, 10, 0)
        player.CrossFade("reach", 1f);
        host.Step(2); // reach at 0.5 s is (5, 0, 0), weights 0.5 each
        Assert.Equal(new Vector3(2.5f, 5f, 0f), bone.LocalPosition);
    }

    [Theory]
    [InlineData(WrapMode.Once, 0.5f, false, 10f)]         // stopped at the end, the last pose kept
    [InlineData(WrapMode.Loop, 0.5f, true, 5f)]           // 2.5 s into a 1 s loop
    [InlineData(WrapMode.PingPong, 0.5f, true, 5f)]       // 2.5 s: on its way back from the end
    [InlineData(WrapMode.ClampForever, 2.5f, true, 10f)]  // held at the end, still playing
    public void Wrap_modes_decide_what_happens_after_the_end(WrapMode mode, float normalizedPart, bool playing, float x)
    {
        var host = new HeadlessHost(0.1f);
        var (player, bone) = Rig();
        player["reach"]!.WrapMode = mode;
        player.Play("reach");
        // 25 steps of 0.1 s make 2.5 s, two and a half lengths of the clip.
        host.Step(25);
        Assert.Equal(playing, player.IsPlaying("reach"));
        Assert.Equal(x, bone.LocalPosition.X, 3);
        // The normalized part is compared for Loop and PingPong only, so the values in the Once
        // and ClampForever rows have no effect.
        if (playing && mode != WrapMode.ClampForever) Assert.Equal(normalizedPart, player["reach"]!.NormalizedTime % 1f, 3);
    }

    [Fact]
    public void Clip_events_fire_once_per_loop_and_play_does_not_rewind_a_playing_clip()
    {
        var host = new HeadlessHost(1f / 60f);
        var root = new GameObject("zombie");
        var player = root.AddComponent<Engine.Animation>();
        var clip = new AnimationClip("walk") { Length = 1f, WrapMode = WrapMode.Loop };
        clip.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Step" });
        clip.AddEvent(new AnimationEvent { Time = 0f, FunctionName = "Start" });
        player.AddClip(clip, "walk");
        var fired = new List<string>();
        player.EventFired += (_, e) => fired.Add(e.FunctionName);
        player.Play("walk");
        host.StepSeconds(3.25);
        Assert.Equal(3, fired.Count(n => n == "Step"));
        Assert.Equal(4, fired.Count(n => n == "Start")); // at 0, 1, 2 and 3 s
        float time = player["walk"]!.Time;
        player.Play("walk");
        Assert.Equal(time, player["walk"]!.Time);

        // A frame longer than the loop still fires each loop's event: 3.25 s to 5.75 s passes 3.5, 4.5 and 5.5.
        fired.Clear();
        // The limit has to exceed the 2.5 s frame set next, or the frame could be cut short and
        // pass fewer events.
        Time.MaximumDeltaTime = 3f;
        host.FrameDelta = 2.5f;
        host.Step();
        Assert.Equal(3, fired.Count(n => n == "Step"));
        // The loop starts passed are those at 4 s and 5 s.
        Assert.Equal(2, fired.Count(n => n == "Start"));
    }

    [Fact]
    public void Sampling_poses_the_bones_at_a_time_and_rotation_keys_interpolate()
    {
        new HeadlessHost();
        var root = new GameObject("door");
        var clip = new AnimationClip("open");
        // The empty path targets the object being sampled, here the root itself. No length is set,
        // so the 2 s expected below come from the last key.
        clip.AddCurve("").Rotations = [new Key<Quaternion>(0f, Quaternion.Identity), new Key<Quaternion>(2f, Quaternions.Euler(0, 90, 0))];
        clip.SampleAnimation(root, 1f);
        Assert.Equal(45f, root.Transform.EulerAngles.Y, 2);
        Assert.Equal(2f, clip.Length);

        var player = root.AddComponent<Engine.Animation>();
        player.AddClip(clip, "open");
        player.Play("open");
        // Time set by hand reaches the bones through Sample, without a host step.
        player["open"]!.Time = 2f;
        player.Sample();
        Assert.Equal(90f, root.Transform.EulerAngles.Y, 2);
        using var capture = new LogCapture();
        Assert.False(player.Play("missing"));
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 30f, 10, 0, 1, 0f)]
    [InlineData(0.05f, 1f, 0f, 30f, 10, 1, 2, 0.5f)]
    [InlineData(0.3f, 1f, 0f, 30f, 10, 9, 0, 0f)]      // frame 9 blends back into frame 0
    [InlineData(0.35f, 1f, 0f, 30f, 10, 0, 1, 0.5f)]   // wrapped
    [InlineData(0.1f, 2f, 0.05f, 30f, 10, 7, 8, 0.5f)] // speed and offset
    [InlineData(-0.05f, 1f, 0f, 30f, 10, 8, 9, 0.5f)]  // before zero wraps backwards
    public void Vertex_animation_frames_follow_time_speed_and_offset(float time, float speed, float offset, float rate, int frames, int frame, int next, float blend)
    {
        // The position in frames is (time * speed + offset) * rate, wrapped into the frame count.
        // For the speed and offset row that is (0.1 * 2 + 0.05) * 30 = 7.5: frame 7, next 8, blend
        // 0.5. For -0.05 s it is -1.5, which wraps to 8.5.
        var (f, n, b) = VertexAnimation.FrameAt(time, speed, offset, rate, frames);
        Assert.Equal((frame, next), (f, n));
        Assert.Equal(blend, b, 3);
    }

    [Fact]
    public void A_baked_vertex_animation_texture_gives_back_the_positions()
    {
        Vector3[][][] slices =
        [
            [[new(0, 0, 0), new(1, 2, 0)], [new(0, 1, 0), new(1, 3, 0)]],
            [[new(-1, 0, 0), new(1, 0, 0.5f)], [new(-1, 0, 1), new(0.5f, 0, 0.5f)]],
        ];
        Texture2D texture = VertexAnimation.Bake(slices, out Vector3 min, out Vector3 max);
        // The 2 x 2 x 2 positions need eight pixels, laid out 2 wide and 4 high.
        Assert.Equal((2, 4), (texture.Width, texture.Height));
        Assert.Equal(new Vector3(-1, 0, 0), min);
        Assert.Equal(new Vector3(1, 3, 1), max);
        // Decoding needs the same min and max that Bake returned. The indices select the last
        // position of the last slice, compared with a tolerance instead of exactly.
        Vector3 back = VertexAnimation.Decode(texture, 1, 1, 2, 1, min, max);
        Assert.True(Vector3.Distance(back, new Vector3(0.5f, 0, 0.5f)) < 0.01f, $"{back}");

        var material = new Material();
        VertexAnimation.Configure(material, texture, 2, 2, 30f, min, max, skinSlices: 4);
        Assert.Equal(Material.VertexAnimationShader, material.Shader);
        var block = new MaterialPropertyBlock();
        block.SetFloat(VertexAnimation.VatTexIndex, 1f);
        // A value set in the block is used ahead of the material; the frame rate, absent from the
        // block, falls back to the 30 given to Configure.
        Assert.Equal(1f, MaterialPropertyBlock.ResolveFloat(block, material, VertexAnimation.VatTexIndex));
        Assert.Equal(30f, MaterialPropertyBlock.ResolveFloat(block, material, VertexAnimation.VatFrameRate));
    }
}
