using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using Jitter2.Dynamics;

namespace Corvanth.Engine;

/// <summary>
/// One Jitter2 body and the colliders whose shapes it carries. A collider without a rigid body gets a
/// static body of its own; a <see cref="Engine.Rigidbody"/> gets one body that carries the shapes of
/// every collider below it; a character controller gets its own kinematic capsule.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly RigidBody Jitter;
    public readonly Rigidbody? Rigidbody;

    /// <summary>Made static, and static for life (the broadphase asks on every pair it walks past).</summary>
    public readonly bool Static;
    public readonly List<Collider> Colliders = [];
    private Dictionary<Shape, Collider>? shapeOwners;

    private PhysicsBody(RigidBody jitter, Rigidbody? rigidbody, bool isStatic = false)
    {
        Jitter = jitter;
        Rigidbody = rigidbody;
        Static = isStatic;
        jitter.Tag = this;
    }

    public static PhysicsBody CreateStatic()
    {
        RigidBody body = PhysicsWorld.World.CreateRigidBody();
        body.MotionType = MotionType.Static;
        return new PhysicsBody(body, null, isStatic: true);
    }

    public static PhysicsBody CreateKinematic()
    {
        RigidBody body = PhysicsWorld.World.CreateRigidBody();
        body.MotionType = MotionType.Kinematic;
        body.AffectedByGravity = false;
        return new PhysicsBody(body, null);
    }

    public static PhysicsBody CreateFor(Rigidbody rigidbody)
    {
        RigidBody body = PhysicsWorld.World.CreateRigidBody();
        return new PhysicsBody(body, rigidbody);
    }

    /// <summary>The collider a shape of this body belongs to.</summary>
    public Collider? ColliderOf(Shape shape)
    {
        if (Colliders.Count == 1) return Colliders[0];
        return shapeOwners is not null && shapeOwners.TryGetValue(shape, out Collider? c) ? c : null;
    }

    public void AddShapes(Collider collider, List<RigidBodyShape> shapes)
    {
        if (!Colliders.Contains(collider)) Colliders.Add(collider);
        if (shapes.Count == 0) return;
        Jitter.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        if (Rigidbody is null && Colliders.Count == 1) return;
        shapeOwners ??= [];
        foreach (RigidBodyShape s in shapes) shapeOwners[s] = collider;
        if (Colliders.Count == 2)
        {
            // The first collider was looked up without the map until now.
            Collider first = Colliders[0];
            foreach (RigidBodyShape s in first.Shapes) shapeOwners[s] = first;
        }
    }

    public void RemoveShapes(List<RigidBodyShape> shapes)
    {
        if (shapes.Count == 0) return;
        Jitter.RemoveShapes(shapes, MassInertiaUpdateMode.Preserve);
        if (shapeOwners is null) return;
        foreach (RigidBodyShape s in shapes) shapeOwners.Remove(s);
    }

    public void RemoveCollider(Collider collider)
    {
        RemoveShapes(collider.Shapes);
        Colliders.Remove(collider);
    }

    /// <summary>Friction and bounce from the first solid collider's material (Jitter2 keeps them per body).</summary>
    public void ApplyMaterial()
    {
        PhysicsMaterial? material = null;
        foreach (Collider c in Colliders)
        {
            if (c.IsTrigger) continue;
            material = c.SharedMaterial;
            break;
        }
        Jitter.Friction = material?.DynamicFriction ?? 0.6f;
        Jitter.Restitution = material?.Bounciness ?? 0f;
    }

    /// <summary>
    /// Puts the body at a pose. An unchanged pose costs nothing; otherwise the broadphase is updated
    /// once for position and orientation together. A static body that touches nothing (a creature's
    /// hit box out in the open) has no contacts to drop and nobody to wake, so only its shapes move in
    /// the broadphase, with room to spare (<see cref="TreeMargin"/>), and it is not put on the world's
    /// list of bodies to look at in the next step.
    /// </summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        JVector p = JitterMath.J(position);
        JQuaternion q = JitterMath.J(rotation);
        ref RigidBodyData data = ref Jitter.Data;
        if (data.Position == p && data.Orientation == q) return;
        if (data.MotionType == MotionType.Static && Jitter.Contacts.Count == 0 && Jitter.Constraints.Count == 0)
        {
            data.Position = p;
            data.Orientation = q;
            DynamicTree tree = PhysicsWorld.World.DynamicTree;
            ReadOnlyList<RigidBodyShape> shapes = Jitter.Shapes;
            for (int i = 0; i < shapes.Count; i++) TreeMargin.Move(tree, shapes[i]);
            return;
        }
        data.Position = p;
        Jitter.Orientation = q;
    }

    public void Destroy()
    {
        PhysicsWorld.RemoveBody(Jitter);
        Colliders.Clear();
        shapeOwners = null;
    }
}
