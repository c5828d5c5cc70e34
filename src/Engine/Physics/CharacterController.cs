using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Corvanth.Engine;

/// <summary>
/// A capsule that walks: <see cref="Move"/> slides it along what it meets instead of stopping,
/// climbs steps up to <see cref="StepOffset"/> and slopes up to <see cref="SlopeLimit"/>, slides
/// down steeper ones, and keeps <see cref="SkinWidth"/> between itself and the world. It is moved only
/// by <see cref="Move"/> or its transform (set the position to teleport); rigid bodies bounce off it.
/// The capsule stands upright whatever the object's rotation. It does not collide with colliders of
/// its own object tree.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int SlideIterations = 4;

    private float height = 2f;
    private float radius = 0.3f;
    private Vector3 center = new(0f, 1f, 0f);
    private float slopeLimit = 70f;
    private float stepOffset = 0.3f;
    private float skinWidth = 0.05f;
    private float minMoveDistance;
    private bool warnedInactive;
    private readonly List<IDynamicTreeProxy> candidates = new(64);

    /// <summary>End to end, caps included (never less than the diameter).</summary>
    public float Height
    {
        get => height;
        set
        {
            if (!float.IsFinite(value) || value == height) return;
            height = MathF.Abs(value);
            Changed();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value) || value == radius) return;
            radius = MathF.Abs(value);
            Changed();
        }
    }

    /// <summary>The capsule's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (!JitterMath.IsFinite(value) || value == center) return;
            center = value;
            Changed();
        }
    }

    /// <summary>The steepest slope, in degrees, the controller stands on and walks up.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set => slopeLimit = float.IsFinite(value) ? Math.Clamp(value, 0f, 180f) : slopeLimit;
    }

    /// <summary>The highest step, in metres, the controller climbs while walking on the ground.</summary>
    public float StepOffset
    {
        get => stepOffset;
        set => stepOffset = float.IsFinite(value) ? MathF.Max(0f, value) : stepOffset;
    }

    /// <summary>The gap kept between the capsule and the world; touching within it counts as contact.</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set => skinWidth = float.IsFinite(value) ? MathF.Max(1e-4f, value) : skinWidth;
    }

    /// <summary>Moves shorter than this are ignored.</summary>
    public float MinMoveDistance
    {
        get => minMoveDistance;
        set => minMoveDistance = float.IsFinite(value) ? MathF.Max(0f, value) : minMoveDistance;
    }

    /// <summary>Whether the last move ended standing on ground no steeper than <see cref="SlopeLimit"/>.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The distance the last move covered over that frame's time.</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool UsesAttachedRigidbody => false;

    /// <summary>The capsule's centre in world space.</summary>
    internal Vector3 WorldCenter => Transform.TransformPoint(center);

    private void Geometry(out float r, out float halfSegment)
    {
        Vector3 s = Vector3.Abs(Transform.LossyScale);
        r = MathF.Max(radius * MathF.Max(s.X, s.Z), 1e-3f);
        float h = MathF.Max(height * s.Y, 2f * r);
        halfSegment = h * 0.5f - r;
    }

    private void Changed()
    {
        GeometryChanged();
        if (IsRegistered) Body!.SetPose(WorldCenter, Quaternion.Identity);
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world space, this frame's distance), sliding along walls,
    /// climbing steps and walkable slopes, and reports where it touched. Updates <see cref="IsGrounded"/>.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsRegistered)
        {
            if (!warnedInactive) Log.Warning($"CharacterController.Move called on inactive controller '{Name}'.");
            warnedInactive = true;
            return CollisionFlags.None;
        }
        warnedInactive = false;
        if (!JitterMath.IsFinite(motion)) return CollisionFlags.None;
        if (minMoveDistance > 0f && motion.Length() < minMoveDistance) return CollisionFlags.None;

        PhysicsWorld.SyncDirty();
        Geometry(out float r, out float half);
        Vector3 start = WorldCenter;
        // Everything the move could touch, up a step and back, is posed before the casts.
        var reach = new Vector3(r + skinWidth, half + r + skinWidth + stepOffset, r + skinWidth) + Vector3.Abs(motion);
        PhysicsGroups.SyncWithin(start - reach, start + reach, Physics.CollisionMaskOf(GameObject.Layer));
        QueryFilter.SetForMover(GameObject.Layer, Transform);
        Vector3 pos = start;
        Depenetrate(ref pos, r, half);

        float step = IsGrounded && new Vector2(motion.X, motion.Z).LengthSquared() > 1e-12f ? stepOffset : 0f;
        Vector3 end = pos;
        bool landed = Solve(ref end, motion, step, r, half, out CollisionFlags flags);
        if (step > 0f && (!landed || (flags & (CollisionFlags.Sides | CollisionFlags.Above)) != 0 || end.Y > pos.Y + 1e-3f ||
            Progress(end - pos, motion) < new Vector2(motion.X, motion.Z).Length() - 1e-4f))
        {
            // A step up only counts when it ends on walkable ground and gets at least as far as the
            // move without it (the lifted capsule can meet what the plain one passes under, a
            // lintel), and when it climbed or stepped over something: a lift that comes down
            // again beside a wall only robs the wall of the skin's gap.
            Vector3 plain = pos;
            Solve(ref plain, motion, 0f, r, half, out CollisionFlags plainFlags);
            float ahead = Progress(end - pos, motion) - Progress(plain - pos, motion);
            bool climbed = end.Y > plain.Y + 0.01f;
            if (!landed || ahead < -1e-4f || (!climbed && ahead <= skinWidth))
            {
                end = plain;
                flags = plainFlags;
            }
        }

        Vector3 delta = end - start;
        if (delta != Vector3.Zero) Transform.Position += delta;
        Velocity = Time.DeltaTime > 0f ? delta / Time.DeltaTime : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    /// <summary>How far a move went along the wanted horizontal direction (sliding sideways along a wall does not count).</summary>
    private static float Progress(Vector3 moved, Vector3 motion)
    {
        var wanted = new Vector2(motion.X, motion.Z);
        float length = wanted.Length();
        return length > 1e-6f ? Vector2.Dot(new Vector2(moved.X, moved.Z), wanted / length) : 0f;
    }

    private bool Walkable(Vector3 normal) => normal.Y > 1e-4f && normal.Y >= MathF.Cos(slopeLimit * (MathF.PI / 180f)) - 1e-4f;

    private bool Cast(Vector3 pos, Vector3 dir, float distance, float r, float half, out RaycastHit hit) =>
        PhysicsQueries.CapsuleCast(pos, r, half, dir, distance, out hit);

    /// <summary>Up by the step (and any rising motion), across, then down again; true when it ends on walkable ground.</summary>
    private bool Solve(ref Vector3 pos, Vector3 motion, float step, float r, float half, out CollisionFlags flags)
    {
        flags = CollisionFlags.None;
        float rise = MathF.Max(motion.Y, 0f);
        float raised = 0f;
        if (rise + step > 0f)
        {
            float moved = Straight(ref pos, Vector3.UnitY, rise + step, r, half, out bool blocked);
            if (blocked) flags |= CollisionFlags.Above;
            raised = Math.Clamp(moved - rise, 0f, step);
        }

        var across = new Vector3(motion.X, 0f, motion.Z);
        if (across.LengthSquared() > 1e-12f) SlideAcross(ref pos, across, r, half, ref flags);

        float fall = MathF.Max(-motion.Y, 0f) + raised;
        return fall > 0f && SlideDown(ref pos, fall, r, half, ref flags);
    }

    private float Straight(ref Vector3 pos, Vector3 dir, float distance, float r, float half, out bool blocked)
    {
        blocked = Cast(pos, dir, distance + skinWidth, r, half, out RaycastHit hit);
        float travel = blocked ? Math.Clamp(hit.Distance - skinWidth, 0f, distance) : distance;
        pos += dir * travel;
        return travel;
    }

    private void SlideAcross(ref Vector3 pos, Vector3 motion, float r, float half, ref CollisionFlags flags)
    {
        Vector3 remaining = motion;
        for (int i = 0; i < SlideIterations; i++)
        {
            float length = remaining.Length();
            if (length < 1e-6f) return;
            Vector3 dir = remaining / length;
            if (!Cast(pos, dir, length + skinWidth, r, half, out RaycastHit hit))
            {
                pos += remaining;
                return;
            }
            float travel = Math.Clamp(hit.Distance - skinWidth, 0f, length);
            pos += dir * travel;
            Vector3 rest = dir * (length - travel);
            Vector3 n = hit.Normal;
            if (Walkable(n))
            {
                // Walk up the slope: follow its plane.
                rest -= n * Vector3.Dot(rest, n);
            }
            else
            {
                flags |= n.Y < -0.5f ? CollisionFlags.Above : CollisionFlags.Sides;
                // A wall or a too-steep slope: slide sideways along it, never up it.
                var side = new Vector3(n.X, 0f, n.Z);
                if (side.LengthSquared() < 1e-8f) return;
                side = Vector3.Normalize(side);
                rest -= side * Vector3.Dot(rest, side);
            }
            remaining = rest;
        }
    }

    private bool SlideDown(ref Vector3 pos, float distance, float r, float half, ref CollisionFlags flags)
    {
        Vector3 remaining = new(0f, -distance, 0f);
        for (int i = 0; i < SlideIterations; i++)
        {
            float length = remaining.Length();
            if (length < 1e-6f) return false;
            Vector3 dir = remaining / length;
            if (!Cast(pos, dir, length + skinWidth, r, half, out RaycastHit hit))
            {
                pos += remaining;
                return false;
            }
            float travel = Math.Clamp(hit.Distance - skinWidth, 0f, length);
            pos += dir * travel;
            Vector3 n = hit.Normal;
            if (Walkable(n))
            {
                flags |= CollisionFlags.Below;
                return true;
            }
            flags |= CollisionFlags.Sides;
            // Too steep to stand on: slide down along it.
            Vector3 rest = dir * (length - travel);
            rest -= n * Vector3.Dot(rest, n);
            if (rest.Y > 0f) rest.Y = 0f;
            remaining = rest;
        }
        return false;
    }

    /// <summary>Pushes the capsule out of anything it was left inside (something moved into it, or it was teleported).</summary>
    private void Depenetrate(ref Vector3 pos, float r, float half)
    {
        var capsule = SupportPrimitives.CreateCapsule(r, half);
        for (int iteration = 0; iteration < 4; iteration++)
        {
            float deepest = 1e-4f;
            Vector3 push = default;
            JVector p = JitterMath.J(pos);
            var extent = new JVector(r, half + r, r);
            var box = new JBoundingBox(p - extent, p + extent);
            candidates.Clear();
            PhysicsWorld.World.DynamicTree.Query(candidates, box);
            foreach (IDynamicTreeProxy proxy in candidates)
            {
                if (proxy is not RigidBodyShape shape || QueryFilter.ColliderOf(shape) is not { } c || !QueryFilter.Accepts(c)) continue;
                var body = shape.RigidBody;
                if (!NarrowPhase.MprEpa(capsule, shape, JQuaternion.Identity, body.Orientation, p, body.Position,
                        out _, out _, out JVector normal, out float depth)) continue;
                if (depth <= deepest || normal.LengthSquared() < 0.5f) continue;
                deepest = depth;
                push = -JitterMath.V(normal);
            }
            candidates.Clear();
            foreach (HeightfieldCollider hf in PhysicsWorld.Heightfields)
            {
                if (!QueryFilter.Accepts(hf) || !hf.PenetrationWorld(capsule, JQuaternion.Identity, pos, out Vector3 n, out float d)) continue;
                if (d <= deepest) continue;
                deepest = d;
                push = n;
            }
            if (push == Vector3.Zero) return;
            pos += push * (deepest + 1e-3f);
        }
    }

    internal override void AttachToBody()
    {
        Body = PhysicsBody.CreateKinematic();
        Body.SetPose(WorldCenter, Quaternion.Identity);
        BuildInto(Body);
        Body.ApplyMaterial();
    }

    internal override void DetachFromBody()
    {
        Body?.Destroy();
        ForgetBody();
    }

    internal override void SyncFromTransform()
    {
        if (ScaleChanged()) RebuildShapes();
        Body!.SetPose(WorldCenter, Quaternion.Identity);
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> shapes)
    {
        Geometry(out float r, out float half);
        shapes.Add(half > 1e-5f ? new CapsuleShape(r, 2f * half) : new SphereShape(r));
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var c = (CharacterController)source;
        height = c.height;
        radius = c.radius;
        center = c.center;
        slopeLimit = c.slopeLimit;
        stepOffset = c.stepOffset;
        skinWidth = c.skinWidth;
        minMoveDistance = c.minMoveDistance;
    }
}
