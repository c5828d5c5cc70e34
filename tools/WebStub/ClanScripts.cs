/*
 * Answers three clan pages from two tables, clans and clan_members: listing an account's clans,
 * changing one membership, and creating or editing a clan. Register has to run first, since it
 * keeps the store that the handlers and public lookups use, creates the tables and binds the
 * pages. Both changing handlers call Proved before anything else and act as the account it
 * returns. In both, a clan id of -1 picks a different job: joining by invite code, or creating a
 * clan. Refusals go back as Failure replies, with nothing written.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvanth.Tools.WebStub;

/// <summary>
/// The clan scripts under "vq-login/vq-clans/" from the stand-in's SQLite store, over the accounts
/// of <see cref="AccountScripts"/> (register those first). A clan has an owner, an invite code and
/// members with a status (0 a join request, 1 a member, 2 an officer); actors prove themselves
/// with their account hash, and only officers and the owner change other members.
/// </summary>
public sealed class ClanScripts : IWebScripts
{
    public const string GetClansPage = "vq-login/vq-clans/get-clans.php";
    public const string ChangeMemberStatusPage = "vq-login/vq-clans/change-clan-member-status.php";
    public const string UpdateClanPage = "vq-login/vq-clans/update-clan.php";

    private WebStubStore? store;

    /// <summary>
    /// Every query goes through this property, so a lookup made before Register throws a clear
    /// error, not a null reference.
    /// </summary>
    private WebStubStore Store => store ?? throw new InvalidOperationException("The clan scripts are not registered on a stand-in yet.");

    /// <summary>
    /// The field is set first because the table statements below already read it through Store. IF
    /// NOT EXISTS lets a kept data folder be opened again with its clans intact.
    /// </summary>
    public void Register(WebStub stub)
    {
        store = stub.Store;
        // NOCASE belongs to the name column, so both the UNIQUE rule and lookups by name ignore
        // ASCII case: "Wolves" and "wolves" are one clan name. The code column has no such
        // collation and matches exactly.
        Store.Execute("""
            CREATE TABLE IF NOT EXISTS clans (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                name TEXT NOT NULL UNIQUE COLLATE NOCASE,
                description TEXT NOT NULL DEFAULT '',
                owner INTEGER NOT NULL,
                color TEXT NOT NULL DEFAULT '',
                code TEXT NOT NULL UNIQUE,
                date TEXT NOT NULL)
            """);
        // One row per account and clan, so a membership has a single status. Leaving, removal and
        // a declined request all delete the row; no status value is stored for them.
        Store.Execute("""
            CREATE TABLE IF NOT EXISTS clan_members (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                clan_id INTEGER NOT NULL,
                user_id INTEGER NOT NULL,
                status INTEGER NOT NULL,
                UNIQUE (clan_id, user_id))
            """);
        stub.Handle(GetClansPage, GetClans);
        stub.Handle(ChangeMemberStatusPage, ChangeMemberStatus);
        stub.Handle(UpdateClanPage, UpdateClan);
    }

    /// <summary>The invite code of a clan (tests hand it around as players would).</summary>
    public string? Code(int clanId) => Store.Scalar("SELECT code FROM clans WHERE id = $id", ("id", clanId)) as string;

    /// <summary>
    /// Matches without regard to ASCII case, as the column does; null when no clan has the name.
    /// </summary>
    public int? ClanId(string name) => Store.Scalar("SELECT id FROM clans WHERE name = $name", ("name", name)) is { } id ? Convert.ToInt32(id, CultureInfo.InvariantCulture) : null;

    /// <summary>A member's status, or null when the account is not in the clan.</summary>
    public int? Status(int clanId, int userId) =>
        Store.Scalar("SELECT status FROM clan_members WHERE clan_id = $clan AND user_id = $user", ("clan", clanId), ("user", userId)) is { } s
            ? Convert.ToInt32(s, CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// The join does not filter on status, so a clan where the account only has a pending request
    /// is listed too. An account with no rows gets success with an empty array.
    /// </summary>
    private StubReply GetClans(StubRequest request)
    {
        if (!long.TryParse(request.Value("user_id"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long user)) return Failure("UNKNOWN_ERROR");
        var clans = new JArray();
        foreach (Dictionary<string, object?> row in Store.Query(
                     "SELECT c.* FROM clans c JOIN clan_members m ON m.clan_id = c.id WHERE m.user_id = $user ORDER BY c.id", ("user", user)))
            clans.Add(ClanJson(row));
        return StubReply.Json(new JObject { ["status"] = "success", ["message"] = "", ["clans"] = clans }.ToString(Formatting.None));
    }

    /// <summary>
    /// Runs one more query per clan for its members, in the order their rows were added. The
    /// unboxing casts need integer columns to arrive as long; a boxed int would throw here.
    /// </summary>
    private JObject ClanJson(Dictionary<string, object?> row)
    {
        long id = (long)row["id"]!;
        var members = new JArray();
        foreach (Dictionary<string, object?> m in Store.Query("SELECT * FROM clan_members WHERE clan_id = $clan ORDER BY id", ("clan", id)))
            members.Add(new JObject { ["id"] = (long)m["id"]!, ["user_id"] = (long)m["user_id"]!, ["clan_id"] = id, ["status"] = (long)m["status"]! });
        return new JObject
        {
            ["status"] = "success",
            ["message"] = "",
            ["id"] = id,
            ["name"] = (string)row["name"]!,
            ["description"] = (string)row["description"]!,
            ["owner"] = (long)row["owner"]!,
            ["color"] = (string)row["color"]!,
            ["code"] = (string)row["code"]!,
            ["date"] = (string)row["date"]!,
            ["members"] = members,
        };
    }

    private StubReply ChangeMemberStatus(StubRequest request)
    {
        if (Proved(request, "actor_user_id") is not { } actor) return Failure("ERROR_INVALID_LOGIN");
        // All three numbers must parse, even for a join by code, where the clan id is sent as -1.
        if (!long.TryParse(request.Value("target_user_id"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long target)
            || !int.TryParse(request.Value("status"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int status)
            || !long.TryParse(request.Value("clan_id"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long clanId))
            return Failure("UNKNOWN_ERROR");

        if (clanId == -1)
        {
            // A join request by invite code, for oneself only.
            if (target != actor || status != 0) return Failure("UNKNOWN_ERROR");
            // The comparison is case-sensitive and codes are made in upper case, so a code typed
            // in lower case is not found.
            object? found = Store.Scalar("SELECT id FROM clans WHERE code = $code", ("code", request.Value("unique_code") ?? ""));
            if (found is null) return Failure("Wrong invite code!");
            long joined = Convert.ToInt64(found, CultureInfo.InvariantCulture);
            // A pending request counts as being in the clan as well. Without this check a second
            // request would break the UNIQUE pair and throw in the insert.
            if (Status((int)joined, (int)actor) is not null) return Failure("You are already in this clan.");
            Store.Execute("INSERT INTO clan_members (clan_id, user_id, status) VALUES ($clan, $user, 0)", ("clan", joined), ("user", actor));
            return Success("REQUEST_SENT");
        }

        Dictionary<string, object?>? clan = Store.Query("SELECT * FROM clans WHERE id = $id", ("id", clanId)).FirstOrDefault();
        if (clan is null) return Failure("UNKNOWN_ERROR");
        long owner = (long)clan["owner"]!;
        // This branch comes before the officer check, so an officer cannot change their own status
        // here, only leave. Status -1 also withdraws one's own pending request, because that is a
        // row like any other.
        if (target == actor)
        {
            // Only leaving is one's own to choose; the owner stays with the clan.
            if (status != -1 || Status((int)clanId, (int)actor) is null || actor == owner) return Failure("UNKNOWN_ERROR");
            Store.Execute("DELETE FROM clan_members WHERE clan_id = $clan AND user_id = $user", ("clan", clanId), ("user", actor));
            return Success("SUCCESS");
        }
        // The owner has these rights through the clan's owner column, whatever their member row
        // says.
        bool officer = actor == owner || Status((int)clanId, (int)actor) == 2;
        // What remains allowed is -1, 1 and 2, for a target who already has a row and is not the
        // owner. So 1 accepts a request (0 to 1) or demotes an officer (2 to 1), 2 promotes, and
        // -1 declines or removes. Nobody can be put back to a request or added without having
        // asked.
        if (!officer || target == owner || Status((int)clanId, (int)target) is null || status is < -1 or > 2 || status == 0) return Failure("NO_OWNERSHIP");
        if (status == -1) Store.Execute("DELETE FROM clan_members WHERE clan_id = $clan AND user_id = $user", ("clan", clanId), ("user", target));
        else Store.Execute("UPDATE clan_members SET status = $status WHERE clan_id = $clan AND user_id = $user", ("status", status), ("clan", clanId), ("user", target));
        return Success("SUCCESS");
    }

    private StubReply UpdateClan(StubRequest request)
    {
        if (Proved(request, "user_id") is not { } actor) return Failure("ERROR_INVALID_LOGIN");
        string name = (request.Value("name") ?? "").Trim();
        string description = request.Value("description") ?? "";
        string color = request.Value("color") ?? "";
        if (name.Length is < 3 or > 32) return Failure("The clan name must be 3 to 32 characters long.");
        if (description.Length > 512) return Failure("The description is too long.");
        // A bad colour is replaced, not refused: "#FF0000" has seven characters and is stored as
        // FFFFFF.
        if (color.Length != 6 || !color.All(Uri.IsHexDigit)) color = "FFFFFF";
        if (!long.TryParse(request.Value("clan_id"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long clanId)) return Failure("UNKNOWN_ERROR");
        // A clan may match its own name, so an edit can keep it or change only its case. For a new
        // clan the id is -1, which no stored clan has, so any match refuses it.
        object? sameName = Store.Scalar("SELECT id FROM clans WHERE name = $name", ("name", name));
        if (sameName is not null && Convert.ToInt64(sameName, CultureInfo.InvariantCulture) != clanId) return Failure("This clan name is taken.");
        if (clanId == -1)
        {
            // Four random bytes give eight upper-case hex digits, for example 0A FF 00 1B becomes
            // "0AFF001B".
            string code = Convert.ToHexString(RandomNumberGenerator.GetBytes(4));
            Store.Execute("INSERT INTO clans (name, description, owner, color, code, date) VALUES ($name, $description, $owner, $color, $code, $date)",
                ("name", name), ("description", description), ("owner", actor), ("color", color), ("code", code),
                ("date", DateTimeOffset.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)));
            // The code is unique, so it finds the row just inserted and its generated id.
            long created = Convert.ToInt64(Store.Scalar("SELECT id FROM clans WHERE code = $code", ("code", code)), CultureInfo.InvariantCulture);
            // The creator needs a member row too: GetClans finds clans through clan_members, and
            // would not list this one to its owner otherwise.
            Store.Execute("INSERT INTO clan_members (clan_id, user_id, status) VALUES ($clan, $user, 2)", ("clan", created), ("user", actor));
            return Success("CLAN_CREATED");
        }
        Dictionary<string, object?>? clan = Store.Query("SELECT * FROM clans WHERE id = $id", ("id", clanId)).FirstOrDefault();
        if (clan is null) return Failure("UNKNOWN_ERROR");
        // Officers may edit as well as the owner. The update leaves owner, code and date alone, so
        // invite codes already handed out keep working.
        if ((long)clan["owner"]! != actor && Status((int)clanId, (int)actor) != 2) return Failure("NO_OWNERSHIP");
        Store.Execute("UPDATE clans SET name = $name, description = $description, color = $color WHERE id = $id",
            ("name", name), ("description", description), ("color", color), ("id", clanId));
        return Success("CLAN_UPDATED");
    }

    /// <summary>The account that the id field and the account hash in "password" prove, or null.</summary>
    private long? Proved(StubRequest request, string idField)
    {
        if (!long.TryParse(request.Value(idField), NumberStyles.Integer, CultureInfo.InvariantCulture, out long id)) return null;
        if (Store.Scalar("SELECT hash FROM accounts WHERE id = $id", ("id", id)) is not string hash) return null;
        // The time taken does not depend on where the bytes first differ. Different lengths
        // compare as unequal, and a missing password is compared as no bytes.
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(request.Value("password") ?? ""), Encoding.UTF8.GetBytes(hash)) ? id : null;
    }

    private static StubReply Success(string message) => AccountScripts.Success(message);

    private static StubReply Failure(string message) => AccountScripts.Failure(message);
}
