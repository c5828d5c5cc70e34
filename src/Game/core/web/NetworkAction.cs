using System.Collections;
using System.Globalization;
using System.Net;
using System.Net.Http;
using System.Text;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The one client of the game's web scripts: form POSTs and GETs of pages under
/// <see cref="NetworkData.rootURL"/>, run as per-frame routines on a behaviour the caller names.
/// Every logical request carries one "X-Request-ID"; connection failures and server errors (500 or
/// above) are tried again, up to <see cref="NetworkData.requestAttempts"/> attempts waiting 1 s,
/// then 2 s. The callback runs on the main thread once, after the last attempt, with the finished
/// request (successful or not), which is released when it returns. Certificates get the
/// platform's standard validation.
/// </summary>
public static partial class NetworkAction
{
    public const string RequestIdHeader = "X-Request-ID";
    public const string NoRootError = "No web root is set; the web scripts cannot be reached.";

    /// <summary>The one log line offline play gets (no web root configured).</summary>
    public const string OfflineNotice = "No web root is set: playing offline.";

    private const string Https = "https://";

    private static bool offlineNoticeShown;

    /// <summary>Lets the next offline request say "playing offline" again (a fresh engine, a test).</summary>
    internal static void ResetOfflineNotice() => offlineNoticeShown = false;

    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        // Each attempt is timed by the routine on the game clock (with a wall-clock guard per request).
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public static Coroutine Post(Behaviour owner, string page, Action<NetworkRequest>? result, params PostData[] postDatas) =>
        owner.StartCoroutine(PostCoroutine(page, result, postDatas));

    public static Coroutine Post(Behaviour owner, string page, List<PostData> postDatas, Action<NetworkRequest>? result) =>
        owner.StartCoroutine(PostCoroutine(page, result, postDatas?.ToArray() ?? []));

    /// <summary>A GET with the pairs as the address's query, each value percent-encoded.</summary>
    public static Coroutine Get(Behaviour owner, string page, Action<NetworkRequest>? result, params PostData[] postDatas) =>
        owner.StartCoroutine(GetCoroutine(page, false, result, postDatas));

    /// <summary>A GET with each pair sent as a request header and no query.</summary>
    public static Coroutine GetHeaderRequest(Behaviour owner, string page, Action<NetworkRequest>? result, params PostData[] postDatas) =>
        owner.StartCoroutine(GetCoroutine(page, true, result, postDatas));

    public static IEnumerator PostCoroutine(string page, Action<NetworkRequest>? result, params PostData[] postDatas) =>
        Run("POST", page, false, postDatas ?? [], result);

    public static IEnumerator GetCoroutine(string page, bool useHeaderRequest, Action<NetworkRequest>? result, params PostData[] postDatas) =>
        Run("GET", page, useHeaderRequest, postDatas ?? [], result);

    public static bool NoError(NetworkRequest? request) => request is { result: NetworkRequestResult.Success };

    public static bool AnyError(NetworkRequest? request) => !NoError(request);

