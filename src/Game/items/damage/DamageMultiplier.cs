namespace Tarnvel;

/// <summary>
/// The factor a hit's damage is scaled by for the limb it struck, for players and for creatures.
/// Game mode 2 has its own factors; a limb outside the known ones gets 1.
/// </summary>
public static class DamageMultiplier
{
    // Indexed by ELimb: lower leg, leg, lower arm, arm, head, torso.
    private static readonly float[] Player = [0.1f, 0.3f, 0.1f, 0.3f, 1.05f, 0.6f];
    private static readonly float[] PlayerMode2 = [0.25f, 0.4f, 0.25f, 0.4f, 1.2f, 0.95f];
    private static readonly float[] Creature = [0.2f, 0.4f, 0.2f, 0.4f, 1.55f, 0.6f];
    private static readonly float[] CreatureMode2 = [0.1f, 0.2f, 0.1f, 0.2f, 1.0f, 0.5f];

    private static readonly string[] LimbWords = ["shin", "thigh", "arm", "shoulder", "head", "chest"];

    public static float getMultiplierPlayer(int limb) => Factor(ServerSetting.mode == 2 ? PlayerMode2 : Player, limb);

    /// <summary>The factor for zombies and animals alike.</summary>
    public static float getMultiplierZombie(int limb) => Factor(ServerSetting.mode == 2 ? CreatureMode2 : Creature, limb);

    /// <summary>The word a death message uses for the limb; "" for an unknown one.</summary>
    public static string getLimbName(int limb) => limb is >= 0 and < 6 ? LimbWords[limb] : "";

    private static float Factor(float[] table, int limb) => limb is >= 0 and < 6 ? table[limb] : 1f;
}
