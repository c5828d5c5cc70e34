using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Hud;

/// <summary>Worn night vision and head lamps: the hat's level decides what the wearer sees, and the HUD's key switches it.</summary>
public sealed class NightVisionTests : IDisposable
{
    private readonly HudWorld world = new();

    public NightVisionTests()
    {
        Body.BodyItems.Load();
        Player.inventory!.resize(5, 3, 20000);
    }

    public void Dispose()
    {
        GameUI.nvg = true;
        Sun.SetVision(-1, false);
        world.Dispose();
        ItemsLoader.database.Clear();
    }

    private static bool LampOn(string name) =>
        Look.view!.Transform.Find(name)!.GameObject.GetComponent<Light>()!.Enabled;

    private void Wear(int hat)
    {
        Player.inventory!.tryAddItem(hat, 1);
        Player.clothes!.changeHat(hat);
        world.Host.Step();
    }

    [Theory]
    [InlineData(17, 1, false)]   // the night-vision helmet: blue sight
    [InlineData(1, -1, true)]    // the miner's helmet: its lamp
    [InlineData(0, -1, false)]   // a cap: nothing
    public void A_worn_hat_changes_the_view_by_its_level_and_the_key_switches_it_off_and_on(int hat, int mode, bool lamp)
    {
        GameUI.nvg = true;
        Wear(hat);
        Assert.Equal(hat, Player.clothes!.hat);
        Assert.Equal((mode, lamp, lamp), (Sun.visionMode, LampOn(Sun.HeadLamp0), LampOn(Sun.HeadLamp1)));

        world.Tap(InputSettings.nvgKey);
        Assert.False(GameUI.nvg);
        Assert.Equal((-1, false), (Sun.visionMode, LampOn(Sun.HeadLamp0)));

        world.Tap(InputSettings.nvgKey);
        Assert.Equal((mode, lamp), (Sun.visionMode, LampOn(Sun.HeadLamp0)));

        // Taking the hat off ends it.
        Player.clothes.changeHat(-1);
        world.Host.Step();
        Assert.Equal((-1, false), (Sun.visionMode, LampOn(Sun.HeadLamp0)));
    }

    [Fact]
    public void The_hat_loaded_with_the_clothes_record_applies_its_vision_on_the_wearers_screen()
    {
        GameUI.nvg = true;
        Player.clothes!.loadAllClothingFromSerial("-1;-1;17;-1;-1;");
        world.Host.Step();
        Assert.Equal(1, Sun.visionMode);
    }
}
