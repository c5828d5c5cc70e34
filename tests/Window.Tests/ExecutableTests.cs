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
    public async Task The_game_runs_sixty_frames_in_a_window_and_writes_the_screenshot()
    {
        string root = RepositoryRoot();
        string program = Path.Combine(root, "src", "Corvanth", "bin", "Debug", "net10.0", "Corvanth.dll");
        Assert.True(File.Exists(program), $"build the solution first: {program}");
        string shot = Path.Combine(WindowRun.ScreenshotFolder, "executable.png");
        string data = Path.Combine(Path.GetTempPath(), "corvanth-exe-" + Guid.NewGuid().ToString("N"));
        if (File.Exists(shot)) File.Delete(shot);

        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { program, "--frames", "60", "--screenshot", shot, "--data", data },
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
    }
}
