using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Which body a hit collider belongs to, and which limb it stands for.</summary>
public static class OwnerFinder
{
    /// <summary>The hit box's body, else the nearest object up the tree that is a player or a creature; none otherwise.</summary>
    public static GameObject? getOwner(GameObject? hit)
    {
        if (hit is null || !hit) return null;
        // A body's hit boxes name the body; the player or creature carrying it may sit further up.
        GameObject start = hit.GetComponent<HitBox>() is { root: { } root } && root ? root : hit;
        for (Transform? at = start.Transform; at is not null; at = at.Parent)
        {
            if (at.GameObject.GetComponent<Player>() is not null || at.GameObject.GetComponent<AI>() is not null) return at.GameObject;
        }
        return start == hit ? null : start;
    }

    /// <summary>The hit box's limb; -1 for a collider without one.</summary>
    public static int getLimb(GameObject? hit) => hit is not null && hit && hit.GetComponent<HitBox>() is { } box ? (int)box.limb : -1;
}
