using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A gore effect: splashes blood decals on whatever lies within reach along five random directions.</summary>
public class Gore : Behaviour
{
    public const int Rays = 5;

    protected override void Awake()
    {
        if (!GameSettings.cachedGore)
        {
            Destroy(GameObject);
            return;
        }
        for (int i = 0; i < Rays; i++)
        {
            var direction = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
            if (direction.LengthSquared() < 1e-8f) continue;
            BloodDecals.Cast(Transform.Position, direction);
        }
    }
}
