using System.Collections;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A grid mesh that follows the local player and hugs whatever <see cref="mask"/> hits below it
/// (a road or decal skin over the ground); rebuilt every few seconds while the player moves.
/// </summary>
public class ProceduralTerrainAligner : Behaviour
{
    /// <summary>Grid vertices are this far apart, in metres.</summary>
    public const float CellSize = 2f;

    /// <summary>Seconds between rebuilds (and before the first one).</summary>
    public const float RebuildInterval = 3f;

    /// <summary>How far down each vertex looks for the surface.</summary>
    public const float RayLength = 5000f;

    public int xSize = 25;
    public int ySize = 25;
    public LayerMask mask;
    public float offset = 0.1f;

    [NonSerialized] private Mesh? mesh;
    [NonSerialized] private Vector3[] vertices = [];
    [NonSerialized] private Transform? playerTransform;
    [NonSerialized] private MeshFilter? meshFilter;

    protected override void Start()
    {
        meshFilter = GetComponent<MeshFilter>();
        StartCoroutine(Rebuilding());
    }

    private IEnumerator Rebuilding()
    {
        var wait = new WaitForSeconds(RebuildInterval);
        while (true)
        {
            yield return wait;
            UpdateMesh();
        }
    }

    /// <summary>Moves the grid ahead of the walking local player and rebuilds it; nothing while there is no local player or it stands still.</summary>
    public void UpdateMesh()
    {
        if (Player.modelTransform is not { } player || !player) return;
        playerTransform = player;
        if (!Movement.isMoving) return;
        Vector3 at = playerTransform.Position;
        Vector3 forward = playerTransform.Forward;
        Transform.Position = new Vector3(at.X - xSize + forward.X, at.Y + forward.Y, at.Z - ySize + forward.Z);
        Generate();
    }

    /// <summary>Builds the grid "Procedural Grid": (xSize + 1) × (ySize + 1) vertices 2 m apart, each on the surface below it plus <see cref="offset"/>.</summary>
    public Mesh Generate()
    {
        int columns = Math.Max(0, xSize), rows = Math.Max(0, ySize);
        int count = (columns + 1) * (rows + 1);
        // A fresh array each rebuild: the previous mesh may still be drawn from its own.
        vertices = new Vector3[count];
        var uv = new Vector2[count];
        Vector3 origin = Transform.Position;
        Vector3 down = -Transform.Up;
        for (int i = 0, v = 0; i <= rows; i++)
        {
            for (int j = 0; j <= columns; j++, v++)
            {
                var ray = new Ray(new Vector3(origin.X + CellSize * j, origin.Y + 1f, origin.Z + CellSize * i), down);
                // Uphill of the player the ray starts under the ground and finds nothing: it tries again from
                // high above, so the sheet climbs the slope instead of diving to height 0. Only a ray that
                // still finds nothing counts as a surface at height 0.
                float height = MyPhysics.RaycastClosest(ray, out RaycastHit hit, RayLength, mask, QueryTriggerInteraction.UseGlobal)
                    || MyPhysics.RaycastClosest(new Ray(ray.Origin - down * (RayLength / 2f), down), out hit, RayLength, mask, QueryTriggerInteraction.UseGlobal)
                    ? hit.Point.Y : 0f;
                vertices[v] = new Vector3(CellSize * j, height + offset - origin.Y, CellSize * i);
                uv[v] = new Vector2(columns == 0 ? 0f : (float)j / columns, rows == 0 ? 0f : (float)i / rows);
            }
        }

        var triangles = new int[columns * rows * 6];
        for (int i = 0, t = 0; i < rows; i++)
        {
            for (int j = 0; j < columns; j++, t += 6)
            {
                int v = i * (columns + 1) + j;
                triangles[t] = v;
                triangles[t + 1] = v + columns + 1;
                triangles[t + 2] = v + 1;
                triangles[t + 3] = v + 1;
                triangles[t + 4] = v + columns + 1;
                triangles[t + 5] = v + columns + 2;
            }
        }

        Mesh? previous = mesh;
        mesh = new Mesh("Procedural Grid") { Vertices = vertices, Uv = uv, Triangles = triangles };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        if (meshFilter is not null && meshFilter) meshFilter.Mesh = mesh;
        previous?.Dispose();
        return mesh;
    }

    protected override void OnDestroy() => mesh?.Dispose();
}
