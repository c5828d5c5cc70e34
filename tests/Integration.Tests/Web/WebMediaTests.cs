/*
 * Runs the media calls of NetworkAction against a local web stub and checks both what the caller
 * gets back and what the stub recorded. The constructor points the static NetworkData settings at
 * the stub and empties the static image and audio caches; Dispose blanks the address and empties
 * the caches again. A call that needs the web runs as a coroutine, so a test starts it and then
 * has the FrameDriver step frames until the outcome is in. Callbacks append to local lists or
 * counters, which lets a test wait for an answer or show that none came.
 */
using System.Text.RegularExpressions;
using Corvanth.Engine;
using Corvanth.Tools.WebStub;
using Tarnvel;

namespace Corvanth.Integration.Tests.Web;

/// <summary>Image and audio fetches, uploads and downloads of the web client against the stand-in.</summary>
public sealed class WebMediaTests : IClassFixture<WebStandInFixture>, IDisposable
{
    private readonly WebStub stub;
    private readonly HeadlessHost host = new();
    private readonly FrameDriver driver;
    private readonly Runner owner;
    private readonly LogCapture capture = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the random part gives every test
    /// its own folder and leftovers cannot satisfy a later File.Exists or content check.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "corvanth-media-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Has no behaviour of its own. It gives the coroutines a component to belong to, so that
    /// destroying its GameObject can stop a running download.
    /// </summary>
    private sealed class Runner : Behaviour { }

