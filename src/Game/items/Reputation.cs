using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Reputation tiers: neutral at 0, five hero tiers above it and five bandit tiers below.</summary>
public static class Reputation
{
    /// <summary>Seconds after a player's spawn during which killing that player changes no reputation.</summary>
    public const int SPAWN_DELAY = 30;

    public const string Neutral = "Textures/Icons/neutral";

    // A tier is the number of these bounds that the reputation's size is above.
    private static readonly int[] TierBounds = [5, 10, 20, 40, 70];

    private static readonly string[] HeroIcons = Icons("hero");

    private static readonly string[] BanditIcons = Icons("bandit");

    /// <summary>The icon resource path for a reputation value.</summary>
    public static string getIcon(int reputation)
    {
        if (reputation == 0) return Neutral;
        long size = Math.Abs((long)reputation);
        int tier = 0;
        while (tier < TierBounds.Length && size > TierBounds[tier]) tier++;
        return reputation > 0 ? HeroIcons[tier] : BanditIcons[tier];
    }

    /// <summary>The icon sprite for a reputation value, or null when the resource is missing.</summary>
    public static Sprite? GetIconSprite(int reputation) => Resources.Load<Sprite>(getIcon(reputation));

    private static string[] Icons(string kind)
    {
        var icons = new string[TierBounds.Length + 1];
        for (int i = 0; i < icons.Length; i++) icons[i] = "Textures/Icons/" + kind + "_" + i;
        return icons;
    }
}
