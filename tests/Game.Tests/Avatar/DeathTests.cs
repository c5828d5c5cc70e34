/*
 * Follows a player from lethal damage to respawn on the host. Damage at zero health drops the
 * inventory, writes the reduced records and informs the owner; askRespawn then leaves a corpse,
 * resets the player and picks a place by bed, pvp timer and game mode. The fixture supplies a save
 * slot, two items that can lie in the world and one ordinary spawn point at (50, 0, 50), so a
 * landing place tells which rule was applied. Most tests act on Ann, whose owner is a remote
 * connection, and one covers the host's own avatar.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Avatar;

/// <summary>Death on the host, the owner's handling, respawn places and bed rules, corpses and vehicles.</summary>
public sealed class DeathTests : IDisposable
{
    private const int Bandage = 9001;
    private const int Can = 9002;

    private readonly AvatarWorld world = new(saveSlot: true);
    private readonly LogCapture capture = new();

    public DeathTests()
    {
        // Each entry gets a world model because the tests expect these items to be lying on the
        // ground after a death.
        ItemsLoader.database[Bandage] = new ItemData { id = Bandage, itemStats = new ItemStats { itemType = EItemType.medic }, worldmodel = LyingItems.Model(Bandage) };
        ItemsLoader.database[Can] = new ItemData { id = Can, itemStats = new ItemStats { itemType = EItemType.food }, worldmodel = LyingItems.Model(Can) };
        world.Roster.AddSpawn("spawn", new Vector3(50f, 0f, 50f), 0f);
    }

    public void Dispose()
    {
        ItemsLoader.database.Remove(Bandage);
        ItemsLoader.database.Remove(Can);
        // The bed test may switch pvp off. The setting is static, so it is turned on again here.
        ServerSetting.pvp = true;
        capture.Dispose();
        world.Dispose();
    }

    private Life Ann => world.Ann.lifeLocal!;

    /// <summary>
    /// Replaces the ejection with a list, so a test can see which connection was ejected and how
    /// often.
    /// </summary>
    private sealed class RecordingVehicle : Vehicle
    {
        public readonly List<int> ejected = [];

        public override void eject(int player) => ejected.Add(player);
    }

    [Fact]
    public void A_clients_death_drops_its_items_as_world_items_saves_the_halved_skills_and_then_tells_the_owner()
    {
        world.Ann.Transform.Position = new Vector3(10f, 2f, -4f);
        world.Ann.inventoryLocal!.tryAddItem(Bandage, 3);
        world.Ann.inventoryLocal.tryAddItem(Can, 1);
        Skills skills = world.Ann.skillsLocal!;
        skills.experience = 15;
        skills.skills[Skills.Warrior].level = 3;
        // Stores a living record first. Without it the empty record checked below would not show
        // that death had cleared anything.
        Ann.saveAllVitality();

        Ann.damage(150, "blast");

        Assert.True(Ann.dead);
        // Damage of 150 exceeds her health, which stops at 0 and does not go negative.
        Assert.Equal(0, Ann.health);
        // The grid shrinks to nothing, so nothing remains to be carried over into the next life.
        Assert.Equal((0, 0), (world.Ann.inventoryLocal.width, world.Ann.inventoryLocal.height));
        // A stack falls as single items, each scattered on its own around the body.
        Assert.Equal([(Bandage, 1), (Bandage, 1), (Bandage, 1), (Can, 1)], LyingItems.All().Select(i => (i.id, i.amount)));
        Assert.All(LyingItems.All(), item =>
        {
            Vector3 at = item.position;
            // The body is at (10, 2, -4). Items land up to 2.25 m away along X and Z, giving 7.75
            // to 12.25 and -6.25 to -1.75, and 0.35 m above it.
            Assert.InRange(at.X, 7.75f, 12.25f);
            Assert.Equal(2.35f, at.Y, 3);
            Assert.InRange(at.Z, -6.25f, -1.75f);
        });
        // Halves are rounded down: experience 15 becomes 7 and level 3 becomes 1. Experience comes
        // first in the record, so Warrior, index 4, is the sixth value.
        Assert.Equal("7;0;0;0;0;1;0;0;0;", Savedata.loadSkills(AvatarWorld.AnnId));
        Assert.Equal("", Savedata.loadLife(AvatarWorld.AnnId));
        Assert.Equal("TARGET:2 tellDead(True,blast)", world.Sent().Last(c => c.Contains("tellDead")));
    }

    [Fact]
    public void The_hosts_own_death_runs_the_owners_handling_at_once()
    {
        var shown = new List<GameUI.Vital>();
        GameUI.vitalsView = shown.Add;
        Life mine = world.Mine.lifeLocal!;
        world.Mine.inventoryLocal!.tryAddItem(Can, 2);
        mine.damage(1000, SpawnPlayers.SuicideText);
        Assert.True(mine.dead);
        Assert.Equal(SpawnPlayers.SuicideText, mine.death);
        Assert.Contains(GameUI.Vital.Dead, shown);
        Assert.Equal([(Can, 1), (Can, 1)], LyingItems.All().Select(i => (i.id, i.amount)));
        // The host owns this avatar, so the handling runs directly and no tellDead goes out to
        // anyone.
        Assert.DoesNotContain(world.Sent(), c => c.Contains("tellDead"));
    }

    [Fact]
    public void A_respawn_leaves_a_corpse_resets_and_reloads_the_player_and_moves_it_to_a_spawn_point()
    {
        world.Ann.skillsLocal!.experience = 40;
        Ann.damage(150, "blast");
        world.Seconds(1);
        // Drops the messages of the death, so those checked below belong to the respawn.
        world.Roster.Network.SentBytes.Clear();

        world.Receive<Life>(world.Ann, nameof(Life.askRespawn), AvatarWorld.AnnConnection, false);

        Assert.False(Ann.dead);
        Assert.Equal((100, 100, 100, 100, 100, ""), (Ann.health, Ann.food, Ann.water, Ann.sickness, Ann.oxygen, Ann.death));
        // The 40 points were halved in the saved record at death, and the respawn loads that
        // record again.
        Assert.Equal(20, world.Ann.skillsLocal.experience);
        Assert.NotNull(GameObject.Find("corpse"));
        // Exact equality holds because no frame is stepped between the request and this check.
        Assert.Equal(Time.RealtimeSinceStartup, world.Roster.Users[1].spawned);
        Assert.Equal(new Vector3(50f, 0f, 50f), world.Ann.Transform.Position);
        List<string> sent = world.Sent();
        Assert.Contains("Others createBody", string.Join("|", sent));
        Assert.Contains(sent, c => c.StartsWith("TARGET:2 tellAllLife(100,100,100,100,False,False)", StringComparison.Ordinal));
        Assert.Contains(sent, c => c.StartsWith("Others tellStatePosition(", StringComparison.Ordinal));
    }

    /// <summary>
    /// In a pvp session 10 s after the death is too early for the bed and 25 s is enough. With pvp
    /// off the bed is free after 1 s.
    /// </summary>
    [Theory]
    [InlineData(true, 10.0, 2, false)]
    [InlineData(true, 25.0, 2, true)]
    [InlineData(false, 1.0, 2, true)]
    public void A_bed_waits_20_seconds_after_a_death_in_a_pvp_session_with_company(bool pvp, double wait, int players, bool inBed)
    {
        ServerSetting.pvp = pvp;
        // Guards the setup: the waiting time applies with company, so the session must really have
        // the two players the row names.
        Assert.Equal(players, NetworkUserList.users.Count);
        // The bed carries Ann's account id as its owner. She is placed half a metre above it, so Y
        // goes from 1 to 1.5.
        SpawnBarricades.regions[3, 4].barricades.Add(new ServerBarricade(16002, 100, AvatarWorld.AnnId, new Vector3(5f, 1f, 5f), Vector3.Zero, "", ""));
        Ann.damage(150, "blast");
        world.Seconds(wait);
        world.Receive<Life>(world.Ann, nameof(Life.askRespawn), AvatarWorld.AnnConnection, true);
        Assert.Equal(inBed ? new Vector3(5f, 1.5f, 5f) : new Vector3(50f, 0f, 50f), world.Ann.Transform.Position);
    }

    [Fact]
    public void Respawns_by_the_modes_respawn_type_and_none_without_one_or_while_alive()
    {
        world.Roster.AddSpawn(Life.LobbyPoint, new Vector3(-8f, 3f, 2f), 0f);
        // Mode 5 uses respawn type 1, which leads to the lobby point. Mode 6 uses type 9, for
        // which no respawn takes place.
        GameModes.AddGameMode(new GameMode("Lobby", 5, null) { respawnProperties = new SpawnProperties { type = 1 } }, true);
        GameModes.AddGameMode(new GameMode("Hardcore", 6, null) { respawnProperties = new SpawnProperties { type = 9 } }, true);

        world.Receive<Life>(world.Ann, nameof(Life.askRespawn), AvatarWorld.AnnConnection, false);
        // She is still alive, so the request must do nothing; a corpse would show that the respawn
        // had run.
        Assert.Null(GameObject.Find("corpse"));

        ServerSetting.mode = 6;
        Ann.damage(150, "blast");
        world.Receive<Life>(world.Ann, nameof(Life.askRespawn), AvatarWorld.AnnConnection, false);
        Assert.True(Ann.dead);

        ServerSetting.mode = 5;
        // Connection 3 does not own the avatar. The mode already permits a respawn, so only the
        // sender can be the reason that she stays dead.
        world.Receive<Life>(world.Ann, nameof(Life.askRespawn), 1 + AvatarWorld.AnnConnection, false);
        Assert.True(Ann.dead);
        world.Receive<Life>(world.Ann, nameof(Life.askRespawn), AvatarWorld.AnnConnection, false);
        Assert.False(Ann.dead);
        Assert.Equal(new Vector3(-8f, 3f, 2f), world.Ann.Transform.Position);
    }

    [Fact]
    public void A_player_killed_in_a_vehicle_lands_at_its_exit_and_is_ejected()
    {
        var car = new GameObject("car").AddComponent<RecordingVehicle>();
        car.Transform.Position = new Vector3(30f, 0f, 30f);
        world.Ann.vehicle = car;
        // The exit is read before the death, so the expected place does not depend on anything the
        // death changes.
        Vector3 exit = car.getPosition();
        Ann.damage(150, "crash");
        Assert.Equal(exit, world.Ann.Transform.Position);
        Assert.Equal([AvatarWorld.AnnConnection], car.ejected);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_player_leaving_while_dead_leaves_a_corpse(bool killed, bool corpse)
    {
        if (killed) Ann.damage(150, "blast");
        // DestroyImmediate removes the avatar within this call, so any corpse must have been left
        // during the destruction itself, and no frame is needed before looking for it.
        EngineObject.DestroyImmediate(world.Ann.GameObject);
        Assert.Equal(corpse, GameObject.Find("corpse") is not null);
    }
}
