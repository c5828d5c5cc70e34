using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A vehicle's body on two free capsule controllers, a front and a back "wheel": the body sits
/// midway between them facing from the front one to the back one, the motor drives both along their
/// facing, steering turns them in opposite senses and a spring-like pull keeps their distance.
/// </summary>
public class Car : UpdateBehaviour
{
    public const float MaxSteer = 15f;

    [NonSerialized] public CharacterController? front, back;
    [NonSerialized] public Transform? frontTemp, backTemp;

    [NonSerialized] private float m_SteerAngle;
    [NonSerialized] private float m_MotorTorque;
    [NonSerialized] private Vector3 _velocity;
    [NonSerialized] private Vector3 _lastPosition;
    [NonSerialized] private float _lastVelocityCheck;

    public float maxMotorTorque = 1f;
    [NonSerialized] public float distanceBetweenWheels;
    public float threshold = 0.1f;
    [NonSerialized] public float steering;
    [NonSerialized] public float inertia;
    [NonSerialized] private bool _isKinematic;
    [NonSerialized] public float readyTimer;

    /// <summary>Degrees of steering, clamped to ±<see cref="MaxSteer"/>.</summary>
    public float steerAngle
    {
        get => m_SteerAngle;
        set => m_SteerAngle = Math.Clamp(value, -MaxSteer, MaxSteer);
    }

    /// <summary>The drive speed asked for.</summary>
    public float motorTorque
    {
        get => m_MotorTorque;
        set => m_MotorTorque = value;
    }

    /// <summary>The body's measured velocity in m/s (zero while another device simulates it).</summary>
    public Vector3 velocity => _velocity;

