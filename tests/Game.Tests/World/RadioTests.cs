/*
 * Exercises the radio code on a headless host that steps frames of 0.05 s, with a fake network
 * manager that records sent packets and lets a test hand in received ones. The constructor builds
 * one hub, one sound object and one manager with two known stations. Tests add emitters through
 * Radio, then check the manager's followed radio, volume and clock, or the packets in
 * network.Sent. They begin as the host and call Become to go on as another peer. The network
 * attachment, the avatar transform, the user list and the manager instance are static, so Dispose
 * has to reset them between tests.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>
/// The radio on a fixed clock: the playlist clock's current track, the station list reply, which
/// radio the player follows and how loud, and the hub's radio messages with a host and a client.
/// </summary>
public sealed class RadioTests : IDisposable
{
    /// <summary>
    /// The constructor gives this view id to the hub. Receive addresses its packets to it, and the
    /// retune test uses it to tell hub packets from those of other views.
    /// </summary>
    private const int HubView = InteractionInterface.FirstSceneView;
    /// <summary>
    /// With 0.05 s a frame, 20 steps make one second and 40 steps make two, which the volume tests
    /// use as settling time.
    /// </summary>
    private readonly HeadlessHost host = new(0.05f);
    private readonly LogCapture capture = new();
    /// <summary>
    /// Not readonly, because Become replaces it; Sent reads the current one, so packets of the
    /// previous peer drop out of view.
    /// </summary>
    private FakeNetworkManager network = FakeNetworkManager.Host(players: 3);
    private readonly InteractionInterface hub;
    private readonly RadioManager manager;
    private readonly GameObject listener;

    public RadioTests()
    {
        MyNetwork.Attach(network);
        new GameObject("updates").AddComponent<UpdateManager>();
        var hubObject = new GameObject("interaction");
        hubObject.AddComponent<MyView>().ViewID = HubView;
        hub = hubObject.AddComponent<InteractionInterface>();
        var sounds = new GameObject("sounds");
        sounds.AddComponent<MyView>().ViewID = 1;
        sounds.AddComponent<NetworkSounds>();
        manager = new GameObject("radio").AddComponent<RadioManager>();
        listener = new GameObject("avatar");
        // The listener is never moved, and the expected volumes count its place as the origin: a
        // radio at (20, 0, 0) is 20 units away.
        Player.modelTransform = listener.Transform;
        // The list request fails offline at once; the tests give the list themselves.
        host.Step();
        // The two lists differ in length, 600 s and 50 s, and their ids are the only ones a random
        // draw may return.
        manager.Stations = [Station("rock", 100, 200, 300), Station("news", 50)];
    }

    public void Dispose()
    {
        NetworkUserList.users.Clear();
        Player.modelTransform = null;
        // Detaches whichever peer is attached now, which after Become is no longer the one the
        // constructor attached.
        MyNetwork.Detach(network);
        capture.Dispose();
        // A manager that finds an earlier instance gives way to it, so a leftover here would
        // remove the manager of the next test.
        RadioManager.Instance = null;
    }

    /// <summary>
    /// Makes one track per duration, in order; without durations the playlist is empty. The name is
    /// the id in capitals, so the two can be told apart.
    /// </summary>
    private static RadioStation Station(string id, params float[] durations) => new()
    {
        id = id, name = id.ToUpperInvariant(),
        // No address: every load fails at once, so the tests follow the choice and the volume alone.
        playlist = [.. durations.Select(d => new RadioTrack { url = "", duration = d })],
    };

    /// <summary>
    /// The place is set before Register puts the emitter into the hub's list. On a client,
    /// registering also sends a state request, so tests that look at later packets clear
    /// network.Sent after this call.
    /// </summary>
    private RadioEmitter Radio(string id, Vector3 at)
    {
        var emitter = new GameObject("radio " + id).AddComponent<RadioEmitter>();
        emitter.Transform.Position = at;
        emitter.Register(id);
        return emitter;
    }

    /// <summary>
    /// Swaps only the network peer: the hub, the manager and the radios already registered stay as
    /// they are, with their station and playing state.
    /// </summary>
    private void Become(FakeNetworkManager peer)
    {
        MyNetwork.Detach(network);
        network = peer;
        MyNetwork.Attach(peer);
    }

    /// <summary>
    /// Delivers a hub message as if it came from the given sender. The handler runs inside this
    /// call, so the tests check its result without stepping the host.
    /// </summary>
    private void Receive(string method, int sender, params object[] args) =>
        hub.LocalView!.Receive(FakeNetworkManager.Relay(new RpcPacket(RpcTarget.TARGET, sender, HubView, RpcMethodCache.GetMethodId(typeof(InteractionInterface), method), args), sender));

    /// <summary>
    /// Returns a copy in sending order, so an index picks the first or second packet of a kind, and
    /// packets sent later do not show up in it.
    /// </summary>
    private List<RpcPacket> Sent(string method) =>
        network.Sent.Where(p => p.method == RpcMethodCache.GetMethodId(typeof(InteractionInterface), method)).ToList();

    /// <summary>
    /// The tracks add up to 600 s and the clock wraps at that length. 1450 leaves 250 after two
    /// rounds, less the first 100 gives 150 into track 1. 600 is the start again, and -50 counts
    /// back from the end to 550, which is 250 into track 2.
    /// </summary>
    [Theory]
    [InlineData(1250, 0, 50)]
    [InlineData(1450, 1, 150)]
    [InlineData(0, 0, 0)]
    [InlineData(599.5, 2, 299.5)]
    [InlineData(600, 0, 0)]
    [InlineData(-50, 2, 250)]
    public void The_clock_runs_round_the_playlist_and_names_the_track_and_the_offset_into_it(double clock, int index, double offset)
    {
        RadioStation station = Station("s", 100, 200, 300);
        RadioTrack? track = station.TrackAt(clock, out double into);
        Assert.Same(station.playlist[index], track);
        Assert.Equal(index, station.currentIndex);
        Assert.Equal(offset, into, 6);
    }

    [Fact]
    public void A_playlist_without_length_has_no_current_track_and_tracks_without_length_take_no_time()
    {
        Assert.Null(Station("empty").TrackAt(10, out _));
        Assert.Null(Station("zero", 0, 0).TrackAt(10, out _));
        // Zero and NaN both count as no length, so the round lasts 50 s. At 35 the 30 s track is
        // over, which leaves 5 s into the last one. A NaN taken into the sum would spoil the
        // total.
        RadioStation gaps = Station("gaps", 0, 30, float.NaN, 20);
        Assert.Same(gaps.playlist[3], gaps.TrackAt(35, out double into));
        Assert.Equal(5, into, 6);
    }

    /// <summary>
    /// The expected text is id:name:track count for each station, joined by bars. An entry that is
    /// null or has no id is left out, and a missing or null playlist must become an empty one, or
    /// the count would throw. A reply without stations is valid and gives no warning; cut-off JSON,
    /// HTML, a bare array and an empty reply do warn.
    /// </summary>
    [Theory]
    [InlineData("{\"serverUnixTime\":1,\"stations\":[{\"id\":\"a\",\"name\":\"A\",\"playlist\":[{\"type\":\"music\",\"url\":\"http://x/1.mp3\",\"duration\":12.5}]},{\"id\":\"b\"}]}", "a:A:1|b::0", false)]
    [InlineData("{\"stations\":[{\"name\":\"no id\"},null,{\"id\":\"c\",\"playlist\":null}]}", "c::0", false)]
    [InlineData("{\"stations\":null}", "", false)]
    [InlineData("{}", "", false)]
    [InlineData("{\"stations\":[{\"id\":", "", true)]
    [InlineData("<html>502 Bad Gateway</html>", "", true)]
    [InlineData("[1,2,3]", "", true)]
    [InlineData("", "", true)]
    public void A_station_list_reads_what_it_can_and_a_broken_one_is_logged_and_empty(string reply, string expected, bool logged)
    {
        // Drops anything the list request in the constructor has logged, so that only this reply
        // can account for a warning.
        capture.Clear();
        List<RadioStation> stations = RadioManager.ReadStations(reply);
        Assert.Equal(expected, string.Join("|", stations.Select(s => s.id + ":" + s.name + ":" + s.playlist.Count)));
        Assert.Equal(logged, capture.Contains("radio station list", LogLevel.Warning));
    }

    /// <summary>
    /// The expected volume is 0.1 * (1 - distance / 32): 0.06875 at 10 and 0.0375 at 20. The silent
    /// radio is the closest at 1, and must be passed over because it is not playing.
    /// </summary>
    [Fact]
    public void The_nearest_playing_radio_is_followed_and_the_volume_settles_by_its_distance()
    {
        RadioEmitter far = Radio("far", new Vector3(20, 0, 0));
        RadioEmitter near = Radio("near", new Vector3(0, 0, 10));
        RadioEmitter silent = Radio("silent", new Vector3(1, 0, 0));
        far.Net_StartRadio("rock");
        near.Net_StartRadio("news");

        host.Step(40);
        Assert.Same(near, manager.Followed);
        Assert.Equal("news", manager.PlayingStation);
        Assert.Equal(0.1f * (1f - 10f / 32f), manager.Source!.Volume, 4);

        // The followed radio goes quiet: the next nearest playing one takes over.
        near.Net_StopRadio();
        // One frame is enough to change the followed radio, while the volume needs the further 40
        // frames to settle.
        host.Step();
        Assert.Same(far, manager.Followed);
        host.Step(40);
        Assert.Equal(0.1f * (1f - 20f / 32f), manager.Source.Volume, 4);
        Assert.False(silent.IsPlaying);
    }

    /// <summary>
    /// At 40 the formula would give 1 - 40 / 32, below zero, so the volume is held at 0 while the
    /// radio is still followed and its station kept.
    /// </summary>
    [Fact]
    public void A_radio_beyond_the_fade_is_still_followed_silently_and_switching_off_fades_at_two_per_second()
    {
        RadioEmitter radio = Radio("r", new Vector3(40, 0, 0));
        radio.Net_StartRadio("rock");
        host.Step(5);
        Assert.Same(radio, manager.Followed);
        Assert.Equal("rock", manager.PlayingStation);
        Assert.Equal(0f, manager.Source!.Volume);

        radio.Transform.Position = new Vector3(0, 0, 0.5f);
        host.Step(40);
        Assert.Equal(0.1f * (1f - 0.5f / 32f), manager.Source.Volume, 4);

        radio.Net_StopRadio();
        // A shorter frame makes the fade visible: at 2 per second a 0.05 s frame takes off 0.1,
        // which would end it in a single step.
        host.FrameDelta = 0.01f;
        host.Step(); // 0.01 s at 2 per second
        Assert.Equal(0.1f * (1f - 0.5f / 32f) - 0.02f, manager.Source.Volume, 4);
        host.Step(3);
        Assert.Equal(0.1f * (1f - 0.5f / 32f) - 0.08f, manager.Source.Volume, 4);
        // The volume starts at about 0.0984 and loses 0.02 a frame. Four frames leave about
        // 0.0184, so the fifth would pass zero and has to stop there.
        host.Step();
        Assert.Equal(0f, manager.Source.Volume);
    }

    [Fact]
    public void Without_a_hub_or_an_avatar_the_radio_is_silent_and_a_station_the_list_lacks_is_ignored()
    {
        RadioEmitter radio = Radio("r", new Vector3(2, 0, 0));
        radio.Net_StartRadio("unknown");
        host.Step(5);
        // The emitter accepts the unknown id, but the manager finds no station data for it and so
        // has nothing to play.
        Assert.Null(manager.PlayingStationData);

        radio.Net_ChangeStation("rock");
        host.Step(40);
        // At a distance of 2 the settled volume is 0.1 * (1 - 2 / 32) = 0.09375, just over this
        // bound.
        Assert.True(manager.Source!.Volume > 0.09f);
        Player.modelTransform = null;
        host.Step();
        Assert.Equal(0f, manager.Source.Volume);
        // The clock keeps counting the unscaled time.
        double before = manager.CurrentTime;
        // Twenty frames of 0.05 s are the one second expected below, counted although nothing is
        // heard.
        host.Step(20);
        Assert.Equal(before + 1.0, manager.CurrentTime, 4);
    }

    /// <summary>
    /// Each try logs its own stream failure, but the manager's message comes once for all of them.
    /// Three tries in five seconds fit a pause of roughly 1.7 to 2.5 s; a retry pause outside that
    /// range changes the count.
    /// </summary>
    [Fact]
    public void A_failed_track_is_retried_after_a_pause_and_said_once()
    {
        RadioEmitter radio = Radio("r", new Vector3(2, 0, 0));
        radio.Net_StartRadio("rock");
        capture.Clear();
        host.Step(100); // five seconds: the first try and two more
        Assert.Equal(3, capture.Count("Audio stream '' failed"));
        Assert.Equal(1, capture.Count("A radio track did not load"));
        Assert.False(manager.IsLoading);
    }

    [Fact]
    public void A_second_manager_goes_and_the_first_stays()
    {
        var second = new GameObject("radio again").AddComponent<RadioManager>();
        host.Step();
        Assert.Same(manager, RadioManager.Instance);
        // The variable still holds a reference; the component's own conversion to bool is what
        // turns false once it has been destroyed.
        Assert.False(second);
    }

    /// <summary>
    /// The second emitter with a known id does not replace the first. When it is destroyed, the hub
    /// must check that the entry is really its own before removing it, or the first radio would be
    /// lost along with it.
    /// </summary>
    [Fact]
    public void Radios_register_once_per_id_and_a_duplicate_leaving_keeps_the_first()
    {
        RadioEmitter first = Radio("same", Vector3.Zero);
        RadioEmitter second = Radio("same", Vector3.One);
        Assert.Same(first, hub.TryGetRadio("same"));
        Assert.Single(hub.radiosList);

        EngineObject.DestroyImmediate(second.GameObject);
        Assert.Same(first, hub.TryGetRadio("same"));
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Null(hub.TryGetRadio("same"));
        Assert.Empty(hub.radiosList);
    }

    [Fact]
    public void A_registering_client_asks_the_host_and_the_host_answers_the_asking_connection()
    {
        RadioEmitter onHost = Radio("r", Vector3.Zero);
        onHost.Net_StartRadio("news");
        network.Sent.Clear();

        // The question names player 9, connection 4 asked: connection 4 hears the state.
        Receive(nameof(InteractionInterface.RPC_RequestRadioState), 4, "r", 9);
        RpcPacket told = Assert.Single(Sent(nameof(InteractionInterface.RPC_TellRadioState)));
        Assert.Equal((RpcTarget.TARGET, 4), (told.target, told.connId));
        Assert.Equal(new object[] { "r", "news", true }, told.args);
        // A radio the host does not have gets no answer.
        Receive(nameof(InteractionInterface.RPC_RequestRadioState), 4, "elsewhere", 4);
        // Still the one answer from above.
        Assert.Single(Sent(nameof(InteractionInterface.RPC_TellRadioState)));

        // From here the same hub acts for a client: registering a radio sends the question to the
        // host with the radio's id and the local player, and the radio counts as registered before
        // any answer arrives.
        Become(FakeNetworkManager.Client(localPlayer: 4));
        RadioEmitter onClient = Radio("c", Vector3.Zero);
        RpcPacket ask = Assert.Single(Sent(nameof(InteractionInterface.RPC_RequestRadioState)));
        Assert.Equal((RpcTarget.MasterClient, "c", 4), (ask.target, ask.args![0], ask.args[1]));
        Assert.True(onClient.registered);
    }

    [Fact]
    public void A_state_answer_starts_a_silent_radio_and_stops_a_playing_one_but_never_retunes_it()
    {
        Become(FakeNetworkManager.Client(localPlayer: 4));
        RadioEmitter radio = Radio("r", Vector3.Zero);
        Receive(nameof(InteractionInterface.RPC_TellRadioState), 1, "r", "rock", true);
        Assert.Equal(("rock", true), (radio.CurrentStation, radio.IsPlaying));
        // Asks anew, so that the next answer is not passed over as an old one and the unchanged
        // station really shows that an answer does not retune.
        radio.RequestRadio();
        Receive(nameof(InteractionInterface.RPC_TellRadioState), 1, "r", "news", true);
        Assert.Equal(("rock", true), (radio.CurrentStation, radio.IsPlaying));
        // The answer stops the radio, yet its own station is not taken over: "rock" stays.
        Receive(nameof(InteractionInterface.RPC_TellRadioState), 1, "r", "news", false);
        Assert.Equal(("rock", false), (radio.CurrentStation, radio.IsPlaying));
    }

    /// <summary>
    /// Registering as a client sends the question. A switch that runs between question and answer
    /// makes that answer out of date, so it is ignored until RequestRadio asks again.
    /// </summary>
    [Fact]
    public void A_state_answer_older_than_a_switch_that_already_ran_here_changes_nothing()
    {
        Become(FakeNetworkManager.Client(localPlayer: 4));
        RadioEmitter radio = Radio("r", Vector3.Zero);
        // Someone switched it on after the host answered "off" (the host passes the switch on): the answer comes last.
        Receive(nameof(InteractionInterface.RPC_StartRadio), 1, "r", "rock");
        Receive(nameof(InteractionInterface.RPC_TellRadioState), 1, "r", "", false);
        Assert.Equal(("rock", true), (radio.CurrentStation, radio.IsPlaying));

        // Asked again, the next answer counts.
        radio.RequestRadio();
        Receive(nameof(InteractionInterface.RPC_TellRadioState), 1, "r", "", false);
        Assert.False(radio.IsPlaying);
    }

    [Fact]
    public void State_and_clock_answers_from_anyone_but_the_host_are_dropped()
    {
        Become(FakeNetworkManager.Client(localPlayer: 4));
        RadioEmitter radio = Radio("r", Vector3.Zero);
        // No frame is stepped in this test, so the clock stands still and can be compared exactly.
        double clock = manager.CurrentTime;
        capture.Clear();

        Receive(nameof(InteractionInterface.RPC_TellRadioState), 3, "r", "rock", true);
        Receive(nameof(InteractionInterface.RPC_SendRadioTime), 3, 5000.0);
        Assert.False(radio.IsPlaying);
        Assert.Equal(clock, manager.CurrentTime);
        Assert.Equal(2, capture.Count("only the host sends it"));

        // These come from the host, connection 1, and are turned down for their value: a clock
        // time must be a number and not negative.
        Receive(nameof(InteractionInterface.RPC_SendRadioTime), 1, double.NaN);
        Receive(nameof(InteractionInterface.RPC_SendRadioTime), 1, -3.0);
        Assert.Equal(clock, manager.CurrentTime);
        Receive(nameof(InteractionInterface.RPC_SendRadioTime), 1, 4321.5);
        Assert.Equal(4321.5, manager.CurrentTime);
    }

    [Fact]
    public void A_ready_client_asks_for_the_clock_and_the_host_answers_the_asker_alone()
    {
        manager.CurrentTime = 777.25;
        // The message names player 2 but comes in on connection 6, and the reply goes to the
        // connection.
        Receive(nameof(InteractionInterface.RPC_AskRadioTime), 6, 2);
        RpcPacket sent = Assert.Single(Sent(nameof(InteractionInterface.RPC_SendRadioTime)));
        Assert.Equal((RpcTarget.TARGET, 6, 777.25), (sent.target, sent.connId, (double)sent.args![0]!));

        Become(FakeNetworkManager.Client(localPlayer: 6));
        NetworkEvents.triggerOnReady();
        RpcPacket ask = Assert.Single(Sent(nameof(InteractionInterface.RPC_AskRadioTime)));
        Assert.Equal((RpcTarget.MasterClient, 6), (ask.target, ask.args![0]));

        // The answer comes back after a 0.2 s round trip: it is half of that old.
        host.Step(4);
        Receive(nameof(InteractionInterface.RPC_SendRadioTime), 1, 1000.0);
        Assert.Equal(1000.1, manager.CurrentTime, 6);
        // One that was not asked for is taken as it is.
        host.Step(4);
        // The first answer used up the question, so no travel time is added although another 0.2 s
        // has passed.
        Receive(nameof(InteractionInterface.RPC_SendRadioTime), 1, 2000.0);
        Assert.Equal(2000.0, manager.CurrentTime, 6);
    }

    [Fact]
    public void Switching_on_without_a_station_sends_one_drawn_station_to_all_and_a_retune_plays_its_sound_only_here()
    {
        RadioEmitter radio = Radio("r", Vector3.Zero);
        network.Sent.Clear();
        radio.RequestStartRadio();
        // A call for all runs here first and goes to the others.
        RpcPacket start = Assert.Single(Sent(nameof(InteractionInterface.RPC_StartRadio)));
        Assert.Equal(RpcTarget.Others, start.target);
        // The sender draws the station and sends its id. If each peer drew for itself, they could
        // end up on different stations.
        string drawn = (string)start.args![1]!;
        Assert.Contains(drawn, manager.Stations.Select(s => s.id));
        // The host ran it at once, with the station it sent.
        Assert.Equal((drawn, true), (radio.CurrentStation, radio.IsPlaying));

        // Another start keeps the station; a retune and a stop go to all too.
        radio.RequestStartRadio();
        Assert.Equal(drawn, (string?)Sent(nameof(InteractionInterface.RPC_StartRadio))[1].args![1]);
        radio.RequestChangeStation("news");
        radio.RequestStopRadio();
        Assert.Equal(("news", false), (radio.CurrentStation, radio.IsPlaying));
        Assert.Equal(RpcTarget.Others, Assert.Single(Sent(nameof(InteractionInterface.RPC_ChangeStation))).target);
        Assert.Equal(RpcTarget.Others, Assert.Single(Sent(nameof(InteractionInterface.RPC_StopRadio))).target);
        // Every peer runs the retune itself: nothing is sent for its sound.
        Assert.DoesNotContain(network.Sent, p => p.viewId != HubView);

        // Messages for radios this peer does not have, or with no station, change nothing.
        Receive(nameof(InteractionInterface.RPC_StartRadio), 3, "other", "rock");
        Receive(nameof(InteractionInterface.RPC_ChangeStation), 3, "r", "");
        Receive(nameof(InteractionInterface.RPC_StartRadio), 3, "r", new string('x', 500));
        // The station is still "news" because a stop clears only the playing state.
        Assert.Equal(("news", false), (radio.CurrentStation, radio.IsPlaying));
    }

    /// <summary>
    /// With an empty list there is nothing to draw, and this radio has no earlier station to fall
    /// back on, so the start ends before it reaches the network or the radio itself.
    /// </summary>
    [Fact]
    public void Switching_on_with_no_stations_and_no_station_sends_nothing()
    {
        manager.Stations = [];
        RadioEmitter radio = Radio("r", Vector3.Zero);
        network.Sent.Clear();
        radio.RequestStartRadio();
        Assert.Empty(network.Sent);
        Assert.False(radio.IsPlaying);
    }

    /// <summary>
    /// Each coordinate is multiplied by 10000 and rounded: 1.23456 becomes 12346, and 0.00001
    /// becomes 0. A dash joins the parts, so a negative one shows two dashes in a row.
    /// </summary>
    [Theory]
    [InlineData(1.23456f, 0f, -7.5f, "12346-0--75000")]
    [InlineData(100.00004f, 2.5f, 0.00001f, "1000000-25000-0")]
    [InlineData(-1.23456f, 10f, 3f, "-12346-100000-30000")]
    public void A_placed_radio_takes_its_id_from_its_position_in_ten_thousandths(float x, float y, float z, string id) =>
        Assert.Equal(id, RadioInteractable.RadioId(new Vector3(x, y, z)));

    /// <summary>
    /// The products are the exact ties 0.5, 1.5, -0.5 and 2.5. Rounding away from zero would give
    /// 1, 2, -1 and 3 instead.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2f, 0)]
    [InlineData(0.75f, 2f, 2)]
    [InlineData(-0.25f, 2f, 0)]
    [InlineData(1.25f, 2f, 2)]
    public void Exact_halves_round_to_the_even_neighbour(float value, float scale, int expected) =>
        Assert.Equal(expected, MiscExtensions.MultiplyAndRound(value, scale));

    /// <summary>A player of the host's roster on that connection, its avatar standing at the place.</summary>
    private static void Standing(int player, Vector3 at)
    {
        var avatar = new GameObject("avatar " + player).AddComponent<Player>();
        avatar.Transform.Position = at;
        // The player number matches the sender number given to Receive, and the model is the
        // avatar whose place tells whether a switch was made at the radio.
        NetworkUserList.users.Add(new NetworkUser { name = "p" + player, id = (1000 + player).ToString(System.Globalization.CultureInfo.InvariantCulture), player = player, model = avatar });
    }

    [Fact]
    public void A_switch_runs_at_once_for_its_maker_goes_through_the_host_and_the_host_passes_on_only_one_made_at_the_radio()
    {
        // A client: its own switch runs here and goes to the host alone; only the host's passing on runs here.
        Become(FakeNetworkManager.Client(localPlayer: 4));
        RadioEmitter radio = Radio("r", Vector3.Zero);
        network.Sent.Clear();
        radio.RequestChangeStation("news");
        Assert.Equal("news", radio.CurrentStation);
        Assert.Equal(RpcTarget.MasterClient, Assert.Single(Sent(nameof(InteractionInterface.RPC_ChangeStation))).target);
        // Connection 3 is another client, so its message is dropped here; the same message from
        // connection 1, the host, runs.
        Receive(nameof(InteractionInterface.RPC_StartRadio), 3, "r", "rock");
        Assert.False(radio.IsPlaying);
        Receive(nameof(InteractionInterface.RPC_StartRadio), 1, "r", "rock");
        Assert.True(radio.IsPlaying);

        // The host: Ann (3) stands at the radio, Bob (5) 60 m off, Cid (6) somewhere too.
        Become(FakeNetworkManager.Host(players: 4));
        Standing(1, new Vector3(0, 0, 2));
        Standing(3, new Vector3(3, 0, 3));
        Standing(5, new Vector3(60, 0, 0));
        Standing(6, new Vector3(-90, 0, 0));
        // The radio is still playing from the client part, so a refused stop shows in its state as
        // well as in the lack of packets.
        Receive(nameof(InteractionInterface.RPC_StopRadio), 5, "r");
        Assert.True(radio.IsPlaying);
        Assert.Empty(Sent(nameof(InteractionInterface.RPC_StopRadio)));
        Receive(nameof(InteractionInterface.RPC_StopRadio), 3, "r");
        Assert.False(radio.IsPlaying);
        // Ann has already run her own switch and the host has just run it, so only 5 and 6 are
        // told. The -1 makes a packet that is not aimed at one connection fail the comparison.
        Assert.Equal([5, 6], Sent(nameof(InteractionInterface.RPC_StopRadio)).Select(p => p.target == RpcTarget.TARGET ? p.connId : -1));
    }
}
