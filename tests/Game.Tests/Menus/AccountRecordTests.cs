/*
 * Checks how login replies become records and how sign-in keys are made. A text reply goes through
 * LoginReply.Split, which gives null for anything but a complete success, and its parts then go to
 * ToAccount; JSON replies go through MyJson.TryDeserialize. The clan check reads the static
 * LoginData.userId and PlayerSettings.friend, so that test sets both and puts them back.
 */
using Tarnvel;

namespace Corvanth.Game.Tests.Menus;

/// <summary>The login reply text, the account and clan reply records, the clan check after a login, guest ids and sign-in keys.</summary>
public class AccountRecordTests
{
    /// <summary>
    /// Parts by index: 1 nick, 2 email, 3 id, 5 money, 6 hash; index 4 is skipped. A number that
    /// does not parse, such as "forty", becomes 0, parts after the hash are ignored, and the first
    /// part may carry more text after "Success".
    /// </summary>
    [Theory]
    [InlineData("Success|Rowan|rowan@example.com|42|x|1250|abc123", "Rowan", "rowan@example.com", 42, 1250, "abc123")]
    [InlineData("Success|Rowan|rowan@example.com|forty|x|lots|abc123", "Rowan", "rowan@example.com", 0, 0, "abc123")]
    [InlineData("Success||||||", "", "", 0, 0, "")]
    [InlineData("Success|A|b@c.d|7||3|h|later|parts", "A", "b@c.d", 7, 3, "h")]
    [InlineData("Success welcome|A|b@c.d|7||3|h", "A", "b@c.d", 7, 3, "h")]
    public void A_success_reply_names_the_account_in_its_parts(string reply, string nick, string email, int id, int money, string hash)
    {
        string[] parts = LoginReply.Split(reply)!;
        LoginInfo account = LoginReply.ToAccount(parts);
        Assert.Equal((nick, email, id, money, hash), (account.nick, account.email, account.id, account.money, account.hash));
    }

    /// <summary>
    /// The prefix is matched with its case and at the very start. The fourth row has six parts, one
    /// short of the hash.
    /// </summary>
    [Theory]
    [InlineData("Wrong email or password!")]
    [InlineData("success|A|b|1||0|h")]
    [InlineData(" Success|A|b|1||0|h")]
    [InlineData("Success|A|b|1|x|0")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_else_names_no_account(string? reply) => Assert.Null(LoginReply.Split(reply));

    [Fact]
    public void Reply_records_read_their_fields_and_ignore_what_they_do_not_declare()
    {
        var account = MyJson.TryDeserialize<LoginInfo>("""{"status":"success","message":"","id":9,"nick":"N","email":"e@x.y","hash":"h","money":5,"device_ip":"1.2.3.4","device_id":"d","other":1}""")!;
        Assert.True(account.IsSuccess());
        Assert.Equal((9, "N", "e@x.y", "h", 5, "1.2.3.4", "d"), (account.id, account.nick, account.email, account.hash, account.money, account.device_ip, account.device_id));
        var bulk = MyJson.TryDeserialize<UsersBulkInfo>("""{"status":"success","users":[{"id":1,"nick":"A"},{"id":2,"nick":"B"}]}""")!;
        Assert.Equal(["A", "B"], bulk.users!.Select(u => u.nick));
        var clans = MyJson.TryDeserialize<ClansInfo>("""{"status":"Success","clans":[{"id":3,"name":"Dawn","color":"FF8800","members":[{"id":1,"user_id":9,"clan_id":3,"status":2}]}]}""")!;
        // The capital S matters: "success" passes IsSuccess above, "Success" does not.
        Assert.False(clans.IsSuccess());
        Assert.Equal(("Dawn", "FF8800", 2), (clans.clans![0].name, clans.clans[0].color, clans.clans[0].members![0].status));
        // Broken JSON gives null instead of an exception.
        Assert.Null(MyJson.TryDeserialize<ClansInfo>("{not json"));
    }

    [Theory]
    [InlineData("3", 1, true)]
    [InlineData("3", 2, true)]
    [InlineData("3", 0, false)]
    [InlineData("4", 1, false)]
    public void The_selected_clan_stays_only_for_a_member_or_officer(string selected, int status, bool kept)
    {
        string before = LoginData.userId;
        try
        {
            LoginData.userId = "9";
            PlayerSettings.friend = selected;
            // User 8 is a member in all rows, so a status of 0 for user 9 shows that the check
            // looks at the player's own entry. Selecting "4" finds no clan in the reply.
            var reply = new ClansInfo
            {
                status = "success",
                clans = [new ClanInfo { id = 3, members = [new ClanMemberInfo { user_id = 8, status = 1 }, new ClanMemberInfo { user_id = 9, status = status }] }],
            };
            Assert.Equal(kept, LoginData.IsMemberOfSelectedClan(reply));
        }
        finally
        {
            LoginData.userId = before;
            PlayerSettings.friend = "";
        }
    }

    [Fact]
    public void The_pkce_challenge_is_the_verifiers_sha256_in_url_safe_base64()
    {
        // The example of the PKCE standard (RFC 7636, appendix B).
        Assert.Equal("E9Melhoa2OwvFrEMTJguCHaoeK1t8URWbuGJSstw-cM", LoginScreen.CodeChallenge("dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk"));
    }

    [Fact]
    public void Keys_are_drawn_from_the_alphabet_and_a_state_carries_over_128_bits()
    {
        // With 4000 draws each character is expected at least 64 times, so the count of distinct
        // ones below does not depend on luck.
        string key = LoginScreen.GenerateKey(4000);
        Assert.Equal(4000, key.Length);
        Assert.All(key, c => Assert.Contains(c, LoginScreen.KeyAlphabet));
        Assert.Equal(59, key.Distinct().Count()); // 62 positions, three letters twice
        Assert.Equal("", LoginScreen.GenerateKey(0));
        // Shannon entropy of one draw. The three doubled letters lower log2(62) = 5.95 to about
        // 5.86 bits, so 128 bits need a StateLength of at least 22.
        double bitsPerDraw = -LoginScreen.KeyAlphabet.GroupBy(c => c).Sum(g => g.Count() / 62.0 * Math.Log2(g.Count() / 62.0));
        Assert.True(LoginScreen.StateLength * bitsPerDraw >= 128);
        Assert.NotEqual(LoginScreen.GenerateKey(LoginScreen.StateLength), LoginScreen.GenerateKey(LoginScreen.StateLength));
    }
}
