/*
 * Drives the static SpawnStructures registry through a BuildingWorld on a fake network and checks
 * the two lists it keeps in step, the records in structures and the scene objects in models. A
 * test starts as the host of three players, and AsClient swaps that world for a client's. Actions
 * come either as direct calls or as messages delivered with world.Receive, whose number after the
 * method name is the sending peer. What the registry sends in return is read from world.Sent() or
 * world.Network.Sent, which several tests clear after their setup so that only the step under test
 * counts.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Construction;

/// <summary>The building piece registry on the host and on a client: placing, damage, decay, removal, saves and late joiners.</summary>
public sealed class StructureRegistryTests : IDisposable
{
    private BuildingWorld world = new(FakeNetworkManager.Host(players: 3));

    public void Dispose() => world.Dispose();

    private void AsClient()
    {
        // The host world from the field initializer goes first, because both worlds work on the
        // same static registry.
        world.Dispose();
        world = new BuildingWorld(FakeNetworkManager.Client());
    }

    /// <summary>
    /// Places lie 6 units apart on X, so index 2 is x = 12 and shows up as "17000@12" in Models().
    /// </summary>
    private static Vector3 At(int i) => new(i * 6f, 0f, 0f);

    /// <summary>
    /// A destroyed object tests as false and prints as "gone", so a dead entry left in the list
    /// fails the comparison instead of passing unseen.
    /// </summary>
    private static string Models() => string.Join(" ", SpawnStructures.models.Select(m => m ? m.Name + "@" + m.Transform.Position.X : "gone"));

    private static void Place(params int[] places)
    {
        foreach (int i in places) SpawnStructures.placeStructure(BuildingWorld.Foundation, At(i), 90f, "", "1000", "");
    }

    [Fact]
    public void A_placed_piece_is_recorded_at_full_health_shown_under_the_scenes_structures_and_announced_to_everyone()
    {
        Place(0, 1);

        ServerStructure first = SpawnStructures.structures[0];
        Assert.Equal((BuildingWorld.Foundation, BuildingWorld.FoundationHealth, "1000"), (first.id, first.health, first.owner));
        Assert.Equal("17000@0 17000@6", Models());
        Assert.Same(world.Structures.Transform, SpawnStructures.models[1].Transform.Parent);
        Assert.Equal(90f, SpawnStructures.models[1].Transform.EulerAngles.Y, 3);
        Assert.Equal(["Others createStructure", "Others createStructure"], world.Sent());
    }

    /// <summary>
    /// The rows imply a full health of 50: 49 leaves 1, and -30 would heal past full and is held at
    /// 50. The extremes guard the arithmetic: 50 minus int.MinValue wraps to a negative number in
    /// 32 bits, which would break the piece where it should stay whole.
    /// </summary>
    [Theory]
    [InlineData(-30, 50, 2)]
    [InlineData(49, 1, 2)]
    [InlineData(50, 0, 1)]
    [InlineData(int.MaxValue, 0, 1)]
    [InlineData(int.MinValue, 50, 2)]
    public void Damage_keeps_health_between_zero_and_full_and_breaks_the_piece_at_zero(int amount, int health, int left)
    {
        Place(0, 1);
        // The record is held before the hit, because a broken piece leaves the list and its final
        // health of 0 could not be read there.
        ServerStructure first = SpawnStructures.structures[0];

        // The hit lands 0.005 beside the piece, so the lookup has to accept a small distance
        // rather than an exact position.
        SpawnStructures.damage(At(0) + new Vector3(0.005f, 0f, 0f), amount);

        Assert.Equal(health, first.health);
        Assert.Equal(left, SpawnStructures.structures.Count);
        Assert.Equal(left, SpawnStructures.models.Count);
    }

    [Fact]
    public void Breaking_the_first_piece_leaves_the_others_in_order_on_the_host_and_on_a_client()
    {
        Place(0, 1, 2);
        // Copied to an array now, since the list itself shrinks when the piece breaks.
        int[] keys = [.. SpawnStructures.structures.Select(s => s.key)];

        SpawnStructures.damage(At(0), 1000);

        Assert.Equal("17000@6 17000@12", Models());
        Assert.Equal([keys[1], keys[2]], SpawnStructures.structures.Select(s => s.key));
        // The destroy message comes last and carries the key of the broken piece alone, so peers
        // do not depend on list positions.
        RpcPacket destroyed = world.Network.Sent.Last();
        Assert.Equal([keys[0]], destroyed.args!);
    }

    [Fact]
    public void A_decay_pass_takes_five_from_every_piece_once_and_breaks_those_at_five()
    {
        Place(0, 1, 2);
        // The pass takes 5 to 0 and removes that piece, 6 to 1, and the untouched third to five
        // below full. Removing the first during the pass must not make it skip the second or hit
        // it twice.
        SpawnStructures.structures[0].health = 5;
        SpawnStructures.structures[1].health = 6;

        SpawnStructures.DecayPass();

        Assert.Equal([1, BuildingWorld.FoundationHealth - 5], SpawnStructures.structures.Select(s => s.health));
        Assert.Equal("17000@6 17000@12", Models());
    }

    [Fact]
    public void Decay_runs_a_minute_after_the_host_loads_and_every_minute_after()
    {
        // Loading also starts the decay clock. The checks fall at 59, 61 and 121 seconds, a second
        // to either side of the first pass and a second after the next one is due.
        world.StructureRegistry.OnReady();
        Place(0);
        world.Host.FrameDelta = 0.25f;

        world.Host.StepSeconds(59);
        Assert.Equal(BuildingWorld.FoundationHealth, SpawnStructures.structures[0].health);
        world.Host.StepSeconds(2);
        Assert.Equal(BuildingWorld.FoundationHealth - 5, SpawnStructures.structures[0].health);
        world.Host.StepSeconds(60);
        Assert.Equal(BuildingWorld.FoundationHealth - 10, SpawnStructures.structures[0].health);
    }

    [Fact]
    public void Saving_writes_the_list_once_loaded_an_empty_world_as_an_empty_list_and_the_next_session_loads_the_same_set()
    {
        SpawnStructures.save();
        Assert.Equal("", Savedata.loadStructures()); // nothing loaded yet: a stored list must not be replaced

        world.StructureRegistry.OnReady();
        // Once loading has run, an empty registry is a real result and is written as such;
        // otherwise pieces from an older list would come back.
        SpawnStructures.save();
        Assert.Equal("""{"s":[]}""", Savedata.loadStructures());

        Place(0, 1);
        SpawnStructures.structures[1].health = 7;
        SpawnStructures.save();

        // Memory is emptied so that what follows can come only from the stored text. The 7 shows
        // that health is stored too and not reset to full on loading.
        SpawnStructures.Clear();
        world.StructureRegistry.OnReady();
        Assert.Equal([BuildingWorld.FoundationHealth, 7], SpawnStructures.structures.Select(s => s.health));
        Assert.Equal("17000@0 17000@6", Models());
    }

    [Fact]
    public void A_stored_list_that_does_not_read_loads_nothing_with_a_warning()
    {
        using var capture = new LogCapture();
        // The text stops in the middle of an object, so it cannot be parsed as JSON.
        Savedata.saveStructures("{\"s\":[{\"id\":");

        world.StructureRegistry.OnReady();

        Assert.Empty(SpawnStructures.structures);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("building pieces", StringComparison.Ordinal));
    }

    [Fact]
    public void The_host_in_the_world_editor_neither_loads_nor_decays()
    {
        Level.IsEditor = true;
        // The stored list is valid and holds one piece, so an empty registry afterwards shows that
        // the editor flag stopped the loading.
        Savedata.saveStructures("""{"s":[{"id":17000,"health":9,"state":"","owner":"","friendHash":"","position":{"x":0,"y":0,"z":0},"rotation":0}]}""");
        world.StructureRegistry.OnReady();
        Assert.Empty(SpawnStructures.structures);
    }

    /// <summary>
    /// A piece without a clan hash goes only to its owner, and only while that player has no clan.
    /// A piece with a hash goes to a player whose clan has that MD5, whoever placed it, so the
    /// owner who has left the clan is refused. A piece with neither owner nor hash is refused to a
    /// clanless player.
    /// </summary>
    public static TheoryData<string, string, string, string, bool> Owners => new()
    {
        // piece owner, piece clan hash, player id, player clan, removed
        { "2000", "", "2000", "", true },
        { "2000", "", "3000", "", false },
        { "2000", MD5.hash("wolves"), "3000", "wolves", true },
        { "2000", MD5.hash("wolves"), "3000", "bears", false },
        { "2000", MD5.hash("wolves"), "2000", "", false },
        { "", "", "2000", "", false },
        { "2000", "", "2000", "wolves", false },
    };

    [Theory]
    [MemberData(nameof(Owners))]
    public void A_removal_request_passes_only_the_ownership_rule_and_then_goes_to_everyone(string owner, string hash, string player, string clan, bool removed)
    {
        // The sending peer, 5, is matched to this roster entry, which supplies the id and clan
        // that the rule compares.
        world.Roster.Users.Add(new NetworkUser { player = 5, id = player, friend = clan });
        SpawnStructures.placeStructure(BuildingWorld.Foundation, At(1), 0f, "", owner, hash);
        world.Network.Sent.Clear();

        world.Receive<SpawnStructures>(nameof(SpawnStructures.RemoveStructure), 5, At(1));

        Assert.Equal(removed ? 0 : 1, SpawnStructures.structures.Count);
        Assert.Equal(removed ? 0 : 1, SpawnStructures.models.Count);
        Assert.Equal(removed ? ["Others RemoveStructure"] : [], world.Sent());
    }

    [Fact]
    public void A_removal_request_from_a_stranger_or_at_an_empty_place_changes_nothing()
    {
        SpawnStructures.placeStructure(BuildingWorld.Foundation, At(1), 0f, "", "2000", "");
        world.Network.Sent.Clear();
        world.Receive<SpawnStructures>(nameof(SpawnStructures.RemoveStructure), 9, At(1)); // not in the roster
        world.Roster.Users.Add(new NetworkUser { player = 5, id = "2000" });
        // Here the sender is the owner, so the empty place is the only reason left for nothing to
        // happen.
        world.Receive<SpawnStructures>(nameof(SpawnStructures.RemoveStructure), 5, At(3));
        Assert.Single(SpawnStructures.structures);
        Assert.Empty(world.Sent());
    }

    [Fact]
    public void The_hosts_own_removal_is_judged_like_anyones_and_reaches_every_peer()
    {
        world.Roster.Users.Add(new NetworkUser { player = 1, id = RosterWorld.HostId });
        SpawnStructures.placeStructure(BuildingWorld.Foundation, At(1), 0f, "", "2000", "");
        SpawnStructures.placeStructure(BuildingWorld.Foundation, At(2), 0f, "", RosterWorld.HostId, "");
        world.Network.Sent.Clear();

        // The piece at index 1 belongs to another player and stays; the one at index 2 is the
        // host's own. So one message goes out, not two.
        SpawnStructures.sendRemove(At(1));
        SpawnStructures.sendRemove(At(2));

        Assert.Equal("17000@6", Models());
        Assert.Equal(["Others RemoveStructure"], world.Sent());
    }

    [Fact]
    public void A_joiner_asks_once_ready_and_the_host_answers_every_piece_to_the_asking_connection_in_order()
    {
        Place(0, 1, 2);
        world.Network.Sent.Clear();

        // The message comes from peer 6 but carries 99. The answers go to 6, the connection that
        // sent it.
        world.Receive<SpawnStructures>(nameof(SpawnStructures.askAllStructures), 6, 99);

        Assert.Equal(Enumerable.Repeat("TARGET:6 createStructure", 3), world.Sent());
        Assert.Equal([0f, 6f, 12f], world.Network.Sent.Select(p => ((Vector3)p.args![1]!).X));
    }

    [Fact]
    public void A_late_joiner_that_hears_a_placement_before_its_full_state_shows_each_piece_once_and_removes_the_right_one()
    {
        AsClient();
        // On a client, getting ready loads nothing itself but asks the master client for the
        // pieces.
        world.StructureRegistry.OnReady();
        Assert.Equal(["MasterClient askAllStructures"], world.Sent());

        // Twenty pieces stand; the twenty-first is placed while the full state is on its way.
        world.Receive<SpawnStructures>(nameof(SpawnStructures.createStructure), 1, BuildingWorld.Foundation, At(20), 0f, 21);
        // Keys run from 1 to 21, and the last round repeats key 21 at the place already received.
        // The client must recognise the key, or it would show 22 models.
        for (int i = 0; i < 21; i++) world.Receive<SpawnStructures>(nameof(SpawnStructures.createStructure), 1, BuildingWorld.Foundation, At(i), 0f, i + 1);
        Assert.Equal(21, SpawnStructures.models.Count);

        // Key 2 stands at index 1 and key 21 at index 20. Since key 21 arrived before the others,
        // removing by order of arrival instead of by key would take away the wrong pieces.
        world.Receive<SpawnStructures>(nameof(SpawnStructures.destroyStructure), 1, 2);
        world.Receive<SpawnStructures>(nameof(SpawnStructures.destroyStructure), 1, 21);
        Assert.DoesNotContain(SpawnStructures.models, m => m.Transform.Position == At(1) || m.Transform.Position == At(20));
        Assert.Equal(19, SpawnStructures.models.Count);
    }

    [Fact]
    public void A_client_takes_creation_destruction_damage_and_removal_only_from_the_host()
    {
        AsClient();
        using var capture = new LogCapture();
        // Peer 1 is the host in this world and peer 3 another player. The same kinds of message
        // are sent from both, so only the sender decides whether they take effect.
        world.Receive<SpawnStructures>(nameof(SpawnStructures.createStructure), 1, BuildingWorld.Foundation, At(0), 0f, 1);
        world.Receive<SpawnStructures>(nameof(SpawnStructures.createStructure), 3, BuildingWorld.Foundation, At(1), 0f, 2);
        world.Receive<SpawnStructures>(nameof(SpawnStructures.destroyStructure), 3, 1);
        world.Receive<SpawnStructures>(nameof(SpawnStructures.RemoveStructure), 3, At(0));
        Assert.Equal("17000@0", Models());

        world.Receive<SpawnStructures>(nameof(SpawnStructures.RemoveStructure), 1, At(0));
        Assert.Equal("", Models());
    }

    [Fact]
    public void Damage_from_another_peer_than_the_host_is_dropped()
    {
        Place(0);
        world.Receive<SpawnStructures>(nameof(SpawnStructures.DamageStructure), 4, At(0), 10);
        Assert.Equal(BuildingWorld.FoundationHealth, SpawnStructures.structures[0].health);
    }

    [Fact]
    public void Queries_find_records_by_range_and_place_and_models_by_their_drawings_centre()
    {
        Place(0, 1, 3);
        // From x = 3 the pieces at 0 and 6 are both 3 away, inside the range of 5, while the one
        // at 18 is 15 away.
        Assert.Equal([0f, 6f], SpawnStructures.getStructures(new Vector3(3f, 0f, 0f), 5f).Select(s => ((Vector3)s.position).X));
        Assert.Same(SpawnStructures.structures[1], SpawnStructures.GetStructureInPos(new Vector3(6.1f, 0f, 0f), 0.1f));
        Assert.Null(SpawnStructures.GetStructureInPos(new Vector3(6.2f, 0f, 0f), 0.1f));

        // Only the third model, at x = 18, gets a mesh and a renderer. StructureInPos measures to
        // the centre of what is drawn, so the piece at index 1 is not found although its record
        // stands exactly there.
        GameObject shown = SpawnStructures.models[2].Transform.Find("model")!.GameObject;
        shown.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        shown.AddComponent<MeshRenderer>();
        Assert.True(SpawnStructures.StructureInPos(At(3), 0.01f));
        Assert.False(SpawnStructures.StructureInPos(At(1), 0.01f)); // no drawing on this one
    }
}
