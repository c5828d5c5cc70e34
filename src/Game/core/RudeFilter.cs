namespace Tarnvel;

/// <summary>Replaces rude words with mild ones, keeping the letter case of everything else.</summary>
public static class RudeFilter
{
    // Longer words come before the words they contain, so each is replaced whole.
    public static readonly List<string> blacklist =
    [
        "motherfucker", "fuck", "shit", "bitch", "asshole", "bastard", "cunt", "dickhead", "pussy",
        "whore", "slut", "wanker", "twat", "bollocks", "retard", "prick", "douchebag",
    ];

    public static readonly List<string> whitelist =
    [
        "mother trucker", "fudge", "poop", "grump", "donkey", "rascal", "jerk", "dimwit", "kitty",
        "meanie", "slob", "noodle", "twit", "nonsense", "silly", "pest", "goofball",
    ];

    public static string filter(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        string lower = text.ToLowerInvariant();
        for (int i = 0; i < blacklist.Count; i++)
        {
            string word = blacklist[i], replacement = whitelist[i];
            int k;
            while ((k = lower.IndexOf(word, StringComparison.Ordinal)) >= 0)
            {
                text = string.Concat(text.AsSpan(0, k), replacement, text.AsSpan(k + word.Length));
                lower = string.Concat(lower.AsSpan(0, k), replacement, lower.AsSpan(k + word.Length));
            }
        }
        return text;
    }
}
