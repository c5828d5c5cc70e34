using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Poses a shoulder, elbow and hand chain towards <see cref="target"/> every frame with fixed
/// segment lengths, the elbow bent towards <see cref="preferredElbowDirection"/>. The steps write
/// world positions in a fixed order; where the chain is a node hierarchy, children move with each
/// write, so the order is part of the pose.
/// </summary>
public class FabrikIK : UpdateBehaviour
{
    public Transform? shoulder;
    public Transform? elbow;

    /// <summary>The hand end of the chain.</summary>
    public Transform? arm;

    public Transform? target;
    public float shoulderToElbowLength = 2f;
    public float elbowToArmLength = 2f;
    public Vector3 preferredElbowDirection = Vector3.UnitX;

    private bool warned;

    public override void DoUpdate()
    {
        if (shoulder is null || elbow is null || arm is null || target is null)
        {
            if (!warned) Log.Warning($"'{Name}': the arm chain needs a shoulder, an elbow, a hand end and a target.");
            warned = true;
            return;
        }
        Vector3 u = Mathf.Normalized(preferredElbowDirection);

        arm.Position = target.Position;

        Vector3 d = Mathf.Normalized(elbow.Position - arm.Position);
        Vector3 p = shoulder.Position + u * shoulderToElbowLength;
        elbow.Position = arm.Position + Project(p - arm.Position, d);

        shoulder.Position = elbow.Position + Mathf.Normalized(shoulder.Position - elbow.Position) * shoulderToElbowLength;
        shoulder.Position = Transform.Position;

        elbow.Position = shoulder.Position + u * shoulderToElbowLength;
        arm.Position = elbow.Position + Mathf.Normalized(arm.Position - elbow.Position) * elbowToArmLength;
    }

    private static Vector3 Project(Vector3 vector, Vector3 onto)
    {
        float lengthSquared = onto.LengthSquared();
        return lengthSquared < float.Epsilon ? Vector3.Zero : onto * (Vector3.Dot(vector, onto) / lengthSquared);
    }
}
