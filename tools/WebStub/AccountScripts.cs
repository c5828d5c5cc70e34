/*
 * Answers a game's account requests from a SQLite table, with one handler for each page. Register
 * has to run first: it takes the store, creates the tables and ties the pages to their handlers,
 * and until then any access to Store throws. A handler reads its fields from the request, finds
 * the row through Find or FindById, checks the proof with Same, and only then writes. Login,
 * registration and deletion reply in plain text, the other account pages in JSON. Rows travel
 * between the methods as dictionaries keyed by column name, so a renamed column must be changed in
 * the SQL and in each lookup.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvanth.Tools.WebStub;

/// <summary>
/// The account scripts under "vq-login/" from the stand-in's SQLite store: registration, e-mail
/// login (by password, or by the account hash for the automatic login), the account record
/// (whole only for the account itself; anyone else sees the public id and nickname), nickname and
/// password changes, deletion, several accounts at once, the clock, and the external sign-in pages
/// (<see cref="AccountScripts"/>'s OAuth part). Passwords are kept as salted PBKDF2 digests; the
/// account hash is a random token that proves the account in later requests.
/// </summary>
public sealed partial class AccountScripts : IWebScripts
{
    /// <summary>
    /// Page paths are relative, with no leading slash, since the external sign-in appends its page
    /// directly to the stub's root address.
    /// </summary>
    public const string LoginPage = "vq-login/login.php";
    public const string RegisterPage = "vq-login/register.php";
    public const string UserInfoPage = "vq-login/user-info.php";
    public const string UpdateNickPage = "vq-login/update-nick.php";
    public const string AddPasswordPage = "vq-login/add-password.php";
    public const string DeletePage = "vq-login/delete.php";
    public const string UsersBulkInfoPage = "vq-login/users-bulk-info.php";
    public const string TimePage = "vq-login/time.php";

    /// <summary>
    /// Given for an unknown e-mail and for a wrong proof alike, so the reply does not tell which of
    /// the two failed.
    /// </summary>
    public const string WrongLoginText = "Wrong email or password!";
    public const string WrongCredentialsText = "Wrong credentials!";

    /// <summary>
    /// The count is not stored with the account, so changing it makes the stored password digests
    /// stop matching.
    /// </summary>
    private const int Iterations = 100_000;

    /// <summary>
    /// Null until Register runs; the other members go through the Store property, which turns a
    /// missing registration into a clear exception.
    /// </summary>
    private WebStubStore? store;

    /// <summary>The request code the deletion script wants (a setting shared with the game).</summary>
    public string DeleteCode { get; init; } = "corvanth-del";

    /// <summary>The value the external sign-in script wants in its field "code" (empty: any).</summary>
    public string SignInCode { get; init; } = "";

    /// <summary>Where the stand-in's clock stands; the real clock unless a test fixes it.</summary>
    public Func<DateTimeOffset> Clock { get; init; } = () => DateTimeOffset.UtcNow;

    private WebStubStore Store => store ?? throw new InvalidOperationException("The account scripts are not registered on a stand-in yet.");

    public void Register(WebStub stub)
    {
        store = stub.Store;
        // The tables are created only if absent, so a kept store retains its accounts, but a
        // column added here does not reach a table that already exists. NOCASE makes e-mail and
        // nickname unique regardless of ASCII case, and lookups on these columns compare the same
        // way: "Ann" finds "ann". AUTOINCREMENT keeps the id of a deleted account from being given
        // out again.
        Store.Execute("""
            CREATE TABLE IF NOT EXISTS accounts (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                email TEXT NOT NULL UNIQUE COLLATE NOCASE,
                nick TEXT NOT NULL UNIQUE COLLATE NOCASE,
                salt TEXT NOT NULL,
                password TEXT NOT NULL,
                hash TEXT NOT NULL,
                money INTEGER NOT NULL DEFAULT 0,
                device_ip TEXT NOT NULL DEFAULT '',
                device_id TEXT NOT NULL DEFAULT '',
                provider TEXT NOT NULL DEFAULT '',
                provider_id TEXT NOT NULL DEFAULT '')
            """);
        // The state is the key, so there is one code per state, and a second redirect with the
        // same state replaces the first code.
        Store.Execute("CREATE TABLE IF NOT EXISTS oauth_codes (state TEXT PRIMARY KEY, code TEXT NOT NULL)");
        stub.Handle(LoginPage, Login);
        stub.Handle(RegisterPage, RegisterAccount);
        stub.Handle(UserInfoPage, UserInfo);
        stub.Handle(UpdateNickPage, UpdateNick);
        stub.Handle(AddPasswordPage, AddPassword);
        stub.Handle(DeletePage, Delete);
        stub.Handle(UsersBulkInfoPage, UsersBulkInfo);
        // The clock is read on each request, so a test's clock may move between calls.
        stub.Handle(TimePage, _ => StubReply.Json("{\"unixtime\":" + Clock().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture) + "}"));
        RegisterOAuth(stub);
    }

    /// <summary>The by-hand stand-in's account scripts with one account to play with (kept across runs in a --data store).</summary>
    public static string AddWithDemoAccount(WebStub stub) => AddWithDemoAccount(stub, out _);

    /// <summary>
    /// The scripts are added before the account is looked up, because the lookup needs the store.
    /// The account is seeded only when absent: a kept store already has it, and a second insert
    /// would break the unique e-mail.
    /// </summary>
    public static string AddWithDemoAccount(WebStub stub, out AccountScripts accounts)
    {
        accounts = new AccountScripts();
        stub.Add(accounts);
        const string email = "survivor@example.com", password = "survivor1";
        if (accounts.Account(email) is null) accounts.Seed(email, "Survivor", password, money: 500);
        return "Accounts: log in as " + email + " with the password " + password + ", or register a new one.";
    }

    /// <summary>Puts an account into the store (tests and the by-hand stand-in); returns it with its id and hash.</summary>
    public SeededAccount Seed(string email, string nick, string password, int money = 0)
    {
        // 16 random bytes become 32 hex digits. Each account has its own salt, so equal passwords
        // give different digests.
        string salt = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        string hash = NewHash();
        // Seed checks nothing itself: a taken e-mail or nickname fails on the table's UNIQUE rule
        // with an exception. Callers that want a friendly answer must look first, as
        // RegisterAccount does.
        Store.Execute("INSERT INTO accounts (email, nick, salt, password, hash, money) VALUES ($email, $nick, $salt, $password, $hash, $money)",
            ("email", email), ("nick", nick), ("salt", salt), ("password", Digest(password, salt)), ("hash", hash), ("money", money));
        // The row is read back because the database assigns the id.
        return Find("email", email) is { } row ? ToSeeded(row) : throw new InvalidOperationException("The seeded account was not stored.");
    }

    /// <summary>The stored account of that e-mail, or null.</summary>
    public SeededAccount? Account(string email) => Find("email", email) is { } row ? ToSeeded(row) : null;

    public int AccountCount => Convert.ToInt32(Store.Scalar("SELECT COUNT(*) FROM accounts"), CultureInfo.InvariantCulture);

    /// <summary>
    /// SQLite integers arrive as 64-bit values; an id or balance above 2,147,483,647 makes the
    /// conversion throw instead of wrapping round.
    /// </summary>
    private static SeededAccount ToSeeded(Dictionary<string, object?> row) => new(
        Convert.ToInt32(row["id"], CultureInfo.InvariantCulture), (string)row["email"]!, (string)row["nick"]!, (string)row["hash"]!,
        Convert.ToInt32(row["money"], CultureInfo.InvariantCulture), (string)row["provider"]!, (string)row["provider_id"]!, (string)row["device_id"]!);

    private StubReply Login(StubRequest request)
    {
        string email = request.Value("email") ?? "";
        string password = request.Value("password") ?? "";
        string proof = request.Value("hash") ?? "";
        Dictionary<string, object?>? row = Find("email", email);
        // A non-empty password decides alone: if it is wrong, a correct hash sent along does not
        // help. The hash counts only when the password is empty, and with both empty the login
        // fails.
        bool proved = row is not null && (password.Length > 0
            ? Same(Digest(password, (string)row["salt"]!), (string)row["password"]!)
            : proof.Length > 0 && Same(proof, (string)row["hash"]!));
        if (!proved) return StubReply.Text(WrongLoginText);
        // The row was read before this update, which does no harm: LoginText uses none of the
        // device columns.
        NoteDevice(row!, request.Value("device_id"));
        return StubReply.Text(LoginText(row!));
    }

    /// <summary>
    /// The first check that fails gives the answer. E-mail and nickname are trimmed before they are
    /// measured and stored, while passwords are taken exactly as sent, spaces included. Success
    /// returns neither id nor hash, so the client has to log in afterwards to get them.
    /// </summary>
    private StubReply RegisterAccount(StubRequest request)
    {
        string email = (request.Value("email") ?? "").Trim();
        string nick = (request.Value("nick") ?? "").Trim();
        string password1 = request.Value("password1") ?? "";
        string password2 = request.Value("password2") ?? "";
        if (email.Length is 0 or > 100 || !email.Contains('@', StringComparison.Ordinal) || !email.Contains('.', StringComparison.Ordinal))
            return StubReply.Text("Email format is incorrect!");
        if (nick.Length is < 3 or > 32) return StubReply.Text("The nickname must be 3 to 32 characters long.");
        if (password1.Length is < 6 or > 32) return StubReply.Text("The password must be 6 to 32 characters long.");
        if (password1 != password2) return StubReply.Text("The passwords do not match.");
        // Looked up before Seed so that a duplicate gets a readable reply and not a database
        // exception. Both lookups ignore ASCII case.
        if (Find("email", email) is not null) return StubReply.Text("This email is already registered.");
        if (Find("nick", nick) is not null) return StubReply.Text("This nickname is taken.");
        Seed(email, nick, password1);
        return StubReply.Text("Success");
    }

    private StubReply UserInfo(StubRequest request)
    {
        Dictionary<string, object?>? row = FindById(request.Value("user_id"));
        if (row is null) return Failure("User not found.");
        string? password = request.Value("password");
        // Only a null field selects the public view. An empty one counts as an attempt to prove
        // the account, and it fails below.
        if (password is null)
        {
            // Anyone may look an account up, but sees only what is public.
            return StubReply.Json(new JObject { ["status"] = "success", ["message"] = "", ["id"] = row["id"] is long id ? id : 0, ["nick"] = (string)row["nick"]! }.ToString(Formatting.None));
        }
        // Despite its name, the field "password" carries the account hash here, as it does in
        // Proved.
        if (!Same(password, (string)row["hash"]!)) return Failure(WrongCredentialsText);
        return StubReply.Json(AccountJson(row).ToString(Formatting.None));
    }

    private StubReply UpdateNick(StubRequest request)
    {
        if (Proved(request) is not { } row) return Failure(WrongCredentialsText);
        string nick = (request.Value("nick") ?? "").Trim();
        if (nick.Length is < 3 or > 32) return Failure("MUST_BE_BETWEEN");
        // Finding the account's own row is allowed, so "ann" can become "Ann" although the lookup
        // ignores case. Equals compares the boxed ids by value; != on two objects would compare
        // references and refuse this change.
        if (Find("nick", nick) is { } other && !Equals(other["id"], row["id"])) return Failure("This nickname is taken.");
        Store.Execute("UPDATE accounts SET nick = $nick WHERE id = $id", ("nick", nick), ("id", row["id"]));
        return Success(nick);
    }

    private StubReply AddPassword(StubRequest request)
    {
        Dictionary<string, object?>? row = FindById(request.Value("user_id"));
        string password = request.Value("password") ?? "";
        // With "1" the field "password" holds the old password, otherwise the account hash. An
        // account made by external sign-in has a digest of random text, so it can set its first
        // password only by the hash.
        bool byOldPassword = request.Value("check_old_pass") == "1";
        bool proved = row is not null && (byOldPassword
            ? Same(Digest(password, (string)row["salt"]!), (string)row["password"]!)
            : Same(password, (string)row["hash"]!));
        if (!proved) return Failure(WrongCredentialsText);
        string newPassword = request.Value("new_password") ?? "";
        if (newPassword.Length is < 6 or > 32) return Failure("PASSWORD_MUST_BE_BETWEEN");
        // Salt, digest and hash are replaced together. The new hash ends automatic logins that
        // still use the old one, which is why it goes back to the client as the message.
        string salt = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        string hash = NewHash();
        Store.Execute("UPDATE accounts SET salt = $salt, password = $password, hash = $hash WHERE id = $id",
            ("salt", salt), ("password", Digest(newPassword, salt)), ("hash", hash), ("id", row!["id"]));
        return Success(hash);
    }

    private StubReply Delete(StubRequest request)
    {
        if (!Same(request.Value("code") ?? "", DeleteCode)) return StubReply.Text("Error: wrong request code.");
        // The e-mail must belong to the proved account, ignoring case; a missing one compares as
        // unequal and stops the deletion.
        if (Proved(request) is not { } row || !string.Equals((string)row["email"]!, request.Value("email"), StringComparison.OrdinalIgnoreCase))
            return StubReply.Text("Error: " + WrongCredentialsText);
        Store.Execute("DELETE FROM accounts WHERE id = $id", ("id", row["id"]));
        return StubReply.Text("Success");
    }

    /// <summary>The public record (id and nickname) of every member of the clan sent, in member order.</summary>
    private StubReply UsersBulkInfo(StubRequest request)
    {
        var users = new JArray();
        try
        {
            // A missing field is read as an empty object, which has no member array, so the reply
            // is a success with an empty list.
            if (JToken.Parse(request.Value("members") ?? "{}")["members"] is JArray members)
            {
                foreach (JToken member in members)
                {
                    // A member without an id or with an unknown one is skipped, so the reply can
                    // be shorter than the list sent; a member listed twice appears twice. Clients
                    // should match by id, not by position.
                    if (FindById(member.Value<long?>("user_id")?.ToString(CultureInfo.InvariantCulture)) is { } row)
                        users.Add(new JObject { ["id"] = (long)row["id"]!, ["nick"] = (string)row["nick"]! });
                }
            }
        }
        catch (JsonException)
        {
            // Text that is not valid JSON fails the whole request; no partial list is returned.
            return Failure("The member list could not be read.");
        }
        return StubReply.Json(new JObject { ["status"] = "success", ["message"] = "", ["users"] = users }.ToString(Formatting.None));
    }

    /// <summary>The id and nickname of the account that the id text and account hash prove, or null (other script families ask here).</summary>
    public (int Id, string Nick)? Prove(string? userId, string? hash)
    {
        // A null hash is compared as empty text, which can't match because stored hashes have 40
        // characters.
        Dictionary<string, object?>? row = FindById(userId);
        if (row is null || !Same(hash ?? "", (string)row["hash"]!)) return null;
        return (Convert.ToInt32(row["id"], CultureInfo.InvariantCulture), (string)row["nick"]!);
    }

    /// <summary>The nickname of an account id, or null.</summary>
    public string? Nick(int id) => FindById(id.ToString(CultureInfo.InvariantCulture)) is { } row ? (string)row["nick"]! : null;

    /// <summary>The account that "user_id" and the account hash in "password" prove, or null.</summary>
    private Dictionary<string, object?>? Proved(StubRequest request)
    {
        Dictionary<string, object?>? row = FindById(request.Value("user_id"));
        return row is not null && Same(request.Value("password") ?? "", (string)row["hash"]!) ? row : null;
    }

    /// <summary>
    /// A login without a device id overwrites the stored one with empty text. The address is a
    /// constant and not the caller's.
    /// </summary>
    private void NoteDevice(Dictionary<string, object?> row, string? deviceId)
    {
        Store.Execute("UPDATE accounts SET device_id = $device, device_ip = '127.0.0.1' WHERE id = $id", ("device", deviceId ?? ""), ("id", row["id"]));
    }

    /// <summary>"Success", nickname, e-mail, id, an unused field, balance and account hash.</summary>
    private static string LoginText(Dictionary<string, object?> row) => string.Join("|",
        "Success", (string)row["nick"]!, (string)row["email"]!, Convert.ToString(row["id"], CultureInfo.InvariantCulture), "0",
        Convert.ToString(row["money"], CultureInfo.InvariantCulture), (string)row["hash"]!);

    /// <summary>
    /// This record is only for a caller that has sent the account hash. Salt and password digest
    /// are left out, and a new column stays out until it is added here.
    /// </summary>
    private static JObject AccountJson(Dictionary<string, object?> row) => new()
    {
        ["status"] = "success",
        ["message"] = "",
        ["id"] = (long)row["id"]!,
        ["nick"] = (string)row["nick"]!,
        ["email"] = (string)row["email"]!,
        ["hash"] = (string)row["hash"]!,
        ["money"] = (long)row["money"]!,
        ["device_ip"] = (string)row["device_ip"]!,
        ["device_id"] = (string)row["device_id"]!,
    };

    internal static StubReply Success(string message) =>
        StubReply.Json(new JObject { ["status"] = "success", ["message"] = message }.ToString(Formatting.None));

    internal static StubReply Failure(string message) =>
        StubReply.Json(new JObject { ["status"] = "error", ["message"] = message }.ToString(Formatting.None));

    // Column names are fixed here; values are always bound.
    private Dictionary<string, object?>? Find(string column, string value)
    {
        // The column name picks one of two fixed statements and never becomes part of the SQL, so
        // another column needs its own arm. Both columns are unique, so at most one row comes
        // back.
        string sql = column switch
        {
            "email" => "SELECT * FROM accounts WHERE email = $value",
            "nick" => "SELECT * FROM accounts WHERE nick = $value",
            _ => throw new ArgumentOutOfRangeException(nameof(column)),
        };
        List<Dictionary<string, object?>> rows = Store.Query(sql, ("value", value));
        return rows.Count > 0 ? rows[0] : null;
    }

    private Dictionary<string, object?>? FindById(string? id)
    {
        // NumberStyles.None admits digits only: null, "", "-1", " 5" and numbers too large for a
        // long all give null, the same result as an unknown id. "007" finds account 7.
        if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out long number)) return null;
        List<Dictionary<string, object?>> rows = Store.Query("SELECT * FROM accounts WHERE id = $id", ("id", number));
        return rows.Count > 0 ? rows[0] : null;
    }

    /// <summary>
    /// 20 random bytes become 40 lower-case hex digits. Same compares exactly, so clients must send
    /// the hash back in the same case.
    /// </summary>
    private static string NewHash() => Convert.ToHexString(RandomNumberGenerator.GetBytes(20)).ToLowerInvariant();

    /// <summary>
    /// The salt goes in as the bytes its hex text stands for, and the 32-byte result becomes 64
    /// upper-case hex digits. Login and AddPassword repeat this calculation to check a password, so
    /// a change to any input locks out stored accounts.
    /// </summary>
    private static string Digest(string password, string salt) =>
        Convert.ToHexString(Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Convert.FromHexString(salt), Iterations, HashAlgorithmName.SHA256, 32));

    /// <summary>
    /// For texts of equal byte length the time taken does not depend on where they differ; unequal
    /// lengths return false at once. The comparison is case-sensitive, and two empty texts count as
    /// equal.
    /// </summary>
    private static bool Same(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));
}
