/*
 * Keeps a body's settings and motion in fields while it has no Jitter2 body, and passes them on
 * once it has one. Attaching, detaching and activity changes lead to PhysicsWorld, whose Register
 * calls CreateBody and whose Unregister drops the body again. On each fixed step PhysicsWorld
 * calls SyncFromTransform for moved objects, BeforeStep to apply the gathered forces, then the
 * world's step, then AfterStep to write poses back. The known pose links the two directions: it
 * stops a pose written by AfterStep from being taken for a teleport. Setters change the live body
 * only while IsRegistered holds.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Corvanth.Engine;

/// <summary>
/// Puts its object under the physics simulation: the colliders on it and below it become one body
/// that gravity, forces and contacts move on the fixed step, and the transform follows the body.
/// A kinematic body is moved by its transform only and pushes simulated bodies aside.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidbodyConstraints constraints;
    private CollisionDetectionMode collisionDetection;
    /// <summary>
    /// Holds the velocity while there is no live body; while registered, the property reads the
    /// Jitter2 body instead and this copy may be out of date.
    /// </summary>
    private Vector3 velocity;
    private Vector3 angularVelocity;

    // Forces wait for the next step, where they act over its duration.
    private Vector3 pendingForce;
    private Vector3 pendingTorque;
    /// <summary>
    /// Kept apart from the torque because BeforeStep adds it to the spin directly, without passing
    /// it through the inverse inertia.
    /// </summary>
    private Vector3 pendingAngularAcceleration;

    // The pose last written to (or read from) the transform, to tell our writes from teleports.
    private Vector3 knownPosition;
    private Quaternion knownRotation;

    internal PhysicsBody? Body;
    internal PhysicsNode? Node;
    /// <summary>
    /// The world generation this body was registered in, or 0 after Unregister.
    /// </summary>
    internal int Generation;

    /// <summary>
    /// Body alone is not enough: a body registered in generation 1 still has its Body set after
    /// PhysicsWorld.Reset moves on to 2, but that world has been disposed.
    /// </summary>
    internal bool IsRegistered => Body is not null && Generation == PhysicsWorld.Generation;

    /// <summary>Mass in kilograms (above zero).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"Rigidbody on '{Name}': mass {value} is not a positive number; keeping {mass}.");
                return;
            }
            mass = value;
            if (IsRegistered) UpdateMass();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (IsRegistered) Body!.Jitter.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is not simulated: it follows its transform and pushes others.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            // Setting the same value again must not clear velocities or wake the body.
            if (isKinematic == value) return;
            isKinematic = value;
            if (!IsRegistered) return;
            RigidBody body = Body!.Jitter;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                // The simulated motion ends here and is not saved, so switching back to dynamic
                // does not bring it back.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            UpdateMass();
            // Takes effect only on the switch to dynamic, since WakeUp tests the isKinematic value
            // assigned above.
            WakeUp();
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (IsRegistered) Body!.Jitter.AllowedMotion = AllowedMotion(value);
        }
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => collisionDetection;
        set
        {
            collisionDetection = value;
            if (IsRegistered) Body!.Jitter.EnableCcd = value == CollisionDetectionMode.Continuous;
        }
    }

    /// <summary>Velocity in metres per second, world space.</summary>
    public Vector3 Velocity
    {
        get => IsRegistered ? JitterMath.V(Body!.Jitter.Velocity) : velocity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            velocity = value;
            // On a kinematic body the value stays in the field and does not reach the Jitter2
            // body.
            if (!IsRegistered || isKinematic) return;
            Body!.Jitter.Velocity = JitterMath.J(value);
            WakeUp();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => IsRegistered ? JitterMath.V(Body!.Jitter.AngularVelocity) : angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            angularVelocity = value;
            if (!IsRegistered || isKinematic) return;
            Body!.Jitter.AngularVelocity = JitterMath.J(value);
            WakeUp();
        }
    }

    /// <summary>
    /// Force and Acceleration gather until BeforeStep multiplies them by the step time; the other
    /// two modes change the velocity at once. With mass 2 and a step of 0.02 s, a force of 10
    /// becomes an impulse of 0.2 and adds 0.1 m/s; an acceleration of 5 gives the same result.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force)) return;
        RigidBody body = Body!.Jitter;
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                break;
            case ForceMode.Acceleration:
                pendingForce += force * mass;
                break;
            case ForceMode.Impulse:
                body.ApplyImpulse(JitterMath.J(force));
                break;
            case ForceMode.VelocityChange:
                body.ApplyImpulse(JitterMath.J(force * mass));
                break;
        }
        WakeUp();
    }

    /// <summary>A force applied at a world point: it also turns the body unless it acts through the centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force) || !JitterMath.IsFinite(position)) return;
        RigidBody body = Body!.Jitter;
        // Measured from the body's position as of the last sync or step, not from the transform.
        // An arm of (1, 0, 0) with a force of (0, 10, 0) gives a torque of (0, 0, 10).
        Vector3 arm = position - JitterMath.V(body.Position);
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                pendingTorque += Vector3.Cross(arm, force);
                break;
            case ForceMode.Acceleration:
                pendingForce += force * mass;
                pendingTorque += Vector3.Cross(arm, force * mass);
                break;
            case ForceMode.Impulse:
                body.ApplyImpulse(JitterMath.J(force), JitterMath.J(position));
                break;
            case ForceMode.VelocityChange:
                body.ApplyImpulse(JitterMath.J(force * mass), JitterMath.J(position));
                break;
        }
        WakeUp();
    }

    /// <summary>A torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(torque)) return;
        RigidBody body = Body!.Jitter;
        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                pendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                // An angular impulse is divided by the inertia, here through its world-space
                // inverse, so the same push turns a heavy body less; VelocityChange below skips
                // this.
                body.AngularVelocity += JVector.Transform(JitterMath.J(torque), body.Data.InverseInertiaWorld);
                break;
            case ForceMode.VelocityChange:
                body.AngularVelocity += JitterMath.J(torque);
                break;
        }
        WakeUp();
    }

    /// <summary>
    /// Pushes on an unregistered or kinematic body are dropped, not kept for later. The finite test
    /// stops a NaN from entering the pending sums, where it would spoil whatever is added after it.
    /// </summary>
    private bool CanPush(Vector3 v) => IsRegistered && !isKinematic && JitterMath.IsFinite(v);

    internal void WakeUp()
    {
        if (IsRegistered && !isKinematic) Body!.Jitter.SetActivationState(true);
    }

    internal override void OnAttached() => UpdateRegistration();
    internal override void OnDetached() => PhysicsWorld.Unregister(this);
    internal override void OnHierarchyActiveChanged(bool active) => UpdateRegistration();

    private void UpdateRegistration()
    {
        bool want = !IsDestroyed && Owner is { ActiveInHierarchy: true, IsDestroyed: false };
        // Makes repeated notifications harmless. After a world reset IsRegistered is false, so the
        // next notification registers an active body anew.
        if (want == IsRegistered) return;
        if (want)
        {
            PhysicsWorld.Register(this);
        }
        else
        {
            if (IsRegistered)
            {
                // Must run before Unregister clears Body, because the properties read the live
                // velocity only until then. CreateBody hands the stored values back, so a dynamic
                // body switched off at 3 m/s resumes at 3 m/s.
                velocity = Velocity;
                angularVelocity = AngularVelocity;
            }
            PhysicsWorld.Unregister(this);
        }
    }

    /// <summary>
    /// PhysicsWorld.Register calls this after setting Generation, so IsRegistered is true as soon
    /// as Body is assigned and UpdateMass below does not return early.
    /// </summary>
    internal void CreateBody()
    {
        Body = PhysicsBody.CreateFor(this);
        RigidBody body = Body.Jitter;
        Transform t = Transform;
        // Recording the starting pose keeps the first SyncFromTransform from teleporting a body
        // that has not moved.
        knownPosition = t.Position;
        knownRotation = t.Rotation;
        Body.SetPose(knownPosition, knownRotation);
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = useGravity;
        body.AllowedMotion = AllowedMotion(constraints);
        body.EnableCcd = collisionDetection == CollisionDetectionMode.Continuous;
        // Jitter2 damps a little by default; keep velocities as the game sets them.
        body.Damping = (0f, 0.0005f);
        // Register calls UpdateMass again once the colliders below this object have been moved
        // over to the body.
        UpdateMass();
        if (!isKinematic)
        {
            body.Velocity = JitterMath.J(velocity);
            body.AngularVelocity = JitterMath.J(angularVelocity);
        }
    }

    /// <summary>Mass stays as set; the inertia comes from the solid shapes (triggers and meshes give none).</summary>
    internal void UpdateMass()
    {
        if (!IsRegistered) return;
        RigidBody body = Body!.Jitter;
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        foreach (Collider c in Body.Colliders)
        {
            // Triggers are not solid, so they add no inertia.
            if (c.IsTrigger) continue;
            foreach (RigidBodyShape s in c.Shapes)
            {
                if (s is TriangleShape) continue;
                // Placed shapes report their inertia about the body's origin already.
                s.CalculateMassInertia(out JSymmetricMatrix i, out _, out float m);
                // Written as a negated comparison so that a NaN mass is skipped too.
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                inertia = JSymmetricMatrix.Add(inertia, i);
                shapeMass += m;
            }
        }
        // A determinant near zero means an inertia that cannot be inverted reliably, so such
        // shapes fall through to the ball.
        if (shapeMass > 0f && inertia.Determinant() > 1e-20f)
        {
            // Shapes report inertia for their own masses, so the sum is scaled to the mass that
            // was set: shapes totalling 8 on a body of mass 2 give a factor of 0.25.
            inertia = JSymmetricMatrix.Multiply(inertia, mass / shapeMass);
        }
        else
        {
            // No solid shape: a half-metre ball of the body's mass.
            float i = 0.4f * mass * 0.25f;
            // A solid ball has 2/5 of mass times radius squared; with radius 0.5 and mass 1 that
            // is 0.1 about each axis.
            inertia = JSymmetricMatrix.CreateScale(i, i, i);
        }
        body.SetMassInertia(inertia, mass);
    }

    /// <summary>The transform moved: teleport the body there unless we wrote that pose ourselves.</summary>
    internal void SyncFromTransform()
    {
        Transform t = Transform;
        Vector3 position = t.Position;
        Quaternion rotation = t.Rotation;
        // The comparison is exact, which works because the known pose is read from the transform
        // itself.
        if (position == knownPosition && rotation == knownRotation) return;
        knownPosition = position;
        knownRotation = rotation;
        Body!.SetPose(position, rotation);
        WakeUp();
    }

    internal void BeforeStep(float dt)
    {
        if (pendingForce == Vector3.Zero && pendingTorque == Vector3.Zero && pendingAngularAcceleration == Vector3.Zero) return;
        if (IsRegistered && !isKinematic)
        {
            RigidBody body = Body!.Jitter;
            body.ApplyImpulse(JitterMath.J(pendingForce * dt));
            JVector spin = JVector.Transform(JitterMath.J(pendingTorque * dt), body.Data.InverseInertiaWorld);
            body.AngularVelocity += spin + JitterMath.J(pendingAngularAcceleration * dt);
        }
        // Cleared even when nothing was applied, so forces gathered before a switch to kinematic
        // do not act later.
        pendingForce = Vector3.Zero;
        pendingTorque = Vector3.Zero;
        pendingAngularAcceleration = Vector3.Zero;
    }

    /// <summary>After the step: the transform takes the simulated pose.</summary>
    internal void AfterStep()
    {
        if (!IsRegistered || isKinematic) return;
        RigidBody body = Body!.Jitter;
        // A sleeping body has not moved, so its transform is left untouched.
        if (!body.IsActive) return;
        Transform t = Transform;
        t.SetPositionAndRotation(JitterMath.V(body.Position), JitterMath.Q(body.Orientation));
        // Read back from the transform instead of reusing the simulated values: setting and
        // getting a world pose under a parent may round differently, and the sync after the step
        // would then see a teleport.
        knownPosition = t.Position;
        knownRotation = t.Rotation;
    }

    /// <summary>
    /// Starts from full freedom and removes one axis per flag: FreezeRotationX with FreezeRotationZ
    /// leaves all movement and turning about Y, which keeps a body upright.
    /// </summary>
    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        MotionAxes allowed = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        return allowed;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var r = (Rigidbody)source;
        mass = r.mass;
        useGravity = r.useGravity;
        isKinematic = r.isKinematic;
        constraints = r.constraints;
        collisionDetection = r.collisionDetection;
        // Read through the property to get the source's current simulated velocity. Only fields
        // are written here, so the copy's body receives them when CreateBody runs; pending forces
        // and registration are not copied.
        velocity = r.Velocity;
        angularVelocity = r.AngularVelocity;
    }
}
