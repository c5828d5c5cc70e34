using System.Collections;
using System.Net.Http;
using Corvanth.Engine;

namespace Tarnvel;

public static partial class NetworkAction
{
    /// <summary>
    /// One request with none of the web scripts' conventions (no request id, no retries): media,
    /// uploads and downloads. Guarded by the usual time-out so a dead host cannot hold the routine.
    /// The callback gets the finished request, which is released when it returns.
    /// </summary>
    internal static IEnumerator SingleCoroutine(HttpMethod method, string address, HttpContent? content, Action<NetworkRequest>? result)
    {
        var request = new NetworkRequest(method.Method, address, "", 1);
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            content?.Dispose();
            request.Fail(NetworkRequestResult.ConnectionError, "Invalid address: " + address, retryable: false);
            Deliver(result, request);
            yield break;
        }
        var message = new HttpRequestMessage(method, uri) { Content = content };
        float timeout = NetworkData.requestTimeout;
        request.Send(Http, message, TimeSpan.FromSeconds(timeout));
        double deadline = Time.RealtimeSinceStartupAsDouble + timeout;
        while (!request.isDone)
        {
            if (Time.RealtimeSinceStartupAsDouble >= deadline) request.TimeOut();
            if (!request.isDone) yield return null;
        }
        Deliver(result, request);
    }
}
