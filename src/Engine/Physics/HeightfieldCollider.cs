using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Corvanth.Engine;

/// <summary>
/// Ground made from a grid of heights, for terrain. Queries and contacts are answered from the grid
/// itself, so a 1025 x 1025 grid costs its heights and not two million triangle shapes. The grid's
/// corner sits at the object's position and spans <c>size.X</c> by <c>size.Z</c> metres along +X and
/// +Z; heights are given from 0 to 1 and scaled by <c>size.Y</c>. Rotation and scale of the object
/// are not applied (terrain lies level). The ground is solid below its surface.
/// <para>Given a <see cref="TerrainData"/>, the collider follows it: it takes the data's grid and size,
/// and every change of the data's heights reaches queries and contacts at once (only the changed area
/// is copied).</para>
/// </summary>
public sealed class HeightfieldCollider : Collider, ITerrainDataListener
{
    private TerrainData? terrainData;
    // Copies share their source's grid until either changes its own heights.
    private bool sharesGrid;
    private float[]? normalized;
    private int columns;
    private int rows;
    private Vector3 size;
    private HeightGrid? grid;
    private HeightfieldProxy? proxy;
    private ulong baseId;
    private Vector3 origin;

    /// <summary>Samples along X.</summary>
    public int Columns => columns;

    /// <summary>Samples along Z.</summary>
    public int Rows => rows;

    public Vector3 Size => size;

    internal HeightGrid? Grid => grid;

    /// <summary>
    /// The terrain data whose heights this collider follows, or null. Setting it takes the data's heights
    /// now; <see cref="SetHeights(float[], int, int, Vector3)"/> stops the following.
    /// </summary>
    public TerrainData? TerrainData
    {
        get => terrainData;
        set
        {
            if (ReferenceEquals(terrainData, value)) return;
            terrainData?.RemoveListener(this);
            terrainData = value;
            if (value is null) return;
            value.AddListener(this);
            LoadTerrain();
        }
    }

    private void LoadTerrain()
    {
        TerrainData data = terrainData!;
        int r = data.HeightmapResolution;
        Apply(data.Heights, r, r, data.Size);
    }

    internal Vector3 Origin => origin;

    internal override bool HasGeometry => grid is not null;

    internal override bool UsesAttachedRigidbody => false;

    /// <summary>
    /// Sets the heights, row by row along +Z, each row <paramref name="columns"/> samples along +X:
    /// sample (x, z) is <c>heights[z * columns + x]</c>, from 0 (the base) to 1 (<c>size.Y</c> above it).
    /// The array is copied. Bad input is logged and leaves the collider as it was.
    /// </summary>
    public void SetHeights(float[] heights, int columns, int rows, Vector3 size)
    {
        ArgumentNullException.ThrowIfNull(heights);
        TerrainData = null;
        Apply(heights, columns, rows, size);
    }

    private void Apply(ReadOnlySpan<float> heights, int columns, int rows, Vector3 size)
    {
        if (columns < 2 || rows < 2 || (long)columns * rows != heights.Length)
        {
            Log.Error($"Heightfield on '{Name}': {heights.Length} heights don't make a grid of {columns} x {rows} (at least 2 x 2); heights not changed.");
            return;
        }
        if (!JitterMath.IsFinite(size) || size.X <= 0f || size.Z <= 0f || size.Y < 0f)
        {
            Log.Error($"Heightfield on '{Name}': size {size} must be positive along X and Z; heights not changed.");
            return;
        }
        float[] copy = new float[heights.Length];
        float[] metres = new float[heights.Length];
        int bad = 0;
        for (int i = 0; i < heights.Length; i++)
        {
            float h = heights[i];
            if (!float.IsFinite(h))
            {
                h = 0f;
                bad++;
            }
            copy[i] = h;
            metres[i] = h * size.Y;
        }
        if (bad > 0) Log.Warning($"Heightfield on '{Name}': {bad} heights were not numbers and are 0.");
        normalized = copy;
        sharesGrid = false;
        this.columns = columns;
        this.rows = rows;
        this.size = size;
        grid = new HeightGrid(metres, columns, rows, size.X, size.Z);
        // A new grid needs a new broad-phase box and contact ids: put it in the world afresh.
        if (IsRegistered) PhysicsWorld.Reattach(this);
        else UpdateRegistration();
    }

    /// <summary>Sets the heights from a grid indexed [z, x], 0 to 1.</summary>
    public void SetHeights(float[,] heights, Vector3 size)
    {
        ArgumentNullException.ThrowIfNull(heights);
        int r = heights.GetLength(0), c = heights.GetLength(1);
        var flat = new float[r * c];
        for (int z = 0; z < r; z++)
        {
            for (int x = 0; x < c; x++) flat[z * c + x] = heights[z, x];
        }
        SetHeights(flat, c, r, size);
    }

    void ITerrainDataListener.HeightsChanged(int x, int y, int width, int height)
    {
        TerrainData data = terrainData!;
        if (grid is null || sharesGrid || columns != data.HeightmapResolution || rows != data.HeightmapResolution)
        {
            LoadTerrain();
            return;
        }
        ReadOnlySpan<float> source = data.Heights;
        for (int z = y; z < y + height; z++) source.Slice(z * columns + x, width).CopyTo(normalized.AsSpan(z * columns + x, width));
        float lo = grid.MinHeight, hi = grid.MaxHeight;
        grid.UpdateRegion(normalized, size.Y, x, y, x + width - 1, y + height - 1);
        // The broad-phase box follows the lowest and highest ground.
        if (IsRegistered && proxy is not null && (grid.MinHeight != lo || grid.MaxHeight != hi))
        {
            UpdateBox();
            PhysicsWorld.UpdateProxy(proxy);
        }
    }

