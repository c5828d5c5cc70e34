/*
 * Drives the placers through the same static state the HUD reads: Interact.hint and Interact.icon,
 * the held item's safe flag and its help ghost. Hold puts an item in the inventory and equips it,
 * then Aim poses the camera and steps the host, and only after that step does the hint answer for
 * the new target. The building plan's test goes through its dialogs first and uses the same Aim
 * afterwards. Sea level, the held item, open dialogs and the item database outlive a test
 * instance, so Dispose has to put them back or empty them.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Body;
using Corvanth.Game.Tests.Hud;
using Tarnvel;

namespace Corvanth.Game.Tests.Construction;

/// <summary>
/// The placers' previews over an offline session, aimed from high above the Valley at a test floor,
/// a 65 degree slope, a wall, a crate over the floor and a built piece: each refusal says why, a linked
/// charge sticks to the wall, a focused note hangs on it, and the building plan's two dialogs choose
/// what its ghost shows.
/// </summary>
public sealed class PlacementRefusalTests : IDisposable
{
    private const int Barricade = 16000, Note = 16014, Charge = 16018, Plan = 21050, Wall = 17001, Foundation = 17000;
    /// <summary>
    /// These names are both the GameObject names and the keys Aim switches on. "sky" has no solid
    /// behind it and falls to the default arm.
    /// </summary>
    private const string Floor = "floor", Slope = "slope", Upright = "wall", Crate = "crate", Built = "built";

    private readonly HudWorld world = new();
    /// <summary>
    /// Read after HudWorld is built, since field initialisers run in order, so this is the level
    /// the tests return to after raising the sea.
    /// </summary>
    private readonly float sea = Ocean.level;
    private readonly Vector3 origin;
    private readonly Transform eye;

    public PlacementRefusalTests()
    {
        BodyItems.Load();
        Texts.BuildBuiltIn();
        // Movement and Look would compete with the pose Aim writes to the eye, so they are
        // switched off for the whole test.
        foreach (Behaviour rig in Player.model!.GetComponentsInChildren<UpdateBehaviour>(true))
        {
            if (rig is Movement or Look) rig.Enabled = false;
        }
        eye = Camera.Main!.Transform;
        origin = Player.model.Transform.Position + new Vector3(0f, 300f, 0f);
        // Positions are box centres: at -2.5 with a height of 1, the floor's top lies 2 below the
        // eye, and an aim along (0, -2, 2) meets it 2 ahead. It reaches 40 out on each side, so it
        // also lies under the other targets.
        Solid(Floor, "Ground", origin + new Vector3(0f, -2.5f, 0f), new Vector3(80f, 1f, 80f), Vector3.Zero);
        Solid(Slope, "Ground", origin + new Vector3(30f, -2f, 0f), new Vector3(6f, 1f, 6f), new Vector3(-65f, 0f, 0f));
        // The near face is at z = 2.75, straight ahead of the eye Aim puts at z = 0, with its
        // normal pointing back along -z.
        Solid(Upright, "World", origin + new Vector3(-30f, 0f, 3f), new Vector3(6f, 6f, 0.5f), Vector3.Zero);
        // Aim stands at z = 30 and meets the floor at z = 32, short of the crate's face at 32.6.
        // The ray therefore accepts the floor, and only the space around the point is blocked.
        Solid(Crate, "Prop", origin + new Vector3(0f, -0.7f, 33f), new Vector3(0.8f, 0.8f, 0.8f), Vector3.Zero);
        // Its underside rests on the floor's top at -2 and its own top is at -1.4, so the aim from
        // z = -32 lands on the piece at z = -30.6.
        Solid(Built, "Structure", origin + new Vector3(0f, -1.7f, -30f), new Vector3(6f, 0.6f, 6f), Vector3.Zero);
        Player.inventory!.resize(8, 6, 200000);
    }

    /// <summary>
    /// The dialog and the held item go while the world still exists; the database is emptied last.
    /// </summary>
    public void Dispose()
    {
        Ocean.level = sea;
        DialogBuilder.Close(false);
        Equipment.dequip();
        world.Dispose();
        ItemsLoader.database.Clear();
    }

    private static void Solid(string name, string layer, Vector3 at, Vector3 size, Vector3 euler)
    {
        var solid = new GameObject(name) { Layer = Layers.NameToLayer(layer) };
        solid.AddComponent<BoxCollider>().Size = size;
        solid.Transform.Position = at;
        solid.Transform.Rotation = Quaternions.Euler(euler);
    }

    /// <summary>Stands the eye beside a target and looks at it; "sky" looks straight up.</summary>
    private void Aim(string at)
    {
        (Vector3 from, Vector3 towards) = at switch
        {
            Floor => (origin, new Vector3(0f, -2f, 2f)),
            Slope => (origin + new Vector3(30f, 0f, -1f), new Vector3(0f, -2f, 2f)),
            Upright => (origin + new Vector3(-30f, 0f, 0f), new Vector3(0f, 0f, 1f)),
            Crate => (origin + new Vector3(0f, 0f, 30f), new Vector3(0f, -2f, 2f)),
            Built => (origin + new Vector3(0f, 0f, -32f), new Vector3(0f, -2f, 2f)),
            _ => (origin, Vector3.UnitY),
        };
        eye.Position = from;
        eye.Rotation = Quaternions.LookRotation(Vector3.Normalize(towards), Vector3.UnitZ);
        // The preview follows the eye only when the host steps, so a new pose without this would
        // leave the previous target's hint standing.
        world.Host.Step(2);
    }

    private Useable Hold(int id, int amount = 1)
    {
        Player.inventory!.tryAddItem(id, amount);
        Point2 cell = Player.inventory.search(id);
        // Puts the last equip far in the past, so that a second Hold in one test is not held back
        // by the first.
        Equipment.lastEquip = float.MinValue;
        Equipment.equip(cell.x, cell.y);
        // Equipment.useable is read only after the equip has had simulated time to finish.
        world.Seconds(1.5);
        return Assert.IsAssignableFrom<Useable>(Equipment.useable);
    }

    /// <summary>
    /// An empty key means no refusal and must compare equal to an empty hint, so it is not looked
    /// up.
    /// </summary>
    private static string Said(string key) => key.Length == 0 ? "" : Texts.Loc(key);

    [Theory]
    [InlineData(Barricade, "sky", "CANNOT_REACH")]
    [InlineData(Barricade, Floor, "")]
    [InlineData(Barricade, Slope, "TOO_STEEP")]
    [InlineData(Barricade, Upright, "TOO_STEEP")]
    [InlineData(Barricade, Crate, "NO_SPACE")]
    [InlineData(Charge, Upright, "")]            // linked: sticks to a wall
    [InlineData(Charge, Slope, "")]
    [InlineData(Note, Upright, "TOO_STEEP")]     // focused: hangs along the wall, but a wall is still no ground for it
    public void The_barricade_placer_says_why_a_place_will_not_do(int item, string at, string reason)
    {
        var placer = (Tarnvel.Barricade)Hold(item);
        Aim(at);
        // Hint and icon change together: a refusal shows its text with the error icon, an accepted
        // place shows neither.
        Assert.Equal((Said(reason), reason.Length == 0 ? "" : PlacementGhost.ErrorIcon), (Interact.hint, Interact.icon));
        Assert.Equal(reason.Length == 0, placer.safe);
        // With nothing hit there is no place to show, and the ghost is expected at the world's
        // zero point.
        if (at == "sky") Assert.Equal(Vector3.Zero, placer.help!.Transform.Position);
    }

    [Fact]
    public void Below_the_sea_nothing_is_waterproof_not_even_a_charge_on_a_wall_and_a_focused_note_turns_to_the_wall()
    {
        var charge = (Tarnvel.Barricade)Hold(Charge);
        // Ten above the eye, so the wall that takes a charge in the theory above is now under
        // water.
        Ocean.level = origin.Y + 10f;
        Aim(Upright);
        Assert.Equal(Texts.Loc("NOT_WATERPROOF"), Interact.hint);
        Assert.False(charge.safe);
        // The note's part ends on an empty hint, which a raised sea would spoil.
        Ocean.level = sea;

        Equipment.dequip();
        var note = (Tarnvel.Barricade)Hold(Note);
        Aim(Upright);
        // Along the wall's normal (0, 0, -1): the model's up turns to face out of the wall.
        Assert.True(Vector3.Dot(note.help!.Transform.Up, -Vector3.UnitZ) > 0.99f, "the note's up is " + note.help.Transform.Up);
        Aim(Floor);
        // Back on the floor the same ghost must stand upright again; a dot product above 0.99
        // allows about 8 degrees of error.
        Assert.True(Vector3.Dot(note.help.Transform.Up, Vector3.UnitY) > 0.99f);
        Assert.Equal("", Interact.hint);
    }

    [Fact]
    public void The_building_plan_chooses_a_category_then_a_part_and_its_ghost_says_why_it_will_not_stand()
    {
        var plan = (Builder)Hold(Plan);
        plan.startSecondary();
        DialogButton[] categories = [.. plan.builderPanel!.components!.OfType<DialogButton>()];
        Assert.Equal(["Foundation", "Wall", "Roof", Texts.Loc("CANCEL")], categories.Select(b => b.text));

        categories[1].onClick!();
        // The click opens the parts dialog on top, so it is the last panel in the list.
        DialogPanel parts = DialogBuilder.panels[^1];
        DialogDropdown choice = parts.components!.OfType<DialogDropdown>().Single();
        Assert.Equal(Texts.Loc("NONE"), choice.options![0].text);
        int[] walls = Builder.PiecesOf("Wall");
        Assert.Contains(Wall, walls);
        // Option 0 is None, so a piece's option is its index in PiecesOf plus one.
        choice.onValueChanged!(Array.IndexOf(walls, Wall) + 1);
        Assert.Equal(Wall, plan.currentBuilding);
        Assert.NotNull(plan.help);

        Aim(Floor);
        Assert.Equal(Texts.Loc("ERROR_BLUEPRINT"), Interact.hint);   // nothing to pay with comes last and wins
        // The foundation's cost, doubled and with its tool, has to cover the wall still chosen
        // here, or the next hint would remain ERROR_BLUEPRINT.
        Blueprint cost = StructureStats.GetStats(Foundation)!.blueprint;
        Player.inventory!.tryAddItem(cost.id_0, cost.amount_0 * 2);
        Player.inventory.tryAddItem(cost.id_1, cost.amount_1 * 2);
        Player.inventory.tryAddItem(cost.idTool, 1);
        // The aim has not changed; the step alone makes the ghost look at the inventory again.
        world.Host.Step(2);
        Assert.Equal(Texts.Loc("CANNOT_REACH"), Interact.hint);      // a wall stands only on a socket

        // Choose takes the same option number as the dropdown, with None at 0, together with the
        // list it counts in.
        plan.Choose(Array.IndexOf(Builder.PiecesOf("Foundation"), Foundation) + 1, Builder.PiecesOf("Foundation"));
        Aim(Floor);
        Assert.Equal(("", true), (Interact.hint, plan.safe));
        Aim(Slope);
        Assert.Equal(Texts.Loc("TOO_STEEP"), Interact.hint);
        Aim(Built);
        Assert.Equal(Texts.Loc("NO_SPACE"), Interact.hint);
        // Level with the eye and 2 above the floor's top, so the place accepted a moment ago is
        // under water.
        Ocean.level = origin.Y;
        Aim(Floor);
        Assert.Equal(Texts.Loc("NOT_WATERPROOF"), Interact.hint);
        Ocean.level = sea;

        // None in the parts dialog takes the ghost away and leaves the dialog open.
        plan.OpenStructuresPanel(Builder.PiecesOf("Roof"));
        DialogPanel roofs = DialogBuilder.panels[^1];
        roofs.components!.OfType<DialogDropdown>().Single().onValueChanged!(0);
        // No choice is -1, and the ghost may be either null or a destroyed object, which only the
        // second test catches.
        Assert.Equal((-1, true), (plan.currentBuilding, plan.help is null || !plan.help));
        Assert.True(roofs.IsOpen());
    }
}
