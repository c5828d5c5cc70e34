using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Turns an elbow node every frame so that it looks away from the hand's end (its back points at
/// the hand), up along this node's up; mirrored on its local z for a player who uses the left arm.
/// </summary>
public class HandIK : UpdateBehaviour
{
    public Transform? elbow;
    public Transform? handEnd;

    private static readonly Vector3 Mirrored = new(1f, 1f, -1f);

    private bool warned;

    public override void DoUpdate()
    {
        if (elbow is null || handEnd is null)
        {
            if (!warned) Log.Warning($"'{Name}': the hand needs an elbow and a hand end.");
            warned = true;
            return;
        }
        elbow.LocalScale = PlayerSettings.arm ? Mirrored : Vector3.One;
        elbow.Rotation = Quaternions.LookRotation(elbow.Position - handEnd.Position, Mathf.Normalized(Transform.Up));
    }
}
