/*
 * Builds the gun seen in another player's hand from the packed state that player shows.
 * SetupCharacter unpacks the string, then Place puts each fitted part on its point under "model".
 * An empty or short state leaves the gun without parts.
 */
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The gun in another player's hand: its magazine and attachments from the state the holder shows, lit as the holder switched them.</summary>
public partial class Gun
{
    /// <summary>
    /// The order is tied to the state: point i reads field i + 1, so tactical is field 2 and sight
    /// is field 4.
    /// </summary>
    private static readonly string[] PropPoints = ["magazine", "tactical", "barrel", "sight"];

    public override void SetupCharacter(Character ch)
    {
        base.SetupCharacter(ch);
        if (string.IsNullOrEmpty(ch.state)) return;
        string[] fields = Packer.unpack(ch.state, '_');
        if (fields.Length < GunState.FieldCount) return;
        bool light = fields[6] == "y";
        if (Transform.Find("model") is not { } model) return;
        for (int i = 0; i < PropPoints.Length; i++)
        {
            int id = NetworkFix.ParseToInt(fields[i + 1]);
            if (id != GunState.None && model.Find(PropPoints[i]) is { } point && Place(id, point) is { } part)
            {
                part.Tag = ch.defTag;
                part.Layer = ch.defLayer;
                foreach (MeshRenderer renderer in GameObject.GetComponentsInChildren<MeshRenderer>())
                {
                    renderer.GameObject.Tag = ch.defTag;
                    renderer.GameObject.Layer = ch.defLayer;
                    renderer.CastShadows = true;
                    renderer.ReceiveShadows = true;
                }
            }
            // Waits until the tactical part is placed, so that lamps on it are switched too.
            if (i == 1)
            {
                foreach (Light lamp in GameObject.GetComponentsInChildren<Light>()) lamp.Enabled = light;
            }
        }
    }
}
