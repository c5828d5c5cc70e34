using System.Numerics;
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
    internal static readonly (float x, float y, float z, float rz) Still = (0f, 0f, 0f, 0f);

    public static JArray All(Hold hold) =>
    [
        Clip("equip", Frame(0f, Pose(Still, (0.04f, -0.22f, 0.02f, 25f), hold: hold)), Frame(0.35f, Pose(Still, Still, hold: hold))),
        Clip("swingWeak",
            Frame(0f, Pose(Still, Still, hold: hold)),
            Frame(0.12f, Pose(Still, (0.05f, 0.06f, -0.02f, -30f), wrist: -10f, hold: hold)),
            Frame(0.1f, Pose(Still, (-0.06f, 0.04f, -0.1f, 12f), wrist: 80f, hold: hold), eventId: 1),
            Frame(0.3f, Pose(Still, Still, hold: hold))),
        Clip("swingStrong",
            Frame(0f, Pose(Still, Still, hold: hold)),
            Frame(0.3f, Pose((0.02f, 0.03f, 0f, -8f), (0.08f, 0.1f, -0.02f, -45f), wrist: -20f, hold: hold)),
            Frame(0.12f, Pose(Still, (-0.08f, 0.05f, -0.12f, 15f), wrist: 90f, hold: hold), eventId: 1),
            Frame(0.45f, Pose(Still, Still, hold: hold))),
    ];

    /// <summary>
    /// A pose: offsets of the two forearms from the rest pose (position, and degrees about Z added) and
    /// the right wrist's turn; a forearm left <see cref="Still"/> stays as the item's hold has it.
    /// </summary>
    internal static JArray Pose((float x, float y, float z, float rz) left, (float x, float y, float z, float rz) right, float wrist = 0f, Hold? hold = null)
    {
        hold ??= Hold.Rest;
        var bones = new JArray();
        BonePose[] rest = ArmRig.Rest;
        BonePose[] pose =
        [
            left == Still ? hold.LeftForearm : Moved(rest[0], left),
            left == Still ? hold.LeftHand : rest[1],
            right == Still && wrist == 0f ? hold.RightForearm : Moved(hold.KeepsWrist ? hold.RightForearm : rest[2], right),
            right == Still && wrist == 0f ? hold.RightHand : ArmRig.Wrist(hold.KeepsWrist ? hold.RightHand : rest[3], wrist),
        ];
        foreach (BonePose b in pose)
            bones.Add(new JObject { ["position"] = Json.Vec(b.Position), ["rotation"] = Json.Vec(b.Euler) });
        return bones;
    }

    private static BonePose Moved(BonePose rest, (float x, float y, float z, float rz) by) =>
        new(rest.Position + new Vector3(by.x, by.y, by.z), rest.Euler + new Vector3(0f, 0f, by.rz));

    internal static JObject Frame(float duration, JArray bones, int eventId = 0) =>
        new() { ["duration"] = Json.Num(duration), ["ease"] = 1, ["eventId"] = eventId, ["bones"] = bones };

    internal static JObject Clip(string name, params JObject[] frames) => new()
    {
        ["dataName"] = name,
        ["animationData"] = new JObject { ["wrapMode"] = 1, ["durationMultiplier"] = 1, ["frames"] = new JArray(frames) },
    };
}
