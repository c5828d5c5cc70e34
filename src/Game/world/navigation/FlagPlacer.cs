using System.Collections;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.Editing;

namespace Tarnvel;

/// <summary>
/// A navigation flag: marks an area of the map for creatures to find their way over. Its graph is
/// stored in the level folder under <see cref="guid"/>; in the editor it shows the area and an outer
/// margin as outlines and can scan its own graph.
/// </summary>
public class FlagPlacer : Behaviour
{
    private const float MIN_SIZE = 32f;
    private const float MAX_SIZE = 1024f;

    /// <summary>The flag's id and its graph's file name; made on first use.</summary>
    public string guid = "";

    /// <summary>The area along x, as a fraction from 0 (32 m) to 1 (1024 m).</summary>
    public float width;

    /// <summary>The area along z, as a fraction from 0 (32 m) to 1 (1024 m).</summary>
    public float height;

    private LineRenderer? _area;
    private LineRenderer? _bounds;
    private bool _isInitialized;

    /// <summary>The area's extent along x in metres.</summary>
    public float AreaWidth => Extent(width);

    /// <summary>The area's extent along z in metres.</summary>
    public float AreaDepth => Extent(height);

    // Stored fractions come from downloaded maps: anything outside 0 to 1 (or not a number) keeps to the range.
    private static float Extent(float fraction) => MIN_SIZE + (float.IsFinite(fraction) ? Math.Clamp(fraction, 0f, 1f) : 0f) * (MAX_SIZE - MIN_SIZE);

    /// <summary>Registers the flag with the map's navigation; only the first call does anything.</summary>
    public void Initialize()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        LevelNavigation.placers.Add(this);
        Log.Info("placer added");
        if (!Level.IsEditor) return;
        _area = Transform.Find("Area")?.GameObject.GetComponent<LineRenderer>();
        _bounds = Transform.Find("Bounds")?.GameObject.GetComponent<LineRenderer>();
        UpdateParams();
    }

    protected override void Start()
    {
        if (Level.IsEditor) Initialize();
    }

    /// <summary>Gives the flag its id when it has none, undoes any scale or turn, and redraws the outlines (inspector button "Update Visual").</summary>
    [InspectorButton("Update Visual")]
    public void UpdateParams()
    {
        if (string.IsNullOrEmpty(guid)) guid = Guid.NewGuid().ToString("D");
        Transform.LocalScale = Vector3.One;
        Transform.Rotation = Quaternion.Identity;
        BuildMesh();
    }

    /// <summary>The area's outline and the outer one, <see cref="LevelNavigation.BOUNDS_SIZE"/> wider, as closed loops round the flag.</summary>
    public void BuildMesh()
    {
        if (_area is null || !_area || _bounds is null || !_bounds) return;
        float w = AreaWidth, d = AreaDepth;
        Outline(_area, w, d);
        Outline(_bounds, w + LevelNavigation.BOUNDS_SIZE.X, d + LevelNavigation.BOUNDS_SIZE.Z);
    }

    private static void Outline(LineRenderer line, float w, float d)
    {
        Span<Vector3> loop =
        [
            new(-w / 2f, 0f, -d / 2f), new(w / 2f, 0f, -d / 2f), new(w / 2f, 0f, d / 2f), new(-w / 2f, 0f, d / 2f), new(-w / 2f, 0f, -d / 2f),
        ];
        line.UseWorldSpace = false;
        line.SetPositions(loop);
    }

    /// <summary>Scans the flag's graph over its area, from the sea up, and stores it (inspector button "Build Navmesh").</summary>
    [InspectorButton("Build Navmesh")]
    public void BuildNavmesh()
    {
        UpdateParams();
        if (LevelNavigation.GetGraph(guid) is not { } graph) return;
        LevelNavigation.Bound(graph, this);
        StartCoroutine(ScanAsync(graph));
    }

    /// <summary>Scans <paramref name="g"/> a step a frame with its progress on the busy overlay, then saves it.</summary>
    public IEnumerator ScanAsync(NavGraph g)
    {
        LoadingScreen.AddQueue();
        try
        {
            foreach (NavScanProgress step in g.ScanSteps())
            {
                LoadingScreen.text = step.ToString();
                yield return null;
            }
            LevelNavigation.Save(guid, g);
        }
        finally
        {
            // A scan stopped half way (the flag destroyed, the level left) still gives its busy count back.
            LoadingScreen.text = "";
            LoadingScreen.RemoveQueue();
        }
    }
}
