/*
 * Posts forms to the workshop pages of the web stub and checks the JSON that comes back. The
 * constructor resets the shared stub and adds a WorkshopScripts object, which the tests also call
 * directly to publish an item or read its download count. Published items sit in a store that
 * other tests of the class use too, so each test works under a random content id and finds its
 * item by that id or by the numeric id given on publishing.
 */
using Corvanth.Tools.WebStub;
using Newtonsoft.Json.Linq;

namespace Corvanth.Integration.Tests.Web;

/// <summary>The stand-in's workshop scripts spoken to directly: publishing, listing, votes and comments.</summary>
public sealed class WorkshopScriptsTests : IClassFixture<WebStandInFixture>
{
    private static readonly HttpClient Http = new();
    private readonly WebStub stub;
    /// <summary>
    /// Kept in a field because Publish and Downloads are called on it without going through HTTP.
    /// </summary>
    private readonly WorkshopScripts scripts = new();

    public WorkshopScriptsTests(WebStandInFixture fixture)
    {
        stub = fixture.Stub;
        stub.Reset();
        stub.Add(scripts);
    }

    /// <summary>
    /// Ignores the status code and parses the body, so a refusal must also be JSON; any other text
    /// throws here.
    /// </summary>
    private async Task<JObject> Post(string page, params (string, string)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
        using HttpResponseMessage response = await Http.PostAsync(stub.RootUrl + page, content);
        return JObject.Parse(await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The complete set of publishing fields. Only the content id and the content vary, so two
    /// calls with the same id look like the same author publishing again.
    /// </summary>
    private static (string, string)[] Item(string contentId, string content) =>
        [("user_id", "31"), ("password", "hash"), ("icon", "i.png"), ("name", "Island"), ("description", "sand"), ("type", "map"), ("content", content), ("content_id", contentId), ("price", "0")];

    [Fact]
    public async Task A_second_publication_of_a_content_id_raises_the_version_and_lists_by_type_and_by_id()
    {
        string contentId = Guid.NewGuid().ToString("N");
        Assert.Equal("success", (string?)(await Post(WorkshopScripts.PublishPage, Item(contentId, "a.zip")))["status"]);
        Assert.Equal("success", (string?)(await Post(WorkshopScripts.PublishPage, Item(contentId, "b.zip")))["status"]);
        // Most of the fields are missing, so the page must answer with an error.
        Assert.Equal("error", (string?)(await Post(WorkshopScripts.PublishPage, ("user_id", "31"), ("name", "x")))["status"]);

        JObject byType = await Post(WorkshopScripts.ListPage, ("type", "map"), ("include_rating", "True"));
        // Other items of type map may be in the list, hence the filter. Single also shows that the
        // second publication replaced the first and did not add a row.
        JObject item = (JObject)((JArray)byType["items"]!).Single(i => (string?)i["content_id"] == contentId);
        // Two publications give version 2 and the content of the later one. The nickname is made
        // from the account number: 31 becomes player31.
        Assert.Equal((2, "b.zip", 31, "player31"), ((int)item["version"]!, (string?)item["content"], (int)item["user_id"]!, (string?)item["user"]!["nick"]));
        Assert.NotNull(item["rate"]);

        int id = (int)item["id"]!;
        // The field workId[] is repeated once per id. The unknown 999999 is left out of the reply
        // without an error, so callers have to compare counts themselves.
        JObject byId = await Post(WorkshopScripts.ListPage, ("workId[]", "999999"), ("workId[]", id.ToString()), ("include_rating", "False"));
        JObject only = (JObject)Assert.Single((JArray)byId["items"]!);
        Assert.Equal(id, (int)only["id"]!);
        // Without include_rating the key is absent, and reading a missing key of a JObject gives
        // null.
        Assert.Null(only["rate"]);

        await Post(WorkshopScripts.DownloadPage, ("content_id", contentId));
        Assert.Equal(1, scripts.Downloads(contentId));
    }

    [Fact]
    public async Task Votes_count_once_per_account_and_comments_come_back_in_order()
    {
        // Published directly, which returns the numeric id that votes and comments refer to.
        int id = scripts.Publish(5, "addon", "Votes", "v.zip", Guid.NewGuid().ToString("N"));
        string work = id.ToString();
        await Post(WorkshopScripts.RatePage, ("user_id", "1"), ("password", "h"), ("work_id", work), ("device_id", "d"), ("rate", "1"));
        await Post(WorkshopScripts.RatePage, ("user_id", "2"), ("password", "h"), ("work_id", work), ("device_id", "d"), ("rate", "-1"));
        // Account 3 votes twice, first with 5 and then with 1, and together that may add only a
        // single positive vote. A raw sum would give 6.
        await Post(WorkshopScripts.RatePage, ("user_id", "3"), ("password", "h"), ("work_id", work), ("device_id", "d"), ("rate", "5"));
        await Post(WorkshopScripts.RatePage, ("user_id", "3"), ("password", "h"), ("work_id", work), ("device_id", "d"), ("rate", "1"));
        // No item has the id 0, so the vote is turned down.
        Assert.Equal("error", (string?)(await Post(WorkshopScripts.RatePage, ("user_id", "4"), ("password", "h"), ("work_id", "0"), ("rate", "1")))["status"]);

        JObject rate = (JObject)((JArray)(await Post(WorkshopScripts.ListPage, ("workId[]", work), ("include_rating", "True")))["items"]!)[0]["rate"]!;
        // Accounts 1 and 3 give positive 2, and account 2 gives negative -1, which is reported
        // with its sign. Overall is 2 - 1 = 1, and the day and year figures agree because all the
        // votes were cast just now.
        Assert.Equal((1, 2, -1, 1, 1), ((int)rate["overall"]!, (int)rate["positive"]!, (int)rate["negative"]!, (int)rate["rating_day"]!, (int)rate["rating_year"]!));

        await Post(WorkshopScripts.CommentAddPage, ("user_id", "1"), ("password", "h"), ("work_id", work), ("comment", "nice"), ("reply_id", "0"), ("comment_id", "0"));
        await Post(WorkshopScripts.CommentAddPage, ("user_id", "2"), ("password", "h"), ("work_id", work), ("comment", "meh"), ("reply_id", "0"), ("comment_id", "0"));
        // An empty comment is refused and not stored, so the list below still has exactly two
        // entries.
        Assert.Equal("error", (string?)(await Post(WorkshopScripts.CommentAddPage, ("user_id", "2"), ("password", "h"), ("work_id", work), ("comment", "")))["status"]);
        JArray comments = (JArray)(await Post(WorkshopScripts.CommentsPage, ("work_id", work)))["items"]!;
        // Oldest first, in the order of posting.
        Assert.Equal(["nice", "meh"], comments.Select(c => (string?)c["comment"]));
        Assert.Equal("player2", (string?)comments[1]["user"]!["nick"]);
    }
}
