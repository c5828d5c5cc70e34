/*
 * Pins down how client addresses become keys and how a limiter counts open links under a key. The
 * theory derives the key of each endpoint twice, from the IPAddress and from the serialized socket
 * address, and then compares the pair. The fact drives one limiter through opening, refusal and
 * closing.
 */
using System.Net;
using Corvanth.Engine.Net.Kcp;

namespace Corvanth.Engine.Tests.Net;

/// <summary>Which client addresses count as one machine for the link bound, and the counting itself.</summary>
public class KcpLinkLimiterTests
{
    /// <summary>
    /// The last row writes an IPv4 address in its IPv6-mapped form, which must give the same key as
    /// the plain form.
    /// </summary>
    public static TheoryData<string, string, bool> Addresses => new()
    {
        { "192.0.2.7:4000", "192.0.2.7:4001", true },
        { "192.0.2.7:4000", "192.0.2.8:4000", false },
        { "[2001:db8:1:2::5]:4000", "[2001:db8:1:2:ffff::9]:4001", true },
        { "[2001:db8:1:2::5]:4000", "[2001:db8:1:3::5]:4000", false },
        { "[::ffff:192.0.2.7]:4000", "192.0.2.7:4001", true },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Ports_and_the_host_part_of_an_IPv6_64_do_not_make_another_machine(string first, string second, bool same)
    {
        var a = IPEndPoint.Parse(first);
        var b = IPEndPoint.Parse(second);
        // The server reads the key straight from the socket address; it agrees with the address's own.
        Assert.Equal(KcpLinkLimiter.KeyOf(a.Address), KcpServer.AddressKey(a.Serialize()));
        Assert.Equal(KcpLinkLimiter.KeyOf(b.Address), KcpServer.AddressKey(b.Serialize()));
        Assert.Equal(same, KcpServer.AddressKey(a.Serialize()) == KcpServer.AddressKey(b.Serialize()));
    }

    [Fact]
    public void An_address_holds_up_to_its_bound_and_a_closed_link_frees_a_place()
    {
        var limiter = new KcpLinkLimiter(2);
        var key = KcpLinkLimiter.KeyOf(IPAddress.Loopback);
        Assert.True(limiter.TryOpen(key));
        Assert.True(limiter.TryOpen(key));
        Assert.False(limiter.TryOpen(key));
        Assert.True(limiter.TryOpen(KcpLinkLimiter.KeyOf(IPAddress.Parse("127.0.0.2"))));
        limiter.Close(key);
        // Two opened minus one closed leaves 1, so the refused third attempt must not have been
        // counted.
        Assert.Equal(1, limiter.LinksOf(key));
        Assert.True(limiter.TryOpen(key));
    }
}
