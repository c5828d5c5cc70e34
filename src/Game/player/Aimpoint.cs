using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Slides the arms so that an aimed gun's sight lines up with the view; back to rest otherwise.</summary>
public class Aimpoint : Behaviour
{
    /// <summary>The held gun's scope point while it aims (the gun writes it); wins over <see cref="aimPoint"/>.</summary>
    public static Transform? scopePoint;

    /// <summary>The held gun's aim point while it aims (the gun writes it).</summary>
    public static Transform? aimPoint;

    protected override void LateUpdate() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        float r = Math.Clamp(15f * dt, 0f, 1f);
        Transform? point = Viewmodel.aiming ? (scopePoint ?? aimPoint) : null;
        Camera? camera = Look.view;
        if (point is not null && point && camera is not null && camera)
        {
            Vector3 goal = Transform.Position + (camera.Transform.Position - point.Position);
            Transform.Position = Vector3.Lerp(Transform.Position, goal, r);
            Quaternion facing = Quaternions.LookRotation(camera.Transform.Forward, Vector3.UnitY);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, facing, r);
            return;
        }
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, Vector3.Zero, r);
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, Quaternion.Identity, r);
    }
}
