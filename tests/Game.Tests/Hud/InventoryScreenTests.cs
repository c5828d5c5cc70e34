/*
 * Drives the inventory grid, the crafting panel and the recipe list through their static screen
 * classes, and checks both what the widgets show and what the player's inventory holds. The
 * constructor loads the items, sizes the grid to 5 by 3 and opens the inventory; Dispose closes it
 * and puts shared static state back. Input arrives by two routes: TapSlot invokes a slot's click
 * handler directly, while PointAt and PointerDrag feed the host's mouse with simulation switched
 * off. Frames are stepped between inputs because keys and pointer are read once the next frame
 * comes. Slots are named by column and row, with Point2.NONE for no slot.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.Grid;
using Tarnvel;
using static Corvanth.Game.Tests.Grid.GridItems;

namespace Corvanth.Game.Tests.Hud;

/// <summary>The inventory, crafting and blueprint screens over the local player's grid in an offline session: taps, drags, the quick actions and what they show.</summary>
public sealed class InventoryScreenTests : IDisposable
{
    private readonly HudWorld world = new();

    public InventoryScreenTests()
    {
        GridItems.Load();
        // The tap state is static and outlives a test. Left alone, the last tap of one test could
        // pair with the first tap of the next; -1000 puts the previous tap far outside the
        // quarter-second window.
        InventoryUI.pressedOnce = false;
        InventoryUI.lastTime = -1000f;
        // Five columns by three rows, so valid slots run from 0,0 to 4,2 until a test resizes the
        // grid again.
        Grid.resize(5, 3, 20000);
        world.Tap(KeyCode.Tab);
        // Checked here so that a screen that failed to open is reported as such, and not as a
        // puzzling failure further on.
        Assert.True(InventoryUI.state);
    }

    public void Dispose()
    {
        // PointAt turns simulation off and leaves it off; the flag is static, so it is put back
        // before another test reads input.
        InputBroker.isSimulation = true;
        InventoryUI.close();
        Equipment.equipped = Point2.NONE;
        // usedFire changes this static mode, and a fire left on would alter which recipes match in
        // the next test.
        CraftingUI.mode = Inventory.ModeNormal;
        world.Dispose();
        GridItems.Unload();
    }

    /// <summary>
    /// Looked up on each use, so it follows whatever inventory the local player has. The ! only
    /// quiets the compiler: without an inventory the first member access throws.
    /// </summary>
    private static Inventory Grid => Player.inventory!;

    /// <summary>
    /// Writes the slot straight into the inventory, with no tap or request, and then redraws, so
    /// the widgets can be read at once without stepping a frame.
    /// </summary>
    private static void Put(int x, int y, int id, int amount, string state = "")
    {
        Grid.setItem(x, y, new ClientItem(id, amount, state));
        InventoryUI.updateItems();
    }

    /// <summary>
    /// Works without any pointer position, so the slot need not be laid out yet. Two calls in a row
    /// are close enough to count as a double tap; a test that wants single taps lets time pass
    /// between them.
    /// </summary>
    private void TapSlot(int x, int y)
    {
        InventoryUI.items[x, y]!.OnClick.Invoke();
        world.Host.Step();
    }

    /// <summary>Holds or lets go of the "all" key, read from the next frame on.</summary>
    private void HoldAll(bool held)
    {
        // Goes through the current binding instead of a fixed key. The hold lasts until
        // HoldAll(false), so callers release it before any tap that should act plainly.
        if (held) world.Host.Input.Press(InputSettings.otherKey);
        else world.Host.Input.Release(InputSettings.otherKey);
        world.Host.Step();
    }

    /// <summary>Two quick taps after a pause, which pick the slot up.</summary>
    private void PickUp(int x, int y)
    {
        // The 0.3 s pause outlasts the quarter-second window, so an earlier tap cannot pair with
        // the first of these two and turn it into the pick-up.
        world.Seconds(0.3);
        TapSlot(x, y);
        TapSlot(x, y);
    }

    /// <summary>
    /// The text as drawn, which can differ from the stored amount: it is empty for an empty slot
    /// and for the slot being dragged.
    /// </summary>
    private static string Count(int x, int y) => InventoryUI.items[x, y]!.Transform.Find("Amount_Text")!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Reaches the picture even while its object is switched off, which lets tests ask whether it
    /// is hidden.
    /// </summary>
    private static Image Picture(int x, int y) => InventoryUI.items[x, y]!.Transform.Find("Item_Image")!.GameObject.GetComponent<Image>()!;

    /// <summary>
    /// A hidden picture never counts, whatever sprite it carries. The comparison relies on loading
    /// one path twice giving equal sprites.
    /// </summary>
    private static bool Shows(Image image, string path) => image.GameObject.ActiveSelf && image.Sprite == Resources.Load<Sprite>(path);

    [Fact]
    public void The_grid_is_built_row_by_row_with_the_hot_bar_labelled_and_counts_drawn()
    {
        Assert.Equal((5, 3), (InventoryUI.items.GetLength(0), InventoryUI.items.GetLength(1)));
        Assert.Equal("3,0", InventoryUI.items[3, 0]!.GameObject.Name);
        // Slot x,y is child y * 5 + x of the container: 1,0 is child 1, and 0,1 is child 5, the
        // first of the second row.
        Assert.Equal(InventoryUI.items[1, 0]!.Transform, InventoryUI.itemContainer!.GetChild(1));
        Assert.Equal(InventoryUI.items[0, 1]!.Transform, InventoryUI.itemContainer.GetChild(5));
        GameObject hotkey = InventoryUI.items[4, 0]!.Transform.Find("Hotkey_Text")!.GameObject;
        // Labels count from one while columns count from zero, so column 4 reads [5].
        Assert.Equal(("[5]", true), (hotkey.GetComponent<Text>()!.Value, hotkey.ActiveSelf));
        Assert.False(InventoryUI.items[0, 1]!.Transform.Find("Hotkey_Text")!.GameObject.ActiveSelf);

        Put(0, 0, Berry, 7);
        Put(1, 0, Magazine, 31);
        // Berries show their amount as stored, but a magazine shows one less: 31 is drawn as x30.
        // Tests that fill magazines therefore use amounts such as 11, 21 and 31.
        Assert.Equal(("x7", "x30", ""), (Count(0, 0), Count(1, 0), Count(2, 0)));
        Assert.False(Picture(2, 0).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_selects_a_quick_second_tap_picks_up_and_the_next_tap_puts_down()
    {
        Put(0, 0, Axe, 1);
        TapSlot(0, 0);
        Assert.Equal(new Point2(0, 0), InventoryUI.selection);
        Assert.True(InventoryUI.panelBox!.IsActive());
        Assert.Equal(Texts.Loc("EQUIP"), InventoryUI.useButton!.GameObject.GetComponentInChildren<Text>(true)!.Value);

        // One step after the first tap and so inside the window: the selection turns into a drag,
        // and the two are not set together.
        TapSlot(0, 0);
        Assert.Equal((new Point2(0, 0), Point2.NONE), (InventoryUI.dragging, InventoryUI.selection));
        Assert.Equal("", Count(0, 0));
        Assert.False(Picture(0, 0).GameObject.ActiveSelf);   // the slot being dragged looks empty
        Assert.True(InventoryUI.drag!.ActiveSelf);
        Assert.Equal("x1", InventoryUI.dragAmount!.Value);   // its count shows on the picture instead

        TapSlot(3, 1);
        Assert.Equal(Point2.NONE, InventoryUI.dragging);
        // An empty slot reads back with id -1.
        Assert.Equal((-1, Axe), (Grid.getItem(0, 0).id, Grid.getItem(3, 1).id));

        // Slower than a quarter of a second, the second tap lets go of the selection instead.
        world.Seconds(0.3);
        // The pause keeps this tap from pairing with the put-down just before it, so it only
        // selects.
        TapSlot(3, 1);
        Assert.Equal(new Point2(3, 1), InventoryUI.selection);
        world.Seconds(0.3);
        TapSlot(3, 1);
        Assert.Equal((Point2.NONE, Point2.NONE), (InventoryUI.selection, InventoryUI.dragging));
    }

    /// <summary>
    /// Only right once the layout has placed the widget; after new slots or a new panel appear,
    /// step a frame before asking.
    /// </summary>
    private static Vector2 Centre(GameObject widget) => RectTransformUtility.ScreenRect((RectTransform)widget.Transform, null).Center;

    private static Vector2 SlotCentre(int x, int y) => Centre(InventoryUI.items[x, y]!.GameObject);

    /// <summary>The real pointer over a place, read from the next frame on.</summary>
    private void PointAt(Vector2 at)
    {
        // Stays off for the rest of the test, since only Dispose switches it back on.
        InputBroker.isSimulation = false;
        world.Host.Input.MousePosition = at;
        world.Host.Step();
    }

    /// <summary>Presses the pointer at one place, moves it in two steps to another and lets go there.</summary>
    private void PointerDrag(Vector2 from, Vector2 to, Action? midway = null)
    {
        // The pointer is in place a frame before the button goes down, so that the press lands on
        // the starting widget.
        PointAt(from);
        world.Host.Input.Press(KeyCode.Mouse0);
        world.Host.Step();
        // A frame with the button down and the pointer away from its start. It is also the moment
        // when midway can look at the drag while it is under way.
        PointAt((from + to) / 2f);
        midway?.Invoke();
        PointAt(to);
        world.Host.Input.Release(KeyCode.Mouse0);
        // The release is seen only once a frame has run, so the drop is given two frames before
        // the caller checks the result.
        world.Host.Step(2);
    }

    [Fact]
    public void A_pointer_drag_from_a_slot_puts_the_item_down_where_it_is_let_go_and_over_nothing_leaves_it()
    {
        Put(0, 0, Axe, 1);
        Put(1, 0, Berry, 7);
        // The grid's layout places the new slots in the frame after they were made.
        world.Host.Step();
        PointerDrag(SlotCentre(0, 0), SlotCentre(3, 1), () =>
        {
            // Picked up: the slot looks empty and the picture follows the pointer.
            Assert.Equal(new Point2(0, 0), InventoryUI.dragging);
            Assert.False(Picture(0, 0).GameObject.ActiveSelf);
            Assert.True(InventoryUI.drag!.ActiveSelf);
            // The picture sits at the pointer plus a fixed offset, and the fractions are cut off,
            // not rounded: 10.7 would give 10.
            Vector2 pointer = (SlotCentre(0, 0) + SlotCentre(3, 1)) / 2f + GameUI.DragOffset;
            Assert.Equal(new Vector3(MathF.Truncate(pointer.X), MathF.Truncate(pointer.Y), 0f), InventoryUI.drag.Transform.Position);
        });
        Assert.Equal(Point2.NONE, InventoryUI.dragging);
        Assert.False(InventoryUI.drag!.ActiveSelf);
        Assert.Equal((-1, Axe), (Grid.getItem(0, 0).id, Grid.getItem(3, 1).id));

        // With the modifier held a stack dragged onto an empty slot is halved, as a put-down by taps is.
        HoldAll(true);
        PointerDrag(SlotCentre(1, 0), SlotCentre(4, 2));
        HoldAll(false);
        // Seven berries cannot be halved evenly; the larger part stays, leaving four behind and
        // moving three.
        Assert.Equal((4, 3), (Grid.getItem(1, 0).amount, Grid.getItem(4, 2).amount));

        // Let go over the panel's title, where nothing takes it: the axe stays and nothing goes to the host.
        PointerDrag(SlotCentre(3, 1), Centre(InventoryUI.weight!.GameObject));
        Assert.Equal((Point2.NONE, Axe), (InventoryUI.dragging, Grid.getItem(3, 1).id));
        Assert.False(InventoryUI.drag.ActiveSelf);
        Assert.True(Picture(3, 1).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_pointer_drag_onto_a_crafting_entry_fills_it()
    {
        Put(2, 0, Berry, 3);
        // The first call opens the recipe list, the second swaps it for the crafting panel.
        InventoryUI.usedCrafting();
        InventoryUI.usedCrafting();
        Assert.True(CraftingUI.state);
        // Gives the newly opened panel time to be laid out, since Centre aims at one of its
        // entries next.
        world.Host.Step(2);
        PointerDrag(SlotCentre(2, 0), Centre(CraftingUI.items[CraftingUI.First]!.GameObject));
        // The entry stores the slot's position, not the item, so the berries stay in the grid and
        // their slot merely shows the supply icon.
        Assert.Equal(new Point2(2, 0), CraftingUI.crafts[CraftingUI.First]);
        Assert.Equal(Point2.NONE, InventoryUI.dragging);
        Assert.True(Shows(Picture(2, 0), "Textures/Icons/supply"));
    }

    /// <summary>
    /// Each row holds the failure message, the seconds between the two press times, and whether
    /// they should count as a double tap. The window is a quarter of a second, so 0.2 lies inside
    /// it and 0.3 outside.
    /// </summary>
    public static TheoryData<string, double, bool> TapGaps => new()
    {
        { "presses 0.12 s apart, seen half a second apart: a double tap", 0.12, true },
        { "presses 0.2 s apart: a double tap", 0.2, true },
        { "presses 0.3 s apart, seen in the next frame: two single taps", 0.3, false },
    };

    [Theory]
    [MemberData(nameof(TapGaps))]
    public void A_double_tap_is_timed_by_when_its_presses_happened_not_by_the_frames_that_showed_them(string why, double gap, bool picked)
    {
        Put(0, 0, Axe, 1);
        world.Host.Step();
        PointAt(SlotCentre(0, 0));
        world.Seconds(0.3);
        double first = Time.RealtimeSinceStartupAsDouble;
        // The stamp is set before the tap that uses it, so the time of a press can differ from the
        // time of the frame that shows it.
        world.Host.Input.SetPressTime(KeyCode.Mouse0, first);
        world.Host.Input.Tap(KeyCode.Mouse0);
        world.Host.Step();
        // The slow frames of a software renderer: the second press shows up late, or at once.
        if (picked) world.Seconds(0.5);
        // Frame times and press times disagree on purpose. The pairs that should count are seen at
        // least 0.5 s apart but stamped 0.12 or 0.2 s apart; the pair that should not is seen a
        // frame apart but stamped 0.3 s apart. Timing by frames would get each row wrong.
        world.Host.Input.SetPressTime(KeyCode.Mouse0, first + gap);
        world.Host.Input.Tap(KeyCode.Mouse0);
        world.Host.Step();

        Assert.True(picked == (InventoryUI.dragging == new Point2(0, 0)), why);
    }

    [Fact]
    public void A_drag_of_a_stack_splits_it_unless_the_all_key_is_held_and_the_held_item_keeps_pointing_at_its_item()
    {
        Put(0, 0, Berry, 7);
        PickUp(0, 0);
        // Held only around the put-down tap, because that is the tap that splits: of seven
        // berries, four stay at 0,0 and three go to 1,0.
        HoldAll(true);
        TapSlot(1, 0);
        HoldAll(false);
        Assert.Equal((Berry, 4, 3), (Grid.getItem(0, 0).id, Grid.getItem(0, 0).amount, Grid.getItem(1, 0).amount));

        Put(2, 0, Axe, 1);
        // The equipped item is remembered as a slot position. When the axe moves from 2,0 to 4,2
        // the position has to move with it, or it would point at an empty slot.
        Equipment.equipped = new Point2(2, 0);
        PickUp(2, 0);
        TapSlot(4, 2);
        Assert.Equal(new Point2(4, 2), Equipment.equipped);
    }

    [Fact]
    public void Closing_mid_drag_cancels_it_and_moves_nothing()
    {
        Put(0, 0, Axe, 1);
        PickUp(0, 0);
        world.Tap(KeyCode.Tab);
        Assert.False(InventoryUI.state);
        // The axe was never taken out of slot 0,0 while being dragged, so cancelling needs no move
        // back.
        Assert.Equal((Point2.NONE, Point2.NONE, Axe), (InventoryUI.dragging, InventoryUI.selection, Grid.getItem(0, 0).id));
        Assert.False(InventoryUI.drag!.ActiveSelf);
    }

    [Fact]
    public void After_the_grid_shrinks_a_selection_a_drag_and_a_crafting_entry_beyond_it_count_as_none()
    {
        // Both items sit in row 2, which the later resize to a single row removes: the scrap ends
        // up in a crafting entry and the axe in a drag.
        Put(4, 2, Axe, 1);
        Put(3, 2, Scrap, 4);
        InventoryUI.usedCrafting();
        InventoryUI.usedCrafting();
        Assert.True(CraftingUI.state);
        PickUp(3, 2);
        // With a drag under way, a tap on an entry puts the dragged slot into it and ends the
        // drag.
        CraftingUI.usedItem(CraftingUI.First);
        Assert.Equal(new Point2(3, 2), CraftingUI.crafts[CraftingUI.First]);
        PickUp(4, 2);
        Assert.Equal(new Point2(4, 2), InventoryUI.dragging);

        // Only 0,0 to 3,0 remain, while the entry still refers to 3,2 and the drag to 4,2.
        Grid.resize(4, 1, 5000);
        Assert.Equal((4, 1), (InventoryUI.items.GetLength(0), InventoryUI.items.GetLength(1)));
        CraftingUI.updateItems();
        Assert.Equal(Point2.NONE, CraftingUI.crafts[CraftingUI.First]);
        TapSlot(0, 0);   // ends the stale drag: nothing to move
        Assert.Equal(Point2.NONE, InventoryUI.dragging);
        // Set by hand, because no widget is left at 4,2 that could be tapped to select it.
        InventoryUI.selection = new Point2(4, 2);
        InventoryUI.updateSelection();
        Assert.Equal(Point2.NONE, InventoryUI.selection);
        // Nothing is selected any more, so there is nothing to assert: the test passes if neither
        // call throws.
        InventoryUI.usedDrop();
        InventoryUI.usedUse();
    }

    [Fact]
    public void The_crafting_tab_opens_the_recipe_list_then_the_crafting_panel_then_closes_both()
    {
        // Repeated calls cycle through three states: recipe list, crafting panel, both closed.
        InventoryUI.usedCrafting();
        Assert.Equal((true, false, false), (BlueprintsUI.state, CraftingUI.state, CharacterUI.state));
        InventoryUI.usedCrafting();
        Assert.Equal((false, true), (BlueprintsUI.state, CraftingUI.state));
        InventoryUI.usedCrafting();
        Assert.Equal((false, false), (BlueprintsUI.state, CraftingUI.state));
        InventoryUI.usedSkills();
        Assert.True(SkillsUI.state);
        InventoryUI.usedCharacter();
        Assert.Equal((false, true), (SkillsUI.state, CharacterUI.state));
    }

    [Fact]
    public void The_crafting_panel_references_slots_previews_a_magazine_merge_and_crafts_through_the_host()
    {
        InventoryUI.usedCrafting();
        InventoryUI.usedCrafting();
        Put(0, 0, Magazine, 11);
        Put(1, 0, TracerMagazine, 21);

        // The quick action fills the first free ingredient entries.
        HoldAll(true);
        TapSlot(0, 0);
        TapSlot(1, 0);
        HoldAll(false);
        world.Host.Step();
        Assert.Equal((new Point2(0, 0), new Point2(1, 0)), (CraftingUI.crafts[0], CraftingUI.crafts[1]));
        Assert.True(Shows(Picture(0, 0), "Textures/Icons/supply"));
        // The stored 11 and 21 stand for ten and twenty, which merge into thirty: x30 on the
        // entry, and 31 as the stored amount after crafting.
        Assert.Equal("x30", CraftingUI.items[CraftingUI.Result]!.GameObject.GetComponentInChildren<Text>(true)!.Value);
        Assert.True(CraftingUI.available);

        // A referenced slot cannot be selected; a tap lets go of it.
        TapSlot(0, 0);
        Assert.Equal((Point2.NONE, Point2.NONE), (CraftingUI.crafts[0], InventoryUI.selection));
        Assert.False(CraftingUI.available);
        // One magazine alone matches nothing, so this raises the blueprint notice and crafts
        // nothing.
        CraftingUI.usedCraft();
        Assert.Equal(Texts.Loc("ERROR_BLUEPRINT"), GameUI.errorText!.Value);

        // Fills the entry again by the other route, a pick-up followed by a tap on the entry, in
        // place of the quick action used above.
        PickUp(0, 0);
        CraftingUI.usedItem(CraftingUI.First);
        CraftingUI.usedCraft();
        Assert.Equal((0, 1), (Grid.getAmount(Magazine), Grid.getAmount(TracerMagazine)));
        // The column of the merged magazine is looked up, while its row is taken to be 0.
        Assert.Equal(31, Grid.getItem(Grid.FindAll(i => i.id == TracerMagazine)[0].x, 0).amount);
        Assert.Equal(Point2.NONE, CraftingUI.crafts[0]);   // its slot emptied: the entry lets go
    }

    [Fact]
    public void A_recipe_without_a_tool_never_previews_with_a_tool_entry_and_fire_mode_keeps_the_drag()
    {
        // The arguments are first ingredient and amount, second ingredient and amount, tool,
        // reward and amount, with -1 for none. Here two scrap make three planks, with no tool.
        Blueprints.prints = [new Blueprint(Scrap, 2, -1, 0, -1, Plank, 3)];
        InventoryUI.usedCrafting();
        InventoryUI.usedCrafting();
        Put(0, 0, Scrap, 2);
        Put(1, 0, Knife, 1);
        HoldAll(true);
        TapSlot(0, 0);
        Assert.True(CraftingUI.available);
        // The knife lands in the tool entry, and a filled tool entry stops a recipe without a tool
        // from matching although the scrap is still there.
        TapSlot(1, 0);
        HoldAll(false);
        Assert.Equal(new Point2(1, 0), CraftingUI.crafts[CraftingUI.Tool]);
        Assert.False(CraftingUI.available);

        CraftingUI.usedFire();
        Assert.Equal(Point2.NONE, CraftingUI.crafts[CraftingUI.Tool]);
        PickUp(1, 0);
        // With the fire on, the tool entry takes nothing; the knife stays on the pointer instead
        // of being dropped or lost.
        CraftingUI.usedItem(CraftingUI.Tool);
        Assert.Equal((new Point2(1, 0), Point2.NONE), (InventoryUI.dragging, CraftingUI.crafts[CraftingUI.Tool]));
    }

    /// <summary>
    /// Each row gives a reason, the recipes and the expected text, with item names in braces. In
    /// the longest row only the first four recipes count: Scrap and Berry are in two each, and
    /// Plank, Axe and Knife in one. Recipes are counted, not amounts, since Berry would otherwise
    /// lead with 3 against 2. The text stops at three names, and equal counts appear here in the
    /// order the recipes first mention them.
    /// </summary>
    public static TheoryData<string, Blueprint[], string> Leads => new()
    {
        { "no recipes at all", [], "Nothing you carry goes into a recipe yet." },
        {
            "the most used parts of the recipes made by hand, without a tool or a level, most used first",
            [
                new Blueprint(Scrap, 1, Berry, 2, -1, Plank, 1),
                new Blueprint(Berry, 1, -1, 0, -1, Plank, 1),
                new Blueprint(Plank, 1, Scrap, 1, -1, Axe, 1),
                new Blueprint(Axe, 1, Knife, 1, -1, Plank, 1),
                new Blueprint(Knife, 9, Knife, 1, Axe, Plank, 1),     // needs a tool
                new Blueprint(Knife, 9, -1, 0, -1, Plank, 1, 0.5f),  // needs a level
                new Blueprint(Knife, 9, -1, 0, -1, Plank, 1, true),  // needs a fire
            ],
            "Nothing you carry goes into a recipe yet. Pick up {Scrap}, {Berry} or {Plank}: the recipes they go into show here."
        },
        { "one part", [new Blueprint(Berry, 3, -1, 0, -1, Plank, 1)], "Nothing you carry goes into a recipe yet. Pick up {Berry}: the recipes they go into show here." },
    };

    [Theory]
    [MemberData(nameof(Leads))]
    public void An_empty_recipe_list_says_what_to_pick_up_first(string why, Blueprint[] prints, string expected)
    {
        // Names are filled in here because the test data is made before the constructor has loaded
        // the items.
        string named = expected.Replace("{Scrap}", ItemName.getName(Scrap)).Replace("{Berry}", ItemName.getName(Berry)).Replace("{Plank}", ItemName.getName(Plank));
        Assert.True(named == BlueprintsUI.EmptyText(prints), why + ": " + BlueprintsUI.EmptyText(prints));

        // Shown while nothing carried is part of a recipe, gone once something is.
        Blueprints.prints = prints;
        InventoryUI.usedCrafting();
        Assert.Equal((true, named), (BlueprintsUI.empty!.GameObject.ActiveSelf, BlueprintsUI.empty.Value));
        if (prints.Length == 0) return;
        // One part is enough to hide the text, even if nothing can be made: in the longest row the
        // first recipe also wants two berries, which are not carried.
        Put(0, 0, prints[0].id_0, 5);
        BlueprintsUI.UpdateItems();
        Assert.False(BlueprintsUI.empty.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(KeyCode.LeftControl, "Hold Left Ctrl and tap")]
    [InlineData(KeyCode.LeftAlt, "Hold Left Alt and tap")]
    [InlineData(KeyCode.C, "Hold C and tap")]
    public void The_crafting_help_names_the_key_bound_to_all(KeyCode all, string named)
    {
        // The binding is static, so the finally block puts it back even when an assertion fails.
        KeyCode bound = InputSettings.otherKey;
        InputSettings.otherKey = all;
        try
        {
            InventoryUI.usedCrafting();
            InventoryUI.usedCrafting();
            Assert.Contains(named, CraftingUI.hint!.Value, StringComparison.Ordinal);
            Assert.Contains(KeyNames.Of(all), InteractUI.CrateHint(all), StringComparison.Ordinal);
        }
        finally
        {
            InputSettings.otherKey = bound;
        }
    }

    [Fact]
    public void The_recipe_list_puts_what_can_be_made_on_top_and_marks_what_is_missing()
    {
        var rows = new List<Blueprint>();
        // Ten berry recipes with rewards 1 to 10. Those at n = 2, 5 and 9 cost one berry and can
        // be made from the three held below; the other seven cost 50.
        for (int n = 0; n < 10; n++) rows.Add(new Blueprint(Berry, n is 2 or 5 or 9 ? 1 : 50, -1, 0, -1, Plank, n + 1));
        rows.Add(new Blueprint(Scrap, 2, Berry, 1, Knife, Plank, 100));               // only the tool and one ingredient held
        rows.Add(new Blueprint(Berry, 1, -1, 0, -1, Plank, 200, 1.5f));              // a level too high
        rows.Add(new Blueprint(Berry, 1, -1, 0, -1, Plank, 300, true));              // needs a fire
        Blueprints.prints = [.. rows];
        Put(0, 0, Berry, 3);
        Put(1, 0, Knife, 1);
        Player.skills!.skills[Skills.Crafting].level = 1;
        InventoryUI.usedCrafting();

        Transform list = InventoryUI.container!.FindObject("Container")!.Transform;
        // The reward is the last part in a row's container, after the ingredients and any tool.
        string Reward(int row) => list.GetChild(row).Find("Container")!.GetChild(list.GetChild(row).Find("Container")!.ChildCount - 1).Find("Item_Count")!.GameObject.GetComponent<Text>()!.Value;
        // Thirteen recipes less the one that needs a fire, which is not listed.
        Assert.Equal(12, list.ChildCount);
        // The three that can be made come first, the last defined on top; the others follow in
        // their own order, starting with x1.
        Assert.Equal(["x10", "x6", "x3", "x1"], Enumerable.Range(0, 4).Select(Reward));

        // Rows 0 to 2 can be made and rows 3 to 9 are the seven that cost 50, so the scrap recipe
        // is row 10 and the one above the player's level is row 11.
        Transform tooHigh = list.GetChild(4 + 7);
        Assert.Equal("x100", Reward(4 + 6));
        Text scrapCount = list.GetChild(4 + 6).Find("Container")!.GetChild(0).Find("Item_Count")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(("0/2", new Color(1f, 0f, 0f, 1f)), (scrapCount.Value, scrapCount.Color));
        Assert.EndsWith("<color=red> lvl: 3</color>", tooHigh.Find("Name")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), list.GetChild(1).GameObject.GetComponent<Image>()!.Color);

        // A tap on a row that can be made crafts it on the host; the list is rebuilt.
        list.GetChild(0).GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal((2, 10), (Grid.getAmount(Berry), Grid.getAmount(Plank)));
        // Two berries still cover the cheap recipes, so the rebuilt list keeps its order and row
        // 10 is still the scrap recipe. It cannot be made, and the planks stay at ten.
        list.GetChild(4 + 6).GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(10, Grid.getAmount(Plank));
    }

    [Fact]
    public void The_all_key_puts_a_recipe_tool_in_the_tool_entry_and_held_food_among_the_ingredients_at_a_fire_too()
    {
        Blueprints.prints =
        [
            new Blueprint { id_0 = Scrap, amount_0 = 2, idTool = Knife, idReward = Plank, amountReward = 1 },
            new Blueprint { id_0 = Berry, amount_0 = 1, idReward = Plank, amountReward = 1, fire = true },
        ];
        Put(0, 0, Knife, 1);
        Put(1, 0, Berry, 3);
        InventoryUI.usedCrafting();
        InventoryUI.usedCrafting();
        HoldAll(true);
        TapSlot(0, 0);
        TapSlot(1, 0);
        HoldAll(false);
        // The knife was tapped first, yet it does not take the first ingredient entry: some recipe
        // uses it as a tool, so it goes to the tool entry.
        Assert.Equal((new Point2(1, 0), Point2.NONE, new Point2(0, 0)), (CraftingUI.crafts[CraftingUI.First], CraftingUI.crafts[CraftingUI.Second], CraftingUI.crafts[CraftingUI.Tool]));

        // Empties the entries so that the berry is placed afresh, this time with the fire on.
        CraftingUI.usedRevert();
        CraftingUI.usedFire();
        HoldAll(true);
        TapSlot(1, 0);
        HoldAll(false);
        Assert.Equal((new Point2(1, 0), Point2.NONE), (CraftingUI.crafts[CraftingUI.First], CraftingUI.crafts[CraftingUI.Tool]));
        Assert.True(CraftingUI.available, "the berry over the fire shows no result");
    }
}
