using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A bleeding effect: leaves one blood decal on the surface straight below.</summary>
public class Bleed : Behaviour
{
    protected override void Awake()
    {
        if (!GameSettings.cachedGore)
        {
            Destroy(GameObject);
            return;
        }
        BloodDecals.Cast(Transform.Position, -System.Numerics.Vector3.UnitY);
    }
}
