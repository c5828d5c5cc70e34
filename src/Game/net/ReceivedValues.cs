using System.Numerics;

namespace Tarnvel;

/// <summary>
/// Checks for values that other peers send: positions and rotations must be real numbers (and
/// positions are kept within reach of any map), resource paths must stay inside the folder their
/// call loads from. A call that fails a check is dropped by its handler with a log line.
/// </summary>
public static class ReceivedValues
{
    /// <summary>Metres from the origin on any axis; twice the half-width of the largest map.</summary>
    public const float WorldLimit = 8192f;

    /// <summary>Longest resource path a peer may name (the folder not counted).</summary>
    public const int MaxPathLength = 128;

    public static bool IsFinite(float value) => float.IsFinite(value);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>False for a position that is not a real point; otherwise true, each axis clamped to <see cref="WorldLimit"/>.</summary>
    public static bool TryPosition(ref Vector3 position)
    {
        if (!IsFinite(position)) return false;
        position = Vector3.Clamp(position, new Vector3(-WorldLimit), new Vector3(WorldLimit));
        return true;
    }

    /// <summary>False for a rotation that is not real or has no length; otherwise true, normalised.</summary>
    public static bool TryRotation(ref Quaternion rotation)
    {
        if (!IsFinite(rotation)) return false;
        float lengthSquared = rotation.LengthSquared();
        if (!(lengthSquared > 1e-8f) || !float.IsFinite(lengthSquared)) return false;
        rotation = Quaternion.Normalize(rotation);
        return true;
    }

    /// <summary>
    /// Whether a path names something inside its resource folder: non-empty, at most
    /// <see cref="MaxPathLength"/> characters, forward slashes between non-empty names, none of them
    /// "." or "..", no drive, backslash or control character.
    /// </summary>
    public static bool IsFolderPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > MaxPathLength) return false;
        int segmentStart = 0;
        for (int i = 0; i <= path.Length; i++)
        {
            if (i < path.Length)
            {
                char c = path[i];
                if (c == '\\' || c == ':' || char.IsControl(c)) return false;
                if (c != '/') continue;
            }
            int length = i - segmentStart;
            if (length == 0) return false;
            if (path[segmentStart] == '.' && (length == 1 || (length == 2 && path[segmentStart + 1] == '.'))) return false;
            segmentStart = i + 1;
        }
        return true;
    }

    /// <summary>A call this peer made on itself carries no connection; it counts as this peer's own.</summary>
    public static int SenderOf(PhotonMessageInfo info) => info.Sender == 0 ? MyNetwork.LocalPlayer : info.Sender;

    /// <summary>The text shortened for a log line.</summary>
    public static string Shown(string? text) =>
        text is null ? "null" : text.Length <= 64 ? text : string.Concat(text.AsSpan(0, 64), "...");
}
