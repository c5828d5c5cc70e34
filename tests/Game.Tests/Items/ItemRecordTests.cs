/*
 * Pins how item records hold their data: a cell gives back the plain id, amount and state while
 * its JSON carries altered values. The tests work through constructors, properties and JsonRecord
 * round trips, and need no engine or item table.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Items;

public class ItemRecordTests
{
    [Fact]
    public void A_cell_reads_back_what_was_written_but_stores_only_scrambled_values()
    {
        var cell = new ClientItem(7009, 5, "30_10006_");
        cell.amount = 12;
        Assert.Equal((7009, 12, "30_10006_"), (cell.id, cell.amount, cell.state));

        string json = JsonRecord.Serialize(cell);
        Assert.DoesNotContain("7009", json);
        Assert.DoesNotContain("10006", json);
        // The invariant culture keeps the expected digits independent of the machine's locale.
        Assert.Contains(Sneaky.sneak(7009).ToString(System.Globalization.CultureInfo.InvariantCulture), json);

        ClientItem back = JsonRecord.Deserialize<ClientItem>(json);
        Assert.Equal((7009, 12, "30_10006_"), (back.id, back.amount, back.state));
    }

    [Fact]
    public void Cells_are_copies_and_a_new_cell_is_empty()
    {
        var a = new ClientItem(13000, 3, "");
        ClientItem b = a;
        // Lowering b to 1 must leave a at 3, which would fail if ClientItem were a reference type.
        b.amount = 1;
        Assert.Equal(3, a.amount);

        var empty = new ClientItem();
        Assert.Equal((-1, 0, ""), (empty.id, empty.amount, empty.state));
    }

    [Fact]
    public void A_world_item_copies_into_a_cell_and_starts_without_respawn()
    {
        var world = new ServerItem(8001, 1, "b", new Vector3(1f, 2f, 3f));
        Assert.False(world.respawn);
        Assert.Null(world.respawnId);
        Assert.Equal(new Vector3S(1f, 2f, 3f), world.position);

        // The state changes after construction, so the cell must pick up the current "d" and not
        // the "b" given first.
        world.state = "d";
        var cell = new ClientItem(world);
        Assert.Equal((8001, 1, "d"), (cell.id, cell.amount, cell.state));
        Assert.DoesNotContain("\"d\"", JsonRecord.Serialize(world));
    }

    [Fact]
    public void A_null_state_reads_as_no_state()
    {
        var cell = new ClientItem(1, 1, null!);
        Assert.Equal("", cell.state);
    }
}
