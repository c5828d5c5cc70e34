using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Corvanth.Game.Tests.Net;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>Barbed wire and the volume under the map hurt only the player whose own peer sees them walk in.</summary>
public sealed class HazardZoneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    // A death writes the player's records and drops items: into a throw-away data folder, never the next test's.
    private readonly GameDataFolder data = new();
    private readonly FakeNetworkManager manager = FakeNetworkManager.Host();

    public HazardZoneTests() => MyNetwork.Attach(manager);

    public void Dispose()
    {
        MyNetwork.Detach(manager);
        Player.model = null;
        Player.modelTransform = null;
        data.Dispose();
    }

    /// <summary>Walks a controller along +X every frame, as the movement does.</summary>
    private sealed class Walker : Behaviour
    {
        protected override void Update() => GetComponent<CharacterController>()!.Move(new Vector3(3f, -5f, 0f) * Time.DeltaTime);
    }

    private static GameObject Floor()
    {
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        return floor;
    }

    private static void Zone<T>(Vector3 at) where T : HazardZone
    {
        var zone = new GameObject("zone") { Layer = Layers.IgnoreRaycast };
        zone.Transform.Position = at;
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 3f, 6f);
        box.IsTrigger = true;
        zone.AddComponent<T>();
    }

    /// <summary>A player's object as the roster makes it: tagged, with its view, vitals and movement collider, walking.</summary>
    private static Life Avatar(string name, int owner, float z, string tag = "Player")
    {
        var go = new GameObject(name) { Tag = tag, Layer = 8 };
        go.Transform.Position = new Vector3(0f, 0.05f, z);
        go.AddComponent<MyView>().Owner = owner;
        Player player = go.AddComponent<Player>();
        Life life = go.AddComponent<Life>();
        // The host loads a fresh character's vitals, as it does when a new player spawns.
        life.loadAllVitalityFromSerial("");
        go.AddComponent<CharacterController>();
        go.AddComponent<Walker>();
        if (owner == MyNetwork.LocalPlayer) Player.model = player;
        return life;
    }

    [Theory]
    [InlineData("damage", 90, false)]
    [InlineData("dead", 0, true)]
    public void The_local_player_walking_in_is_hurt_once_with_the_zone_s_reason(string kind, int health, bool dead)
    {
        Floor();
        if (kind == "damage") Zone<DamageZone>(new Vector3(3f, 1.5f, 0f));
        else Zone<DeadZone>(new Vector3(3f, 1.5f, 0f));
        using var log = new LogCapture();
        Life local = Avatar("me", owner: 1, z: 0f);

        host.StepSeconds(3);

        Assert.True(local.Transform.Position.X > 6f);
        Assert.Equal((health, dead), (local.health, local.dead));
        Assert.Equal(kind == "damage" ? "Died because of collision!" : DeadZone.Reason, local.death);
        Assert.Equal(kind == "dead" ? 1 : 0, log.Entries.Count(e => e.Message == "Fall out of the level"));
    }

    [Theory]
    [InlineData("damage")]
    [InlineData("dead")]
    public void A_remote_player_or_an_untagged_collider_walking_in_hurts_nobody_on_this_peer(string kind)
    {
        Floor();
        if (kind == "damage") Zone<DamageZone>(new Vector3(3f, 1.5f, 0f));
        else Zone<DeadZone>(new Vector3(3f, 1.5f, 0f));
        // The local player stands aside; a remote player and the local player's untagged gear walk through.
        Life local = Avatar("me", owner: 1, z: 20f);
        local.GetComponent<Walker>()!.Enabled = false;
        Life remote = Avatar("them", owner: 2, z: -1f);
        Life gear = Avatar("crate", owner: 1, z: 1f, tag: "Untagged");
        Player.model = local.GetComponent<Player>();

        host.StepSeconds(3);

        Assert.True(remote.Transform.Position.X > 6f && gear.Transform.Position.X > 6f);
        Assert.Equal((100, 100, 100), (local.health, remote.health, gear.health));
        Assert.Equal("", local.death);
    }
}
