/*
 * Opens the character screen for an offline player and checks that its preview character copies
 * the worn clothes, the held item's pose and the slider's turn, and that presses on its hit boxes
 * change what is worn. The constructor fills the item database, enlarges the grid and opens the
 * screen with Tab. Tests then change clothes or click, and call Step so the change can pass
 * through the host to grid, clothes and preview. For a click, ScreenPointOf turns a hit box into a
 * screen position and PressOn presses there. The screen, input and stored preference outlive a
 * test, so Dispose resets them.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.Grid;
using Tarnvel;

namespace Corvanth.Game.Tests.Hud;

/// <summary>The character screen over an offline session: the preview's dressing, pose and turn, and presses on its limbs taking garments off or wearing a dragged piece.</summary>
public sealed class CharacterScreenTests : IDisposable
{
    /// <summary>
    /// The bow and the flashlight keep ids that the pose choice tests for, although they are
    /// registered below as an ordinary gun and melee item.
    /// </summary>
    private const int Shirt = 9140, Pants = 9141, Vest = 9142, Pack = 9143, Bow = 7014, Flashlight = 8008;

    private readonly HudWorld world;

    public CharacterScreenTests()
    {
        // Has to come before the world builds the HUD, which reads the stored turn; otherwise the
        // slider would not start at its default.
        Preferences.DeleteKey(CharacterUI.RotationKey);
        world = new HudWorld();
        GridItems.Load();
        GridItems.Add(Shirt, EItemType.shirt, 200);
        GridItems.Add(Pants, EItemType.pants, 300);
        GridItems.Add(Vest, EItemType.vest, 900);
        GridItems.Add(Pack, EItemType.backpack, 500);
        GridItems.Add(Bow, EItemType.gun, 900);
        GridItems.Add(Flashlight, EItemType.melee, 300);
        // Clears the double-tap memory, so a click left from an earlier test cannot count as the
        // first of two.
        InventoryUI.pressedOnce = false;
        InventoryUI.lastTime = -1000f;
        // The default 4 by 1 grid with 5000 g would be tight for the garments taken off and handed
        // back.
        Grid.resize(5, 3, 20000);
        world.Tap(KeyCode.Tab);
        Assert.True(InventoryUI.state && CharacterUI.state);
    }

    /// <summary>
    /// Closes the screen while the world still exists, then undoes the static input flag that the
    /// pointer tests turn off. The turn preference is deleted again because the slider test stores
    /// one.
    /// </summary>
    public void Dispose()
    {
        InventoryUI.close();
        InputBroker.isSimulation = true;
        Equipment.equipped = Point2.NONE;
        world.Dispose();
        GridItems.Unload();
        Preferences.DeleteKey(CharacterUI.RotationKey);
    }

    private static Inventory Grid => Player.inventory!;

    private static Clothes Worn => Player.clothes!;

    /// <summary>
    /// Looked up at each use, so it also holds after the slider test calls CharacterUI.Build again.
    /// </summary>
    private static Character Preview => CharacterUI.character!;

    private void Step() => world.Host.Step(2);

    /// <summary>Puts a piece in the grid and wears it through the host, which takes it out of the grid.</summary>
    private void WearFromGrid(int id, Action<int> change)
    {
        Grid.tryAddItem(id, 1, "");
        // Makes sure the piece really went into the grid; one that did not fit would lie on the
        // ground, and the wearing would fail for an unrelated reason.
        Assert.NotEqual(-1, Grid.search(id).x);
        change(id);
        Step();
    }

    [Fact]
    public void The_preview_wears_what_the_player_wears_and_redresses_on_each_change()
    {
        Assert.NotNull(CharacterUI.inspect);
        Assert.Equal(CharacterUI.InspectPosition, CharacterUI.inspect!.Transform.Position);
        // The camera draws into the very texture the view shows, which is what makes the preview
        // visible on the screen.
        Assert.Same(CharacterUI.texture, CharacterUI.view!.Texture);
        Assert.Same(CharacterUI.texture, CharacterUI.inspectCamera!.TargetTexture);
        Assert.True(CharacterUI.inspectCamera.Enabled && CharacterUI.inspectLight!.ActiveSelf, "the preview draws while the screen is open");

        WearFromGrid(Shirt, Worn.changeShirt);
        WearFromGrid(Pants, Worn.changePants);
        WearFromGrid(Vest, Worn.changeVest);
        Assert.Equal((Shirt, Pants, Vest, -1), (Preview.shirt, Preview.pants, Preview.vest, Preview.backpack));
        // Wearing moves the piece: the shirt must be gone from the grid, not copied.
        Assert.Equal(-1, Grid.search(Shirt).x);
        Assert.Equal(PlayerSettings.skinColor, Preview.skinColor);

        // Pressing the character button while the screen is open closes it.
        InventoryUI.usedCharacter();
        Assert.False(CharacterUI.state);
        Assert.False(CharacterUI.inspectCamera.Enabled || CharacterUI.inspectLight.ActiveSelf, "the preview stops drawing when the screen closes");
    }

    [Theory]
    [InlineData(Bow, "standFriendlyBow")]          // the id test comes before the gun test
    [InlineData(GridItems.Rifle, "standFriendlyGun")]
    [InlineData(Flashlight, "standIdleFlashlight")]
    [InlineData(GridItems.Axe, "standIdleItem")]
    [InlineData(-1, "standIdleBasic")]
    public void The_preview_is_posed_by_the_held_item(int item, string clip)
    {
        // Checks the choice of clip by itself first, then below that a changed held item really
        // brings it to the preview.
        Assert.Equal(clip, CharacterUI.PoseFor(item));
        Worn.changeItem(item, "");
        Step();
        Assert.Equal((item, clip), (Preview.item, CharacterUI.pose));
        Assert.True(Preview.GetComponent<Animation>()!.IsPlaying(clip), clip + " plays on the preview");
    }

    [Fact]
    public void The_turn_starts_at_a_fifth_and_the_slider_keeps_its_value_for_the_next_game()
    {
        Assert.Equal(0.2f, CharacterUI.sliderRotation!.Value, 4);
        // The yaw is 20 - 360 × value: 0.2 gives 20 - 72 = -52, and 0.5 gives 20 - 180 = -160.
        Assert.Equal(-52f, Yaw(), 1);
        CharacterUI.sliderRotation.Value = 0.5f;
        Assert.Equal(-160f, Yaw(), 1);

        // The HUD of the next game finds the stored value.
        CharacterUI.Build();
        Assert.Equal(0.5f, CharacterUI.sliderRotation!.Value, 4);
        Assert.Equal(-160f, Yaw(), 1);
    }

    /// <summary>
    /// The preview's heading in degrees about the vertical axis, taken from its forward vector: 0
    /// faces +Z, and the sign follows X.
    /// </summary>
    private static float Yaw()
    {
        Vector3 forward = Preview.Transform.Forward;
        float yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        return yaw > 180f ? yaw - 360f : yaw;
    }

    /// <summary>
    /// A nickname alone adds nothing to the name; the bracketed tag also needs the friend hash.
    /// </summary>
    [Theory]
    [InlineData("Rowan", "", "", "Rowan")]
    [InlineData("Rowan", "WOLF", "", "Rowan")]
    [InlineData("Rowan", "WOLF", "3f2a", "Rowan [WOLF]")]
    public void The_name_carries_the_clan_tag_only_in_a_clan(string user, string nickname, string friendHash, string shown) =>
        Assert.Equal(shown, CharacterUI.NameText(user, nickname, friendHash));

    /// <summary>
    /// The sign of the offset along the torso's up axis picks the half: below the middle is the
    /// vest, above it the backpack. If that half's piece is not worn the shirt is chosen, even when
    /// the other piece is. The sideways parts of the offset must not matter.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, true, true, EItemType.vest)]
    [InlineData(0.1f, true, true, EItemType.backpack)]
    [InlineData(-0.1f, false, true, EItemType.shirt)]
    [InlineData(0.1f, true, false, EItemType.shirt)]
    [InlineData(0.1f, false, false, EItemType.shirt)]
    [InlineData(-0.1f, false, false, EItemType.shirt)]
    public void A_press_on_the_torso_picks_the_vest_the_backpack_or_the_shirt(float along, bool vest, bool backpack, EItemType garment) =>
        Assert.Equal((int)garment, CharacterUI.TorsoGarment(new Vector3(0.05f, along, 0.1f), Vector3.UnitY, vest, backpack));

    /// <summary>Where on the screen the named hit box of the preview shows.</summary>
    private static Vector2 ScreenPointOf(string hitBox, float along = 0f)
    {
        // Faced square to the camera, so no arm covers the torso.
        CharacterUI.usedRotation(20f / 360f);
        // Inactive children are included, so the box is found whether or not its object is active.
        Collider box = Preview.GetComponentsInChildren<Collider>(true).First(c => c.GameObject.Name == hitBox);
        // Shifts the point along the box's own up axis, so a positive value means the upper half
        // and a negative one the lower.
        Vector3 target = box.Bounds.Center + box.Transform.Up * along;
        Vector3 viewport = CharacterUI.inspectCamera!.WorldToViewportPoint(target);
        Rect screen = RectTransformUtility.ScreenRect((RectTransform)CharacterUI.view!.Transform, null);
        // The camera fills the whole view, so its 0 to 1 viewport coordinates scale directly to
        // the view's rectangle on screen.
        return new Vector2(screen.XMin + viewport.X * screen.Width, screen.YMin + viewport.Y * screen.Height);
    }

    /// <summary>Presses the primary button over the view where the named hit box of the preview shows.</summary>
    private void PressOn(string hitBox, float along = 0f)
    {
        // Worked out first, because finding the point also turns the preview to face the camera,
        // and the press must meet it in that pose.
        Vector2 at = ScreenPointOf(hitBox, along);
        InputBroker.isSimulation = false;
        world.Host.Input.MousePosition = at;
        world.Tap(KeyCode.Mouse0);
        Step();
    }

    [Fact]
    public void Pressing_a_limb_takes_its_garment_off_and_the_torso_takes_the_vest_or_the_backpack_by_its_half()
    {
        WearFromGrid(Shirt, Worn.changeShirt);
        WearFromGrid(Pants, Worn.changePants);
        WearFromGrid(Vest, Worn.changeVest);
        // All four pieces are worn at once, so each press below has to choose the right one among
        // them.
        WearFromGrid(Pack, Worn.changeBackpack);
        Assert.Equal((Vest, Pack), (Worn.vest, Worn.backpack));

        PressOn("hitLeftLeg");
        Assert.Equal(-1, Worn.pants);
        Assert.NotEqual(-1, Grid.search(Pants).x);   // handed back to the grid

        // The same spot is pressed twice in this test: now it takes the backpack, and later, with
        // that gone, the shirt.
        PressOn("hitTorso", 0.15f);   // the upper half
        Assert.Equal((Vest, -1), (Worn.vest, Worn.backpack));
        PressOn("hitTorso", -0.15f);  // the lower half
        Assert.Equal((-1, Shirt), (Worn.vest, Worn.shirt));
        PressOn("hitTorso", 0.15f);   // neither left: the shirt
        Assert.Equal(-1, Worn.shirt);
        Assert.Equal((-1, -1, -1, -1), (Preview.shirt, Preview.pants, Preview.vest, Preview.backpack));
    }

    /// <summary>Starts dragging the first slot, as two quick taps do.</summary>
    private void Drag(int id)
    {
        // Overwrites whatever the first slot held, then refreshes the slots so that the clicks
        // find the new piece.
        Grid.setItem(0, 0, new ClientItem(id, 1, ""));
        InventoryUI.updateItems();
        // Lets time pass so that the first click is not paired with an earlier one; the two clicks
        // that follow have no time between them.
        world.Seconds(0.3);
        InventoryUI.items[0, 0]!.OnClick.Invoke();
        InventoryUI.items[0, 0]!.OnClick.Invoke();
        Assert.Equal(new Point2(0, 0), InventoryUI.dragging);
    }

    [Fact]
    public void A_dragged_piece_is_worn_on_its_limb_and_any_other_piece_stays_in_the_drag()
    {
        WearFromGrid(Pants, Worn.changePants);

        // A shirt dropped on the legs takes the pants off and stays in the drag.
        Drag(Shirt);
        // The pants go back to the grid while the shirt still fills the first slot, so they land
        // in another cell and survive when the hat is written there later.
        PressOn("hitRightLeg");
        Assert.Equal((-1, -1), (Worn.pants, Worn.shirt));
        Assert.Equal(new Point2(0, 0), InventoryUI.dragging);

        // On the arms it is worn: out of the grid, the drag over.
        PressOn("hitLeftArm");
        Assert.Equal(Shirt, Worn.shirt);
        // Wearing ends the drag and empties its slot together, so the shirt cannot exist both on
        // the body and in the grid.
        Assert.Equal((Point2.NONE, -1), (InventoryUI.dragging, Grid.getItem(0, 0).id));
        Assert.False(InventoryUI.drag!.ActiveSelf);

        // A hat dropped on the torso does nothing.
        Drag(GridItems.Cap);
        PressOn("hitTorso");
        Assert.Equal((Shirt, -1), (Worn.shirt, Worn.hat));
        Assert.Equal(new Point2(0, 0), InventoryUI.dragging);
        PressOn("hitHead");
        Assert.Equal(GridItems.Cap, Worn.hat);
        // The pants taken off at the start are still there exactly once, and the worn hat has left
        // the grid.
        Assert.Equal(1, Grid.getAmount(Pants));
        Assert.Equal(0, Grid.getAmount(GridItems.Cap));
    }

    /// <summary>
    /// Uses real pointer movement instead of the double tap: press on the slot, move while holding,
    /// release over the limb.
    /// </summary>
    [Fact]
    public void A_garment_dragged_with_the_pointer_onto_its_limb_is_worn()
    {
        Grid.setItem(0, 0, new ClientItem(Shirt, 1, ""));
        InventoryUI.updateItems();
        Step();
        Rect slot = RectTransformUtility.ScreenRect((RectTransform)InventoryUI.items[0, 0]!.Transform, null);
        Vector2 arm = ScreenPointOf("hitLeftArm");
        InputBroker.isSimulation = false;
        world.Host.Input.MousePosition = slot.Center;
        world.Host.Step();
        world.Host.Input.Press(KeyCode.Mouse0);
        world.Host.Step();
        // The drag only has to begin while the button is held, so the pointer stops halfway for
        // one step and the drag is checked before the release.
        world.Host.Input.MousePosition = (slot.Center + arm) / 2f;
        world.Host.Step();
        Assert.Equal(new Point2(0, 0), InventoryUI.dragging);
        // Position and release fall in the same step, so the drop must use the pointer's new place
        // over the arm.
        world.Host.Input.MousePosition = arm;
        world.Host.Input.Release(KeyCode.Mouse0);
        Step();

        Assert.Equal(Shirt, Worn.shirt);
        Assert.Equal((Point2.NONE, -1), (InventoryUI.dragging, Grid.getItem(0, 0).id));
        Assert.False(InventoryUI.drag!.ActiveSelf);
    }

    [Fact]
    public void A_press_outside_the_view_changes_nothing()
    {
        WearFromGrid(Pants, Worn.changePants);
        Rect screen = RectTransformUtility.ScreenRect((RectTransform)CharacterUI.view!.Transform, null);
        InputBroker.isSimulation = false;
        // 30 pixels right of the view's edge, yet within its height, so only the horizontal bound
        // keeps the press out. The worn pants would show a press that got through.
        world.Host.Input.MousePosition = new Vector2(screen.XMax + 30f, screen.YMin + 5f);
        world.Tap(KeyCode.Mouse0);
        Step();
        Assert.Equal(Pants, Worn.pants);
    }
}
