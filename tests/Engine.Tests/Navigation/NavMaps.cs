using System.Numerics;

namespace Corvanth.Engine.Tests.Navigation;

/// <summary>
/// The maps the navigation tests walk on. The fixture map is a 64 m square of terrain (a heightfield
/// with its surface at y = 0 and a 4 m deep pit), with boxes on it:
/// a wall along x = -10 from z = -20 to 12; a wall right across z = 20 with a 0.8 m gap at x = 0 (too
/// narrow for a 0.5 m radius) and a 2.5 m gap at x = 20 to 22.5; a 3 m high platform at (20, -20) reached
/// by a ramp of 20 degrees from its -x side; the pit over x 10..16, z -6..0.
/// </summary>
internal static class NavMaps
{
    public const int Ground = 25;
    public const int World = 19;
    public const int Mask = (1 << Ground) | (1 << World);

    public static readonly Vector3 PlatformCentre = new(20f, 3f, -20f);
    public const float PlatformHalf = 4f;
    public const float RampLowX = 7.76f;
    public const float RampHighX = 16f;
    public const float RampHalfWidth = 1.5f;
    public const float RampZ = -20f;

    private static byte[]? fixtureBytes;

    public static GameObject Box(string name, Vector3 centre, Vector3 size, Quaternion? rotation = null, int layer = World)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = centre;
        if (rotation is { } r) go.Transform.Rotation = r;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>Builds the fixture map's colliders in the current (fresh) world.</summary>
    public static void BuildFixture()
    {
        const int samples = 129;
        const float size = 64f, depth = 8f;
        var heights = new float[samples * samples];
        for (int j = 0; j < samples; j++)
        {
            for (int i = 0; i < samples; i++)
            {
                float x = -32f + i * 0.5f, z = -32f + j * 0.5f;
                bool pit = x >= 10f && x <= 16f && z >= -6f && z <= 0f;
                heights[j * samples + i] = (pit ? 0f : 4f) / depth;
            }
        }
        var terrain = new GameObject("Terrain") { Layer = Ground };
        terrain.Transform.Position = new Vector3(-32f, -4f, -32f);
        terrain.AddComponent<HeightfieldCollider>().SetHeights(heights, samples, samples, new Vector3(size, depth, size));

        Box("Long wall", new Vector3(-10f, 1.5f, -4f), new Vector3(0.4f, 3f, 32f));
        // Across z = 20: from the west edge to the narrow gap, on to the wide gap, and on to the east edge.
        Box("Gap wall west", new Vector3(-16.2f, 1.5f, 20f), new Vector3(31.6f, 3f, 0.4f));
        Box("Gap wall middle", new Vector3(10.2f, 1.5f, 20f), new Vector3(19.6f, 3f, 0.4f));
        Box("Gap wall east", new Vector3(27.25f, 1.5f, 20f), new Vector3(9.5f, 3f, 0.4f));

        Box("Platform", new Vector3(PlatformCentre.X, 1.5f, PlatformCentre.Z), new Vector3(2f * PlatformHalf, 3f, 2f * PlatformHalf));
        // Its top face runs from (7.76, 0) up to (16, 3): 20 degrees, 8.77 m long, pushed into the
        // ground and the platform at its ends.
        float angle = 20f * Mathf.Deg2Rad;
        var top = new Vector3((RampLowX + RampHighX) * 0.5f, 1.5f, RampZ);
        var centre = top + new Vector3(MathF.Sin(angle), -MathF.Cos(angle), 0f) * 0.2f;
        Box("Ramp", centre, new Vector3(9.2f, 0.4f, 2f * RampHalfWidth), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
    }

    public static NavGraph FixtureGraph() => new("fixture")
    {
        LayerMask = Mask,
        ForcedBoundsCenter = new Vector3(0f, 0f, 0f),
        ForcedBoundsSize = new Vector3(64f, 20f, 64f),
        TileCells = 32,
    };

    /// <summary>The fixture map's graph, scanned once per test run and loaded from its bytes after.</summary>
    public static NavGraph LoadFixture()
    {
        BuildFixture();
        if (fixtureBytes is null)
        {
            NavGraph scanned = FixtureGraph();
            scanned.Scan();
            fixtureBytes = Corvanth.Engine.Navigation.SerializeGraph(scanned);
        }
        return Corvanth.Engine.Navigation.AddGraphs(fixtureBytes)[0];
    }

    /// <summary>A flat box floor of the given size centred on the origin, top at y = 0, and its graph.</summary>
    public static NavGraph Floor(float size)
    {
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));
        var graph = new NavGraph("floor")
        {
            LayerMask = Mask,
            ForcedBoundsSize = new Vector3(size, 10f, size),
        };
        graph.Scan();
        return Corvanth.Engine.Navigation.AddGraph(graph);
    }

    /// <summary>Points every <paramref name="step"/> metres along the path's corners.</summary>
    public static List<Vector3> Samples(IReadOnlyList<Vector3> corners, float step = 0.1f)
    {
        var points = new List<Vector3>();
        for (int k = 1; k < corners.Count; k++)
        {
            Vector3 a = corners[k - 1], b = corners[k];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / step));
            for (int s = 0; s < n; s++) points.Add(Vector3.Lerp(a, b, s / (float)n));
        }
        if (corners.Count > 0) points.Add(corners[^1]);
        return points;
    }
}
