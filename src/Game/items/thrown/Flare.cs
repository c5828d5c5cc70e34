using System.Collections;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A burning flare: 2 s after the throw the host's copy draws creatures within 30 m; every copy burns out after 180 s.</summary>
public class Flare : Startable
{
    public const float AttractDelay = 2f;
    public const float BurnTime = 180f;
    public const float AttractRadius = 30f;

    public override void DoStart()
    {
        if (MyNetwork.IsMasterClient) StartCoroutine(Attracting());
        Destroy(GameObject, BurnTime);
    }

    private IEnumerator Attracting()
    {
        yield return new WaitForSeconds(AttractDelay);
        attract();
    }

    /// <summary>Draws the creatures around it to a point a metre above it.</summary>
    public void attract() => SpawnAnimals.attract(Transform.Position + Vector3.UnitY, AttractRadius);
}
