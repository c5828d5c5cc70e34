/*
 * Pushes ten thousand messages of random size from client to server through injected faults and
 * checks that they arrive intact, once and in order. The send loop tops up the client's queue and
 * steps the simulated clock, while the server callback compares each arrival with the size and
 * bytes expected at its position. Both sides derive the content from the message index, so nothing
 * sent has to be stored.
 */
using Corvanth.Engine.Net.Faults;
using Corvanth.Engine.Net.Kcp;

namespace Corvanth.Engine.Tests.Net;

/// <summary>Many large messages over a lossy, jittery, duplicating and reordering network on a simulated clock.</summary>
public class KcpReliabilityTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int MessageCount = 10_000;
    private const int MaxMessageSize = 100_000;

    [Theory]
    [InlineData(0.10)]
    [InlineData(0.30)]
    public void Ten_thousand_messages_of_up_to_100_kb_arrive_once_and_in_order(double loss)
    {
        var faults = new LinkFaults { Loss = loss, DelayMs = 20, JitterMs = 10, Duplication = 0.05, Reordering = 0.05, ReorderDelayMs = 15 };
        using var harness = new LinkHarness(upstream: faults, downstream: faults, keepMessages: false);
        harness.Connect();

        var sizes = new int[MessageCount];
        // The fixed seed repeats the same sizes on each run; Next excludes its upper bound, hence
        // the + 1.
        var random = new Random(1234);
        for (int i = 0; i < MessageCount; i++) sizes[i] = random.Next(1, MaxMessageSize + 1);

        int received = 0;
        int wrong = 0;
        var scratch = new byte[MaxMessageSize];
        harness.OnServerData = (_, message, channel) =>
        {
            // The test on received comes before sizes[received], so a surplus message counts as
            // wrong instead of running off the array.
            if (channel != KcpChannel.Reliable || received >= MessageCount || message.Count != sizes[received] || !Bytes.Matches(message, received, scratch))
                wrong++;
            received++;
        };

        var outgoing = new byte[MaxMessageSize];
        int sent = 0;
        uint started = harness.Network.Now;
        // Gives up on a client error or after an hour of simulated time, so a stalled link fails
        // the assertions below instead of hanging.
        while (received < MessageCount && harness.ClientErrors.Count == 0 && harness.Network.Now - started < 3_600_000)
        {
            // Keep the link busy without piling up past what the link would call congestion.
            while (sent < MessageCount && harness.Client.QueuedSegments < 3000)
            {
                var message = outgoing.AsSpan(0, sizes[sent]);
                Bytes.Fill(message, sent);
                harness.Client.Send(message);
                sent++;
            }
            harness.Step(2);
        }

        output.WriteLine($"sim {harness.Network.Now - started} ms, lost {harness.ServerSocket.Injector.Lost + harness.ClientSocket!.Injector.Lost}, sent {harness.Network.DatagramsSent}, rtt {harness.Client.RoundTripTime}");
        Assert.Empty(harness.ClientErrors);
        Assert.Empty(harness.ServerErrors);
        Assert.Equal(0, wrong);
        Assert.Equal(MessageCount, received);
        // Another 200 ms gives late duplicates time to surface; one delivered twice would push the
        // count past MessageCount.
        harness.Run(200);
        Assert.Equal(MessageCount, harness.ServerMessageCount);
        Assert.True(harness.Client.Connected);
        Assert.True(harness.ServerSocket.Injector.Lost > 0 && harness.ClientSocket!.Injector.Duplicated > 0);

        // The smoothed RTT stays near the 2 x 20 ms on the wire plus the jitter (0-10 ms each way),
        // give or take a flush interval.
        Assert.InRange(harness.Client.RoundTripTime, 40u - 10, 40u + 20 + 30);
    }
}
