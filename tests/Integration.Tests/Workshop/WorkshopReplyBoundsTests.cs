using System.Text;
using Corvanth.Engine;
using Corvanth.Integration.Tests.Web;
using Corvanth.Tools.WebStub;
using Tarnvel;
using Tarnvel.Mods;

namespace Corvanth.Integration.Tests.Workshop;

/// <summary>Workshop replies that are small on the wire and huge once unpacked and parsed, through the real web client.</summary>
public sealed class WorkshopReplyBoundsTests : IClassFixture<WebStandInFixture>, IDisposable
{
    private readonly WorkshopWorld world;
    private readonly LogCapture capture = new();

    public WorkshopReplyBoundsTests(WebStandInFixture fixture) => world = new WorkshopWorld(fixture.Stub);

    public void Dispose()
    {
        capture.Dispose();
        world.Dispose();
    }

    [Fact]
    public void A_packed_list_of_millions_of_empty_items_reads_as_no_list_with_a_short_log_line_and_the_next_list_reads()
    {
        // Just under the reply cap once unpacked: "{}," over and over, well under a megabyte on the wire.
        var text = new StringBuilder("""{"status":"success","message":"","items":[""", 64 << 20);
        while (text.Length < (64 << 20) - 16) text.Append("{},");
        text.Append("{}]}");
        byte[] packed = WebClientTests.Gzip(Encoding.UTF8.GetBytes(text.ToString()));
        Assert.True(packed.Length < 1 << 20, $"{packed.Length} bytes packed");
        text.Clear();
        world.Stub.Script(WorkshopScripts.ListPage,
            StubReply.Bytes(packed, "application/json").WithHeader("Content-Encoding", "gzip"),
            StubReply.Json("""{"status":"success","message":"","items":[]}"""));

        long before = GC.GetTotalAllocatedBytes(precise: true);
        Assert.Null(Fetch());
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        // The body and its text are about 200 MB; parsing it whole held gigabytes.
        Assert.True(allocated < 700L << 20, $"the refused list allocated {allocated >> 20} MiB");
        Assert.True(capture.Contains("more than 100000 elements", LogLevel.Warning));
        Assert.All(capture.Entries, e => Assert.True(e.Message.Length < 2000, "a log line quoted the reply"));

        var next = Fetch();
        Assert.NotNull(next);
        Assert.Empty(next.items ?? []);
    }

    private NetworkWorkshopItem.NetworkWorkshopItems? Fetch()
    {
        NetworkWorkshopItem.NetworkWorkshopItems? reply = null;
        bool done = false;
        Routines.Run(Run());
        Assert.True(world.Driver.StepUntil(() => done));
        return reply;

        System.Collections.IEnumerator Run()
        {
            yield return WorkshopLoader.GetAllNetworkWorksCoroutine([1], true, r => reply = r);
            done = true;
        }
    }
}
