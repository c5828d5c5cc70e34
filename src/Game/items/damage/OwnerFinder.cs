using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Finds the player a hit collider belongs to.</summary>
public static class OwnerFinder
{
    /// <summary>The avatar whose body holds the object, or none.</summary>
    public static Player? getOwner(GameObject? hit) => hit is null || !hit ? null : hit.GetComponentInParent<Player>(true);
}
