/*
 * Checks both ways into StructureSnapping: Apply, which turns a ray hit and a chosen yaw into a
 * position, rotation and verdict, and Allows, which judges a bare position. Tests put pieces in
 * place with Stand, ask with Down or Aim, and compare through Placed or Refused. The numbers
 * follow one grid: cells are 6 wide, so edges and corners lie 3 from a centre, a foundation on
 * flat ground sits at 0.3, and a storey is 3 high. The constructor must register the templates
 * before pieces can stand, and Dispose empties the static registries again.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Construction;

/// <summary>
/// The snapping rules on the shipped piece templates: pieces stood on flat ground (a collider named
/// "ground"), an aim ray from above or from the side, and the rule's answer.
/// </summary>
public sealed class SnappingTests : IDisposable
{
    private const int Foundation = 17000, Wall = 17001, Pillar = 17003, Floor = 17004, Planter = 17006, Ladder = 17009, Post = 17011, Rampart = 17012;
    /// <summary>
    /// Drives both the loading and the removal, so an id a test stands or aims with belongs in this
    /// list.
    /// </summary>
    private static readonly int[] Pieces = [Foundation, Wall, Pillar, Floor, Planter, Ladder, Post, Rampart];

    private readonly HeadlessHost host = new();
    /// <summary>
    /// Raised before each use, so no two pieces in a test share a key.
    /// </summary>
    private int key;

    public SnappingTests()
    {
        Log.ConsoleEnabled = false;
        // Has to come before the Resources.Load calls below, which find the templates in that
        // content.
        UIWorld.UseRepositoryContent();
        foreach (int id in Pieces)
        {
            GameObject world = Resources.Load<GameObject>(ItemsLoader.WorldmodelsFolder + id)!;
            ItemsLoader.database[id] = new ItemData { id = id, itemStats = new ItemStats { itemType = EItemType.structure }, worldmodel = world };
        }
        Ground("ground", Vector3.Zero, 0f);
        // The ground must be known to physics before the first ray is cast.
        host.Step();
    }

    public void Dispose()
    {
        foreach (int id in Pieces) ItemsLoader.database.Remove(id);
        // The registry is static; pieces left in it would hold edges and corners in the next test.
        SpawnStructures.Clear();
    }

    /// <summary>A wide slab of ground whose top passes through the point, tilted about x.</summary>
    private static void Ground(string name, Vector3 top, float tilt)
    {
        var ground = new GameObject(name) { Layer = Layers.NameToLayer("Ground") };
        // The box hangs half its height below the object, so the tilt turns about a point on the
        // top face and the surface still passes through it.
        ground.Transform.SetPositionAndRotation(top, Quaternions.Euler(tilt, 0f, 0f));
        BoxCollider box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(200f, 1f, 200f);
        box.Center = new Vector3(0f, -0.5f, 0f);
    }

    private void Stand(int id, float x, float y, float z, float yaw = 0f) =>
        SpawnStructures.createStructureNet(id, new Vector3(x, y, z), yaw, ++key);

    /// <summary>What the rule of the piece makes of an aim straight down onto (x, z).</summary>
    private static StructureSnapping.Snap Down(int id, float x, float z, int rotation = 0) => Aim(id, new Vector3(x, 20f, z), -Vector3.UnitY, rotation);

    private static StructureSnapping.Snap Aim(int id, Vector3 from, Vector3 along, int rotation = 0)
    {
        // A miss fails here, so a refusal further on comes from the rule and not from an aim at
        // nothing.
        Assert.True(Physics.Raycast(from, Vector3.Normalize(along), out RaycastHit hit, 40f, RayMasks.PLACEABLE));
        // Apply gives null for a piece without a rule; the tests that come through here use pieces
        // that have one.
        return StructureSnapping.Apply(id, hit, Quaternion.Identity, rotation)!.Value;
    }

    private static void Placed(StructureSnapping.Snap snap, float x, float y, float z, float yaw)
    {
        Assert.True(snap.Valid, snap.Message);
        Assert.Equal(new Vector3(x, y, z), Round(snap.Position));
        // Rounding can turn 359.6 into 360, which the remainder brings back to 0.
        Assert.Equal(yaw, MathF.Round(Quaternions.WrapDegrees(Quaternions.ToEuler(snap.Rotation).Y)) % 360f);
    }

    /// <summary>
    /// Compares both at once, so an accepted snap that carries the right message still fails.
    /// </summary>
    private static void Refused(StructureSnapping.Snap snap, string message) => Assert.Equal((false, message), (snap.Valid, snap.Message));

    /// <summary>
    /// Two decimals hide the float error of turned pieces but keep the 0.3 offsets exact enough to
    /// compare.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    [Fact]
    public void A_floor_aimed_at_an_edge_goes_beside_its_base_unless_the_cell_is_taken_and_turns_twice_the_chosen_yaw()
    {
        Stand(Foundation, 0, 0.3f, 0, 90f);
        // Turned 90 degrees, the foundation's own forward is world +x.
        Placed(Down(Floor, 2.6f, 0.2f), 6, 0.3f, 0, 90);
        // The aim picks the side: near the edge at z = -3, the floor's centre goes one cell on, to
        // z = -6, with the foundation's yaw.
        Placed(Down(Floor, 0.2f, -2.5f), 0, 0.3f, -6, 90);
        // The base's yaw of 90 plus twice the chosen 45 gives 180.
        Placed(Down(Floor, -2.7f, 0f, rotation: 45), -6, 0.3f, 0, 180);

        Stand(Floor, 6, 0.3f, 0);
        // With the cell at x = 6 taken, the answer is the one for missing pillars, as in the next
        // test with only three of them.
        Assert.Equal(StructureSnapping.NoSupports, Down(Floor, 2.6f, 0.2f).Message);
        // This aim is near the far edge of the floor at x = 6, so the next cell is 12, and the yaw
        // of 0 now comes from that floor.
        Placed(Down(Floor, 8.6f, 0f), 12, 0.3f, 0, 0); // a floor beside a floor
        Refused(Down(Foundation, 8.6f, 0f), StructureSnapping.NoBase); // a foundation needs a foundation
        Refused(Down(Foundation, 2.7f, -0.3f), StructureSnapping.NoEdges); // that side holds the floor
        Placed(Down(Foundation, 0.3f, 2.7f), 0f, 0.3f, 6, 90);
    }

    [Fact]
    public void A_floor_aimed_at_the_middle_goes_a_storey_up_on_four_pillars_and_needs_all_four()
    {
        Stand(Foundation, 0, 0.3f, 0);
        Stand(Pillar, 3, 0.3f, 3);
        Stand(Pillar, -3, 0.3f, 3);
        Stand(Pillar, 3, 0.3f, -3);
        // The corner at (-3, -3) is still bare, and three pillars do not carry a floor.
        Refused(Down(Floor, 0.5f, 0.4f), StructureSnapping.NoSupports);
        Stand(Pillar, -3, 0.3f, -3);
        // One storey above the foundation's 0.3, centred on it although the aim was off the
        // middle.
        Placed(Down(Floor, 0.5f, 0.4f), 0, 3.3f, 0, 0);
    }

    [Fact]
    public void Pillars_take_the_first_free_corner_near_the_aim_and_the_last_corner_decides_the_failure()
    {
        Stand(Foundation, 0, 0.3f, 0);
        Placed(Down(Pillar, 2.5f, 2.6f), 3, 0.3f, 3, 0);
        Placed(Down(Pillar, -2.6f, -2.5f), -3, 0.3f, -3, 0);
        // The middle of the foundation is near none of the corners at 3 and -3.
        Refused(Down(Pillar, 0f, 0.5f), StructureSnapping.NoCorners);
        Stand(Pillar, 3, 0.3f, 3);
        // A taken corner gives the same answer as no corner in reach.
        Refused(Down(Pillar, 2.5f, 2.6f), StructureSnapping.NoCorners);
        // From below a raised floor: the pillar hangs a storey down.
        Stand(Floor, 20, 3.3f, 0);
        // The ray goes up into the underside of the floor at 3.3, and the pillar's foot lands one
        // storey lower, at 0.3, under the corner (23, 3).
        Placed(Aim(Pillar, new Vector3(22.6f, 0.5f, 2.5f), Vector3.UnitY), 23, 0.3f, 3, 0);
        // Posts follow the corner rule too, and this corner is free because the only pillar stands
        // at (3, 3).
        Placed(Down(Post, -2.5f, 2.6f), -3, 0.3f, 3, 0);
    }

    [Fact]
    public void A_wall_goes_on_an_edge_between_two_pillars_and_a_rampart_between_two_posts()
    {
        Stand(Foundation, 0, 0.3f, 0);
        // The edge at z = 3 is a right place for a wall, but its ends at x = 3 and -3 are bare.
        Refused(Down(Wall, 0.2f, 2.6f), StructureSnapping.NoPillars);
        Stand(Pillar, 3, 0.3f, 3);
        Stand(Pillar, -3, 0.3f, 3);
        Stand(Pillar, 3, 0.3f, -3);
        Placed(Down(Wall, 0.2f, 2.6f), 0, 0.3f, 3, 0);
        // The edge at x = 3 runs along z, so the wall on it is turned by 90.
        Placed(Down(Wall, 2.6f, -0.2f), 3, 0.3f, 0, 90);
        Refused(Down(Wall, -2.6f, 0f), StructureSnapping.NoPillars); // one pillar short
        Stand(Wall, 0, 0.3f, 3);
        // Both pillars still stand; an occupied edge is reported with the same message as one
        // without pillars.
        Refused(Down(Wall, 0.2f, 2.6f), StructureSnapping.NoPillars); // the edge is taken

        // A second foundation far from the first, so the pillars there cannot serve the rampart.
        // Its edge ends at x = 17 and 23, where the posts go.
        Stand(Foundation, 20, 0.3f, 0);
        Refused(Down(Rampart, 20.2f, 2.6f), StructureSnapping.NoPosts);
        Stand(Post, 23, 0.3f, 3);
        Stand(Post, 17, 0.3f, 3);
        Placed(Down(Rampart, 20.2f, 2.6f), 20, 0.3f, 3, 0);
    }

    [Fact]
    public void Ladders_stack_while_the_space_above_is_free_and_stand_anywhere_else()
    {
        Stand(Ladder, 10, 0, 10, 30f);
        Vector3 from = new(10f, 1.5f, 7f), along = Vector3.UnitZ;
        // The ray hits the lower ladder halfway up, and the new one goes 3 higher with the same
        // position and yaw.
        Placed(Aim(Ladder, from, along), 10, 3, 10, 30);
        Stand(Ladder, 10, 3, 10, 30f);
        // The aim is unchanged and still meets the lower ladder, but the place above it is now
        // filled.
        Refused(Aim(Ladder, from, along), StructureSnapping.NoSpace);
        StructureSnapping.Snap free = Down(Ladder, 30f, 30f);
        Assert.True(free.Valid);
        // On plain ground a ladder stands right at the point aimed at, without the 0.3 a
        // foundation is raised by.
        Assert.Equal(new Vector3(30f, 0f, 30f), Round(free.Position));
    }

    /// <summary>
    /// The rows close in on the limit from both sides: 59 degrees is still allowed, 60.5 is not.
    /// </summary>
    [Theory]
    [InlineData(60.5f, false)]
    [InlineData(59f, true)]
    [InlineData(0f, true)]
    public void A_foundation_on_the_ground_sits_above_the_aim_point_unless_the_ground_is_too_steep(float tilt, bool placed)
    {
        // The constructor's slab ends at x = 100, so at x = 300 the ray can meet only this one.
        Ground("ground", new Vector3(300f, 0f, 0f), tilt);
        host.Step();
        // The offset of 0.001 moves the height by less than 0.002 even at 59 degrees, so rounding
        // removes it from the expected position.
        StructureSnapping.Snap snap = Aim(Foundation, new Vector3(300f, 20f, 0.001f), -Vector3.UnitY);
        if (!placed)
        {
            Refused(snap, StructureSnapping.TooSteep);
            return;
        }
        Assert.True(snap.Valid);
        Assert.Equal(new Vector3(300f, 0.3f, 0f), Round(snap.Position));
    }

    [Fact]
    public void Anything_that_is_not_a_base_piece_gives_no_base()
    {
        var crate = new GameObject("16003") { Tag = "Barricade" };
        crate.AddComponent<BoxCollider>().Center = new Vector3(0f, 0.5f, 0f);
        crate.Transform.Position = new Vector3(40f, 0f, 0f);
        // Stands on open ground, so the aim at its side meets a built piece that is still no base.
        Stand(Wall, 50, 0, 0);
        host.Step();
        // Foundation and Ladder are left out because the tests above let them stand on plain
        // ground.
        foreach (int id in new[] { Floor, Pillar, Post, Wall, Rampart }) Refused(Down(id, 40f, 0f), StructureSnapping.NoBase);
        Refused(Aim(Floor, new Vector3(50f, 1.5f, -5f), Vector3.UnitZ), StructureSnapping.NoBase);
        // Null means there is no rule for the id, which callers must tell apart from a rule that
        // refuses.
        Assert.Null(StructureSnapping.Apply(17019, default, Quaternion.Identity, 0)); // a piece of no kind
    }

    /// <summary>
    /// The host's check of a request, which has a position but no aim: a foundation with two pillars on
    /// its far edge, a ladder on the ground, and places the rules would or would not give each piece.
    /// </summary>
    [Theory]
    [InlineData("floor beside the foundation", Floor, 6f, 0.3f, 0f, true)]
    [InlineData("floor two cells over", Floor, 12f, 0.3f, 0f, false)]
    [InlineData("floor a storey up on two pillars", Floor, 0f, 3.3f, 0f, false)]
    [InlineData("foundation on the ground", Foundation, 30f, 0.3f, 30f, true)]
    [InlineData("foundation floating over the ground", Foundation, 30f, 2.3f, 30f, false)]
    [InlineData("foundation beside the foundation", Foundation, 0f, 0.3f, -6f, true)]
    [InlineData("wall between the pillars", Wall, 0f, 0.3f, 3f, true)]
    [InlineData("wall on an edge without pillars", Wall, 0f, 0.3f, -3f, false)]
    [InlineData("wall out in the field", Wall, 20f, 0.3f, 20f, false)]
    [InlineData("pillar on a free corner", Pillar, 3f, 0.3f, -3f, true)]
    [InlineData("pillar on a taken corner", Pillar, 3f, 0.3f, 3f, false)]
    [InlineData("pillar off the corner", Pillar, 2f, 0.3f, -3f, false)]
    [InlineData("rampart where the pillars reach down to its posts", Rampart, 0f, 0.3f, 3f, true)]
    [InlineData("rampart on an edge without posts", Rampart, 0f, 0.3f, -3f, false)]
    [InlineData("ladder on the ground", Ladder, 40f, 0f, 40f, true)]
    [InlineData("ladder on the ladder", Ladder, 10f, 3f, 10f, true)]
    public void The_host_allows_only_a_place_the_piece_s_rule_gives(string place, int id, float x, float y, float z, bool allowed)
    {
        // Pillars stand only at the ends of the edge at z = 3. A wall therefore passes there and
        // fails at z = -3, a pillar finds its corner taken at (3, 3) but free at (3, -3), and a
        // floor at 3.3 lacks two of its four supports.
        Stand(Foundation, 0, 0.3f, 0);
        Stand(Pillar, 3, 0.3f, 3);
        Stand(Pillar, -3, 0.3f, 3);
        // Gives the last row something to stack on: one storey up, at y = 3, is where the ladder
        // rule puts the next one.
        Stand(Ladder, 10, 0, 10);
        host.Step();
        // Only the id and position are passed, so the host has to find for itself a base that
        // would give this place. The row's name becomes the failure message.
        Assert.True(StructureSnapping.Allows(id, new Vector3(x, y, z)) == allowed, place);
    }
}
