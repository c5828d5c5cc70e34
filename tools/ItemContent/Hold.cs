using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Corvanth.ItemContent;

/// <summary>
/// How an item is held in first person: the arms' four bones at rest with it in hand (what every
/// clip of the item starts from and comes back to) and where its model lies in the holding hand
/// (position, Euler degrees and scale of the view model's "model" node). A hold that keeps its wrist
/// (a gun's, bent to point the gun ahead) keeps it through the clips' moves of that arm too.
/// </summary>
internal sealed record Hold(BonePose[] Bones, Vector3 At, Vector3 Turn, float Scale, bool KeepsWrist = false)
{
    public static Hold Rest { get; } = new([.. ArmRig.Rest], Vector3.Zero, Vector3.Zero, 1f);

    public BonePose LeftForearm => Bones[0];
    public BonePose LeftHand => Bones[1];
    public BonePose RightForearm => Bones[2];
    public BonePose RightHand => Bones[3];

    /// <summary>The model node's transform, or null when the model lies in the hand as authored.</summary>
    public JObject? ModelTransform()
    {
        if (At == Vector3.Zero && Turn == Vector3.Zero && Scale == 1f) return null;
        var t = new JObject();
        if (At != Vector3.Zero) t["position"] = Json.Vec(At);
        if (Turn != Vector3.Zero) t["rotation"] = Json.Vec(Turn);
        if (Scale != 1f) t["scale"] = Json.Vec(new Vector3(Scale));
        return t;
    }
}