    public WebMediaTests(WebStandInFixture fixture)
    {
        Log.ConsoleEnabled = false;
        stub = fixture.Stub;
        // The stub is shared by all tests of the class. Without the reset, requests recorded by an
        // earlier test would upset the Assert.Single checks on RequestsTo.
        stub.Reset();
        stub.Add(new MediaUploadScript());
        NetworkData.rootURL = stub.RootUrl;
        NetworkData.requestTimeout = 15f;
        NetworkData.requestAttempts = 3;
        // The caches are static and outlive a test. An entry left from before would break the
        // tests that expect exactly one cached item, or none.
        NetworkAction.imageBuffer.Clear();
        NetworkAction.audioBuffer.Clear();
        owner = new GameObject("media").AddComponent<Runner>();
        driver = new FrameDriver(host, speed: 4);
        driver.TimeOutOnTheWallClock();
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        capture.Dispose();
        NetworkData.rootURL = "";
        NetworkData.requestTimeout = FrameDriver.PlayerTimeout;
        NetworkAction.imageBuffer.Clear();
        NetworkAction.audioBuffer.Clear();
        // An IOException while the folder is being deleted, for instance over a file still in use,
        // must not fail a test whose assertions passed.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Puts the bytes in the stub's store and returns the address they are served at. RootUrl must
    /// end in a slash, because the page is simply appended; the same "media/" page is what
    /// RequestsTo is asked for.
    /// </summary>
    private string Serve(string name, byte[] content)
    {
        stub.Store.WriteFile("media/" + name, content);
        return stub.RootUrl + "media/" + name;
    }

    /// <summary>
    /// The pixels do not matter here. The encoded size does, since the tests recognise a decoded
    /// picture by its width and height.
    /// </summary>
    private static byte[] Png(int width, int height) => new Texture2D(width, height).EncodeToPNG();

    [Fact]
    public void An_image_is_fetched_once_then_served_from_the_cache_with_no_request()
    {
        string url = Serve("icon.png", Png(4, 2));
        var answers = new List<(NetworkRequest? Request, Sprite Sprite)>();

        // An empty address yields no coroutine. Its callback must stay silent too, or the answer
        // count below would be one too high.
        Assert.Null(NetworkAction.GetImage(owner, "", (r, s) => answers.Add((r, s))));
        Assert.NotNull(NetworkAction.GetImage(owner, url, (r, s) => answers.Add((r, s))));
        Assert.True(driver.StepUntil(() => answers.Count == 1));
        (NetworkRequest? first, Sprite sprite) = answers[0];
        // A fetched picture comes with its request, while a cache hit further down comes with
        // null; that is how a caller can tell the two apart.
        Assert.NotNull(first);
        // The 4 by 2 size proves that the served file was decoded, and 0.5 on both axes puts the
        // pivot in the middle of the sprite.
        Assert.Equal((4, 2, 0.5f, 0.5f), (sprite.Texture.Width, sprite.Texture.Height, sprite.Pivot.X, sprite.Pivot.Y));
        ImageBuffer cached = Assert.Single(NetworkAction.imageBuffer);
        Assert.Equal((url, sprite), (cached.url, cached.image));
        // The cache entry still refers to the request that filled it, but that request must
        // already be released, so cached pictures do not hold on to web resources.
        Assert.True(cached.webRequest!.isReleased);

        // A cache hit answers in the call itself.
        Assert.Null(NetworkAction.GetImage(owner, url, (r, s) => answers.Add((r, s)), useBuffer: true));
        Assert.Equal(2, answers.Count);
        Assert.Null(answers[1].Request);
        Assert.Same(sprite, answers[1].Sprite);
        // Still one recorded request after two answers, so the second one did not touch the web.
        Assert.Single(stub.RequestsTo("media/icon.png"));

        // Without the cache it is fetched again and appended; a lookup still finds the first.
        NetworkAction.GetImage(owner, url, (r, s) => answers.Add((r, s)), useBuffer: false);
        Assert.True(driver.StepUntil(() => answers.Count == 3));
        Assert.NotSame(sprite, answers[2].Sprite);
        // The forced fetch adds an entry under the same address instead of replacing the old one,
        // so the list may hold duplicates. The lookup below returns the older sprite, which means
        // the first match wins.
        Assert.Equal(2, NetworkAction.imageBuffer.Count);
        NetworkAction.GetImage(owner, url, (r, s) => answers.Add((r, s)));
        Assert.Same(sprite, answers[3].Sprite);
    }

    [Fact]
    public void A_failed_or_undecodable_image_fetch_calls_nothing_and_caches_nothing()
    {
        string missing = stub.RootUrl + "media/missing.png";
        // This page answers successfully with five bytes of text, so the failure comes from
        // decoding, whereas the other address fails with a 404.
        string text = Serve("not-an-image.png", "hello"u8.ToArray());
        int answers = 0;

        Coroutine failed = NetworkAction.GetImage(owner, missing, (_, _) => answers++)!;
        Coroutine undecodable = NetworkAction.GetImage(owner, text, (_, _) => answers++)!;
        // Neither callback is expected, so there is no answer to wait for. The test watches the
        // coroutines themselves and counts the answers once both have ended.
        Assert.True(driver.StepUntil(() => failed.IsDone && undecodable.IsDone));

        Assert.Equal(0, answers);
        Assert.Empty(NetworkAction.imageBuffer);
    }

    [Fact]
    public void Audio_is_fetched_into_a_clip_and_cached_and_a_failed_fetch_answers_with_no_clip()
    {
        // The 200 values are interleaved over 2 channels, which makes 100 samples per channel.
        // That is the count expected after the trip through WAV and back.
        byte[] wav = NetworkAction.ClipToWav(AudioClip.Create("beep", new float[200], 2, 8000));
        string url = Serve("beep.wav", wav);
        var answers = new List<(NetworkRequest? Request, AudioClip? Clip)>();

        NetworkAction.GetAudio(owner, url, (r, c) => answers.Add((r, c)), true, AudioType.Wav);
        NetworkAction.GetAudio(owner, stub.RootUrl + "media/none.wav", (r, c) => answers.Add((r, c)), true, AudioType.Wav);
        // The two fetches run side by side and may finish in either order, so the answers are told
        // apart by whether they carry a clip, not by position.
        Assert.True(driver.StepUntil(() => answers.Count == 2));

        var fetched = answers.Single(a => a.Clip is not null);
        Assert.Equal((2, 8000, 100), (fetched.Clip!.Channels, fetched.Clip.Frequency, fetched.Clip.Samples));
        // Unlike a failed image fetch, a failed audio fetch does call back: the clip is null and
        // the request carries the status code.
        var missing = answers.Single(a => a.Clip is null);
        Assert.Equal(404, missing.Request!.responseCode);
        // Only the successful fetch may be cached; the 404 leaves no entry behind.
        Assert.Equal(url, Assert.Single(NetworkAction.audioBuffer).url);

        // Answered from the cache inside the call, so there is no coroutine to return and no frame
        // to step before answers[2] is read.
        Assert.Null(NetworkAction.GetAudio(owner, url, (r, c) => answers.Add((r, c))));
        Assert.Equal((null, fetched.Clip), (answers[2].Request, answers[2].Clip));
        Assert.Null(NetworkAction.GetAudio(owner, "", (r, c) => answers.Add((r, c))));
        // The count stays at 3 because the empty address above neither starts a coroutine nor
        // calls back.
        Assert.Equal(3, answers.Count);
    }

    [Fact]
    public void An_image_upload_stores_a_halved_jpeg_under_a_random_name_served_at_the_public_address()
    {
        string? address = null;
        NetworkRequest? sent = null;
        // The odd width is deliberate: 1001 halves to 500 with the remainder dropped, and 10
        // halves to 5, as the last assertion checks.
        NetworkAction.UploadImage(owner, new Texture2D(1001, 10), MediaUploadScript.DefaultPage, "icon_", (r, a) => (sent, address) = (r, a));
        // A failed upload reports an empty address, not null, so this wait also ends on failure
        // and the result check below then shows it.
        Assert.True(driver.StepUntil(() => address is not null));

        Assert.Equal(NetworkRequestResult.Success, sent!.result);
        // The name must be the prefix, three groups of seven digits joined by hyphens, and .jpg.
        // The root is escaped because its dots would otherwise match any character, and the
        // bracketed group captures the bare file name.
        Match name = Regex.Match(address!, "^" + Regex.Escape(stub.RootUrl + "uploaded_images/") + "(icon_[0-9]{7}-[0-9]{7}-[0-9]{7}\\.jpg)$");
        Assert.True(name.Success, address);
        RecordedRequest upload = Assert.Single(stub.RequestsTo(MediaUploadScript.DefaultPage));
        RecordedFile part = Assert.Single(upload.Files);
        // The name sent in the form must equal the one in the returned address, which ties the
        // address to the file that was actually uploaded.
        Assert.Equal(("image", name.Groups[1].Value, "image/jpg"), (part.FieldName, part.FileName, part.ContentType));

        // The public address serves the copy: both sides halved.
        Sprite? back = null;
        NetworkAction.GetImage(owner, address!, (_, s) => back = s);
        Assert.True(driver.StepUntil(() => back is not null));
        Assert.Equal((500, 5), (back!.Texture.Width, back.Texture.Height));
    }

    [Fact]
    public void A_clip_upload_sends_its_wav_bytes_and_a_failed_upload_reports_no_address()
    {
        AudioClip clip = AudioClip.Create("voice", [0.1f, -0.2f, 0.3f, -0.4f], 2, 11025);
        var results = new List<(NetworkRequestResult Result, string Address)>();
        NetworkAction.UploadAudio(owner, clip, MediaUploadScript.DefaultPage, "voice_", (r, a) => results.Add((r.result, a)));
        Assert.True(driver.StepUntil(() => results.Count == 1));
        Assert.Equal(NetworkRequestResult.Success, results[0].Result);
        Assert.EndsWith(".wav", results[0].Address);
        RecordedFile part = Assert.Single(stub.RequestsTo(MediaUploadScript.DefaultPage)[0].Files);
        Assert.Equal("audio/wav", part.ContentType);
        // Converting the same clip again must give the same bytes, so the uploaded part can be
        // compared whole.
        Assert.Equal(NetworkAction.ClipToWav(clip), part.Content);

        // Scripted replies go before the page's handler, and this one is used up by a single
        // request. A second attempt would reach the working handler and succeed, so the
        // ProtocolError expected below also shows that this upload is not repeated.
        stub.Script(MediaUploadScript.DefaultPage, StubReply.Status(500, "disk full"));
        NetworkAction.UploadAudio(owner, clip, MediaUploadScript.DefaultPage, "voice_", (r, a) => results.Add((r.result, a)));
        // Blanked only after the audio upload has started, so that one still reaches the stub and
        // gets its 500, while the image upload has no server to go to and ends in a
        // ConnectionError.
        NetworkData.rootURL = "";
        NetworkAction.UploadImage(owner, new Texture2D(2, 2), MediaUploadScript.DefaultPage, "x", (r, a) => results.Add((r.result, a)));
        Assert.True(driver.StepUntil(() => results.Count == 3));
        // The two failures can arrive in either order. Sorting by the enum value gives a fixed
        // order, with ConnectionError ahead of ProtocolError.
        Assert.Equal([(NetworkRequestResult.ConnectionError, ""), (NetworkRequestResult.ProtocolError, "")], results.Skip(1).OrderBy(r => r.Result));
    }

    [Fact]
    public void A_download_replaces_the_old_file_only_once_the_new_one_is_complete()
    {
        // 3 MiB plus 17 bytes is 3145745, a length that does not fall on a round block size, so a
        // lost or padded last block would show in the comparison.
        var big = new byte[3 * 1024 * 1024 + 17];
        // The fixed seed gives the same content on every run, and random bytes reveal swapped or
        // repeated blocks that zeros would hide.
        new Random(5).NextBytes(big);
        string url = Serve("big.bin", big);
        string target = Path.Combine(folder, "sub", "file.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "old");
        var results = new List<NetworkRequestResult>();

        NetworkAction.DownloadFile(owner, stub.RootUrl + "media/absent.bin", target, r => results.Add(r.result));
        Assert.True(driver.StepUntil(() => results.Count == 1));
        Assert.Equal(NetworkRequestResult.ProtocolError, results[0]);
        // The 404 must not touch the existing file, neither by emptying it nor by writing the
        // error page into it.
        Assert.Equal("old", File.ReadAllText(target));

        // Separators are tidied and a missing folder is made.
        string tidy = folder.Replace('/', '\\') + "\\\\new\\file.bin";
        // The path has only backslashes, with a doubled one before "new", yet the file must land
        // in folder/new/file.bin. That folder does not exist before the call.
        NetworkAction.DownloadFile(owner, url, tidy, r => results.Add(r.result));
        NetworkAction.DownloadFile(owner, url, target, r => results.Add(r.result));
        Assert.True(driver.StepUntil(() => results.Count == 3));
        Assert.Equal([NetworkRequestResult.Success, NetworkRequestResult.Success], results.Skip(1));
        Assert.Equal(big, File.ReadAllBytes(target));
        Assert.Equal(big, File.ReadAllBytes(Path.Combine(folder, "new", "file.bin")));
        // Both downloads have finished, so no file with the .part ending may remain in any
        // subfolder.
        Assert.Empty(Directory.GetFiles(folder, "*.part", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_download_past_the_cap_stops_and_keeps_the_old_file()
    {
        const string page = "media/bomb.bin";
        // 4 MiB of zeros shrink to a few kilobytes under gzip, far below the 1 MiB cap set below.
        // The cap can therefore trip only if it counts the unpacked bytes, not those on the wire.
        stub.Script(page, StubReply.Bytes(WebClientTests.Gzip(new byte[4 << 20])).WithHeader("Content-Encoding", "gzip"));
        string target = Path.Combine(folder, "file.bin");
        File.WriteAllText(target, "old");
        var results = new List<(NetworkRequestResult Result, string Error)>();
        // The cap is a static setting shared with other tests and Dispose does not restore it, so
        // it is saved here and put back in the finally block even when an assertion throws.
        long cap = NetworkData.maxDownloadBytes;
        NetworkData.maxDownloadBytes = 1 << 20;
        try
        {
            NetworkAction.DownloadFile(owner, stub.RootUrl + page, target, r => results.Add((r.result, r.error)));
            Assert.True(driver.StepUntil(() => results.Count == 1));
        }
        finally
        {
            NetworkData.maxDownloadBytes = cap;
        }
        // 1 << 20 is 1048576, the number in the message. The result is DataProcessingError, not
        // ProtocolError, because the server's answer itself was a success.
        Assert.Equal((NetworkRequestResult.DataProcessingError, "Reply body larger than 1048576 bytes"), results[0]);
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Empty(Directory.GetFiles(folder, "*.part", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_download_stopped_with_its_owner_calls_nothing_and_keeps_the_old_file()
    {
        string target = Path.Combine(folder, "kept.bin");
        File.WriteAllText(target, "old");
        stub.Script("media/slow.bin", StubReply.Text("new").After(TimeSpan.FromSeconds(30)));
        int answers = 0;

        NetworkAction.DownloadFile(owner, stub.RootUrl + "media/slow.bin", target, _ => answers++);
        // Waits until the stub is holding the request, so that the owner is destroyed in the
        // middle of a transfer and not before it began.
        Assert.True(driver.StepUntil(() => stub.HeldRequests == 1));
        EngineObject.Destroy(owner.GameObject);
        // The request is given up at once: the stand-in sees the client leave.
        Assert.True(driver.StepUntil(() => stub.HeldRequests == 0, 10));
        // Steps on for half a second so that a late callback or file write would have happened
        // before the checks.
        driver.StepSeconds(0.5);

        Assert.Equal(0, answers);
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Empty(Directory.GetFiles(folder, "*.part"));
    }

    [Fact]
    public void A_listed_folder_downloads_file_by_file_with_progress_and_a_failed_file_does_not_stop_it()
    {
        // missing.txt is listed but not stored, so it answers 404; it stands in the middle so that
        // a later file proves the run went on.
        stub.Store.WriteFile("pack/files.json", "{\"version\":\"3\",\"paths\":[\"a.txt\",\"missing.txt\",\"deep/c.txt\"]}");
        stub.Store.WriteFile("pack/a.txt", "A");
        stub.Store.WriteFile("pack/deep/c.txt", "C");
        // The listed paths are appended directly to this text, so it needs the trailing slash.
        string into = Path.Combine(folder, "pack") + "/";
        var progress = new List<(int, int)>();
        var results = new List<bool>();

        Routines.Run(NetworkAction.DownloadDirectoryCoroutine("pack/", "files.json", into, results.Add, (total, done) => progress.Add((total, done))));
        Assert.True(driver.StepUntil(() => results.Count == 1));

        // The failed second file counts as done as well. The pairs are total and done, and the
        // total of 3 is known from the first report on.
        Assert.Equal([(3, 1), (3, 2), (3, 3)], progress);
        // True means that the listing was worked through, not that every file arrived.
        Assert.Equal([true], results);
        Assert.Equal("A", File.ReadAllText(into + "a.txt"));
        Assert.Equal("C", File.ReadAllText(into + "deep/c.txt"));
        Assert.False(File.Exists(into + "missing.txt"));
    }

    [Fact]
    public void A_listing_that_fails_or_does_not_read_ends_false_once_and_paths_leaving_the_folder_are_refused()
    {
        var results = new List<bool>();
        var progress = new List<(int, int)>();
        string into = Path.Combine(folder, "out") + "/";
        Routines.Run(NetworkAction.DownloadDirectoryCoroutine("nowhere/", "files.json", into, results.Add, (t, d) => progress.Add((t, d))));
        stub.Store.WriteFile("bad/files.json", "not json");
        Routines.Run(NetworkAction.DownloadDirectoryCoroutine("bad/", "files.json", into, results.Add, (t, d) => progress.Add((t, d))));
        Assert.True(driver.StepUntil(() => results.Count == 2));
        // Both answers are already in. The extra frames would expose a coroutine that reports its
        // end a second time.
        driver.StepSeconds(0.2);
        Assert.Equal([false, false], results);
        Assert.Empty(progress);

        stub.Store.WriteFile("evil/files.json", "{\"paths\":[\"../escaped.txt\",\"ok.txt\"]}");
        // Stored at the place that "evil/../escaped.txt" leads to, so a request for it would
        // succeed. The empty request record below then shows that the path was refused before
        // anything was fetched.
        stub.Store.WriteFile("escaped.txt", "x");
        stub.Store.WriteFile("evil/ok.txt", "fine");
        Routines.Run(NetworkAction.DownloadDirectoryCoroutine("evil/", "files.json", into, results.Add, (t, d) => progress.Add((t, d))));
        Assert.True(driver.StepUntil(() => results.Count == 3));
        Assert.True(results[2]);
        // The refused path still counts towards total and done, so progress reaches 2 of 2 and the
        // folder ends with true.
        Assert.Equal([(2, 1), (2, 2)], progress);
        Assert.False(File.Exists(Path.Combine(folder, "escaped.txt")));
        Assert.Equal("fine", File.ReadAllText(into + "ok.txt"));
        Assert.Empty(stub.RequestsTo("escaped.txt"));
        Assert.True(capture.Contains("Refused a listed path outside the folder: ../escaped.txt", LogLevel.Error));
    }
}
