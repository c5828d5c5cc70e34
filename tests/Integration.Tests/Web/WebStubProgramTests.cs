/*
 * Starts the web stub as its own dotnet process, reads its address and store folder from the first
 * output lines, fetches the start-up pages over HTTP and then stops it with a signal. The order
 * matters: the banner has to be read before any request, because the port is not known until then.
 * A second test checks in process that StartupTexts fills in only what the store lacks.
 * ReadErrors, the libc import and the banner pattern serve the process test.
 */
using System.Diagnostics;
using System.Net;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Corvanth.Engine;
using Corvanth.Tools.WebStub;

namespace Corvanth.Integration.Tests.Web;

/// <summary>The stand-in run by hand, as a separate process: its start-up texts and how it stops.</summary>
public sealed partial class WebStubProgramTests
{
    private static readonly HttpClient Http = new();

    [Fact]
    public async Task The_program_serves_both_start_up_texts_and_a_SIGTERM_stops_it_and_removes_its_temporary_store()
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Corvanth.WebStub.dll");
        Assert.True(File.Exists(program), program);
        // Port 0 lets the system choose a free port, so the real address can only come from the
        // banner.
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { program, "--port", "0" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using Process process = Process.Start(start)!;
        try
        {
            // The demo account's line may come first; the banner is among the first lines.
            string? banner = null;
            Match found = Match.Empty;
            for (int line = 0; line < 5 && !found.Success; line++)
            {
                // Each line may take up to 30 seconds. A null means that the output has closed,
                // normally because the program ended, so the loop stops early.
                banner = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                if (banner is null) break;
                found = Banner().Match(banner);
            }
            // The message is built even when the check passes, so ReadErrors runs on the good path
            // too and must not wait for a live process.
            Assert.True(found.Success, $"no banner: {banner} {await ReadErrors(process)}");
            string root = found.Groups["root"].Value, store = found.Groups["store"].Value;
            Assert.True(Directory.Exists(store));

            using HttpResponseMessage versions = await Http.GetAsync(root + StartupTexts.VersionsPage);
            Assert.Equal(HttpStatusCode.OK, versions.StatusCode);
            // The version has to be a whole line of the page; a longer number that merely contains
            // it does not count.
            Assert.Contains(Application.Version, (await versions.Content.ReadAsStringAsync()).Split('\n'));
            using HttpResponseMessage script = await Http.GetAsync(root + StartupTexts.SetupScriptPage);
            Assert.Equal(HttpStatusCode.OK, script.StatusCode);

            Assert.Equal(0, kill(process.Id, SigTerm));
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            await process.WaitForExitAsync(timeout.Token);
            // A process that SIGTERM simply cut down would report 128 + 15 = 143. Zero means that
            // it caught the signal and shut down in order, which is also when the store is
            // removed.
            Assert.Equal(0, process.ExitCode);
            Assert.False(Directory.Exists(store), "the temporary store was left behind");
        }
        finally
        {
            // Reached with a live process only when a check failed or timed out; without this the
            // stub would outlive the test run.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public void A_text_already_in_the_store_is_kept_over_the_default()
    {
        using var store = new WebStubStore();
        // Written before StartupTexts is added, since adding it is the step that fills in the
        // defaults.
        store.WriteFile(StartupTexts.VersionsPage, "0.9\n");
        using WebStub stub = WebStub.Start(store: store);
        stub.Add(new StartupTexts());
        Assert.Equal("0.9\n", System.Text.Encoding.UTF8.GetString(store.ReadFile(StartupTexts.VersionsPage)!));
        Assert.Equal("", System.Text.Encoding.UTF8.GetString(store.ReadFile(StartupTexts.SetupScriptPage)!));
    }

    private static async Task<string> ReadErrors(Process process)
    {
        // Reading to the end blocks until the process closes its error stream, so a running
        // process gives an empty text at once.
        if (!process.HasExited) return "";
        return await process.StandardError.ReadToEndAsync();
    }

    private const int SigTerm = 15;

    /// <summary>
    /// The method keeps its lower-case name because that is the name looked up in libc. It returns
    /// 0 when the signal was sent.
    /// </summary>
    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);

    /// <summary>
    /// The root ends at the first white space. The store part is greedy and runs to the last ");"
    /// on the line, so a path with spaces or brackets is still read whole.
    /// </summary>
    [GeneratedRegex(@"^Web stand-in at (?<root>\S+) \(store: (?<store>.+)\);")]
    private static partial Regex Banner();
}
