/*
 * Runs the engine's platform services (preferences, secure store, device id, links, analytics,
 * focus and sign-in) and checks what they return, write to disk or report. The file-backed tests
 * write through a service, call Use() on the data folder to drop cached state, and read again, so
 * the second answer has to come from disk. The services are static and shared, so a test that
 * changes one, such as the link opener, has to put it back.
 */
using System.Text;

namespace Corvanth.Engine.Tests.Platform;

public class PlatformServicesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees the files of
    /// another; Dispose then removes the folder.
    /// </summary>
    private readonly DataFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void Preferences_keep_ints_floats_and_any_text_across_a_restart()
    {
        // Lone surrogates have no valid UTF-8 form and would come back as replacement characters
        // if written plainly, so the store has to escape them. The literal %D800 must in turn come
        // back as typed, not as an escaped character.
        string awkward = "tab\tquote\"new\nline \uD800 lone, \uDFFF low, emoji \U0001F600, nul \0 end, 100% and %D800 literal";
        Preferences.SetInt("i", -42);
        Preferences.SetFloat("f", 1f / 3f);
        Preferences.SetString("s", awkward);
        Preferences.SetString("GAME_LANGUAGE", "RU");
        data.Use();
        Assert.Equal(-42, Preferences.GetInt("i"));
        Assert.Equal(1f / 3f, Preferences.GetFloat("f"));
        Assert.Equal(awkward, Preferences.GetString("s"));
        Assert.Equal(7, Preferences.GetInt("missing", 7));
        Assert.Equal("x", Preferences.GetString("i", "x")); // wrong kind reads as the default
        Assert.True(Preferences.HasKey("s"));
        Preferences.DeleteKey("s");
        data.Use();
        Assert.False(Preferences.HasKey("s"));
        Assert.True(Preferences.HasKey("i"));
    }

    [Fact]
    public void A_damaged_preferences_file_is_kept_aside_before_the_next_write_starts_a_new_one()
    {
        const string damaged = "{ \"i\": 5, broken";
        string file = Path.Combine(data.Root, Preferences.FileName);
        File.WriteAllText(file, damaged);
        using var capture = new LogCapture();
        // The folder's constructor called Use() before this file was written, so the preferences
        // are loaded at this first read. The log capture must already be open here to see the
        // errors.
        Assert.Equal(0, Preferences.GetInt("i"));
        Assert.True(capture.Contains("damaged", LogLevel.Error));
        Assert.True(capture.Contains("kept aside", LogLevel.Error));
        Preferences.SetInt("j", 3);
        data.Use();
        Assert.Equal(3, Preferences.GetInt("j"));
        Assert.Equal(damaged, File.ReadAllText(file + ".damaged"));

        // A second damage does not replace the first one kept aside.
        File.WriteAllText(file, "again broken");
        data.Use();
        Assert.Equal(0, Preferences.GetInt("j"));
        Assert.Equal(damaged, File.ReadAllText(file + ".damaged"));
        Assert.Equal("again broken", File.ReadAllText(file + ".damaged.1"));
    }

    [Fact]
    public void Secure_values_never_appear_in_clear_under_the_data_folder()
    {
        const string secret = "very-secret-token-1234567890";
        SecureStore.Set("auth", secret);
        SecureStore.Set("other", "second value");
        data.Use();
        Assert.Equal(secret, SecureStore.Get("auth"));
        foreach (string file in Directory.EnumerateFiles(data.Root, "*", SearchOption.AllDirectories))
        {
            // Text could reach the disk as UTF-8 or as UTF-16, the form .NET strings have in
            // memory, so both are searched for.
            byte[] bytes = File.ReadAllBytes(file);
            Assert.DoesNotContain(secret, Encoding.UTF8.GetString(bytes));
            Assert.DoesNotContain(secret, Encoding.Unicode.GetString(bytes));
        }
        // DataFolder puts the key folder beside the data folder, not inside it, so the key must
        // not turn up next to the values it protects.
        Assert.False(File.Exists(Path.Combine(data.Root, "credentials.key")));
        SecureStore.Delete("auth");
        Assert.Null(SecureStore.Get("auth"));
        Assert.Equal("second value", SecureStore.Get("other"));
    }

    [Fact]
    public void A_tampered_credential_file_reads_as_empty()
    {
        SecureStore.Set("auth", "x");
        string path = Path.Combine(data.Root, "credentials.dat");
        byte[] bytes = File.ReadAllBytes(path);
        // XOR with 0xFF flips all eight bits, so the byte changes whatever it held. The Get below
        // runs without a Use() in between, which shows that it goes back to the file instead of
        // answering from memory.
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(path, bytes);
        using var capture = new LogCapture();
        Assert.Null(SecureStore.Get("auth"));
        Assert.True(capture.Contains("credential store", LogLevel.Warning));
    }

    [Fact]
    public void The_device_id_is_kept_across_restarts_and_differs_between_data_folders()
    {
        string first = Device.UniqueIdentifier;
        data.Use();
        Assert.Equal(first, Device.UniqueIdentifier);
        // Building a second DataFolder also points the engine at it, so the next read gives that
        // folder's id. Use() on the first one is needed to switch back.
        using var other = new DataFolder();
        Assert.NotEqual(first, Device.UniqueIdentifier);
        data.Use();
        Assert.Equal(first, Device.UniqueIdentifier);
        Assert.False(Device.IsMobile);
    }

    [Theory]
    [InlineData("https://example.com/a?b=c", true)]
    [InlineData("mailto:someone@example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a link", false)]
    public void Only_web_and_mail_links_are_handed_to_the_system(string url, bool opened)
    {
        var seen = new List<string>();
        // The list takes the place of the real hand-off, so no browser starts and a refused link
        // shows as a count of 0.
        Browser.Opener = seen.Add;
        try
        {
            Assert.Equal(opened, Browser.OpenUrl(url));
            Assert.Equal(opened ? 1 : 0, seen.Count);
        }
        finally
        {
            // Opener is static: left set, it would go on sending links opened by later tests into
            // this list.
            Browser.Opener = null;
        }
    }

    [Fact]
    public void Analytics_records_only_while_collecting_and_only_to_its_local_file()
    {
        _ = new HeadlessHost();
        data.Use();
        bool initialized = false;
        AnalyticsService.Initialized += () => initialized = true;
        AnalyticsService.Initialize("test");
        Assert.True(initialized);
        var parameters = new Dictionary<string, object?> { ["seconds_played"] = 60, ["user_name"] = "ann" };
        // The same event is recorded three times: before collection starts, during it and after it
        // stops. Only the middle one may reach the file, so an early event is dropped and not
        // saved up for StartCollection.
        AnalyticsService.RecordEvent("main_event", parameters);
        string file = Path.Combine(data.Root, "analytics", "events.jsonl");
        Assert.False(File.Exists(file));
        AnalyticsService.StartCollection();
        AnalyticsService.RecordEvent("main_event", parameters);
        AnalyticsService.StopCollection();
        AnalyticsService.RecordEvent("main_event", parameters);
        string[] lines = File.ReadAllLines(file);
        Assert.Single(lines);
        Assert.Contains("\"seconds_played\":60", lines[0]);
    }

    [Fact]
    public void Focus_changes_reach_listeners_and_behaviours()
    {
        var host = new HeadlessHost();
        var seen = new List<bool>();
        Application.FocusChanged += seen.Add;
        var listener = new GameObject("l").AddComponent<FocusListener>();
        host.Step();
        EngineLoop.SetFocus(false);
        // Repeating the current state raises nothing: three calls give two notifications, false
        // then true.
        EngineLoop.SetFocus(false);
        EngineLoop.SetFocus(true);
        Assert.Equal([false, true], seen);
        Assert.Equal([false, true], listener.Seen);
    }

    private sealed class FocusListener : Behaviour
    {
        public readonly List<bool> Seen = [];
        protected override void OnApplicationFocus(bool hasFocus) => Seen.Add(hasFocus);
    }

    [Fact]
    public void Apple_sign_in_reports_not_available()
    {
        Assert.False(AppleSignIn.IsAvailable);
        string? error = null;
        AppleSignIn.SignIn((_, e) => error = e);
        // The error is read straight after the call, so SignIn must run its callback before it
        // returns.
        Assert.Equal(AppleSignIn.NotAvailableError, error);
    }
}
