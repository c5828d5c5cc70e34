using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Corvanth.Tools.WebStub;

/// <summary>
/// The workshop's web scripts under "vq-login/vq-workshop/", kept in the store's SQLite database:
/// listing items by type or by ids ("workId[]"), counting downloads, publishing (a second
/// publication of one content id by the same author and type replaces the item's content and
/// raises its version), votes and comments. Item content and icons are plain addresses; tests put
/// the files in the store's files folder, which the stand-in serves. With <see cref="Accounts"/>
/// the account fields must prove an account (its id and account hash) and items and comments carry
/// its nickname; without, they are only checked for being present. One account has one vote per
/// item: voting again replaces it, so liking twice counts once.
/// </summary>
public sealed class WorkshopScripts : IWebScripts
{
    /// <summary>
    /// Prefix of the six page paths below, so changing it moves all the routes that Register sets
    /// up.
    /// </summary>
    public const string Folder = "vq-login/vq-workshop/";
    public const string ListPage = Folder + "workshop-get-json.php";
    public const string DownloadPage = Folder + "workshop-download.php";
    public const string PublishPage = Folder + "workshop-item-set.php";
    public const string RatePage = Folder + "workshop-rate.php";
    public const string CommentsPage = Folder + "workshop-comments-get.php";
    public const string CommentAddPage = Folder + "workshop-comment-add.php";

    /// <summary>
    /// Null until Register sets it; read it through the Store property, which turns a missing
    /// registration into a clear exception.
    /// </summary>
    private WebStubStore? store;

    /// <summary>The account scripts that prove the senders of votes, comments and publications; none: any id with a password passes.</summary>
    public AccountScripts? Accounts { get; init; }

    private WebStubStore Store => store ?? throw new InvalidOperationException("Register the workshop scripts on a stand-in first.");

    public void Register(WebStub stub)
    {
        // Has to come before the first statement, since the Store property throws while the field
        // is null. IF NOT EXISTS in the statements below lets a store opened again on a kept
        // folder keep its rows.
        store = stub.Store;
        Store.Execute("""
            CREATE TABLE IF NOT EXISTS workshop_items (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                user_id INTEGER NOT NULL,
                user_nick TEXT NOT NULL DEFAULT '',
                icon TEXT NOT NULL DEFAULT '',
                name TEXT NOT NULL DEFAULT '',
                description TEXT NOT NULL DEFAULT '',
                type TEXT NOT NULL DEFAULT '',
                content TEXT NOT NULL DEFAULT '',
                content_id TEXT NOT NULL DEFAULT '',
                date TEXT NOT NULL DEFAULT '',
                downloaded INTEGER NOT NULL DEFAULT 0,
                version INTEGER NOT NULL DEFAULT 1,
                price INTEGER NOT NULL DEFAULT 0)
            """);
        // The primary key allows one row per item and account. Rate names the same two columns in
        // its ON CONFLICT clause, so the key and that clause must change together.
        Store.Execute("""
            CREATE TABLE IF NOT EXISTS workshop_votes (
                work_id INTEGER NOT NULL,
                user_id INTEGER NOT NULL,
                device_id TEXT NOT NULL DEFAULT '',
                rate INTEGER NOT NULL,
                at INTEGER NOT NULL,
                PRIMARY KEY (work_id, user_id))
            """);
        Store.Execute("""
            CREATE TABLE IF NOT EXISTS workshop_comments (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                work_id INTEGER NOT NULL,
                user_id INTEGER NOT NULL,
                comment TEXT NOT NULL,
                date TEXT NOT NULL,
                reply_id INTEGER NOT NULL DEFAULT 0)
            """);
        stub.Handle(ListPage, List);
        stub.Handle(DownloadPage, CountDownload);
        stub.Handle(PublishPage, PublishRequest);
        stub.Handle(RatePage, Rate);
        stub.Handle(CommentsPage, Comments);
        stub.Handle(CommentAddPage, AddComment);
    }

