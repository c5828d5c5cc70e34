/*
 * Exercises the barricade registry as host and as client over a fake network that records what is
 * sent. Tests put barricades into grid cells with Place, then move the local player with
 * EnterCell, deal damage, run a decay pass or deliver remote calls with Receive. Results are read
 * from the static SpawnBarricades.regions, where a cell keeps the host's records in barricades and
 * the visible objects in models; the two differ when a cell is out of reach. The class starts as
 * host, and AsClient swaps the world for a client's.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Construction;

/// <summary>The barricade registry: cells, streaming, damage, destruction with spills and blasts, decay, the repair cabinet and saves.</summary>
public sealed class BarricadeRegistryTests : IDisposable
{
    /// <summary>
    /// Not readonly, because AsClient replaces it in the middle of a test; Dispose then frees
    /// whichever world is current.
    /// </summary>
    private BuildingWorld world = new(FakeNetworkManager.Host(players: 3));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The old world is disposed before the new one is built, because both work on the same static
    /// regions.
    /// </summary>
    private void AsClient()
    {
        world.Dispose();
        world = new BuildingWorld(FakeNetworkManager.Client());
    }

    /// <summary>
    /// A position given as an offset from the cell's centre. Offsets up to 31.9 are used below and
    /// still fall inside the cell.
    /// </summary>
    private static Vector3 In(int x, int y, float dx = 0f, float dz = 0f) => BuildingWorld.CellCentre(x, y) + new Vector3(dx, 0f, dz);

    /// <summary>
    /// Places through the public entry point and returns the last record of the cell the position
    /// falls in. That relies on new records being appended. The owner is "1000", which the cabinet
    /// test uses when it lets that player join.
    /// </summary>
    private static ServerBarricade Place(int id, Vector3 at, string state = "")
    {
        SpawnBarricades.placeBarricade(id, at, Vector3.Zero, state, "1000", "");
        Point2 cell = NetworkRegions.getRegion(at);
        return SpawnBarricades.regions[cell.x, cell.y].barricades[^1];
    }

    [Fact]
    public void A_barricade_outside_the_hosts_reach_has_a_record_but_no_model_until_the_host_comes_within_four_cells()
    {
        world.EnterCell(16, 16);
        world.Network.Sent.Clear();
        ServerBarricade near = Place(BuildingWorld.Plain, In(18, 16));
        // Cell 21 is five cells from 16, one beyond reach. Once the host enters 17 the distance is
        // four and the model appears.
        ServerBarricade far = Place(BuildingWorld.Plain, In(21, 16, 3f));

        // BuildingWorld.Shown lists a cell's models as id@x,z, separated by spaces, and gives an
        // empty string when there are none.
        Assert.Equal((BuildingWorld.PlainHealth, "16000@" + In(18, 16).X + "," + In(18, 16).Z), (near.health, BuildingWorld.Shown(18, 16)));
        Assert.Single(SpawnBarricades.regions[21, 16].barricades);
        Assert.Equal("", BuildingWorld.Shown(21, 16));
        // The far barricade is announced to the others as well: the host's own reach decides only
        // what it shows, not what it sends.
        Assert.Equal(["Others CreateRegBarricadeNet", "Others CreateRegBarricadeNet"], world.Sent());

        world.EnterCell(17, 16);
        Assert.Equal("16000@" + far.position.x + "," + far.position.z, BuildingWorld.Shown(21, 16));
        // Models hang under the registry's own transform.
        Assert.Same(world.Barricades.Transform, SpawnBarricades.regions[21, 16].models[0].Transform.Parent);
    }

    [Fact]
    public void A_client_drops_a_cells_models_five_cells_away_and_asks_again_within_four_at_most_once_a_second()
    {
        AsClient();
        world.EnterCell(16, 16);
        // Four cells either way makes 9 columns by 9 rows, 12 to 20 on both axes: 81 requests.
        Assert.Equal(81, world.Sent().Count(c => c == "MasterClient askAllBarricades"));
        world.Network.Sent.Clear();
        world.EnterCell(17, 16); // only the cells that came into reach: the others were asked a moment ago
        // Moving from 16 to 17 brings in just column 21, rows 12 to 20. Arguments 1 and 2 of the
        // request are the cell's x and y.
        Assert.Equal(Enumerable.Range(12, 9).Select(j => (21, j)), world.Network.Sent.Select(p => ((int)p.args![1]!, (int)p.args[2]!)));

        // The number after the method name is the sender. Here 1 is the host, whose word a client
        // accepts.
        world.Receive<SpawnBarricades>(nameof(SpawnBarricades.CreateRegBarricadeNet), 1, BuildingWorld.Plain, 20, 16, In(20, 16), Vector3.Zero);
        world.Receive<SpawnBarricades>(nameof(SpawnBarricades.CreateRegBarricadeNet), 1, BuildingWorld.Crate, 20, 16, In(20, 16, 2f), new Vector3(0f, 90f, 0f));
        world.Receive<SpawnBarricades>(nameof(SpawnBarricades.CreateRegBarricadeNet), 1, BuildingWorld.Plain, 22, 16, In(22, 16), Vector3.Zero);
        // Models keep the order in which the calls arrived.
        Assert.Equal("16000@" + In(20, 16).X + "," + In(20, 16).Z + " 16003@" + (In(20, 16).X + 2f) + "," + In(20, 16).Z, BuildingWorld.Shown(20, 16));
        Assert.Equal(90f, SpawnBarricades.regions[20, 16].models[1].Transform.EulerAngles.Y, 3);
        Assert.Equal("", BuildingWorld.Shown(22, 16)); // out of reach

        world.Host.Step(90); // past the cool-down
        world.Network.Sent.Clear();
        // From 15, cell 20 is five away, so its models go and it isn't asked for. Back at 16 it is
        // four away again, and with the cool-down over the client asks anew.
        world.EnterCell(15, 16);
        Assert.Equal("", BuildingWorld.Shown(20, 16));
        Assert.DoesNotContain((20, 16), world.Network.Sent.Select(p => ((int)p.args![1]!, (int)p.args[2]!)));

        world.Network.Sent.Clear();
        world.EnterCell(16, 16);
        Assert.Contains((20, 16), world.Network.Sent.Select(p => ((int)p.args![1]!, (int)p.args[2]!)));
    }

    [Fact]
    public void The_host_answers_a_cell_in_list_order_to_the_asker_only_near_where_it_sees_that_player()
    {
        world.Roster.Roster.OnReady();
        world.Roster.Join(5, RosterWorld.JoinData("Eve", "2000"));
        // The player is moved on the host's side, because the distance check goes by where the
        // host sees the asker and not by anything in the request.
        world.Roster.Users.Single(u => u.id == "2000").model!.Transform.Position = In(16, 16);
        Place(BuildingWorld.Plain, In(20, 16));
        Place(BuildingWorld.Crate, In(20, 16, 4f));
        Place(BuildingWorld.Plain, In(23, 16));
        world.Network.Sent.Clear();

        // Player 5 sends this request but names 7 in it. The answer still goes to 5, the actual
        // sender.
        world.Receive<SpawnBarricades>(nameof(SpawnBarricades.askAllBarricades), 5, 7, 20, 16);
        // Cell 23 is seven cells from the player at 16 and cell 40 is further still, so neither
        // request gets an answer, though 23 does hold a barricade.
        world.Receive<SpawnBarricades>(nameof(SpawnBarricades.askAllBarricades), 5, 5, 23, 16);
        world.Receive<SpawnBarricades>(nameof(SpawnBarricades.askAllBarricades), 5, 5, 40, 16);

        Assert.Equal(["TARGET:5 CreateRegBarricadeNet", "TARGET:5 CreateRegBarricadeNet"], world.Sent());
        Assert.Equal([BuildingWorld.Plain, BuildingWorld.Crate], world.Network.Sent.Select(p => (int)p.args![0]!));
    }

    [Fact]
    public void A_placement_heard_while_the_cells_answer_is_on_its_way_is_shown_once()
    {
        AsClient();
        world.EnterCell(16, 16);
        // Stands for the live announcement and the cell's answer carrying the same barricade. The
        // second call, with the same id and position, must not add a second model.
        for (int i = 0; i < 2; i++)
            world.Receive<SpawnBarricades>(nameof(SpawnBarricades.CreateRegBarricadeNet), 1, BuildingWorld.Plain, 16, 16, In(16, 16), Vector3.Zero);
        Assert.Single(SpawnBarricades.regions[16, 16].models);
    }

    /// <summary>
    /// Full health is 100. A damage of -50 would give 150 and is held at 100; 99 leaves 1; 100
    /// leaves 0 and breaks it. For int.MinValue a plain int subtraction would wrap to a negative
    /// number and destroy the barricade, yet the expected result is full health.
    /// </summary>
    [Theory]
    [InlineData(-50, BuildingWorld.PlainHealth, true)]
    [InlineData(99, 1, true)]
    [InlineData(100, 0, false)]
    [InlineData(int.MaxValue, 0, false)]
    [InlineData(int.MinValue, BuildingWorld.PlainHealth, true)]
    public void Damage_keeps_health_between_zero_and_full_and_breaks_the_barricade_everywhere_at_exactly_zero(int amount, int health, bool stands)
    {
        world.EnterCell(16, 16);
        ServerBarricade wall = Place(BuildingWorld.Plain, In(16, 16));
        world.Network.Sent.Clear();

        // The point is 5 mm off the stored position, and the lookup still has to find the
        // barricade.
        SpawnBarricades.damage(In(16, 16, 0.005f), amount);

        Assert.Equal(health, wall.health);
        Assert.Equal(stands, SpawnBarricades.regions[16, 16].barricades.Count == 1);
        Assert.Equal(stands ? 1 : 0, SpawnBarricades.regions[16, 16].models.Count);
        // Lost health is not sent to the others; only the break is.
        Assert.Equal(stands ? [] : ["Others destroyBarricade"], world.Sent());
    }

    [Fact]
    public void Removing_destroys_on_every_peer_and_a_client_takes_destruction_only_from_the_host()
    {
        world.EnterCell(16, 16);
        Place(BuildingWorld.Plain, In(16, 16));
        // One metre beside the barricade matches nothing, so the record stays.
        SpawnBarricades.remove(In(16, 16, 1f));
        Assert.Single(SpawnBarricades.regions[16, 16].barricades);
        SpawnBarricades.remove(In(16, 16));
        Assert.Empty(SpawnBarricades.regions[16, 16].barricades);

        AsClient();
        world.EnterCell(16, 16);
        world.Receive<SpawnBarricades>(nameof(SpawnBarricades.CreateRegBarricadeNet), 1, BuildingWorld.Plain, 16, 16, In(16, 16), Vector3.Zero);
        // Sender 3 is an ordinary player, so the client ignores both the destruction and the
        // damage. The same destruction from the host, sender 1, takes effect below.
        world.Receive<SpawnBarricades>(nameof(SpawnBarricades.destroyBarricade), 3, In(16, 16));
        world.Receive<SpawnBarricades>(nameof(SpawnBarricades.DamageBarricade), 3, In(16, 16), 1000);
        Assert.Single(SpawnBarricades.regions[16, 16].models);
        world.Receive<SpawnBarricades>(nameof(SpawnBarricades.destroyBarricade), 1, In(16, 16));
        Assert.Empty(SpawnBarricades.regions[16, 16].models);
    }

    [Fact]
    public void A_broken_crate_spills_a_stack_as_single_items_and_anything_else_once_with_its_state()
    {
        // The tuples hold row, column, item id, amount and state. They are listed out of order on
        // purpose: the knife in row 0 must come out before the fuel in row 1.
        ServerBarricade crate = Place(BuildingWorld.Crate, In(16, 16),
            BuildingWorld.StorageState(BuildingWorld.Crate, (1, 0, BuildingWorld.Fuel, 12, ""), (0, 2, BuildingWorld.Knife, 1, "77")));

        // This overload takes the record itself, while the lower-case damage first finds it by
        // position.
        SpawnBarricades.Damage(crate, 1000);

        // Row 0 first, then row 1, each by column.
        Assert.Equal(Enumerable.Repeat((BuildingWorld.Fuel, 1, ""), 12).Prepend((BuildingWorld.Knife, 1, "77")),
            LyingItems.All().Select(d => (d.id, d.amount, d.state)));
        // Spilled items are scattered, but stay within 1.2 m of where the crate stood.
        Assert.All(LyingItems.All(), d => Assert.True(Vector3.Distance(d.position, In(16, 16)) < 1.2f));
    }

    [Fact]
    public void A_big_stack_in_a_broken_crate_spills_a_hundred_singles_and_the_rest_as_one()
    {
        ServerBarricade crate = Place(BuildingWorld.Crate, In(16, 16), BuildingWorld.StorageState(BuildingWorld.Crate, (0, 0, BuildingWorld.Fuel, 5000, "")));
        SpawnBarricades.Damage(crate, 1000);
        // 5000 units become 100 single items and one pile of 4900, so 101 objects lie on the
        // ground and the total is unchanged.
        Assert.Equal(SpawnBarricades.MaxSpilledUnits + 1, LyingItems.All().Count);
        Assert.Equal(5000, LyingItems.All().Sum(d => d.amount));
    }

    [Fact]
    public void A_blast_breaks_what_is_in_range_and_sets_off_the_next_explosive_which_reaches_further()
    {
        world.EnterCell(16, 16);
        ServerBarricade first = Place(BuildingWorld.Mine, In(16, 16));
        ServerBarricade second = Place(BuildingWorld.Mine, In(16, 16, 4f));
        // This one stands 8 m from the first mine but only 4 m from the second, the same gap as
        // between the two mines. The barricade at 13 m is 9 m from the second and stays whole.
        ServerBarricade reachedBySecond = Place(BuildingWorld.Plain, In(16, 16, 8f));
        ServerBarricade beyond = Place(BuildingWorld.Plain, In(16, 16, 13f));
        // About 2.8 m from the first mine. It takes damage but has enough health to stand, so the
        // test also covers a survivor inside the blast.
        ServerBarricade sturdy = Place(BuildingWorld.Sturdy, In(16, 16, -2f, 2f));
        SpawnStructures.placeStructure(BuildingWorld.Foundation, In(16, 16, 0f, -3f), 0f, "", "", "");

        SpawnBarricades.damage(first.position, 1000);

        Assert.All(new[] { first, second, reachedBySecond }, b => Assert.True(b.destroyed));
        // The sturdy barricade has 700 at the start and 200 at the end, so the whole chain cost it
        // 500.
        Assert.Equal((BuildingWorld.PlainHealth, 200), (beyond.health, sturdy.health));
        Assert.Equal([beyond, sturdy], SpawnBarricades.regions[16, 16].barricades);
        // The blast also destroys building pieces, which a separate registry holds: the foundation
        // 3 m away is gone.
        Assert.Empty(SpawnStructures.structures);
        Assert.Equal(2, SpawnBarricades.regions[16, 16].models.Count);
    }

    [Fact]
    public void A_blast_near_a_cell_edge_reaches_the_neighbouring_cell()
    {
        // The mine and its target sit on either side of the border between cells 16 and 17. A
        // blast that searched only its own cell, as the position queries do, would miss the
        // target.
        ServerBarricade mine = Place(BuildingWorld.Mine, In(16, 16, 31f));
        ServerBarricade over = Place(BuildingWorld.Plain, In(17, 16, -31f));
        SpawnBarricades.Damage(mine, 1000);
        Assert.True(over.destroyed);
    }

    [Fact]
    public void Decay_takes_five_from_each_record_once_and_passes_over_records_a_blast_already_broke()
    {
        ServerBarricade weak = Place(BuildingWorld.Plain, In(16, 16));
        // Exactly one pass's worth of health: 5 - 5 = 0, which breaks it.
        weak.health = 5;
        ServerBarricade mine = Place(BuildingWorld.Mine, In(16, 16, 20f));
        mine.health = 5; // breaks in this pass and takes its neighbour with it
        // Two metres from the mine and later in the list, so the blast has already broken it when
        // the pass would get to it.
        ServerBarricade neighbour = Place(BuildingWorld.Plain, In(16, 16, 22f));
        ServerBarricade other = Place(BuildingWorld.Plain, In(16, 16, -20f));
        ServerBarricade sturdy = Place(BuildingWorld.Sturdy, In(10, 10));

        SpawnBarricades.DecayPass();

        Assert.True(weak.destroyed && mine.destroyed && neighbour.destroyed);
        // Records vanish from the list while the pass is under way. Losing exactly 5 shows that
        // the last record was neither skipped nor charged twice.
        Assert.Equal(BuildingWorld.PlainHealth - 5, other.health);
        // Decay does not touch the sturdy kind; its health stays at the full 700.
        Assert.Equal(700, sturdy.health);
        Assert.Equal([other], SpawnBarricades.regions[16, 16].barricades);
    }

    [Fact]
    public void Decay_runs_a_minute_after_the_host_loads()
    {
        world.BarricadeRegistry.OnReady();
        ServerBarricade wall = Place(BuildingWorld.Plain, In(16, 16));
        // Longer frames cover the minute in fewer steps: 59 seconds take 236 of them.
        world.Host.FrameDelta = 0.25f;
        world.Host.StepSeconds(59);
        Assert.Equal(BuildingWorld.PlainHealth, wall.health);
        // At 61 seconds a single pass has run, so the loss is 5 and no more.
        world.Host.StepSeconds(2);
        Assert.Equal(BuildingWorld.PlainHealth - 5, wall.health);
    }

    [Fact]
    public void A_cabinet_with_three_logs_mends_the_first_three_damaged_barricades_of_its_own_cell_and_then_has_none()
    {
        // Three units of fuel lie in two stacks, 2 in row 0 and 1 in row 1. The knife is there to
        // show that other items are left alone.
        ServerBarricade cabinet = Place(BuildingWorld.Cabinet, In(16, 16),
            BuildingWorld.StorageState(BuildingWorld.Cabinet, (0, 1, BuildingWorld.Fuel, 2, ""), (1, 0, BuildingWorld.Fuel, 1, ""), (0, 0, BuildingWorld.Knife, 1, "")));
        ServerBarricade[] damaged = [.. Enumerable.Range(0, 5).Select(i => Place(BuildingWorld.Plain, In(16, 16, 2f + i)))];
        foreach (ServerBarricade wall in damaged) wall.health = 10;
        // Close by, but in the next cell, so the cabinet must leave it unmended.
        ServerBarricade neighbour = Place(BuildingWorld.Plain, In(17, 16, -31f));
        neighbour.health = 10;
        ServerBarricade sturdy = Place(BuildingWorld.Sturdy, In(16, 16, -2f));
        sturdy.health = 10;
        // The cabinet's owner plays, and so does a stranger, who is not told what is inside.
        world.Roster.Join(5, RosterWorld.JoinData("Owner", "1000"));
        world.Roster.Join(6, RosterWorld.JoinData("Eve", "2000"));
        world.Network.Sent.Clear();

        SpawnBarricades.DecayPass();

        // Mended to full (10 + 100 capped at 100), then this pass's decay; the rest only decay.
        Assert.Equal([95, 95, 95, 5, 5], damaged.Select(b => b.health));
        // The neighbour only decays, 10 - 5 = 5. The sturdy barricade is neither mended nor worn
        // down, and the cabinet itself loses nothing.
        Assert.Equal((5, 10, 1000), (neighbour.health, sturdy.health, cabinet.health));
        ClientItem[,] left = InteractionInterface.getCrateItems(cabinet);
        // A slot whose fuel is used up reads as id -1; the knife is still in its place.
        Assert.Equal((-1, -1, BuildingWorld.Knife), (left[0, 1].id, left[1, 0].id, left[0, 0].id));
        // One message for each unit of fuel spent, sent to connection 5 alone, because that
        // player's id matches the cabinet's owner.
        Assert.Equal(3, world.Sent().Count(c => c == "TARGET:5 tellLockedCrateState"));
        Assert.DoesNotContain(world.Sent(), c => c.EndsWith("tellLockedCrateState", StringComparison.Ordinal) && c != "TARGET:5 tellLockedCrateState");
    }

    [Fact]
    public void A_cabinet_mends_damaged_pieces_within_25_m_with_what_fuel_the_barricades_left()
    {
        // Two units of fuel: the first mends the wall, since barricades are served before building
        // pieces, and the second is left for one piece.
        ServerBarricade cabinet = Place(BuildingWorld.Cabinet, In(16, 16), BuildingWorld.StorageState(BuildingWorld.Cabinet, (0, 0, BuildingWorld.Fuel, 2, "")));
        ServerBarricade wall = Place(BuildingWorld.Plain, In(16, 16, 3f));
        wall.health = 50;
        SpawnStructures.placeStructure(BuildingWorld.Foundation, In(16, 16, 10f), 0f, "", "", "");
        SpawnStructures.placeStructure(BuildingWorld.Foundation, In(16, 16, 20f), 0f, "", "", "");
        SpawnStructures.placeStructure(BuildingWorld.Foundation, In(16, 16, 30f), 0f, "", "", "");
        foreach (ServerStructure piece in SpawnStructures.structures) piece.health = 1;

        SpawnBarricades.DecayPass();

        Assert.Equal(BuildingWorld.PlainHealth - 5, wall.health);
        // The piece at 10 m is mended to full. The one at 20 m is in range but the fuel has run
        // out, and the one at 30 m is out of range. None of them decays in this pass.
        Assert.Equal([BuildingWorld.FoundationHealth, 1, 1], SpawnStructures.structures.Select(s => s.health));
        Assert.Equal(-1, InteractionInterface.getCrateItems(cabinet)[0, 0].id);
    }

    [Fact]
    public void The_host_loads_stored_cells_and_saves_an_emptied_or_mid_session_written_cell_as_an_empty_list()
    {
        Savedata.saveBarricades(16, 16, """{"b":[{"id":16000,"health":40,"state":"","owner":"1000","friendHash":"","position":{"x":32.0,"y":0.0,"z":32.0},"rotation":{"x":0.0,"y":0.0,"z":0.0}}]}""");
        // Broken JSON. Loading has to go on past it and log a warning that names the cell.
        Savedata.saveBarricades(3, 3, "{\"b\":[{");
        using (var capture = new LogCapture())
        {
            world.BarricadeRegistry.OnReady();
            Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cell 3, 3", StringComparison.Ordinal));
        }
        Assert.Equal(40, SpawnBarricades.regions[16, 16].barricades.Single().health);
        // The edit flag marks a cell for writing. The unreadable cell carries it, so the next save
        // replaces the broken text, while the untouched cell 5, 5 does not.
        Assert.True(SpawnBarricades.regions[3, 3].edit);
        Assert.False(SpawnBarricades.regions[5, 5].edit);

        // Placed and saved during the session, then destroyed: the next save must not leave it stored.
        ServerBarricade later = Place(BuildingWorld.Plain, In(5, 5));
        // Saving with the barricade still in place leaves a non-empty list in storage, which the
        // later save has to overwrite.
        SpawnBarricades.save(5, 5);
        SpawnBarricades.Damage(later, 1000);
        SpawnBarricades.Damage(SpawnBarricades.regions[16, 16].barricades[0], 1000);
        for (int x = 0; x < SpawnBarricades.RegionCount; x++)
        for (int y = 0; y < SpawnBarricades.RegionCount; y++)
            SpawnBarricades.save(x, y);

        // Three emptied cells are stored as an empty list, whereas cell 6, 6, which was never
        // used, is not written at all and stays an empty string.
        Assert.Equal(("""{"b":[]}""", """{"b":[]}""", """{"b":[]}""", ""), (Savedata.loadBarricades(16, 16), Savedata.loadBarricades(5, 5), Savedata.loadBarricades(3, 3), Savedata.loadBarricades(6, 6)));
    }

    [Fact]
    public void Queries_search_only_the_points_own_cell()
    {
        ServerBarricade a = Place(BuildingWorld.Plain, In(16, 16, 31f));
        ServerBarricade b = Place(BuildingWorld.Sturdy, In(16, 16, 29f));
        Place(BuildingWorld.Plain, In(17, 16, -31.5f));
        // The list goes in with an entry already in it. The result is a then b, so the query
        // clears the list before filling it.
        var found = new List<ServerBarricade> { b };

        SpawnBarricades.GetBarricades(In(16, 16, 30.5f), 3f, found);

        Assert.Equal([a, b], found);
        // From 31.9 the barricade a is 0.9 m away. The one just over the border in cell 17 is not
        // considered.
        Assert.Same(a, SpawnBarricades.GetClosestBarricade(In(16, 16, 31.9f), 5f, false));
        // From 26 the barricade b is exactly 3 m away, and a distance equal to the range does not
        // count.
        Assert.Null(SpawnBarricades.GetClosestBarricade(In(16, 16, 26f), 3f, false)); // strictly within range
        Assert.Same(b, SpawnBarricades.GetServerBarricade(In(16, 16, 29.005f)));
        Assert.Equal(1, SpawnBarricades.getIndexFromPositionServer(new Point2(16, 16), In(16, 16, 29f)));
        // Half a metre off is no match, and -1 reports that. The line above finds index 1 because
        // b was placed second.
        Assert.Equal(-1, SpawnBarricades.getIndexFromPositionServer(new Point2(16, 16), In(16, 16, 29.5f)));
    }
}
