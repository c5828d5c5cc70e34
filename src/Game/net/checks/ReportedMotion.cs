using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The host's bound on where one peer may say a body it moves has gone (its avatar, the vehicle it
/// drives). Each report is measured from the last place the host accepted: the metres along the
/// ground and the metres up are spent from allowances that build up at the body's top speed, with
/// room for reports that arrive bunched (a lost packet holds back the ones behind it until it is
/// sent again). Falling costs nothing, but no report may put the body deep under the ground with no
/// floor beneath it. A report past the bound is refused once (the caller puts the body back where
/// it was accepted); reports that were on their way when the body was put back or moved by the host
/// are dropped without a word until the peer reports from the new place.
/// </summary>
public sealed class ReportedMotion
{
    /// <summary>
    /// Seconds of top-speed movement that may arrive at once: a link that loses one packet in ten
    /// holds the reports behind a lost one for a round trip or two.
    /// </summary>
    public const float BunchedSeconds = 1.5f;

    /// <summary>Metres allowed beyond the speed: sampling, frame times and the body's own steps.</summary>
    public const float SlackMetres = 2f;

    /// <summary>Metres below the terrain's height a report may stand the body: on a steep slope the collider's triangles lie metres off the heights between its samples.</summary>
    public const float BelowGround = 5f;

    /// <summary>
    /// Once the body was put back or moved by the host, reports nearer the old place than the new one,
    /// and reports past the bound, are dropped without a word until one within it comes (the peer
    /// sent them before it heard of the move), for at most this many seconds; then the body is put
    /// back again.
    /// </summary>
    public const double SettleSeconds = 10.0;

    public enum Verdict
    {
        /// <summary>Within the bound: the body goes there.</summary>
        Accepted,

        /// <summary>Past the bound, while the body settles after a move: nothing happens.</summary>
        Dropped,

        /// <summary>Past the bound: the caller puts the body back where it was accepted.</summary>
        Refused,
    }

    private Allowance flat;
    private Allowance rise;
    private bool settling;
    private double settleEnds;

    /// <summary>While settling: where the body was before the move (or where the refused report put it).</summary>
    private Vector3 left;

    /// <summary>Where the body stood when the host last moved it itself, and until when that still counts as where its device may think it is.</summary>
    private Vector3 movedFrom;

    private double movedUntil = double.NegativeInfinity;

    /// <summary>Refusal lines about this body, at most one every few seconds.</summary>
    public LogGate refusals;

    /// <summary>The last place the host accepted.</summary>
    public Vector3 accepted;

    public ReportedMotion(Vector3 at) => accepted = at;

    /// <summary>Metres along the ground the peer may still report at once, at this top speed.</summary>
    public float FlatAvailable(double now, float speed) => flat.Available(now, speed, Cap(speed));

    /// <summary>
    /// Judges a report of the body at <paramref name="report"/>, by a top speed of
    /// <paramref name="speed"/> metres a second along the ground and up; <paramref name="why"/> says
    /// what was wrong with a refused one.
    /// </summary>
    public Verdict Judge(Vector3 report, double now, float speed, out string why)
    {
        why = "";
        bool waiting = settling && now < settleEnds;
        // Sent before the peer heard of the move: nearer the old place than the new one.
        if (waiting && Vector3.DistanceSquared(report, left) < Vector3.DistanceSquared(report, accepted)) return Verdict.Dropped;
        float cap = Cap(speed);
        float along = Vector2.Distance(new Vector2(report.X, report.Z), new Vector2(accepted.X, accepted.Z));
        float up = MathF.Max(0f, report.Y - accepted.Y);
        bool underground = Underground(report);
        if (!underground && flat.Covers(along, now, speed, cap) && rise.Covers(up, now, speed, cap))
        {
            flat.Spend(along);
            rise.Spend(up);
            accepted = report;
            settling = false;
            return Verdict.Accepted;
        }
        if (waiting) return Verdict.Dropped;
        why = underground
            ? "a place " + (Ground.height(report) - report.Y).ToString("0.#", CultureInfo.InvariantCulture) + " m under the ground"
            : "a move of " + along.ToString("0.#", CultureInfo.InvariantCulture) + " m along and " + up.ToString("0.#", CultureInfo.InvariantCulture) + " m up, where "
              + flat.Available(now, speed, cap).ToString("0.#", CultureInfo.InvariantCulture) + " m and " + rise.Available(now, speed, cap).ToString("0.#", CultureInfo.InvariantCulture) + " m were left";
        // Put back, it starts again from standing: what it had built up went into the refused move.
        flat.Empty(now);
        rise.Empty(now);
        Settle(report, now);
        return Verdict.Refused;
    }

    /// <summary>The host moved the body there itself (a teleport, a respawn, a seat left): accepted, with a full allowance.</summary>
    public void Moved(Vector3 at, double now)
    {
        Settle(accepted, now);
        movedFrom = accepted;
        movedUntil = now + SettleSeconds;
        accepted = at;
        flat.Refill();
        rise.Refill();
    }

    /// <summary>
    /// Whether a place lies within <paramref name="reach"/> of where the host last accepted the body
    /// or, for a while after the host moved it itself, of where it stood before (what its device
    /// sent before it heard of the move comes from there).
    /// </summary>
    public bool Near(Vector3 place, float reach, double now) =>
        Vector3.DistanceSquared(place, accepted) <= reach * reach || (now < movedUntil && Vector3.DistanceSquared(place, movedFrom) <= reach * reach);

    private void Settle(Vector3 from, double now)
    {
        settling = true;
        settleEnds = now + SettleSeconds;
        left = from;
    }

    private static float Cap(float speed) => speed * BunchedSeconds + SlackMetres;

    /// <summary>Metres under a place that is searched for a floor the body could stand on.</summary>
    private const float FloorSearch = 3f;

    /// <summary>
    /// Deeper under the terrain than its surface allows, with no floor to stand on there (a map may
    /// put a cellar or a field below its terrain).
    /// </summary>
    private static bool Underground(Vector3 at)
    {
        if (!Ground.terrain || at.Y >= Ground.height(at) - BelowGround) return false;
        return !Physics.Raycast(at + new Vector3(0f, 1f, 0f), -Vector3.UnitY, out RaycastHit _, 1f + FloorSearch, RayMasks.STATIC);
    }
}
