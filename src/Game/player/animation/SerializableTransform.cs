using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A local position and Euler rotation (degrees); <see cref="ignore"/> leaves a bone alone in a frame.</summary>
[Serializable]
public class SerializableTransform
{
    public bool ignore;
    public Vector3 position;
    public Vector3 rotation;

    public SerializableTransform()
    {
    }

    public SerializableTransform(Transform node)
    {
        position = node.LocalPosition;
        rotation = node.LocalEulerAngles;
    }

    public SerializableTransform(float px, float py, float pz, float rx, float ry, float rz)
    {
        position = new Vector3(px, py, pz);
        rotation = new Vector3(rx, ry, rz);
    }
}
