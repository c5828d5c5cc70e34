/*
 * Checks that Epoch.getSeconds adds elapsed whole seconds to the static serverTime.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Core;

public sealed class EpochTests : IDisposable
{
    public void Dispose() => Epoch.serverTime = -1;

    /// <summary>
    /// At 60 frames a second, 150 frames are 2.5 seconds and count as 2, so a base of -1 gives 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 150, 1)]
    [InlineData(1_700_000_000, 150, 1_700_000_002)]
    [InlineData(100, 59, 100)]
    public void The_game_clock_is_the_servers_base_plus_whole_seconds_of_real_time(int serverTime, int frames, int seconds)
    {
        var host = new HeadlessHost(1f / 60f);
        host.Step(frames);
        Epoch.serverTime = serverTime;
        Assert.Equal(seconds, Epoch.getSeconds());
    }
}
