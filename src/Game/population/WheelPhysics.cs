using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A rigid-body wheel for a vehicle body that moves by its own physics. Each physics step, while the
/// body moves along its up axis or the local player drives, it looks for the ground just below the
/// wheel, presses the body onto it and drives it along its travel axis (the body's right) by the
/// wheel's torque, turning it by its steering. Its round, frictionless collider lets it slide where
/// the drive does not push.
/// </summary>
public class WheelPhysics : Behaviour
{
    public const string TouchingVehicle = "Touching Vehicle";

    [NonSerialized] public Rigidbody? m_Rigidbody;

    /// <summary>How far below the wheel's centre the ground may lie; the collider's radius is half a metre less.</summary>
    public float m_RayDistance = 1f;

    public float m_SpeedMultiplier = 50f;
    public float m_SteerMultiplier = 0.1f;
    public float m_SteerAngle;
    public float m_MotorTorque;
    public float m_BrakeTorque;

    [NonSerialized] public Transform? m_Graphic;
    [NonSerialized] public SphereCollider? m_SphereCollider;
    [NonSerialized] public RaycastHit hit;
    [NonSerialized] public Player? m_Player;

    /// <summary>Every layer but the wheels' own, so the ray never stops on this wheel.</summary>
    private static readonly int GroundMask = ~Layers.GetMask("Wheel");

    private static int VehicleLayer => Layers.NameToLayer("Vehicle");

    public float steerAngle { get => m_SteerAngle; set => m_SteerAngle = value; }
    public float motorTorque { get => m_MotorTorque; set => m_MotorTorque = value; }
    public float brakeTorque { get => m_BrakeTorque; set => m_BrakeTorque = value; }

    protected override void Awake()
    {
        m_SphereCollider = GameObject.AddComponent<SphereCollider>();
        m_SphereCollider.Radius = m_RayDistance - 0.5f;
        m_SphereCollider.SharedMaterial = new PhysicsMaterial("wheel") { DynamicFriction = 0f, StaticFriction = 0f, Bounciness = 0f };
        m_Graphic = Transform;
        m_Rigidbody = GetComponentInParent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        if (ServerSetting.dedicated || m_Rigidbody is not { } body || !body) return;
        if (m_Player is null || !m_Player) m_Player = Camera.Main?.GameObject.GetComponentInParent<Player>();
        Transform frame = body.Transform;
        float along = Vector3.Transform(body.Velocity, Quaternion.Inverse(frame.Rotation)).Z;
        bool driving = m_Player is { } avatar && avatar && avatar.vehicle is { } seat && seat;
        if (!driving && along > -0.1f && along < 0.1f) return;
        if (!Physics.Raycast(Transform.Position, -Vector3.UnitY, out hit, m_RayDistance, GroundMask)) return;
        if (hit.Collider is { } ground && ground.GameObject.Layer == VehicleLayer)
        {
            Log.Info(TouchingVehicle);
            return;
        }
        float dt = Time.FixedDeltaTime;
        body.AddForce(-Vector3.UnitY * dt * 1000f);
        body.Velocity = frame.Right * m_MotorTorque * m_SpeedMultiplier * dt;
        int speed = frame.GetComponentInParent<Vehicle>()?.lastSpeed ?? 0;
        if (m_SteerAngle != 0f && speed != 0)
            frame.Rotation *= Quaternions.AngleAxis(m_SteerAngle * speed * dt * m_SteerMultiplier, Vector3.UnitZ);
    }
}
