namespace Tarnvel;

/// <summary>One object's transform in the batched form: its view id, position and rotation.</summary>
[Serializable]
public struct NetTransformState
{
    public int viewId;
    public Vector3S position;
    public QuaternionS rotation;

    public NetTransformState(int viewId, Vector3S position, QuaternionS rotation)
    {
        this.viewId = viewId;
        this.position = position;
        this.rotation = rotation;
    }

    /// <summary>Every owned object's state of one send, as compact JSON {"states": [...]}.</summary>
    [Serializable]
    public class Collection
    {
        public NetTransformState[]? states;
    }
}
