using System.Diagnostics;
using Corvanth.Engine;

namespace Corvanth.Window.Tests;

public class ExecutableTests
{
    private static string RepositoryRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", EnginePaths.ContentMarker))) return dir.FullName;
        }
        throw new InvalidOperationException("repository root not found");
    }

    [Fact]
    public async Task On_a_first_start_the_window_shows_the_consent_question_over_the_busy_overlay()
    {
        string root = RepositoryRoot();
        string program = Path.Combine(root, "src", "Corvanth", "bin", "Debug", "net10.0", "Corvanth.dll");
        Assert.True(File.Exists(program), $"build the solution first: {program}");
        string shot = Path.Combine(WindowRun.ScreenshotFolder, "executable.png");
        string data = Path.Combine(Path.GetTempPath(), "corvanth-exe-" + Guid.NewGuid().ToString("N"));
        if (File.Exists(shot)) File.Delete(shot);

        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { program, "--frames", "300", "--screenshot", shot, "--data", data },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        using Process process = Process.Start(start)!;
        Task<string> errorText = process.StandardError.ReadToEndAsync();
        Task<string> outputText = process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        string errors = await errorText;
        await outputText;
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {errors}");
        Assert.True(File.Exists(shot), errors);
        Texture2D? image = Texture2D.Decode(File.ReadAllBytes(shot));
        Assert.NotNull(image);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(Directory.Exists(data));
        // The accented answer button is the only strong blue below the spinner; under the overlay it would be hidden.
        int blue = 0;
        for (int y = 180; y < 300; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                Color32 c = image.GetPixel(x, y);
                if (c.B > 200 && c.R < 100) blue++;
            }
        }
        Assert.True(blue > 500, $"no answer button in {shot} ({blue} blue pixels)");
    }
}
