namespace Tarnvel;

/// <summary>The byte before each RPC argument that says how its value is written.</summary>
public enum RpcArgTag : byte
{
    /// <summary>Any other type: its JSON text, then its type name (information only).</summary>
    Fallback = 0,
    Int = 1,
    Float = 2,
    Bool = 3,
    Text = 4,
    Vector2 = 5,
    Vector3 = 6,

    /// <summary>Rotations and the 4-float value types; always read back as a rotation.</summary>
    Quaternion = 7,

    /// <summary>Never written; reads as null.</summary>
    Null = 8,
    Byte = 9,
    IntArray = 10,
    FloatArray = 11,
    BoolArray = 12,
    TextArray = 13,
    Vector2Array = 14,
    Vector3Array = 15,
    QuaternionArray = 16,
    ByteArrayArray = 17,
    ByteArray = 18,
    Double = 19,
    DoubleArray = 20,
    Char = 21,
    Short = 22,
    Long = 23,
}
