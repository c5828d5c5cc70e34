using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Hud;

/// <summary>The gun crosshair's arms stand out by the stance's spread: nearer the centre crouched, further out running.</summary>
public sealed class CrosshairSpreadTests : IDisposable
{
    private readonly HudWorld world = new();

    public CrosshairSpreadTests()
    {
        GameUI.cursor = false;
        GameUI.crosshair = true;
        GameUI.gunSpread = 0f;
    }

    public void Dispose()
    {
        GameUI.cursor = true;
        GameUI.crosshair = false;
        world.Host.Input.Release(InputSettings.crouchKey);
        world.Dispose();
    }

    private static float RightArm => GameUI.crossRight!.GetComponent<RectTransform>()!.AnchoredPosition.X;

    [Fact]
    public void The_arms_settle_at_the_stance_spread_and_follow_a_crouch_in_and_back_out()
    {
        world.Seconds(3);
        Assert.Equal(30f, RightArm, 0.5f);                 // standing still: spread 1

        world.Host.Input.Press(InputSettings.crouchKey);
        world.Seconds(0.1);
        float moving = RightArm;
        Assert.InRange(moving, 22.6f, 29.9f);              // eases in, not at once
        world.Seconds(3);
        Assert.Equal(22.5f, RightArm, 0.5f);               // crouched still: spread 0.75

        GameUI.gunSpread = 0.5f;
        world.Host.Step();
        Assert.Equal(27.5f, RightArm, 0.5f);               // the gun's own spread adds on
        Assert.Equal(-RightArm, GameUI.crossLeft!.GetComponent<RectTransform>()!.AnchoredPosition.X);
        Assert.Equal(-RightArm, GameUI.crossDown!.GetComponent<RectTransform>()!.AnchoredPosition.Y);
    }
}