    /// <summary>
    /// Publishes an item as the publish script does and returns its id: new, or the existing item of
    /// this author, type and content id with the new fields and its version raised by one.
    /// </summary>
    public int Publish(int userId, string type, string name, string content, string contentId, string icon = "", string description = "")
    {
        // Falls back to a made-up name such as "player7" for user 7 when there are no account
        // scripts or they give no nickname. The name is stored with a new item only; the update
        // below leaves the stored one as it is.
        string nick = Accounts?.Nick(userId) ?? "player" + userId.ToString(CultureInfo.InvariantCulture);
        // The same content id under another author or type is a separate item. Should several rows
        // match, the lowest id is taken, so the choice is stable.
        object? existing = Store.Scalar(
            "SELECT id FROM workshop_items WHERE user_id = $user AND type = $type AND content_id = $cid ORDER BY id LIMIT 1",
            ("user", userId), ("type", type), ("cid", contentId));
        string date = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        // SQLite integers arrive as long, so this matches exactly when a row was found; a null
        // result falls through to the insert.
        if (existing is long id)
        {
            // The row keeps its id, so votes, comments and the download count stay with it. The
            // version is raised inside the SQL: an item inserted at the default 1 becomes 2 on its
            // second publication. An icon or description left at its empty default overwrites the
            // stored one.
            Store.Execute(
                "UPDATE workshop_items SET icon = $icon, name = $name, description = $desc, content = $content, date = $date, version = version + 1 WHERE id = $id",
                ("icon", icon), ("name", name), ("desc", description), ("content", content), ("date", date), ("id", id));
            return (int)id;
        }
        Store.Execute(
            "INSERT INTO workshop_items (user_id, user_nick, icon, name, description, type, content, content_id, date) VALUES ($user, $nick, $icon, $name, $desc, $type, $content, $cid, $date)",
            ("user", userId), ("nick", nick), ("icon", icon), ("name", name), ("desc", description),
            ("type", type), ("content", content), ("cid", contentId), ("date", date));
        // Gives the id of the latest insert on the store's single connection, so no other insert
        // may come between the statement above and this one.
        return Convert.ToInt32(Store.Scalar("SELECT last_insert_rowid()"), CultureInfo.InvariantCulture);
    }

    /// <summary>The item's version, or null when there is no such item.</summary>
    public int? Version(int id) => Store.Scalar("SELECT version FROM workshop_items WHERE id = $id", ("id", id)) is long v ? (int)v : null;

    /// <summary>Downloads counted for the items of a content id.</summary>
    public int Downloads(string contentId) =>
        Convert.ToInt32(Store.Scalar("SELECT COALESCE(SUM(downloaded), 0) FROM workshop_items WHERE content_id = $cid", ("cid", contentId)), CultureInfo.InvariantCulture);

