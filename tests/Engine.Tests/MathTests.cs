/*
 * Exercises the engine's random numbers, string hash, HTML colour parser and camera. The random
 * tests work on one static generator, so each draw moves the state that the next draw starts from.
 * The camera tests construct a HeadlessHost before they make a GameObject, then compare projection
 * and culling with values worked out by hand. Projection is checked in both directions: a world
 * point goes to the screen, and both the ray and the unprojected point must lead back to it.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests;

public class MathTests
{
    [Fact]
    public void Random_ranges_hold_their_bounds_and_a_saved_state_replays_the_sequence()
    {
        GameRandom.InitState(1234);
        // Taken after seeding and before the first draw, so that assigning it back later restarts
        // the sequence at the first value in the list.
        GameRandom.State saved = GameRandom.CurrentState;
        var first = new List<float>();
        bool sawMaxExclusive = false;
        for (int i = 0; i < 20_000; i++)
        {
            float v = GameRandom.Value;
            Assert.InRange(v, 0f, 1f);
            Assert.InRange(GameRandom.Range(-2f, 3f), -2f, 3f);
            int n = GameRandom.Range(0, 3);
            Assert.InRange(n, 0, 2);
            // The integer range excludes its upper bound: Range(0, 3) gives 0, 1 or 2. The bounds
            // check alone would also pass if 2 never came up, hence this flag.
            sawMaxExclusive |= n == 2;
            if (i < 10) first.Add(v);
        }
        Assert.True(sawMaxExclusive);
        Assert.Equal(5, GameRandom.Range(5, 5));
        GameRandom.CurrentState = saved;
        var replay = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            // The replay makes the same three calls in the same order as the first loop. Leaving
            // out the two Range calls would let later values come from another place in the
            // sequence.
            replay.Add(GameRandom.Value);
            GameRandom.Range(-2f, 3f);
            GameRandom.Range(0, 3);
        }
        Assert.Equal(first, replay);
    }

    [Fact]
    public void The_random_unit_sphere_points_lie_on_and_inside_it()
    {
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(GameRandom.OnUnitSphere.Length(), 0.999f, 1.001f);
            Assert.InRange(GameRandom.InsideUnitSphere.Length(), 0f, 1.001f);
            Assert.InRange(GameRandom.RotationUniform.Length(), 0.999f, 1.001f);
        }
    }

    [Theory]
    [InlineData("", 0x811C9DC5u)]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    public void Stable_hash_is_32_bit_fnv1a(string text, uint expected) =>
        Assert.Equal(unchecked((int)expected), StableHash.Of(text));

    /// <summary>
    /// Covers a leading # and none, six, eight and three digits. Without alpha digits the alpha is
    /// 1; the pair 80 is 128, hence 128 / 255. In the short form one digit stands for a whole
    /// channel, so f gives 1.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("00FF0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("#fff", 1f, 1f, 1f, 1f)]
    public void Html_colours_parse(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHtml(text, out Color c));
        Assert.Equal(new Color(r, g, b, a), c);
    }

    [Theory]
    [InlineData("#12")]
    [InlineData("zzzzzz")]
    [InlineData("")]
    public void Bad_colours_do_not_parse(string text) => Assert.False(Color.TryParseHtml(text, out _));

    [Fact]
    public void Camera_projects_the_point_ahead_to_the_screen_centre_and_back()
    {
        _ = new HeadlessHost();
        var go = new GameObject("Cam");
        var cam = go.AddComponent<Camera>();
        go.Transform.Position = new Vector3(0, 1, -10);
        Vector3 screen = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        Assert.Equal(640f, screen.X, 2);
        Assert.Equal(360f, screen.Y, 2);
        // Z carries the depth in world units: the camera stands at z = -10 and the point at z = 0,
        // so 10. ScreenToWorldPoint below needs this depth to find the point again.
        Assert.Equal(10f, screen.Z, 3);
        Vector3 right = cam.WorldToScreenPoint(new Vector3(1, 1, 0));
        Assert.True(right.X > 640f);
        Vector3 up = cam.WorldToScreenPoint(new Vector3(0, 2, 0));
        Assert.True(up.Y > 360f);
        Ray ray = cam.ScreenPointToRay(new Vector2(right.X, right.Y));
        // Follows the ray to the plane z = 0, where the original point lies: the factor is
        // -Origin.Z / Direction.Z.
        Vector3 hit = ray.Origin + ray.Direction * ((0f - ray.Origin.Z) / ray.Direction.Z);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), hit) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), cam.ScreenToWorldPoint(right)) < 1e-3f);
    }
}

public class CameraCullingTests
{
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(0f, 0f, 2000f, false)]
    [InlineData(30f, 0f, 10f, false)]
    [InlineData(6.5f, 0f, 10f, true)]
    public void Only_boxes_in_the_view_frustum_are_drawn(float x, float y, float z, bool drawn)
    {
        _ = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        Assert.Equal(drawn, cam.ShouldDraw(new Bounds(new System.Numerics.Vector3(x, y, z), System.Numerics.Vector3.One), 0));
    }

    [Fact]
    public void A_layer_cull_distance_hides_far_renderers_of_that_layer_only()
    {
        _ = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        // Layer 12 is cut off at 20, so its box 50 away is hidden and its box 15 away is drawn.
        // Layer 11 has no distance set here and still shows the box at 50.
        cam.LayerCullDistances[12] = 20f;
        cam.LayerCullSpherical = true;
        var far = new Bounds(new System.Numerics.Vector3(0, 0, 50), System.Numerics.Vector3.One);
        Assert.False(cam.ShouldDraw(far, 12));
        Assert.True(cam.ShouldDraw(far, 11));
        Assert.True(cam.ShouldDraw(new Bounds(new System.Numerics.Vector3(0, 0, 15), System.Numerics.Vector3.One), 12));
    }
}
