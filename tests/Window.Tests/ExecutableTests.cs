/*
 * Runs the program through ProgramRun with real command-line flags and judges it from outside: by
 * its exit code, its printed lines, the files it leaves and the screenshot it saves. Exit code 0
 * means a normal end, 2 a bad command line, 3 an unusable data folder and 4 no display. Runs that
 * open the game get a --frames limit so that they end by themselves, and screenshots are searched
 * for the blue of a button to tell whether a dialog is visible. One test starts nothing and
 * compares the README with the test script.
 */
using Corvanth.Engine;

namespace Corvanth.Window.Tests;

public class ExecutableTests
{
    [Fact]
    public async Task On_a_first_start_the_window_shows_the_consent_question_over_the_busy_overlay_after_a_short_log()
    {
        string shot = Path.Combine(WindowRun.ScreenshotFolder, "executable.png");
        string data = ProgramRun.NewDataFolder();
        // A screenshot left by an earlier run would satisfy the File.Exists check below, so it is
        // removed first.
        if (File.Exists(shot)) File.Delete(shot);

        ProgramRun.Result run = await ProgramRun.Run(["--frames", "300", "--screenshot", shot, "--data", data]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.All}");
        // A first run says what matters and nothing else: no library chatter, no offline "errors".
        Assert.True(run.Lines.Length < 30, $"{run.Lines.Length} lines:\n{run.All}");
        Assert.DoesNotContain("[error]", run.All);
        Assert.True(File.Exists(shot), run.All);
        Texture2D? image = Texture2D.Decode(File.ReadAllBytes(shot));
        Assert.NotNull(image);
        // The row ranges given to BluePixels here and in the data folder test are meant for a
        // picture 720 rows high.
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(Directory.Exists(data));
        // The accented answer button is the only strong blue below the spinner; under the overlay it would be hidden.
        Assert.True(BluePixels(image, 180, 300) > 500, $"no answer button in {shot}");
    }

