using System.Diagnostics;
using Corvanth.Engine;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// How long a session test waits for a state while it steps the peers: it gives up once the patience
/// has passed on the wall clock and on the game clock both. A busy machine steps the peers slowly,
/// and what a game waits for (a crop's look at its clock, a fuse) takes its game time however long
/// that is; a hang still ends.
/// </summary>
internal sealed class PumpPatience(HeadlessHost host, TimeSpan patience)
{
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private readonly double gameStart = host.Clock;

    public bool Over => wall.Elapsed > patience && host.Clock - gameStart > patience.TotalSeconds;
}
