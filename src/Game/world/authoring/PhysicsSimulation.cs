using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Lets an object fall until something is under it: every physics step a box a third of the
/// object's collider bounds is cast down a short way; with no hit the object drops by gravity times
/// its mass per second (a steady speed, not an acceleration), with a hit it stays.
/// </summary>
public class PhysicsSimulation : Behaviour
{
    public float _mass = 1f;
    public LayerMask _PhysicsLayer;
    public Bounds _collidersBounds;
    public RaycastHit _detectDown, _detectUp, _detectForward, _detectBack, _detectLeft, _detectRight;
    public float _maxDown, _maxUp, _maxForward, _maxBack, _maxLeft, _maxRight;

    protected override void Start()
    {
        _collidersBounds = GetBounds(GameObject);
        _collidersBounds.Center -= Transform.Position;
    }

    /// <summary>The world bounds of every collider on the object and below it; the object must carry one.</summary>
    public static Bounds GetBounds(GameObject obj)
    {
        Collider[] colliders = obj.GetComponentsInChildren<Collider>(true);
        if (colliders.Length == 0)
        {
            Log.Error($"'{obj.Name}' has no collider to fall with.");
            return new Bounds(obj.Transform.Position, Vector3.Zero);
        }
        Bounds bounds = colliders[0].Bounds;
        for (int i = 1; i < colliders.Length; i++) bounds.Encapsulate(colliders[i].Bounds);
        return bounds;
    }

    protected override void FixedUpdate() => AddForce(Physics.Gravity * Time.FixedDeltaTime * _mass);

    public void AddForce(Vector3 force)
    {
        Vector3 centre = Transform.Position + _collidersBounds.Center;
        int mask = ~(Layers.GetMask("Wheel") | Layers.GetMask("Vehicle"));
        float reach = _collidersBounds.Center.Y * 0.5f;
        if (reach > 0f && Physics.BoxCast(centre, _collidersBounds.Extents / 3f, -Vector3.UnitY, out RaycastHit hit, Transform.Rotation, reach, mask))
        {
            // Said once as it lands (or the surface under it moves), not every step it stands there; a
            // developer's line, not the player's: it showed in every menu's console.
            if (_maxDown != hit.Point.Y) Log.Debug("Down: " + hit.Point.Y.ToString(System.Globalization.CultureInfo.InvariantCulture));
            _detectDown = hit;
            _maxDown = hit.Point.Y;
            return;
        }
        _maxDown = float.MinValue;
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y + force.Y, p.Z);
    }
}
