/*
 * Exercises the game's web client, with its retries, time-outs, encoding and callbacks, against a
 * stub server on loopback. A typical test scripts the stub's replies for one page, sends a request
 * with Keep as its callback, and steps the host through a FrameDriver until Keep has stored a
 * Delivered record. It then checks that record, the requests the stub received and the captured
 * log. The client's settings and the loading overlay are static, so the constructor sets them
 * before each test and Dispose puts them back.
 */
using Corvanth.Engine;
using Corvanth.Tools.WebStub;
using Tarnvel;

namespace Corvanth.Integration.Tests.Web;

/// <summary>The game's web client against the stand-in on loopback, driven by a headless host.</summary>
public sealed class WebClientTests : IClassFixture<WebStandInFixture>, IDisposable
{
    private const string Page = "vq-login/test.php";

    private readonly WebStub stub;
    private readonly HeadlessHost host = new();
    private readonly Runner owner;
    private readonly LogCapture capture = new();
    /// <summary>
    /// A list, not a single value, so that a callback running twice is noticed.
    /// </summary>
    private readonly List<Delivered> delivered = [];

    /// <summary>
    /// Has no behaviour of its own: it is the component that requests run on, and destroying its
    /// object is how a test abandons one.
    /// </summary>
    private sealed class Runner : Behaviour { }

    /// <summary>What the callback read from the request before it was released.</summary>
    private sealed record Delivered(NetworkRequestResult Result, long Code, string Text, string Error, int Attempt, string RequestId, string Url, string OverlayText, bool ReplySaysSuccess);

    public WebClientTests(WebStandInFixture fixture)
    {
        Log.ConsoleEnabled = false;
        stub = fixture.Stub;
        stub.Reset();
        NetworkData.rootURL = stub.RootUrl;
        NetworkData.requestTimeout = 15f;
        NetworkData.requestAttempts = 3;
        LoadingScreen.loadingQueue = 0;
        LoadingScreen.text = "";
        owner = new GameObject("web").AddComponent<Runner>();
    }

    public void Dispose()
    {
        capture.Dispose();
        NetworkData.rootURL = "";
        NetworkData.requestTimeout = 15f;
        NetworkData.requestAttempts = 3;
        LoadingScreen.loadingQueue = 0;
    }

    /// <summary>
    /// Copies plain values while the callback runs, with the overlay text as it stands at that
    /// moment, so assertions can be made many frames later.
    /// </summary>
    private void Keep(NetworkRequest r) =>
        delivered.Add(new Delivered(r.result, r.responseCode, r.text, r.error, r.attempt, r.requestId, r.url, LoadingScreen.text, NetworkAction.IsSuccess(r)));

    /// <summary>
    /// Fails on a second delivery as well as on none, so each use also checks that the callback ran
    /// exactly once so far.
    /// </summary>
    private Delivered Single()
    {
        Assert.Single(delivered);
        return delivered[0];
    }

    /// <summary>
    /// Returns at the first delivery; a test that must rule out a later one has to step further
    /// itself.
    /// </summary>
    private void RunUntilDelivered(FrameDriver driver, double wallLimit = 20) =>
        Assert.True(driver.StepUntil(() => delivered.Count > 0, wallLimit), "the callback never ran");

    [Fact]
    public void A_server_error_three_times_is_sent_three_times_one_then_two_seconds_apart_with_one_request_id()
    {
        stub.Script(Page, StubReply.Status(503, "busy").Times(3));

        NetworkAction.Post(owner, Page, Keep, new PostData("user_id", 76));
        // Speed 1 matters here: the retry waits run on the game clock, but the gaps below are
        // measured from the server's arrival times. At speed 4 the one-second wait would look like
        // a quarter of a second.
        RunUntilDelivered(new FrameDriver(host));

        IReadOnlyList<RecordedRequest> sent = stub.RequestsTo(Page);
        Assert.Equal(3, sent.Count);
        string id = sent[0].Header("X-Request-ID")!;
        // The shape of a random (version 4) UUID in lower case: a 4 opens the third group, and 8,
        // 9, a or b the fourth.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", id);
        Assert.All(sent, r => Assert.Equal(id, r.Header("X-Request-ID")));
        double first = (sent[1].ReceivedAt - sent[0].ReceivedAt).TotalSeconds;
        double second = (sent[2].ReceivedAt - sent[1].ReceivedAt).TotalSeconds;
        // The waits are 1 s and 2 s; the ranges leave room for frame steps and a slow machine, yet
        // don't overlap, so two equal waits can't pass.
        Assert.InRange(first, 0.8, 1.6);
        Assert.InRange(second, 1.8, 2.8);

        Delivered last = Single();
        Assert.Equal((NetworkRequestResult.ProtocolError, 503L, 3, "busy", id), (last.Result, last.Code, last.Attempt, last.Text, last.RequestId));
        Assert.Equal(3, capture.Count("POST attempt "));
        Assert.True(capture.Contains("POST attempt 3/3 failed:\nResult: ProtocolError\nCode: 503\nError: HTTP/1.1 503 Service Unavailable", LogLevel.Error));
    }

