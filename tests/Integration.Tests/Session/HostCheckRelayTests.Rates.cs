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
    /// Steps until <paramref name="done"/> and 20 frames more while watching a value the burst changes
    /// on the host; the seconds of the host's clock over which it changed, from the start of the frame
    /// of the first change to the end of the frame of the last. A burst sent in one frame reaches the
    /// host over several (the link sends a window of packets at a time), and the clock builds up at the
    /// device's pace meanwhile, as it does for a device that goes on using the item.
    /// </summary>
    private double LandingSeconds<T>(Func<T> value, Func<bool> done, string waitingFor)
    {
        T seen = value();
        int after = 0;
        double looked = Time.RealtimeSinceStartupAsDouble;
        double? first = null;
        double last = looked;
        Pump(() =>
        {
            double now = Time.RealtimeSinceStartupAsDouble;
            T current = value();
            if (!EqualityComparer<T>.Default.Equals(current, seen))
            {
                first ??= looked;
                last = now;
                seen = current;
            }
            looked = now;
            return done() && ++after > 20;
        }, waitingFor);
        return first is { } start ? last - start : 0;
    }

    [Fact]
    public void A_thousand_swings_thirty_shots_and_a_thousand_lines_at_once_land_no_more_than_a_device_makes()
    {
        HostAndJoin();
        AvatarSide.Hurt(HostId, 0);
        HostMoves.Teleport(AnnId, BuildingSide.Offset(home, 1.5f, 0f));
        Pump(() => AvatarSide.Distance(AnnId, HostId) < 1.6f && On<float>(typeof(AvatarSide).FullName!, nameof(AvatarSide.Distance), AnnId, HostId) < 1.6f, "Ann to stand beside the host");

        // One swing at the host's shin takes 4; a thousand at once take what a swing's clip allows and a second's bunching.
        AnnTakes(Axe, ItemState.getState(Axe));
        Cheat(nameof(CheatSide.Swings), HostId, 1);
        Pump(() => AvatarSide.Health(HostId) == 96, "Ann's swing to hurt the host");
        Rest();
        Cheat(nameof(CheatSide.Swings), HostId, 1000);
        double swingsLanding = LandingSeconds(() => AvatarSide.Health(HostId),
            () => capture.Entries.Any(e => e.Message.StartsWith("Refused a swing by Ann: faster", StringComparison.Ordinal)), "the host to refuse the burst of swings");
        float swing = ItemsLoader.GetItem(Axe)!.viewmodel!.GetComponent<Melee>()!.SwingTime();
        int swings = (int)(1f + (PeerClocks.BunchedSeconds + swingsLanding) / swing);
        Assert.InRange(AvatarSide.Health(HostId), 96 - 4 * swings - 1, 96 - 4);

        // Thirty shots at once spend the rounds that the rifle's rate of fire and a second's bunching allow.
        AnnTakes(Rifle, "30_10006_-1_-1_-1_1_n_");
        Rest();
        float rof = GunStats.getROF(Rifle);
        int shots = (int)(1f + PeerClocks.BunchedSeconds / rof);
        Cheat(nameof(CheatSide.Shots), HostId, 30);
        double shotsLanding = LandingSeconds(() => CheatSide.Rounds(AnnId, 0, 0), () => CheatSide.Rounds(AnnId, 0, 0) <= 30 - shots, "the host to spend the rounds of the burst");
        Assert.InRange(CheatSide.Rounds(AnnId, 0, 0), 30 - (int)(1f + (PeerClocks.BunchedSeconds + shotsLanding) / rof), 30 - shots);

        // A line of Ann's reaches the host; a thousand at once reach it three times, and once more for
        // every send interval they take to arrive.
        ann!.Call(typeof(PlaySide).FullName!, nameof(PlaySide.SendChat), NetworkChat.GlobalType, "hello");
        Pump(() => PlaySide.Chat() == "hello", "Ann's line to reach the host");
        Rest();
        Cheat(nameof(CheatSide.Lines), 1000);
        // The host keeps its last few lines; looked at every frame, they show every line that lands.
        var landed = new HashSet<string>();
        double linesLanding = LandingSeconds(() =>
        {
            landed.UnionWith(CheatSide.SpamHeard());
            return landed.Count;
        }, () => landed.Contains("spam 3"), "the first lines to reach the host");
        int lines = (int)(PeerClocks.ChatBurst + linesLanding / NetworkChat.SendInterval);
        Assert.InRange(landed.Count, (int)PeerClocks.ChatBurst, lines);
        Assert.Subset(landed, new HashSet<string> { "spam 1", "spam 2", "spam 3" });
    }
}
