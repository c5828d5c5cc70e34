using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// An object whose transform travels in the batched form: its owner's sender captures it, the other
/// peers' manager smooths it towards the last state received. Registers while enabled.
/// </summary>
public class NetworkInterpolationTarget : Behaviour
{
    private MyView? view;

    /// <summary>The last state received.</summary>
    public Vector3 _targetPos;

    public Quaternion _targetRot = Quaternion.Identity;

    /// <summary>The state shown.</summary>
    public Vector3 _currentPos;

    public Quaternion _currentRot = Quaternion.Identity;

    /// <summary>The object's network view, found on first use.</summary>
    public MyView? View
    {
        get
        {
            if (!view) view = GetComponent<MyView>();
            return view;
        }
    }

    protected override void OnEnable()
    {
        // Starts where it stands, so nothing moves before a state arrives.
        _targetPos = _currentPos = Transform.Position;
        _targetRot = _currentRot = Transform.Rotation;
        NetworkInterpolationManager.Register(this);
    }

    protected override void OnDisable() => NetworkInterpolationManager.Unregister(this);

    /// <summary>The object's current state for sending.</summary>
    public NetTransformState Capture() => new(View?.ViewID ?? -1, Transform.Position, Transform.Rotation);

    public void SetState(Vector3 position, Quaternion rotation)
    {
        _targetPos = position;
        _targetRot = rotation;
    }

    /// <summary>Moves the shown state towards the received one by the factor (limited to 0 to 1) and puts the object there.</summary>
    public void Tick(float lerp)
    {
        float t = Mathf.Clamp01(lerp);
        _currentPos = Vector3.Lerp(_currentPos, _targetPos, t);
        _currentRot = Quaternion.Slerp(_currentRot, _targetRot, t);
        Transform.SetPositionAndRotation(_currentPos, _currentRot);
    }
}