    /// <summary>A kinematic body is moved by others: its controllers are off.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            bool wasKinematic = _isKinematic;
            _isKinematic = value;
            // Taking the body back from another device: the wheels stood still while the copy was moved
            // by the reports, so they go back under it first (else the body would jump back to them).
            if (wasKinematic && !value) SetWheelsState(true);
            if (front is { } f && f) f.Enabled = !value;
            if (back is { } b && b) b.Enabled = !value;
        }
    }

    /// <summary>Whether the body is resting (controllers off, nothing of its own moves).</summary>
    public bool resting => front is { } f && f && !f.Enabled;

    public override void DoAwake()
    {
        Transform.Position += new Vector3(0f, 1f, 0f);
        readyTimer = 3f;
        _lastPosition = Transform.Position;
        _lastVelocityCheck = (float)Time.GameTime;
        // The wheels ride on the ground, not on their own body.
        int wheel = Layers.NameToLayer("Wheel"), vehicle = Layers.NameToLayer("Vehicle");
        if (wheel >= 0 && vehicle >= 0) Physics.IgnoreLayerCollision(wheel, vehicle);
        front = Transform.Find("front")?.GameObject.GetComponent<CharacterController>();
        back = Transform.Find("back")?.GameObject.GetComponent<CharacterController>();
        if (front is null || back is null) return;
        frontTemp = Anchor("frontTemp", front.Transform);
        backTemp = Anchor("backTemp", back.Transform);
        back.SlopeLimit = 90f;
        distanceBetweenWheels = Vector3.Distance(front.Transform.Position, back.Transform.Position);
        front.Transform.SetParent(null, worldPositionStays: true);
        back.Transform.SetParent(null, worldPositionStays: true);
    }

    private static Transform Anchor(string name, Transform controller)
    {
        var anchor = new GameObject(name);
        anchor.Transform.SetParent(controller.Parent, worldPositionStays: false);
        anchor.Transform.LocalPosition = controller.LocalPosition;
        anchor.Transform.LocalRotation = controller.LocalRotation;
        return anchor.Transform;
    }

    public override void DoOnDestroy()
    {
        if (front is { } f && f) EngineObject.Destroy(f.GameObject);
        if (back is { } b && b) EngineObject.Destroy(b.GameObject);
    }

    /// <summary>Teleports the body; the controllers stand a metre ahead and behind along its travel axis.</summary>
    public void SetPosition(Vector3 pos)
    {
        Log.Debug("Trying to teleport to: " + pos.ToString());
        Transform.Position = pos;
        Vector3 right = Transform.Right;
        if (front is { } f && f) f.Transform.Position = pos + right;
        if (back is { } b && b) b.Transform.Position = pos - right;
        _lastPosition = pos;
    }

    /// <summary>On: the controllers go back to their anchors on the body and switch on. Off: they switch off.</summary>
    public void SetWheelsState(bool on)
    {
        if (front is not { } f || !f || back is not { } b || !b) return;
        if (on)
        {
            f.Enabled = b.Enabled = false;
            if (frontTemp is { } ft && ft)
            {
                f.Transform.Position = ft.Position;
                f.Transform.Rotation = ft.Rotation;
            }
            if (backTemp is { } bt && bt)
            {
                b.Transform.Position = bt.Position;
                b.Transform.Rotation = bt.Rotation;
            }
        }
        f.Enabled = b.Enabled = on;
    }

    public override void DoUpdate() => Step(Time.DeltaTime);

    /// <summary>One frame of the body.</summary>
    public void Step(float dt)
    {
        if (readyTimer > 0f) readyTimer -= dt;
        if (front is not { } f || !f || back is not { } b || !b) return;

        if (motorTorque == 0f && Math.Abs(inertia) < threshold && readyTimer <= 0f)
        {
            if (f.Enabled) SetWheelsState(false);
            // A resting body stands still: the last sample must not keep reporting a speed.
            _velocity = Vector3.Zero;
            return;
        }
        if (motorTorque != 0f && !f.Enabled && !_isKinematic) SetWheelsState(true);

        // Measured on the game clock the body moves by, so the speed is what the body really does: a
        // frame longer than the clock's longest step moves the body less than the wall clock passes.
        float now = (float)Time.GameTime;
        if (now - _lastVelocityCheck > 0.25f)
        {
            _velocity = (Transform.Position - _lastPosition) / (now - _lastVelocityCheck);
            _lastPosition = Transform.Position;
            _lastVelocityCheck = now;
        }

        if (_isKinematic)
        {
            _velocity = Vector3.Zero;
            return;
        }

        Vector3 fp = f.Transform.Position, bp = b.Transform.Position;
        Vector3 dir = bp - fp;
        if (dir.LengthSquared() < 1e-8f) dir = -Transform.Right;
        Transform.Position = (fp + bp) * 0.5f;
        Transform.Rotation = Quaternions.LookRotation(dir) * Quaternions.Euler(-90f, 90f, 0f);

        bool grounded = f.IsGrounded || b.IsGrounded;
        float torque = grounded ? motorTorque : 0f;
        inertia += Math.Clamp(2f * dt, 0f, 1f) * (torque * maxMotorTorque - inertia);
        float slope = Math.Abs(bp.Y - fp.Y) / 3f + 1f;
        bool frontLower = fp.Y < bp.Y;
        float moving = inertia >= 0f
            ? (frontLower ? inertia * slope : inertia / slope)
            : (frontLower ? inertia / slope : inertia * slope);

        float distance = Vector3.Distance(fp, bp);
        Vector3 correction = Vector3.Zero;
        if (distance > 1e-4f)
        {
            if (distanceBetweenWheels < distance - threshold) correction = Vector3.Normalize(fp - bp) * 10f * dt;
            else if (distanceBetweenWheels > distance + threshold) correction = Vector3.Normalize(bp - fp) * 10f * dt;
        }

        steering += (steerAngle - steering) * Math.Clamp(5f * dt, 0f, 1f);
        if (f.IsGrounded)
        {
            Vector3 flat = new(dir.X, 0f, dir.Z);
            float yaw = flat.LengthSquared() > 1e-8f ? MathF.Atan2(flat.X, flat.Z) * (180f / MathF.PI) : 0f;
            if (yaw < 0f) yaw += 360f;
            f.Transform.Rotation = Quaternions.Euler(0f, yaw + steering + 180f, 0f);
            b.Transform.Rotation = Quaternions.Euler(0f, yaw - steering + 180f, 0f);
        }

        Vector3 gravity = Physics.Gravity;
        f.Move(f.Transform.Forward * moving * dt + gravity * dt * (f.IsGrounded ? 1f : 2f));
        b.Move(b.Transform.Forward * moving * dt + correction + gravity * dt * (b.IsGrounded ? 1f : 2f));
    }
}
