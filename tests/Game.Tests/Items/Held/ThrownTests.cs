/*
 * Tests thrown objects over simulated time, and the Sticker that lowers a model onto the ground.
 * Each test starts as host in the scene "game"; one that needs a client calls Client before it
 * creates or throws anything. Objects come from SpawnProjectiles.Create, are mostly made kinematic
 * so that they stay put, and are then checked shortly before and shortly after the moment in
 * question. The sticking tests build a bare object through Stuck instead, with a crate and a local
 * player placed around it.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Body;
using Corvanth.Game.Tests.Net;
using Tarnvel;

namespace Corvanth.Game.Tests.Items.Held;

/// <summary>
/// Thrown objects made from the authored world models: the grenade's fuse and blast, the flare's
/// and smoke's lifetimes, on the host and on a client, and the ground sticking of dropped things.
/// </summary>
public sealed class ThrownTests : IDisposable
{
    private const int GrenadeItem = 23007, FlareItem = 23000, SmokeItem = 23001;
    private readonly HeadlessHost host = new(1f / 64f);
    private readonly FakeNetworkManager network;
    private readonly string? scene = Level.currentSceneName;

    public ThrownTests() : this(FakeNetworkManager.Host(players: 2)) { }

    private ThrownTests(FakeNetworkManager manager)
    {
        network = manager;
        MyNetwork.Attach(network);
        BodyItems.Load();
        Level.currentSceneName = "game";
    }

    public void Dispose()
    {
        Level.currentSceneName = scene;
        Player.model = null;
        MyNetwork.Detach(network);
    }

    /// <summary>
    /// Swaps the host's network manager for a client's, so that code asking for its role from here
    /// on finds a client.
    /// </summary>
    private void Client()
    {
        MyNetwork.Detach(network);
        MyNetwork.Attach(FakeNetworkManager.Client());
    }

    /// <summary>
    /// The collider sits on a child, as a hide 0.8 m up, and its HitBox names the deer as root,
    /// which ties a hit on the hide to the AI on the parent.
    /// </summary>
    private static AI Creature(Vector3 at)
    {
        var deer = new GameObject("deer");
        AI creature = deer.AddComponent<AI>();
        var hide = new GameObject("hide") { Tag = "Animal", Layer = Layers.NameToLayer("Animal") };
        hide.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 1.4f);
        hide.AddComponent<HitBox>().root = deer;
        hide.Transform.SetParent(deer.Transform, false);
        hide.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        deer.Transform.Position = at;
        return creature;
    }

    /// <summary>
    /// The blast takes 80 of 100 health, leaving 20, and only from the deer at 7.5 m; the one at 9
    /// m has its nearest side at 8.7 m, still outside the 8 m. Checks at 2.9 s and 3.1 s bracket
    /// the fuse.
    /// </summary>
    [Theory]
    [InlineData("game", true, true)]
    [InlineData("game", false, false)]   // a client's copy: gone on time, harms nothing
    [InlineData("menu", true, false)]
    [InlineData("setup", true, false)]
    public void A_grenade_bursts_after_three_seconds_for_80_within_8_metres_only_on_the_host_in_a_playing_scene(string sceneName, bool onHost, bool harms)
    {
        Level.currentSceneName = sceneName;
        if (!onHost) Client();
        AI near = Creature(new Vector3(7.5f, 0f, 0f)), far = Creature(new Vector3(9f, 0f, 0f));
        GameObject grenade = SpawnProjectiles.Create(GrenadeItem, new Vector3(0f, 0.2f, 0f), Vector3.Zero)!;
        grenade.GetComponent<Rigidbody>()!.IsKinematic = true;
        host.StepSeconds(2.9);
        // An engine object converts to false once it is destroyed, so this asks whether the
        // grenade still exists.
        Assert.True(grenade);
        Assert.Equal(100, near.health);
        host.StepSeconds(0.2);
        // Whether the grenade goes depends on the scene alone, since a client's copy vanishes too;
        // harm needs the host as well. In "menu" and "setup" the grenade is still there after its
        // time.
        bool fused = sceneName == "game";
        Assert.Equal(fused, !grenade);
        Assert.Equal(harms ? 20 : 100, near.health);
        Assert.Equal(100, far.health);
    }

    [Theory]
    [InlineData(FlareItem, 180.0)]
    [InlineData(SmokeItem, 60.0)]
    public void Flares_and_smoke_are_gone_after_their_time(int item, double life)
    {
        GameObject thrown = SpawnProjectiles.Create(item, new Vector3(0f, 0.2f, 0f), Vector3.Zero)!;
        thrown.GetComponent<Rigidbody>()!.IsKinematic = true;
        // Stops half a second before the end, and the next step goes half a second past it: 179.5
        // s and 180.5 s for the flare.
        host.StepSeconds(life - 0.5);
        Assert.True(thrown);
        host.StepSeconds(1.0);
        Assert.False(thrown);
    }

    [Fact]
    public void The_smoke_starts_two_seconds_after_the_throw()
    {
        GameObject smoke = SpawnProjectiles.Create(SmokeItem, new Vector3(0f, 0.2f, 0f), Vector3.Zero)!;
        smoke.GetComponent<Rigidbody>()!.IsKinematic = true;
        ParticleSystem cloud = smoke.Transform.Find("smokebomb")!.GameObject.GetComponent<ParticleSystem>()!;
        // The checks at 1.9 s and 2.1 s bracket the two seconds.
        host.StepSeconds(1.9);
        Assert.False(cloud.IsPlaying);
        host.StepSeconds(0.2);
        Assert.True(cloud.IsPlaying);
    }

    [Fact]
    public void A_thrown_object_faces_its_push_rolled_back_a_quarter_and_moves_with_it()
    {
        GameObject thrown = SpawnProjectiles.Create(GrenadeItem, new Vector3(0f, 5f, 0f), new Vector3(1500f, 0f, 0f))!;
        Quaternion expected = Quaternions.LookRotation(Vector3.UnitX) * Quaternions.AngleAxis(-90f, Vector3.UnitZ);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, thrown.Transform.Rotation)) > 0.999f);
        host.StepSeconds(0.1);
        Assert.True(thrown.Transform.Position.X > 1f, "the push did not move it");
        // A position that is not a number and an item id that is unknown both give null instead of
        // an object.
        Assert.Null(SpawnProjectiles.Create(GrenadeItem, new Vector3(float.NaN, 0f, 0f), Vector3.Zero));
        Assert.Null(SpawnProjectiles.Create(424242, Vector3.Zero, Vector3.Zero));
    }

    [Fact]
    public void Only_the_host_throws()
    {
        Client();
        // The capture has to be open before the throw, because the refusal is seen only in the
        // log.
        using var log = new LogCapture();
        SpawnProjectiles.throwProjectile(GrenadeItem, Vector3.Zero, Vector3.UnitZ);
        Assert.Contains(log.Entries, e => e.Message == "Only the host creates thrown objects.");
    }

    // ---- Ground sticking ----------------------------------------------------------------------

    private static (Sticker Sticker, Transform Model) Stuck(Vector3 at)
    {
        var thing = new GameObject("thing");
        var model = new GameObject("model");
        model.Transform.SetParent(thing.Transform, false);
        thing.Transform.Position = at;
        return (thing.AddComponent<Sticker>(), model.Transform);
    }

    /// <summary>
    /// Takes the height of the crate's top; the cube is 1 m high, so its centre goes half a metre
    /// lower.
    /// </summary>
    private static void Crate(float top)
    {
        var crate = GameObject.CreatePrimitive(PrimitiveType.Cube);
        crate.Layer = Layers.NameToLayer("Prop");
        crate.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
    }

    private static Player LocalPlayerAt(Vector3 at)
    {
        Player avatar = new GameObject("me").AddComponent<Player>();
        avatar.Transform.Position = at;
        Player.model = avatar;
        return avatar;
    }

    /// <summary>
    /// The crate's top is at y = 1. From 1.3 the ray meets it after 0.3 m and the model drops to 1;
    /// from 4 it would need 3 m, so the model stays at 4.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f)]    // onto the crate's top
    [InlineData(3f, 4f)]      // the crate lies beyond the 2 m ray: the model stays at the origin
    public void A_sticker_lowers_its_model_onto_a_grounded_object_within_its_ray(float above, float modelHeight)
    {
        Crate(1f);
        LocalPlayerAt(Vector3.Zero);
        (Sticker _, Transform model) = Stuck(new Vector3(0f, 1f + above, 0f));
        host.StepSeconds(0.3);
        Assert.Equal(modelHeight, model.Position.Y, 3);
    }

    [Fact]
    public void A_far_sticker_checks_once_then_waits_for_the_player_to_come_near_and_the_object_to_move()
    {
        Crate(1f);
        Player me = LocalPlayerAt(new Vector3(60f, 0f, 0f));
        (Sticker sticker, Transform model) = Stuck(new Vector3(0f, 1.3f, 0f));
        host.StepSeconds(0.3);
        Assert.Equal(1f, model.Position.Y, 3);

        // Raising the object by 0.3 m carries the child model from 1 to 1.3. Without a new check
        // it keeps that offset and hangs above the crate.
        sticker.Transform.Position = new Vector3(0f, 1.6f, 0f);
        host.StepSeconds(0.5);
        Assert.Equal(1.3f, model.Position.Y, 3);   // moved with its object, not checked: the player is 60 m off

        // At 10 m the player is near enough, and the earlier move still counts: the check now runs
        // and lowers the model to the crate's top again.
        me.Transform.Position = new Vector3(10f, 0f, 0f);
        host.StepSeconds(0.5);
        Assert.Equal(1f, model.Position.Y, 3);
    }
}
