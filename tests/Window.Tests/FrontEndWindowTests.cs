/*
 * Checks the menus by real input and the rule that one data folder serves one running game. The
 * first test hands a chain of steps to RealInputRoad.Run; while it runs, the probes in each Look
 * step record values under a key, and the assertions read those from road.Seen once the run is
 * over. The second test drives no menus: it holds DataFolderLock itself and starts the program as
 * a separate process on the same folder. The constructor and Dispose wrap both tests, since the
 * screens are read through static state.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// The front end as a new player meets it, with the X server's pointer and keys at the renderer's own
/// frame rate: Log In with nothing typed, guest play and its welcome, the title, the credits, the bug
/// report, the guest prompt, the character screen, the play panel and the empty world list, and
/// Escape as the way back. Pictures are taken at each step.
/// </summary>
public sealed class FrontEndWindowTests : IDisposable
{
    private const ulong EscapeKey = FakeInput.EscapeKey;

    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each its own folder and no
    /// saved state passes between them.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-frontend-" + Guid.NewGuid().ToString("N"));

    public FrontEndWindowTests() => RealInputRoad.FirstStart(data);

    public void Dispose()
    {
        // Release must bear being called when no lock is held: the second test has already
        // released by the time this runs.
        DataFolderLock.Release();
        RealInputRoad.EndFirstStart(data);
    }

    private static GameObject? Widget(string panel, string name) => RealInputRoad.Widget(panel, name);

    private static LoginScreen? Login => GameObject.Find("Login")?.GetComponent<LoginScreen>();

    private static DialogPanel? Asking() => DialogBuilder.Topmost();

    /// <summary>
    /// Inactive children are included, and a missing dialog gives an empty string, so a Contains
    /// assertion on it fails with a readable message instead of throwing inside the probe.
    /// </summary>
    private static string DialogText(DialogPanel? dialog) =>
        string.Join("\n", dialog?.window?.GameObject.GetComponentsInChildren<Text>(true).Select(t => t.Value) ?? []);

    /// <summary>
    /// A missing widget gives the default rectangle, all zeros, so a probe can run before its
    /// widget exists.
    /// </summary>
    private static Rect ScreenRect(GameObject? widget) => widget is null ? default : RectTransformUtility.ScreenRect((RectTransform)widget.Transform, null);

    [Fact]
    public void A_new_player_finds_every_front_end_screen_answering_and_Escape_always_goes_back()
    {
        // These names must match the ones passed to Look below: the same array is forgotten before
        // the run and checked for on disk after it.
        string[] pictures = ["frontend-login-empty.png", "frontend-welcome.png", "frontend-title.png", "frontend-credits.png", "frontend-bug-report.png",
            "frontend-guest-prompt.png", "frontend-character.png", "frontend-play.png", "frontend-empty-worlds.png"];
        WindowRun.Forget(pictures);
        // Each step waits on its condition before it acts. Conditions, targets and probes are
        // lambdas because the widgets do not exist yet while the chain is being built. Order
        // matters: each Escape step closes the screen opened just before it, which brings back the
        // title that the next click waits for. The whole road has 3600 frames to finish.
        RealInputRoad road = RealInputRoad.Run(r => r
            .Click("consent", () => RealInputRoad.ConsentNo() is not null, RealInputRoad.ConsentNo)
            .Click("Log In with nothing typed", RealInputRoad.InLogin, () => Widget("Login_Panel", LoginScreen.LoginButtonName))
            .Look("the login names what is missing", () => RealInputRoad.InLogin() && Login?.errorMessage.Length > 0, "frontend-login-empty.png",
                ("login", () => Login?.errorMessage))
            .Click("guest", RealInputRoad.InLogin, () => Widget("Login_Panel", LoginScreen.GuestButtonName))
            .Look("the welcome", () => Level.currentSceneName == GameScenes.Menu && TitleUI.state && RegisterUI.lastDialog?.IsOpen() == true, "frontend-welcome.png",
                ("welcome", () => RegisterUI.lastDialog?.window?.FindObject(DialogBuilder.TitleName)?.GetComponent<Text>()?.Value),
                ("welcome asks something", () => DialogBuilder.AnyIsOpen()),
                ("welcome backdrop", () => RegisterUI.lastDialog?.window?.GetComponent<Image>() is not null),
                ("play under the welcome", () => RealInputRoad.Clickable(Widget(TitleUI.TitlePanel, "Play_Button"))))
            .Look("the title", RealInputRoad.AtTitle, "frontend-title.png",
                ("market bottom", () => ScreenRect(Widget(TitleUI.TitlePanel, "Market_Button")?.Transform.Find("bg")?.GameObject).YMin),
                ("bar top", () => ScreenRect(TitleUI.bg?.Transform.Find("Shade_Bottom")?.GameObject).YMax))
            .Click("credits", RealInputRoad.AtTitle, () => Widget(TitleUI.TitlePanel, "Credits_Button"))
            .Look("the credits", () => Asking()?.name == Texts.Loc("CREDITS"), "frontend-credits.png", ("credits", () => DialogText(Asking())))
            .Key("Escape on the credits", () => Asking()?.name == Texts.Loc("CREDITS"), EscapeKey)
            .Click("bug report", RealInputRoad.AtTitle, () => Widget(TitleUI.TitlePanel, "Bugs_Button"))
            .Look("the bug report", () => Asking()?.name == Texts.Loc("BUGS"), "frontend-bug-report.png",
                ("bug report", () => DialogText(Asking())), ("clipboard", () => Clipboard.Text))
            .Key("Escape on the bug report", () => Asking()?.name == Texts.Loc("BUGS"), EscapeKey)
            .Click("mods as a guest", RealInputRoad.AtTitle, () => Widget(TitleUI.TitlePanel, "Mods_Button"))
            .Look("the guest prompt", () => Asking()?.name == Texts.Loc("LOGIN_TO_CONTINUE"), "frontend-guest-prompt.png", ("guest prompt", () => DialogText(Asking())))
            .Key("Escape on the guest prompt", () => Asking()?.name == Texts.Loc("LOGIN_TO_CONTINUE"), EscapeKey)
            .Click("character", RealInputRoad.AtTitle, () => Widget(TitleUI.TitlePanel, "Character_Button"))
            .Look("the character screen", () => CharacterMenuUI.state, "frontend-character.png")
            .Key("Escape on the character screen", () => CharacterMenuUI.state, EscapeKey)
            .Click("play", () => RealInputRoad.AtTitle() && !CharacterMenuUI.state, () => Widget(TitleUI.TitlePanel, "Play_Button"))
            .Look("the play panel", () => PlayUI.state && !TitleUI.state, "frontend-play.png")
            .Click("single player", () => PlayUI.state, () => Widget(PlayUI.PanelName, "Singleplayer_Button"))
            .Look("the empty world list", () => RealInputRoad.Shown(SelectWorldUI.PanelName) && SelectWorldUI.rows.Count == 0, "frontend-empty-worlds.png",
                ("create button", () => ScreenRect(EmptyListButton())),
                ("create label", () => ScreenRect(EmptyListButton()?.GetComponentInChildren<Text>(true)?.GameObject)))
            .Key("Escape on the world list", () => RealInputRoad.Shown(SelectWorldUI.PanelName), EscapeKey)
            .Key("Escape on the play panel", () => PlayUI.state && !RealInputRoad.Shown(SelectWorldUI.PanelName), EscapeKey)
            .Add("back at the title", RealInputRoad.AtTitle, _ => true),
            maxFrames: 60 * 60);

        // Comes first because a road that stopped early lacks the later keys, and the plain Seen
        // lookups below would then throw without telling where it stopped.
        Assert.True(road.Finished, "the road stopped " + road.Where);
        Seen<string>(road, "login", LoginScreen.NoEmailText);
        Seen<string>(road, "welcome", Texts.Loc("WELCOME"));
        // A notice only tells: no backdrop, nothing to answer, the menu under it stays clickable.
        Seen<bool>(road, "welcome asks something", false);
        Seen<bool>(road, "welcome backdrop", false);
        Seen<bool>(road, "play under the welcome", true);
        // Screen y grows upwards, so the button is clear when its lowest edge is at or above the
        // shade's highest: 80 over 72 passes, 70 over 72 fails.
        Assert.True((float)road.Seen["market bottom"]! >= (float)road.Seen["bar top"]!, "Market stands clear of the bottom bar");
        Assert.Contains("Main developer: Corvanth team", (string)road.Seen["credits"]!);
        Assert.Contains(TitleUI.bugReportAddress, (string)road.Seen["bug report"]!);
        // The clipboard was read in the same step as the open bug report, so this holds only if
        // opening that dialog has filled it.
        Assert.Contains("Bug Report by offline", (string)road.Seen["clipboard"]!);
        Assert.Contains(RentAServer.GuestPromptText, (string)road.Seen["guest prompt"]!);
        var button = (Rect)road.Seen["create button"]!;
        var label = (Rect)road.Seen["create label"]!;
        // Only the label's centre has to lie on the button; its edges may reach past it.
        Assert.True(button.Contains(label.Center), $"the Create label at {label} lies on its button {button}");

        foreach (string picture in pictures) Assert.True(File.Exists(Path.Combine(WindowRun.ScreenshotFolder, picture)), picture);
        // The title's shade has no edge to see: across the sky right of the column, where its old
        // edges stood, no column steps in brightness.
        Texture2D title = WindowRun.Picture("frontend-title.png");
        // The point is given for a 1280 by 720 picture, 230 down from the top, and scaled to the
        // real size. GetPixel counts rows from the bottom, hence the subtraction: at 720 high the
        // row is 490, at 1080 it is 1080 - 345 = 735. Multiplying before dividing keeps the
        // integer arithmetic from rounding to zero.
        int step = LargestStep(title, title.Height - title.Height * 230 / 720, title.Width * 520 / 1280);
        Assert.True(step < 6, $"a hard edge of {step} in the title's shade");
    }

    /// <summary>
    /// Gives null while the list has no content or no such button, which ScreenRect turns into the
    /// default rectangle.
    /// </summary>
    private static GameObject? EmptyListButton() =>
        SelectWorldUI.worldContent?.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.GameObject.Name == "button")?.GameObject;

    /// <summary>
    /// Tells a step that never ran from one that saw the wrong value. The cast unboxes, so T must
    /// be the exact type the probe returned.
    /// </summary>
    private static void Seen<T>(RealInputRoad road, string key, T expected)
    {
        Assert.True(road.Seen.TryGetValue(key, out object? value), "the road never looked at " + key);
        Assert.Equal(expected, (T)value!);
    }

    /// <summary>The largest brightness jump between neighbouring columns along one row (origin bottom-left), from <paramref name="from"/> on.</summary>
    private static int LargestStep(Texture2D shot, int y, int from)
    {
        int largest = 0;
        Color32 last = shot.GetPixel(from, y);
        for (int x = from + 1; x < shot.Width; x++)
        {
            Color32 c = shot.GetPixel(x, y);
            // The channels are summed before comparing, so only brightness counts: (100,120,140)
            // to (106,126,146) gives 18 / 3 = 6, while a shift of hue with the same sum gives 0.
            // The division truncates, so a summed difference of 17 gives 5 and still passes the
            // limit of 6.
            largest = Math.Max(largest, Math.Abs(c.R + c.G + c.B - last.R - last.G - last.B) / 3);
            // Comparing with the neighbour, not the first column, lets a smooth gradient pass: 100
            // rising to 200 over a hundred columns is a step of 1.
            last = c;
        }
        return largest;
    }

    [Fact]
    public async Task A_second_start_on_a_data_folder_another_game_still_uses_says_so_in_its_window_and_stops()
    {
        string folder = ProgramRun.NewDataFolder();
        Directory.CreateDirectory(folder);
        try
        {
            // Null means the lock was taken. This process now plays the first game, so it must
            // hold the lock before the second one starts.
            Assert.Null(DataFolderLock.Take(folder));
            string shot = Path.Combine(WindowRun.ScreenshotFolder, "frontend-second-start.png");
            // A picture left by an earlier run would satisfy the File.Exists check below.
            if (File.Exists(shot)) File.Delete(shot);
            ProgramRun.Result second = await ProgramRun.Run(["--data", folder, "--frames", "60", "--screenshot", shot]);
            // Exit code 3 is the one expected for a folder in use; the program's output goes into
            // the message to explain any other.
            Assert.True(second.ExitCode == 3, $"exit code {second.ExitCode}\n{second.All}");
            Assert.Contains("Another Corvanth is already running with the data folder", second.All);
            Assert.True(File.Exists(shot), "no picture of the second start");

            // Once the first game has gone, the folder is free again.
            DataFolderLock.Release();
            // Same folder, now unlocked: exit code 0 here shows that the lock alone caused the
            // refusal above.
            ProgramRun.Result later = await ProgramRun.Run(["--data", folder, "--headless", "--frames", "30"]);
            Assert.True(later.ExitCode == 0, $"exit code {later.ExitCode}\n{later.All}");
        }
        finally
        {
            // Needed when an assertion threw before the release above; the lock would otherwise
            // stay held in this test process.
            DataFolderLock.Release();
            // Deletion comes after the release, and an IOException, such as from a file still
            // open, leaves the folder behind instead of hiding the test's own result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
