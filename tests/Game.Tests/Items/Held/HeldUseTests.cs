/*
 * Exercises items in the hand of the host's player, mostly by calling their behaviours directly
 * and once by stepping frames with simulated keys. Hold puts an item into the first bag cell,
 * points the static Equipment at it and attaches the behaviour; the test then starts, stops or
 * ticks the use and looks at the bag, the clothes, the HUD values or the view. Equipment, GameUI,
 * Look and Viewmodel keep their values between tests, so Dispose resets what the tests change in
 * them. Timed uses are driven by advancing the world's seconds and then calling tick.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Avatar;
using Corvanth.Game.Tests.Body;
using Tarnvel;

namespace Corvanth.Game.Tests.Items.Held;

/// <summary>
/// The holder's side on the host's own player, whose requests run here at once: what a use does to
/// the hand, the HUD and the view, and the pacing of the items that act over time.
/// </summary>
public sealed class HeldUseTests : IDisposable
{
    private const int Drug = 13005, Pills = 13006, Cap = 0, GasCan = 20000, Torchlight = 8001;
    private readonly AvatarWorld world;
    private readonly List<string> notices = [];

    public HeldUseTests()
    {
        world = new AvatarWorld();
        BodyItems.Load();
        // Notices are collected in a list, so a test can count them and read their text.
        GameUI.errorBox = (text, _) => notices.Add(text);
        GameUI.drug = GameUI.pain = 0f;
        // The guts notice is remembered in the preferences, which outlive a test. With the key
        // left in place, the first pill would show nothing.
        Preferences.DeleteKey(GameUI.AchievementKey(Consumeable.GutsAchievement));
    }

    public void Dispose()
    {
        GameUI.errorBox = null;
        GameUI.binoculars = false;
        GameUI.drug = GameUI.pain = 0f;
        Look.fov = 0f;
        Viewmodel.model = null;
        Viewmodel.playID = "";
        // Puts away whatever the test left in hand while its avatar still exists, since the static
        // Equipment would otherwise go on pointing at it.
        Equipment.dequip();
        Equipment.busy = false;
        Equipment.setup = true;
        Preferences.DeleteKey(GameUI.AchievementKey(Consumeable.GutsAchievement));
        world.Dispose();
    }

    private Inventory Bag => world.Mine.inventoryLocal!;

    /// <summary>The host's own player holds the item of its first cell, its behaviour ready.</summary>
    private T Hold<T>(int id, int amount = 1, string? state = null) where T : Useable
    {
        // This sets the hand up directly: it neither calls the behaviour's equip nor marks
        // Equipment as ready, so a test that needs either does it itself. Without a given state
        // the item gets the one ItemState supplies for its id.
        Bag.setItem(0, 0, new ClientItem(id, amount, state ?? ItemState.getState(id)));
        Equipment.equipped = new Point2(0, 0);
        Equipment.id = id;
        world.Mine.clothesLocal!.item = id;
        T held = world.Mine.GameObject.AddComponent<T>();
        held.UseableStats = ItemsLoader.GetItem(id)!.useableStats;
        held.data = ItemsLoader.GetItem(id)!.useableData;
        Equipment.useable = held;
        return held;
    }

    /// <summary>A held item that counts the steps it took with its fire key down.</summary>
    private sealed class Trigger : Useable
    {
        public bool down;
        public int steps;

        public override void startPrimary() => down = true;

        public override void stopPrimary() => down = false;

        public override void tick()
        {
            // Counting happens only here, so a press and release with no tick between them would
            // leave the count at zero.
            if (down) steps++;
        }
    }

    [Theory]
    // A click within one frame (quick hands at a few frames a second), and one held over frames.
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void A_click_of_the_fire_key_reaches_the_held_items_step_however_short(bool held, int steps)
    {
        // The flashlight's id only lends its stats and data; the behaviour in hand is the Trigger.
        Trigger trigger = Hold<Trigger>(Torchlight);
        // Ready in hand, as the equip step leaves it.
        (Equipment.ready, Equipment.ticking) = (true, true);
        ScreenBroker.lockCursor = true;
        world.Host.Step(3);
        if (held)
        {
            // Down for three frames gives three steps, and the frame of the release must add none.
            world.Host.Input.Press(KeyCode.Mouse0);
            world.Host.Step(3);
            world.Host.Input.Release(KeyCode.Mouse0);
        }
        else
        {
            // Down and up fall into the same frame. The press still has to last for one step
            // before the release takes effect, or the count would be 0.
            world.Host.Input.Tap(KeyCode.Mouse0);
        }
        // These extra frames would push the count too high if the item were stuck with its key
        // down.
        world.Host.Step(4);
        Assert.Equal(steps, trigger.steps);
        Assert.False(trigger.down);
    }

    /// <summary>
    /// A stack of two tells spending once from spending twice: one must be left, and because the
    /// cell is not empty the drug stays in hand.
    /// </summary>
    [Fact]
    public void A_drug_at_the_end_of_its_clip_is_spent_once_and_adds_its_drug_and_painkiller_times()
    {
        Hold<Consumeable>(Drug, amount: 2).startPrimary();   // no arms: the clip ends at once
        Assert.Equal(1, Bag.getItem(0, 0).amount);
        Assert.Equal(40f, GameUI.drug);
        Assert.Equal(100f, GameUI.pain);
        Assert.Equal(Drug, Equipment.id);                     // the next of the stack in hand
        Assert.Empty(notices);
    }

    [Fact]
    public void Eating_something_that_sickens_by_20_or_more_shows_the_guts_notice_once_per_device()
    {
        Hold<Consumeable>(Pills, amount: 2).startPrimary();
        Assert.Equal([Consumeable.GutsAchievement], notices);
        Equipment.dequip();
        // The key is stored by now, so this pill adds no notice. It is also the last one, so the
        // cell and the hand both go to -1.
        Hold<Consumeable>(Pills).startPrimary();
        Assert.Single(notices);
        Assert.Equal(-1, Bag.getItem(0, 0).id);
        Assert.Equal(-1, Equipment.id);
    }

    [Fact]
    public void The_eating_sound_comes_a_tenth_into_the_clip_once()
    {
        Consumeable food = Hold<Consumeable>(14000);
        // A tenth of a 2 s clip is 0.2 s: the tick at 0.15 s comes too early, and the one at 0.25
        // s is past it.
        food.l = 2f;
        food.startedUse = Time.RealtimeSinceStartup;
        world.Seconds(0.15);
        food.tick();
        Assert.False(food.yum);
        world.Seconds(0.1);
        food.tick();
        Assert.True(food.yum);
    }

    [Fact]
    public void A_hat_put_away_unused_is_not_worn_and_one_used_is_worn_and_taken_from_the_bag_once()
    {
        // The cap's item id is 0, so 0 must not be taken for empty: an empty cell, hand or head is
        // -1.
        Hold<Hat>(Cap);
        Equipment.dequip();
        Assert.Equal(-1, world.Mine.clothesLocal!.hat);
        Assert.Equal(Cap, Bag.getItem(0, 0).id);

        Hold<Hat>(Cap).startPrimary();
        Assert.Equal(Cap, world.Mine.clothesLocal.hat);
        Assert.Equal(-1, Bag.getItem(0, 0).id);
        Assert.Equal(-1, Equipment.id);
    }

    [Fact]
    public void A_parcel_used_in_hand_is_opened_and_spent_once_and_never_worn()
    {
        Hold<Envelope>(Useable.Parcel).startPrimary();
        Assert.Equal(-1, Bag.getItem(0, 0).id);
        Assert.Equal(-1, world.Mine.clothesLocal!.pants);
        Assert.Equal(-1, Equipment.id);
    }

    [Fact]
    public void The_binoculars_narrow_the_view_to_ten_degrees_until_the_key_is_let_go_or_they_are_put_away()
    {
        GameSettings.cachedFov = 90f;
        Optic optic = Hold<Optic>(24000);
        optic.startPrimary();
        Assert.True(GameUI.binoculars);
        // Look.fov is the amount taken off the view and not the view itself: 90 - 80 leaves ten
        // degrees, and 0 means no narrowing.
        Assert.Equal(80f, Look.fov);
        optic.stopPrimary();
        Assert.False(GameUI.binoculars);
        Assert.Equal(0f, Look.fov);
        optic.startPrimary();
        // The key is still down here and the test sends no stopPrimary, so putting the item away
        // has to restore the view by itself.
        Equipment.dequip();
        Assert.False(GameUI.binoculars);
        Assert.Equal(0f, Look.fov);
    }

    /// <summary>
    /// Both axes share one scale, world distance / 3276.8: z = 2048 gives 0.625 and x = 1024 gives
    /// 0.3125. The height of 5 plays no part, and the third coordinate is a fixed 0.01. The
    /// expected values are exact binary fractions, so they can be compared without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(1024f, 2048f, 0.625f, 0.3125f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(-256f, 128f, 0.0390625f, -0.078125f)]
    public void The_map_marker_puts_world_z_on_the_sheets_first_axis_and_x_on_its_second(float x, float z, float first, float second)
    {
        Assert.Equal(new Vector3(first, second, 0.01f), Chart.MarkerPosition(new Vector3(x, 5f, z)));
    }

    [Fact]
    public void The_map_in_hand_moves_its_marker_with_the_player()
    {
        Chart map = Hold<Chart>(28000);
        map.marker = new GameObject("player").Transform;
        world.Mine.Transform.Position = new Vector3(100f, 3f, -50f);
        map.Follow();
        Assert.Equal(Chart.MarkerPosition(new Vector3(100f, 3f, -50f)), map.marker.LocalPosition);
        map.marker = null;
        map.Follow();   // a frame without a marker is skipped
    }

    [Theory]
    [InlineData("game", "noise")]     // a level without its picture
    [InlineData("menu", "noise")]     // no chart named after the scene
    public void A_map_sheet_without_a_picture_shows_noise(string scene, string texture)
    {
        string? before = Level.currentSceneName;
        // The scene name is static, so the finally block puts it back even when the check fails.
        Level.currentSceneName = scene;
        try
        {
            var sheet = new GameObject("sheet");
            sheet.AddComponent<MeshFilter>();
            MeshRenderer renderer = sheet.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = new Material();
            sheet.AddComponent<ChartView>().Show();
            Assert.Equal(texture, renderer.SharedMaterial!.MainTexture?.Name);
        }
        finally
        {
            Level.currentSceneName = before;
        }
    }

    /// <summary>
    /// State f is a full can and e an empty one. Siphoning needs at least 50 in the tank, so 49
    /// gives no action and 50 does. The fuel columns count only for the vehicle; pumps and tanks
    /// are told by their object names.
    /// </summary>
    [Theory]
    [InlineData("f", 100, 200, "Vehicle", "fill")]
    [InlineData("f", 200, 200, "Vehicle", null)]     // a full tank
    [InlineData("e", 49, 200, "Vehicle", null)]      // too little to siphon
    [InlineData("e", 50, 200, "Vehicle", "siphon")]
    [InlineData("e", 0, 0, "GasPump_Body", "refill")]
    [InlineData("e", 0, 0, "gastank_2", "refill")]
    [InlineData("f", 0, 0, "gaspump", null)]         // a full can at a pump
    [InlineData("e", 0, 0, "well_0", null)]
    public void The_gas_can_chooses_its_action_from_its_state_and_what_it_points_at(string state, int fuel, int maxFuel, string aimedAt, string? action)
    {
        var aimed = new GameObject(aimedAt);
        if (aimedAt == "Vehicle")
        {
            aimed.Tag = "Vehicle";
            Vehicle car = aimed.AddComponent<Vehicle>();
            (car.fuel, car.maxFuel) = (fuel, maxFuel);
        }
        Assert.Equal(action, Gas.Choose(state, aimed));
    }

    [Fact]
    public void A_held_flashlight_lights_the_arms_by_its_state_and_shows_it_to_others()
    {
        var arms = new GameObject("arms");
        Viewmodel.model = arms.AddComponent<Animfancy>();
        var lamp = new GameObject("light");
        lamp.Transform.SetParent(arms.Transform, false);
        Light light = lamp.AddComponent<Light>();
        // The lamp starts dark, so finding it enabled later proves that equip lit it.
        light.Enabled = false;
        Flashlight torch = Hold<Flashlight>(Torchlight, state: "b");
        torch.equip();
        Assert.True(torch.on);
        Assert.True(light.Enabled);
        Assert.Equal("b", world.Mine.clothesLocal!.state);

        // State b is lit and d is dark. The toggle has to change three places together: the item
        // in the bag, the lamp on the arms and the state on the clothes.
        torch.startSecondary();   // the host's own toggle runs here at once
        Assert.Equal("d", Bag.getItem(0, 0).state);
        Assert.False(light.Enabled);
        Assert.Equal("d", world.Mine.clothesLocal.state);
    }

    /// <summary>A powered tool that counts its steps.</summary>
    private sealed class CountingTool : PoweredTool
    {
        public int steps;
        /// <summary>
        /// Fixed answers will do, because the test only counts steps and strikes nobody.
        /// </summary>
        protected override float PlayerReach => 1f;
        protected override string DeathMessage(string limb, string item, string holder) => "";
        public override void Step() => steps++;
    }

    [Fact]
    public void A_powered_tool_steps_at_most_every_tenth_of_a_second_while_the_key_is_held()
    {
        CountingTool tool = world.Mine.GameObject.AddComponent<CountingTool>();
        tool.startPrimary();
        // A tenth of a second is 6.4 of these frames, so at least seven lie from one step to the
        // next. One second, 64 frames, then holds nine steps (9 x 7 = 63).
        for (int frame = 0; frame < 64; frame++)
        {
            world.Seconds(1.0 / 64.0);
            tool.tick();
        }
        Assert.Equal(9, tool.steps);
        tool.stopPrimary();
        // Half a second would be time enough for another step, so an unchanged count shows that
        // letting go of the key stopped the tool.
        world.Seconds(0.5);
        tool.tick();
        Assert.Equal(9, tool.steps);
    }
}
