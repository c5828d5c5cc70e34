using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Corvanth.Engine;

/// <summary>
/// A solid (or, as a trigger, a sensing) volume that follows its object's transform. Queries find
/// colliders by the layer of their object; a hit leads to the object, its tag, parent and the
/// collider's physics material. A collider under a <see cref="Rigidbody"/> moves with that body.
/// </summary>
public abstract class Collider : Component
{
    private bool enabled = true;
    private bool isTrigger;
    private PhysicsMaterial? material;

    internal PhysicsBody? Body;
    internal PhysicsNode? Node;
    internal int Generation;
    internal int SeenHierarchyVersion;
    internal readonly List<RigidBodyShape> Shapes = [];

    // Where the shapes were built relative to their body, to rebuild only on real change.
    private Vector3 builtOffset;
    private Quaternion builtRotation = Quaternion.Identity;
    private Vector3 builtScale = Vector3.One;

    /// <summary>Disabled colliders are not in the world: queries, contacts and triggers ignore them.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            UpdateRegistration();
        }
    }

    /// <summary>A trigger blocks nothing; it reports what enters, stays in and leaves it.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            PhysicsWorld.TriggerChanged(this);
            if (IsRegistered && Body!.Rigidbody is { } rb) rb.UpdateMass();
            if (IsRegistered) Body!.ApplyMaterial();
        }
    }

    /// <summary>The physics material (null: the default, named "").</summary>
    public PhysicsMaterial? SharedMaterial
    {
        get => material;
        set
        {
            material = value;
            if (IsRegistered) Body!.ApplyMaterial();
        }
    }

    /// <summary>The physics material's name, or "" without one. Setting it gives the collider a new default material of that name.</summary>
    public string MaterialName
    {
        get => material?.Name ?? "";
        set => SharedMaterial = string.IsNullOrEmpty(value) ? null : new PhysicsMaterial(value);
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => IsRegistered ? Body!.Rigidbody : null;

    /// <summary>The world box around the collider; empty (zero) while it is not in the world.</summary>
    public virtual Bounds Bounds
    {
        get
        {
            if (!IsRegistered || Shapes.Count == 0) return default;
            PhysicsWorld.SyncDirty();
            if (Node?.Group is { } group) PhysicsGroups.Sync(group);
            JBoundingBox box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++) JBoundingBox.CreateMerged(box, Shapes[i].WorldBoundingBox, out box);
            return JitterMath.ToBounds(box);
        }
    }

    /// <summary>Casts a ray against this collider alone, whatever its layer or trigger flag.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!IsRegistered || !(maxDistance > 0f) || ray.Direction == Vector3.Zero) return false;
        PhysicsWorld.SyncDirty();
        if (Node?.Group is { } group) PhysicsGroups.Sync(group);
        if (!RaycastShapes(ray.Origin, ray.Direction, maxDistance, out float distance, out Vector3 normal)) return false;
        hit = new RaycastHit { Point = ray.GetPoint(distance), Normal = normal, Distance = distance, Collider = this };
        return true;
    }

    internal virtual bool RaycastShapes(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = maxDistance;
        normal = default;
        bool found = false;
        JVector o = JitterMath.J(origin), d = JitterMath.J(direction);
        foreach (RigidBodyShape shape in Shapes)
        {
            if (!shape.RayCast(o, d, out JVector n, out float lambda)) continue;
            if (n.LengthSquared() < 1e-12f || lambda > distance) continue; // started inside, or farther
            distance = lambda;
            normal = Vector3.Normalize(JitterMath.V(n));
            found = true;
        }
        return found;
    }

    internal bool IsRegistered => Body is not null && Generation == PhysicsWorld.Generation;

    /// <summary>Rigid bodies and character controllers raise trigger events; static colliders only meet them.</summary>
    internal bool IsMover => IsRegistered && (Body!.Rigidbody is not null || this is CharacterController);

    /// <summary>Whether this collider joins a rigid body above it (controllers and heightfields never do).</summary>
    internal virtual bool UsesAttachedRigidbody => true;

    /// <summary>Whether there is something to put in the world (a mesh collider needs a mesh, a heightfield its heights).</summary>
    internal virtual bool HasGeometry => true;

    /// <summary>Adds this collider's shapes, placed relative to the body, in body space.</summary>
    internal abstract void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> shapes);

    internal override void OnAttached()
    {
        FitToMesh();
        UpdateRegistration();
    }

    internal override void OnDetached() => PhysicsWorld.Unregister(this);

    internal override void OnHierarchyActiveChanged(bool active) => UpdateRegistration();

    /// <summary>A new collider takes the size of the object's mesh, if it has one.</summary>
    private protected virtual void FitToMesh() { }

    private protected Mesh? OwnMesh => Owner?.GetComponent<MeshFilter>()?.Mesh;

    internal void UpdateRegistration()
    {
        bool want = enabled && !IsDestroyed && Owner is { ActiveInHierarchy: true, IsDestroyed: false } && HasGeometry;
        if (want == IsRegistered) return;
        if (want) PhysicsWorld.Register(this);
        else PhysicsWorld.Unregister(this);
    }

    /// <summary>Size, centre or mesh changed: the shapes are rebuilt in place.</summary>
    private protected void GeometryChanged()
    {
        if (!IsRegistered)
        {
            UpdateRegistration();
            return;
        }
        if (!HasGeometry)
        {
            PhysicsWorld.Unregister(this);
            return;
        }
        RebuildShapes();
    }

    internal Rigidbody? FindAttachedRigidbody()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (t.Listener is PhysicsNode { Rigidbody: { IsRegistered: true } rb }) return rb;
        }
        return null;
    }

    /// <summary>Puts this collider's shapes into the body it belongs to: the rigid body above it, or a static body of its own.</summary>
    internal virtual void AttachToBody()
    {
        Rigidbody? rb = UsesAttachedRigidbody ? FindAttachedRigidbody() : null;
        if (rb is not null)
        {
            Body = rb.Body;
            BuildInto(Body!);
            Body!.ApplyMaterial();
            rb.UpdateMass();
            rb.WakeUp();
            return;
        }
        Body = PhysicsBody.CreateStatic();
        Body.SetPose(Transform.Position, Transform.Rotation);
        BuildInto(Body);
        Body.ApplyMaterial();
    }

    internal virtual void DetachFromBody()
    {
        if (Body is null) return;
        if (Body.Rigidbody is { } rb)
        {
            Body.RemoveCollider(this);
            if (rb.IsRegistered)
            {
                Body.ApplyMaterial();
                rb.UpdateMass();
                rb.WakeUp();
            }
        }
        else
        {
            Body.Destroy();
        }
        ForgetBody();
    }

    internal void ForgetBody()
    {
        Body = null;
        Shapes.Clear();
    }

    private protected void BuildInto(PhysicsBody body)
    {
        Placement(body, out builtOffset, out builtRotation, out builtScale);
        Shapes.Clear();
        BuildShapes(builtOffset, builtRotation, builtScale, Shapes);
        body.AddShapes(this, Shapes);
    }

    /// <summary>This collider's transform relative to its body (rigid part) and its world scale.</summary>
    private void Placement(PhysicsBody body, out Vector3 offset, out Quaternion rotation, out Vector3 scale)
    {
        Transform t = Transform;
        scale = Abs(t.LossyScale);
        if (body.Rigidbody is { } rb && rb.Transform != t)
        {
            Transform bt = rb.Transform;
            Quaternion inv = Quaternion.Inverse(bt.Rotation);
            offset = Vector3.Transform(t.Position - bt.Position, inv);
            rotation = Quaternion.Normalize(inv * t.Rotation);
        }
        else
        {
            offset = Vector3.Zero;
            rotation = Quaternion.Identity;
        }
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    internal void RebuildShapes()
    {
        if (Body is null) return;
        Body.RemoveShapes(Shapes);
        BuildInto(Body);
        if (Body.Rigidbody is { } rb)
        {
            rb.UpdateMass();
            rb.WakeUp();
        }
    }

    /// <summary>The object moved (or its parents changed): follow it.</summary>
    internal virtual void SyncFromTransform()
    {
        if (SeenHierarchyVersion != Transform.HierarchyVersion)
        {
            SeenHierarchyVersion = Transform.HierarchyVersion;
            if (UsesAttachedRigidbody && FindAttachedRigidbody() != Body!.Rigidbody)
            {
                PhysicsWorld.Reattach(this);
                return;
            }
        }
        PhysicsBody body = Body!;
        if (body.Rigidbody is null) body.SetPose(Transform.Position, Transform.Rotation);
        Placement(body, out Vector3 offset, out Quaternion rotation, out Vector3 scale);
        if (!Near(offset, builtOffset) || !Near(scale, builtScale) || MathF.Abs(Quaternion.Dot(rotation, builtRotation)) < 0.999999f)
            RebuildShapes();
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>Whether the object's world scale differs from the one the shapes were built for.</summary>
    private protected bool ScaleChanged() => !Near(Abs(Transform.LossyScale), builtScale);

    /// <summary>Wraps a shape placed at an offset and rotation in body space (plain when it sits at the body's origin).</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool moved = offset.LengthSquared() > 1e-12f;
        bool turned = !JitterMath.IsIdentity(rotation);
        if (!moved && !turned) return shape;
        return new TransformedShape(shape, JitterMath.J(offset), JitterMath.Matrix(rotation));
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var c = (Collider)source;
        enabled = c.enabled;
        isTrigger = c.isTrigger;
        material = c.material;
    }
}
