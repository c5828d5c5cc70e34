/*
 * Drives the touch controls canvas through simulated frames and touches, together with KeysUI, the
 * dialog in which its layout is edited. ControllerManager keeps the layout in the static
 * buttonsData, with one entry per control, and MobileControllerSaveLoad stores it as JSON in a
 * preference. A new canvas takes its places from the entries in memory, so a test that wants the
 * file read has to empty buttonsData first. Much of this state is static; the constructor and
 * Dispose both reset it, and Canvas replaces the current canvas.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.Storage;
using Corvanth.Game.Tests.UI;
using Tarnvel;
using Tarnvel.Saves;

namespace Corvanth.Game.Tests.TouchControls;

/// <summary>The controls canvas from its template: the saved layout, auto-hide, opacity, the editor and the layout dialog.</summary>
public sealed class TouchLayoutTests : IDisposable
{
    private readonly DataFolder data = new();
    private readonly UIWorld world = new();
    private GameObject? controls;

    /// <summary>
    /// Static state outlives a test, so it is put back here as well as in Dispose. The scene name
    /// starts as null, and the menu test sets its own before it creates a canvas.
    /// </summary>
    public TouchLayoutTests()
    {
        Level.currentSceneName = null;
        Device.IsMobile = true;
        ControllerManager.Reset();
        KeysUI.state = false;
        KeysUI.panel = null;
    }

    public void Dispose()
    {
        world.Host.Input.SetTouches([]);
        // Closing the dialogs comes before the KeysUI fields are cleared, since closing the layout
        // dialog also changes KeysUI.state.
        DialogBuilder.Close(false);
        KeysUI.state = false;
        KeysUI.panel = null;
        ControllerManager.Reset();
        Device.IsMobile = false;
        data.Dispose();
    }

    /// <summary>
    /// Spells out the profile folders instead of using MobileControllerSaveLoad.Profile, so a
    /// changed storage location makes the tests fail.
    /// </summary>
    private string StoredPath => Path.Combine(data.Saves, "options", "keys", "mobile", MobileControllerSaveLoad.Key + SavePrefs.EXTENSION);

    /// <summary>A fresh controls canvas, as a newly loaded scene starts one.</summary>
    private ControllerManager Canvas()
    {
        // The old canvas is destroyed immediately, so it is gone before its successor starts and
        // Instance refers to the new one. The second condition uses the object's own conversion to
        // bool, because a reference that is not null is not enough here.
        if (controls is not null && controls) EngineObject.DestroyImmediate(controls);
        controls = UIWorld.Spawn(ControllerManager.Template);
        world.Host.Step(2);
        return ControllerManager.Instance!;
    }

    /// <summary>
    /// Single throws when a name is missing or used twice. Names have to be unique anyway, since
    /// layout entries are matched to controls by name.
    /// </summary>
    private static MobileUIButton Control(ControllerManager manager, string name) => manager.buttons.Single(b => b.GameObject.Name == name);

    [Fact]
    public void The_first_start_makes_one_entry_per_control_at_its_authored_place_with_size_1()
    {
        ControllerManager manager = Canvas();
        Assert.NotEmpty(manager.buttons);
        Assert.Equal(manager.buttons.Count, ControllerManager.buttonsData.data.Count);
        Assert.Equal(manager.buttons.Count, ControllerManager.buttonsData.data.Select(e => e.buttonName).Distinct().Count());
        foreach (MobileUIButton button in manager.buttons)
        {
            CustomizableButtons entry = button.butInfo!;
            Assert.Equal(button.GameObject.Name, entry.buttonName);
            Assert.Equal(button.Transform.LocalPosition.X, entry.buttonPosX);
            Assert.Equal(button.Transform.LocalPosition.Y, entry.buttonPosY);
            Assert.Equal((1f, 1f), (entry.buttonWidth, entry.buttonHeight));
        }
        // Building the default entries must not write them; the file appears on an explicit save.
        Assert.False(File.Exists(StoredPath));
    }

    /// <summary>
    /// The exact JSON is asserted because players' stored layouts have to stay readable; whole
    /// floats keep their ".0". Broken JSON, an empty file and a deleted layout load as null, while
    /// a valid "{}" loads as a layout with no entries, so callers have to handle both.
    /// </summary>
    [Fact]
    public void A_layout_round_trips_through_its_preference_and_a_damaged_one_reads_as_none()
    {
        var layout = new ButtonsData { data = [new CustomizableButtons("Fire", -12.5f, 40f, 1.5f, 1.25f), new CustomizableButtons("Jump", 3f, -4f, 1f, 1f)] };
        MobileControllerSaveLoad.SaveGame(layout);
        Assert.Equal("{\"data\":[{\"buttonName\":\"Fire\",\"buttonPosX\":-12.5,\"buttonPosY\":40.0,\"buttonWidth\":1.5,\"buttonHeight\":1.25},"
            + "{\"buttonName\":\"Jump\",\"buttonPosX\":3.0,\"buttonPosY\":-4.0,\"buttonWidth\":1.0,\"buttonHeight\":1.0}]}", File.ReadAllText(StoredPath));
        ButtonsData back = MobileControllerSaveLoad.LoadData()!;
        Assert.Equal(layout.data.Select(e => e.ToString()), back.data.Select(e => e.ToString()));

        File.WriteAllText(StoredPath, "{\"data\":[{\"buttonName\":");
        Assert.Null(MobileControllerSaveLoad.LoadData());
        File.WriteAllText(StoredPath, "{}");
        Assert.Empty(MobileControllerSaveLoad.LoadData()!.data);
        File.WriteAllText(StoredPath, "");
        Assert.Null(MobileControllerSaveLoad.LoadData());
        MobileControllerSaveLoad.DeleteGame();
        Assert.Null(MobileControllerSaveLoad.LoadData());
    }

    /// <summary>Selects a control the way a tap does, through its own button.</summary>
    private static void Tap(MobileUIButton control) => control.GetComponent<Button>()!.Press();

    [Fact]
    public void A_moved_and_resized_control_comes_back_there_in_the_next_canvas_after_save()
    {
        ControllerManager manager = Canvas();
        KeysUI.open();
        world.Host.Step(2);
        Assert.True(ControllerManager.editMode);
        MobileUIButton fire = Control(manager, "Fire");
        Tap(fire);
        Slider size = ControllerManager.resizeSlider!;
        // The slider shows the scale of the selected control, so it starts at 1, and it allows up
        // to double size.
        Assert.Equal(2f, size.MaxValue);
        Assert.Equal(1f, size.Value);
        size.Value = 1.5f;
        world.Host.Step();
        // While editing, the slider scales the three axes together. An entry stores only width and
        // height, so after reloading the depth is 1 again, as asserted at the end.
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), fire.Transform.LocalScale);

        // A drag moves the selected control under the finger.
        Vector2 from = UIWorld.ScreenCentre(fire.GameObject);
        var to = new Vector2(400f, 300f);
        world.Host.Input.SetTouches([new Touch { FingerId = 0, Phase = TouchPhase.Began, Position = from }]);
        world.Host.Step();
        // Five moves, each a fifth of the way, then the finger lifts. The control has to end with
        // its centre at the last position, (400, 300).
        for (int i = 1; i <= 5; i++)
        {
            world.Host.Input.SetTouches([new Touch { FingerId = 0, Phase = TouchPhase.Moved, Position = Vector2.Lerp(from, to, i / 5f) }]);
            world.Host.Step();
        }
        world.Host.Input.SetTouches([]);
        world.Host.Step();
        Assert.Equal(to.X, UIWorld.ScreenCentre(fire.GameObject).X, 2);
        Assert.Equal(to.Y, UIWorld.ScreenCentre(fire.GameObject).Y, 2);
        Vector3 moved = fire.Transform.LocalPosition;
        // The entry follows the drag at once, so saving only has to write out what is already in
        // buttonsData.
        Assert.Equal((moved.X, moved.Y), (fire.butInfo!.buttonPosX, fire.butInfo.buttonPosY));

        // Finds the button by its localised caption and runs its callback directly, without a
        // simulated touch on the dialog.
        KeysUI.panel!.components!.OfType<DialogButton>().Single(b => b.text == Texts.Loc("SAVE")).onClick!();
        Assert.False(ControllerManager.editMode);
        Assert.False(KeysUI.state);
        Assert.True(File.Exists(StoredPath));

        // Drops the layout in memory. Otherwise the new canvas would take its places from there
        // and the test would pass without the file being read.
        ControllerManager.buttonsData = new ButtonsData();
        manager = Canvas();
        fire = Control(manager, "Fire");
        Assert.Equal(moved.X, fire.Transform.LocalPosition.X, 3);
        Assert.Equal(moved.Y, fire.Transform.LocalPosition.Y, 3);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), fire.Transform.LocalScale);
        Assert.Equal(to.X, UIWorld.ScreenCentre(fire.GameObject).X, 1);
    }

    [Fact]
    public void Delete_puts_every_control_back_at_once_and_the_next_canvas_keeps_them_there()
    {
        ControllerManager manager = Canvas();
        MobileUIButton jump = Control(manager, "Jump");
        Vector3 place = jump.Transform.LocalPosition;
        // Changes the entry and not the transform, so the control moves when the next canvas
        // applies the entry.
        jump.butInfo!.buttonPosX = place.X - 100f;
        jump.butInfo.buttonHeight = 0.5f;
        ControllerManager.SaveData();
        manager = Canvas();
        jump = Control(manager, "Jump");
        Assert.Equal(place.X - 100f, jump.Transform.LocalPosition.X, 3);

        KeysUI.open();
        world.Host.Step();
        KeysUI.panel!.components!.OfType<DialogButton>().Single(b => b.text == Texts.Loc("DELETE")).onClick!();
        Assert.False(File.Exists(StoredPath));
        // Still the same control object as before the delete: its place, scale and entry were
        // reset without a new canvas.
        Assert.Equal(place.X, jump.Transform.LocalPosition.X, 3);
        Assert.Equal(Vector3.One, jump.Transform.LocalScale);
        Assert.Equal(place.X, jump.butInfo!.buttonPosX, 3);
        Assert.Equal(1f, jump.butInfo.buttonHeight);

        // The defaults must also hold for the next canvas, and creating it must not bring the
        // deleted file back.
        manager = Canvas();
        jump = Control(manager, "Jump");
        Assert.Equal(place.X, jump.Transform.LocalPosition.X, 3);
        Assert.Equal(Vector3.One, jump.Transform.LocalScale);
        Assert.False(File.Exists(StoredPath));
    }

    [Fact]
    public void Selecting_a_second_control_lets_the_first_go_with_its_colour_and_only_edit_mode_selects()
    {
        ControllerManager manager = Canvas();
        MobileUIButton fire = Control(manager, "Fire"), jump = Control(manager, "Jump");
        Color start = fire.im!.Color;
        // Outside edit mode a press leaves the selection empty.
        ControllerManager.OnButtonPressed(fire);
        Assert.Null(ControllerManager.selected);

        KeysUI.open();
        world.Host.Step(2);
        Tap(fire);
        Assert.Same(fire, ControllerManager.selected);
        Assert.Equal(MobileUIButton.SelectedColor, fire.im.Color);
        Tap(jump);
        Assert.Same(jump, ControllerManager.selected);
        Assert.Equal(start, fire.im.Color);
        // Tapping the selected control again releases it and restores its colour.
        Tap(jump);
        Assert.Null(ControllerManager.selected);
        Assert.Equal(start, jump.im!.Color);

        Tap(fire);
        // Leaving edit mode also has to release the selection, or the control would keep the
        // selection colour during play.
        ControllerManager.SetEditMode(false);
        Assert.Null(ControllerManager.selected);
        Assert.Equal(start, fire.im.Color);
    }

    [Fact]
    public void A_new_canvas_shows_nothing_until_touched_and_fades_out_five_seconds_after_the_last_touch()
    {
        // The player's opacity is the upper limit of the fade, so a fully visible canvas has a
        // group alpha of 0.5 here and not 1.
        ControllerManager.overallAlpha = 0.5f;
        ControllerManager manager = Canvas();
        CanvasGroup group = manager.cg!;
        world.Host.Step(30);
        Assert.Equal(0f, group.Alpha);

        world.Host.Input.SetTouches([new Touch { FingerId = 3, Phase = TouchPhase.Began, Position = new Vector2(640f, 700f) }]);
        world.Host.Step();
        Assert.Equal(0.5f, group.Alpha);
        Assert.True(group.Interactable);
        world.Host.Input.SetTouches([]);
        // This frame lets the manager see that the finger has lifted; the quiet time is counted
        // from about here.
        world.Host.Step();

        world.Host.StepSeconds(4.9);
        Assert.Equal(0.5f, group.Alpha);
        // Completes the five seconds (4.9 + 0.1), then adds the 0.2 seconds of fading and one
        // frame of slack for rounding.
        world.Host.StepSeconds(0.1 + 0.2 + 1.0 / 60);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.Interactable);
    }

    [Fact]
    public void The_fade_reaches_nothing_within_a_fifth_of_a_second_once_five_quiet_seconds_pass()
    {
        ControllerManager manager = Canvas();
        // A touch makes the canvas fully visible and restarts the quiet time; a step of 0 seconds
        // adds nothing to it.
        manager.Fade(touching: true, 0f);
        float dt = 1f / 60f;
        int frames = 0;
        while (manager.timeToHide <= ControllerManager.HideAfter)
        {
            manager.Fade(false, dt);
            frames++;
            // The frame that crosses the limit may already have begun to fade, so full visibility
            // is demanded only up to the limit.
            if (manager.timeToHide <= ControllerManager.HideAfter) Assert.Equal(1f, manager.alphaVisibility);
        }
        int fading = 0;
        while (manager.alphaVisibility > 0f)
        {
            manager.Fade(false, dt);
            fading++;
        }
        // Five seconds at 60 frames per second are 300 frames. The limit has to be exceeded and
        // not just reached, and added float steps round, hence the small margin.
        Assert.InRange(frames, 300, 302);
        // A fifth of a second is 12 frames; the lower bound leaves room for fading done in the
        // crossing frame and for rounding.
        Assert.InRange(fading, 10, 12);
    }

    [Fact]
    public void The_opacity_slider_stores_at_once_and_closing_keeps_unsaved_moves_in_memory()
    {
        ControllerManager manager = Canvas();
        KeysUI.open();
        world.Host.Step(2);
        MySlider alpha = KeysUI.panel!.window!.GetComponentsInChildren<MySlider>().First(s => s.text == Texts.Loc("ALPHA"));
        alpha.Slider!.Value = 0.3f;
        Assert.Equal(0.3f, ControllerManager.overallAlpha);
        // Opacity goes to its own preference as soon as the slider moves, unlike the layout, which
        // waits for the save button.
        Assert.Equal(0.3f, SavePrefs.GetFloat(ControllerManager.AlphaKey, 1f, MobileControllerSaveLoad.Profile), 5);
        world.Host.Step();
        Assert.Equal(0.3f, manager.cg!.Alpha, 5);

        MobileUIButton jump = Control(manager, "Jump");
        jump.butInfo!.buttonPosX += 50f;
        // The pause menu closes every dialog at once; edit mode still ends.
        DialogBuilder.Close(true);
        world.Host.Step();
        Assert.False(KeysUI.state);
        Assert.False(ControllerManager.editMode);
        // Closing ends editing without saving, so the move exists only in buttonsData.
        Assert.False(File.Exists(StoredPath));
        float unsaved = jump.butInfo.buttonPosX;

        manager = Canvas();
        // The new canvas uses the entries in memory, so the unsaved move lasts as long as they do.
        Assert.Equal(unsaved, Control(manager, "Jump").Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void The_menu_shows_its_controls_only_while_their_layout_is_edited()
    {
        Level.currentSceneName = GameScenes.Menu;
        Canvas();
        // This group sits on the root of the canvas and hides it in the menu. With raycasts off,
        // the invisible controls cannot catch touches meant for the menu.
        CanvasGroup outer = controls!.GetComponent<CanvasGroup>()!;
        Assert.Equal((0f, false), (outer.Alpha, outer.BlocksRaycasts));
        // The menu has no pause menu, inventory or chat to open.
        Assert.False(controls.Transform.FindDeep("Menu")!.GameObject.ActiveSelf);
        Assert.False(controls.Transform.FindDeep("Backpack")!.GameObject.ActiveSelf);
        Assert.True(controls.Transform.FindDeep("Jump")!.GameObject.ActiveSelf);
        KeysUI.open();
        world.Host.Step();
        Assert.Equal((1f, true, true), (outer.Alpha, outer.Interactable, outer.BlocksRaycasts));
        // Closes this one panel, where the opacity test closes every dialog at once; both ways
        // have to end edit mode.
        DialogBuilder.Close(KeysUI.panel!, false);
        world.Host.Step();
        Assert.Equal(0f, outer.Alpha);
    }
}
