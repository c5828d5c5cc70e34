/*
 * Runs a real offline session up to the point where it can be saved, then leaves it through
 * NetworkTools.disconnect. The log tells whether the save succeeded, and the connection state and
 * current scene tell whether the leave did.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.HostTools;

/// <summary>The host leaves its session: the world is saved first, and a failed save does not stop the leave.</summary>
public sealed class LeavingTests : IDisposable
{
    private readonly NetworkObjectRun run = new();
    private readonly LogCapture capture = new();

    public void Dispose()
    {
        capture.Dispose();
        run.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_host_saves_before_it_leaves_and_leaves_even_when_the_save_fails(bool failing)
    {
        PlayerSettings.id = "1000";
        PlayerSettings.user = "Solo";
        NetworkManager.PlayOffline();
        Assert.True(run.Host.StepUntil(() => MyNetwork.IsConnected, 20), "the offline session never became ready");
        RosterWorld.Child(run.Object, "items").AddComponent<SpawnItems>().ready = true;
        MyNetwork.readinessOfRPC = 2;
        // A missing region in the barricade grid makes the save throw.
        if (failing) SpawnBarricades.regions[0, 0] = null!;

        NetworkTools.disconnect();
        // The leave is finished over the following frames, so its outcome is checked only after
        // these steps.
        run.Host.Step(3);

        Assert.False(MyNetwork.IsConnected);
        Assert.Equal(GameScenes.Menu, Level.currentSceneName);
        Assert.Equal(!failing, capture.Entries.Any(e => e.Message == "saving"));
        Assert.Equal(failing, capture.Entries.Any(e => e.Level == LogLevel.Error && e.Message.StartsWith("The world save before leaving failed", StringComparison.Ordinal)));
        // Leaving is logged before the save is, so "disconnecting" comes first whether or not
        // "saving" follows.
        Assert.Equal("disconnecting", capture.Entries.First(e => e.Message is "disconnecting" or "saving").Message);
    }
}
