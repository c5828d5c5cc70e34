using System.Diagnostics;
using System.Text;

namespace Corvanth.Window.Tests;

/// <summary>
/// A built program of the repository (the game, the relay, the web stand-in) run as its own process:
/// what it prints is kept line by line to wait on, and disposing it ends the process and its children.
/// </summary>
internal sealed class ChildProgram : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = [];

    public ChildProgram(string name, string assembly, IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment)
    {
        Name = name;
        Assert.True(File.Exists(assembly), "build the solution first: " + assembly);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(assembly);
        foreach (string arg in args) start.ArgumentList.Add(arg);
        // The game's own environment settings must not leak in from the machine running the tests.
        foreach (string variable in new[] { "CORVANTH_DATA", "CORVANTH_WEB_ROOT", "CORVANTH_LOBBY_KEY_GET", "CORVANTH_LOBBY_KEY_SERVERS", "CORVANTH_LOBBY_KEY_START" })
            start.Environment.Remove(variable);
        foreach (var (variable, value) in environment)
        {
            if (value is null) start.Environment.Remove(variable);
            else start.Environment[variable] = value;
        }
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static string Built(string project, string assemblyName) =>
        Path.Combine(ProgramRun.RepositoryRoot(), project, "bin", "Debug", "net10.0", assemblyName + ".dll");

    private void Keep(string? line)
    {
        if (line is null) return;
        lock (lines) lines.Add(line);
    }

    /// <summary>What failure messages and the kept output call it.</summary>
    public string Name { get; }

    public bool HasExited => process.HasExited;

    /// <summary>Everything printed so far.</summary>
    public string Output
    {
        get
        {
            lock (lines) return string.Join("\n", lines);
        }
    }

    public string[] Lines
    {
        get
        {
            lock (lines) return [.. lines];
        }
    }

    /// <summary>The first printed line that contains the text, waiting for it as long as the timeout.</summary>
    public string WaitForLine(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            lock (lines)
            {
                foreach (string line in lines)
                {
                    if (line.Contains(text, StringComparison.Ordinal)) return line;
                }
            }
            Assert.False(process.HasExited, Name + " ended (exit code " + (process.HasExited ? process.ExitCode : 0) + ") while waiting for \"" + text + "\":\n" + Tail());
            Assert.True(clock.Elapsed < timeout, Name + " never printed \"" + text + "\":\n" + Tail());
            Thread.Sleep(100);
        }
    }

    /// <summary>The last lines printed, for a failure message.</summary>
    public string Tail(int count = 40)
    {
        lock (lines)
        {
            var text = new StringBuilder();
            foreach (string line in lines.Skip(Math.Max(0, lines.Count - count))) text.AppendLine(line);
            return text.ToString();
        }
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
