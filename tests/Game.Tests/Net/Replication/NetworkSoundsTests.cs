/*
 * Checks the sound service from both ends: sounds asked for locally, which must play and be sent,
 * and sounds received from other connections, which must be checked, played and possibly draw
 * creatures. Each test runs in a ReplicationWorld whose faked network manager acts as the host,
 * with one half-second clip already cached. Heard hands in a received call, after which tests
 * count playing sources, look up pool objects by name or read what RecordingAnimals noted. Time
 * moves only when a test steps the host, so sounds started without a step between them overlap.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.Tests.Assets;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Replication;

public sealed class NetworkSoundsTests : IDisposable
{
    private const string Clip = "Test/beep";
    /// <summary>
    /// Building the world resets the static clip cache, so the clip can only be cached afterwards,
    /// in the constructor body.
    /// </summary>
    private readonly ReplicationWorld world = new(FakeNetworkManager.Host());
    private readonly RecordingAnimals animals;

    public NetworkSoundsTests()
    {
        // Takes the creature manager's place, so a draw shows up as a recorded position and range.
        animals = world.Game.AddComponent<RecordingAnimals>();
        ReplicationWorld.CacheClip(Clip, 0.5f);
        world.Host.Step();
    }

    public void Dispose()
    {
        // The world's own reset does not touch the user list, so a user added by a test would
        // otherwise reach the next one.
        NetworkUserList.users.Clear();
        world.Dispose();
    }

    // Pool and source names hold the clip's path, slashes included, so they are matched whole.
    private GameObject Named(string name) =>
        world.Sounds.GetComponentsInChildren<Transform>(true).Single(t => t.GameObject.Name == name).GameObject;

    private List<GameObject> Temporaries() =>
        world.Sounds.GetComponentsInChildren<Transform>(true).Where(t => t.GameObject.Name == "SFX_temp_" + Clip).Select(t => t.GameObject).ToList();

    /// <summary>
    /// The defaults describe a plain sound from connection 2: heard up to 32 units away and, with
    /// attract below zero, drawing no creatures. Nothing is sent by this call; it enters through
    /// view 0 as a received packet.
    /// </summary>
    private void Heard(Vector3 position, float volume = 0.5f, float pitch = 1f, float min = 1f, float max = 32f, float attract = -1f, int sender = 2) =>
        ReplicationWorld.Receive<NetworkSounds>(0, nameof(NetworkSounds.Un_TellSoundMax), sender, Clip, position, volume, pitch, min, max, attract);

    [Fact]
    public void A_sound_plays_here_once_and_goes_to_the_others_once_without_its_folder()
    {
        NetworkSounds.askSound("Sounds/" + Clip, new Vector3(3, 0, 4), 0.5f, 1.1f, 1f);

        RpcPacket sent = Assert.Single(world.SentOf<NetworkSounds>(nameof(NetworkSounds.Un_TellSoundMax)));
        Assert.Equal(RpcTarget.Others, sent.target);
        // The caller gave five values; the maximum distance of 32 and the attract value of -1 are
        // filled in by askSound. The arguments are decoded from the sent bytes, so the encoding is
        // covered too.
        Assert.Equal(new object[] { Clip, new Vector3(3, 0, 4), 0.5f, 1.1f, 1f, 32f, -1f }, sent.args);
        Assert.Equal(1, world.PlayingSources());

        AudioSource source = Named("SFX_" + Clip + "_0").GetComponent<AudioSource>()!;
        Assert.Equal(new Vector3(3, 0, 4), source.Transform.Position);
        Assert.Equal((0.5f, 1.1f, 1f, 32f, 1f, AudioRolloffMode.Logarithmic, false), (source.Volume, source.Pitch, source.MinDistance, source.MaxDistance, source.SpatialBlend, source.RolloffMode, source.Loop));
        // The whole pool is created on the first play, not one source at a time.
        Assert.Equal(NetworkSounds.PoolSize, Named("SoundPool_" + Clip).Transform.ChildCount);
    }

    /// <summary>
    /// The limit is inclusive: exactly 32 plays, whatever the height. In the last row each axis is
    /// below 32, but the distance is sqrt(23² + 23²), about 32.5, so it stays silent.
    /// </summary>
    [Theory]
    [InlineData(32f, 40f, 0f, true)]
    [InlineData(0f, -500f, 0f, true)]
    [InlineData(32.5f, 0f, 0f, false)]
    [InlineData(23f, 0f, 23f, false)]
    public void Receivers_play_within_the_max_distance_measured_across_the_ground(float x, float height, float z, bool plays)
    {
        world.Listener.Transform.Position = new Vector3(x, height, z);
        Heard(Vector3.Zero);

        Assert.Equal(plays ? 1 : 0, world.PlayingSources());
        // Peers out of range do no clip or pool work at all.
        Assert.Equal(plays, world.Sounds.Transform.ChildCount > 0);
    }

    /// <summary>
    /// The lifetime is the clip's length divided by the pitch, plus 0.1 s: 0.5 / 2 + 0.1 = 0.35.
    /// For pitch 0 the expected 50.1 matches a divisor of 0.01, which keeps the object's life
    /// finite.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.35f)]
    [InlineData(0f, 50.1f)]
    public void A_seventh_overlapping_play_gets_one_object_of_its_own_gone_after_the_clip_at_that_pitch(float pitch, float lifetime)
    {
        // No time passes between these plays, so all six sources of the pool are busy when the
        // seventh arrives.
        for (int i = 0; i < 6; i++) Heard(Vector3.Zero);
        Assert.Empty(Temporaries());

        Heard(new Vector3(5, 0, 5), pitch: pitch);
        GameObject temporary = Assert.Single(Temporaries());
        Assert.Equal(new Vector3(5, 0, 5), temporary.Transform.Position);
        Assert.Equal(7, world.PlayingSources());

        world.Host.StepSeconds(lifetime - 0.05);
        // The object itself is the condition: it converts to false once the engine has destroyed
        // it, although the variable still holds the reference.
        Assert.True(temporary);
        world.Host.StepSeconds(0.1);
        Assert.False(temporary);
    }

    [Fact]
    public void A_free_pooled_source_is_used_again_once_its_clip_has_ended()
    {
        for (int i = 0; i < 6; i++) Heard(Vector3.Zero);
        // The clip lasts 0.5 s at pitch 1, so every pooled source is free again after 0.6 s.
        world.Host.StepSeconds(0.6);
        Assert.Equal(0, world.PlayingSources());

        Heard(new Vector3(1, 0, 1));
        Assert.Equal(1, world.PlayingSources());
        Assert.Empty(Temporaries());
    }

    /// <summary>
    /// Only a value above zero draws; zero counts as no attraction.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    [InlineData(0f, false)]
    public void The_hosts_creatures_are_drawn_within_volume_times_max_plus_min_whether_or_not_its_listener_hears(float attract, bool drawn)
    {
        world.Listener.Transform.Position = new Vector3(500, 0, 0);
        // The host's own sound: a peer's draws creatures only near that peer's avatar (the relay tests walk one).
        Heard(new Vector3(7, 0, 7), volume: 1f, min: 2f, max: 50f, attract: attract, sender: 1);

        // The range is volume times max plus min, 1 * 50 + 2 = 52. The listener stands about 493
        // units away, so the host draws without playing anything.
        Assert.Equal(drawn ? [(new Vector3(7, 0, 7), 52f)] : [], animals.Attracted);
        Assert.Equal(0, world.PlayingSources());
    }

    [Fact]
    public void A_peers_sound_draws_creatures_near_where_the_host_has_its_avatar_or_just_moved_it_from_and_nowhere_else()
    {
        using var capture = new LogCapture();
        world.Listener.Transform.Position = new Vector3(500, 0, 0);
        var body = new GameObject("Ann") { Tag = "Player" };
        Player avatar = body.AddComponent<Player>();
        body.Transform.SetParent(world.Models.Transform, false);
        body.Transform.Position = new Vector3(10, 0, 10);
        MyView view = body.AddComponent<MyView>();
        view.ViewID = 5;
        view.Owner = 2;
        MyNetwork.allNeutronViews[5] = view;
        body.AddComponent<NetworkInterpolation>();
        // Ties connection 2 to this avatar, so that a sound from that connection can be compared
        // with where its player stands.
        NetworkUserList.users.Add(new NetworkUser { name = "Ann", id = "1002", player = 2, model = avatar });
        world.Host.Step();
        // The host accepts a report of x = 12 while the body is still near x = 10, which gives two
        // places to measure from.
        ReplicationWorld.Receive<NetworkInterpolation>(5, nameof(NetworkInterpolation.Un_TellPosition), 2, new Vector3(12, 0, 10));

        // At her feet, and where the host last took her report (her body trails it), but not 85 m off.
        Heard(new Vector3(11, 0, 10), attract: 1f);
        Heard(new Vector3(19, 0, 10), attract: 1f);
        Heard(new Vector3(95, 0, 10), attract: 1f);
        Assert.Equal([new Vector3(11, 0, 10), new Vector3(19, 0, 10)], animals.Attracted.Select(a => a.Item1));
        // Three sounds came in and one was turned down, so exactly one refusal is logged.
        Assert.Single(capture.Entries, e => e.Message.StartsWith("Refused to let a sound from connection 2 draw creatures: it was made ", StringComparison.Ordinal));

        // The host brings her 300 m off: steps she took before she heard of it still count for a while.
        view.RPC(nameof(NetworkInterpolation.tellStatePosition), RpcTarget.All, new Vector3(310, 0, 10), Quaternion.Identity);
        animals.Attracted.Clear();
        Heard(new Vector3(13, 0, 10), attract: 1f);
        Heard(new Vector3(311, 0, 10), attract: 1f);
        // Half a second past the settling time the old place no longer counts, so the same sound
        // at x = 13 that was accepted before is now left out.
        world.Host.StepSeconds(ReportedMotion.SettleSeconds + 0.5);
        Heard(new Vector3(13, 0, 10), attract: 1f);
        Assert.Equal([new Vector3(13, 0, 10), new Vector3(311, 0, 10)], animals.Attracted.Select(a => a.Item1));
    }

    [Fact]
    public void Only_the_host_draws_creatures()
    {
        // Turns the faked manager into a client with connection 2; the sound then comes from the
        // host, connection 1.
        world.Network.IsServer = false;
        world.Network.LocalPlayer = 2;
        Heard(Vector3.Zero, volume: 1f, attract: 1f, sender: 1);

        Assert.Empty(animals.Attracted);
        Assert.Equal(1, world.PlayingSources());
    }

    [Fact]
    public void A_dedicated_server_makes_no_source_and_draws_nothing()
    {
        // Set after the world is built, because building it resets this flag; disposing the world
        // resets it again.
        DedicatedLoader.isDedicated = true;
        // Covers the local request, and the next line the received call, since both could create a
        // source.
        NetworkSounds.askSoundMaxAttract("Sounds/" + Clip, Vector3.Zero, 1f, 1f, 1f, 32f, 1f);
        Heard(Vector3.Zero, attract: 1f);

        Assert.Empty(world.Sounds.GetComponentsInChildren<AudioSource>(true));
        Assert.Empty(animals.Attracted);
    }

    [Fact]
    public void Without_a_listener_or_a_clip_nothing_plays_and_nothing_is_logged()
    {
        using var capture = new LogCapture();
        // Tried while there is still a listener, so the missing clip alone is the reason for
        // silence. The listener is then removed and the cached clip used, to test the other reason
        // alone.
        ReplicationWorld.Receive<NetworkSounds>(0, nameof(NetworkSounds.Un_TellSoundMax), 2, "Test/missing", Vector3.Zero, 1f, 1f, 1f, 32f, -1f);
        Look.view = null;
        Heard(Vector3.Zero);

        Assert.Equal(0, world.Sounds.Transform.ChildCount);
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void Before_the_service_wakes_a_sound_neither_plays_nor_goes_out()
    {
        // Destroying the component leaves the scene without a sound service, which stands for the
        // time before it wakes.
        EngineObject.DestroyImmediate(world.SoundService);
        NetworkSounds.askSound("Sounds/" + Clip, Vector3.Zero, 1f, 1f, 1f);

        Assert.Empty(world.Network.Sent);
        Assert.Equal(0, world.Sounds.Transform.ChildCount);
    }

    [Theory]
    [InlineData("../Prefabs/Game/network")]
    [InlineData("Test/../../Textures/x")]
    [InlineData("/Test/beep")]
    [InlineData("Test//beep")]
    [InlineData("Test/beep/")]
    [InlineData("C:/Windows/x")]
    [InlineData("Test\\beep")]
    [InlineData(".")]
    [InlineData("")]
    public void A_path_that_leaves_the_sounds_folder_is_dropped_with_a_log_line(string path)
    {
        using var capture = new LogCapture();
        // Called directly because Heard always passes the cached clip's path.
        ReplicationWorld.Receive<NetworkSounds>(0, nameof(NetworkSounds.Un_TellSoundMax), 2, path, Vector3.Zero, 1f, 1f, 1f, 32f, -1f);

        Assert.Equal(0, world.Sounds.Transform.ChildCount);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("leaves the sounds folder", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row spoils one value, in the order position, volume, pitch, maximum distance and
    /// attract, and leaves the others valid, so each check is tested by itself.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f, 1f, 32f, 1f)]
    [InlineData(0f, float.PositiveInfinity, 1f, 32f, 1f)]
    [InlineData(0f, 1f, float.NaN, 32f, 1f)]
    [InlineData(0f, 1f, 1f, float.NegativeInfinity, 1f)]
    [InlineData(0f, 1f, 1f, 32f, float.NaN)]
    public void Values_that_are_not_numbers_drop_the_sound_and_draw_nothing(float x, float volume, float pitch, float max, float attract)
    {
        using var capture = new LogCapture();
        Heard(new Vector3(x, 0, 0), volume: volume, pitch: pitch, max: max, attract: attract);

        Assert.Equal(0, world.Sounds.Transform.ChildCount);
        Assert.Empty(animals.Attracted);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Dropped the sound", StringComparison.Ordinal));
    }

    [Fact]
    public void Loud_far_and_huge_values_are_clamped_to_what_a_source_and_the_world_allow()
    {
        // The huge height does not stop the sound from playing, as distance is measured across the
        // ground. It is sent as the host's own connection, so no avatar has to be nearby for the
        // draw.
        Heard(new Vector3(0, 1e9f, 0), volume: 40f, pitch: 9f, min: -3f, max: 1e9f, attract: 1f, sender: 1);

        AudioSource source = world.Sounds.GetComponentsInChildren<AudioSource>(true).Single(s => s.IsPlaying);
        Assert.Equal((1f, 3f, 0f, NetworkSounds.DistanceLimit), (source.Volume, source.Pitch, source.MinDistance, source.MaxDistance));
        // The range is worked out from the clamped values: 1 * DistanceLimit + 0. Height is cut to
        // the world limit as well.
        Assert.Equal([(new Vector3(0, ReceivedValues.WorldLimit, 0), NetworkSounds.DistanceLimit)], animals.Attracted);
    }

    [Fact]
    public void The_pools_are_forgotten_for_each_session_and_the_clips_are_kept()
    {
        Heard(Vector3.Zero);
        // Called by hand to act as the start of a new session.
        world.SoundService.OnReady();
        Assert.Empty(NetworkSounds.sourcesPool);
        Assert.Single(NetworkSounds.clipCache);

        Heard(Vector3.Zero);
        // The first pool's object is still in the scene, but the service no longer knows it and
        // builds a second one beside it.
        Assert.Equal(2, world.Sounds.Transform.ChildCount);
    }

    [Fact]
    public void A_clip_is_loaded_once_from_the_sounds_folder_and_kept_under_its_paths_hash()
    {
        using var content = new ContentFolder();
        // 4410 samples at 44100 per second make 0.1 s, the length expected after loading.
        content.Write("Sounds/Test/tone.wav", NetworkAction.ClipToWav(AudioClip.Create("tone", new float[4410], 1, 44100)));

        NetworkSounds.askSound("Sounds/Test/tone", Vector3.Zero, 1f, 1f, 1f);
        // The key is the hash of the path without "Sounds/", the same form that is sent to peers.
        AudioClip loaded = NetworkSounds.clipCache[StableHash.Of("Test/tone")];
        Assert.Equal(0.1f, loaded.Length, 3);
        Assert.Equal(1, world.PlayingSources());

        NetworkSounds.askSound("Sounds/Test/tone", Vector3.Zero, 1f, 1f, 1f);
        // The same instance proves that the second request came from the cache; an equal but
        // reloaded clip would fail.
        Assert.Same(loaded, NetworkSounds.clipCache[StableHash.Of("Test/tone")]);
        Assert.Equal(2, world.PlayingSources());
    }
}
