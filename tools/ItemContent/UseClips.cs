using Newtonsoft.Json.Linq;

namespace Corvanth.ItemContent;

/// <summary>
/// The arm clips of items that are used rather than swung: taking it in hand ("equip"), the use
/// ("use": eating, treating, pouring, dressing, throwing), drinking ("drink"), a tool starting and
/// stopping ("start", "stop") and binoculars raised and lowered ("startLook", "stopLook"). The poses
/// move the right forearm as <see cref="MeleeClips"/> does.
/// </summary>
internal static class UseClips
{
    private static readonly (float x, float y, float z, float rz) Still = MeleeClips.Still;

    /// <summary>The hand brought up toward the mouth.</summary>
    private static readonly (float x, float y, float z, float rz) ToMouth = (0.06f, 0.12f, -0.1f, -35f);

    /// <summary>Both hands up before the eyes.</summary>
    private static readonly (float x, float y, float z, float rz) ToEyesLeft = (0.05f, 0.14f, 0.08f, -40f);
    private static readonly (float x, float y, float z, float rz) ToEyesRight = (0.05f, 0.14f, -0.08f, -40f);

    public static JArray All(Hold hold) =>
    [
        MeleeClips.Clip("equip", MeleeClips.Frame(0f, MeleeClips.Pose(Still, (0.04f, -0.22f, 0.02f, 25f), hold: hold)), MeleeClips.Frame(0.35f, MeleeClips.Pose(Still, Still, hold: hold))),
        MeleeClips.Clip("use",
            MeleeClips.Frame(0f, MeleeClips.Pose(Still, Still, hold: hold)),
            MeleeClips.Frame(0.3f, MeleeClips.Pose(Still, ToMouth, hold: hold)),
            MeleeClips.Frame(0.35f, MeleeClips.Pose(Still, ToMouth, wrist: 20f, hold: hold)),
            MeleeClips.Frame(0.3f, MeleeClips.Pose(Still, Still, hold: hold))),
        MeleeClips.Clip("drink",
            MeleeClips.Frame(0f, MeleeClips.Pose(Still, Still, hold: hold)),
            MeleeClips.Frame(0.3f, MeleeClips.Pose(Still, ToMouth, wrist: 40f, hold: hold)),
            MeleeClips.Frame(0.45f, MeleeClips.Pose(Still, ToMouth, wrist: 55f, hold: hold)),
            MeleeClips.Frame(0.3f, MeleeClips.Pose(Still, Still, hold: hold))),
        MeleeClips.Clip("start", MeleeClips.Frame(0f, MeleeClips.Pose(Still, Still, hold: hold)), MeleeClips.Frame(0.15f, MeleeClips.Pose(Still, (0.02f, 0.03f, 0f, -6f), hold: hold))),
        MeleeClips.Clip("stop", MeleeClips.Frame(0f, MeleeClips.Pose(Still, (0.02f, 0.03f, 0f, -6f), hold: hold)), MeleeClips.Frame(0.15f, MeleeClips.Pose(Still, Still, hold: hold))),
        MeleeClips.Clip("startLook", MeleeClips.Frame(0f, MeleeClips.Pose(Still, Still, hold: hold)), MeleeClips.Frame(0.25f, MeleeClips.Pose(ToEyesLeft, ToEyesRight, hold: hold))),
        MeleeClips.Clip("stopLook", MeleeClips.Frame(0f, MeleeClips.Pose(ToEyesLeft, ToEyesRight, hold: hold)), MeleeClips.Frame(0.25f, MeleeClips.Pose(Still, Still, hold: hold))),
    ];
}
