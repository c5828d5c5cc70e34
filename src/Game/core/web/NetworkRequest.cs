using System.Net.Http;
using System.Net.Sockets;
using System.Text;

namespace Tarnvel;

/// <summary>
/// One attempt of a web request. It is sent on a worker and finishes there; the main thread polls
/// <see cref="isDone"/> once a frame and only then reads the reply, so no frame ever waits for the
/// network. Released (<see cref="Dispose"/>) as soon as the caller's callback returns.
/// </summary>
public sealed class NetworkRequest : IDisposable
{
    public const string TimeoutError = "Request timeout";

    private readonly object gate = new();
    private readonly CancellationTokenSource cancel = new();
    private volatile bool done;
    private bool timedOut;
    private bool cancelDisposed;
    private long received;

    internal NetworkRequest(string method, string url, string requestId, int attempt)
    {
        this.method = method;
        this.url = url;
        this.requestId = requestId;
        this.attempt = attempt;
    }

    /// <summary>"POST" or "GET".</summary>
    public readonly string method;

    /// <summary>The address, query included.</summary>
    public readonly string url;

    /// <summary>The "X-Request-ID" of the logical request, shared by all its attempts.</summary>
    public readonly string requestId;

    /// <summary>1 for the first attempt.</summary>
    public readonly int attempt;

    public NetworkRequestResult result { get; private set; } = NetworkRequestResult.InProgress;

    /// <summary>The HTTP status, 0 when the server never answered.</summary>
    public long responseCode { get; private set; }

    /// <summary>The reply body as UTF-8 text ("" when there is none).</summary>
    public string text { get; private set; } = "";

    /// <summary>The reply body.</summary>
    public byte[] data { get; private set; } = [];

    /// <summary>What went wrong ("" on success), e.g. "HTTP/1.1 404 Not Found" or "Request timeout".</summary>
    public string error { get; private set; } = "";

    public bool isDone => done;

    /// <summary>Body bytes received so far (a download into a file counts them as they arrive).</summary>
    public long downloadedBytes => Interlocked.Read(ref received);

    /// <summary>For a download into a file: where the body goes once it is complete.</summary>
    public string? targetFile { get; private set; }

    public bool isReleased { get; private set; }

    /// <summary>Connection failures and server errors (status 500 or above) are worth another attempt.</summary>
    internal bool Retryable { get; private set; }

    /// <summary>Ends the attempt at once without sending anything.</summary>
    internal void Fail(NetworkRequestResult kind, string reason, bool retryable) =>
        Complete(kind, 0, [], reason, retryable);

    /// <summary>Sends on a worker; the request message is the request's from now on.</summary>
    internal void Send(HttpClient client, HttpRequestMessage message, TimeSpan timeout)
    {
        // The game clock decides the time-out; this wall-clock guard only frees an attempt whose
        // routine was stopped or whose frames stalled.
        if (timeout > TimeSpan.Zero && timeout < TimeSpan.FromDays(1)) cancel.CancelAfter(timeout);
        _ = SendAsync(client, message, NetworkData.maxReplyBytes, cancel.Token);
    }

    /// <summary>
    /// Sends on a worker and streams a successful reply's body into a temporary file beside
    /// <paramref name="target"/>, which replaces the target only once the body is complete; a failed
    /// or abandoned download removes its temporary file and leaves the target as it was. The guard
    /// is an idle time: it restarts whenever bytes arrive, so a long download is not cut off.
    /// </summary>
    internal void SendToFile(HttpClient client, HttpRequestMessage message, TimeSpan idleTimeout, string target)
    {
        targetFile = target;
        bool guarded = idleTimeout > TimeSpan.Zero && idleTimeout < TimeSpan.FromDays(1);
        if (guarded) cancel.CancelAfter(idleTimeout);
        _ = DownloadAsync(client, message, guarded ? idleTimeout : Timeout.InfiniteTimeSpan, target, NetworkData.maxDownloadBytes, cancel.Token);
    }

    /// <summary>Gives up on the attempt as a connection failure, unless the reply already came.</summary>
    internal void TimeOut()
    {
        lock (gate)
        {
            if (done) return;
            timedOut = true;
        }
        Complete(NetworkRequestResult.ConnectionError, 0, [], TimeoutError, retryable: true);
        TryCancel();
    }

    public void Dispose()
    {
        if (isReleased) return;
        isReleased = true;
        TryCancel();
    }

    private void TryCancel()
    {
        lock (gate)
        {
            if (!cancelDisposed) cancel.Cancel();
        }
    }

    private async Task SendAsync(HttpClient client, HttpRequestMessage message, long cap, CancellationToken token)
    {
        try
        {
            using (message)
            using (HttpResponseMessage response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false))
            {
                byte[]? body = await ReadCapped(response, cap, token).ConfigureAwait(false);
                if (body is null)
                {
                    Complete(NetworkRequestResult.DataProcessingError, (int)response.StatusCode, [], TooLarge(cap), retryable: false);
                    return;
                }
                int code = (int)response.StatusCode;
                if (response.IsSuccessStatusCode)
                {
                    Complete(NetworkRequestResult.Success, code, body, "", retryable: false);
                }
                else
                {
                    string reason = string.Concat("HTTP/", response.Version.ToString(2), " ", code.ToString(System.Globalization.CultureInfo.InvariantCulture), " ", response.ReasonPhrase ?? "");
                    Complete(NetworkRequestResult.ProtocolError, code, body, reason.TrimEnd(), retryable: code >= 500);
                }
            }
        }
        catch (OperationCanceledException)
        {
            Complete(NetworkRequestResult.ConnectionError, 0, [], isReleased && !timedOut ? "Request aborted" : TimeoutError, retryable: true);
        }
        catch (HttpRequestException e) when (e.HttpRequestError is HttpRequestError.InvalidResponse or HttpRequestError.ConfigurationLimitExceeded)
        {
            Complete(NetworkRequestResult.DataProcessingError, 0, [], e.Message, retryable: false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or SocketException)
        {
            Complete(NetworkRequestResult.ConnectionError, 0, [], e.Message, retryable: true);
        }
        catch (Exception e)
        {
            Complete(NetworkRequestResult.DataProcessingError, 0, [], e.Message, retryable: false);
        }
        finally
        {
            lock (gate)
            {
                cancelDisposed = true;
                cancel.Dispose();
            }
        }
    }

