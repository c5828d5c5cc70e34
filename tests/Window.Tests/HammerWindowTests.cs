/*
 * Plays the Valley offline until the hammer's menu stands open over a damaged wall, then checks
 * its title and lines. Opener, added to the main camera once play begins, prepares wall and hammer
 * in Start, then aims the cameras and opens the menu from LateUpdate. The capture waits on its
 * opened flag, and the checks read the strings it copied, after the game is disposed.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>The hammer's menu over a damaged wall of the player's own, played offline over the Valley.</summary>
public sealed class HammerWindowTests
{
    private const int Wall = 17001, HammerId = 8017;

    [Fact]
    public void The_hammer_menu_over_a_damaged_wall_offers_destroy_repair_at_its_price_and_upgrade()
    {
        var game = new ValleyGame { FreezeRig = true };
        Opener opener = null!;
        try
        {
            // The condition also copes with opener being null, as it is until play starts.
            WindowRun.CaptureWhen("hammer-menu", _ =>
            {
                ValleyGame.LoadItems();
                game.Play(() => opener = Camera.Main!.GameObject.AddComponent<Opener>());
            }, "hammer-menu.png", () => opener is { opened: true }, "the hammer's menu");
        }
        finally
        {
            game.Dispose();
        }
        Assert.True(opener.opened, "the menu never opened (the hammer saw a piece: " + opener.detected + ")");
        Assert.Equal("Wooden Wall", opener.title);
        // The 300 damage dealt in Start leaves 500 of the wall's 800.
        Assert.Equal(["Health: 500/800; Owner: 1000", "Destroy", "Repair : x4 Cloth", "Upgrade", "Back"], opener.texts);
    }

    /// <summary>Stands a wall of the player's 2.5 m ahead, damages it, takes the hammer and opens its menu once the hammer sees the wall.</summary>
    private sealed class Opener : Behaviour
    {
        public bool opened, detected;
        public string title = "";
        public List<string> texts = [];
        private bool asked;

        protected override void Start()
        {
            Transform player = Player.modelTransform!;
            Vector3 ahead = player.Position + player.Forward * 2.5f;
            // The ray runs from 60 m above the player's height to 60 m below it, so sloping ground
            // is still found.
            Assert.True(Physics.Raycast(ahead + new Vector3(0f, 60f, 0f), -Vector3.UnitY, out RaycastHit ground, 120f, RayMasks.PLACEABLE), "no ground ahead");
            SpawnStructures.placeStructure(Wall, ground.Point, player.EulerAngles.Y, "", PlayerSettings.id, PlayerSettings.friendHash);
            SpawnStructures.damage(ground.Point, 300);
            Inventory bag = Player.inventory!;
            // Makes sure cell (0, 0) exists before the hammer goes into it.
            if (bag.width < 1 || bag.height < 1) bag.resize(5, 5, 100000);
            bag.setItem(0, 0, new ClientItem(HammerId, 1, ""));
            Equipment.lastEquip = float.MinValue;
            Equipment.equip(0, 0);
        }

        protected override void LateUpdate()
        {
            Transform player = Player.modelTransform!;
            foreach (Camera other in Camera.AllCameras)
            {
                // Every enabled camera looks from 1.6 m above the player along its heading, where
                // Start placed the wall.
                if (other && other.Enabled) other.Transform.SetPositionAndRotation(player.Position + new Vector3(0f, 1.6f, 0f), player.Rotation);
            }
            if (Equipment.useable is not Hammer hammer) return;
            // Latched, so the failure message can tell whether the wall was seen in any frame.
            detected |= hammer.structureDetected;
            // The menu is requested once, in the first frame that detects the wall.
            if (!asked && hammer.structureDetected)
            {
                asked = true;
                hammer.OpenHammerMenu();
            }
            if (Hammer.menu is { } menu && menu.IsOpen())
            {
                opened = true;
                title = menu.name ?? "";
                // Keeps the menu's order; components that are neither text nor button become null
                // and are dropped, while a null caption stays as an empty entry.
                texts = [.. menu.components!.Select(c => c switch { DialogText t => t.text ?? "", DialogButton b => b.text ?? "", _ => null }).OfType<string>()];
            }
        }
    }
}
