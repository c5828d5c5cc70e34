using System.Diagnostics;
using System.Net;
using System.Net.Http;
using Corvanth.Engine;
using Corvanth.Integration.Tests.Peers;
using Corvanth.Relay;
using Corvanth.Tools.WebStub;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// A placed radio through the relay: the host in this test's own load context and a player as an
/// isolated peer, both reading the stand-in's stations and streaming its tracks; the player also
/// forges the host's answers.
/// </summary>
public sealed class RadioRelayTests : RelaySessionTest
{
    private const string Ann = "5678";
    private const int Radio = 16015;

    public RadioRelayTests() : base("radio")
    {
        stub.Add(new RadioScripts());
        PlaySide.Start(HostId, "Hosta", Version);
        BuildingSide.LoadItems();
        host.Step();
    }

    protected override void StopSide(IsolatedPeer? peer)
    {
        if (peer is null) BuildingSide.Stop();
        else peer.Call(typeof(BuildingSide).FullName!, nameof(BuildingSide.Stop));
    }

    protected override void AfterStop() => RadioManager.Instance = null;

    private static string SessionText() => SessionText("Listeners");

    private static T On<T>(IsolatedPeer peer, string method, params object?[] args) => (T)peer.Call(typeof(RadioSide).FullName!, method, args)!;

    private static void On(IsolatedPeer peer, string method, params object?[] args) => peer.Call(typeof(RadioSide).FullName!, method, args);

    private SessionInfo HostSession() => HostListed(SessionText(), inSaveSlot: true);

    private IsolatedPeer Joined(string name, string accountId, SessionInfo session, string place) =>
        Joined(name, accountId, session, 2, place, peer => On(peer, nameof(RadioSide.UseWeb), stub.RootUrl));

    [Fact]
    public void A_radio_one_player_switches_on_plays_the_same_station_at_the_same_moment_for_both_and_forged_answers_change_nothing()
    {
        SessionInfo session = HostSession();
        Pump(() => RadioSide.Stations() == 2, "the host to read the stations");
        // Two seconds into the first station's first track, so the test stays inside one track.
        RadioSide.SetClock(15.192 * 100 + 2);

        string home = BuildingSide.Here();
        IsolatedPeer ann = Joined("Ann", Ann, session, BuildingSide.Offset(home, 2f, 2f));
        Pump(() => On<int>(ann, nameof(RadioSide.Stations)) == 2, "Ann to read the stations");
        string place = BuildingSide.Offset(home, 3f, 0f);
        BuildingSide.PlaceBarricade(Radio, place, 0f);
        Pump(() => RadioSide.Radio(place).Length > 0 && On<string>(ann, nameof(RadioSide.Radio), place) == RadioSide.Radio(place), "both to register the radio alike");
        Assert.EndsWith(" off", RadioSide.Radio(place));

        // Ann tunes it and switches it on: the host and Ann hear the same track at the same moment.
        On(ann, nameof(RadioSide.Tune), place, "valley-fm");
        On(ann, nameof(RadioSide.SwitchOn), place);
        Pump(() => RadioSide.Playing() == "valley-fm 0" && On<string>(ann, nameof(RadioSide.Playing)) == "valley-fm 0", "both to play the first track");
        string shown = RadioSide.Radio(place);
        Assert.EndsWith(" valley-fm on", shown);
        Assert.Equal(shown, On<string>(ann, nameof(RadioSide.Radio), place));
        Frames(30);
        Assert.InRange(On<double>(ann, nameof(RadioSide.Position)) - RadioSide.Position(), -0.5, 0.5);
        Assert.InRange(On<double>(ann, nameof(RadioSide.Clock)) - RadioSide.Clock(), -0.5, 0.5);
        Assert.InRange(RadioSide.Position(), 2.0, 7.9);
        Pump(() => RadioSide.Volume() > 0.05f && On<float>(ann, nameof(RadioSide.Volume)) > 0.05f, "both to hear it");

        // Ann forges the host's answers: the host keeps its radio and its clock.
        double clock = RadioSide.Clock();
        On(ann, nameof(RadioSide.Cheat), place);
        Pump(() => capture.Entries.Count(e => e.Message.Contains("only the host sends it", StringComparison.Ordinal)) >= 2, "the host to drop the forged answers");
        Frames(10);
        Assert.True(shown == RadioSide.Radio(place), string.Join("\n", capture.Entries.Select(e => e.Message).TakeLast(30)));
        Assert.True(RadioSide.Clock() > clock);
    }
}
