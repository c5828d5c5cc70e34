/*
 * Plays the built-in map offline from its archive and checks its creatures in a full session,
 * without the flat test level. The constructor unpacks the map into the run's own data folder and
 * reloads the map list; PlayValleyOffline then starts the session and waits until the level and
 * the creature manager are ready. One test compares markers, live records and the saved text, the
 * other lets a zombie hunt the player over the map's own graph.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Population.Creatures;

/// <summary>The built-in map's creatures as a player meets them: seeded from its markers, walking its graph, saved with the world.</summary>
public sealed class ValleyCreatureTests : IDisposable
{
    private const int ValleyId = 1;

    private readonly NetworkObjectRun run = new();
    private readonly LogCapture capture = new();

    public ValleyCreatureTests()
    {
        Level.terrain = LevelGroundTerrain.Instance;
        // The archive must be unpacked before ReloadMaps, which looks for the maps on disk.
        bool unpacked = ReadWrite.Decompress(Path.Combine(EnginePaths.ApplicationDataPath, "maps", "Valley.zip"), Path.Combine(run.Data.Root, "maps", "Valley"));
        Assert.True(unpacked, "the built-in map archive did not unpack");
        MapsLoader.ReloadMaps();
    }

    public void Dispose()
    {
        // Stance and movement are static and outlive the session, so they are reset for the tests
        // that follow.
        Stance.state = 0;
        Movement.isMoving = false;
        capture.Dispose();
        run.Dispose();
    }

    private void PlayValleyOffline()
    {
        // Map, save slot and player id are static settings and must be set before PlayOffline
        // starts the session.
        ServerSetting.map = ValleyId;
        ServerSetting.saveId = 3;
        PlayerSettings.id = "1000";
        NetworkManager.PlayOffline();
        // The manager becomes ready separately from the level, so both are awaited, for at most
        // 600 steps.
        Assert.True(run.Host.StepUntil(() => MyNetwork.IsConnected && Level.isReady && SpawnAnimals.tool is { ready: true }, 600), "the built-in map never became ready");
        run.Host.Step(2);
    }

    [Fact]
    public void Every_creature_marker_of_the_valley_gets_a_live_creature_that_the_world_save_keeps()
    {
        PlayValleyOffline();
        Transform spawns = Level.root!.Transform.Find("animals")!.Find("spawns")!;
        SpawnAnimals manager = SpawnAnimals.tool!;
        // The map places one marker per creature as a child of "spawns", so the two counts must
        // agree.
        Assert.Equal(spawns.ChildCount, manager.animals.list.Count);
        // The pattern rules out null; the second test is the engine object's own conversion to
        // bool.
        Assert.All(manager.animals.list, r => Assert.True(r.spawned is { } ai && ai, $"record {r.id} has no creature"));
        Assert.Contains(manager.animals.list, r => r.id == "zombie");
        Assert.Contains(manager.animals.list, r => r.id == "animal");
        Assert.All(manager.animals.list, r => Assert.True(r.init));
        Assert.DoesNotContain(capture.Entries, e => e.Level >= LogLevel.Error);

        string saved = Savedata.LoadAnimals();
        SpawnedAI.Collection stored = SpawnedAI.Collection.Parse(saved);
        // Compared in order, so the save must keep the sequence of the records as well as their
        // keys and looks.
        Assert.Equal(manager.animals.list.Select(r => r.h), stored.list.Select(r => r.h));
        Assert.Equal(manager.animals.list.Select(r => string.Join(",", r.data)), stored.list.Select(r => string.Join(",", r.data)));
    }

    [Fact]
    public void A_valley_zombie_hears_a_player_walking_near_it_and_comes_for_him()
    {
        PlayValleyOffline();
        Player me = Player.model!;
        foreach (Behaviour rig in me.GetComponentsInChildren<UpdateBehaviour>(true))
        {
            // These behaviours drive the player's pose and movement; they are switched off so that
            // the values set below hold.
            if (rig is Movement or Stance or Footsteps or Look or Interact) rig.Enabled = false;
        }
        AI zombie = SpawnAnimals.tool!.animals.list.First(r => r.id == "zombie").spawned!;
        Vector3 start = zombie.Transform.Position;
        // A walkable spot 10 m off the zombie, where the player walks about (noise 16).
        Assert.True(Corvanth.Engine.Navigation.NearestPoint(start + new Vector3(10f, 0f, 0f), out NavHit spot, 8f));
        me.Transform.Position = spot.Position;
        Stance.state = 0;
        Movement.isMoving = true;
        run.Host.StepSeconds(3.0);

        float before = Vector3.Distance(start, spot.Position);
        float after = Vector3.Distance(zombie.Transform.Position, me.Transform.Position);
        Assert.True(after < before - 3f, $"the zombie stayed {after} m off (from {before})");
        // After three seconds the zombie may still be running or may already have reached the
        // player, so both states are accepted.
        Assert.Contains(zombie.stoic!.currentState!.GetType().Name, new[] { nameof(ZombieChaseState), nameof(ZombieAttackState) });
    }
}