    /// <summary>
    /// Counts strongly blue pixels over the full width, from row fromY up to but not including toY,
    /// with row 0 at the bottom. The range must lie inside the image. Callers ask for more than
    /// 500, so a few stray blue pixels don't pass for a button.
    /// </summary>
    private static int BluePixels(Texture2D image, int fromY, int toY)
    {
        int blue = 0;
        for (int y = fromY; y < toY; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                Color32 c = image.GetPixel(x, y);
                if (c.B > 200 && c.R < 100) blue++;
            }
        }
        return blue;
    }

    /// <summary>
    /// Each row holds a label for failure messages, the arguments, the expected exit code and a
    /// piece of the expected error. The paths in braces are filled in by the test, because its
    /// folder is created anew for each case.
    /// </summary>
    public static TheoryData<string, string[], int, string> BadStarts => new()
    {
        { "no first scene to choose", ["--scene"], 2, "unknown argument '--scene'" },
        { "missing content folder", ["--content", "/nonexistent/corvanth-content"], 2, "content folder '/nonexistent/corvanth-content' does not exist" },
        { "empty data path", ["--data", ""], 2, "--data needs a non-empty value" },
        { "data path is a file", ["--data", "{file}"], 3, "is a file, not a folder" },
        { "saves is a file", ["--data", "{saves-file}"], 3, "saves' is a file" },
        // Not even the superuser may write in /proc/sys, so it stands for a read-only folder here.
        { "read-only data folder", ["--data", "/proc/sys"], 3, "cannot be written" },
        { "unknown flag", ["--fast"], 2, "unknown argument '--fast'" },
    };

    /// <summary>
    /// Lays out a plain file and a data folder whose "saves" is a file, starts the program with one
    /// bad setting, and then checks that the error is reported once and that both files are
    /// unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadStarts))]
    public async Task A_start_that_cannot_go_on_ends_with_one_clear_error_line_and_a_non_zero_exit(string what, string[] args, int code, string message)
    {
        string folder = ProgramRun.NewDataFolder();
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "plain-file");
        File.WriteAllText(file, "keep me");
        string savesData = Path.Combine(folder, "data");
        Directory.CreateDirectory(savesData);
        File.WriteAllText(Path.Combine(savesData, "saves"), "keep me too");
        // Replacing {file} first can't damage {saves-file}, which doesn't contain that text with
        // its opening brace. The flags added at the end avoid the need for a display and stop a
        // start that wrongly carries on.
        string[] resolved = [.. args.Select(a => a.Replace("{file}", file).Replace("{saves-file}", savesData)), "--headless", "--frames", "600"];

        ProgramRun.Result run = await ProgramRun.Run(resolved);
        // Written as a condition so that a failure prints the case and the program's whole output,
        // not just two numbers.
        Assert.True(run.ExitCode == code, $"{what}: exit code {run.ExitCode}\n{run.All}");
        Assert.Single(run.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains(message, run.All);
        Assert.DoesNotContain("Unhandled exception", run.All);
        // Stack trace lines in .NET begin this way, so this catches a trace printed even without
        // the "Unhandled exception" heading.
        Assert.DoesNotContain("   at ", run.All);
        // Nothing stored was touched.
        Assert.Equal("keep me", File.ReadAllText(file));
        Assert.Equal("keep me too", File.ReadAllText(Path.Combine(savesData, "saves")));
        // The folder still holds nothing but "saves": the program must find the problem before
        // creating anything beside it.
        Assert.Equal(["saves"], Directory.GetFileSystemEntries(savesData).Select(Path.GetFileName));
    }

    [Fact]
    public async Task An_unusable_data_folder_shows_its_message_in_the_window_and_exits_non_zero()
    {
        string data = ProgramRun.NewDataFolder();
        Directory.CreateDirectory(data);
        // A file where the program needs a folder, the same obstacle as in the headless case
        // above, but this time met with a window open.
        File.WriteAllText(Path.Combine(data, "saves"), "");
        string shot = Path.Combine(WindowRun.ScreenshotFolder, "data-folder-problem.png");
        if (File.Exists(shot)) File.Delete(shot);

        ProgramRun.Result run = await ProgramRun.Run(["--data", data, "--frames", "60", "--screenshot", shot]);
        // Showing the dialog must not turn the failure into a normal end: the code is the same 3
        // as without a window.
        Assert.True(run.ExitCode == 3, $"exit code {run.ExitCode}\n{run.All}");
        Assert.Single(run.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Texture2D image = Texture2D.Decode(File.ReadAllBytes(shot))!;
        // The dialog's "Quit" button is accent blue in the middle of the screen.
        Assert.True(BluePixels(image, 260, 460) > 500, $"no message dialog in {shot}");
    }

    /// <summary>
    /// Covers both an unset DISPLAY and one that names a display. The second case relies on no
    /// display server answering at :93 on the machine running the tests.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":93")]
    public async Task Without_a_display_the_window_is_not_tried_and_the_player_is_told_what_to_do(string? display)
    {
        // WAYLAND_DISPLAY is cleared as well, so that a desktop session of the person running the
        // tests can't provide a display after all.
        ProgramRun.Result run = await ProgramRun.Run(["--data", ProgramRun.NewDataFolder(), "--frames", "5"],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.True(run.ExitCode == 4, $"exit code {run.ExitCode}\n{run.All}");
        Assert.Contains("No display", run.All);
        Assert.Contains("xvfb-run", run.All);
        Assert.Contains("--headless", run.All);
    }

    [Fact]
    public void The_README_asks_for_the_same_packages_the_test_script_installs()
    {
        string root = ProgramRun.RepositoryRoot();
        string script = File.ReadAllText(Path.Combine(root, "test.sh"));
        string readme = File.ReadAllText(Path.Combine(root, "README.md"));
        // Turns the backslashes of continued lines into spaces and splits on white space, so the
        // two lists may be wrapped and indented differently.
        string[] Words(string text) => text.Replace("\\", " ").Split([' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        var installed = System.Text.RegularExpressions.Regex.Match(script, @"window_packages=\(([^)]*)\)");
        var asked = System.Text.RegularExpressions.Regex.Match(readme, @"apt-get install --no-install-recommends ([^`]*)```");
        // A pattern that finds nothing yields an empty group, and two empty lists would compare
        // equal, so both matches are required first.
        Assert.True(installed.Success && asked.Success);
        // Sorting makes the order irrelevant, but a package listed twice in one place and once in
        // the other still fails.
        Assert.Equal(Words(installed.Groups[1].Value).Order(), Words(asked.Groups[1].Value).Order());
        Assert.Contains("libxtst6", Words(installed.Groups[1].Value));
    }

    /// <summary>
    /// Compares the help text with the list below in both directions, so a flag added to or dropped
    /// from the help has to be changed here too.
    /// </summary>
    [Fact]
    public async Task Help_lists_every_flag_the_program_takes()
    {
        ProgramRun.Result run = await ProgramRun.Run(["--help"]);
        Assert.Equal(0, run.ExitCode);
        string[] flags = ["--help", "--data", "--content", "--appdata", "--web-root", "--headless", "--analytics", "--frames", "--screenshot", "--touch", "--verbose"];
        foreach (string flag in flags) Assert.Contains("  " + flag, run.Output);
        // And every flag it lists is one the program takes.
        foreach (System.Text.RegularExpressions.Match listed in System.Text.RegularExpressions.Regex.Matches(run.Output, @"^  (--[a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline))
            Assert.Contains(listed.Groups[1].Value, flags);
    }

    /// <summary>
    /// With nobody to answer, the start must get past the consent question by itself, with
    /// collecting refused, and still reach the loaders that come after it.
    /// </summary>
    [Fact]
    public async Task Headless_on_a_fresh_data_folder_answers_the_consent_question_itself_and_finishes_start_up()
    {
        string data = ProgramRun.NewDataFolder();
        // The loaders have to finish within these 900 frames, or the maps folder checked below
        // would be missing or empty.
        ProgramRun.Result run = await ProgramRun.Run(["--headless", "--data", data, "--frames", "900"]);
        Assert.True(run.ExitCode == 0, run.All);
        Assert.Contains("Collecting Allowed: False", run.All);
        // The loaders after the question ran: the built-in maps are installed.
        Assert.NotEmpty(Directory.GetDirectories(Path.Combine(data, "maps")));
        Assert.DoesNotContain("[error]", run.All);
    }
}
