/*
 * Scripts the local player's camera and look-at interaction, then reads the outcome from the
 * static state of Look, Interact, GameUI and ItemsScroll. Each test gets a fresh MovementWorld,
 * stands the player on the raised floor with OnFloor, places boxes relative to the returned point
 * and steps the host so that the game code can react. The static state outlives a test, so Dispose
 * resets the hint and interaction fields before it disposes the world.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Moving;

/// <summary>The first-person camera and the look-at interaction of the local player over the built-in map.</summary>
[Collection(MovementCollection.Name)]
public sealed class LookAndInteractTests : IDisposable
{
    private readonly MovementWorld world = new();

    public void Dispose()
    {
        GameUI.hint = "";
        GameUI.hintTarget = null;
        GameUI.interacting = false;
        // The crate-closing test leaves a lambda here that captures its own counter; clearing it
        // keeps later tests from calling it.
        InventoryUI.interactWindow = null;
        Interact.edit = null;
        world.Dispose();
    }

    /// <summary>A crate that counts its triggers.</summary>
    private sealed class Crate : Interactable
    {
        /// <summary>
        /// Mutable so that a test can empty the hint while the player is already looking at the
        /// crate.
        /// </summary>
        public string text = "Open";
        public int triggered;

        public override string hint() => text;

        public override string icon() => "Textures/Icons/craft";

        public override void trigger() => triggered++;
    }

    /// <summary>
    /// Builds a 0.6 m cube standing on the given point. Its own named material lets a test tell by
    /// reference whether a highlight replaced the material and whether the same instance came back.
    /// </summary>
    private static T Interactive<T>(MovementWorld world, string name, Vector3 bottom) where T : Interactable
    {
        GameObject box = world.Box(name, bottom, new Vector3(0.6f, 0.6f, 0.6f), layer: 0);
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = name + "-own", Color = Color.Red };
        return box.AddComponent<T>();
    }

    [Fact]
    public void Two_shots_in_quick_succession_return_less_of_the_kick_than_two_apart()
    {
        world.OnFloor();
        Look.recoil(0f, -2f);
        world.Seconds(0.1);
        Look.recoil(0f, -2f);
        world.Seconds(3);
        float quick = Look.pitch;

        // Face zeroes pitch and pitchReal, so the second pair starts from a level view like the
        // first.
        world.Face(0f);
        // Makes the first shot of this pair count as having no recent shot before it.
        Look.lastRecoil = float.MinValue;
        Look.recoil(0f, -2f);
        world.Seconds(0.3);
        Look.recoil(0f, -2f);
        world.Seconds(3);
        float spaced = Look.pitch;

        // Negative pitch looks up, so the smaller value is the view that kept more of its kick.
        Assert.True(quick < spaced - 0.5f, $"quick shots settle at {quick}, spaced ones at {spaced}");
        Assert.InRange(spaced, -0.4f, 0f);
    }

    [Fact]
    public void The_pitch_drifts_level_after_half_a_minute_without_looking_and_a_menu_blurs_the_view()
    {
        world.OnFloor();
        Look.pitch = 40f;
        world.Seconds(20);
        Assert.Equal(40f, Look.pitch, 2);
        // Together with the 20 s above this makes 35 s, past the half minute: the drift has about
        // 5 s to bring 40 degrees below 10.
        world.Seconds(15);
        Assert.True(Look.pitch < 10f, $"pitch {Look.pitch}");

        BlurEffect blur = Look.main!.GetComponent<BlurEffect>()!;
        Assert.False(blur.Enabled);
        // A screen over the game (the inventory) frees the cursor, and the view behind it blurs.
        InventoryUI.state = true;
        world.Host.Step(2);
        Assert.True(blur.Enabled);
        Assert.Equal((3, 1f), (blur.Passes, blur.Amount));
        InventoryUI.state = false;
        world.Host.Step(2);
        Assert.False(blur.Enabled);
    }

    [Fact]
    public void Sprinting_widens_the_view_and_the_camera_sits_at_standing_height()
    {
        world.OnFloor();
        // Lets the camera height and field of view settle, since the latter becomes the baseline.
        world.Seconds(2);
        Assert.Equal(Look.StandHeight, Look.main!.Transform.LocalPosition.Y, 2);
        float still = Look.main.FieldOfView;
        world.Press(KeyCode.LeftShift);
        world.Hold(KeyCode.W, 1.5);
        // Hold lets go of W without a further step and Shift is still down, so this reads the view
        // as it was in the last sprinting frame.
        Assert.True(Look.main.FieldOfView > still + 8f, $"field of view {Look.main.FieldOfView} against {still}");
        world.Release(KeyCode.LeftShift);
    }

    [Fact]
    public void Looking_at_crates_highlights_each_once_hints_and_triggers_and_restores_the_material()
    {
        Vector3 at = world.OnFloor();
        // At yaw 0 the view runs along +z and meets the first crate; the second lies along +x,
        // where Face(90) turns. Both cubes span 1.45 to 2.05 m above the feet, so a level look
        // from standing height hits them.
        Crate first = Interactive<Crate>(world, "first", at + new Vector3(0f, 1.45f, 1.5f));
        Crate second = Interactive<Crate>(world, "second", at + new Vector3(1.5f, 1.45f, 0f));
        // Taken before the next step, while the renderer still carries its own material.
        Material own = first.GetComponent<MeshRenderer>()!.SharedMaterial;
        world.Seconds(0.5);

        MeshRenderer firstRenderer = first.GetComponent<MeshRenderer>()!;
        // GoodMaterial is a resource path, and only its last segment is the material's name.
        Assert.Equal(Interact.GoodMaterial.Split('/')[^1], firstRenderer.SharedMaterial.Name);
        // The highlight takes over the red of the crate's own material.
        Assert.Equal(Color.Red, firstRenderer.SharedMaterial.Color);
        Assert.Equal("Open", GameUI.hint);
        Assert.Same(first.GameObject, GameUI.hintTarget);

        world.Tap(KeyCode.F);
        Assert.Equal(1, first.triggered);

        world.Face(90f);
        world.Seconds(0.3);
        Assert.Same(own, firstRenderer.SharedMaterial);
        Assert.Equal(Interact.GoodMaterial.Split('/')[^1], second.GetComponent<MeshRenderer>()!.SharedMaterial.Name);

        // An empty hint: the bad highlight, no hint line, and the key still triggers it.
        second.text = "";
        Interact.ClearHint();
        world.Seconds(0.3);
        Assert.Equal(Interact.BadMaterial.Split('/')[^1], second.GetComponent<MeshRenderer>()!.SharedMaterial.Name);
        world.Tap(KeyCode.F);
        Assert.Equal(1, second.triggered);

        world.Face(180f);
        world.Seconds(0.3);
        Assert.Equal("", GameUI.hint);
    }

    [Fact]
    public void A_dropped_item_shows_its_hint_but_is_never_highlighted()
    {
        Vector3 at = world.OnFloor();
        Item item = Interactive<Item>(world, "13000", at + new Vector3(0f, 1.45f, 1.5f));
        Material own = item.GetComponent<MeshRenderer>()!.SharedMaterial;
        world.Seconds(0.5);
        Assert.Same(own, item.GetComponent<MeshRenderer>()!.SharedMaterial);
        // Shows that the view does reach the item; otherwise the unchanged material would also
        // pass if the look line missed the box.
        Assert.Same(item, Interact.interactable);
    }

    [Theory]
    // How far to the side of where the look line meets the floor a small item lies.
    [InlineData(0.2f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void A_small_item_just_off_the_look_line_is_the_one_looked_at(float aside, bool looked)
    {
        Vector3 at = world.OnFloor();
        world.Face(0f);
        // Set after Face, which zeroes both values. The step below then moves the camera before
        // its position is read.
        Look.pitch = Look.pitchReal = 45f;
        world.Host.Step();
        // The look line meets the floor about as far ahead as the eyes are high.
        float ahead = Look.main!.Transform.Position.Y - at.Y;
        // The same number as the box's name below, so the item's hint has a known text to compare.
        const int magazine = 9301;
        Texts.nameLanguages[Texts.DEFAULT_LANG][magazine] = "Test magazine";
        try
        {
            // The box is 0.12 m wide, so even at 0.2 m aside its near edge is 0.14 m from the look
            // line. The line misses it in all three rows, and the first two count only because the
            // item is near enough.
            GameObject model = world.Box("9301", new Vector3(at.X + aside, MovementWorld.FloorTop, at.Z + ahead), new Vector3(0.12f, 0.04f, 0.2f), layer: Layers.NameToLayer("Item"));
            Item item = model.AddComponent<Item>();
            item.DoSetup();
            world.Seconds(1.5);
            // Checked for the 0.6 m row too, so that its miss comes from the distance and not from
            // an item that was never listed.
            Assert.Contains(item, ItemsScroll.items);

            Assert.Equal(looked, Interact.interactable == item);
            Assert.Equal(looked ? "Test magazine" : "", GameUI.hint);
            Assert.Equal(looked ? model : null, GameUI.hintTarget);
        }
        finally
        {
            // In the finally block because both collections are static and would carry over after
            // a failed assertion.
            Texts.nameLanguages[Texts.DEFAULT_LANG].Remove(magazine);
            ItemsScroll.items.Clear();
        }
    }

    [Fact]
    public void Walking_more_than_four_metres_from_an_open_crate_closes_it()
    {
        Vector3 at = world.OnFloor();
        int opened = 0;
        InventoryUI.interactWindow = () => opened++;
        // Behind the player, who faces +z, so the crate stays open without being looked at. Its
        // centre is 3.8 m away; the moves below make that 3.9 m and then 4.2 m, on either side of
        // the limit.
        GameObject crate = world.Box("crate", at + new Vector3(0f, 0f, -3.8f), new Vector3(0.5f, 0.5f, 0.5f));
        Interact.interact(crate);
        Assert.Equal(1, opened);
        world.Host.Step();
        Assert.True(GameUI.interacting);

        world.Place(at + new Vector3(0f, 0.02f, 0.1f));
        Assert.True(GameUI.interacting);
        world.Place(at + new Vector3(0f, 0.02f, 0.4f));
        Assert.False(GameUI.interacting);
        Assert.Null(Interact.edit);
    }
}
