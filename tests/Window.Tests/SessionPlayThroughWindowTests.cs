using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Corvanth.Window.Tests;

/// <summary>
/// Two players meet as players do: the relay and the web stand-in run as their own programs on
/// loopback, and two built games run as their own processes, each on a virtual screen of its own
/// with its own data folder. Everything they do goes through the pointer and keys of their screens
/// (the X server's test extension) at whatever frame rate the renderer gives, and every step is
/// judged from the screen's picture and what the programs print. Survivor logs in and hosts a new
/// world through the server browser; Wren signs up, logs in and joins it from the list; the host
/// brings her over with its console; they see each other, she says hello, he drops an axe and she
/// takes it. The host must never have put her back or refused her anything.
/// </summary>
public sealed class SessionPlayThroughWindowTests : IDisposable
{
    private const string HostEmail = "survivor@example.com", HostPassword = "survivor1";
    private const string JoinerEmail = "wren@example.com", JoinerName = "Wren", JoinerPassword = "hedgerow-42";
    private const ulong Grave = 0x60, Return = 0xFF0D;
    private static readonly TimeSpan ScreenPatience = TimeSpan.FromSeconds(120);

    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-sessionplay-" + Guid.NewGuid().ToString("N"));
    private readonly List<IDisposable> started = [];
    private readonly Dictionary<string, string?> keys = new()
    {
        ["CORVANTH_LOBBY_KEY_GET"] = "play-get-key",
        ["CORVANTH_LOBBY_KEY_SERVERS"] = "play-servers-key",
        ["CORVANTH_LOBBY_KEY_START"] = "play-start-key",
    };

