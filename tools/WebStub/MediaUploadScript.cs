using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;

namespace Corvanth.Tools.WebStub;

/// <summary>
/// An upload page of the web scripts (pictures and sounds sent by the game): stores the multipart
/// file part "image" in the files folder under "uploaded_images/" with the name it was sent under,
/// so it is served back at the root + "uploaded_images/" + that name. Names other than letters,
/// digits, ".", "_" and "-" are refused.
/// </summary>
public sealed partial class MediaUploadScript(string page = MediaUploadScript.DefaultPage) : IWebScripts
{
    public const string DefaultPage = "vq-login/upload-image.php";
    public const string Folder = "uploaded_images/";

    public string Page { get; } = page;

    public void Register(WebStub stub) => stub.Handle(Page, Upload);

    private static StubReply Upload(StubRequest request)
    {
        RecordedFile? file = request.Record.Files.FirstOrDefault(f => f.FieldName == "image");
        if (file is null) return Reply(400, "error", "no image part");
        if (!PlainName().IsMatch(file.FileName) || file.FileName.StartsWith('.')) return Reply(400, "error", "bad file name");
        request.Store.WriteFile(Folder + file.FileName, file.Content);
        return Reply(200, "success", "Uploaded");
    }

    private static StubReply Reply(int code, string status, string message) =>
        StubReply.Json(new JObject { ["status"] = status, ["message"] = message }.ToString(Newtonsoft.Json.Formatting.None), code);

    [GeneratedRegex("^[A-Za-z0-9._-]{1,200}$")]
    private static partial Regex PlainName();
}
