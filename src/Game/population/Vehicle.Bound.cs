using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class Vehicle
{
    /// <summary>Most a slope adds to the motor's speed: the wheels' difference in height over 3 m, plus 1, for wheels 2 m apart.</summary>
    public const float SlopeGain = 1.7f;

    /// <summary>Host: the bound of what the driver's device reports; made with the first report of each driver.</summary>
    [NonSerialized] private ReportedMotion? driven;

    /// <summary>The fastest this vehicle can go, in metres a second, with the slack the host allows a device.</summary>
    public float TopSpeed => MathF.Max(1f, maxSpeed * (carPhysics?.maxMotorTorque ?? 1f)) * SlopeGain * AvatarSpeeds.Slack;

    /// <summary>
    /// Host: whether the driver's report of the vehicle's pose is within what the vehicle can do.
    /// Past it the vehicle stays where the host last accepted it, and every peer is told that pose
    /// (the driver's device puts its body back there).
    /// </summary>
    public bool WithinBound(Vector3 report)
    {
        if (d is null) return false;
        ReportedMotion motion = driven ??= new ReportedMotion(Transform.Position);
        double now = Time.RealtimeSinceStartupAsDouble;
        switch (motion.Judge(report, now, TopSpeed, out string why))
        {
            case ReportedMotion.Verdict.Accepted:
                return true;
            case ReportedMotion.Verdict.Refused:
                if (motion.refusals.Open(now, out int heldBack))
                    Log.Warning("Put back vehicle " + d.h.ToString(System.Globalization.CultureInfo.InvariantCulture) + " driven by connection " + Driver.ToString(System.Globalization.CultureInfo.InvariantCulture)
                                + " where the host last saw it: the driver's device reported " + why + "." + LogGate.HeldBackText(heldBack));
                SpawnVehicles.SendOthers(nameof(SpawnVehicles.updatePosition), d.h, motion.accepted, rotation);
                return false;
            default:
                return false;
        }
    }

    /// <summary>Host: a new driver (or none): its reports are measured from where the vehicle stands now.</summary>
    private void ForgetDriverReports() => driven = null;

    /// <summary>
    /// The driver's device: the host refused where this device took the vehicle, and the body goes
    /// back to the host's pose, at rest.
    /// </summary>
    public void PutBack(Vector3 p, Quaternion r)
    {
        updatePosition(p, r);
        lastPosition = p;
        Transform.Rotation = r;
        if (carPhysics is { } car)
        {
            car.SetPosition(p);
            car.inertia = 0f;
        }
        else
        {
            Transform.Position = p;
        }
    }
}
