using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// What the Valley's own objects show a player in a real window: the place names on its signs.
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
}
