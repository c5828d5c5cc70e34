using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// What the Valley's own objects show a player in a real window: the place names on its signs, the
/// chess table on the village square, the farmyard's clothesline and the farmhouse's boombox.
/// </summary>
public sealed class WorldPlacementWindowTests : IDisposable
{
    private readonly ValleyGame game = new() { FreezeRig = true, EyeCamera = false, Tick = 900f };

    public void Dispose() => game.Dispose();

    /// <summary>Keeps the test's camera where the test put it, whatever the rig does.</summary>
    private sealed class HoldCamera : Behaviour
    {
        public Vector3 at;
        public Quaternion turn;

        protected override void LateUpdate()
        {
            if (Look.main is not { } eye) return;
            eye.Transform.Position = at;
            eye.Transform.Rotation = turn;
        }
    }

    private static WorldText SignReading(string name) =>
        Level.root!.Transform.Find("objects")!.GameObject.GetComponentsInChildren<WorldText>().Single(t => t.Text == name);

    /// <summary>The camera 2.5 m off the face of the label, looking at it.</summary>
    private static void LookAt(Transform label)
    {
        Vector3 facing = Vector3.Transform(-Vector3.UnitZ, label.Rotation);
        HoldCamera hold = Player.modelTransform!.GameObject.AddComponent<HoldCamera>();
        hold.at = label.Position + facing * 2.5f;
        hold.turn = Quaternions.LookRotation(-facing);
    }

    /// <summary>Pixels of the middle of the picture near the sign's cream letters.</summary>
    private static int Lettering(Texture2D shot)
    {
        int count = 0;
        for (int y = shot.Height / 2 - 60; y < shot.Height / 2 + 60; y++)
        for (int x = shot.Width / 2 - 300; x < shot.Width / 2 + 300; x++)
        {
            Color32 c = shot.GetPixel(x, y);
            if (c.R > 200 && c.G > 190 && c.B > 160 && c.B < 235) count++;
        }
        return count;
    }

    [Theory]
    [InlineData(false, "valley-sign-front.png")]
    [InlineData(true, "valley-sign-back.png")]
    public void The_valley_sign_reads_green_valley_from_either_side(bool back, string picture)
    {
        WorldText? sign = null;
        Texture2D shot = WindowRun.Capture("valley-sign", _ => game.Play(() =>
        {
            sign = SignReading("Green Valley");
            LookAt(back ? sign.BackLabel!.Transform : sign.Label!.Transform);
        }), picture, 200);
        Assert.NotNull(sign);
        Assert.True(sign!.Label!.GameObject.ActiveInHierarchy);
        Assert.True(Lettering(shot) > 800, "the letters draw: " + Lettering(shot));
    }

    [Theory]
    [InlineData("chess_table", -0.26f, -0.97f, 2.2f, 1.6f, "valley-chess.png")]
    [InlineData("clothesline", 0f, 1f, 7f, 2.2f, "valley-clothesline.png")]
    [InlineData("boombox", -0.81f, -0.58f, 1.4f, 1.2f, "valley-boombox.png")]
    public void A_landmark_stands_where_the_valley_placed_it(string name, float fromX, float fromZ, float distance, float height, string picture)
    {
        GameObject? landmark = null;
        Texture2D shot = WindowRun.Capture("valley-landmark", _ => game.Play(() =>
        {
            landmark = Level.root!.Transform.Find("objects")!.GameObject.GetComponentsInChildren<Transform>(true).First(t => t.Name == name).GameObject;
            // From the given side (the open side: the square, the yard, the room), a little above, looking at its middle.
            Vector3 front = Vector3.Normalize(new Vector3(fromX, 0f, fromZ));
            Vector3 middle = landmark.Transform.Position + new Vector3(0f, height * 0.5f, 0f);
            HoldCamera hold = Player.modelTransform!.GameObject.AddComponent<HoldCamera>();
            hold.at = middle + front * distance + new Vector3(0f, height * 0.5f, 0f);
            hold.turn = Quaternions.LookRotation(middle - hold.at);
        }), picture, 200);
        Assert.NotNull(landmark);
        // Something stands in the middle of the picture that is neither sky nor grass.
        int solid = 0;
        for (int y = shot.Height / 2 - 40; y < shot.Height / 2 + 40; y++)
        for (int x = shot.Width / 2 - 40; x < shot.Width / 2 + 40; x++)
        {
            Color32 c = shot.GetPixel(x, y);
            bool sky = c.B > c.R + 30 && c.B > 150, grass = c.G > c.R + 20 && c.G > c.B + 20;
            if (!sky && !grass) solid++;
        }
        Assert.True(solid > 200, name + " shows: " + solid);
    }
}
