/*
 * Tests that a projectile made by SpawnProjectiles carries a Sticker that sets its child model
 * down on what lies below. Each case runs with the scene named "game" and a local player present,
 * and Dispose puts these statics back, along with the network and the item database.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Body;
using Corvanth.Game.Tests.Net;
using Tarnvel;

namespace Corvanth.Game.Tests.Items.Held;

/// <summary>What the item set throws carries a sticker: where it comes to rest its model sits on the crate or the ground below.</summary>
public sealed class ThrownStickingTests : IDisposable
{
    private readonly HeadlessHost host = new(1f / 64f);
    private readonly FakeNetworkManager network = FakeNetworkManager.Host(players: 2);
    private readonly string? scene = Level.currentSceneName;

    public ThrownStickingTests()
    {
        MyNetwork.Attach(network);
        BodyItems.Load();
        Level.currentSceneName = "game";
        Player.model = new GameObject("me").AddComponent<Player>();
    }

    public void Dispose()
    {
        Level.currentSceneName = scene;
        Player.model = null;
        MyNetwork.Detach(network);
        ItemsLoader.database.Clear();
    }

    [Theory]
    [InlineData(23000)]   // flare
    [InlineData(23001)]   // smoke bomb
    [InlineData(23007)]   // grenade
    public void A_thrown_object_held_above_a_crate_shows_its_model_on_the_crate(int item)
    {
        GameObject crate = GameObject.CreatePrimitive(PrimitiveType.Cube);
        crate.Layer = Layers.NameToLayer("Prop");
        // The cube is 1 m high, so its top is at y = 1; the object at 1.3 hangs 0.3 m above it.
        crate.Transform.Position = new Vector3(0f, 0.5f, 0f);
        GameObject thrown = SpawnProjectiles.Create(item, new Vector3(0f, 1.3f, 0f), Vector3.Zero)!;
        Assert.NotNull(thrown.GetComponent<Sticker>());
        // A kinematic body does not fall, so a lowered model is the sticker's work and not
        // gravity's.
        thrown.GetComponent<Rigidbody>()!.IsKinematic = true;
        host.StepSeconds(0.3);
        Assert.Equal(1f, thrown.Transform.Find("model")!.Position.Y, 2);
    }
}