    /// <summary>
    /// Whether an address lies under the configured web root and both are HTTPS (certificates are
    /// validated by the platform): downloaded scripts run only from there. Compared as addresses, so
    /// a look-alike host ("root.example.evil") or a path beside the root's does not pass.
    /// </summary>
    public static bool CameOverHttpsFromRoot(string? url)
    {
        if (!Uri.TryCreate(NetworkData.rootURL, UriKind.Absolute, out Uri? root) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? from)) return false;
        if (root.Scheme != Uri.UriSchemeHttps || from.Scheme != Uri.UriSchemeHttps) return false;
        if (!string.Equals(root.IdnHost, from.IdnHost, StringComparison.OrdinalIgnoreCase) || root.Port != from.Port) return false;
        string rootPath = root.AbsolutePath.EndsWith('/') ? root.AbsolutePath : root.AbsolutePath + "/";
        return from.AbsolutePath.StartsWith(rootPath, StringComparison.Ordinal);
    }

    /// <summary>True when the reply text contains "Success" anywhere (case-sensitive).</summary>
    public static bool IsSuccess(NetworkRequest? request) => request is not null && request.text.Contains("Success", StringComparison.Ordinal);

    /// <summary>A page beginning with "https://" is used as it is; any other is appended to the root. Null without a root.</summary>
    internal static string? GetAddress(string page)
    {
        page ??= "";
        if (page.StartsWith(Https, StringComparison.Ordinal)) return page;
        if (!NetworkData.HasRoot) return null;
        string root = NetworkData.rootURL;
        // A root typed without its closing slash still names the folder of the scripts.
        return root.EndsWith('/') ? root + page : root + "/" + page;
    }

    /// <summary>"?" and name=value for each pair joined by "&amp;", every value percent-encoded; "" without pairs.</summary>
    internal static string BuildQuery(IReadOnlyList<PostData> pairs)
    {
        if (pairs.Count == 0) return "";
        var query = new StringBuilder("?");
        bool first = true;
        foreach (PostData pair in pairs)
        {
            if (pair.header is null || pair.data is null)
            {
                Log.Error("Could not add the query value " + (pair.header ?? "(no name)") + "; it is left out.");
                continue;
            }
            if (!first) query.Append('&');
            first = false;
            query.Append(pair.header).Append('=').Append(Uri.EscapeDataString(pair.data));
        }
        return query.Length == 1 ? "" : query.ToString();
    }

    /// <summary>A version-4 GUID as 8-4-4-4-12 lowercase hexadecimal digits.</summary>
    internal static string NewRequestId() => Guid.NewGuid().ToString("D");

    private static IEnumerator Run(string method, string page, bool headerMode, PostData[] pairs, Action<NetworkRequest>? result)
    {
        bool post = method == "POST";
        string requestId = NewRequestId();
        string? address = GetAddress(page);
        if (address is not null && !post && !headerMode) address += BuildQuery(pairs);
        int limit = Math.Max(1, NetworkData.requestAttempts);

        for (int attempt = 1; ; attempt++)
        {
            var request = new NetworkRequest(method, address ?? page ?? "", requestId, attempt);
            HttpRequestMessage? message = address is null ? null : BuildMessage(post, headerMode, address, pairs, requestId);
            if (address is null)
            {
                // Offline: fail at once rather than retrying a request that has nowhere to go.
                request.Fail(NetworkRequestResult.ConnectionError, NoRootError, retryable: false);
            }
            else if (message is null)
            {
                request.Fail(NetworkRequestResult.ConnectionError, "Invalid address: " + address, retryable: false);
            }
            else
            {
                SetOverlayText(string.Format(CultureInfo.InvariantCulture, post ? "Posting...\nAttempt {0}/{1}" : "In progress...\nAttempt {0}/{1}", attempt, limit));
                float timeout = NetworkData.requestTimeout;
                request.Send(Http, message, TimeSpan.FromSeconds(timeout));
                double deadline = Time.RealtimeSinceStartupAsDouble + timeout;
                while (!request.isDone)
                {
                    if (Time.RealtimeSinceStartupAsDouble >= deadline) request.TimeOut();
                    if (!request.isDone) yield return null;
                }
                SetOverlayText("");
            }

            if (request.result == NetworkRequestResult.Success)
            {
                Deliver(result, request);
                yield break;
            }
            if (address is null)
            {
                // Playing without a web service is normal: say so once, not as a failure per request.
                if (!offlineNoticeShown)
                {
                    offlineNoticeShown = true;
                    Log.Info(OfflineNotice);
                }
                Deliver(result, request);
                yield break;
            }

            string failure = post
                ? string.Format(CultureInfo.InvariantCulture, "POST attempt {0}/{1} failed:\n", attempt, limit) +
                  string.Format(CultureInfo.InvariantCulture, "Result: {0}\n", request.result) +
                  string.Format(CultureInfo.InvariantCulture, "Code: {0}\n", request.responseCode) +
                  "Error: " + request.error
                : string.Format(CultureInfo.InvariantCulture, "Attempt {0}/{1} failed: {2}\n{3}", attempt, limit, request.result, request.error);
            Log.Error(failure);
            SetOverlayText(failure);

            if (!request.Retryable || attempt >= limit)
            {
                Deliver(result, request);
                yield break;
            }
            request.Dispose();
            yield return MyCoroutineHelper.WaitForSeconds(attempt);
        }
    }

    private static HttpRequestMessage? BuildMessage(bool post, bool headerMode, string address, PostData[] pairs, string requestId)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)) return null;
        var message = new HttpRequestMessage(post ? HttpMethod.Post : HttpMethod.Get, uri);
        if (post)
        {
            var fields = new List<KeyValuePair<string, string>>(pairs.Length);
            foreach (PostData pair in pairs)
            {
                if (pair.header is null || pair.data is null)
                {
                    Log.Error("Could not add the form field " + (pair.header ?? "(no name)") + "; it is left out.");
                    continue;
                }
                fields.Add(new KeyValuePair<string, string>(pair.header, pair.data));
            }
            message.Content = new FormUrlEncodedContent(fields);
        }
        else if (headerMode)
        {
            foreach (PostData pair in pairs) AddHeader(message, pair);
        }
        message.Headers.Remove(RequestIdHeader);
        message.Headers.Add(RequestIdHeader, requestId);
        return message;
    }

    /// <summary>A name or value the header rules reject (line breaks included) is logged and left out.</summary>
    private static void AddHeader(HttpRequestMessage message, PostData pair)
    {
        try
        {
            if (pair.header is null || pair.data is null) throw new FormatException("a header needs a name and a value");
            if (pair.data.AsSpan().IndexOfAny('\r', '\n') >= 0) throw new FormatException("line breaks are not allowed in a header value");
            message.Headers.Add(pair.header, pair.data);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
        {
            Log.Error("Could not add the header " + (pair.header ?? "(no name)") + "; it is left out: " + e.Message);
        }
    }

    private static void SetOverlayText(string line)
    {
        if (LoadingScreen.loadingQueue > 0) LoadingScreen.text = line;
    }

    private static void Deliver(Action<NetworkRequest>? result, NetworkRequest request)
    {
        try
        {
            result?.Invoke(request);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            request.Dispose();
        }
    }
}
