using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>How the real-input roads turn the view with the pointer, as a player's hand would, and measure their aim.</summary>
internal static class RealInputAim
{
    /// <summary>One frame's pointer move that turns the view part of the way towards the point.</summary>
    public static void Steer(Vector3 point, bool yawOnly)
    {
        Camera eye = Look.main!;
        Vector3 d = point - eye.Transform.Position;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, pitch = -MathF.Atan2(d.Y, flat) * 180f / MathF.PI;
        Vector3 f = eye.Transform.Forward;
        float nowYaw = yawOnly ? Look.yaw : MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        float nowPitch = -MathF.Atan2(f.Y, MathF.Sqrt(f.X * f.X + f.Z * f.Z)) * 180f / MathF.PI;
        float gain = Look.MouseAxisScale * InputSettings.mouseSensitivity * eye.FieldOfView / 90f;
        float dYaw = ((yaw - nowYaw) % 360f + 540f) % 360f - 180f, dPitch = yawOnly ? -nowPitch * 0.5f : pitch - nowPitch;
        // The pointer's move shows a frame or two later: a share of the way each frame never overshoots.
        int x = (int)MathF.Round(Math.Clamp(0.4f * dYaw / gain, -80f, 80f)), y = (int)MathF.Round(Math.Clamp(0.4f * dPitch / gain, -80f, 80f));
        if (x != 0 || y != 0) FakeInput.MoveBy(x, y);
    }

    /// <summary>Degrees between where the view looks and the point.</summary>
    public static float OffBy(Vector3 point)
    {
        Transform eye = Look.main!.Transform;
        Vector3 want = Vector3.Normalize(point - eye.Position);
        return MathF.Acos(Math.Clamp(Vector3.Dot(want, eye.Forward), -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>Metres between two points across the ground.</summary>
    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
