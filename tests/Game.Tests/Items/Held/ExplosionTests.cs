/*
 * Sets off ExplosionTool.explode among hand-built targets and checks who is hurt and by how much.
 * The helpers give each kind of target its tag, layer and colliders, and each test steps the host
 * twice after building and before the blast. Damage to players and creatures is read from their
 * health, while damage to barricades and structures arrives through static callbacks that write to
 * the hits list. Those callbacks, the barricade regions and the pvp flag outlive a test, so
 * Dispose resets them.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net;
using Tarnvel;

namespace Corvanth.Game.Tests.Items.Held;

/// <summary>
/// A grenade-sized blast on the host: everything attackable in range and in sight takes the full damage
/// once, whatever it hides behind is spared, and pvp off spares all but the creatures.
/// </summary>
public sealed class ExplosionTests : IDisposable
{
    private const int Damage = 30;
    private readonly HeadlessHost host = new(1f / 64f);
    private readonly FakeNetworkManager network = FakeNetworkManager.Host(players: 2);
    private readonly List<string> hits = [];
    private readonly NoiseListener noises;

    public ExplosionTests()
    {
        MyNetwork.Attach(network);
        ServerSetting.pvp = true;
        noises = new GameObject("animals").AddComponent<NoiseListener>();
        SpawnBarricades.damaged = (b, amount) => hits.Add("barricade " + b.id + " " + amount);
        // No test places a structure, so an entry written here would break the exact comparison of
        // the list.
        SpawnStructures.damaged = (at, amount) => hits.Add("structure " + amount);
    }

    public void Dispose()
    {
        // A new grid drops the barricades that this test registered, which would otherwise still
        // be there for the next one.
        SpawnBarricades.regions = SpawnBarricades.NewGrid();
        SpawnBarricades.damaged = null;
        SpawnStructures.damaged = null;
        ServerSetting.pvp = true;
        MyNetwork.Detach(network);
    }

    /// <summary>Another player's avatar with the generated body and its six hit boxes, standing at the point.</summary>
    private static Life Other(Vector3 at)
    {
        var avatar = new GameObject("Eve") { Tag = Player.EnemyTag, Layer = Player.EnemyLayer };
        avatar.AddComponent<Player>();
        Life life = avatar.AddComponent<Life>();
        life.health = Life.Full;
        // The prefab brings several hit boxes that belong to one Life, so a blast that counted
        // colliders instead of players would take the damage more than once.
        GameObject body = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Game/body")!, avatar.Transform);
        body.Transform.LocalPosition = Vector3.Zero;
        avatar.Transform.Position = at;
        return life;
    }

    /// <summary>The host's own avatar: its capsule on the player layer, tagged "Player".</summary>
    private static Life Own(Vector3 at)
    {
        var avatar = new GameObject("Hosta") { Tag = "Player", Layer = Layers.NameToLayer("Player") };
        // A height of 1.8 centred at 0.9 puts the bottom of the capsule at the avatar's position,
        // so it stands on the ground.
        CapsuleCollider capsule = avatar.AddComponent<CapsuleCollider>();
        (capsule.Height, capsule.Radius, capsule.Center) = (1.8f, 0.3f, new Vector3(0f, 0.9f, 0f));
        avatar.Transform.Position = at;
        Life life = avatar.AddComponent<Life>();
        life.health = Life.Full;
        return life;
    }

    private static AI Creature(Vector3 at)
    {
        var deer = new GameObject("deer");
        AI creature = deer.AddComponent<AI>();
        var hide = new GameObject("hide") { Tag = "Animal", Layer = Layers.NameToLayer("Animal") };
        hide.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 1.4f);
        // The collider sits on a child without an AI, and root leads from it back to the deer that
        // carries the health.
        hide.AddComponent<HitBox>().root = deer;
        hide.Transform.SetParent(deer.Transform, false);
        hide.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        deer.Transform.Position = at;
        return creature;
    }

    /// <summary>A placed barricade of two colliders under one parent, registered with the host.</summary>
    private static void Barricade(Vector3 at)
    {
        var placed = new GameObject("16000");
        placed.Transform.Position = at;
        for (int i = 0; i < 2; i++)
        {
            var part = new GameObject("model") { Tag = "Barricade", Layer = Layers.NameToLayer("Barricade") };
            part.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.2f);
            part.Transform.SetParent(placed.Transform, false);
            // The offsets are -0.5 and 0.5, which sets two panels of 1 m side by side. Both lie
            // within the blast, yet they are one barricade.
            part.Transform.LocalPosition = new Vector3(i - 0.5f, 0.5f, 0f);
        }
        Point2 cell = NetworkRegions.getRegion(at);
        // The host's record is filed in the region cell of the position where the model stands, so
        // that a hit on the model can be matched to it.
        SpawnBarricades.regions[cell.x, cell.y].barricades.Add(new ServerBarricade(16000, 100, "", at, Vector3.Zero, "", ""));
    }

    private void Wall(Vector3 at)
    {
        var wall = new GameObject("wall") { Tag = "World", Layer = Layers.NameToLayer("World") };
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 4f, 4f);
        wall.Transform.Position = at;
    }

    [Fact]
    public void In_the_open_each_player_creature_and_barricade_is_damaged_once_and_the_creatures_hear_it()
    {
        // The four targets stand on four different sides of the blast, 2 to 2.5 m away, so none of
        // them shields another.
        Life eve = Other(new Vector3(2f, 0f, 0f));
        Life own = Own(new Vector3(-2f, 0f, 0f));
        AI deer = Creature(new Vector3(0f, 0f, 2.5f));
        Barricade(new Vector3(0f, 0f, -2.5f));
        host.Step(2);

        ExplosionTool.explode(Vector3.Zero, 5f, Damage);

        Assert.Equal((100 - Damage, 100 - Damage, 100 - Damage), (eve.health, own.health, deer.health));
        Assert.Equal(ExplosionTool.DeathMessage, eve.death);
        // One entry for two colliders shows that the barricade was damaged once, and the text
        // would also give away a wrong amount.
        Assert.Equal(["barricade 16000 " + Damage], hits);
        // The sound is placed 1 m above the blast point and is reported a single time.
        Assert.Equal([(new Vector3(0f, 1f, 0f), ExplosionTool.AttractRange)], noises.Heard);
    }

    [Fact]
    public void A_player_behind_a_wall_takes_nothing()
    {
        Life eve = Other(new Vector3(2f, 0f, 0f));
        Life own = Own(new Vector3(-2f, 0f, 0f));
        // The wall fills x from 0.85 to 1.15 and y from 0 to 4, right between the blast and Eve at
        // x = 2. The host's player on the open side must still be hurt, which proves that the
        // blast went off.
        Wall(new Vector3(1f, 2f, 0f));
        host.Step(2);

        ExplosionTool.explode(Vector3.Zero, 5f, Damage);

        Assert.Equal((100, 100 - Damage), (eve.health, own.health));
    }

    [Fact]
    public void With_pvp_off_only_creatures_are_hurt()
    {
        ServerSetting.pvp = false;
        Life eve = Other(new Vector3(2f, 0f, 0f));
        Life own = Own(new Vector3(-2f, 0f, 0f));
        AI deer = Creature(new Vector3(0f, 0f, 2.5f));
        Barricade(new Vector3(0f, 0f, -2.5f));
        host.Step(2);

        ExplosionTool.explode(Vector3.Zero, 5f, Damage);

        // The deer still loses its 30, so the unhurt players are spared by the setting and not by
        // a blast that failed.
        Assert.Equal((100, 100, 100 - Damage), (eve.health, own.health, deer.health));
        Assert.Empty(hits);
    }

    [Fact]
    public void Out_of_range_is_out_of_reach_and_a_blast_at_no_real_point_does_nothing()
    {
        // At 9 m she is well beyond the blast's range of 5 m.
        Life eve = Other(new Vector3(9f, 0f, 0f));
        host.Step(2);
        ExplosionTool.explode(Vector3.Zero, 5f, Damage);
        // A coordinate that is not a number must neither throw nor hurt anyone.
        ExplosionTool.explode(new Vector3(float.NaN, 0f, 0f), 5f, Damage);
        Assert.Equal(100, eve.health);
    }

    /// <summary>The creature manager, hearing where the blasts draw creatures.</summary>
    private sealed class NoiseListener : SpawnAnimals
    {
        /// <summary>
        /// Filled by the override of AttractAI, so a test can compare the calls by place, range and
        /// number.
        /// </summary>
        public readonly List<(Vector3, float)> Heard = [];

        public override void AttractAI(Vector3 position, float range) => Heard.Add((position, range));
    }
}
