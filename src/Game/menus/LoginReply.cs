using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The plain-text answer of the login scripts: "Success", nickname, e-mail, account id, a field the
/// game does not use, balance and account hash, separated by "|". Anything that does not begin
/// with "Success" is an error text shown to the player as it is.
/// </summary>
public static class LoginReply
{
    public const string SuccessWord = "Success";

    /// <summary>A success reply holds at least this many parts; later ones are ignored.</summary>
    public const int PartCount = 7;

    /// <summary>Shown when a reply says "Success" but is too short to sign anyone in.</summary>
    public const string UnreadableText = "The server's answer could not be read. Please try again.";

    public static bool IsSuccess(string? text) => text is not null && text.StartsWith(SuccessWord, StringComparison.Ordinal);

    /// <summary>
    /// The parts of a success reply (split at every "|", empty parts kept), or null when the reply
    /// is no success or holds fewer than seven parts (logged: it cannot name an account).
    /// </summary>
    public static string[]? Split(string? text)
    {
        if (!IsSuccess(text)) return null;
        string[] parts = text!.Split('|');
        if (parts.Length >= PartCount) return parts;
        Log.Warning("A login reply said success but held " + parts.Length + " of its " + PartCount + " parts; it is ignored.");
        return null;
    }

    /// <summary>The account the parts name; an id or balance that is no number reads as 0.</summary>
    public static LoginInfo ToAccount(string[] parts)
    {
        string Part(int i) => i < parts.Length ? parts[i] ?? "" : "";
        return new LoginInfo
        {
            nick = Part(1),
            email = Part(2),
            id = NetworkFix.ParseToInt(Part(3)),
            money = NetworkFix.ParseToInt(Part(5)),
            hash = Part(6),
        };
    }
}
