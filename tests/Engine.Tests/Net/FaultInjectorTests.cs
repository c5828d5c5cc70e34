/*
 * Measures the injector's random decisions over many draws, then drives a simulated network by
 * hand. The first check calls Plan 100,000 times and compares the injector's own counters with the
 * configured rates and with the copies returned. The second moves time only through Advance, so
 * delivery can be checked to the millisecond.
 */
using System.Net;
using System.Net.Sockets;
using Corvanth.Engine.Net.Faults;

namespace Corvanth.Engine.Tests.Net;

public class FaultInjectorTests
{
    [Fact]
    public void Loss_duplication_and_reordering_happen_at_their_rates_and_delays_stay_in_range()
    {
        var injector = new FaultInjector(new LinkFaults { Loss = 0.3, Duplication = 0.1, DelayMs = 20, JitterMs = 10, Reordering = 0.05, ReorderDelayMs = 50 }, seed: 1);
        const int count = 100_000;
        int copies = 0;
        for (int i = 0; i < count; i++)
        {
            // Plan returns how many copies to deliver, and only the delays of those copies are
            // checked. The upper bound is 20 + 10 + 50 = 80 ms, reached when full jitter and the
            // reorder delay add up.
            int n = injector.Plan(out int first, out int second);
            copies += n;
            if (n >= 1) Assert.InRange(first, 20, 20 + 10 + 50);
            if (n == 2) Assert.InRange(second, 20, 20 + 10 + 50);
        }
        Assert.InRange(injector.Lost / (double)count, 0.29, 0.31);
        Assert.InRange(injector.Duplicated / (double)injector.Passed, 0.09, 0.11);
        // Reordering is counted per copy, so duplicates belong in the divisor.
        Assert.InRange(injector.Reordered / (double)(injector.Passed + injector.Duplicated), 0.045, 0.055);
        Assert.Equal(injector.Passed + injector.Duplicated, copies);
    }

    [Fact]
    public void The_simulated_network_delivers_after_the_delay_and_only_to_the_addressee()
    {
        var network = new SimulatedNetwork();
        var a = network.CreateSocket(new IPEndPoint(IPAddress.Loopback, 1), new LinkFaults { DelayMs = 30 });
        var b = network.CreateSocket(new IPEndPoint(IPAddress.Loopback, 2));
        var c = network.CreateSocket(new IPEndPoint(IPAddress.Loopback, 3));
        a.Send([1, 2, 3], b.LocalEndPoint.Serialize());
        var buffer = new byte[16];
        var from = new SocketAddress(AddressFamily.InterNetwork);

        network.Advance(29);
        Assert.False(b.TryReceive(buffer, out _, from));
        network.Advance(1);
        Assert.True(b.TryReceive(buffer, out int length, from));
        Assert.Equal([1, 2, 3], buffer[..length]);
        Assert.Equal(a.LocalEndPoint.Serialize(), from);
        Assert.False(c.TryReceive(buffer, out _, from));
        Assert.False(b.TryReceive(buffer, out _, from));
    }
}
