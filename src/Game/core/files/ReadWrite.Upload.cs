/*
 * Posts one file as a multipart form from a coroutine. Guards come first, and each answers ""
 * before any request is made. The reply handler then leaves its result in a local, which the last
 * line hands to the callback.
 */
using System.Collections;
using System.Net.Http;
using System.Net.Http.Headers;
using Corvanth.Engine;

namespace Tarnvel;

public static partial class ReadWrite
{
    /// <summary>
    /// Uploads one file to the upload host and calls back with its public address, or "" on any
    /// failure (a guest, a missing file, a failed request, an unreadable or unsuccessful reply).
    /// </summary>
    public static IEnumerator UploadToCatbox(string filePath, string fileInfo, Action<string> callback)
    {
        if (OfflineSession.Offline)
        {
            callback("");
            yield break;
        }
        if (!File.Exists(filePath))
        {
            callback("");
            yield break;
        }
        if (string.IsNullOrWhiteSpace(NetworkData.uploadURL))
        {
            Log.Error("Error uploading file: no upload host is set");
            callback("");
            yield break;
        }
        var form = new MultipartFormDataContent
        {
            { new StringContent("fileupload"), "reqtype" },
            { new StringContent(fileInfo + LoginData.userId), "fileInfo" },
        };
        var file = new ByteArrayContent(File.ReadAllBytes(filePath));
        file.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        form.Add(file, "fileToUpload", Path.GetFileName(filePath));

        // Trimming first makes "host" and "host/" both give "host/upload.php".
        string address = NetworkData.uploadURL.TrimEnd('/') + "/upload.php";
        // Stays "" unless the handler reaches its last line; a return in there leaves only the
        // lambda, so the callback still runs.
        string url = "";
        yield return NetworkAction.SingleCoroutine(HttpMethod.Post, address, form, request =>
        {
            if (NetworkAction.AnyError(request))
            {
                Log.Error("Error uploading file: " + request.error);
                return;
            }
            UploadResponse? reply = MyJson.TryDeserializeReply<UploadResponse>(request.text);
            if (reply is null)
            {
                Log.Error("Error uploading file: result is null");
                return;
            }
            // The match is exact, so "Success" counts as a failure.
            if (reply.status != "success")
            {
                Log.Error("Error uploading file: " + reply.message);
                return;
            }
            url = reply.url;
        });
        // Relies on the handler having run before the yield above completes.
        callback(url);
    }
}
