using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The snapping rules of building pieces: from the piece the aim ray hit (its collider's position P
/// and its up and right axes U and R, the centre and two edge directions of a 6 m cell) the rule of
/// the held piece's kind picks the first free slot near the aim point whose supports exist. Support
/// and space are small sphere probes against the structure layer.
/// </summary>
public static class StructureSnapping
{
    /// <summary>How near the aim point a candidate must be.</summary>
    public const float Near = 1f;

    /// <summary>The radius of a space probe.</summary>
    public const float Probe = 0.1f;

    public const string NoBase = "No Base";
    public const string NoSupports = "No Supports";
    public const string NoCorners = "No Corners";
    public const string NoPillars = "No Pillars";
    public const string NoPosts = "No Posts";
    public const string TooSteep = "Too Steep";
    public const string NoEdges = "No Edges";
    public const string NoSpace = "No Space";

    /// <summary>Where a rule put the ghost, or why it could not.</summary>
    public readonly record struct Snap(bool Valid, Vector3 Position, Quaternion Rotation, string Message)
    {
        public static Snap Fail(string message) => new(false, Vector3.Zero, Quaternion.Identity, message);
    }

    /// <summary>
    /// The rule of the piece's kind (floor, pillar, post, wall, rampart, foundation, ladder, in that
    /// order) for an aim that hit something; null for a piece of none of these kinds. <paramref name="aim"/>
    /// is the rotation the ghost would take without a rule, <paramref name="rotation"/> the extra yaw chosen.
    /// </summary>
    public static Snap? Apply(int id, in RaycastHit hit, Quaternion aim, int rotation)
    {
        if (StructureStats.isFloor(id)) return Floor(hit, rotation);
        if (StructureStats.isPillar(id)) return Pillar(hit);
        if (StructureStats.isPost(id)) return Post(hit);
        if (StructureStats.isWall(id)) return Wall(hit, 1.5f, NoPillars);
        if (StructureStats.isRampart(id)) return Wall(hit, 0.5f, NoPosts);
        if (StructureStats.isFoundation(id)) return Foundation(hit, aim);
        if (StructureStats.isLadder(id)) return Ladder(hit, aim);
        return null;
    }

    /// <summary>How far from a placed piece's collider a rule can put a ghost (a neighbour cell's centre is 6 m over).</summary>
    public const float Span = 6.5f;

    /// <summary>How close a requested position must come to where a rule would put the piece.</summary>
    public const float PoseMatch = 0.05f;

    private static readonly Vector3[] AimNormals = [Vector3.UnitY, -Vector3.UnitY];

    /// <summary>
    /// Host: whether the rule of the piece's kind could have put a ghost at the position, without the
    /// player's aim. The aims that matter are few: the ground straight below, nothing at all (a ladder
    /// stands anywhere), and the centre, edge midpoints and corners of every piece within reach of the
    /// position, from above and from below. The rule runs on the host's own models of the pieces.
    /// </summary>
    public static bool Allows(int id, Vector3 position)
    {
        var nothing = new RaycastHit { Point = position, Normal = Vector3.UnitY };
        if (Matches(id, nothing, position)) return true;
        if (Physics.Raycast(position + Up(0.1f), -Vector3.UnitY, out RaycastHit ground, 1f, RayMasks.PLACEABLE) && Matches(id, ground, position)) return true;
        foreach (GameObject piece in SpawnStructures.models)
        {
            if (!piece || piece.Transform.Find("model") is not { } model || model.GameObject.GetComponent<Collider>() is not { } collider || !collider) continue;
            Vector3 p = model.Position, u = model.Up, r = model.Right;
            if (Vector3.Distance(p, position) > Span) continue;
            ReadOnlySpan<Vector3> aims = [p, p + 3f * u, p - 3f * u, p + 3f * r, p - 3f * r, p + 3f * u + 3f * r, p + 3f * u - 3f * r, p - 3f * u + 3f * r, p - 3f * u - 3f * r];
            foreach (Vector3 normal in AimNormals)
            {
                foreach (Vector3 aim in aims)
                {
                    if (Matches(id, new RaycastHit { Collider = collider, Point = aim, Normal = normal }, position)) return true;
                }
            }
        }
        return false;
    }

    private static bool Matches(int id, in RaycastHit hit, Vector3 position) =>
        Apply(id, hit, Quaternion.Identity, 0) is { Valid: true } snap && Vector3.Distance(snap.Position, position) < PoseMatch;

    public static bool Free(Vector3 at) => !Physics.CheckSphere(at, Probe, RayMasks.ERRORSTRUCT);

    public static bool Taken(Vector3 at) => !Free(at);

    /// <summary>The id of the piece whose collider was hit, or -1 when the hit is no "Structure" piece.</summary>
    public static int PieceId(in RaycastHit hit)
    {
        if (hit.Collider is not { } collider || !collider || collider.GameObject.Tag != "Structure") return -1;
        string? name = collider.Transform.Parent?.GameObject.Name;
        return int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : -1;
    }

    private static bool IsBase(int id) => id >= 0 && (StructureStats.isFoundation(id) || StructureStats.isFloor(id));

    private static Vector3 Up(float h) => new(0f, h, 0f);

    private static Quaternion ParentYaw(in RaycastHit hit) => hit.Collider!.Transform.Parent!.Rotation;

    private static Quaternion Yaw(float degrees) => Quaternions.Euler(0f, degrees, 0f);

    private static Snap Floor(in RaycastHit hit, int rotation)
    {
        if (!IsBase(PieceId(hit))) return Snap.Fail(NoBase);
        Transform cell = hit.Collider!.Transform;
        Vector3 p = cell.Position, u = cell.Up, r = cell.Right, a = hit.Point;
        Quaternion turn = ParentYaw(hit) * Yaw(2f * rotation);
        foreach (Vector3 side in (ReadOnlySpan<Vector3>)[u, -u, r, -r])
        {
            if (Vector3.Distance(p + 3f * side, a) < Near && Free(p + 6f * side + Up(-0.5f))) return new Snap(true, p + 6f * side, turn, "");
        }
        Vector3 c1 = p + 3f * u + 3f * r, c2 = p + 3f * u - 3f * r, c3 = p - 3f * u + 3f * r, c4 = p - 3f * u - 3f * r;
        if (Free(p + Up(3f)) && Taken(c1 + Up(1.5f)) && Taken(c3 + Up(1.5f)) && Taken(c2 + Up(1.5f)) && Taken(c4 + Up(1.5f)))
            return new Snap(true, p + Up(3f), turn, "");
        return Snap.Fail(NoSupports);
    }

    private static Snap Pillar(in RaycastHit hit)
    {
        if (!IsBase(PieceId(hit))) return Snap.Fail(NoBase);
        bool top = hit.Normal.Y > 0f;
        return Corners(hit, top ? 1.5f : -1.5f, top ? 0f : -3f);
    }

    private static Snap Post(in RaycastHit hit)
    {
        if (!IsBase(PieceId(hit))) return Snap.Fail(NoBase);
        return Corners(hit, 0.5f, 0f);
    }

    /// <summary>The first corner near the aim whose probe is free; the last corner decides the failure.</summary>
    private static Snap Corners(in RaycastHit hit, float probe, float drop)
    {
        Transform cell = hit.Collider!.Transform;
        Vector3 p = cell.Position, u = cell.Up, r = cell.Right, a = hit.Point;
        Quaternion turn = ParentYaw(hit);
        ReadOnlySpan<Vector3> corners = [p + 3f * u + 3f * r, p + 3f * u - 3f * r, p - 3f * u + 3f * r];
        foreach (Vector3 c in corners)
        {
            if (Vector3.Distance(c, a) < Near && Free(c + Up(probe))) return new Snap(true, c + Up(drop), turn, "");
        }
        Vector3 c4 = p - 3f * u - 3f * r;
        if (!(Vector3.Distance(c4, a) < Near) || Taken(c4 + Up(probe))) return Snap.Fail(NoCorners);
        return new Snap(true, c4 + Up(drop), turn, "");
    }

    private static Snap Wall(in RaycastHit hit, float height, string failure)
    {
        if (!IsBase(PieceId(hit))) return Snap.Fail(NoBase);
        Transform cell = hit.Collider!.Transform;
        Vector3 p = cell.Position, u = cell.Up, r = cell.Right, a = hit.Point;
        Vector3 c1 = p + 3f * u + 3f * r, c2 = p + 3f * u - 3f * r, c3 = p - 3f * u + 3f * r, c4 = p - 3f * u - 3f * r;
        Quaternion along = ParentYaw(hit), across = along * Yaw(90f);
        Vector3 h = Up(height);
        (Vector3 Edge, Vector3 EndA, Vector3 EndB, Quaternion Turn)[] edges =
        [
            (p + 3f * u, c1, c2, along), (p - 3f * u, c3, c4, along), (p + 3f * r, c1, c3, across), (p - 3f * r, c2, c4, across),
        ];
        foreach ((Vector3 edge, Vector3 endA, Vector3 endB, Quaternion turn) in edges)
        {
            if (Vector3.Distance(edge, a) < Near && Free(edge + h) && Taken(endA + h) && Taken(endB + h)) return new Snap(true, edge, turn, "");
        }
        return Snap.Fail(failure);
    }

    private static Snap Foundation(in RaycastHit hit, Quaternion aim)
    {
        if (hit.Normal.Y <= 0.5f) return Snap.Fail(TooSteep);
        if (hit.Collider is { } ground && ground && ground.GameObject.Name == "ground") return new Snap(true, hit.Point + Up(0.3f), aim, "");
        int id = PieceId(hit);
        if (id < 0 || !StructureStats.isFoundation(id)) return Snap.Fail(NoBase);
        Transform cell = hit.Collider!.Transform;
        Vector3 p = cell.Position, u = cell.Up, r = cell.Right, a = hit.Point;
        foreach (Vector3 side in (ReadOnlySpan<Vector3>)[u, -u, r, -r])
        {
            if (Vector3.Distance(p + 3f * side, a) < Near && Free(p + 6f * side + Up(-0.5f))) return new Snap(true, p + 6f * side, ParentYaw(hit), "");
        }
        return Snap.Fail(NoEdges);
    }

    private static Snap Ladder(in RaycastHit hit, Quaternion aim)
    {
        if (hit.Collider is { } collider && collider && collider.GameObject.Tag == "Structure"
            && collider.Transform.Parent is { } root && root.GameObject.Tag == "Structure" && StructureStats.isLadder(PieceId(hit)))
        {
            Vector3 p = collider.Transform.Position;
            return Free(p + Up(4.5f)) ? new Snap(true, p + Up(3f), root.Rotation, "") : Snap.Fail(NoSpace);
        }
        return new Snap(true, hit.Point, aim, "");
    }
}