    internal static byte[] Gzip(byte[] plain)
    {
        using var packed = new MemoryStream();
        // The gzip stream writes its last block and trailer when disposed, so it has to close
        // before the bytes are taken. ToArray still works on the memory stream that this closes.
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Optimal)) gzip.Write(plain);
        return packed.ToArray();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reply_body_over_the_cap_fails_once_as_a_data_error_counted_after_decompression(bool compressed)
    {
        // 1 MiB of zeros packs into about a kilobyte: only the unpacked size shows the bomb.
        byte[] plain = new byte[1 << 20];
        StubReply reply = compressed
            ? StubReply.Bytes(Gzip(plain), "text/plain").WithHeader("Content-Encoding", "gzip")
            : StubReply.Bytes(plain, "text/plain");
        // The second reply is for the second request below. If the client retried the oversized
        // one, the retry would take "small" and end in success, and the first assertion would
        // fail.
        stub.Script(Page, reply, StubReply.Text("small"));
        long cap = NetworkData.maxReplyBytes;
        // 65536 bytes, a sixteenth of the plain body. The packed body is well below the cap, so
        // the compressed case fails only if unpacked bytes are counted.
        NetworkData.maxReplyBytes = 64 * 1024;
        try
        {
            NetworkAction.Post(owner, Page, Keep);
            RunUntilDelivered(new FrameDriver(host));
            Delivered failed = Single();
            Assert.Equal((NetworkRequestResult.DataProcessingError, ""), (failed.Result, failed.Text));
            Assert.Equal("Reply body larger than 65536 bytes", failed.Error);
            Assert.Single(stub.RequestsTo(Page));

            // A body inside the cap is read as before.
            delivered.Clear();
            NetworkAction.Post(owner, Page, Keep);
            RunUntilDelivered(new FrameDriver(host));
            Assert.Equal((NetworkRequestResult.Success, "small"), (Single().Result, Single().Text));
        }
        finally
        {
            // Neither the constructor nor Dispose touches this setting, so the old cap is restored
            // here even when an assertion fails.
            NetworkData.maxReplyBytes = cap;
        }
    }

    [Fact]
    public void A_not_found_page_is_sent_once_and_the_callback_gets_the_failed_request()
    {
        stub.Script(Page, StubReply.Status(404, "gone"));

        NetworkAction.Post(owner, Page, Keep);
        RunUntilDelivered(new FrameDriver(host));
        // The first retry would come one game second after the failure; 2.5 game seconds go well
        // past that and take about half a real second at speed 5.
        new FrameDriver(host, speed: 5).StepSeconds(2.5); // no late retry either

        Assert.Single(stub.RequestsTo(Page));
        Delivered failed = Single();
        Assert.Equal((NetworkRequestResult.ProtocolError, 404L, "gone"), (failed.Result, failed.Code, failed.Text));
        Assert.Equal(1, capture.Count("failed"));
        Assert.True(capture.Contains("POST attempt 1/3 failed:\nResult: ProtocolError\nCode: 404\nError: HTTP/1.1 404 Not Found", LogLevel.Error));
    }

    [Fact]
    public void Two_dropped_connections_then_an_answer_end_in_success_and_leave_the_overlay_text_empty()
    {
        // Attempts 1 and 2 lose their connection and attempt 3 is answered, hence the attempt
        // number 3 and the two logged failures below.
        stub.Script(Page, StubReply.Drop().Times(2), StubReply.Text("Success|nick"));
        LoadingScreen.AddQueue();
        // Every line as it is written: a failure within one frame overwrites the attempt line before a frame could read it.
        var texts = new List<string>();
        LoadingScreen.textWritten = line => { lock (texts) texts.Add(line); };

        NetworkAction.Get(owner, Page, Keep);
        var driver = new FrameDriver(host, speed: 4);
        try
        {
            Assert.True(driver.StepUntil(() => delivered.Count > 0));
        }
        finally
        {
            // The hook is static; left in place, it would go on writing to this test's list.
            LoadingScreen.textWritten = null;
        }

        Delivered ok = Single();
        Assert.Equal((NetworkRequestResult.Success, 200L, 3, true), (ok.Result, ok.Code, ok.Attempt, ok.ReplySaysSuccess));
        Assert.Equal("", ok.OverlayText);
        Assert.Equal(3, stub.RequestsTo(Page).Count);
        Assert.Contains("In progress...\nAttempt 1/3", texts);
        Assert.Contains(texts, t => t.StartsWith("Attempt 1/3 failed: ConnectionError\n", StringComparison.Ordinal));
        Assert.Equal(2, capture.Count("failed: ConnectionError"));
    }

    [Fact]
    public void A_reply_after_sixteen_seconds_is_a_time_out_at_fifteen_on_every_attempt()
    {
        // The stub holds each reply for 16 real seconds, while at speed 20 an attempt's 15 game
        // seconds last only 0.75, so no reply can arrive within its attempt.
        stub.Script(Page, StubReply.Text("too late").After(TimeSpan.FromSeconds(16)).Times(3));

        NetworkAction.Post(owner, Page, Keep, new PostData("a", "1"));
        // The time-out runs on the game clock: 3 x 15 s plus the 1 s and 2 s waits pass in a few real seconds.
        var driver = new FrameDriver(host, speed: 20);
        RunUntilDelivered(driver, wallLimit: 15);

        Delivered timedOut = Single();
        Assert.Equal((NetworkRequestResult.ConnectionError, 0L, NetworkRequest.TimeoutError, 3), (timedOut.Result, timedOut.Code, timedOut.Error, timedOut.Attempt));
        // 3 x 15 s of time-outs plus waits of 1 s and 2 s make 48 s; the half second above that is
        // for frame steps.
        Assert.InRange(driver.GameSeconds, 48, 48.5);
        IReadOnlyList<RecordedRequest> sent = stub.RequestsTo(Page);
        Assert.Equal(3, sent.Count);
        Assert.Single(sent.Select(r => r.Header("X-Request-ID")).Distinct());
        // each abandoned attempt closed its connection, so the stand-in holds nothing back
        Assert.True(SpinWait.SpinUntil(() => stub.HeldRequests == 0, TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void The_time_out_is_a_setting_and_a_reply_inside_it_is_taken()
    {
        NetworkData.requestTimeout = 0.5f;
        // With a single attempt the first request can't be retried, which would use up the reply
        // meant for the second.
        NetworkData.requestAttempts = 1;
        stub.Script(Page, StubReply.Text("late").After(TimeSpan.FromSeconds(3)), StubReply.Text("Success").After(TimeSpan.FromSeconds(0.1)));

        NetworkAction.Post(owner, Page, Keep);
        var driver = new FrameDriver(host);
        RunUntilDelivered(driver);
        Assert.Equal(NetworkRequest.TimeoutError, Single().Error);
        Assert.InRange(driver.GameSeconds, 0.5, 0.6);
        Assert.True(capture.Contains("POST attempt 1/1 failed:\nResult: ConnectionError\nCode: 0\nError: Request timeout"));

        // Without this the next wait would end at once on the earlier delivery.
        delivered.Clear();
        NetworkAction.Post(owner, Page, Keep);
        RunUntilDelivered(new FrameDriver(host));
        Assert.Equal((NetworkRequestResult.Success, "Success"), (Single().Result, Single().Text));
    }

    [Fact]
    public void Form_fields_arrive_in_the_order_given_with_their_values_unchanged()
    {
        stub.Script(Page, StubReply.Text("{\"status\":\"success\"}"));
        var fields = new List<PostData>
        {
            new("zeta", "last letter first"),
            new("user_id", -5),
            new("remember", false),
            new("alpha", "a&b=c+d %20"),
            new("name", "Zoë 東京 🧟"),
            new("empty", ""),
            new("zeta", "twice"),
        };

        NetworkAction.Post(owner, Page, fields, Keep);
        RunUntilDelivered(new FrameDriver(host));

        RecordedRequest sent = Assert.Single(stub.RequestsTo(Page));
        Assert.Equal("POST", sent.Method);
        // An ordered comparison: sorting the fields, merging the two "zeta" entries or dropping
        // the empty one would each fail. The number and the boolean arrive as their .NET text,
        // "-5" and "False".
        Assert.Equal(
            [new("zeta", "last letter first"), new("user_id", "-5"), new("remember", "False"), new("alpha", "a&b=c+d %20"),
             new("name", "Zoë 東京 🧟"), new("empty", ""), new("zeta", "twice")],
            sent.Fields);
        Assert.Equal(NetworkRequestResult.Success, Single().Result);
        Assert.False(Single().ReplySaysSuccess); // "success" in lower case is not the text test's "Success"
    }

    [Fact]
    public void A_get_sends_its_pairs_percent_encoded_in_the_query_and_the_server_reads_them_unchanged()
    {
        stub.Script(Page, StubReply.Text("ok"));

        NetworkAction.Get(owner, Page, Keep, new PostData("q", "a b&c=d"), new PostData("lang", "ελ"), new PostData("n", 3));
        RunUntilDelivered(new FrameDriver(host));

        RecordedRequest sent = Assert.Single(stub.RequestsTo(Page));
        Assert.Equal("GET", sent.Method);
        // A space becomes %20, not a plus sign, and "&" and "=" inside a value are escaped so they
        // can't split the pair. Greek letters go as their UTF-8 bytes: CE B5 for the first, CE BB
        // for the second.
        Assert.Equal("?q=a%20b%26c%3Dd&lang=%CE%B5%CE%BB&n=3", sent.QueryString);
        Assert.Equal([new("q", "a b&c=d"), new("lang", "ελ"), new("n", "3")], sent.Query);
        Assert.Equal(stub.RootUrl + Page + sent.QueryString, Single().Url);
    }

    [Fact]
    public void A_header_request_sends_its_pairs_as_headers_and_no_query_and_drops_a_header_with_a_line_break()
    {
        stub.Script(Page, StubReply.Text("ok"));

        // Sent as it stands, the value of X-Bad would end its own line, and the server would read
        // the rest as a separate X-Injected header. The pair after it shows that one refused
        // header doesn't stop the others.
        NetworkAction.GetHeaderRequest(owner, Page, Keep,
            new PostData("X-Work-Id", "1234"), new PostData("X-Bad", "x\r\nX-Injected: 1"), new PostData("X-Also", "fine"));
        RunUntilDelivered(new FrameDriver(host));

        RecordedRequest sent = Assert.Single(stub.RequestsTo(Page));
        Assert.Equal("", sent.QueryString);
        Assert.Equal("1234", sent.Header("X-Work-Id"));
        Assert.Equal("fine", sent.Header("X-Also"));
        Assert.Null(sent.Header("X-Bad"));
        Assert.Null(sent.Header("X-Injected"));
        Assert.True(capture.Contains("Could not add the header X-Bad", LogLevel.Error));
        Assert.NotNull(sent.Header("X-Request-ID"));
    }

    [Fact]
    public void Without_a_web_root_a_request_fails_at_once_as_a_connection_error_and_sends_nothing()
    {
        // Undoes the address set by the constructor; the client reads it when the request is made.
        NetworkData.rootURL = "";

        NetworkAction.Post(owner, Page, Keep, new PostData("a", "1"));

        Delivered offline = Single(); // in the call itself: no frame, no retry wait
        Assert.Equal((NetworkRequestResult.ConnectionError, NetworkAction.NoRootError, 1), (offline.Result, offline.Error, offline.Attempt));
        // Ten more frames give a wrongly queued retry or second callback the chance to show
        // itself.
        host.Step(10);
        Assert.Single(delivered);
        Assert.Equal(0, stub.RequestCount);
    }

    [Fact]
    public void A_request_whose_owner_is_destroyed_meanwhile_never_calls_back()
    {
        stub.Script(Page, StubReply.Text("late").After(TimeSpan.FromSeconds(0.5)));

        NetworkAction.Post(owner, Page, Keep);
        var driver = new FrameDriver(host);
        // The owner may go only after the server has the request; destroyed earlier, it would not
        // show what happens to one already under way.
        Assert.True(driver.StepUntil(() => stub.RequestCount == 1));
        EngineObject.Destroy(owner.GameObject);
        // The reply is due after 0.5 s, so by the end of this wait a callback that was still alive
        // would have run.
        driver.StepSeconds(1.5);

        Assert.Empty(delivered);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_routine_ends()
    {
        stub.Script(Page, StubReply.Text("ok"));
        int calls = 0;

        NetworkAction.Post(owner, Page, _ =>
        {
            // Counted before the throw, so the wait below ends although the callback fails.
            calls++;
            throw new InvalidOperationException("reader broke");
        });
        Assert.True(new FrameDriver(host).StepUntil(() => calls > 0));
        // Further frames show that the routine doesn't call back again after the exception.
        host.Step(5);

        Assert.Equal(1, calls);
        Assert.True(capture.Contains("reader broke", LogLevel.Error));
    }

    [Fact]
    public void The_request_routine_can_be_awaited_inside_another_routine()
    {
        stub.Script(Page, StubReply.Text("vyx script text"));
        string? fetched = null;
        bool after = false;

        owner.StartCoroutine(Outer());
        Assert.True(new FrameDriver(host).StepUntil(() => after));
        Assert.Equal("vyx script text", fetched);

        System.Collections.IEnumerator Outer()
        {
            // Outer resumes only once the nested request routine has finished. Were it resumed
            // early, fetched would still be null, after would stay false and the wait above would
            // run out.
            yield return NetworkAction.GetCoroutine(Page, false, r => fetched = r.text);
            after = fetched is not null;
        }
    }
}
