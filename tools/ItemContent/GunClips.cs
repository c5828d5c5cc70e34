using Newtonsoft.Json.Linq;
using static Corvanth.ItemContent.MeleeClips;

namespace Corvanth.ItemContent;

/// <summary>
/// The first-person arm clips a gun brings: "equip" (brought up), "reload" (the left hand drops to
/// the magazine well and back), "cock" (the right hand works the action), and the held poses
/// "startSprint" (lowered across the chest) and "startAttach" (turned to show its side). Offsets are
/// from the arms' rest pose, in the frame <see cref="MeleeClips"/> describes.
/// </summary>
internal static class GunClips
{
    public static JArray All(Hold hold) =>
    [
        Clip("equip", Frame(0f, Pose((0.02f, -0.2f, 0f, 20f), (0.04f, -0.22f, 0.02f, 25f), hold: hold)), Frame(0.4f, Pose(Still, Still, hold: hold))),
        Clip("reload",
            Frame(0f, Pose(Still, Still, hold: hold)),
            Frame(0.35f, Pose((0.06f, -0.12f, 0.08f, 25f), (0.02f, -0.03f, 0f, 6f), hold: hold)),
            Frame(0.5f, Pose((0.07f, -0.16f, 0.1f, 32f), (0.02f, -0.03f, 0f, 6f), hold: hold)),
            Frame(0.35f, Pose((0.03f, -0.05f, 0.06f, 12f), (0.01f, -0.02f, 0f, 3f), hold: hold)),
            Frame(0.3f, Pose(Still, Still, hold: hold))),
        Clip("cock",
            Frame(0f, Pose(Still, Still, hold: hold)),
            Frame(0.18f, Pose(Still, (0.08f, 0.02f, 0.03f, -6f), wrist: -25f, hold: hold)),
            Frame(0.14f, Pose(Still, (0.12f, 0.02f, 0.03f, -6f), wrist: -25f, hold: hold)),
            Frame(0.22f, Pose(Still, Still, hold: hold))),
        Clip("startSprint", Frame(0f, Pose(Still, Still, hold: hold)), Frame(0.25f, Pose((0.03f, -0.1f, 0.08f, 28f), (0.03f, -0.1f, 0.06f, 30f), wrist: 25f, hold: hold))),
        Clip("startAttach", Frame(0f, Pose(Still, Still, hold: hold)), Frame(0.25f, Pose((0.04f, 0.0f, 0.08f, 8f), (0.05f, 0.03f, -0.02f, -6f), wrist: 15f, hold: hold))),
    ];
}
