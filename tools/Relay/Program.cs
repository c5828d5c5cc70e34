/*
 * Turns the command line into a RelayOptions record, then runs one RelayServer until the process
 * is told to end. Each recognised option replaces the record with a changed copy, and the first
 * bad argument ends the run with code 2 before a server exists. After that the main thread only
 * waits on an event that Ctrl+C or process exit sets.
 */
using System.Globalization;
using System.Net;
using Corvanth.Engine;

namespace Corvanth.Relay;

/// <summary>
/// The relay as a console program:
/// <c>Corvanth.Relay [--bind ADDRESS] [--public-host TEXT] [--registration-port PORT] [--debug]</c>.
/// Runs until Ctrl+C.
/// </summary>
public static class Program
{
    public const int DefaultRegistrationPort = 7780;

    public static int Main(string[] args)
    {
        var options = new RelayOptions { RegistrationPort = DefaultRegistrationPort };
        for (int i = 0; i < args.Length; i++)
        {
            // Null when the option is the last argument; the guards below then fail and it ends in
            // the usage message.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--bind" when value is not null && IPAddress.TryParse(value, out var address):
                    options = options with { BindAddress = address };
                    i++;
                    break;
                case "--public-host" when value is not null:
                    options = options with { PublicHost = value };
                    i++;
                    break;
                // NumberStyles.None takes digits only, so "-1" is refused, while 0 passes and asks
                // for any free port; 70000 parses but fails the range check.
                case "--registration-port" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port <= 65535:
                    options = options with { RegistrationPort = port };
                    i++;
                    break;
                case "--debug":
                    Log.MinimumLevel = LogLevel.Debug;
                    break;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete option: {args[i]}");
                    Console.Error.WriteLine("Usage: Corvanth.Relay [--bind ADDRESS] [--public-host TEXT] [--registration-port PORT] [--debug]");
                    return 2;
            }
        }

        var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process at once, and the relay would not be
            // disposed.
            e.Cancel = true;
            stop.Set();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();

        using var relay = new RelayServer(options);
        relay.Start();
        stop.Wait();
        Log.Info("Relay: stopping.");
        return 0;
    }
}
