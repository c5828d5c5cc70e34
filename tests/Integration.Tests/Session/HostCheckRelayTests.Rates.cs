using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

public sealed partial class HostCheckRelayTests
{
    private const int Axe = 8000, Rifle = 7009;

    /// <summary>Ann takes the item in her first cell in hand with the number key, and the host records it.</summary>
    private void AnnTakes(int id, string state)
    {
        if (On<int>(typeof(AvatarSide).FullName!, nameof(AvatarSide.ReadyInHand)) != -1)
        {
            // The key of the cell in hand puts it away first.
            ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.PressHotBar), 1);
            Pump(() => On<int>(typeof(AvatarSide).FullName!, nameof(AvatarSide.ReadyInHand)) == -1, "Ann to put away what she holds");
            Frames(40);
        }
        AvatarSide.PutGun(AnnId, 0, 0, id, state);
        ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.PutGun), AnnId, 0, 0, id, state);
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.PressHotBar), 1);
        Pump(() => On<int>(typeof(AvatarSide).FullName!, nameof(AvatarSide.ReadyInHand)) == id, "Ann to take " + id + " in hand");
        Pump(() => AvatarSide.WornOn(AnnId).Split('|')[0].EndsWith("," + id, StringComparison.Ordinal), "the host to record Ann's " + id);
    }

    /// <summary>Long enough for any paced clock to be full again.</summary>
    private void Rest() => Frames((int)((PeerClocks.BunchedSeconds + 1.5f) * 60));

    /// <summary>
    /// How many requests a clock of that interval lets through, from full, in the seconds a burst took
    /// to come through the relay (a reliable link hands a thousand calls over in several frames).
    /// </summary>
    private static int Allowed(float interval, float burst, double seconds) => (int)(burst + seconds / interval + 1e-3);

    private static float Bunched(float interval) => 1f + PeerClocks.BunchedSeconds / interval;

    /// <summary>Steps the frames of a second and a half after a burst was sent, doing the look each frame; the host's seconds since the burst.</summary>
    private double Watch(double sent, Action look)
    {
        for (int frame = 0; frame < 90; frame++)
        {
            Frames(1);
            look();
        }
        return Time.RealtimeSinceStartupAsDouble - sent;
    }

    [Fact]
    public void A_thousand_swings_thirty_shots_and_a_thousand_lines_at_once_land_no_more_than_a_device_makes()
    {
        HostAndJoin();
        AvatarSide.Hurt(HostId, 0);
        HostMoves.Teleport(AnnId, BuildingSide.Offset(home, 1.5f, 0f));
        Pump(() => AvatarSide.Distance(AnnId, HostId) < 1.6f && On<float>(typeof(AvatarSide).FullName!, nameof(AvatarSide.Distance), AnnId, HostId) < 1.6f, "Ann to stand beside the host");

        // One swing at the host's shin takes 4; a thousand at once take what a swing's clip allows, with a second's bunching, while they come in.
        AnnTakes(Axe, ItemState.getState(Axe));
        Cheat(nameof(CheatSide.Swings), HostId, 1);
        Pump(() => AvatarSide.Health(HostId) == 96, "Ann's swing to hurt the host");
        Rest();
        float swing = ItemsLoader.GetItem(Axe)!.viewmodel!.GetComponent<Melee>()!.SwingTime();
        double sent = Time.RealtimeSinceStartupAsDouble;
        Cheat(nameof(CheatSide.Swings), HostId, 1000);
        double took = Watch(sent, () => { });
        Assert.Contains(capture.Entries, e => e.Message.StartsWith("Refused a swing by Ann: faster", StringComparison.Ordinal));
        int swings = Allowed(swing, Bunched(swing), took);
        Assert.True(swings < 10, "the test's window lets " + swings + " swings through");
        Assert.InRange(AvatarSide.Health(HostId), 96 - 4 * swings - 1, 96 - 4);

        // Thirty shots at once spend the rounds that the rifle's rate of fire and a second's bunching allow: not the magazine.
        AnnTakes(Rifle, "30_10006_-1_-1_-1_1_n_");
        Rest();
        float rof = GunStats.getROF(Rifle);
        sent = Time.RealtimeSinceStartupAsDouble;
        Cheat(nameof(CheatSide.Shots), HostId, 30);
        took = Watch(sent, () => { });
        int shots = Allowed(rof, Bunched(rof), took);
        Assert.True(shots < 30, "the test's window lets " + shots + " shots through");
        Assert.InRange(CheatSide.Rounds(AnnId, 0, 0), 30 - shots, 29);

        // A line of Ann's reaches the host; a thousand at once reach it three times, and once every send interval while they come in.
        ann!.Call(typeof(PlaySide).FullName!, nameof(PlaySide.SendChat), NetworkChat.GlobalType, "hello");
        Pump(() => PlaySide.Chat() == "hello", "Ann's line to reach the host");
        Rest();
        var shown = new HashSet<string>();
        sent = Time.RealtimeSinceStartupAsDouble;
        Cheat(nameof(CheatSide.Lines), 1000);
        took = Watch(sent, () => shown.UnionWith(CheatSide.SpamTexts()));
        int lines = Allowed((float)NetworkChat.SendInterval, PeerClocks.ChatBurst, took);
        Assert.InRange(shown.Count, (int)PeerClocks.ChatBurst, lines);
        Assert.Contains("spam 1", shown);
    }
}
