using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// The local player's movement and camera, stood still for tests that set the pose, place and
/// listener themselves, so the rig does not write them back every frame.
/// </summary>
public static class LocalRig
{
    private static (int Stance, bool Moving, float Lean, float Pitch)? pose;

    /// <summary>Keeps this pose on the local player from now on, also on an avatar that is made later.</summary>
    public static void HoldPose(int stance, bool moving, float lean, float pitch)
    {
        pose = (stance, moving, lean, pitch);
        Apply();
    }

    /// <summary>Stands the rig still and puts the held pose back, if one is held.</summary>
    public static void Apply()
    {
        if (pose is not { } p) return;
        Freeze();
        Stance.state = p.Stance;
        Movement.isMoving = p.Moving;
        Look.lean = p.Lean;
        Look.pitch = p.Pitch;
    }

    /// <summary>Holds no pose any longer; a rig made from now on runs.</summary>
    public static void Release() => pose = null;

    public static void Freeze()
    {
        if (Player.modelTransform is not { } body || !body) return;
        foreach (UpdateBehaviour rig in body.GameObject.GetComponentsInChildren<UpdateBehaviour>(true))
        {
            if (rig is Movement or Stance or Footsteps or Look or Interact) rig.Enabled = false;
        }
    }
}
