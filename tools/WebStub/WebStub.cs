using System.Diagnostics;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Corvanth.Tools.WebStub;

/// <summary>
/// A stand-in for the game's web scripts on 127.0.0.1 (a random port unless one is given). Every
/// request is recorded (method, page, query and form fields in order, headers, body, arrival time).
/// A page answers, in this order: the replies scripted for it (a 404 once, a 503 three times, a
/// reply held past the client's time-out, a dropped connection), then the handler registered for
/// it, then a file of that name in the store's files folder, else 404.
/// </summary>
public sealed class WebStub : IAsyncDisposable, IDisposable
{
    private readonly object gate = new();
    private readonly List<RecordedRequest> requests = [];
    private readonly Dictionary<string, Queue<Scripted>> scripted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, WebScriptHandler> handlers = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stopping = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly bool ownsStore;
    private WebApplication? app;
    private int held;

    private WebStub(WebStubStore store, bool ownsStore)
    {
        Store = store;
        this.ownsStore = ownsStore;
    }

    /// <summary>The address the game's web root is set to: "http://127.0.0.1:PORT/".</summary>
    public string RootUrl { get; private set; } = "";

    public int Port { get; private set; }

    public WebStubStore Store { get; }

    /// <summary>Requests the stand-in is holding back (scripted delays) right now.</summary>
    public int HeldRequests => Volatile.Read(ref held);

    /// <summary>Starts the stand-in serving HTTPS with the given certificate (tests that need the secure path).</summary>
    public static WebStub StartHttps(System.Security.Cryptography.X509Certificates.X509Certificate2 certificate, WebStubStore? store = null)
    {
        var stub = new WebStub(store ?? new WebStubStore(), ownsStore: store is null) { certificate = certificate };
        stub.RunAsync(0).GetAwaiter().GetResult();
        return stub;
    }

    private System.Security.Cryptography.X509Certificates.X509Certificate2? certificate;

    /// <summary>Starts a stand-in; without a store it makes a temporary one that goes with it.</summary>
    public static async Task<WebStub> StartAsync(int port = 0, WebStubStore? store = null, System.Security.Cryptography.X509Certificates.X509Certificate2? certificate = null)
    {
        var stub = new WebStub(store ?? new WebStubStore(), ownsStore: store is null) { certificate = certificate };
        await stub.RunAsync(port).ConfigureAwait(false);
        return stub;
    }

    public static WebStub Start(int port = 0, WebStubStore? store = null) => StartAsync(port, store).GetAwaiter().GetResult();

    /// <summary>Every request received so far, in arrival order.</summary>
    public IReadOnlyList<RecordedRequest> Requests
    {
        get { lock (gate) return requests.ToArray(); }
    }

    public int RequestCount
    {
        get { lock (gate) return requests.Count; }
    }

    /// <summary>The requests to one page ("vq-login/login.php"), in arrival order.</summary>
    public IReadOnlyList<RecordedRequest> RequestsTo(string path)
    {
        string page = Normalise(path);
        lock (gate) return requests.Where(r => r.Path == page).ToArray();
    }

    /// <summary>Registers the handler of a page, replacing any earlier one.</summary>
    public void Handle(string path, WebScriptHandler handler)
    {
        lock (gate) handlers[Normalise(path)] = handler;
    }

    /// <summary>Registers a family of scripts.</summary>
    public void Add(IWebScripts scripts) => scripts.Register(this);

    public void RemoveHandler(string path)
    {
        lock (gate) handlers.Remove(Normalise(path));
    }

    /// <summary>Queues replies for a page; each answers <see cref="StubReply.Count"/> requests, then the next takes over.</summary>
    public void Script(string path, params StubReply[] replies)
    {
        lock (gate)
        {
            string page = Normalise(path);
            if (!scripted.TryGetValue(page, out Queue<Scripted>? queue)) scripted[page] = queue = new Queue<Scripted>();
            foreach (StubReply reply in replies) queue.Enqueue(new Scripted(reply));
        }
    }

    /// <summary>Forgets the recorded requests and the scripted replies; handlers and the store stay.</summary>
    public void Reset()
    {
        lock (gate)
        {
            requests.Clear();
            scripted.Clear();
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!stopping.IsCancellationRequested) await stopping.CancelAsync().ConfigureAwait(false);
        if (app is not null)
        {
            using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await app.StopAsync(grace.Token).ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
            app = null;
        }
        if (ownsStore) Store.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    private async Task RunAsync(int port)
    {
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(options =>
        {
            options.AddServerHeader = false;
            options.Listen(IPAddress.Loopback, port, listen =>
            {
                if (certificate is not null) listen.UseHttps(certificate);
            });
        });
        builder.Logging.ClearProviders();
        app = builder.Build();
        app.Run(HandleAsync);
        await app.StartAsync(stopping.Token).ConfigureAwait(false);

        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address).Port;
        RootUrl = $"{(certificate is null ? "http" : "https")}://127.0.0.1:{Port}/";
    }

