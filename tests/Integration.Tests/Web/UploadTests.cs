/*
 * Runs the game's file upload routine against the stub's upload script, checking the request the
 * server recorded and the address given to the callback. Tests call Upload, which starts the
 * routine and steps the host until the callback has run. Failure is reported as an empty address,
 * which leaves null free to mean that no answer has come yet. Upload address, user id and offline
 * flag are static, so the constructor sets them and Dispose resets them.
 */
using Corvanth.Engine;
using Corvanth.Tools.WebStub;
using Tarnvel;

namespace Corvanth.Integration.Tests.Web;

/// <summary>The file layer's upload against the stand-in's upload script.</summary>
public sealed class UploadTests : IClassFixture<WebStandInFixture>, IDisposable
{
    private readonly WebStub stub;
    private readonly HeadlessHost host = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "corvanth-upload-" + Guid.NewGuid().ToString("N"));

    public UploadTests(WebStandInFixture fixture)
    {
        Log.ConsoleEnabled = false;
        stub = fixture.Stub;
        stub.Reset();
        new UploadScript().Register(stub);
        NetworkData.uploadURL = stub.RootUrl;
        OfflineSession.Offline = false;
        LoginData.userId = "42";
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        NetworkData.uploadURL = "";
        OfflineSession.Offline = false;
        LoginData.userId = "";
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private string? Upload(string path, string info)
    {
        string? address = null;
        Routines.Run(ReadWrite.UploadToCatbox(path, info, url => address = url));
        // Waits for anything but null, so an empty address ends the wait at once; a callback that
        // never runs fails here after 20 real seconds.
        Assert.True(new FrameDriver(host, speed: 4).StepUntil(() => address is not null, 20));
        return address;
    }

    [Fact]
    public void A_file_is_uploaded_as_a_multipart_form_and_its_public_address_comes_back()
    {
        string file = Path.Combine(folder, "icon.png");
        File.WriteAllBytes(file, [1, 2, 3, 4]);
        string? url = Upload(file, "map_7_");
        Assert.StartsWith(stub.RootUrl + "uploads/", url);
        // Looks at the stub's requests to all pages, so a stray request elsewhere fails too.
        RecordedRequest request = Assert.Single(stub.Requests);
        Assert.Equal(UploadScript.Page, request.Path);
        Assert.Equal("fileupload", request.Field("reqtype"));
        // The routine appends the user id from the constructor to the given info: "map_7_" and
        // "42".
        Assert.Equal("map_7_42", request.Field("fileInfo"));
        RecordedFile part = Assert.Single(request.Files);
        Assert.Equal(("fileToUpload", "icon.png"), (part.FieldName, part.FileName));
        Assert.Equal([1, 2, 3, 4], part.Content);
    }

    [Fact]
    public void A_guest_or_a_missing_file_calls_back_empty_without_any_request()
    {
        string file = Path.Combine(folder, "a.bin");
        File.WriteAllBytes(file, [9]);
        OfflineSession.Offline = true;
        Assert.Equal("", Upload(file, "x"));
        // Must be cleared before the next call, or the guest check could hide what a missing file
        // does.
        OfflineSession.Offline = false;
        Assert.Equal("", Upload(Path.Combine(folder, "missing.bin"), "x"));
        Assert.Empty(stub.Requests);
    }

    [Fact]
    public void A_failed_or_unsuccessful_upload_calls_back_empty()
    {
        string file = Path.Combine(folder, "a.bin");
        File.WriteAllBytes(file, [9]);
        using var capture = new LogCapture();
        // Three failures in turn: a readable reply that reports an error, a reply that is not
        // JSON, and an HTTP error status.
        stub.Script(UploadScript.Page, StubReply.Text("{\"status\":\"error\",\"message\":\"too big\"}"));
        Assert.Equal("", Upload(file, "x"));
        Assert.True(capture.Contains("Error uploading file: too big", LogLevel.Error));
        stub.Script(UploadScript.Page, StubReply.Text("not json"));
        Assert.Equal("", Upload(file, "x"));
        Assert.True(capture.Contains("Error uploading file: result is null", LogLevel.Error));
        stub.Script(UploadScript.Page, StubReply.Status(500, "down"));
        Assert.Equal("", Upload(file, "x"));
        // Three calls made three requests, so even the 500 was not sent again.
        Assert.Equal(3, stub.Requests.Count);
    }
}
