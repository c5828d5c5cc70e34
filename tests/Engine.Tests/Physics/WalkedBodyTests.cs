using System.Numerics;

namespace Corvanth.Engine.Tests.Physics;

using Physics = Corvanth.Engine.Physics;

/// <summary>
/// A body of limb boxes (no rigid body, like a creature's hit boxes) walked a frame at a time, turning
/// as it goes, among a crowd of others: the broadphase keeps room round a moved box, so these check that
/// every query still sees exactly what a body freshly put at the same pose shows, and nothing where it was.
/// </summary>
public class WalkedBodyTests
{
    private readonly HeadlessHost host = new();

    private static readonly (string Name, Vector3 Centre, Vector3 Size)[] Limbs =
    [
        ("head", new Vector3(0f, 1.68f, 0.05f), new Vector3(0.3f, 0.32f, 0.32f)),
        ("torso", new Vector3(0f, 1.25f, 0.05f), new Vector3(0.45f, 0.55f, 0.3f)),
        ("leftArm", new Vector3(-0.3f, 1.35f, 0.3f), new Vector3(0.14f, 0.14f, 0.6f)),
        ("rightArm", new Vector3(0.3f, 1.35f, 0.3f), new Vector3(0.14f, 0.14f, 0.6f)),
        ("legs", new Vector3(0f, 0.5f, 0f), new Vector3(0.4f, 0.95f, 0.25f)),
    ];

    private static GameObject Body(string name, Vector3 feet, float yaw, int layer = 17)
    {
        var root = new GameObject(name);
        root.Transform.Position = feet;
        root.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);
        foreach (var (limb, centre, size) in Limbs)
        {
            var part = new GameObject(name + "." + limb) { Layer = layer };
            part.Transform.SetParent(root.Transform, false);
            part.Transform.LocalPosition = centre;
            part.AddComponent<BoxCollider>().Size = size;
        }
        return root;
    }

    /// <summary>Rays from round about and through the body: what each hits first, and how far.</summary>
    private static List<string> Look(Vector3 feet)
    {
        var seen = new List<string>();
        for (int a = 0; a < 16; a++)
        {
            float angle = a * MathF.Tau / 16f;
            var from = feet + new Vector3(MathF.Cos(angle) * 3f, 0.3f + a % 6 * 0.27f, MathF.Sin(angle) * 3f);
            var at = feet + new Vector3(0f, 0.5f + a % 4 * 0.35f, 0f);
            seen.Add(Physics.Raycast(from, at - from, out RaycastHit hit, 6f)
                ? hit.Collider!.Name[(hit.Collider.Name.IndexOf('.') + 1)..] + " " + hit.Distance.ToString("F4", System.Globalization.CultureInfo.InvariantCulture)
                : "-");
        }
        var all = new Collider[8];
        int found = Physics.OverlapSphereNonAlloc(feet + new Vector3(0f, 1.3f, 0.2f), 0.25f, all);
        seen.Add("overlap " + found);
        return seen;
    }

    public static TheoryData<float, float, int> Walks => new()
    {
        { 0.05f, 0f, 40 },   // a shuffle straight on
        { 0.3f, 9f, 30 },    // a walk, turning a little each frame
        { 0.6f, -25f, 20 },  // a run round a tight bend
        { 3f, 90f, 6 },      // leaps, turned square each time
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void A_walked_body_is_seen_limb_for_limb_as_one_put_there_fresh(float stride, float turn, int frames)
    {
        // Others stand about so the walker's leaf has neighbours in the tree.
        for (int i = 0; i < 12; i++) Body("crowd" + i, new Vector3(-6f + i % 4 * 4f, 0f, 8f + i / 4 * 3f), i * 30f);
        GameObject walker = Body("walker", Vector3.Zero, 0f);
        host.Step();
        Vector3 feet = Vector3.Zero;
        float yaw = 0f;
        for (int f = 0; f < frames; f++)
        {
            yaw += turn;
            feet += Vector3.Transform(new Vector3(0f, 0f, stride), Quaternions.Euler(0f, yaw, 0f));
            walker.Transform.Position = feet;
            walker.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);
            host.Step();
        }
        List<string> walked = Look(feet);
        Assert.Contains(walked, s => s.StartsWith("torso", StringComparison.Ordinal));

        // The same body set down at that pose from the start, the walker gone.
        EngineObject.DestroyImmediate(walker);
        Body("walker", feet, yaw);
        host.Step();
        Assert.Equal(Look(feet), walked);
    }

    [Fact]
    public void A_walked_body_is_not_found_where_it_was_and_a_removed_one_nowhere()
    {
        GameObject walker = Body("walker", Vector3.Zero, 0f);
        host.Step();
        for (int f = 1; f <= 10; f++)
        {
            walker.Transform.Position = new Vector3(0f, 0f, f * 0.3f);
            host.Step();
        }
        Vector3 now = new(0f, 0f, 3f);
        Assert.True(Physics.Raycast(now + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Equal("walker.head", hit.Collider!.Name);
        // Where it started, and just behind it (inside the room its leaf was given), nothing.
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f));
        Assert.False(Physics.Raycast(now + new Vector3(0f, 5f, -0.45f), -Vector3.UnitY, 10f));
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(0f, 1.3f, 0f), 0.3f, new Collider[4]));

        walker.SetActive(false);
        host.Step();
        Assert.False(Physics.Raycast(now + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f));
        Assert.False(Physics.SphereCast(now + new Vector3(0f, 5f, -2f), 0.5f, new Vector3(0f, -1f, 1f), out _, 10f));
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(now + new Vector3(0f, 1f, 0f), 1f, new Collider[4]));
    }

    [Fact]
    public void A_ball_falling_where_a_body_walked_in_lands_on_it()
    {
        PhysicsWorlds.Ground(-5f);
        GameObject walker = Body("walker", new Vector3(-3f, 0f, 0f), 0f);
        GameObject ball = PhysicsWorlds.Ball("Ball", new Vector3(0f, 2.6f, 0.05f), 0.2f);
        ball.AddComponent<Rigidbody>();
        host.Step();
        // Walked in under the ball in small steps while it drops.
        for (int f = 1; f <= 10; f++)
        {
            walker.Transform.Position = new Vector3(-3f + f * 0.3f, 0f, 0f);
            host.Step();
        }
        host.StepSeconds(2);
        Assert.Equal(1.84f + 0.2f, ball.Transform.Position.Y, 0.1f);
    }
}
