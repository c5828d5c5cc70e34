/*
 * Posts forms to the account pages of a local web stub and compares the raw replies, some JSON and
 * some plain text. Each test gets its own stub and its own AccountScripts, joined in the
 * constructor, so seeded accounts don't carry over from one test to the next. Accounts are seeded
 * directly on the AccountScripts object, changed through the pages, and then checked through
 * further replies or on the object itself.
 */
using System.Globalization;
using Corvanth.Tools.WebStub;
using Newtonsoft.Json.Linq;

namespace Corvanth.Integration.Tests.Web;

/// <summary>The stand-in's profile scripts spoken to directly: each acts only for the account its id and hash prove.</summary>
public sealed class AccountScriptsTests : IDisposable
{
    /// <summary>
    /// Shared by the tests and not disposed with them; the stub's address is added per request, so
    /// one client serves every stub.
    /// </summary>
    private static readonly HttpClient Http = new();
    private readonly WebStub stub = WebStub.Start();
    /// <summary>
    /// The clock is fixed so that the time page has one exact answer to compare with.
    /// </summary>
    private readonly AccountScripts accounts = new() { Clock = () => DateTimeOffset.FromUnixTimeSeconds(1_800_000_000) };

    public AccountScriptsTests() => stub.Add(accounts);

    public void Dispose() => stub.Dispose();

    private async Task<string> Post(string page, params (string, string)[] fields)
    {
        // Form encoding escapes quotes, spaces and braces, so JSON and odd emails reach the page
        // as they were given.
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
        using HttpResponseMessage response = await Http.PostAsync(stub.RootUrl + page, content);
        // The status code is not looked at; a refusal is told from a success by the body alone.
        return await response.Content.ReadAsStringAsync();
    }

    private static string Id(SeededAccount a) => a.Id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The steps build on each other: the rename shows up in the later login reply, and the hash
    /// from the password change is the one deletion needs.
    /// </summary>
    [Fact]
    public async Task Nickname_password_and_deletion_need_the_accounts_hash_and_a_password_change_renews_it()
    {
        SeededAccount rowan = accounts.Seed("rowan@example.com", "Rowan", "peaches-1");
        SeededAccount other = accounts.Seed("ash@example.com", "Ash", "beans-22");

        // A valid hash, but of another account: it must not open Rowan's.
        Assert.Equal("error", (string?)JObject.Parse(await Post(AccountScripts.UpdateNickPage, ("user_id", Id(rowan)), ("password", other.Hash), ("nick", "Ash")))["status"]);
        // The name is compared trimmed and without regard to case, so " ash " collides with "Ash".
        Assert.Equal("This nickname is taken.", (string?)JObject.Parse(await Post(AccountScripts.UpdateNickPage, ("user_id", Id(rowan)), ("password", rowan.Hash), ("nick", " ash ")))["message"]);
        JObject renamed = JObject.Parse(await Post(AccountScripts.UpdateNickPage, ("user_id", Id(rowan)), ("password", rowan.Hash), ("nick", "  Rowan Vale ")));
        Assert.Equal(("success", "Rowan Vale"), ((string?)renamed["status"], (string?)renamed["message"]));

        // With check_old_pass set, this page takes the old password itself in the field where the
        // nickname page takes the hash.
        Assert.Equal("error", (string?)JObject.Parse(await Post(AccountScripts.AddPasswordPage, ("user_id", Id(rowan)), ("password", "wrong"), ("new_password", "apricots-3"), ("check_old_pass", "1")))["status"]);
        JObject changed = JObject.Parse(await Post(AccountScripts.AddPasswordPage, ("user_id", Id(rowan)), ("password", "peaches-1"), ("new_password", "apricots-3"), ("check_old_pass", "1")));
        // On success the message carries the new hash, which replaces the seeded one from here on.
        string hash = (string)changed["message"]!;
        Assert.Equal("success", (string?)changed["status"]);
        Assert.NotEqual(rowan.Hash, hash);
        Assert.Equal(AccountScripts.WrongLoginText, await Post(AccountScripts.LoginPage, ("email", "rowan@example.com"), ("password", "peaches-1"), ("device_id", "d")));
        // The reply is split by bars, with the nickname second, the email third, the id fourth and
        // the current hash last.
        Assert.Equal("Success|Rowan Vale|rowan@example.com|" + Id(rowan) + "|0|0|" + hash,
            await Post(AccountScripts.LoginPage, ("email", "rowan@example.com"), ("password", "apricots-3"), ("device_id", "d")));
        // An empty password with the hash from before the change: the old hash must not log in any
        // more.
        Assert.Equal(AccountScripts.WrongLoginText, await Post(AccountScripts.LoginPage, ("email", "rowan@example.com"), ("password", ""), ("device_id", "d"), ("hash", rowan.Hash)));

        Assert.StartsWith("Error", await Post(AccountScripts.DeletePage, ("code", "nope"), ("email", "rowan@example.com"), ("user_id", Id(rowan)), ("password", hash)), StringComparison.Ordinal);
        // The code and the hash are right here, but the email belongs to Ash, so the mismatch
        // alone must stop the deletion.
        Assert.StartsWith("Error", await Post(AccountScripts.DeletePage, ("code", accounts.DeleteCode), ("email", "ash@example.com"), ("user_id", Id(rowan)), ("password", hash)), StringComparison.Ordinal);
        Assert.Equal("Success", await Post(AccountScripts.DeletePage, ("code", accounts.DeleteCode), ("email", "rowan@example.com"), ("user_id", Id(rowan)), ("password", hash)));
        Assert.Null(accounts.Account("rowan@example.com"));
        Assert.NotNull(accounts.Account("ash@example.com"));
    }

