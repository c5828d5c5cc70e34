using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.PlayThrough;

/// <summary>The game played alone from its first start, as a new player would, through its own screens and keys.</summary>
public sealed class SinglePlayerPlayThroughTests : IDisposable
{
    private readonly SinglePlayerDriver play = new();

    public void Dispose() => play.Dispose();

    [Fact]
    public void A_guest_plays_a_new_world_walks_leaves_and_comes_back_where_they_left()
    {
        play.StartAsGuest();
        play.CreateWorldAndPlay();
        Vector3 spawn = SinglePlayerDriver.PlayerPosition;
        // The map in hand shows the level's own overhead picture.
        Assert.True(File.Exists(Level.Info!.Path + Level.MAP_PICTURE), "the level has no overhead picture at " + Level.Info.Path);

        // Walk forward for four seconds.
        play.Hold(KeyCode.W, 4);
        Vector3 walked = SinglePlayerDriver.PlayerPosition;
        float distance = Vector2.Distance(new Vector2(spawn.X, spawn.Z), new Vector2(walked.X, walked.Z));
        Assert.True(distance > 5f, $"four seconds of walking went {distance} m");

        play.LeaveToTitle();
        play.PlaySavedWorld();
        Vector3 back = SinglePlayerDriver.PlayerPosition;
        Assert.True(Vector2.Distance(new Vector2(back.X, back.Z), new Vector2(walked.X, walked.Z)) < 1f, $"left at {walked}, came back at {back}\n" + string.Join("\n", play.Capture.Entries.Select(e => e.Level + " " + e.Message)));
        Assert.DoesNotContain(play.Capture.Entries, e => e.Level == LogLevel.Error && !e.Message.Contains("No web root", StringComparison.Ordinal));
    }
}
