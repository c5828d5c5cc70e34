/*
 * Serves byte arrays from memory over real sockets, so that streaming code can be tested against a
 * response that stops part-way. The constructor starts listening and runs AcceptLoop in the
 * background, which gives each connection its own Handle task. A test registers bodies with Serve,
 * sets HeldAfter and calls Hold before the client connects, then calls Release to let the rest go.
 * The handlers share the file table and the release event with the test thread.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Corvanth.Engine.Tests.Audio;

/// <summary>
/// A one-file HTTP/1.1 server on loopback for streaming tests. It sends the first
/// <see cref="HeldAfter"/> bytes of the body at once and the rest only after <see cref="Release"/>,
/// so a test can look at a stream that is still arriving.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Url reads back from the listener.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, (byte[] Body, string ContentType, int Status)> files = new(StringComparer.Ordinal);
    /// <summary>
    /// Starts set, so without a call to Hold a body is sent without a pause.
    /// </summary>
    private readonly ManualResetEventSlim released = new(true);
    private readonly CancellationTokenSource stop = new();

    public LoopbackHttpServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int HeldAfter { get; set; } = int.MaxValue;

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public void Serve(string path, byte[] body, string contentType, int status = 200) => files[path] = (body, contentType, status);

    public void Hold() => released.Reset();

    public void Release() => released.Set();

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Dispose cancels the token and stops the listener, and either one ends the loop
            // through this catch.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Handled apart from the loop, so a held response does not keep the next client from
            // being accepted.
            _ = Task.Run(() => Handle(client));
        }
    }

    private void Handle(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII, false, 1024, leaveOpen: true);
                string? requestLine = reader.ReadLine();
                // Zero means that no suffix range was asked for. The matched prefix is 14
                // characters long, so "Range: bytes=-128" gives 128.
                int tail = 0;
                string? header;
                while (!string.IsNullOrEmpty(header = reader.ReadLine()))
                {
                    // Only the suffix form ("bytes=-N") that clips ask for is served.
                    if (header.StartsWith("Range: bytes=-", StringComparison.OrdinalIgnoreCase)) tail = int.Parse(header[14..]);
                }
                string path = requestLine?.Split(' ') is { Length: >= 2 } parts ? parts[1] : "/";
                if (!files.TryGetValue(path, out var file)) file = (Encoding.ASCII.GetBytes("missing"), "text/plain", 404);
                if (tail > 0 && file.Status == 200)
                {
                    // For a 5000-byte body and a tail of 128 this sends bytes 4872-4999/5000, and
                    // a tail longer than the body gives all of it. This branch returns before the
                    // wait, so the end of a file can be read while its stream is held.
                    byte[] end = file.Body[Math.Max(0, file.Body.Length - tail)..];
                    stream.Write(Encoding.ASCII.GetBytes($"HTTP/1.1 206 Partial Content\r\nContent-Type: {file.ContentType}\r\n" +
                        $"Content-Range: bytes {file.Body.Length - end.Length}-{file.Body.Length - 1}/{file.Body.Length}\r\n" +
                        $"Content-Length: {end.Length}\r\nConnection: close\r\n\r\n"));
                    stream.Write(end);
                    return;
                }
                // Content-Length gives the full size even when the body is held, so the client
                // knows the total early.
                string head = $"HTTP/1.1 {file.Status} {(file.Status == 200 ? "OK" : "Not Found")}\r\nContent-Type: {file.ContentType}\r\n" +
                              $"Content-Length: {file.Body.Length}\r\nConnection: close\r\n\r\n";
                stream.Write(Encoding.ASCII.GetBytes(head));
                int first = Math.Min(HeldAfter, file.Body.Length);
                stream.Write(file.Body, 0, first);
                stream.Flush();
                // The wait is capped, after which the rest is sent even without a Release.
                released.Wait(TimeSpan.FromSeconds(30));
                stream.Write(file.Body, first, file.Body.Length - first);
                stream.Flush();
            }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        // Wakes the held handlers first, so that they need not sit out their wait.
        released.Set();
        stop.Cancel();
        listener.Stop();
    }
}
