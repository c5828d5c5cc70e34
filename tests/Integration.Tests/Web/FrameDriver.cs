using System.Diagnostics;
using Corvanth.Engine;

namespace Corvanth.Integration.Tests.Web;

/// <summary>
/// Steps a headless host while real requests travel over loopback. The host's clock is kept from
/// running more than <see cref="Speed"/> times ahead of the wall clock, so waits measured on the
/// game clock line up with what the server sees (speed 1), or pass quickly while the network
/// still gets its time (higher speeds).
/// </summary>
public sealed class FrameDriver(HeadlessHost host, double speed = 1)
{
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private readonly double startClock = host.Clock;

    /// <summary>The web client's time-out a player's game has, in seconds.</summary>
    public const float PlayerTimeout = 15f;

    public double Speed { get; } = speed;

    /// <summary>
    /// The web client counts its time-out on the game clock, which this driver runs ahead of the wall
    /// clock: a busy machine's stand-in would be given a fraction of a player's time to answer, and
    /// the request sent again. This gives it a player's time on the wall clock.
    /// </summary>
    public void TimeOutOnTheWallClock() => Tarnvel.NetworkData.requestTimeout = PlayerTimeout * (float)Speed;

    /// <summary>Game seconds since the driver was made.</summary>
    public double GameSeconds => host.Clock - startClock;

    /// <summary>Steps until the condition holds; false when it still fails after <paramref name="wallLimitSeconds"/> of real time.</summary>
    public bool StepUntil(Func<bool> condition, double wallLimitSeconds = 60)
    {
        double limit = wall.Elapsed.TotalSeconds + wallLimitSeconds;
        while (!condition())
        {
            if (wall.Elapsed.TotalSeconds > limit) return false;
            host.Step();
            double ahead = GameSeconds / Speed - wall.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        return true;
    }

    /// <summary>Steps for this many game seconds at the driver's pace.</summary>
    public void StepSeconds(double seconds)
    {
        double until = GameSeconds + seconds;
        StepUntil(() => GameSeconds >= until, seconds / Speed + 10);
    }
}
