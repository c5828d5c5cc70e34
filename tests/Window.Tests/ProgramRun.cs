/*
 * Starts the built game with the dotnet host as a separate process and returns its exit code and
 * text. Run takes the assembly's path from Program, which finds it from the repository root, then
 * prepares the environment, starts the process and waits with a time limit. The build has to exist
 * beforehand, since nothing here compiles it.
 */
using System.Diagnostics;
using Corvanth.Engine;

namespace Corvanth.Window.Tests;

/// <summary>Runs the built game program as its own process and collects what it printed.</summary>
internal static class ProgramRun
{
    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        /// <summary>
        /// Standard output comes first in full, then the errors, so the order doesn't tell which
        /// was printed earlier.
        /// </summary>
        public string All => Output + Errors;

        public string[] Lines => All.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// Climbs from the test assembly's folder until a parent holds the content marker, so it
    /// doesn't depend on the working directory.
    /// </summary>
    public static string RepositoryRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", EnginePaths.ContentMarker))) return dir.FullName;
        }
        throw new InvalidOperationException("repository root not found");
    }

    public static string Program
    {
        // A missing build fails the calling test with the expected path.
        get
        {
            string program = Path.Combine(RepositoryRoot(), "src", "Corvanth", "bin", "Debug", "net10.0", "Corvanth.dll");
            Assert.True(File.Exists(program), $"build the solution first: {program}");
            return program;
        }
    }

    /// <summary>
    /// Only makes up a unique path; the folder isn't created here.
    /// </summary>
    public static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "corvanth-exe-" + Guid.NewGuid().ToString("N"));

    public static async Task<Result> Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 60)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        // The assembly must be the first argument: dotnet passes whatever follows it on to the
        // game.
        start.ArgumentList.Add(Program);
        foreach (string arg in args) start.ArgumentList.Add(arg);
        // The game's own environment settings must not leak in from the machine running the tests.
        start.Environment.Remove("CORVANTH_DATA");
        start.Environment.Remove("CORVANTH_WEB_ROOT");
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            // A null value removes an inherited variable. This runs after the removals above, so a
            // caller can still set those two names.
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using Process process = Process.Start(start)!;
        // Both reads start before the wait, because a child that fills an unread pipe would block
        // and never exit.
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Ending the child processes too closes the pipes they inherited, which lets the two
            // reads finish for the message.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not end within {timeoutSeconds} s: {await output}{await errors}");
        }
        return new Result(process.ExitCode, await output, await errors);
    }
}
