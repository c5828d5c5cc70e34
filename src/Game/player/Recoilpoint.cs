using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A second, spring-damped recoil rotation on the node that carries it, stepped after every other
/// per-frame step. The kick target is shared, so a shot shows on every instance.
/// </summary>
public class Recoilpoint : Behaviour
{
    public float recoilReturnSpeed = 2f;
    public float recoilSnappiness = 10f;
    public Vector3 currentRecoil;

    /// <summary>The rotation (Euler degrees) every instance moves towards.</summary>
    public static Vector3 targetRecoil;

    /// <summary>A shot's kick: up by <paramref name="verticalAmount"/> degrees and sideways by a random amount within <paramref name="horizontalAmount"/>.</summary>
    public static void ApplyRecoil(float verticalAmount, float horizontalAmount)
    {
        targetRecoil.X -= verticalAmount;
        targetRecoil.Y += GameRandom.Range(-horizontalAmount, horizontalAmount);
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        float s = Math.Clamp(dt * recoilSnappiness, 0f, 1f);
        float r = Math.Clamp(dt * recoilReturnSpeed, 0f, 1f);
        currentRecoil += (targetRecoil - currentRecoil) * s;
        targetRecoil += (Vector3.Zero - targetRecoil) * r;
        Transform.LocalRotation = Quaternions.Euler(currentRecoil);
    }
}
