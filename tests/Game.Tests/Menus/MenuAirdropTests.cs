using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Menus;

/// <summary>The supply drop behind the menu's title: it sinks at a steady speed under its parachute and stops on the camp's ground.</summary>
public sealed class MenuAirdropTests : IDisposable
{
    private readonly MenuSceneWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_drop_sinks_two_metres_a_second_and_settles_on_the_ground()
    {
        Transform drop = GameObject.Find("airdrop")!.Transform;
        float start = drop.Position.Y;
        world.Host.StepSeconds(2);
        // Gravity times its mass of 0.2: 1.96 m a second, not faster and faster.
        Assert.InRange(start - drop.Position.Y, 3.6f, 4.2f);
        world.Host.StepSeconds(8);
        Assert.InRange(drop.Position.Y, -0.1f, 0.6f);
        float landed = drop.Position.Y;
        world.Host.StepSeconds(2);
        Assert.Equal(landed, drop.Position.Y);
    }
}
