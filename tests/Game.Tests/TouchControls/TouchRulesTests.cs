/*
 * Checks the touch controls on a plain test canvas, without the game map. Stick and Button build a
 * minimal control and step once so that it is set up, then Fingers plays one frame of touches at a
 * time and the tests read the control, the ring position or the simulated keys. The visibility
 * rules are tested more directly: a situation is passed to Evaluate, Step or Shown and the
 * resulting visibility is compared. Scene name, held keys, inventory and equipment are static, so
 * the constructor and Dispose bring them back to a neutral state around each test.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.Storage;
using Corvanth.Game.Tests.UI;
using Tarnvel;
using Tarnvel.MobileController;

namespace Corvanth.Game.Tests.TouchControls;

/// <summary>The touch controls' own rules: the joystick's maths, button pulses, the visibility tables and the hot-bar picture.</summary>
public sealed class TouchRulesTests : IDisposable
{
    private readonly DataFolder data = new();
    private readonly UIWorld world = new(withContainer: false);
    /// <summary>
    /// Field initialisers run in the order they are written, so the UI world exists before the
    /// canvas is made. Keep this order.
    /// </summary>
    private readonly RectTransform canvas = UIWorld.Canvas();

    public TouchRulesTests()
    {
        // Tests begin without a scene name. The test about the menu sets its own before it creates
        // its button.
        Level.currentSceneName = null;
        new GameObject("Input").AddComponent<InputBroker>();
        InputBroker.isSimulation = true;
        world.Host.Step();
    }

    public void Dispose()
    {
        // Besides the touches, these resets cover static state that would otherwise carry an
        // inventory, a held key or a scene name into the next test.
        world.Host.Input.SetTouches([]);
        InputBroker.keyStatePress.Clear();
        ControllerManager.Reset();
        Level.currentSceneName = null;
        Player.inventory = null;
        Equipment.id = -1;
        data.Dispose();
    }

    /// <summary>
    /// Builds the joystick by hand: a clear 800 by 600 area that receives the touches, a ring 200
    /// wide inside it and a knob inside the ring. The ring is no raycast target, so it does not
    /// catch the finger in place of the area. Both references and the range are assigned before the
    /// first step, so the component has them when it starts to run.
    /// </summary>
    private FloatingJoyStick Stick(float range)
    {
        Image areaImage = UIFactory.CreateImage(canvas, "Area", Color.Clear, size: new Vector2(800f, 600f));
        areaImage.RaycastTarget = true;
        RectTransform area = areaImage.RectTransform;
        Image ring = UIFactory.CreateImage(area, "Ring", Color.White, size: new Vector2(200f, 200f));
        ring.RaycastTarget = false;
        Image knob = UIFactory.CreateImage(ring.Transform, "Knob", Color.White, size: new Vector2(60f, 60f));
        FloatingJoyStick stick = area.GameObject.AddComponent<FloatingJoyStick>();
        stick.joystickBackground = ring.RectTransform;
        stick.joyStick = knob.RectTransform;
        stick.joystickMovementRange = range;
        world.Host.Step();
        return stick;
    }

    [Theory]
    [InlineData(200f, 0f, 1f, 2f, 50f)]    // twice the radius: clamped to 1, twice unclamped, the knob at the edge times the range
    [InlineData(0f, -150f, 1f, 1.5f, 50f)]
    [InlineData(50f, 0f, 0.5f, 0.5f, 25f)] // inside the ring the knob follows the finger times the range
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    public void The_knob_and_both_inputs_follow_the_finger_up_to_the_rings_edge(float x, float y, float input, float raw, float knob)
    {
        FloatingJoyStick stick = Stick(range: 0.5f);
        // The second argument is the ring's radius. An offset of 200 over 100 gives 2 raw and 1
        // clamped, and the knob moves 1 × 100 × 0.5 = 50. An offset of 50 gives 0.5 for both
        // inputs and 25 for the knob. The zero row makes sure that an offset without a direction
        // yields 0 and not NaN.
        stick.Apply(new Vector2(x, y), 100f);
        Assert.Equal(input, stick.joyStickInput.Length(), 4);
        Assert.Equal(raw, stick.joyStickInputNotNormalized.Length(), 4);
        Assert.Equal(knob, stick.joyStick!.AnchoredPosition.Length(), 3);
    }

    [Fact]
    public void The_ring_goes_where_the_thumb_lands_and_a_second_press_while_in_use_is_ignored()
    {
        FloatingJoyStick stick = Stick(range: 1f);
        var first = new Vector2(300f, 200f);
        Fingers((0, TouchPhase.Began, first));
        // Compared without tolerance: on this canvas a position in the UI equals the touch
        // position in pixels.
        Assert.Equal(first, new Vector2(stick.joystickBackground!.Position.X, stick.joystickBackground.Position.Y));
        Fingers((0, TouchPhase.Moved, first + new Vector2(200f, 0f)));
        // The ring is 200 wide, so its radius is 100. A finger 200 pixels to the right therefore
        // reads 1 clamped and 2 unclamped.
        Assert.Equal(1f, stick.GetHorizontalValue(), 4);
        Assert.Equal(2f, stick.GetHorizontalAndVerticalNotNormalized().X, 4);

        // The lock is set by hand as a probe. If the second finger's press were accepted, it would
        // clear the lock and move the ring to x = 600, and the next two checks look for exactly
        // that.
        Movement.isFixedSprinting = true;
        Fingers((0, TouchPhase.Stationary, first + new Vector2(200f, 0f)), (1, TouchPhase.Began, new Vector2(600f, 400f)));
        Assert.Equal(first.X, stick.joystickBackground.Position.X);
        Assert.True(Movement.isFixedSprinting, "an ignored press ended the run lock");

        // Both fingers end here and the empty frame after it leaves none set, so finger 2 meets a
        // free joystick and its press counts.
        Fingers((0, TouchPhase.Ended, first + new Vector2(200f, 0f)), (1, TouchPhase.Ended, new Vector2(600f, 400f)));
        Fingers();
        Assert.Equal(Vector2.Zero, stick.GetHorizontalAndVerticalValue());
        Fingers((2, TouchPhase.Began, new Vector2(600f, 400f)));
        Assert.False(Movement.isFixedSprinting, "a new touch of the stick keeps the run lock");
        Assert.Equal(600f, stick.joystickBackground.Position.X);
        // Dispose does not reset this static flag, so a test that sets it has to leave it off.
        Movement.isFixedSprinting = false;
    }

    /// <summary>
    /// The key is assigned before the first step, because the button may switch itself off
    /// depending on its key and the current scene.
    /// </summary>
    private SpecialButton Button(KeyCode key)
    {
        Image back = UIFactory.CreateImage(canvas, "Button", Color.White, size: new Vector2(100f, 100f));
        back.RaycastTarget = true;
        SpecialButton button = back.GameObject.AddComponent<SpecialButton>();
        button.keySimulate = key;
        world.Host.Step();
        return button;
    }

    /// <summary>
    /// The arguments are the complete touch list for one frame. A finger that stays down must be
    /// passed again in each call, and a call without arguments means that nothing touches the
    /// screen.
    /// </summary>
    private void Fingers(params (int Id, TouchPhase Phase, Vector2 At)[] fingers)
    {
        world.Host.Input.SetTouches(fingers.Select(f => new Touch { FingerId = f.Id, Phase = f.Phase, Position = f.At }).ToArray());
        world.Host.Step();
    }

    [Fact]
    public void A_button_pulses_its_key_down_holds_it_while_touched_and_pulses_it_up_on_lift()
    {
        SpecialButton button = Button(KeyCode.J);
        Vector2 at = UIWorld.ScreenCentre(button.GameObject);
        Fingers((0, TouchPhase.Began, at));
        Assert.True(button.m_Selected);
        world.Host.Step(0);
        Fingers((0, TouchPhase.Stationary, at));
        Assert.True(InputBroker.GetKey(KeyCode.J));
        // Counting starts after the press has already been held for a frame, so the down pulse is
        // over and the expected number of downs is 0. A second finger that set off a new pulse
        // would show up here.
        int downs = 0, ups = 0;
        // A second finger on the held button changes nothing.
        Fingers((0, TouchPhase.Stationary, at), (1, TouchPhase.Began, at));
        for (int i = 0; i < 5; i++)
        {
            if (InputBroker.GetKeyDown(KeyCode.J)) downs++;
            Assert.True(InputBroker.GetKey(KeyCode.J));
            Fingers((0, TouchPhase.Stationary, at), (1, TouchPhase.Stationary, at));
        }
        Assert.Equal(0, downs);
        // The button follows the finger that pressed it. When finger 0 lifts, the button lets go
        // and the key goes up, although finger 1 still rests on it.
        Fingers((0, TouchPhase.Ended, at), (1, TouchPhase.Stationary, at));
        Assert.False(button.m_Selected);
        for (int i = 0; i < 3; i++)
        {
            // The key is read before each step, so the frame of the lift is counted too. Three
            // readings must add up to a single up pulse.
            if (InputBroker.GetKeyUp(KeyCode.J)) ups++;
            Assert.False(InputBroker.GetKey(KeyCode.J));
            Fingers((1, TouchPhase.Stationary, at));
        }
        Assert.Equal(1, ups);
    }

    [Fact]
    public void The_first_frame_of_a_press_reads_as_key_down_once()
    {
        SpecialButton button = Button(KeyCode.J);
        Vector2 at = UIWorld.ScreenCentre(button.GameObject);
        int downs = 0;
        Fingers((0, TouchPhase.Began, at));
        // Four readings, the first taken right after the press, must add up to one. The test does
        // not depend on which of these frames carries the pulse, only on it not repeating.
        for (int i = 0; i < 4; i++)
        {
            if (InputBroker.GetKeyDown(KeyCode.J)) downs++;
            Fingers((0, TouchPhase.Stationary, at));
        }
        Assert.Equal(1, downs);
    }

    /// <summary>
    /// Escape and Tab lose their button in the menu. The third row shows that the scene decides,
    /// and the fourth that other keys are left alone.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Escape, "menu", false)]
    [InlineData(KeyCode.Tab, "menu", false)]
    [InlineData(KeyCode.Escape, "game", true)]
    [InlineData(KeyCode.Space, "menu", true)]
    public void Buttons_for_the_games_own_screens_switch_off_in_the_menu(KeyCode key, string scene, bool kept)
    {
        // Must come before Button, which steps the world and so lets the new button judge the
        // scene.
        Level.currentSceneName = scene;
        SpecialButton button = Button(key);
        Assert.Equal(kept, button.GameObject.ActiveSelf);
    }

    [Fact]
    public void Edit_mode_freezes_the_buttons()
    {
        SpecialButton button = Button(KeyCode.J);
        // Switched on only after the button is set up, so the test shows that the press itself is
        // refused.
        ControllerManager.editMode = true;
        Fingers((0, TouchPhase.Began, UIWorld.ScreenCentre(button.GameObject)));
        Assert.False(button.m_Selected);
        Assert.DoesNotContain(KeyCode.J, InputBroker.keyStatePress);
    }

    [Theory]
    // isLocked Show, isGun Hide: later matches win unless an earlier one carries the priority pattern.
    [InlineData(ButtonPattern.Ignore, true, false, true)]
    [InlineData(ButtonPattern.Ignore, true, true, false)]
    [InlineData(ButtonPattern.Show, true, true, true)]
    [InlineData(ButtonPattern.Ignore, false, false, true)] // nothing matches: the default stands
    public void The_rule_table_applies_situations_in_order_and_stops_at_the_priority(ButtonPattern priority, bool playing, bool gun, bool visible)
    {
        RectTransform element = UIFactory.CreateObject("Element", canvas);
        element.GameObject.AddComponent<CanvasGroup>();
        Patterns patterns = element.GameObject.AddComponent<Patterns>();
        patterns.isLocked = ButtonPattern.Show;
        patterns.isGun = ButtonPattern.Hide;
        patterns.priority = priority;
        // Here playing brings in the isLocked pattern and gun the isGun pattern, in that order.
        // With both true, Show is followed by Hide and the element is hidden. With the priority
        // set to Show, the first match already carries it, so evaluation stops there and the Hide
        // is not reached.
        patterns.Evaluate(editing: false, playing, gun, item: gun, inVehicle: false, menu: false, inventory: false);
        CanvasGroup group = patterns.canvasGroup!;
        Assert.Equal(visible, group.Interactable);
        Assert.Equal(visible, group.BlocksRaycasts);
        Assert.Equal(visible ? 1f : 0f, group.Alpha);
    }

    /// <summary>
    /// Each row holds a control, the words that From turns into a situation, and whether the
    /// control shows. Rows are best read in pairs that differ in one word: "play vehicle" and "play
    /// vehicle driving" show that the driver control needs the wheel, and "play push" and "play
    /// push locked" that the run target goes once the run is locked.
    /// </summary>
    public static TheoryData<InputType, string, bool> Table => new()
    {
        { InputType.reload, "play gun", true },
        { InputType.attachment, "play gun", true },
        { InputType.knife, "play gun", true },
        { InputType.firemode, "play gun", true },
        { InputType.reload, "inventory gun", false },
        { InputType.attachment, "inventory gun", false },
        { InputType.knife, "inventory gun", false },
        { InputType.firemode, "inventory gun", true },
        { InputType.reload, "play", false },
        { InputType.joystick, "editing vehicle", false },
        { InputType.joystick, "play", true },
        { InputType.crouch, "play vehicle", false },
        { InputType.crouch, "editing vehicle", true },
        { InputType.touchscreen, "editing", false },
        { InputType.emote, "play gun", false },
        { InputType.emote, "play", true },
        { InputType.backpack, "inventory", true },
        { InputType.chat, "chatting", true },
        { InputType.driver, "play vehicle", false },
        { InputType.driver, "play vehicle driving", true },
        { InputType.items, "play vehicle driving", false },
        { InputType.flashlight, "play", false },
        { InputType.flashlight, "play vision", true },
        { InputType.run, "play push", true },
        { InputType.run, "play push locked", false },
        { InputType.run, "play", false },
    };

    /// <summary>
    /// Has compares whole words, so their order does not matter, but a misspelt word just leaves
    /// its flag false without an error. EmptyHanded is derived as the opposite of "gun". For
    /// example, "play vehicle driving" sets Playing, InVehicle, Driving and EmptyHanded. Mobile and
    /// a stamina of 100 are the same for all rows, and "push" stands for a stick pushed to 2.5
    /// times its radius.
    /// </summary>
    private static InputPattern.Situation From(string words)
    {
        bool Has(string w) => words.Split(' ').Contains(w);
        return new InputPattern.Situation
        {
            Playing = Has("play"), Editing = Has("editing"), InVehicle = Has("vehicle"), Driving = Has("driving"),
            Gun = Has("gun"), EmptyHanded = !Has("gun"), Inventory = Has("inventory"), Chatting = Has("chatting"),
            NightVision = Has("vision"), Mobile = true, InputY = Has("push") ? 1f : 0f, StickY = Has("push") ? 2.5f : 0f,
            FixedSprinting = Has("locked"), Stamina = 100,
        };
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_kind_of_control_shows_in_its_situation(InputType type, string situation, bool shown)
    {
        Assert.Equal(shown, InputPattern.Shown(type, From(situation)));
    }

    [Fact]
    public void A_shown_control_is_half_transparent_while_its_state_is_on()
    {
        RectTransform control = UIFactory.CreateObject("Crouch", canvas);
        control.GameObject.AddComponent<CanvasGroup>();
        InputPattern pattern = control.GameObject.AddComponent<InputPattern>();
        pattern.type = InputType.crouch;
        pattern.Step(From("play") with { Stance = 1 });
        Assert.Equal(0.5f, pattern.canvasGroup!.Alpha);
        pattern.Step(From("play"));
        Assert.Equal(1f, pattern.canvasGroup.Alpha);
        // Hiding wins over the half-transparent state: the stance is still on, but in a vehicle
        // the alpha is 0 and not 0.5.
        pattern.Step(From("play vehicle") with { Stance = 1 });
        Assert.Equal(0f, pattern.canvasGroup.Alpha);
        Assert.False(pattern.canvasGroup.Interactable);
    }

    [Fact]
    public void A_hotbar_control_named_3_shows_the_third_slot_and_hides_when_the_grid_is_two_wide()
    {
        Image back = UIFactory.CreateImage(canvas, "3", Color.White, size: new Vector2(100f, 100f));
        Image picture = UIFactory.CreateImage(back.Transform, "Icon", Color.White, size: new Vector2(50f, 50f));
        back.GameObject.AddComponent<CanvasGroup>();
        InputPattern pattern = back.GameObject.AddComponent<InputPattern>();
        pattern.type = InputType.items;
        var owner = new GameObject("Avatar");
        Inventory inventory = owner.AddComponent<Inventory>();
        // The grid gets its size first, so that column 2 exists when the item is put there.
        inventory.syncSize(6, 1, 100000);
        inventory.setItem(2, 0, new ClientItem(10, 1, ""));
        Player.inventory = inventory;

        pattern.Step(From("play"));
        Assert.Same(picture, pattern.itemImage);
        // The object's name counts from 1 and the grid's columns from 0, so the name "3" becomes
        // index 2, the column filled above.
        Assert.Equal(2, pattern.index);
        Assert.True(picture.Enabled);
        Assert.Same(Resources.Load<Sprite>("textures/items/10"), picture.Sprite);
        Assert.True(pattern.canvasGroup!.Interactable);

        // An empty item switches off only what the slot pictures, which is why the image is
        // checked here and not the control.
        inventory.setItem(2, 0, new ClientItem());
        pattern.Step(From("play"));
        Assert.False(picture.Enabled);

        // A width of 2 leaves columns 0 and 1, so index 2 has no slot and the control hides. While
        // editing it shows all the same.
        inventory.syncSize(2, 1, 100000);
        pattern.Step(From("play"));
        Assert.False(pattern.canvasGroup.Interactable);
        pattern.Step(From("editing"));
        Assert.True(pattern.canvasGroup.Interactable);
    }

    /// <summary>
    /// Both rows have empty hands, given as item -1, so the second row proves that driving takes
    /// precedence over them.
    /// </summary>
    [Theory]
    [InlineData(-1, false, IconPattern.EmptyHands)]
    [InlineData(-1, true, IconPattern.Driving)]
    public void The_fire_picture_follows_the_hands_and_the_wheel(int item, bool driving, int picture)
    {
        Assert.Equal(picture, IconPattern.PictureFor(item, driving));
    }
}
