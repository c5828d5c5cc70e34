using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The host's test that a hit a holder claims could have reached its target: some line from the
/// holder's eye to the target is clear of walls. The holder's own colliders and the target's do not
/// count, so a body is never hidden by itself.
/// </summary>
public static class HitSight
{
    /// <summary>Heights above the holder's feet that a hit may come from, and above a target's base that it may strike.</summary>
    private static readonly float[] EyeHeights = [0.4f, 1.6f];
    private static readonly float[] TargetHeights = [0.2f, 0.9f, 1.6f];

    private static readonly RaycastHit[] Hits = new RaycastHit[16];

    public static bool Clear(Transform holder, Vector3 target, Transform? targetRoot)
    {
        if (!ReceivedValues.IsFinite(target)) return false;
        Vector3 feet = holder.Position;
        foreach (float eye in EyeHeights)
        foreach (float height in TargetHeights)
        {
            if (Line(holder, feet + Vector3.UnitY * eye, target + Vector3.UnitY * height, targetRoot)) return true;
        }
        return false;
    }

    private static bool Line(Transform holder, Vector3 from, Vector3 to, Transform? targetRoot)
    {
        Vector3 along = to - from;
        float length = along.Length();
        if (length < 0.001f) return true;
        int count = Physics.RaycastNonAlloc(from, along / length, Hits, length, RayMasks.RAYBLOCK);
        for (int i = 0; i < count; i++)
        {
            if (Hits[i].Collider is not { } collider || !collider) continue;
            Transform struck = collider.Transform;
            if (struck.IsChildOf(holder) || (targetRoot is not null && targetRoot && struck.IsChildOf(targetRoot))) continue;
            return false;
        }
        return true;
    }
}
