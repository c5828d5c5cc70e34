using System.Numerics;
using Corvanth.Engine.Backends.Raylib;
using Corvanth.Engine;
using Corvanth.Game.Tests.Items;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>A felled palm of the Valley played offline: its stump among the wood and coconuts it dropped, seen by the player.</summary>
public sealed class ResourceWindowTests : IDisposable
{
    // At midnight: the cut's colour is judged in the test's own light, not in the sun's, which
    // otherwise stands wherever the test before left the clock.
    private readonly ValleyGame game = new() { FreezeRig = true, Tick = 0f };

    public void Dispose()
    {
        game.Dispose();
        WorldDrops.Clear();
    }

    private sealed class Seen
    {
        public int index = -1, drops, coconuts;
        public bool stump, modelHidden;
        public Vector3 node;
    }

    private sealed class Tour : Behaviour, IPictureTaker
    {
        public Seen seen = new();
        public string? Shot { get; set; }
        private TourSteps? steps;

        protected override void Update() => (steps ??= Steps()).Update();

        // The picture asked for is written with the next frame drawn, before the step after it.
        private TourSteps Steps() => new TourSteps()
            .Then(0, () =>
            {
                ValleyGame.LoadItems();
                Face();
            })
            .Then(1, () => Shot = "resource-standing.png")
            .Then(0, Fell)
            .Then(1, () => Shot = "resource-felled.png")
            .Then(0, EngineLoop.Quit);

        /// <summary>The player stands six metres south of the first palm, looking down at its foot.</summary>
        private void Face()
        {
            Transform nodes = SpawnResources.model!;
            for (int i = 0; i < nodes.ChildCount && seen.index < 0; i++)
            {
                if (nodes.GetChild(i).GetChild(0).GameObject.Name == SpawnResources.Palm) seen.index = i;
            }
            seen.node = nodes.GetChild(seen.index).Position;
            Vector3 eye = new(seen.node.X, 0f, seen.node.Z - 6f);
            Player.modelTransform!.Position = new Vector3(eye.X, Ground.height(eye), eye.Z);
            Player.modelTransform.EulerAngles = Vector3.Zero;
            Camera.Main!.Transform.LocalEulerAngles = new Vector3(22f, 0f, 0f);
        }

        private void Fell()
        {
            Transform node = SpawnResources.model!.GetChild(seen.index);
            GameRandom.InitState(3);
            WorldDrops.Clear();
            while (!SpawnResources.IsFelled(seen.index)) SpawnResources.chop(seen.index, 10, Player.model!.GameObject);
            seen.stump = node.Find(SpawnResources.StumpName) is not null;
            seen.modelHidden = !node.GetChild(0).GameObject.ActiveSelf;
            seen.drops = WorldDrops.Items.Count;
            seen.coconuts = WorldDrops.Items.Count(d => d.id == SpawnResources.Coconut);

            // The world item registry draws dropped items; here their models stand where the host dropped them.
            foreach (ServerItem item in WorldDrops.Items)
            {
                if (ItemsLoader.GetItem(item.id)?.worldmodel is not { } template) continue;
                GameObject model = EngineObject.Instantiate(template);
                model.SetActive(true);
                Vector3 at = item.position;
                model.Transform.Position = new Vector3(at.X, Ground.height(at) + 0.15f, at.Z);
            }
        }
    }

    [Fact]
    public void A_felled_palm_shows_its_stump_among_its_drops()
    {
        EngineLoop.Reset();
        foreach (string name in new[] { "resource-standing.png", "resource-felled.png" })
            File.Delete(Path.Combine(WindowRun.ScreenshotFolder, name));
        Tour tour = game.Tour<Tour>("resource-window", 1200);
        Seen seen = tour.seen;
        Assert.True(seen.stump && seen.modelHidden, "the palm is a stump");
        Assert.InRange(seen.coconuts, 2, 3);
        Assert.InRange(seen.drops - seen.coconuts, 6, 9);

        string path = Path.Combine(WindowRun.ScreenshotFolder, "resource-felled.png");
        Assert.True(File.Exists(path));
        Assert.True(File.Exists(Path.Combine(WindowRun.ScreenshotFolder, "resource-standing.png")));
        Texture2D shot = Texture2D.Decode(File.ReadAllBytes(path), "resource-felled.png")!;
        // The stump's light cut face shows in the lower middle of the view.
        int cut = 0;
        for (int y = 60; y < 420; y++)
        for (int x = 440; x < 840; x++)
        {
            Color32 c = shot.GetPixel(x, y);
            if (c.R > 150 && c.G > 110 && c.B < 130 && c.R > c.B + 50) cut++;
        }
        Assert.True(cut > 40, "no stump in view (" + cut + " pixels of its cut)");
    }
}