    private async Task HandleAsync(HttpContext context)
    {
        RecordedRequest record = await RecordAsync(context).ConfigureAwait(false);
        StubReply reply = Answer(record);

        if (reply.Delay > TimeSpan.Zero)
        {
            Interlocked.Increment(ref held);
            try
            {
                using var linked = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping.Token);
                await Task.Delay(reply.Delay, linked.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return; // the client gave up, or the stand-in is stopping
            }
            finally
            {
                Interlocked.Decrement(ref held);
            }
        }

        if (reply.DropConnection)
        {
            context.Abort();
            return;
        }

        context.Response.StatusCode = reply.StatusCode;
        context.Response.ContentType = reply.ContentType;
        foreach (var header in reply.Headers) context.Response.Headers.Append(header.Key, header.Value);
        context.Response.ContentLength = reply.Body.Length;
        await context.Response.Body.WriteAsync(reply.Body, context.RequestAborted).ConfigureAwait(false);
    }

    private StubReply Answer(RecordedRequest record)
    {
        WebScriptHandler? handler;
        lock (gate)
        {
            if (scripted.TryGetValue(record.Path, out Queue<Scripted>? queue) && queue.Count > 0)
            {
                Scripted next = queue.Peek();
                if (--next.Remaining <= 0) queue.Dequeue();
                return next.Reply;
            }
            handlers.TryGetValue(record.Path, out handler);
        }

        if (handler is not null)
        {
            try
            {
                return handler(new StubRequest(record, Store));
            }
            catch (Exception e)
            {
                return StubReply.Status(500, "stand-in script failed: " + e.Message);
            }
        }

        byte[]? file = record.Path.Length > 0 ? Store.ReadFile(record.Path) : null;
        if (file is not null) return StubReply.Bytes(file, "text/plain; charset=utf-8");
        return StubReply.Status(404, "No script at /" + record.Path);
    }

    private async Task<RecordedRequest> RecordAsync(HttpContext context)
    {
        HttpRequest request = context.Request;
        using var body = new MemoryStream();
        await request.Body.CopyToAsync(body, context.RequestAborted).ConfigureAwait(false);
        byte[] bytes = body.ToArray();

        var headers = new List<KeyValuePair<string, string>>();
        foreach (var header in request.Headers) headers.Add(new(header.Key, header.Value.ToString()));

        string? contentType = request.ContentType;
        IReadOnlyList<KeyValuePair<string, string>> fields = [];
        IReadOnlyList<RecordedFile> files = [];
        if (contentType is not null && contentType.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            fields = ParsePairs(Encoding.UTF8.GetString(bytes));
        else if (contentType is not null && contentType.StartsWith("multipart/form-data", StringComparison.OrdinalIgnoreCase))
            (fields, files) = await MultipartForm.ParseAsync(contentType, bytes).ConfigureAwait(false);
        string query = request.QueryString.Value ?? "";

        lock (gate)
        {
            var record = new RecordedRequest
            {
                Index = requests.Count,
                ReceivedAt = clock.Elapsed,
                Method = request.Method,
                Path = Normalise(request.Path.Value ?? ""),
                QueryString = query,
                Query = ParsePairs(query.TrimStart('?')),
                Fields = fields,
                Headers = headers,
                ContentType = contentType,
                Body = bytes,
                Files = files,
            };
            requests.Add(record);
            return record;
        }
    }

    /// <summary>name=value pairs joined by "&amp;", decoded ("+" is a space), in their order.</summary>
    internal static List<KeyValuePair<string, string>> ParsePairs(string text)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        if (text.Length == 0) return pairs;
        foreach (string part in text.Split('&'))
        {
            if (part.Length == 0) continue;
            int equals = part.IndexOf('=');
            string name = equals < 0 ? part : part[..equals];
            string value = equals < 0 ? "" : part[(equals + 1)..];
            pairs.Add(new(WebUtility.UrlDecode(name), WebUtility.UrlDecode(value)));
        }
        return pairs;
    }

    private static string Normalise(string path) => path.TrimStart('/');

    private sealed class Scripted(StubReply reply)
    {
        public StubReply Reply { get; } = reply;
        public int Remaining { get; set; } = reply.Count;
    }
}