    public void Dispose()
    {
        // Games first, so neither sees its session end and writes to a folder being removed; what
        // each program printed stays beside the pictures.
        for (int i = started.Count - 1; i >= 0; i--)
        {
            if (started[i] is ChildProgram program) File.WriteAllText(Path.Combine(WindowRun.ScreenshotFolder, "session-" + program.Name + ".log"), program.Output);
            started[i].Dispose();
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private T Started<T>(T thing) where T : IDisposable
    {
        started.Add(thing);
        return thing;
    }

    private static int FreeTcpPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>One player: a game process on its own screen, and the pictures of its road.</summary>
    private sealed class PlayerOnScreen(string name, XScreen screen, ChildProgram game)
    {
        public readonly string Name = name;
        public readonly XScreen Screen = screen;
        public readonly ChildProgram Game = game;
        public readonly List<string> Pictures = [];

        /// <summary>
        /// Waits until the screen shows what is asked in two pictures in a row (the screen stands),
        /// keeps the last one under the name given, and returns it.
        /// </summary>
        public ScreenPicture Await(string what, Func<ScreenPicture, bool> ready, string? file = null, TimeSpan? patience = null)
        {
            var clock = Stopwatch.StartNew();
            bool once = false;
            ScreenPicture picture;
            while (true)
            {
                picture = Screen.Picture();
                if (ready(picture))
                {
                    if (once) break;
                    once = true;
                }
                else once = false;
                if (clock.Elapsed > (patience ?? ScreenPatience) || Game.HasExited)
                {
                    string stuck = Path.Combine(WindowRun.ScreenshotFolder, "session-" + Name.ToLowerInvariant() + "-stuck.png");
                    picture.Save(stuck);
                    Assert.Fail(Name + " never saw " + what + " (see " + stuck + "):\n" + Game.Tail());
                }
                Thread.Sleep(400);
            }
            if (file is not null) Keep(picture, file);
            return picture;
        }

        public void Keep(ScreenPicture picture, string file)
        {
            string path = Path.Combine(WindowRun.ScreenshotFolder, file);
            picture.Save(path);
            Pictures.Add(path);
        }

        /// <summary>Clicks a field, then types into it.</summary>
        public void Fill(int x, int y, string text)
        {
            Screen.Click(x, y);
            Thread.Sleep(400);
            Screen.Type(text);
            Thread.Sleep(300);
        }

        /// <summary>Opens the console, types a command and sends it, and waits for the line the game answers with.</summary>
        public void Command(string command, string answer)
        {
            Screen.Type(command);
            Thread.Sleep(300);
            Screen.Tap(Return);
            Game.WaitForLine(answer, TimeSpan.FromSeconds(30));
        }
    }

    private static Func<ScreenPicture, bool> Shows(int left, int top, int width, int height, Func<(int R, int G, int B), bool> test, int atLeast) =>
        p => p.Count(left, top, width, height, test) >= atLeast;

    private static readonly Func<ScreenPicture, bool> ConsentQuestion = Shows(655, 450, 80, 40, ScreenPicture.Accent, 1500);
    private static readonly Func<ScreenPicture, bool> LoginPanel = Shows(380, 350, 520, 40, ScreenPicture.Accent, 8000);
    private static readonly Func<ScreenPicture, bool> SignUpPanel = p => Shows(380, 526, 520, 40, ScreenPicture.Accent, 8000)(p) && !LoginPanel(p);
    private static readonly Func<ScreenPicture, bool> Title = Shows(80, 226, 307, 52, ScreenPicture.Accent, 8000);
    private static readonly Func<ScreenPicture, bool> PlayMenu = Shows(893, 180, 307, 50, ScreenPicture.Accent, 8000);
    private static readonly Func<ScreenPicture, bool> EmptyServerList = Shows(386, 420, 108, 48, ScreenPicture.Accent, 2500);
    private static readonly Func<ScreenPicture, bool> HostDialog = Shows(596, 540, 119, 46, ScreenPicture.Accent, 3000);
    private static readonly Func<ScreenPicture, bool> EmptyWorldList = Shows(390, 252, 100, 46, ScreenPicture.Accent, 2500);
    private static readonly Func<ScreenPicture, bool> NewWorldDialog = Shows(977, 594, 99, 46, ScreenPicture.Accent, 2500);
    private static readonly Func<ScreenPicture, bool> HostSelected = Shows(988, 627, 170, 48, ScreenPicture.Accent, 5000);
    private static readonly Func<ScreenPicture, bool> JoinSelected = Shows(1043, 627, 100, 48, ScreenPicture.Accent, 3000);
    private static readonly Func<ScreenPicture, bool> InWorld = Shows(62, 552, 166, 12, ScreenPicture.HealthRed, 1000);

    /// <summary>A listed row's map picture: green fields where the empty list is dark.</summary>
    private static Func<ScreenPicture, bool> RowPicture(int top) => Shows(118, top, 80, 44, c => c.G > c.R && c.G > c.B + 10 && c.G > 80, 1500);

    /// <summary>Columns of a body standing a few metres off, seen from the side: a far one has fewer, a patch of dirt none.</summary>
    private const int SeenBody = 12;

    /// <summary>
    /// Columns of the middle of the view with a tall run of bare skin in them, somebody standing
    /// straight ahead: above the first-person arms, and lower down between them (someone lower down
    /// the slope).
    /// </summary>
    private static int BodyAhead(ScreenPicture p) => p.TallColumns(440, 120, 400, 410, ScreenPicture.Skin, 60) + p.TallColumns(505, 530, 280, 190, ScreenPicture.Skin, 60);

    /// <summary>
    /// The use prompt under the crosshair with the key at its end, "Fire Axe   [F]" (a player's name
    /// shows there without one): its light text on its dark back, as pale sand there is light too.
    /// </summary>
    private static readonly Func<ScreenPicture, bool> UsePrompt = p =>
        Shows(578, 447, 40, 24, ScreenPicture.LightText, 30)(p) && Shows(578, 447, 40, 24, ScreenPicture.DarkPanel, 100)(p);

    /// <summary>The notice at the top ("Item Added: ..."): its accent bar and its text on the dark box (clouds have no accent).</summary>
    private static readonly Func<ScreenPicture, bool> ItemNotice = p =>
        Shows(384, 30, 10, 38, ScreenPicture.Accent, 40)(p) && Shows(430, 38, 200, 22, ScreenPicture.LightText, 100)(p);

    /// <summary>Chat rows over the left of the view: letters on their translucent backs, whatever lies behind.</summary>
    private static int ChatText(ScreenPicture p) => p.TextOnPanel(30, 380, 470, 110);

    /// <summary>The nearby-items list at the top right names something within reach.</summary>
    private static bool NearbyListed(ScreenPicture p) => p.TextOnPanel(1020, 104, 236, 36) >= 60;

    [Fact]
    public void Two_players_meet_in_a_hosted_world_talk_and_hand_over_an_axe_with_real_keys_and_pointer()
    {
        var time = Stopwatch.StartNew();
        Directory.CreateDirectory(data);
        int registration = FreeTcpPort();
        ChildProgram relay = Started(new ChildProgram("relay", ChildProgram.Built("tools/Relay", "Corvanth.Relay"),
            ["--bind", "127.0.0.1", "--registration-port", registration.ToString(System.Globalization.CultureInfo.InvariantCulture)], new Dictionary<string, string?>()));
        relay.WaitForLine("Relay: running", TimeSpan.FromSeconds(60));
        ChildProgram stub = Started(new ChildProgram("web-stand-in", ChildProgram.Built("tools/WebStub", "Corvanth.WebStub"),
            ["--port", "0", "--data", Path.Combine(data, "stub"), "--lobby", "http://127.0.0.1:" + registration.ToString(System.Globalization.CultureInfo.InvariantCulture)], keys));
        string root = stub.WaitForLine("Start the game with --web-root ", TimeSpan.FromSeconds(60)).Split("--web-root ")[1].Trim();

        PlayerOnScreen StartPlayer(string name)
        {
            XScreen screen = Started(XScreen.Start());
            var environment = new Dictionary<string, string?>(keys);
            foreach (var (variable, value) in screen.Environment) environment[variable] = value;
            ChildProgram game = Started(new ChildProgram(name.ToLowerInvariant() + "-game", ProgramRun.Program,
                ["--data", Path.Combine(data, name.ToLowerInvariant()), "--web-root", root], environment));
            return new PlayerOnScreen(name, screen, game);
        }
        PlayerOnScreen host = StartPlayer("Survivor");
        PlayerOnScreen joiner = StartPlayer(JoinerName);

        // Both answer the first start's question.
        foreach (PlayerOnScreen p in new[] { host, joiner })
        {
            p.Await("the analytics question", ConsentQuestion, p == host ? "session-consent.png" : null);
            p.Screen.Click(695, 470);
        }

        // Survivor logs in with his account.
        host.Await("the login panel", LoginPanel, "session-host-login.png");
        host.Fill(640, 207, HostEmail);
        host.Fill(640, 301, HostPassword);
        host.Screen.Click(640, 369);

        // Wren has none yet: she signs up, then logs in.
        joiner.Await("the login panel", LoginPanel);
        joiner.Screen.Click(640, 435);
        joiner.Await("the sign-up panel", SignUpPanel);
        joiner.Fill(640, 194, JoinerEmail);
        joiner.Fill(640, 289, JoinerName);
        joiner.Fill(640, 383, JoinerPassword);
        joiner.Fill(640, 478, JoinerPassword);
        joiner.Keep(joiner.Screen.Picture(), "session-joiner-sign-up.png");
        joiner.Screen.Click(640, 546);
        joiner.Await("the login panel after signing up", LoginPanel, "session-joiner-signed-up.png");
        joiner.Fill(640, 301, JoinerPassword);
        joiner.Screen.Click(640, 369);

        // Survivor hosts a new world: Play, Multiplayer, Host, Continue, Create, Create, the world, Host selected.
        host.Await("the title", Title, "session-host-title.png");
        host.Screen.Click(233, 251);
        host.Await("the play menu", PlayMenu);
        host.Screen.Click(1046, 275);
        host.Await("the empty server list", EmptyServerList, "session-host-servers.png");
        host.Screen.Click(919, 650);
        host.Await("the host dialog", HostDialog, "session-host-dialog.png");
        host.Screen.Click(655, 562);
        host.Await("the empty world list", EmptyWorldList);
        host.Screen.Click(440, 275);
        host.Await("the new world dialog", NewWorldDialog);
        host.Screen.Click(1026, 617);
        host.Await("the new world in the list", RowPicture(122));
        host.Screen.Click(440, 144);
        host.Await("Host selected", HostSelected, "session-host-world-list.png");
        host.Screen.Click(1072, 650);
        host.Game.WaitForLine("The relay lobby registered the session", ScreenPatience);
        host.Await("his world", InWorld, "session-host-in-world.png");

        // Wren finds it in the server list and joins.
        joiner.Await("the title", Title);
        joiner.Screen.Click(233, 251);
        joiner.Await("the play menu", PlayMenu);
        joiner.Screen.Click(1046, 275);
        joiner.Await("the hosted world in the server list", RowPicture(213), "session-joiner-servers.png");
        joiner.Screen.Click(440, 235);
        joiner.Await("Play selected", JoinSelected);
        joiner.Screen.Click(1092, 650);
        relay.WaitForLine("connection 2 joined", ScreenPatience);
        joiner.Await("the hosted world", InWorld, "session-joiner-in-world.png");

        // The host's console: daylight, Wren (account 2 of the fresh stand-in) brought to him, an axe for him.
        host.Screen.Tap(Grave);
        Thread.Sleep(1500);
        host.Command("/players", "name: " + JoinerName);
        host.Command("/time 900", "Time is set to 900");
        host.Command("/tpme 2", "Teleporting to " + JoinerName);
        host.Command("/give 8000", "Added 1 of 8000 to host.");
        host.Keep(host.Screen.Picture(), "session-host-console.png");
        host.Screen.Tap(Grave);

        // Wren steps back from where she landed; each turns round until the other stands ahead.
        Thread.Sleep(2500);
        joiner.Screen.Hold('s', TimeSpan.FromSeconds(0.6));
        Thread.Sleep(1000);
        static ScreenPicture TurnToFace(PlayerOnScreen who)
        {
            ScreenPicture sees = who.Screen.Picture();
            for (int turn = 0; turn < 48 && BodyAhead(sees) <= SeenBody; turn++)
            {
                who.Screen.MoveBy(20, 0);
                Thread.Sleep(500);
                sees = who.Screen.Picture();
            }
            return sees;
        }
        // The middle of the body ahead to the crosshair: a mouse pixel turns the view 0.4 degrees, and
        // the view spans 90 degrees top to bottom.
        static void CentreOn(PlayerOnScreen who)
        {
            int middle = who.Screen.Picture().TallColumnsMiddle(200, 120, 880, 410, ScreenPicture.Skin, 60);
            if (middle < 0) return;
            double degrees = Math.Atan((middle - 640) / 360.0) * 180.0 / Math.PI;
            who.Screen.MoveBy((int)Math.Round(degrees * 2.5), 0);
            Thread.Sleep(800);
        }
        ScreenPicture wrenSees = TurnToFace(joiner);
        joiner.Keep(wrenSees, "session-joiner-sees-host.png");
        Assert.True(BodyAhead(wrenSees) > SeenBody, "Wren turned round without seeing Survivor ahead: " + BodyAhead(wrenSees) + " columns of skin");
        ScreenPicture hostSees = TurnToFace(host);
        host.Keep(hostSees, "session-host-sees-joiner.png");
        Assert.True(BodyAhead(hostSees) > SeenBody, "Survivor turned round without seeing Wren ahead: " + BodyAhead(hostSees) + " columns of skin");

        // Wren says hello; the line shows on his screen. She waits for the input line to open and to
        // show what she typed before she sends it, as a player reads what she types.
        int chatBefore = ChatText(host.Screen.Picture());
        joiner.Screen.Tap(Return);
        Thread.Sleep(1200);
        int typedBefore = joiner.Screen.Picture().TextOnPanel(40, 446, 450, 33);
        joiner.Screen.Type("hello from wren");
        joiner.Await("her line in the chat input", p => p.TextOnPanel(40, 446, 450, 33) > typedBefore + 150, "session-joiner-typed.png", TimeSpan.FromSeconds(30));
        joiner.Screen.Tap(Return);
        host.Await("Wren's chat line", p => ChatText(p) > chatBefore + 150, "session-host-sees-chat.png", TimeSpan.FromSeconds(60));
        joiner.Keep(joiner.Screen.Picture(), "session-joiner-chat.png");

        // He takes the axe in hand; she looks at him squarely, and he drops it at his feet and steps back.
        host.Screen.Tap('1');
        Thread.Sleep(2000);
        host.Keep(host.Screen.Picture(), "session-host-holds-axe.png");
        CentreOn(joiner);
        host.Screen.Tap('=', shift: true);
        Thread.Sleep(1500);
        // He steps back off it until she sees him a few metres off: a hold shorter than one of his
        // frames on a loaded machine moves him nowhere, so he steps again while he still fills her view.
        for (int step = 0; step < 5; step++)
        {
            host.Screen.Hold('s', TimeSpan.FromSeconds(0.8));
            Thread.Sleep(1000);
            if (joiner.Screen.Picture().TallColumns(200, 120, 880, 410, ScreenPicture.Skin, 60) < 110) break;
        }
        // She walks up to where he stood, a step at a time, until the nearby list names what lies in
        // reach (a held key moves her by whole frames, so short steps and a look between them).
        ScreenPicture aim = joiner.Screen.Picture();
        for (int step = 0; step < 14 && !NearbyListed(aim); step++)
        {
            joiner.Screen.Hold('w', TimeSpan.FromSeconds(0.2));
            Thread.Sleep(700);
            aim = joiner.Screen.Picture();
        }
        joiner.Keep(aim, "session-joiner-near-axe.png");
        // The prompt stays while she keeps her aim; one seen as the view swept past is fading out.
        bool Steady()
        {
            Thread.Sleep(700);
            aim = joiner.Screen.Picture();
            return UsePrompt(aim);
        }
        // Her look is followed as she moves it, so she can level it again (a mouse pixel turns it 0.4
        // degrees; she stays within the 85 degrees it turns up or down).
        int lookedDown = 0;
        void Look(int dx, int dy)
        {
            joiner.Screen.MoveBy(dx, dy);
            lookedDown += dy;
            Thread.Sleep(500);
            aim = joiner.Screen.Picture();
        }
        void LookAt(int yaw, int down) => Look(yaw, down - lookedDown);
        // The axe's red head stands out on the grass as a small patch (a barn is a wall of red): seen,
        // she turns to it, then lowers her look down its handle a few degrees at a time until the
        // prompt names it.
        static bool AxeRed((int R, int G, int B) c) => c.R > 170 && c.G < 70 && c.B < 70;
        (int, int, int, int)[] hud = [(0, 530, 310, 190), (1000, 90, 280, 60), (440, 430, 400, 60)];
        bool TurnToRedAndLower()
        {
            for (int turn = 0; turn < 4; turn++)
            {
                (int x, int y, int count) = aim.SmallPatch(AxeRed, 24, 15, hud);
                if (count == 0) return false;
                if (Math.Abs(x - 640) < 12 && Math.Abs(y - 360) < 12) break;
                double yaw = Math.Atan((x - 640) / 360.0) * 180.0 / Math.PI, pitch = Math.Atan((y - 360) / 360.0) * 180.0 / Math.PI;
                Look((int)Math.Round(yaw * 2.5), Math.Clamp((int)Math.Round(pitch * 2.5), -150 - lookedDown, 200 - lookedDown));
                Thread.Sleep(300);
                aim = joiner.Screen.Picture();
            }
            for (int down = 0; down < 30 && lookedDown < 200; down++)
            {
                if (UsePrompt(aim) && Steady()) return true;
                Look(0, 6);
            }
            return UsePrompt(aim) && Steady();
        }
        // Where the red does not show or leads nowhere: round in steps of 20 degrees, a little down,
        // then lower, then at her feet, until the prompt names it.
        bool LookRound()
        {
            foreach (int down in new[] { 20, 60, 105, 150, 195 })
            {
                LookAt(0, down);
                for (int step = 0; step < 18; step++)
                {
                    if (UsePrompt(aim) && Steady()) return true;
                    Look(50, 0);
                }
            }
            return false;
        }
        bool found = UsePrompt(aim) && Steady();
        for (int quarter = 0; quarter < 4 && !found; quarter++)
        {
            found = TurnToRedAndLower();
            if (found) break;
            LookAt(225, 60);
        }
        if (!found)
        {
            joiner.Keep(aim, "session-joiner-first-look.png");
            found = LookRound();
        }
        if (!found)
        {
            // Not seen anywhere (under a body, a bush): a step back and once more round.
            LookAt(0, 0);
            joiner.Screen.Hold('s', TimeSpan.FromSeconds(0.3));
            Thread.Sleep(800);
            aim = joiner.Screen.Picture();
            found = TurnToRedAndLower() || LookRound();
        }
        joiner.Keep(aim, "session-joiner-aims-at-axe.png");
        Assert.True(found, "Wren never saw the use prompt over the dropped axe");
        joiner.Screen.Tap('f');
        joiner.Await("the notice of the item she took", ItemNotice, "session-joiner-took-axe.png", TimeSpan.FromSeconds(20));
        joiner.Screen.Tap('1');
        Thread.Sleep(2000);
        joiner.Keep(joiner.Screen.Picture(), "session-joiner-holds-axe.png");
        host.Keep(host.Screen.Picture(), "session-host-after-handover.png");

        // The host held Wren to nothing she could not do.
        string[] corrections = [.. host.Game.Lines.Where(l => l.Contains("Put back ", StringComparison.Ordinal) || l.Contains("Refused ", StringComparison.Ordinal))];
        Assert.True(corrections.Length == 0, string.Join("\n", corrections));
        Assert.DoesNotContain(host.Game.Lines, l => l.Contains("Unhandled exception", StringComparison.Ordinal));
        Assert.DoesNotContain(joiner.Game.Lines, l => l.Contains("Unhandled exception", StringComparison.Ordinal));
        Console.WriteLine("The session play-through took " + time.Elapsed.TotalSeconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s; pictures: "
            + string.Join(", ", host.Pictures.Concat(joiner.Pictures).Select(Path.GetFileName)));
    }
}
