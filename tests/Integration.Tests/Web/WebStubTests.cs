/*
 * Tests the web stub directly over HTTP and through its store, with no game client involved. The
 * constructor resets the shared stub, so a test counts only its own requests. CounterScripts is a
 * sample page with state: Register creates its table and attaches a handler that raises a number
 * per user, which makes visible how often the handler really ran. The Post helper returns status
 * and text together, so error replies can be compared like any other.
 */
using System.Net;
using Corvanth.Tools.WebStub;

namespace Corvanth.Integration.Tests.Web;

/// <summary>The stand-in itself: the order in which a page answers, its store and its record.</summary>
public sealed class WebStubTests : IClassFixture<WebStandInFixture>
{
    private static readonly HttpClient Http = new();
    private readonly WebStub stub;

    /// <summary>A small script family keeping a per-user counter in the store, the way later scripts keep accounts.</summary>
    private sealed class CounterScripts : IWebScripts
    {
        public void Register(WebStub target)
        {
            // The store can outlive one registration, so creating the table must be harmless when
            // it already exists.
            target.Store.Execute("CREATE TABLE IF NOT EXISTS counters (user TEXT PRIMARY KEY, n INTEGER NOT NULL)");
            target.Handle("vq-login/count.php", request =>
            {
                // A request without user_id is counted under the empty name instead of failing.
                string user = request.Value("user_id") ?? "";
                // The first request of a user inserts 1. Later ones hit the primary key and add 1
                // to the stored number, so user 7 reads 1 and then 2.
                request.Store.Execute("INSERT INTO counters (user, n) VALUES ($user, 1) ON CONFLICT(user) DO UPDATE SET n = n + 1", ("user", user));
                object? n = request.Store.Scalar("SELECT n FROM counters WHERE user = $user", ("user", user));
                return StubReply.Json($"{{\"status\":\"success\",\"message\":\"{n}\"}}");
            });
        }
    }

    public WebStubTests(WebStandInFixture fixture)
    {
        stub = fixture.Stub;
        stub.Reset();
    }

    /// <summary>
    /// PostAsync does not throw on an error status, which lets the tests check a 503 or 404 as an
    /// ordinary value.
    /// </summary>
    private async Task<(HttpStatusCode Code, string Text)> Post(string page, params (string, string)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
        using HttpResponseMessage response = await Http.PostAsync(stub.RootUrl + page, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Scripted_replies_answer_first_then_the_handler_then_a_stored_file_then_404()
    {
        stub.Add(new CounterScripts());
        // Replies are used up in order, one per request: two 503s, one 404, and from the fourth
        // request on the handler answers.
        stub.Script("vq-login/count.php", StubReply.Status(503).Times(2), StubReply.Status(404));
        stub.Store.WriteFile("vq-login/corvanth-plix-update.txt", "1.0\n1.1");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Post("vq-login/count.php", ("user_id", "7"))).Code);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Post("vq-login/count.php", ("user_id", "7"))).Code);
        Assert.Equal(HttpStatusCode.NotFound, (await Post("vq-login/count.php", ("user_id", "7"))).Code);
        // The count starts at 1 although this is the fourth request, which proves that the
        // scripted replies kept the handler from running.
        Assert.Equal((HttpStatusCode.OK, "{\"status\":\"success\",\"message\":\"1\"}"), await Post("vq-login/count.php", ("user_id", "7")));
        Assert.Equal((HttpStatusCode.OK, "{\"status\":\"success\",\"message\":\"2\"}"), await Post("vq-login/count.php", ("user_id", "7")));
        Assert.Equal("1.0\n1.1", await Http.GetStringAsync(stub.RootUrl + "vq-login/corvanth-plix-update.txt"));
        Assert.Equal(HttpStatusCode.NotFound, (await Post("vq-login/missing.php")).Code);
        // Three scripted replies, two from the handler, one stored file and one 404 make 7.
        // Requests that nobody answers are recorded as well.
        Assert.Equal(7, stub.RequestCount);
        // The stub is shared with the other tests of the class, so the handler is taken off again.
        stub.RemoveHandler("vq-login/count.php");
    }

    [Fact]
    public async Task Every_request_is_recorded_with_method_page_fields_in_order_and_headers()
    {
        // The query must end up apart from the path, and the form fields must keep their order.
        // The value "k e+y" travels as "k+e%2By", so it comes back intact only if plus signs and
        // escapes are both decoded properly.
        using var message = new HttpRequestMessage(HttpMethod.Post, stub.RootUrl + "relay-server/lobby.php?v=2")
        {
            Content = new FormUrlEncodedContent([new("type", "get"), new("key", "k e+y"), new("data", "{\"a\":1}")]),
        };
        message.Headers.Add("X-Request-ID", "abc");
        using HttpResponseMessage response = await Http.SendAsync(message);

        RecordedRequest seen = Assert.Single(stub.Requests);
        Assert.Equal(("POST", "relay-server/lobby.php", "?v=2"), (seen.Method, seen.Path, seen.QueryString));
        Assert.Equal(["type", "key", "data"], seen.FieldNames);
        Assert.Equal("k e+y", seen.Field("key"));
        // Sent as X-Request-ID and asked for in lower case: header names are matched without
        // regard to case.
        Assert.Equal("abc", seen.Header("x-request-id"));
        Assert.Equal("2", seen.QueryValue("v"));
    }

    [Fact]
    public void The_store_keeps_its_files_inside_its_folder_and_binds_values_as_parameters()
    {
        // A path that climbs out of the folder gives null when resolved or read, but throws when
        // written, so a lost write cannot pass unnoticed.
        Assert.Null(stub.Store.FilePath("../store.db"));
        Assert.Null(stub.Store.ReadFile("../../etc/passwd"));
        Assert.Throws<ArgumentException>(() => stub.Store.WriteFile("../escape.txt", "x"));

        stub.Store.Execute("CREATE TABLE IF NOT EXISTS names (name TEXT)");
        // Pasted into the statement, the quote in this value would end the text early and change
        // the SQL. Bound as a parameter it is stored character for character.
        stub.Store.Execute("INSERT INTO names (name) VALUES ($n)", ("n", "Robert'); DROP TABLE names;--"));
        // Reads the last row, since the table may already hold rows from before.
        Assert.Equal("Robert'); DROP TABLE names;--", stub.Store.Query("SELECT name FROM names")[^1]["name"]);
    }
}
