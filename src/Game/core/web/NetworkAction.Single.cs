using System.Collections;
using System.Net.Http;
using Corvanth.Engine;

namespace Tarnvel;

public static partial class NetworkAction
{
    /// <summary>
    /// One request with none of the web scripts' conventions (no request id, no retries): media,
    /// uploads and downloads. Guarded by the usual time-out so a dead host cannot hold the routine.
    /// The callback gets the finished request, which is released when it returns. A routine stopped
    /// before the end releases its request and calls nothing.
    /// </summary>
    internal static IEnumerator SingleCoroutine(HttpMethod method, string address, HttpContent? content, Action<NetworkRequest>? result) =>
        SingleCoroutine(method, address, content, null, result);

    /// <summary>
    /// The same with the reply's body streamed into <paramref name="targetFile"/> (replaced only once
    /// the body is complete); the time-out then counts from the last bytes received.
    /// </summary>
    internal static IEnumerator SingleCoroutine(HttpMethod method, string address, HttpContent? content, string? targetFile, Action<NetworkRequest>? result)
    {
        var request = new NetworkRequest(method.Method, address, "", 1);
        try
        {
            if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            {
                content?.Dispose();
                content = null;
                request.Fail(NetworkRequestResult.ConnectionError, "Invalid address: " + address, retryable: false);
                Deliver(result, request);
                yield break;
            }
            var message = new HttpRequestMessage(method, uri) { Content = content };
            content = null;
            float timeout = NetworkData.requestTimeout;
            if (targetFile is null) request.Send(Http, message, TimeSpan.FromSeconds(timeout));
            else request.SendToFile(Http, message, TimeSpan.FromSeconds(timeout), targetFile);
            double deadline = Time.RealtimeSinceStartupAsDouble + timeout;
            long seen = 0;
            while (!request.isDone)
            {
                long now = request.downloadedBytes;
                if (now != seen)
                {
                    seen = now;
                    deadline = Time.RealtimeSinceStartupAsDouble + timeout;
                }
                if (Time.RealtimeSinceStartupAsDouble >= deadline) request.TimeOut();
                if (!request.isDone) yield return null;
            }
            Deliver(result, request);
        }
        finally
        {
            content?.Dispose();
            request.Dispose();
        }
    }
}
