/*
 * Checks which piece of background music is chosen, when it may play and how it fades, on a host
 * whose clock advances by a fixed step. The constructor sets the static state that allows music
 * (game scene, music on, midday, a healthy player) and builds one object with source, controller
 * and scheduler. Tests then drive the controller directly with pieces from Definition, or ask the
 * scheduler for its rules and chances, and step the host to let time pass. Dispose resets the
 * shared statics so that one test's trouble does not silence the next.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.World.Environment;

/// <summary>The background music's choice, fades, play time and scheduling on the headless host's fixed clock.</summary>
public sealed class AmbientMusicTests : IDisposable
{
    /// <summary>
    /// At 0.05 s a frame, StepSeconds(1.0) is 20 frames, so times in these tests are exact to about
    /// one frame.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: 0.05f);
    private readonly GameObject music;
    private readonly AmbientController controller;
    private readonly AmbientScheduler scheduler;
    private readonly AudioSource source;
    private readonly Player player;

    public AmbientMusicTests()
    {
        Log.ConsoleEnabled = false;
        // A fixed seed makes the random draws, and so the counted chances below, the same on each
        // run.
        GameRandom.InitState(37);
        Level.currentSceneName = GameScenes.Game;
        GameSettings.cachedMusic = true;
        Sun.normalizedDay = 0.5f;
        var me = new GameObject("me");
        player = me.AddComponent<Player>();
        me.AddComponent<Life>();
        Player.model = player;
        Player.life = me.GetComponent<Life>();
        music = new GameObject("Ambience");
        // The object stays inactive until the source, controller and scheduler are all attached,
        // so that none of them starts before the others exist.
        music.SetActive(false);
        source = music.AddComponent<AudioSource>();
        controller = music.AddComponent<AmbientController>();
        scheduler = music.AddComponent<AmbientScheduler>();
        music.SetActive(true);
    }

    public void Dispose()
    {
        Player.model = null;
        Level.currentSceneName = null;
        GameSettings.cachedMusic = true;
        Sun.normalizedDay = 0f;
        // The lowest value puts the last hurt infinitely far back in practice, so that a test that
        // sets it does not block music in later ones.
        GameUI.lastFlash = float.MinValue;
        Player.life = null;
    }

    private static AmbientDefinition Definition(string id, int priority, bool day = true, bool night = false, float min = 10f, float max = 20f, float fade = 2f)
    {
        var d = new GameObject(id).AddComponent<AmbientDefinition>();
        (d.ambientId, d.priority, d.playAtDay, d.playAtNight) = (id, priority, day, night);
        (d.minPlayTime, d.maxPlayTime, d.fadeTime) = (min, max, fade);
        // Thirty seconds of silence in one channel at 22050 samples a second, longer than the
        // default play times.
        d.clip = AudioClip.Create(id, new float[22050 * 30], 1, 22050);
        return d;
    }

    [Fact]
    public void The_controller_loads_the_authored_pieces_by_id()
    {
        Assert.Equal(["calm_day", "calm_night", "wanderer"], controller.ambients.Keys);
        Assert.All(controller.ambients.Values, d => Assert.True(d.clip is { Length: > 10f }, d.ambientId));
        Assert.True(source.Loop);
        Assert.Equal(0f, source.Volume);
        // An id that is already taken is refused, so an authored piece cannot be replaced by
        // adding another under its name.
        Assert.False(controller.Add(Definition("wanderer", 5)));
    }

    /// <summary>
    /// Priority 0 counts as 1, so A, B and C weigh 1, 3 and 1, five in all. Draw 0 falls on A, 1 to
    /// 3 on B and 4 on C.
    /// </summary>
    [Theory]
    [InlineData(0, "A")]
    [InlineData(1, "B")]
    [InlineData(3, "B")]
    [InlineData(4, "C")]
    public void Pieces_are_drawn_by_priority_with_low_priorities_counting_one(int r, string expected)
    {
        controller.ambients.Clear();
        foreach (AmbientDefinition d in new[] { Definition("A", 0), Definition("B", 3), Definition("C", 1) }) controller.Add(d);
        Assert.Equal(expected, controller.Pick(_ => true, r)!.ambientId);
        // The current piece is never drawn again.
        controller.currentAmbient = controller.ambients["B"];
        // Without B the weights are 1 and 1, so only draws 0 and 1 are in range; the larger ones
        // are cut to 1, which falls on C.
        Assert.Equal(r == 0 ? "A" : "C", controller.Pick(_ => true, Math.Min(r, 1))!.ambientId);
    }

    [Fact]
    public void A_piece_fades_in_plays_its_time_less_the_fade_then_fades_out_and_stops()
    {
        AmbientDefinition piece = Definition("short", 1, min: 5f, max: 8f, fade: 2f);
        Assert.Equal(8f, AmbientController.PlayTime(piece));
        controller.PlayAmbient(piece);
        Assert.Same(piece, controller.currentAmbient);
        host.StepSeconds(1.0);
        Assert.True(controller.IsPlaying);
        // Halfway through the 2 s fade in, the volume is about half of the full 0.6.
        Assert.InRange(source.Volume, 0.25f, 0.35f);
        // The upper bound allows a start as far as three quarters into the clip plus 2 s of
        // playing: 496125 + 44100 = 540225 samples.
        Assert.InRange(source.TimeSamples, 0, 22050 * 30 * 3 / 4 + 22050 * 2);
        host.StepSeconds(1.5);
        Assert.Equal(0.6f, source.Volume);

        host.StepSeconds(5.4); // 7.9 s since it began
        Assert.Equal(0.6f, source.Volume);
        Assert.Same(piece, controller.currentAmbient);
        host.StepSeconds(1.1); // the fade out over its own 2 s has begun
        // The current piece is cleared when the fade out begins, not when it ends, so for up to 2
        // s the source still plays while no piece is current.
        Assert.Null(controller.currentAmbient);
        Assert.True(source.Volume < 0.6f && controller.IsPlaying);
        host.StepSeconds(2.0);
        Assert.False(controller.IsPlaying);
        Assert.Null(source.Clip);
    }

    public static TheoryData<string> Troubles => ["bleeding", "music off", "dead"];

    /// <summary>
    /// The names are matched in the switch below, where any unknown one falls through to the dead
    /// player. A new trouble needs its own case there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Troubles))]
    public void Music_stops_within_half_a_second_with_a_one_second_fade_when_it_is_no_longer_allowed(string trouble)
    {
        // A play time of 100 s makes sure that the piece does not end by itself during the test.
        controller.PlayAmbient(Definition("long", 1, min: 100f, max: 100f));
        host.StepSeconds(3.0);
        Assert.True(controller.IsPlaying);
        switch (trouble)
        {
            case "bleeding":
                player.GetComponent<Life>()!.bleeding = true;
                break;
            case "music off":
                GameSettings.cachedMusic = false;
                break;
            default:
                player.GetComponent<Life>()!.dead = true;
                break;
        }
        // Half a second plus one frame, enough for the next check to notice the trouble and begin
        // the fade. One second later the sound must be gone, though the piece's own fade of 2 s
        // would still be running.
        host.StepSeconds(0.55);
        Assert.Null(controller.currentAmbient);
        Assert.True(controller.IsPlaying);
        host.StepSeconds(1.0);
        Assert.False(controller.IsPlaying);
    }

    [Theory]
    [InlineData("menu", false)]
    [InlineData("login", false)]
    [InlineData("setup", false)]
    [InlineData("game", true)]
    public void Music_is_allowed_only_outside_the_menus(string scene, bool allowed)
    {
        Level.currentSceneName = scene;
        Assert.Equal(allowed, AmbientScheduler.IsAmbientAllowedInScene());
        Assert.Equal(allowed, AmbientScheduler.IsAmbientAllowedGeneral());
    }

    [Fact]
    public void A_hurt_player_hears_no_music_for_three_minutes()
    {
        // Moves the clock past 181 s, so that both hurt times below lie after the start. They fall
        // one second on either side of the 180 s limit.
        host.StepSeconds(200.0);
        GameUI.lastFlash = Time.RealtimeSinceStartup - 179f;
        Assert.False(AmbientScheduler.IsAmbientAllowedGeneral());
        GameUI.lastFlash = Time.RealtimeSinceStartup - 181f;
        Assert.True(AmbientScheduler.IsAmbientAllowedGeneral());
    }

    [Fact]
    public void A_piece_must_suit_the_time_of_day()
    {
        AmbientDefinition day = Definition("day", 1, day: true, night: false), night = Definition("night", 1, day: false, night: true);
        Assert.True(AmbientScheduler.IsAmbientAllowed(day));
        Assert.False(AmbientScheduler.IsAmbientAllowed(night));
        // The constructor's 0.5 is day; 0.9 counts as night, so both answers must turn round.
        Sun.normalizedDay = 0.9f;
        Assert.False(AmbientScheduler.IsAmbientAllowed(day));
        Assert.True(AmbientScheduler.IsAmbientAllowed(night));
    }

    [Fact]
    public void Each_chance_plays_music_at_the_play_chance()
    {
        // Quiet long enough, no piece to play: every chance that is taken fades nothing out.
        controller.ambients.Clear();
        // The pieces must be cleared before this wait, or the scheduler could start one in the
        // meantime and the quiet time would begin again.
        host.StepSeconds(21.0);
        int taken = 0;
        for (int i = 0; i < 4000; i++) if (scheduler.TryEvaluate()) taken++;
        // Expects a chance of 0.6. Over 4000 draws the standard error is about 0.008, so the
        // margin of 0.03 is nearly four times that.
        Assert.InRange(taken / 4000f, 0.57f, 0.63f);

        scheduler.playChance = 0f;
        Assert.False(scheduler.TryEvaluate());
    }

    [Fact]
    public void Chances_come_between_the_shortest_and_longest_delay_and_never_sooner_after_music()
    {
        for (int i = 0; i < 200; i++) Assert.InRange(scheduler.NextDelay(), 20f, 60f);

        // With the chance at 1 the first evaluation has to play something, so the start time shows
        // the delay alone.
        scheduler.playChance = 1f;
        host.StepSeconds(19.9);
        Assert.Null(controller.currentAmbient);
        // A thousand frames are 50 s, which takes the clock to about 69.9 s, past the longest
        // delay of 60 s.
        Assert.True(host.StepUntil(() => controller.currentAmbient is not null, maxFrames: 1000));
        float started = Time.RealtimeSinceStartup;
        Assert.InRange(started, 20f, 60.1f);
        Assert.True(controller.currentAmbient!.playAtDay);

        // While a piece plays, the next chances only note it.
        scheduler.lastPlaying = Time.RealtimeSinceStartup;
        // Even at a chance of 1 the answer is no, because music was noted as playing just now.
        Assert.False(scheduler.TryEvaluate());
    }

    [Fact]
    public void The_boombox_plays_its_songs_one_after_another()
    {
        var box = new GameObject("boombox");
        AudioSource speaker = box.AddComponent<AudioSource>();
        boombox player = box.AddComponent<boombox>();
        host.Step();
        Assert.Equal(2, player.clips.Length);
        Assert.True(speaker.IsPlaying && !speaker.Loop);
        AudioClip first = speaker.Clip!;
        Assert.Contains(first, player.clips);
        var heard = new HashSet<AudioClip> { first };
        for (int i = 0; i < 8; i++)
        {
            // The length is read anew each round, as the songs may differ, and the extra 0.1 s is
            // two frames in which the next song can begin.
            host.StepSeconds(speaker.Clip!.Length + 0.1);
            Assert.True(speaker.IsPlaying);
            heard.Add(speaker.Clip!);
        }
        // Eight changes must have brought up both songs, so the box does not repeat the first one.
        Assert.Equal(2, heard.Count);
    }
}
