using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Turns its object about the screen axis, 10 degrees per second of frame time.</summary>
public class Rotator : UpdateBehaviour, IRunsWhilePaused
{
    public const float DegreesPerSecond = 10f;

    public override void DoUpdate() => Transform.Rotate(new Vector3(0f, 0f, DegreesPerSecond * Time.DeltaTime));
}
