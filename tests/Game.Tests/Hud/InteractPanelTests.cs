/*
 * Tests the panel that opens beside the inventory for a crate or a note, from the player's taps to
 * the state stored with the placed object. The constructor registers two item types, places one of
 * each on either side of the player and sets up an inventory grid; Dispose undoes this. A test
 * calls trigger on the shown object, presses the panel's buttons through Tap, and compares the
 * inventory with the server's record. The picked-up stack is held in the static
 * InventoryUI.dragging, which decides whether a tap on a crate slot puts in or takes out.
 */
using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.Grid;
using Tarnvel;
using static Corvanth.Game.Tests.Grid.GridItems;

namespace Corvanth.Game.Tests.Hud;

/// <summary>
/// The crate and note panel beside the inventory in an offline session, where this game is its own
/// host: a placed crate with two columns and a placed note, used as the player uses them.
/// </summary>
public sealed class InteractPanelTests : IDisposable
{
    private const int Chest = 9140, Sign = 9141;
    private readonly HudWorld world = new();
    private readonly Vector3 chestAt, signAt;

    public InteractPanelTests()
    {
        GridItems.Load();
        // Both item types must be registered before anything is placed, since getState and
        // placeBarricade are given only their ids. A capacity of 2 is what gives the crate its two
        // columns.
        Placed<LockedCrate>(Chest, new BarricadeStats { storage = true, capacity = 2, state = new DefaultState([new StateData(StateType.PlayerId, "", false), new StateData(StateType.FriendHash, "", false), new StateData(StateType.Custom, "", false), new StateData(StateType.Custom, "", false)]) });
        Placed<Note>(Sign, new BarricadeStats());
        // These statics remember the last press on an inventory slot; clearing them keeps a press
        // from an earlier test from counting as half of a double tap.
        InventoryUI.pressedOnce = false;
        InventoryUI.lastTime = -1000f;
        Grid.resize(5, 3, 20000);
        Vector3 here = Player.modelTransform!.Position;
        chestAt = here + new Vector3(1.5f, 0f, 0f);
        signAt = here + new Vector3(-1.5f, 0f, 0f);
        // The player's cell, as the region watcher reports it once the player moves.
        NetworkRegions.region = NetworkRegions.getRegion(here);
        SpawnBarricades.placeBarricade(Chest, chestAt, Vector3.Zero, BarricadeStats.getState(Chest), PlayerSettings.id, PlayerSettings.friendHash);
        SpawnBarricades.placeBarricade(Sign, signAt, Vector3.Zero, "", PlayerSettings.id, PlayerSettings.friendHash);
        world.Host.Step(2);
    }

    public void Dispose()
    {
        // The panel is closed and the objects are removed while the session still stands; the item
        // types go last, after the world that used them.
        InteractUI.usedCancel();
        Equipment.equipped = Point2.NONE;
        foreach (Vector3 at in new[] { chestAt, signAt }) SpawnBarricades.remove(at);
        world.Dispose();
        NetworkRegions.region = Point2.ZERO;
        NetworkRegions.lastRegion = Point2.NONE;
        GridItems.Unload();
    }

    /// <summary>
    /// Builds a template with a child that carries the collider and the component T, and registers
    /// it under the id as a barricade's world model.
    /// </summary>
    private static void Placed<T>(int id, BarricadeStats stats) where T : Interactable
    {
        GameObject model = GameObject.CreateTemplate(id.ToString(CultureInfo.InvariantCulture));
        GameObject child = GameObject.CreateTemplate("model");
        child.Transform.SetParent(model.Transform, false);
        child.AddComponent<BoxCollider>();
        child.AddComponent<T>();
        ItemsLoader.database[id] = new ItemData { id = id, itemStats = new ItemStats { itemType = EItemType.barricade }, useableStats = stats, worldmodel = model };
    }

    private static Inventory Grid => Player.inventory!;

    private LockedCrate Chest_ => InteractionInterface.Shown<LockedCrate>(chestAt)!;

    /// <summary>
    /// Reads the server's record and not the panel, so the assertions show what was really stored.
    /// </summary>
    private ClientItem InChest(int row, int column) => InteractionInterface.getCrateItems(SpawnBarricades.GetServerBarricade(chestAt)!)[row, column];

    private void Tap(Button? button)
    {
        button!.OnClick.Invoke();
        world.Host.Step();
    }

    /// <summary>
    /// While otherKey is held, a tap moves the whole stack instead of one unit. The step lets the
    /// game see the change before the next tap.
    /// </summary>
    private void HoldAll(bool held)
    {
        if (held) world.Host.Input.Press(InputSettings.otherKey);
        else world.Host.Input.Release(InputSettings.otherKey);
        world.Host.Step();
    }

    private void PickUp(int x, int y)
    {
        // Picking up takes two taps on the same slot. The pause before them keeps the first from
        // pairing with an earlier tap.
        world.Seconds(0.3);
        Tap(InventoryUI.items[x, y]);
        Tap(InventoryUI.items[x, y]);
        Assert.Equal(new Point2(x, y), InventoryUI.dragging);
    }

