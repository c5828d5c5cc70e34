/*
 * Checks the lookups other building code rests on: the kind of a structure id, the values read
 * when piece data is missing, the binding of socket keys to child objects, and the text form of
 * crate contents. BuildingWorld supplies the items, and each test calls the static queries or the
 * Building component directly, with no player requests. The serial tests go through getCrateItems
 * and getCrateSave, which must agree on the slot order.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Net;
using Tarnvel;

namespace Corvanth.Game.Tests.Construction;

/// <summary>Building piece data on a world model, the structure queries and the crate contents serial.</summary>
public sealed class PieceDataTests : IDisposable
{
    private readonly BuildingWorld world = new(FakeNetworkManager.Host());

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(17004, "floor")]
    [InlineData(17005, "floor")]
    [InlineData(17006, "")]
    [InlineData(17007, "floor")]
    [InlineData(17008, "floor")]
    [InlineData(17009, "ladder")]
    [InlineData(17003, "pillar")]
    [InlineData(17018, "pillar")]
    [InlineData(17011, "post")]
    [InlineData(17014, "post")]
    [InlineData(17012, "rampart")]
    [InlineData(17013, "rampart")]
    [InlineData(17001, "wall")]
    [InlineData(17002, "wall")]
    [InlineData(17010, "wall")]
    [InlineData(17015, "wall")]
    [InlineData(17016, "wall")]
    [InlineData(17017, "wall")]
    [InlineData(17020, "wall")]
    [InlineData(17021, "wall")]
    [InlineData(17019, "")]
    [InlineData(12345, "")]
    public void The_fixed_kinds_answer_by_id_alone_and_never_overlap(int id, string kind)
    {
        // None of these ids but 17001 is in this world's item set: the kinds do not need the item.
        string[] kinds =
        [
            StructureStats.isFloor(id) ? "floor" : "", StructureStats.isLadder(id) ? "ladder" : "", StructureStats.isPillar(id) ? "pillar" : "",
            StructureStats.isPost(id) ? "post" : "", StructureStats.isRampart(id) ? "rampart" : "", StructureStats.isWall(id) ? "wall" : "",
        ];
        // Joining the answers makes an overlap visible: an id claimed by two kinds would give both
        // names in one string. An empty result means that no kind claims the id.
        Assert.Equal(kind, string.Concat(kinds));
    }

    [Fact]
    public void Missing_data_reads_as_health_0_not_a_foundation_with_no_preset_yaw_or_state()
    {
        // An id that is not an item, and a piece whose world model carries no piece data.
        foreach (int id in new[] { 99999, BuildingWorld.Bare })
        {
            Assert.Null(StructureStats.GetStats(id));
            Assert.Equal((0, false, 0, ""), (StructureStats.getHealth(id), StructureStats.isFoundation(id), StructureStats.getRotation(id), StructureStats.getState(id)));
        }
        // The counterpart with data, so the zeros above cannot come from queries that answer
        // nothing for every id.
        Assert.Equal((BuildingWorld.FoundationHealth, true), (StructureStats.getHealth(BuildingWorld.Foundation), StructureStats.isFoundation(BuildingWorld.Foundation)));
    }

    [Fact]
    public void A_made_piece_binds_the_sockets_its_keys_name_and_leaves_the_others_unbound_and_authoring_writes_names_back()
    {
        GameObject template = GameObject.CreateTemplate("piece");
        GameObject Child(GameObject parent, string name)
        {
            GameObject child = GameObject.CreateTemplate(name);
            child.Transform.SetParent(parent.Transform, false);
            return child;
        }
        // One socket lies a level down, reached by the path "frame/edge", and one directly under
        // the root. The third key, "gone", matches no child.
        Child(Child(template, "frame"), "edge");
        Child(template, "north");
        template.AddComponent<Building>().data = new BuildingData
        {
            components = [new BuildingComponent { key = "north" }, new BuildingComponent { key = "frame/edge" }, new BuildingComponent { key = "gone" }],
        };

        GameObject piece = EngineObject.Instantiate(template);
        BuildingComponent[] sockets = piece.GetComponent<Building>()!.data!.components;
        Assert.Equal(["north", "edge", null], sockets.Select(s => s.component?.Name));

        sockets[1].component!.Name = "east";
        // Writing back uses the bound object's bare name, so "frame/edge" becomes "east" without
        // its parent. The unbound socket keeps its key, as there is no name to take.
        piece.GetComponent<Building>()!.OnValidate();
        Assert.Equal(["north", "east", "gone"], sockets.Select(s => s.key));
    }

    [Fact]
    public void The_contents_serial_writes_every_slot_column_by_column_and_reads_back()
    {
        // An empty serial reads as an empty grid, and each empty slot is written as id -1, amount
        // 0 and no state. This crate has 2 rows of 3 columns, hence six entries.
        Assert.Equal(string.Concat(Enumerable.Repeat("-1:0::;", 6)), InteractionInterface.getCrateSave(BuildingWorld.Crate, InteractionInterface.getCrateItems(BuildingWorld.Crate, "")));

        ClientItem[,] grid = InteractionInterface.getCrateItems(BuildingWorld.Crate, "");
        grid[1, 0] = new ClientItem(BuildingWorld.Fuel, 4, "");
        grid[0, 2] = new ClientItem(BuildingWorld.Knife, 1, "77");
        string serial = InteractionInterface.getCrateSave(BuildingWorld.Crate, grid);
        // The row runs fastest: the entries are (0,0), (1,0), (0,1), (1,1), (0,2), (1,2). So the
        // fuel at row 1, column 0 comes second and the knife at row 0, column 2 comes fifth.
        Assert.Equal("-1:0::;18003:4::;-1:0::;-1:0::;8003:1:77:;-1:0::;", serial);

        ClientItem[,] back = InteractionInterface.getCrateItems(BuildingWorld.Crate, serial);
        Assert.Equal((BuildingWorld.Fuel, 4, BuildingWorld.Knife, "77"), (back[1, 0].id, back[1, 0].amount, back[0, 2].id, back[0, 2].state));
    }

    [Fact]
    public void A_damaged_or_short_serial_costs_only_the_slots_it_cannot_say()
    {
        using var capture = new LogCapture();
        // The first entry has an id that is not a number, the second is good, and the other four
        // are absent. The bad one is logged and left empty without shifting the second from row 1,
        // column 0; absent slots stay at -1.
        ClientItem[,] back = InteractionInterface.getCrateItems(BuildingWorld.Crate, "x:1::;18003:2::;");
        Assert.Equal((-1, BuildingWorld.Fuel, 2, -1), (back[0, 0].id, back[1, 0].id, back[1, 0].amount, back[0, 2].id));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("A crate slot", StringComparison.Ordinal));
    }
}
