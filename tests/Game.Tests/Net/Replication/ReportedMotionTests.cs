using System.Numerics;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Replication;

/// <summary>
/// The host's bound on reported movement, on a clock the test sets: a body with a top speed of
/// 10 m/s may report 10 m a second, 17 m at once after standing (1.5 s of it and 2 m), falls for
/// free, and after a put-back or the host's own move waits for a report from the new place.
/// </summary>
public sealed class ReportedMotionTests
{
    private const float Speed = 10f;
    private static readonly float Allowed = Speed * ReportedMotion.BunchedSeconds + ReportedMotion.SlackMetres;

    private readonly ReportedMotion motion = new(Vector3.Zero);

    private ReportedMotion.Verdict At(double seconds, float x, float y = 0f, float z = 0f) => motion.Judge(new Vector3(x, y, z), seconds, Speed, out _);

    [Theory]
    [InlineData(0.0, 16.9f, 0f, true)]     // all that builds up, at once
    [InlineData(0.0, 17.1f, 0f, false)]
    [InlineData(0.0, 0f, 16.9f, true)]     // up: the same, from its own allowance
    [InlineData(0.0, 0f, 17.1f, false)]
    [InlineData(0.0, 0f, -500f, true)]     // falling costs nothing
    [InlineData(0.0, 1000f, 0f, false)]
    public void A_report_from_standing_is_taken_within_what_builds_up_at_the_top_speed(double at, float along, float up, bool taken)
    {
        Assert.Equal(17f, Allowed);
        Assert.Equal(taken ? ReportedMotion.Verdict.Accepted : ReportedMotion.Verdict.Refused, At(at, along, up));
        Assert.Equal(taken ? new Vector3(along, up, 0f) : Vector3.Zero, motion.accepted);
    }

    [Fact]
    public void Walking_at_the_top_speed_goes_on_for_ever_and_a_bunch_after_a_stall_is_taken_whole()
    {
        At(0, 0f);
        double t = 0;
        float x = 0;
        // A minute of reports every 0.15 s at the top speed.
        for (int i = 0; i < 400; i++)
        {
            t += 0.15;
            x += Speed * 0.15f;
            Assert.Equal(ReportedMotion.Verdict.Accepted, At(t, x));
        }
        // A lost packet holds back a second and a half of reports; they all come in one frame.
        t += 1.5;
        for (int i = 0; i < 10; i++)
        {
            x += Speed * 0.15f;
            Assert.Equal(ReportedMotion.Verdict.Accepted, At(t, x));
        }
        // A leap past what is left is not.
        Assert.Equal(ReportedMotion.Verdict.Refused, At(t, x + Speed * 1.5f + 3f));
    }

    [Fact]
    public void A_refused_report_leaves_nothing_to_spend_and_the_peer_is_heard_again_once_it_reports_from_where_it_was_put_back()
    {
        Assert.Equal(ReportedMotion.Verdict.Refused, At(0, 100f));
        // On their way before the put-back: further claims along the same run are dropped without a word.
        Assert.Equal(ReportedMotion.Verdict.Dropped, At(0.1, 101f));
        Assert.Equal(ReportedMotion.Verdict.Dropped, At(0.2, 30f));
        // Put back, the device reports from there, and walks on from standing.
        Assert.Equal(ReportedMotion.Verdict.Accepted, At(0.3, 0f));
        Assert.Equal(ReportedMotion.Verdict.Accepted, At(0.5, 1.9f));
        Assert.Equal(ReportedMotion.Verdict.Refused, At(0.6, 8f));
        // A device that never takes the put-back is put back again once the wait is over.
        Assert.Equal(ReportedMotion.Verdict.Dropped, At(5, 100f));
        Assert.Equal(ReportedMotion.Verdict.Refused, At(0.6 + ReportedMotion.SettleSeconds + 0.1, 100f));
    }

    [Fact]
    public void After_the_hosts_own_move_reports_from_before_it_are_dropped_even_when_the_move_was_short()
    {
        At(0, 1f);
        motion.Moved(new Vector3(9f, 0f, 0f), 1);
        // Sent before the device heard of it: nearer the old place, though within reach of the new one.
        Assert.Equal(ReportedMotion.Verdict.Dropped, At(1.1, 2f));
        Assert.Equal(new Vector3(9f, 0f, 0f), motion.accepted);
        // From the new place, with a full allowance.
        Assert.Equal(ReportedMotion.Verdict.Accepted, At(1.2, 9f + Allowed - 0.5f));
        // Heard from there, a report back at the old place is judged as any other.
        Assert.Equal(ReportedMotion.Verdict.Refused, At(1.3, 1f));
    }
}