    /// <summary>
    /// Ids win over the type, and with neither the whole table is returned. A type that is present
    /// but empty still filters, matching only items whose type is empty.
    /// </summary>
    private StubReply List(StubRequest request)
    {
        bool rating = request.Value("include_rating") == "True";
        // Reads the raw field list because "workId[]" can occur many times in one request, once
        // per wanted item.
        var ids = request.Record.Fields.Where(f => f.Key == "workId[]").Select(f => f.Value).ToList();
        var rows = new List<Dictionary<string, object?>>();
        if (ids.Count > 0)
        {
            foreach (string text in ids)
            {
                // Text that is no integer is skipped, and an unknown id adds no row. If every id
                // fails, the reply is an empty list, not the full one. Items come in the order
                // asked for, and an id sent twice gives its item twice.
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) continue;
                rows.AddRange(Store.Query("SELECT * FROM workshop_items WHERE id = $id", ("id", id)));
            }
        }
        else if (request.Value("type") is { } type)
        {
            rows = Store.Query("SELECT * FROM workshop_items WHERE type = $type ORDER BY id", ("type", type));
        }
        else
        {
            rows = Store.Query("SELECT * FROM workshop_items ORDER BY id");
        }
        var items = new JArray();
        foreach (var row in rows) items.Add(ItemJson(row, rating));
        return Reply("success", "", items);
    }

    private JObject ItemJson(Dictionary<string, object?> row, bool rating)
    {
        int id = Int(row["id"]);
        var item = new JObject
        {
            ["id"] = id,
            ["user_id"] = Int(row["user_id"]),
            ["user"] = new JObject { ["id"] = Int(row["user_id"]), ["nick"] = (string?)row["user_nick"] ?? "" },
            ["icon"] = (string?)row["icon"],
            ["name"] = (string?)row["name"],
            ["description"] = (string?)row["description"],
            ["type"] = (string?)row["type"],
            ["content"] = (string?)row["content"],
            ["content_id"] = (string?)row["content_id"],
            ["date"] = (string?)row["date"],
            ["downloaded"] = Int(row["downloaded"]),
            ["version"] = Int(row["version"]),
            ["price"] = Int(row["price"]),
        };
        // Added only on request, as it costs seven more queries per item.
        if (rating) item["rate"] = RateJson(id);
        return item;
    }

    /// <summary>
    /// Sums the votes, each stored as -1, 0 or 1, so "negative" is zero or below and "overall"
    /// equals positive plus negative. Example: a like from today and a dislike from ten days ago
    /// give overall 0, positive 1, negative -1, day 1, week 1, month 0 and year 0.
    /// </summary>
    private JObject RateJson(int workId)
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // The condition is joined into the SQL text, so pass only fixed strings here; values
        // belong in parameters. COALESCE turns the NULL sum of an item without votes into 0, and a
        // since of 0 takes in the whole history.
        int Sum(string condition, long since = 0) => Convert.ToInt32(Store.Scalar(
            "SELECT COALESCE(SUM(rate), 0) FROM workshop_votes WHERE work_id = $id AND at >= $since" + condition,
            ("id", workId), ("since", since)), CultureInfo.InvariantCulture);
        return new JObject
        {
            ["overall"] = Sum(""),
            ["positive"] = Sum(" AND rate > 0"),
            ["negative"] = Sum(" AND rate < 0"),
            ["rating_day"] = Sum("", now - 86_400),
            ["rating_week"] = Sum("", now - 7 * 86_400),
            ["rating_month"] = Sum("", now - 30 * 86_400),
            ["rating_year"] = Sum("", now - 365 * 86_400),
        };
    }

    private StubReply CountDownload(StubRequest request)
    {
        string? contentId = request.Value("content_id");
        if (string.IsNullOrEmpty(contentId)) return Reply("error", "No content id!");
        // Raises the count of every item that shares the content id, whoever published it. An id
        // that matches nothing changes no row and still gets a success reply.
        Store.Execute("UPDATE workshop_items SET downloaded = downloaded + 1 WHERE content_id = $cid", ("cid", contentId));
        return Reply("success", "Download counted");
    }

    private StubReply PublishRequest(StubRequest request)
    {
        if (Account(request) is not { } user) return Reply("error", "Wrong account!");
        string? name = request.Value("name"), type = request.Value("type"), content = request.Value("content"), contentId = request.Value("content_id");
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(type) || string.IsNullOrEmpty(content) || string.IsNullOrEmpty(contentId))
            return Reply("error", "Missing fields!");
        // The returned item id is not sent back; the reply reads the same for a new item and an
        // updated one.
        Publish(user, type, name, content, contentId, request.Value("icon") ?? "", request.Value("description") ?? "");
        return Reply("success", "Work published!");
    }

    private StubReply Rate(StubRequest request)
    {
        if (Account(request) is not { } user) return Reply("error", "Wrong account!");
        if (WorkId(request) is not { } workId) return Reply("error", "No such work!");
        if (!int.TryParse(request.Value("rate"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int rate)) return Reply("error", "Wrong rate!");
        // The upsert replaces the account's earlier vote and renews its time, which moves it into
        // the current day's sum. The rate is clamped, so 5 is stored as 1 and -7 as -1; 0 is kept
        // and cancels an earlier vote's effect on the sums.
        Store.Execute(
            "INSERT INTO workshop_votes (work_id, user_id, device_id, rate, at) VALUES ($work, $user, $device, $rate, $at) " +
            "ON CONFLICT (work_id, user_id) DO UPDATE SET device_id = $device, rate = $rate, at = $at",
            ("work", workId), ("user", user), ("device", request.Value("device_id") ?? ""), ("rate", Math.Clamp(rate, -1, 1)),
            ("at", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
        return Reply("success", "Rated!");
    }

    private StubReply Comments(StubRequest request)
    {
        if (WorkId(request) is not { } workId) return Reply("error", "No such work!");
        var items = new JArray();
        foreach (var row in Store.Query("SELECT * FROM workshop_comments WHERE work_id = $work ORDER BY id", ("work", workId)))
        {
            int user = Int(row["user_id"]);
            // Looked up at reading time, since the comments table holds only the user id; items
            // instead carry the name stored when they were first published.
            string nick = Accounts?.Nick(user) ?? "player" + user.ToString(CultureInfo.InvariantCulture);
            items.Add(new JObject
            {
                ["id"] = Int(row["id"]),
                ["work_id"] = workId,
                ["user_id"] = user,
                ["user"] = new JObject { ["id"] = user, ["nick"] = nick },
                ["comment"] = (string?)row["comment"],
                ["date"] = (string?)row["date"],
                ["reply_id"] = Int(row["reply_id"]),
            });
        }
        return Reply("success", "", items);
    }

    private StubReply AddComment(StubRequest request)
    {
        if (Account(request) is not { } user) return Reply("error", "Wrong account!");
        if (WorkId(request) is not { } workId) return Reply("error", "No such work!");
        string comment = request.Value("comment") ?? "";
        if (comment.Length == 0) return Reply("error", "Empty comment!");
        // The result is ignored on purpose of the default: a missing or unreadable reply id leaves
        // 0, the same value the column defaults to.
        int.TryParse(request.Value("reply_id"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int replyId);
        Store.Execute(
            "INSERT INTO workshop_comments (work_id, user_id, comment, date, reply_id) VALUES ($work, $user, $comment, $date, $reply)",
            ("work", workId), ("user", user), ("comment", comment),
            ("date", DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)), ("reply", replyId));
        return Reply("success", "Comment added!");
    }

    /// <summary>The account id the request proves (with <see cref="Accounts"/>), or that it carries with a password (without), or null.</summary>
    private int? Account(StubRequest request) =>
        Accounts is { } accounts ? accounts.Prove(request.Value("user_id"), request.Value("password"))?.Id :
        int.TryParse(request.Value("user_id"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int user) && !string.IsNullOrEmpty(request.Value("password"))
            ? user
            : null;

    /// <summary>
    /// Null both for text that is no integer and for an id without an item, so callers give one "No
    /// such work!" reply for either and store no vote or comment for an unknown item.
    /// </summary>
    private int? WorkId(StubRequest request) =>
        int.TryParse(request.Value("work_id"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) &&
        Store.Scalar("SELECT id FROM workshop_items WHERE id = $id", ("id", id)) is not null
            ? id
            : null;

    /// <summary>
    /// SQLite hands integers over as long; this narrows them for the JSON, reads null as 0 and
    /// throws on a value outside the int range.
    /// </summary>
    private static int Int(object? value) => value is null ? 0 : Convert.ToInt32(value, CultureInfo.InvariantCulture);

    /// <summary>
    /// "items" is left out when null but written when empty, so a listing without matches still
    /// carries an empty array.
    /// </summary>
    private static StubReply Reply(string status, string message, JArray? items = null)
    {
        var reply = new JObject { ["status"] = status, ["message"] = message };
        if (items is not null) reply["items"] = items;
        return StubReply.Json(reply.ToString(Newtonsoft.Json.Formatting.None));
    }
}
