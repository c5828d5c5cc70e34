using System.Collections;
using System.Net.Http;
using Corvanth.Engine;

namespace Tarnvel;

public static partial class NetworkAction
{
    public const string DownloadedLog = "File successfully downloaded and saved to ";

    public static Coroutine DownloadFile(Behaviour owner, string page, string path, Action<NetworkRequest>? result) =>
        owner.StartCoroutine(DownloadFileCoroutine(page, path, result));

    /// <summary>
    /// Downloads the address <paramref name="page"/> (used as it is) into the file
    /// <paramref name="path"/>, creating its folder. The body is streamed into a temporary file
    /// that replaces an older file only once the download is complete, so a failed download keeps
    /// what was there. An error reply never reaches the file.
    /// </summary>
    public static IEnumerator DownloadFileCoroutine(string page, string path, Action<NetworkRequest>? result)
    {
        string target = (path ?? "").Replace("\\", "/", StringComparison.Ordinal).Replace("//", "/", StringComparison.Ordinal);
        try
        {
            string? folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("Could not make the folder of " + target + ": " + e.Message);
        }
        yield return SingleCoroutine(HttpMethod.Get, page ?? "", null, target, request =>
        {
            if (NoError(request)) DebugKernovar.Log(DownloadedLog + target);
            else DebugKernovar.LogError(request.error);
            result?.Invoke(request);
        });
    }

    /// <summary>
    /// Downloads a listed folder: the listing <paramref name="page"/> + <paramref name="file"/>
    /// (a <see cref="DownloadDirectories"/>, fetched with the web scripts' retries), then each listed
    /// file from <paramref name="page"/> + its path into <paramref name="path"/> + its path, in order.
    /// <paramref name="update"/> gets (total, done) after each file, failed or not; a listed path
    /// that would leave the folder is refused and counts as a failed file. <paramref name="result"/>
    /// is false only when the listing could not be had or read. A page that is not a full https
    /// address is joined to the root, for the listing and for the files alike.
    /// </summary>
    public static IEnumerator DownloadDirectoryCoroutine(string page, string file, string path, Action<bool>? result, Action<int, int>? update)
    {
        page ??= "";
        DownloadDirectories? listing = null;
        yield return GetCoroutine(page + file, false, request =>
        {
            if (AnyError(request))
            {
                Log.Error("Could not fetch the folder listing " + page + file + ": " + request.error);
                return;
            }
            if (string.IsNullOrWhiteSpace(request.text))
            {
                Log.Error("The folder listing " + page + file + " is empty.");
                return;
            }
            listing = MyJson.TryDeserializeReply<DownloadDirectories>(request.text);
            if (listing is null) Log.Error("Could not read the folder listing " + page + file + ": " + MyJson.Excerpt(request.text));
        });
        if (listing is null)
        {
            InvokeResult(result, false);
            yield break;
        }

        string[] entries = listing.paths ?? [];
        string root = path ?? "";
        string filesAddress = GetAddress(page) ?? page;
        int done = 0;
        foreach (string? entry in entries)
        {
            if (IsInside(root, entry))
            {
                yield return DownloadFileCoroutine(filesAddress + entry, root + entry, null);
            }
            else
            {
                Log.Error("Refused a listed path outside the folder: " + entry);
            }
            done++;
            try
            {
                update?.Invoke(entries.Length, done);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        InvokeResult(result, true);
    }

    /// <summary>True when the folder plus the listed path stays inside the folder (and names a file in it).</summary>
    internal static bool IsInside(string folder, string? entry)
    {
        if (string.IsNullOrEmpty(entry) || entry.Contains('\0')) return false;
        try
        {
            string root = Path.GetFullPath(folder.Length == 0 ? "." : folder);
            string full = Path.GetFullPath(folder + entry);
            string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
            return full.StartsWith(prefix, StringComparison.Ordinal) && full.Length > prefix.Length;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    private static void InvokeResult(Action<bool>? result, bool value)
    {
        try
        {
            result?.Invoke(value);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
