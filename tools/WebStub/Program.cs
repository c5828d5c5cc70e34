using System.Globalization;
using System.Runtime.InteropServices;

namespace Corvanth.Tools.WebStub;

/// <summary>
/// Runs the stand-in by hand: --port N (default 7790, so the printed --web-root stays the same from
/// run to run; 0 picks any free port), --data FOLDER (default: a temporary store, removed when the
/// stand-in stops) and --lobby URL (the relay lobby, registering sessions with the relay whose
/// loopback registration call is at URL; given more than once, the lobby lists every relay and
/// places each new session on the least loaded; its keys come from CORVANTH_LOBBY_KEY_GET, _SERVERS and
/// _START), --https FILE (serve HTTPS with that PKCS#12 certificate, its password in
/// CORVANTH_WEBSTUB_CERT_PASSWORD; the game runs the served scripts only over HTTPS from a root its
/// system trusts). Ctrl+C and SIGTERM both stop it cleanly.
/// </summary>
public static class Program
{
    public const int DefaultPort = 7790;

    public static async Task<int> Main(string[] args)
    {
        int port = DefaultPort;
        string? data = null;
        var lobby = new List<string>();
        string? certificateFile = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) && p is >= 0 and <= 65535:
                    port = p;
                    i++;
                    break;
                case "--data" when i + 1 < args.Length:
                    data = args[++i];
                    break;
                case "--lobby" when i + 1 < args.Length && Uri.TryCreate(args[i + 1], UriKind.Absolute, out _):
                    lobby.Add(args[++i]);
                    break;
                case "--https" when i + 1 < args.Length:
                    certificateFile = args[++i];
                    break;
                default:
                    Console.Error.WriteLine($"usage: Corvanth.WebStub [--port N (default {DefaultPort}; 0: any free port)] [--data FOLDER] [--lobby RELAY-REGISTRATION-URL ...] [--https CERTIFICATE.pfx]");
                    return 2;
            }
        }

        System.Security.Cryptography.X509Certificates.X509Certificate2? certificate = null;
        if (certificateFile is not null)
        {
            // The password stays out of the command line, where other users of the machine could read it.
            try
            {
                certificate = System.Security.Cryptography.X509Certificates.X509CertificateLoader.LoadPkcs12FromFile(
                    certificateFile, Environment.GetEnvironmentVariable("CORVANTH_WEBSTUB_CERT_PASSWORD"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
            {
                Console.Error.WriteLine("The certificate " + certificateFile + " cannot be used: " + e.Message);
                return 2;
            }
        }

        using var store = data is null ? null : new WebStubStore(data);
        await using WebStub stub = await WebStub.StartAsync(port, store, certificate);
        stub.Add(new UploadScript());
        stub.Add(new MediaUploadScript());
        string accounts = AccountScripts.AddWithDemoAccount(stub, out AccountScripts accountScripts);
        stub.Add(new WorkshopScripts { Accounts = accountScripts });
        stub.Add(new ClanScripts());
        var rentals = new RentalScripts { Accounts = accountScripts, CarryOutAtOnce = true };
        stub.Add(rentals);
        rentals.SeedDemoCatalogue();
        stub.Add(new StartupTexts());
        stub.Add(new RadioScripts());
        if (lobby.Count > 0)
        {
            var keys = new RelayLobbyKeys(
                Environment.GetEnvironmentVariable("CORVANTH_LOBBY_KEY_GET") ?? "",
                Environment.GetEnvironmentVariable("CORVANTH_LOBBY_KEY_SERVERS") ?? "",
                Environment.GetEnvironmentVariable("CORVANTH_LOBBY_KEY_START") ?? "");
            stub.Add(RelayLobbyScript.ForRegistrationUrls(keys, lobby));
            Console.WriteLine("Relay lobby at " + stub.RootUrl + RelayLobbyScript.Page + ", registering with " + string.Join(", ", lobby));
        }
        Console.WriteLine("Web stand-in at " + stub.RootUrl + " (store: " + stub.Store.Folder + "); Ctrl+C or SIGTERM stops it.");
        Console.WriteLine("Start the game with --web-root " + stub.RootUrl);
        Console.WriteLine(accounts);

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        // A service manager or a plain "kill" stops it like Ctrl+C: the temporary store goes with it.
        using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Cancel();
        });
        int shown = 0;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(250, stop.Token);
            }
            catch (OperationCanceledException)
            {
                break;
            }
            IReadOnlyList<RecordedRequest> seen = stub.Requests;
            for (; shown < seen.Count; shown++) Console.WriteLine(seen[shown]);
        }
        return 0;
    }
}