    private void Put(int x, int y, int id, int amount)
    {
        // setItem changes only the data, so the buttons have to be refreshed before they are
        // tapped.
        Grid.setItem(x, y, new ClientItem(id, amount, ""));
        InventoryUI.updateItems();
    }

    [Fact]
    public void Using_a_crate_of_two_columns_opens_the_inventory_with_four_slots_and_taps_move_one_unit_or_the_whole_stack()
    {
        Chest_.trigger();
        Assert.True(InventoryUI.state && InteractUI.state && GameUI.interacting);
        Assert.Equal(Chest_.GameObject, Interact.edit);
        // Cast walks the array row by row, so the third entry of each row is the hidden third
        // column, leaving two rows of two.
        Assert.Equal([true, true, false, true, true, false], InteractUI.crateButtons.Cast<Button?>().Select(b => b!.GameObject.ActiveSelf));
        Assert.False(InteractUI.noteDoc!.GameObject.ActiveSelf);

        Put(0, 0, Berry, 10);
        PickUp(0, 0);
        Tap(InteractUI.crateButtons[0, 1]);
        Assert.Equal((Berry, 1, 9), (InChest(0, 1).id, InChest(0, 1).amount, Grid.getItem(0, 0).amount));
        // The stack stays in hand, so further taps keep adding.
        Assert.Equal(new Point2(0, 0), InventoryUI.dragging);
        Tap(InteractUI.crateButtons[0, 1]);
        Assert.Equal(2, InChest(0, 1).amount);
        Assert.Equal("x2", InteractUI.crateButtons[0, 1]!.Transform.Find("Amount_Text")!.GameObject.GetComponent<Text>()!.Value);

        // Two berries are in the slot and eight in hand. Moving all of them makes 10, empties the
        // inventory slot (id -1) and ends the drag.
        HoldAll(true);
        Tap(InteractUI.crateButtons[0, 1]);
        HoldAll(false);
        Assert.Equal((10, -1), (InChest(0, 1).amount, Grid.getItem(0, 0).id));
        Assert.Equal(Point2.NONE, InventoryUI.dragging);

        // A tap without a drag takes one out; on an empty slot it does nothing.
        Tap(InteractUI.crateButtons[0, 1]);
        Tap(InteractUI.crateButtons[1, 0]);
        Assert.Equal((9, 1), (InChest(0, 1).amount, Grid.getAmount(Berry)));
    }

    [Fact]
    public void A_tool_dragged_onto_a_slot_holding_another_item_is_not_sent_and_stays_in_hand()
    {
        Chest_.trigger();
        Put(0, 0, Berry, 3);
        PickUp(0, 0);
        // Moving all three berries also ends their drag, so the knife can be picked up next.
        HoldAll(true);
        Tap(InteractUI.crateButtons[1, 1]);
        HoldAll(false);
        Put(1, 0, Knife, 1);
        PickUp(1, 0);

        Tap(InteractUI.crateButtons[1, 1]);

        // The refused tap must change neither side: the berries stay in the crate and the knife
        // stays in the inventory, still being dragged.
        Assert.Equal((Berry, 3), (InChest(1, 1).id, InChest(1, 1).amount));
        Assert.Equal((new Point2(1, 0), Knife), (InventoryUI.dragging, Grid.getItem(1, 0).id));
        // An empty slot takes the tool whole and ends the drag.
        Tap(InteractUI.crateButtons[0, 0]);
        Assert.Equal((Knife, Point2.NONE), (InChest(0, 0).id, InventoryUI.dragging));
    }

    [Fact]
    public void Cancel_on_an_edited_note_keeps_its_text_and_Write_stores_the_edited_text()
    {
        Note sign = InteractionInterface.Shown<Note>(signAt)!;
        sign.trigger();
        Assert.True(InteractUI.noteDoc!.GameObject.ActiveSelf && InteractUI.noteWrite!.GameObject.ActiveSelf);
        Assert.All(InteractUI.crateButtons.Cast<Button?>(), b => Assert.False(b!.GameObject.ActiveSelf));
        Assert.Equal("", InteractUI.noteDoc.Text);

        InteractUI.noteDoc.Text = "Back at dusk";
        Tap(InteractUI.noteCancel);
        Assert.False(InventoryUI.state || InteractUI.state || GameUI.interacting);
        Assert.Null(Interact.edit);
        // The stored state is not compared directly but read through Sneaky.expose, which gives
        // back the text.
        Assert.Equal("", Sneaky.expose(SpawnBarricades.GetServerBarricade(signAt)!.state));

        sign.trigger();
        InteractUI.noteDoc.Text = "Back at dusk";
        Tap(InteractUI.noteWrite);
        Assert.Equal("Back at dusk", Sneaky.expose(SpawnBarricades.GetServerBarricade(signAt)!.state));
        Assert.False(InventoryUI.state);
        // Opening the note again must fill the field from the stored state, which shows that Write
        // reached the record.
        sign.trigger();
        Assert.Equal("Back at dusk", InteractUI.noteDoc.Text);
    }
}
