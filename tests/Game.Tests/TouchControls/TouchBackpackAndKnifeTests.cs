/*
 * Checks two controls of the touch canvas loaded from ui/Controls: the ring that shows the carried
 * load and the knife button. The constructor sets the scene name and creates the input broker
 * before it instantiates the canvas, then steps one frame. The ring test goes through the live
 * path, from the player's inventory to the image after further frames. The knife test compares the
 * authored component fields with the values the code uses. Scene, input and player state are
 * static, so Dispose clears them for the next test.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.Storage;
using Corvanth.Game.Tests.UI;
using Tarnvel;
using Tarnvel.MobileController;

namespace Corvanth.Game.Tests.TouchControls;

/// <summary>The authored touch controls: the backpack ring shows the carried load and the knife button thrusts a bayonet.</summary>
public sealed class TouchBackpackAndKnifeTests : IDisposable
{
    private readonly DataFolder data = new();
    private readonly UIWorld world = new(withContainer: false);
    private readonly GameObject controls;

    public TouchBackpackAndKnifeTests()
    {
        // Set before the canvas exists, because the controls depend on the scene: in the menu the
        // Backpack control is inactive.
        Level.currentSceneName = GameScenes.Game;
        new GameObject("Input").AddComponent<InputBroker>();
        InputBroker.isSimulation = true;
        controls = EngineObject.Instantiate(Resources.Load<GameObject>("ui/Controls")!);
        world.Host.Step();
    }

    public void Dispose()
    {
        InputBroker.keyStatePress.Clear();
        ControllerManager.Reset();
        Level.currentSceneName = null;
        Player.inventory = null;
        data.Dispose();
    }

    private Transform Control(string name) => controls.Transform.Find("Controller/" + name)!;

    /// <summary>
    /// The fill is weight divided by capacity, held at 1: 5000 / 20000 gives 0.25. A capacity of 0
    /// cannot be divided by and is decided by whether anything is carried.
    /// </summary>
    [Theory]
    [InlineData(0, 20000, 0f)]
    [InlineData(5000, 20000, 0.25f)]
    [InlineData(20000, 20000, 1f)]
    [InlineData(25000, 20000, 1f)]   // over the limit the ring is simply full
    [InlineData(0, 0, 0f)]
    [InlineData(300, 0, 1f)]          // a grid that may hold nothing is full once it holds anything
    public void The_ring_fills_by_the_weight_carried_over_the_capacity(int weight, int capacity, float fill)
    {
        Inventory inventory = new GameObject("Avatar").AddComponent<Inventory>();
        inventory.syncSize(5, 3, capacity);
        inventory.weight = weight;
        Player.inventory = inventory;
        // The ring is updated by running frames, not by assigning the weight.
        world.Host.Step(2);
        Image ring = Control("Backpack/Load").GetComponent<Image>()!;
        Assert.Equal(fill, ring.FillAmount, 0.0001f);
    }

    [Fact]
    public void The_knife_button_presses_the_guns_tactical_key_and_follows_the_knife_rule()
    {
        Transform knife = Control("Knife");
        // The template stores its own copy of the key, so changing Gun.TacticalKey without the
        // template would leave the button on the old key.
        Assert.Equal(Gun.TacticalKey, knife.GetComponent<SpecialButton>()!.keySimulate);
        Assert.Equal(InputType.knife, knife.GetComponent<InputPattern>()!.type);
    }
}
