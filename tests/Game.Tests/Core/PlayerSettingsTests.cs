/*
 * Checks how the static PlayerSettings loads and saves the player's clan and appearance. Tests set
 * clanInfo or id, call LoadClan, LoadAppearance or Initialize, and read the resulting fields.
 * Because those fields outlive a test, the constructor and Dispose reset the ones that would leak
 * into the next.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Tarnvel;

namespace Corvanth.Game.Tests.Core;

public class PlayerSettingsTests : IDisposable
{
    private readonly GameDataFolder data = new();

    public PlayerSettingsTests()
    {
        Log.ConsoleEnabled = false;
        PlayerSettings.clanInfo = null;
        LoginData.userName = "";
    }

    public void Dispose()
    {
        PlayerSettings.clanInfo = null;
        PlayerSettings.RemoveClan();
        PlayerSettings.id = "";
        data.Dispose();
    }

    [Fact]
    public void Without_a_clan_the_player_is_clanless()
    {
        PlayerSettings.Initialize();
        Assert.Equal(("", "", ""), (PlayerSettings.nickname, PlayerSettings.friend, PlayerSettings.friendHash));
        Assert.False(PlayerSettings.HasClanLocal());
    }

    [Fact]
    public void A_stored_clan_is_read_back_scrambled_and_its_hash_is_the_md5_of_its_id()
    {
        PlayerSettings.clanInfo = new ClanInfo { id = 77, name = "Wolves" };
        PlayerSettings.LoadClan();
        PlayerSettings.save();
        Assert.DoesNotContain("Wolves", Preferences.GetString(PlayerSettings.ClanKey));
        // The copy in memory is dropped, so Initialize can get the clan only from what save
        // stored.
        PlayerSettings.clanInfo = null;
        PlayerSettings.Initialize();
        Assert.Equal(("Wolves", "77", MD5.hash("77")), (PlayerSettings.nickname, PlayerSettings.friend, PlayerSettings.friendHash));
        Assert.Equal(32, PlayerSettings.friendHash.Length);
        Assert.True(PlayerSettings.HasClanLocal());
    }

    [Fact]
    public void A_clan_with_id_zero_keeps_the_previous_id_and_takes_the_new_name()
    {
        PlayerSettings.clanInfo = new ClanInfo { id = 5, name = "A" };
        PlayerSettings.LoadClan();
        // An id of 0 does not count as a clan id: the name becomes "B" while friend stays "5".
        PlayerSettings.clanInfo = new ClanInfo { id = 0, name = "B" };
        PlayerSettings.LoadClan();
        Assert.Equal(("B", "5"), (PlayerSettings.nickname, PlayerSettings.friend));
    }

    [Fact]
    public void A_corrupt_stored_clan_leaves_the_player_clanless_with_a_warning()
    {
        // The text is not valid JSON; Initialize has to carry on without a clan instead of
        // throwing.
        PlayerSettings.localClanInfo = "{ not json";
        using var capture = new LogCapture();
        PlayerSettings.Initialize();
        Assert.Null(PlayerSettings.clanInfo);
        Assert.False(PlayerSettings.HasClanLocal());
        Assert.True(capture.Contains("", LogLevel.Warning));
    }

    [Fact]
    public void Two_accounts_on_one_device_keep_their_own_look()
    {
        PlayerSettings.id = "1";
        PlayerSettings.LoadAppearance();
        // Nothing is stored for this account yet, so these are the defaults.
        Assert.Equal((6001, 1000, 1, 2, false), (PlayerSettings.face, PlayerSettings.hair, PlayerSettings.skinColor, PlayerSettings.hairColor, PlayerSettings.arm));
        PlayerSettings.face = 6005;
        PlayerSettings.arm = true;
        // The look is saved under the current id, "1". Account "2" must therefore load the default
        // face 6001 and not 6005, and switching back must bring 6005 again.
        PlayerSettings.save();
        PlayerSettings.id = "2";
        PlayerSettings.LoadAppearance();
        Assert.Equal((6001, false), (PlayerSettings.face, PlayerSettings.arm));
        PlayerSettings.id = "1";
        PlayerSettings.LoadAppearance();
        Assert.Equal((6005, true), (PlayerSettings.face, PlayerSettings.arm));
    }
}