    [Fact]
    public async Task Member_lists_and_the_clock_answer_with_public_records()
    {
        SeededAccount rowan = accounts.Seed("rowan@example.com", "Rowan", "peaches-1");
        SeededAccount ash = accounts.Seed("ash@example.com", "Ash", "beans-22");
        // Ash is listed before Rowan although Rowan was seeded first, so the expected order below
        // is the member list's; user 999 must be missing from the reply.
        string clan = "{\"id\":3,\"name\":\"Dawn\",\"members\":[{\"id\":1,\"user_id\":" + Id(ash) + ",\"clan_id\":3,\"status\":2},{\"id\":2,\"user_id\":" + Id(rowan) + ",\"clan_id\":3,\"status\":1},{\"id\":3,\"user_id\":999,\"clan_id\":3,\"status\":0}]}";
        JObject bulk = JObject.Parse(await Post(AccountScripts.UsersBulkInfoPage, ("members", clan)));
        Assert.Equal(["Ash", "Rowan"], ((JArray)bulk["users"]!).Select(u => (string)u["nick"]!));
        Assert.All((JArray)bulk["users"]!, u => Assert.Null(u["hash"]));
        // Text that is not JSON must come back as an error status rather than break the page.
        Assert.Equal("error", (string?)JObject.Parse(await Post(AccountScripts.UsersBulkInfoPage, ("members", "{nope")))["status"]);

        using HttpResponseMessage time = await Http.GetAsync(stub.RootUrl + AccountScripts.TimePage);
        Assert.Equal(1_800_000_000, (long)JObject.Parse(await time.Content.ReadAsStringAsync())["unixtime"]!);
    }

    /// <summary>
    /// Each refused row breaks one rule: "Ro" has 2 characters where 3 are needed, "peach" has 5
    /// where 6 are needed. The last row's quotes and SQL text must register like any other email.
    /// </summary>
    [Theory]
    [InlineData("a@b", "Rowan", "peaches-1", "peaches-1", "Email format is incorrect!")]
    [InlineData("a@b.c", "Ro", "peaches-1", "peaches-1", "The nickname must be 3 to 32 characters long.")]
    [InlineData("a@b.c", "Rowan", "peach", "peach", "The password must be 6 to 32 characters long.")]
    [InlineData("a@b.c", "Rowan", "peaches-1", "peaches-2", "The passwords do not match.")]
    [InlineData("taken@example.com", "Rowan", "peaches-1", "peaches-1", "This email is already registered.")]
    [InlineData("a@b.c", "Taken", "peaches-1", "peaches-1", "This nickname is taken.")]
    [InlineData("'; DROP TABLE accounts; --@x.y", "Bobby", "peaches-1", "peaches-1", "Success")]
    public async Task Registration_checks_every_field_and_stores_values_as_values(string email, string nick, string password1, string password2, string reply)
    {
        accounts.Seed("taken@example.com", "Taken", "beans-22");
        Assert.Equal(reply, await Post(AccountScripts.RegisterPage, ("email", email), ("nick", nick), ("password1", password1), ("password2", password2)));
        // The seeded account is always there, so a success makes two and a refusal must leave one.
        Assert.Equal(reply == "Success" ? 2 : 1, accounts.AccountCount);
    }
}
