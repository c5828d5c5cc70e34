using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Hud;

/// <summary>An emote chosen on the panel plays on the player's own first-person arms, and the arms go back to rest after it.</summary>
public sealed class EmoteArmsTests : IDisposable
{
    private readonly HudWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("wave")]
    [InlineData("point")]
    [InlineData("surrender")]
    public void Each_emote_plays_its_own_clip_on_the_arms_once_and_then_they_rest(string emote)
    {
        Animfancy arms = Viewmodel.model!;
        Assert.True(arms.AnimationExists(emote));
        world.Tap(KeyCode.G);
        Assert.True(EmoteUI.state);
        (emote switch { "wave" => EmoteUI.waveButton, "point" => EmoteUI.pointButton, _ => EmoteUI.surrenderButton })!.OnClick.Invoke();
        Assert.False(EmoteUI.state);
        world.Host.Step();
        Assert.Equal((emote, emote), (Viewmodel.playID, arms.LastAnimationName));

        world.Seconds(arms.GetAnimation(emote)!.Length + 0.2);
        Assert.Equal("", Viewmodel.playID);
        Assert.Equal("standIdle", arms.LastAnimationName);
    }
}
