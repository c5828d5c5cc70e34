/*
 * Checks how world positions map to a grid of region cells and when the region event is raised for
 * the local avatar. The constructor builds a scene with an UpdateManager and a NetworkRegions
 * component and subscribes a recorder, which writes each event into raised as "new from old".
 * Tests then publish an avatar through the Player statics, move it, step the host's time and
 * compare the recorded strings. The grid state and the event are static, so they are reset before
 * and after each test.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Replication;

public sealed class NetworkRegionsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameObject setup;
    private readonly GameObject game;
    private readonly List<string> raised = [];

    public NetworkRegionsTests()
    {
        // Has to run before the subscription below, because the reset also clears the subscribers
        // of NetworkEvents.
        ReplicationWorld.ResetStatics();
        setup = new GameObject("Setup");
        setup.AddComponent<UpdateManager>();
        game = new GameObject("game");
        game.AddComponent<NetworkRegions>();
        // Reads both regions while the event is being raised, so the text shows the old region
        // before it is overwritten.
        NetworkEvents.onRegionUpdate += () => raised.Add(NetworkRegions.region + " from " + NetworkRegions.lastRegion);
        host.Step();
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(game);
        EngineObject.DestroyImmediate(setup);
        ReplicationWorld.ResetStatics();
    }

    /// <summary>
    /// The rows fit 32 by 32 cells of 64 units counted from -1024: x = 64 gives (64 + 1024) / 64 =
    /// 17, and -960.01 gives just under 1, so column 0. Values beyond the grid take the border
    /// cell, and NaN takes cell 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 16, 16)]
    [InlineData(-1024f, -1024f, 0, 0)]
    [InlineData(1000f, 1000f, 31, 31)]
    [InlineData(64f, 0f, 17, 16)]
    [InlineData(5000f, -5000f, 31, 0)]
    [InlineData(-960.01f, 0f, 0, 16)]
    [InlineData(-960f, 0f, 1, 16)]
    [InlineData(959.9f, 0f, 30, 16)]
    [InlineData(960f, 0f, 31, 16)]
    [InlineData(-1f, -0.5f, 15, 15)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity, 31, 0)]
    [InlineData(float.NaN, float.MaxValue, 0, 31)]
    public void A_position_falls_in_its_cell_or_the_nearest_border_cell(float x, float z, int column, int row)
    {
        Assert.Equal(new Point2(column, row), NetworkRegions.getRegion(new Vector3(x, 0, z)));
        // The same cell is expected far below the ground, so height plays no part.
        Assert.Equal(new Point2(column, row), NetworkRegions.getRegion(new Vector3(x, -7000, z)));
    }

    private Player Avatar(Vector3 at)
    {
        var avatar = new GameObject("avatar").AddComponent<Player>();
        avatar.Transform.Position = at;
        // These two statics are how the region watcher learns of the avatar; until they are set it
        // has nothing to follow.
        Player.model = avatar;
        Player.modelTransform = avatar.Transform;
        return avatar;
    }

    [Fact]
    public void A_new_avatar_raises_the_event_once_after_a_second_and_again_at_each_crossing()
    {
        host.StepSeconds(3);
        Assert.Empty(raised);

        Player avatar = Avatar(Vector3.Zero);
        // 0.95 s and then 0.1 s more bracket the one-second wait from both sides.
        host.StepSeconds(0.95);
        Assert.Empty(raised);
        host.StepSeconds(0.1);
        Assert.Equal(["(16, 16) from (-1, -1)"], raised);
        host.StepSeconds(2);
        Assert.Single(raised);
        // Once the event is over, the last region has caught up with the current one, so the next
        // crossing reports the right origin.
        Assert.Equal(new Point2(16, 16), NetworkRegions.lastRegion);

        avatar.Transform.Position = new Vector3(64, 0, 0);
        // A single frame is enough here: the one-second wait applies to a new avatar, not to later
        // crossings.
        host.Step();
        Assert.Equal("(17, 16) from (16, 16)", raised[^1]);

        // Back and forth over the border: every crossing counts.
        foreach (float x in new[] { 63.9f, 64.1f, 63.9f })
        {
            avatar.Transform.Position = new Vector3(x, 0, 0);
            host.Step();
        }
        Assert.Equal(["(16, 16) from (-1, -1)", "(17, 16) from (16, 16)", "(16, 16) from (17, 16)", "(17, 16) from (16, 16)", "(16, 16) from (17, 16)"], raised);
    }

    [Fact]
    public void While_the_avatar_is_gone_nothing_is_watched_and_a_new_one_waits_its_second_again()
    {
        Player avatar = Avatar(Vector3.Zero);
        host.StepSeconds(1.1);
        Assert.Single(raised);

        // Death: the avatar is gone, and its respawn elsewhere waits a second before it counts.
        EngineObject.DestroyImmediate(avatar.GameObject);
        host.StepSeconds(2);
        Avatar(new Vector3(-1000, 0, 500));
        host.StepSeconds(0.9);
        Assert.Single(raised);
        host.StepSeconds(0.2);
        // x = -1000 gives 24 / 64, column 0, and z = 500 gives 1524 / 64, row 23. The old region
        // is still the one where the first avatar died.
        Assert.Equal("(0, 23) from (16, 16)", raised[^1]);
    }

    [Fact]
    public void A_failing_subscriber_does_not_raise_the_event_again_every_frame()
    {
        using var capture = new LogCapture();
        // Subscribed after the recorder, so the recorder has already noted the event when this one
        // throws.
        NetworkEvents.onRegionUpdate += () => throw new InvalidOperationException("broken loader");
        Avatar(Vector3.Zero);
        // The event is due after one second, which leaves about a second of frames in which a
        // repeat would show.
        host.StepSeconds(2);

        Assert.Single(raised);
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Each_scene_starts_from_no_region()
    {
        Avatar(Vector3.Zero);
        host.StepSeconds(1.1);
        Assert.Single(raised);

        EngineObject.DestroyImmediate(game);
        var next = new GameObject("game");
        next.AddComponent<NetworkRegions>();
        // The avatar lived through the change of scene, so one frame suffices without a new wait,
        // and the old region is back at (-1, -1).
        host.Step();
        Assert.Equal(["(16, 16) from (-1, -1)", "(16, 16) from (-1, -1)"], raised);
        // Dispose knows only the first game object, so this one is destroyed here.
        EngineObject.DestroyImmediate(next);
    }
}
