namespace Tarnvel;

/// <summary>The protection of worn clothing and what a hat hides or carries.</summary>
public static class ArmorStats
{
    /// <summary>The factor a worn item scales the damage reaching the body part it covers by (1 = none).</summary>
    public static float getArmor(int id) => id switch
    {
        3 or 4 or 6 or 19 => 0.95f,
        7 or 8 or 17 => 0.8f,
        3000 => 0.85f,
        3001 or 3002 => 0.8f,
        3003 => 0.9f,
        4003 or 4004 or 5003 or 5004 => 0.95f,
        4016 or 5016 => 0.975f,
        _ => 1f,
    };

    /// <summary>The hat hides the hair.</summary>
    public static bool getCover(int id) => id is not (0 or 1 or 10);

    /// <summary>The hat is a face mask (it also hides a beard).</summary>
    public static bool getMask(int id) => id is < 0 or 10 or 11 or 12 or 18 or >= 20;

    /// <summary>The hat carries a lamp or night vision the player can switch.</summary>
    public static bool GetNVG(int id) => id is 1 or 17 or 19;

    /// <summary>
    /// A hit's damage on a player after the limb factor, scaled by what the player wears: pants on the
    /// legs, the shirt on the arms and torso, the hat on the head and the vest on the torso too. A slot
    /// holding -1 protects nothing. Applying it cuts the result to whole health points.
    /// </summary>
    public static float protect(float damage, int limb, int hat, int shirt, int pants, int vest)
    {
        if (limb is 0 or 1 && pants != -1) damage *= getArmor(pants);
        if (limb is 2 or 3 or 5 && shirt != -1) damage *= getArmor(shirt);
        if (limb == 4 && hat != -1) damage *= getArmor(hat);
        if (limb == 5 && vest != -1) damage *= getArmor(vest);
        return damage;
    }
}
