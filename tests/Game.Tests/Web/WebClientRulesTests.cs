/*
 * Pins the web client's rules that can be checked without a server: how page addresses and queries
 * are built, what a pair, a request id and a reply look like, and how the loading overlay counts
 * pending work. The root address and the overlay's counter and text are static, so the constructor
 * sets them and Dispose puts them back around each test case. Tests about being offline empty the
 * root themselves. Only the offline request test steps the host, because its callbacks arrive
 * through the frame loop.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Web;

public sealed class WebClientRulesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public WebClientRulesTests()
    {
        Log.ConsoleEnabled = false;
        NetworkData.rootURL = "https://web.example.test/";
        LoadingScreen.loadingQueue = 0;
        LoadingScreen.text = "";
    }

    public void Dispose()
    {
        // Static state outlives the test instance, so the root is emptied to keep later test
        // classes from seeing this one.
        NetworkData.rootURL = "";
        LoadingScreen.loadingQueue = 0;
        LoadingScreen.text = "";
    }

    /// <summary>
    /// Only the https prefix marks a page as absolute. An http address is treated as a relative
    /// page and appended to the root, and an empty page gives the root itself.
    /// </summary>
    [Theory]
    [InlineData("vq-login/login.php", "https://web.example.test/vq-login/login.php")]
    [InlineData("https://media.example.test/a.png", "https://media.example.test/a.png")]
    [InlineData("http://other.example.test/x", "https://web.example.test/http://other.example.test/x")]
    [InlineData("", "https://web.example.test/")]
    public void A_page_beginning_with_https_is_used_as_it_is_and_any_other_joins_the_root(string page, string address)
    {
        Assert.Equal(address, NetworkAction.GetAddress(page));
    }

    /// <summary>
    /// The join yields exactly one slash between root and page, whichever form the root has.
    /// </summary>
    [Theory]
    [InlineData("https://web.example.test")]
    [InlineData("https://web.example.test/")]
    public void A_root_with_or_without_its_closing_slash_names_the_same_pages(string root)
    {
        NetworkData.rootURL = root;
        Assert.Equal("https://web.example.test/vq-login/login.php", NetworkAction.GetAddress("vq-login/login.php"));
    }

    [Fact]
    public void Offline_requests_fail_at_once_with_one_info_line_for_the_whole_run_and_no_errors()
    {
        NetworkData.rootURL = "";
        // The notice is given once per run, so an earlier offline request in the same process
        // could have used it up and the count below would be 0.
        NetworkAction.ResetOfflineNotice();
        var runner = new GameObject("Runner").AddComponent<Corvanth.Game.Tests.Web.OfflineRunner>();
        using var log = new LogCapture();
        var failures = new List<NetworkRequestResult>();
        NetworkAction.Get(runner, "vq-login/corvanth-plix-update.txt", r => failures.Add(r.result));
        NetworkAction.Post(runner, "vq-login/login.php", r => failures.Add(r.result), new PostData("a", "b"));
        // Both requests must have reported back within these three frames.
        host.Step(3);
        Assert.Equal([NetworkRequestResult.ConnectionError, NetworkRequestResult.ConnectionError], failures);
        // Two failed requests share a single notice, and the next line checks that nothing at
        // warning level or above was logged.
        Assert.Equal(1, log.Count(NetworkAction.OfflineNotice));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Without_a_root_only_absolute_https_pages_have_an_address()
    {
        NetworkData.rootURL = "";
        Assert.Null(NetworkAction.GetAddress("vq-login/login.php"));
        Assert.Equal("https://a.example.test/b", NetworkAction.GetAddress("https://a.example.test/b"));
    }

    /// <summary>
    /// An empty list gives an empty string without a question mark. Reserved characters are
    /// escaped, a space becomes %20 and not a plus, and é becomes its two UTF-8 bytes, %C3%A9.
    /// </summary>
    [Fact]
    public void The_query_joins_every_pair_with_its_value_percent_encoded()
    {
        Assert.Equal("", NetworkAction.BuildQuery([]));
        Assert.Equal("?a=1&b=x%20y%26z%3D%2B&c=%C3%A9", NetworkAction.BuildQuery([new("a", 1), new("b", "x y&z=+"), new("c", "é")]));
    }

    [Fact]
    public void Pairs_hold_numbers_as_invariant_decimal_text_and_bools_as_True_or_False()
    {
        Assert.Equal("-5", new PostData("n", -5).data);
        Assert.Equal("False", new PostData("b", false).data);
        Assert.Equal("True", new PostData("b", true).data);
        PostData copy = new("k", "v");
        PostData changed = copy;
        changed.data = "w";
        Assert.Equal("v", copy.data); // a value: copies do not share
    }

    [Fact]
    public void Request_ids_are_fresh_lowercase_version_4_guids()
    {
        string a = NetworkAction.NewRequestId(), b = NetworkAction.NewRequestId();
        Assert.NotEqual(a, b);
        // The fixed 4 is the GUID version digit and [89ab] the variant digit; uppercase hex would
        // not match.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", a);
    }

    /// <summary>
    /// The comparison is case-sensitive, so "Success" is a failure, and a reply without a status is
    /// a failure too, not an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"success\",\"message\":\"ok\"}", true)]
    [InlineData("{\"status\":\"Success\"}", false)]
    [InlineData("{\"status\":\"error\",\"message\":\"no\"}", false)]
    [InlineData("{}", false)]
    public void A_reply_record_is_a_success_exactly_when_its_status_is_success(string json, bool success)
    {
        NetworkInfo info = MyJson.TryDeserialize<NetworkInfo>(json)!;
        Assert.Equal(success, info.IsSuccess());
    }

    [Fact]
    public void Pending_overlay_operations_count_down_to_zero_and_the_last_one_clears_the_text()
    {
        LoadingScreen.AddQueue();
        LoadingScreen.AddQueue();
        // Adding to the queue stamps lastQueue 30 ahead of the update clock. The comparison is
        // exact, so the clock must not advance between the call and this line.
        Assert.Equal(UpdateManager.timeSinceStartup + 30, LoadingScreen.lastQueue);
        LoadingScreen.text = "Posting...";
        LoadingScreen.RemoveQueue();
        Assert.Equal("Posting...", LoadingScreen.text);
        LoadingScreen.RemoveQueue();
        Assert.Equal("", LoadingScreen.text);
        LoadingScreen.text = "kept";
        // Removing from an empty queue must neither go below zero nor clear the text: only the
        // step from 1 to 0 clears it.
        for (int i = 0; i < 3; i++) LoadingScreen.RemoveQueue();
        Assert.Equal(0, LoadingScreen.loadingQueue);
        Assert.Equal("kept", LoadingScreen.text);
    }
}

/// <summary>
/// Has no behaviour of its own; it gives the offline requests a component to run on.
/// </summary>
internal sealed class OfflineRunner : Behaviour;
