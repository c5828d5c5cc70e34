/*
 * Runs the two map authoring behaviours in a headless host at 50 steps a second. SplineConnector
 * is given two anchors six units apart and must place, turn and stretch its piece between them.
 * PhysicsSimulation first falls through empty space and then meets a floor that is added on its
 * way down.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Editor;

/// <summary>The scene authoring behaviours that run in maps: the stretched piece and the falling object.</summary>
public sealed class AuthoringToolTests
{
    private readonly HeadlessHost host = new(1f / 50f);

    public AuthoringToolTests() => Log.ConsoleEnabled = false;

    /// <summary>
    /// The piece sits on the point with index segments / 2 in whole-number division. Three segments
    /// give four points, and 3 / 2 = 1 picks the one a third of the way along.
    /// </summary>
    [Theory]
    [InlineData(2, 0.5f)]
    [InlineData(3, 1f / 3f)]
    [InlineData(4, 0.5f)]
    public void The_piece_sits_on_the_middle_point_faces_along_and_is_as_long_as_the_anchors_are_apart(int segments, float along)
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        b.Transform.Position = new Vector3(0f, 0f, 6f);
        var piece = new GameObject("piece");
        // The unequal X and Y scales must survive; only Z is replaced by the distance of 6.
        piece.Transform.LocalScale = new Vector3(0.2f, 0.3f, 1f);
        SplineConnector connector = piece.AddComponent<SplineConnector>();
        connector.pointA = a.Transform;
        connector.pointB = b.Transform;
        connector.numSegments = segments;
        host.Step(2);

        Assert.Equal(segments + 1, connector.splinePoints.Length);
        Assert.Equal(6f * along, piece.Transform.Position.Z, 4);
        Assert.Equal(new Vector3(0.2f, 0.3f, 6f), piece.Transform.LocalScale);
        Assert.True(Vector3.Distance(Vector3.UnitZ, piece.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void An_object_over_empty_space_falls_at_a_steady_speed_and_stops_on_ground()
    {
        var falling = new GameObject("crate");
        falling.Transform.Position = new Vector3(0f, 100f, 0f);
        var box = new GameObject("body");
        box.Transform.SetParent(falling.Transform, false);
        box.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        box.AddComponent<BoxCollider>();
        PhysicsSimulation sim = falling.AddComponent<PhysicsSimulation>();
        // One step goes by before the start height is read, so set-up is not measured as part of
        // the fall.
        host.Step(1);
        float start = falling.Transform.Position.Y;
        host.StepSeconds(1.0);
        float first = start - falling.Transform.Position.Y;
        host.StepSeconds(1.0);
        float second = start - falling.Transform.Position.Y - first;
        Assert.InRange(first, 9.0f, 10.6f);
        // Equal distances in equal times mean a constant speed; a body accelerating from rest
        // would cover about three times as much in the second interval.
        Assert.Equal(first, second, 0.3f);
        // With nothing below, the field holds float.MinValue and so sets no floor to the fall.
        Assert.Equal(float.MinValue, sim._maxDown);

        var floor = new GameObject("floor");
        // The floor is placed relative to where the crate is now. At 9 units a second or more, 3
        // units take about a third of a second, so the two seconds below are ample.
        floor.Transform.Position = new Vector3(0f, falling.Transform.Position.Y - 3f, 0f);
        floor.Transform.LocalScale = new Vector3(10f, 1f, 10f);
        floor.AddComponent<BoxCollider>();
        host.StepSeconds(2.0);
        float rest = falling.Transform.Position.Y;
        host.StepSeconds(1.0);
        Assert.Equal(rest, falling.Transform.Position.Y, 3);
        // Resting alone would also be true of a crate that stopped below the floor, so the height
        // is compared as well.
        Assert.True(rest > floor.Transform.Position.Y, "it stays above the floor");
    }
}
