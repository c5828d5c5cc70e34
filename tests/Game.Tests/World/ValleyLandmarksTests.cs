using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Hud;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>
/// The Valley's landmarks in an offline session: walking into each achievement volume tells its
/// notice, the clothesline spans its
/// posts, the farmhouse's boombox plays, and the mist drapes itself over the ground round the walking player.
/// </summary>
public sealed class ValleyLandmarksTests : IDisposable
{
    private readonly HudWorld world = new();

    public void Dispose() => world.Dispose();

    private static GameObject Placed(string name) =>
        Level.root!.GetComponentsInChildren<Transform>(true).First(t => t.Name == name).GameObject;

    /// <summary>The player stands at that point (a teleport, as the host's commands do it).</summary>
    private void StandAt(Vector3 at)
    {
        Transform body = Player.modelTransform!;
        body.Position = at;
        world.Host.Step(4);
    }

    [Theory]
    [InlineData("welcome_farm", "Hollow Farm")]
    [InlineData("achievement_sun", "A Day In The Sun")]
    [InlineData("achievement_bridge", "A Bridge Too Far")]
    [InlineData("achievement_graduate", "Graduate")]
    [InlineData("chess", "Chess")]
    public void Walking_into_a_landmarks_volume_tells_its_achievement(string volume, string text)
    {
        GameObject place = Placed(volume);
        BoxCollider box = place.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        StandAt(box.Bounds.Center - new Vector3(0f, box.Bounds.Extents.Y * 0.5f, 0f));
        Assert.True(world.Log.Contains(text), volume + " said nothing; log: " + string.Join(" | ", world.Log.Entries.TakeLast(5).Select(e => e.Message)));
    }

    [Fact]
    public void The_clothesline_spans_its_two_hooks_and_the_boombox_plays_its_songs()
    {
        GameObject line = Placed("clothesline");
        Transform a = line.Transform.Find("hook_a")!, b = line.Transform.Find("hook_b")!, wire = line.Transform.Find("line")!;
        world.Host.Step(2);
        Assert.Equal(Vector3.Distance(a.Position, b.Position), wire.LocalScale.Z, 3);
        Assert.True(Vector3.Distance((a.Position + b.Position) / 2f, wire.Position) < 0.01f);

        boombox stereo = Placed("boombox").GetComponent<boombox>()!;
        Assert.NotEmpty(stereo.clips);
        Assert.True(stereo.source!.IsPlaying);
    }

    [Fact]
    public void The_mist_drapes_itself_over_the_ground_round_the_walking_player()
    {
        ProceduralTerrainAligner mist = Level.root!.GetComponentsInChildren<ProceduralTerrainAligner>(true).Single();
        world.Seconds(3.5);
        // Standing still, the mist waits; the walk, which movement notes each frame, moves it along.
        Assert.Null(mist.GetComponent<MeshFilter>()!.Mesh);
        Movement.isMoving = true;
        mist.UpdateMesh();
        Movement.isMoving = false;
        Mesh grid = mist.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(26 * 26, grid.VertexCount);
        Vector3 corner = Vector3.Transform(grid.Vertices[0], mist.Transform.LocalToWorldMatrix);
        Assert.Equal(Ground.height(corner) + 0.25f, corner.Y, 1);
        Assert.True(Vector2.Distance(new Vector2(mist.Transform.Position.X + 25f, mist.Transform.Position.Z + 25f), new Vector2(Player.modelTransform!.Position.X, Player.modelTransform.Position.Z)) < 2f);
    }
}
