using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// A held building piece over the Valley, played offline: a foundation stands on the ground in front
/// of the player and the camera aims at its far edge. A floor's ghost snaps green into the next cell;
/// a wall's ghost on the same edge has no pillars to stand between, turns red and says why.
/// </summary>
public sealed class PlacementWindowTests
{
    private const int Foundation = 17000, Wall = 17001, Floor = 17004;

    [Fact]
    public void A_held_floor_snaps_green_into_the_cell_beside_a_foundation()
    {
        Aiming aim = null!;
        Texture2D shot = Shot("placement-floor", Floor, a => aim = a, new Vector3(-3f, 6.5f, -1.5f));
        Assert.True(aim.held && aim.safe, "the floor's ghost is valid (hint '" + aim.hint + "')");
        Assert.True(Vector3.Distance(aim.ghost, aim.Base + new Vector3(0f, 0f, 6f)) < 0.01f, "the ghost stands one cell over, at " + aim.ghost);
        Assert.Equal(("", ""), (aim.hint, aim.icon));
        int green = Count(shot, c => c.G > 150 && c.G > c.R + 60 && c.G > c.B + 40);
        Assert.True(green > 4000, "too little green ghost on screen: " + green);
    }

    [Fact]
    public void A_held_wall_on_an_edge_without_pillars_is_red_with_its_reason()
    {
        Aiming aim = null!;
        Texture2D shot = Shot("placement-wall", Wall, a => aim = a, new Vector3(-1.5f, 4.5f, -4.5f));
        Assert.True(aim.held && !aim.safe, "the wall's ghost is invalid");
        Assert.Equal((StructureSnapping.NoPillars, PlacementGhost.ErrorIcon), (aim.hint, aim.icon));
        Assert.Equal((StructureSnapping.NoPillars, true), (aim.shownHint, aim.hintShown));
        int red = Count(shot, c => c.R > 150 && c.R > c.G + 60 && c.R > c.B + 60);
        Assert.True(red > 2000, "too little red ghost on screen: " + red);
    }

    private static Texture2D Shot(string name, int piece, Action<Aiming> aiming, Vector3 from)
    {
        var game = new ValleyGame { FreezeRig = true };
        using var log = new LogCapture();
        Aiming? held = null;
        try
        {
            return WindowRun.CaptureWhen(name, _ =>
            {
                ValleyGame.LoadItems();
                game.Play(() =>
                {
                    Aiming aim = Look.view!.GameObject.AddComponent<Aiming>();
                    aim.piece = piece;
                    aim.from = from;
                    aiming(aim);
                    held = aim;
                });
            }, name + ".png", () => held is { held: true }, "the piece's ghost in hand", settle: 1.0);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException(string.Join("\n", log.Entries.Select(l => l.Level + " " + l.Message)), e);
        }
        finally
        {
            PlacementGhost.ClearHint();
            game.Dispose();
        }
    }

    private static int Count(Texture2D shot, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
                if (test(shot.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>
    /// Stands a foundation on the ground ahead, puts the piece in the player's hand as the hot bar does,
    /// and keeps the camera on the foundation's far edge; the HUD shows the placer's hint.
    /// </summary>
    private sealed class Aiming : Behaviour
    {
        public int piece;
        public Vector3 from;
        public Vector3 Base;
        private Vector3 edge;

        // What the last frame showed, read after the window has gone.
        public bool held, safe, hintShown;
        public string hint = "", icon = "", shownHint = "";
        public Vector3 ghost;

        protected override void Start()
        {
            Transform player = Player.modelTransform!;
            Vector3 ahead = player.Position + player.Forward * 7f;
            Assert.True(Physics.Raycast(ahead + new Vector3(0f, 60f, 0f), -Vector3.UnitY, out RaycastHit ground, 120f, RayMasks.PLACEABLE), "no ground ahead");
            Base = ground.Point + new Vector3(0f, 0.3f, 0f);
            SpawnStructures.placeStructure(PlacementWindowTests.Foundation, Base, 0f, "", "", "");
            edge = Base + new Vector3(0.2f, 0f, 2.6f);
            Inventory bag = Player.inventory!;
            if (bag.width < 1 || bag.height < 1) bag.resize(5, 5, 100000);
            bag.setItem(0, 0, new ClientItem(piece, 3, ""));
            Equipment.lastEquip = float.MinValue;
            Equipment.equip(0, 0);
        }

        protected override void LateUpdate()
        {
            // From above and behind the foundation, so the cell beyond it lies in view.
            Transform.Position = Base + from;
            Transform.LookAt(edge);
            // The player's own view camera draws too: it looks from the same place.
            foreach (Camera other in Camera.AllCameras)
            {
                if (other && other.Transform != Transform && other.Enabled) other.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            }
            GameUI.setHint(Interact.hint, null, Interact.icon);
            if (Equipment.useable is Structure { help: { } help } piece && help)
            {
                (held, safe, ghost) = (true, piece.safe, help.Transform.Position);
                (hint, icon) = (Interact.hint, Interact.icon);
                (shownHint, hintShown) = (GameUI.hintText?.Value ?? "", GameUI.hintPanel?.IsActive() == true);
            }
        }
    }
}
