using Newtonsoft.Json.Linq;

namespace Corvanth.ItemContent;

/// <summary>
/// The first-person arm clips a swung item brings ("equip", "swingWeak", "swingStrong"), over the
/// arms' four animated bones (left forearm, left hand, right forearm, right hand). Each pose is an
/// offset from the arms' rest pose; in the arms' frame -X is forward, +Y up and +Z to the right, and
/// turning a forearm about Z lifts it (negative) or drops it (positive). The swing's hit comes with
/// the frame that reaches the strike (event 1).
/// </summary>
internal static class MeleeClips
{
    /// <summary>The arms' rest pose as the body's generator lays it out: position and Euler degrees per bone.</summary>
    private static readonly (float px, float py, float pz, float rx, float ry, float rz)[] Rest =
    [
        (-0.1f, -0.27f, -0.2f, 0f, 8f, -22f),
        (-0.3f, 0f, 0f, 0f, 0f, 0f),
        (-0.1f, -0.27f, 0.2f, 0f, -8f, -22f),
        (-0.3f, 0f, 0f, 0f, 0f, 0f),
    ];

    internal static readonly (float x, float y, float z, float rz) Still = (0f, 0f, 0f, 0f);

    public static JArray All() =>
    [
        Clip("equip", Frame(0f, Pose(Still, (0.04f, -0.22f, 0.02f, 25f))), Frame(0.35f, Pose(Still, Still))),
        Clip("swingWeak",
            Frame(0f, Pose(Still, Still)),
            Frame(0.12f, Pose(Still, (0.05f, 0.06f, -0.02f, -30f), wrist: -10f)),
            Frame(0.1f, Pose(Still, (-0.06f, 0.04f, -0.1f, 12f), wrist: 80f), eventId: 1),
            Frame(0.3f, Pose(Still, Still))),
        Clip("swingStrong",
            Frame(0f, Pose(Still, Still)),
            Frame(0.3f, Pose((0.02f, 0.03f, 0f, -8f), (0.08f, 0.1f, -0.02f, -45f), wrist: -20f)),
            Frame(0.12f, Pose(Still, (-0.08f, 0.05f, -0.12f, 15f), wrist: 90f), eventId: 1),
            Frame(0.45f, Pose(Still, Still))),
    ];

    /// <summary>A pose: offsets of the two forearms (position, and degrees about Z added), and the right wrist's turn.</summary>
    internal static JArray Pose((float x, float y, float z, float rz) left, (float x, float y, float z, float rz) right, float wrist = 0f)
    {
        var bones = new JArray();
        (float x, float y, float z, float rz)[] moves = [left, Still, right, (0f, 0f, 0f, wrist)];
        for (int i = 0; i < Rest.Length; i++)
        {
            var r = Rest[i];
            var m = moves[i];
            bones.Add(new JObject
            {
                ["position"] = new JArray(Json.Num(r.px + m.x), Json.Num(r.py + m.y), Json.Num(r.pz + m.z)),
                ["rotation"] = new JArray(Json.Num(r.rx), Json.Num(r.ry), Json.Num(r.rz + m.rz)),
            });
        }
        return bones;
    }

    internal static JObject Frame(float duration, JArray bones, int eventId = 0) =>
        new() { ["duration"] = Json.Num(duration), ["ease"] = 1, ["eventId"] = eventId, ["bones"] = bones };

    internal static JObject Clip(string name, params JObject[] frames) => new()
    {
        ["dataName"] = name,
        ["animationData"] = new JObject { ["wrapMode"] = 1, ["durationMultiplier"] = 1, ["frames"] = new JArray(frames) },
    };
}