    void ITerrainDataListener.Reshaped() => LoadTerrain();
    void ITerrainDataListener.AlphamapsChanged(int x, int y, int width, int height) { }
    void ITerrainDataListener.DetailsChanged(int x, int y, int width, int height, int layer) { }
    void ITerrainDataListener.LayersChanged() { }
    void ITerrainDataListener.DetailPrototypesChanged() { }

    internal override void OnDetached()
    {
        terrainData?.RemoveListener(this);
        base.OnDetached();
    }

    /// <summary>The normalised height (0 to 1) of sample (x, z).</summary>
    public float GetHeight(int x, int z) => normalized is not null && x >= 0 && x < columns && z >= 0 && z < rows ? normalized[z * columns + x] : 0f;

    /// <summary>The world height of the surface under a world point, or false outside the grid.</summary>
    internal bool SampleHeight(Vector3 worldPoint, out float height)
    {
        height = 0f;
        if (grid is null) return false;
        Vector3 o = IsRegistered ? origin : Transform.Position;
        if (!grid.SampleHeight(worldPoint.X - o.X, worldPoint.Z - o.Z, out float h)) return false;
        height = h + o.Y;
        return true;
    }

    public override Bounds Bounds
    {
        get
        {
            if (!IsRegistered || grid is null) return default;
            PhysicsWorld.SyncDirty();
            var b = new Bounds();
            b.SetMinMax(origin + new Vector3(0f, grid.MinHeight, 0f), origin + new Vector3(grid.SizeX, grid.MaxHeight, grid.SizeZ));
            return b;
        }
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> shapes)
    {
        // The grid is walked directly; it has no shapes.
    }

    internal override void AttachToBody()
    {
        Body = PhysicsBody.CreateStatic();
        Body.Colliders.Add(this);
        Body.ApplyMaterial();
        origin = Transform.Position;
        Body.SetPose(origin, Quaternion.Identity);
        baseId = World.RequestId(grid!.TriangleCount).Item1;
        proxy = new HeightfieldProxy(this);
        UpdateBox();
        PhysicsWorld.AddProxy(proxy);
        PhysicsWorld.Heightfields.Add(this);
    }

    internal override void DetachFromBody()
    {
        if (proxy is not null) PhysicsWorld.RemoveProxy(proxy);
        proxy = null;
        PhysicsWorld.Heightfields.Remove(this);
        Body?.Destroy();
        ForgetBody();
    }

    internal override void SyncFromTransform()
    {
        Vector3 now = Transform.Position;
        if (now == origin) return;
        origin = now;
        Body!.SetPose(origin, Quaternion.Identity);
        if (proxy is null) return;
        UpdateBox();
        PhysicsWorld.UpdateProxy(proxy);
    }

    private void UpdateBox()
    {
        HeightGrid g = grid!;
        proxy!.Box = new JBoundingBox(
            JitterMath.J(origin + new Vector3(0f, g.MinHeight - HeightfieldProxy.Depth, 0f)),
            JitterMath.J(origin + new Vector3(g.SizeX, g.MaxHeight + HeightfieldProxy.Headroom, g.SizeZ)));
    }

    internal override bool RaycastShapes(Vector3 o, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        RaycastWorld(o, direction, maxDistance, out distance, out normal);

    internal bool RaycastWorld(Vector3 o, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        return grid is not null && grid.Raycast(o - origin, direction, maxDistance, out distance, out normal);
    }

    internal bool SweepWorld<T>(in T shape, in JQuaternion q, Vector3 position, Vector3 dir, float maxDistance,
        out float distance, out Vector3 point, out Vector3 normal) where T : ISupportMappable
    {
        distance = 0f;
        point = normal = default;
        if (grid is null || !grid.Sweep(shape, q, position - origin, dir, maxDistance, out distance, out point, out normal)) return false;
        point += origin;
        return true;
    }

    internal bool OverlapsWorld<T>(in T shape, in JQuaternion q, Vector3 position) where T : ISupportMappable =>
        grid is not null && grid.Overlaps(shape, q, position - origin);

    internal bool PenetrationWorld<T>(in T shape, in JQuaternion q, Vector3 position, out Vector3 normal, out float depth) where T : ISupportMappable
    {
        normal = default;
        depth = 0f;
        return grid is not null && grid.Penetration(shape, q, position - origin, out normal, out depth);
    }

    internal void GenerateContacts(RigidBodyShape shape)
    {
        if (grid is null || Body is null) return;
        grid.GenerateContacts(PhysicsWorld.World, Body.Jitter, baseId, origin, shape, Time.FixedDeltaTime);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var h = (HeightfieldCollider)source;
        if (h.terrainData is not null)
        {
            TerrainData = h.terrainData;
            return;
        }
        if (h.normalized is null) return;
        // Copies share the immutable grid; a later SetHeights on either makes its own.
        normalized = h.normalized;
        columns = h.columns;
        rows = h.rows;
        size = h.size;
        grid = h.grid;
        sharesGrid = true;
    }
}
