using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Integration.Tests.Peers;

/// <summary>
/// Code that runs inside one isolated peer. Every call sees that peer's own statics. Arguments and
/// results are plain values (numbers, texts, bools) so they cross between load contexts.
/// </summary>
public static class PeerSide
{
    private static HeadlessHost? host;

    /// <summary>Starts this peer's engine on a fixed clock with its own data folder.</summary>
    public static void Boot(string dataFolder)
    {
        Log.ConsoleEnabled = false;
        EnginePaths.PersistentDataPath = dataFolder;
        host = new HeadlessHost();
    }

    public static void Step(int frames) => host!.Step(frames);

    public static int Frame() => Time.FrameCount;

    public static void SetUser(string id) => LoginData.userId = id;

    public static string User() => LoginData.userId;
}