    /// <summary>
    /// The body, or null once it passes <paramref name="cap"/> bytes: the declared length is checked
    /// first, then what arrives, which the client has already decompressed, so a small compressed body
    /// that unpacks to far more stops at the cap as well.
    /// </summary>
    private static async Task<byte[]?> ReadCapped(HttpResponseMessage response, long cap, CancellationToken token)
    {
        if (response.Content.Headers.ContentLength is long declared && declared > cap) return null;
        await using Stream body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var collected = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = await body.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (collected.Length + read > cap) return null;
            collected.Write(chunk, 0, read);
        }
        return collected.ToArray();
    }

    private static string TooLarge(long cap) =>
        "Reply body larger than " + cap.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes";

    private async Task DownloadAsync(HttpClient client, HttpRequestMessage message, TimeSpan idle, string target, long cap, CancellationToken token)
    {
        string temp = target + ".part";

        // A failed download's part is removed before the caller hears of the failure.
        void Failed(NetworkRequestResult result, int code, string error, bool retryable)
        {
            TryDelete(temp);
            Complete(result, code, [], error, retryable);
        }

        try
        {
            using (message)
            using (HttpResponseMessage response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false))
            {
                int code = (int)response.StatusCode;
                if (!response.IsSuccessStatusCode)
                {
                    // An error page is no content: it never reaches the file.
                    byte[] body = await ReadCapped(response, NetworkData.maxReplyBytes, token).ConfigureAwait(false) ?? [];
                    string reason = string.Concat("HTTP/", response.Version.ToString(2), " ", code.ToString(System.Globalization.CultureInfo.InvariantCulture), " ", response.ReasonPhrase ?? "");
                    Complete(NetworkRequestResult.ProtocolError, code, body, reason.TrimEnd(), retryable: code >= 500);
                    return;
                }
                if (response.Content.Headers.ContentLength is long declared && declared > cap)
                {
                    Complete(NetworkRequestResult.DataProcessingError, code, [], TooLarge(cap), retryable: false);
                    return;
                }
                bool tooLarge = false;
                await using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 81920, useAsync: true))
                await using (Stream body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
                {
                    var buffer = new byte[81920];
                    int read;
                    long total = 0;
                    while ((read = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
                    {
                        total += read;
                        if (total > cap)
                        {
                            tooLarge = true;
                            break;
                        }
                        await file.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
                        Interlocked.Add(ref received, read);
                        if (idle != Timeout.InfiniteTimeSpan) RestartGuard(idle);
                    }
                    if (!tooLarge)
                    {
                        await file.FlushAsync(token).ConfigureAwait(false);
                        file.Flush(flushToDisk: true);
                    }
                }
                if (tooLarge)
                {
                    // The part written so far goes before the caller hears; the target stays as it was.
                    Failed(NetworkRequestResult.DataProcessingError, code, TooLarge(cap), retryable: false);
                    return;
                }
                lock (gate)
                {
                    // Given up on meanwhile (time-out, or the routine was stopped): the target stays as it was.
                    if (done || isReleased) return;
                    File.Move(temp, target, overwrite: true);
                    Complete(NetworkRequestResult.Success, code, [], "", retryable: false);
                }
            }
        }
        catch (OperationCanceledException)
        {
            Failed(NetworkRequestResult.ConnectionError, 0, isReleased && !timedOut ? "Request aborted" : TimeoutError, retryable: true);
        }
        catch (HttpRequestException e) when (e.HttpRequestError is HttpRequestError.InvalidResponse or HttpRequestError.ConfigurationLimitExceeded)
        {
            Failed(NetworkRequestResult.DataProcessingError, 0, e.Message, retryable: false);
        }
        catch (Exception e) when (e is HttpRequestException or SocketException)
        {
            Failed(NetworkRequestResult.ConnectionError, 0, e.Message, retryable: true);
        }
        catch (HttpIOException e)
        {
            // The connection broke off in the middle of the body.
            Failed(NetworkRequestResult.ConnectionError, 0, e.Message, retryable: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file could not be written.
            Failed(NetworkRequestResult.DataProcessingError, 0, e.Message, retryable: false);
        }
        catch (Exception e)
        {
            Failed(NetworkRequestResult.DataProcessingError, 0, e.Message, retryable: false);
        }
        finally
        {
            TryDelete(temp);
            lock (gate)
            {
                cancelDisposed = true;
                cancel.Dispose();
            }
        }
    }

    private void RestartGuard(TimeSpan idle)
    {
        lock (gate)
        {
            if (!cancelDisposed) cancel.CancelAfter(idle);
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Corvanth.Engine.Log.Warning("Could not remove the unfinished download " + file + ": " + e.Message);
        }
    }

    private void Complete(NetworkRequestResult kind, long code, byte[] body, string reason, bool retryable)
    {
        lock (gate)
        {
            if (done) return;
            result = kind;
            responseCode = code;
            data = body;
            text = DecodeText(body);
            error = reason;
            Retryable = retryable;
            done = true;
        }
    }

    private static string DecodeText(byte[] body)
    {
        if (body.Length == 0) return "";
        ReadOnlySpan<byte> bytes = body;
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }
}
