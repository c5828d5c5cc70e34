using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The host's clocks of one peer's requests that a device paces by itself: swings and punches by
/// the swing's clip, shots by the gun's rate of fire, chat lines by the send interval. A request the
/// clock does not cover is refused; the room of <see cref="BunchedSeconds"/> keeps requests that a
/// lossy link delivers together from being refused.
/// </summary>
public sealed class PeerClocks
{
    /// <summary>Seconds of paced requests that may arrive at once (a lost packet holds back the ones behind it).</summary>
    public const float BunchedSeconds = 1f;

    /// <summary>Lines of chat that may arrive at once: people do not type in bursts, scripts do.</summary>
    public const float ChatBurst = 3f;

    public enum Pace
    {
        Swing,
        Shot,
        Chat,
    }

    private Allowance swings;
    private Allowance shots;
    private Allowance chat;

    /// <summary>Refusal lines about these requests, at most one every few seconds.</summary>
    private LogGate refusals;

    /// <summary>Refusal lines about requests for things out of the player's reach, at most one every few seconds.</summary>
    private LogGate outOfReach;

    /// <summary>
    /// The clocks of the player whose avatar this is; none for the host's own avatar (the host paces
    /// its own requests) or an avatar without a roster record.
    /// </summary>
    public static PeerClocks? Of(Player? avatar)
    {
        if (avatar is null || !avatar || avatar.LocalView is not { IsMine: false }) return null;
        return avatar.owner?.Clocks;
    }

    /// <summary>
    /// Host: whether a request that a device makes at most once every <paramref name="interval"/>
    /// seconds, costing <paramref name="cost"/> of one (the pellets of one shot share one), is within
    /// the clock; a refusal is logged as <paramref name="what"/> by <paramref name="who"/> (the texts
    /// are joined only then).
    /// </summary>
    public bool Take(Pace pace, float interval, float cost, string what, string who)
    {
        float rate = 1f / MathF.Max(interval, 0.001f);
        float burst = pace == Pace.Chat ? ChatBurst : 1f + BunchedSeconds * rate;
        double now = Time.RealtimeSinceStartupAsDouble;
        bool within = pace switch
        {
            Pace.Swing => swings.TrySpend(cost, now, rate, burst),
            Pace.Shot => shots.TrySpend(cost, now, rate, burst),
            _ => chat.TrySpend(cost, now, rate, burst),
        };
        if (!within) Note("Refused " + what + " by " + who + ": faster than a device makes them.");
        return within;
    }

    /// <summary>A refusal line about this peer's requests, unless one went out a moment ago.</summary>
    public void Note(string line)
    {
        if (refusals.Open(Time.RealtimeSinceStartupAsDouble, out int heldBack)) Log.Warning(line + LogGate.HeldBackText(heldBack));
    }

    /// <summary>A refusal line about a request of the player whose avatar this is: at most one every few seconds for another peer, always for the host's own.</summary>
    public static void Note(Player? avatar, string line)
    {
        if (Of(avatar) is { } clocks) clocks.Note(line);
        else Log.Warning(line);
    }

    /// <summary>
    /// A line about a request for something out of reach of the player whose avatar this is, held
    /// apart from the lines about paced requests: at most one every few seconds for another peer,
    /// always for the host's own.
    /// </summary>
    public static void NoteOutOfReach(Player? avatar, string line)
    {
        if (Of(avatar) is not { } clocks) Log.Warning(line);
        else if (clocks.outOfReach.Open(Time.RealtimeSinceStartupAsDouble, out int heldBack)) Log.Warning(line + LogGate.HeldBackText(heldBack));
    }
}
