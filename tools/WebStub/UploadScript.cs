/*
 * Takes a posted file through one handler: it checks the form, cleans the file name, writes the
 * bytes to the store and returns a URL, which the stub later answers from that store because no
 * handler claims the path.
 */
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;

namespace Corvanth.Tools.WebStub;

/// <summary>
/// The upload host's "upload.php": stores the multipart file part "fileToUpload" in the store's
/// files folder under "uploads/" and answers {"status", "code", "message", "url"}.
/// </summary>
public sealed partial class UploadScript : IWebScripts
{
    public const string Page = "upload.php";

    public void Register(WebStub stub) => stub.Handle(Page, request => Upload(stub, request));

    private static StubReply Upload(WebStub stub, StubRequest request)
    {
        RecordedFile? file = request.Record.Files.FirstOrDefault(f => f.FieldName == "fileToUpload");
        if (request.Value("reqtype") != "fileupload" || file is null) return Reply("error", "400", "no file to upload", "");
        // Directory parts go first, then each character outside the set becomes "_": "my
        // map(1).png" gives "my_map_1_.png".
        string name = SafeName().Replace(Path.GetFileName(file.FileName), "_");
        if (name.Length == 0) name = "file";
        // Eight random hex digits make it unlikely that equal names overwrite each other.
        string stored = Guid.NewGuid().ToString("N")[..8] + "-" + name;
        request.Store.WriteFile("uploads/" + stored, file.Content);
        return Reply("success", "200", "", stub.RootUrl + "uploads/" + stored);
    }

    /// <summary>
    /// The code is only JSON text; the HTTP status stays 200 even for "400".
    /// </summary>
    private static StubReply Reply(string status, string code, string message, string url) =>
        StubReply.Text(new JObject { ["status"] = status, ["code"] = code, ["message"] = message, ["url"] = url }.ToString(Newtonsoft.Json.Formatting.None));

    [GeneratedRegex("[^A-Za-z0-9._-]")]
    private static partial Regex SafeName();
}
