/*
 * Covers effects that are shown here and passed on to the other peers. askEffect makes a local
 * copy of a template and sends Un_TellEffect once; Received plays the opposite direction, a call
 * from connection 2 on view 0, and so reaches the checks on path, numbers and lifetime. The world
 * starts as the host, and single tests flip IsServer or ServerSetting.dedicated to change roles.
 * Copies are found by the name the service gives them, so a test can count what is on show.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Replication;

public sealed class NetworkEffectsTests : IDisposable
{
    private const string Sparks = "Test/sparks";
    private const string Smoke = "Test/smoke";
    /// <summary>
    /// A rotation clearly different from identity, so a copy that lost its rotation would be
    /// noticed.
    /// </summary>
    private static readonly Quaternion Turned = Quaternions.Euler(-90f, 0f, 0f);
    private readonly ReplicationWorld world = new(FakeNetworkManager.Host());

    public NetworkEffectsTests()
    {
        // An effect whose particles live 2 s, and one without particles.
        GameObject sparks = GameObject.CreateTemplate("sparks");
        sparks.AddComponent<ParticleSystem>().StartLifetimeMultiplier = 2f;
        Resources.RegisterTemplate(NetworkEffects.Folder + Sparks, sparks);
        Resources.RegisterTemplate(NetworkEffects.Folder + Smoke, GameObject.CreateTemplate("smoke"));
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Passing true includes inactive objects, so a hidden copy counts too. Each object has one
    /// Transform and therefore appears once.
    /// </summary>
    private static List<GameObject> Copies() =>
        GameObject.FindObjectsOfType<Transform>(true).Where(t => t.GameObject.Name == NetworkEffects.CopyName).Select(t => t.GameObject).ToList();

    private static void Received(string path, Vector3 position, Quaternion rotation, float delay) =>
        ReplicationWorld.Receive<NetworkEffects>(0, nameof(NetworkEffects.Un_TellEffect), 2, path, position, rotation, delay);

    /// <summary>
    /// The caller's path starts with "Effects/", but the packet carries only "Test/sparks"; the
    /// receiver adds the folder itself. The rotation is compared by angle because float rounding
    /// would break an exact match.
    /// </summary>
    [Fact]
    public void An_effect_appears_here_once_and_goes_to_the_others_once_without_its_folder()
    {
        NetworkEffects.askEffect("Effects/" + Sparks, new Vector3(1, 2, 3), Turned, 5f);

        RpcPacket sent = Assert.Single(world.SentOf<NetworkEffects>(nameof(NetworkEffects.Un_TellEffect)));
        Assert.Equal(RpcTarget.Others, sent.target);
        Assert.Equal(Sparks, sent.args[0]);
        Assert.Equal(new Vector3(1, 2, 3), sent.args[1]);
        Assert.Equal(5f, sent.args[3]);
        GameObject copy = Assert.Single(Copies());
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.True(Quaternions.Angle(Turned, copy.Transform.Rotation) < 0.01f);
    }

    /// <summary>
    /// Lifetime is checked on both sides of its end: for 2 s the copy must exist at 1.95 s and be
    /// gone at 2.05 s. The asserts use the engine object's own truth value, which turns false on
    /// destruction although the reference is still held.
    /// </summary>
    [Theory]
    [InlineData(Sparks, -1f, 2f)]
    [InlineData(Sparks, 5f, 5f)]
    [InlineData(Smoke, 0.5f, 0.5f)]
    public void A_copy_lives_for_its_delay_or_with_minus_one_for_its_particles_lifetime(string path, float delay, float lifetime)
    {
        Received(path, Vector3.Zero, Quaternion.Identity, delay);
        GameObject copy = Assert.Single(Copies());

        world.Host.StepSeconds(lifetime - 0.05);
        Assert.True(copy);
        world.Host.StepSeconds(0.1);
        Assert.False(copy);
    }

    /// <summary>
    /// With no particle system there is no lifetime to borrow, so one frame is all the copy gets.
    /// </summary>
    [Fact]
    public void With_minus_one_a_copy_without_particles_goes_at_the_end_of_the_frame()
    {
        Received(Smoke, Vector3.Zero, Quaternion.Identity, -1f);
        GameObject copy = Assert.Single(Copies());
        world.Host.Step();
        Assert.False(copy);
    }

    /// <summary>
    /// The first two cases share the claim that nothing is logged, which is why the capture is
    /// checked after both. The last repeats the first with only IsServer changed, so the role alone
    /// decides whether the effect shows.
    /// </summary>
    [Fact]
    public void The_host_of_a_dedicated_server_shows_no_effect_and_a_missing_template_shows_nothing_quietly()
    {
        using var capture = new LogCapture();
        ServerSetting.dedicated = true;
        Received(Sparks, Vector3.Zero, Quaternion.Identity, 5f);
        Assert.Empty(Copies());

        ServerSetting.dedicated = false;
        Received("Test/missing", Vector3.Zero, Quaternion.Identity, 5f);
        Assert.Empty(Copies());
        Assert.Empty(capture.Entries);

        // A dedicated server's clients still see effects.
        ServerSetting.dedicated = true;
        world.Network.IsServer = false;
        Received(Sparks, Vector3.Zero, Quaternion.Identity, 5f);
        Assert.Single(Copies());
    }

    /// <summary>
    /// Without a live service askEffect must return quietly: no exception, no packet, no copy.
    /// </summary>
    [Fact]
    public void Before_the_service_wakes_an_effect_neither_appears_nor_goes_out()
    {
        EngineObject.DestroyImmediate(world.EffectService);
        NetworkEffects.askEffect("Effects/" + Sparks, Vector3.Zero, Quaternion.Identity, 5f);

        Assert.Empty(world.Network.Sent);
        Assert.Empty(Copies());
    }

    /// <summary>
    /// Climbing may come first or after a real folder: in "Test/../../Prefabs" the first pair of
    /// dots cancels "Test" and the second leaves the folder. A leading slash and a backslash are
    /// refused too, although the names match the registered effect.
    /// </summary>
    [Theory]
    [InlineData("../Prefabs/Game/network")]
    [InlineData("Test/../../Prefabs/Game/player")]
    [InlineData("/Test/sparks")]
    [InlineData("Test\\sparks")]
    [InlineData("..")]
    public void A_path_that_leaves_the_effects_folder_is_dropped_with_a_log_line(string path)
    {
        using var capture = new LogCapture();
        Received(path, Vector3.Zero, Quaternion.Identity, 5f);

        Assert.Empty(Copies());
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("leaves the effects folder", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row spoils one value and keeps the others valid. The third is finite but an all-zero
    /// quaternion, which describes no rotation and cannot be normalised.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f, 5f)]
    [InlineData(0f, float.NaN, 5f)]
    [InlineData(0f, 0f, 5f)]
    [InlineData(0f, 1f, float.PositiveInfinity)]
    public void A_position_rotation_or_delay_that_is_not_a_number_drops_the_effect(float x, float w, float delay)
    {
        using var capture = new LogCapture();
        Received(Sparks, new Vector3(x, 0, 0), new Quaternion(0, 0, 0, w), delay);

        Assert.Empty(Copies());
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Dropped the effect", StringComparison.Ordinal));
    }

    /// <summary>
    /// Finite but extreme values are limited, not dropped. Only x is cut, so y stays 3, and a
    /// quaternion of length 2 is still accepted. The copy must be gone just after LifetimeLimit,
    /// not after 1e9 seconds.
    /// </summary>
    [Fact]
    public void A_very_long_delay_is_cut_to_the_limit_and_a_far_position_to_the_world()
    {
        Received(Smoke, new Vector3(-1e12f, 3, 0), new Quaternion(0, 0, 0, 2), 1e9f);
        GameObject copy = Assert.Single(Copies());
        Assert.Equal(new Vector3(-ReceivedValues.WorldLimit, 3, 0), copy.Transform.Position);

        world.Host.StepSeconds(NetworkEffects.LifetimeLimit + 0.1);
        Assert.False(copy);
    }
}
