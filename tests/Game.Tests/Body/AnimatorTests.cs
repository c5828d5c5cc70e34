/*
 * Checks how one-shot animations and push-to-talk behave over time on a clock of 1/64 s frames.
 * The update manager made in the constructor drives the components as the host steps. Creature
 * animations are judged by the values written to the renderer's property block, body animations by
 * their start time, and the arms by their callbacks. Voice, settings and arms keep static state,
 * which Dispose resets for the tests that follow.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Body;

/// <summary>The creature and body animators, push-to-talk and the arms' one-shot rule, on a fixed clock.</summary>
public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost host = new(1f / 64f);

    public AnimatorTests()
    {
        new GameObject("updates").AddComponent<UpdateManager>();
    }

    public void Dispose()
    {
        Voice.sending = false;
        GameSettings.cachedVoice = false;
        Viewmodel.model = null;
        Viewmodel.playID = "";
    }

    private static (AnimifierVAT, MeshRenderer) Creature(float[] speeds)
    {
        var go = new GameObject("zombie");
        // The object stays inactive until the speed table is assigned, so code that runs on
        // activation already finds it.
        go.SetActive(false);
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        AnimifierVAT vat = go.AddComponent<AnimifierVAT>();
        vat.vatSpeed = speeds;
        go.SetActive(true);
        return (vat, renderer);
    }

    private static float Shown(MeshRenderer renderer, string property)
    {
        // Reads back what the animator wrote to the renderer, not the animator's own fields.
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.GetFloat(property);
    }

    [Fact]
    public void A_one_shot_slice_shows_for_its_time_then_the_stance_returns_and_another_cannot_cut_in()
    {
        (AnimifierVAT vat, MeshRenderer renderer) = Creature([1f, 1.5f, 2f]);
        Assert.True(vat.Stance(1));
        // Stance returns true only for a change, so asking for the current one again gives false.
        Assert.False(vat.Stance(1));
        Assert.True(vat.Play(2, 0.5f));
        // Slice 2 is still running, so the call is refused, and the index -1 is refused as well.
        // The shown slice and its speed both stay at 2.
        Assert.False(vat.Play(0, 0.5f));
        Assert.False(vat.Play(-1, 0.5f));
        Assert.Equal((2f, 2f), (Shown(renderer, VertexAnimation.VatTexIndex), Shown(renderer, VertexAnimation.VatAnimSpeed)));
        host.StepSeconds(0.6);
        // The half second is over: PlayId is back at -1 and the stance set earlier shows again,
        // slice 1 with its table speed of 1.5.
        Assert.Equal((-1, 1f, 1.5f), (vat.PlayId, Shown(renderer, VertexAnimation.VatTexIndex), Shown(renderer, VertexAnimation.VatAnimSpeed)));
    }

    [Fact]
    public void A_creature_without_a_speed_table_plays_at_speed_one()
    {
        (AnimifierVAT vat, MeshRenderer renderer) = Creature([]);
        // Index 3 has no entry in an empty table, so the speed falls back to 1 and the stance is
        // still accepted.
        Assert.True(vat.Stance(3));
        Assert.Equal(1f, Shown(renderer, VertexAnimation.VatAnimSpeed));
    }

    [Fact]
    public void The_same_one_shot_again_does_not_restart_its_timer()
    {
        var animifier = new GameObject("body").AddComponent<FancyAnimifier>();
        animifier.play("standPunchLeft");
        float started = animifier.startedPlay;
        // Moves the clock on, so a restarted timer would show a later start time.
        host.Step(10);
        animifier.play("standPunchLeft");
        Assert.Equal(started, animifier.startedPlay);
        animifier.play("wave");
        Assert.True(animifier.startedPlay > started);
    }

    [Fact]
    public void Push_to_talk_needs_a_new_press_with_the_option_on_and_stops_when_it_goes_off()
    {
        new GameObject("voice").AddComponent<Voice>();
        InputSettings.voiceKey = KeyCode.V;
        host.Input.Press(KeyCode.V);
        host.Step(2);
        Assert.False(Voice.ShouldSend());               // option off
        GameSettings.cachedVoice = true;
        host.Step(2);
        Assert.False(Voice.ShouldSend());               // held from before: no new press
        // Releasing and pressing again gives the new press that sending needs; after that, holding
        // the key keeps it going.
        host.Input.Release(KeyCode.V);
        host.Step(1);
        host.Input.Press(KeyCode.V);
        host.Step(1);
        Assert.True(Voice.ShouldSend());
        host.Step(5);
        Assert.True(Voice.ShouldSend());
        // The key is still held here, so the option alone stops the sending.
        GameSettings.cachedVoice = false;
        host.Step(1);
        Assert.False(Voice.ShouldSend());
    }

    [Fact]
    public void The_arms_play_a_one_shot_once_and_its_second_call_never_reports()
    {
        GameObject arms = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Game/arms")!);
        Assert.NotNull(Viewmodel.model);
        int finished = 0, second = 0, hits = 0;
        Viewmodel.play("punchRight", () => finished++, _ => hits++);
        // The same animation is already playing, so this call is ignored along with its callbacks.
        // Both raise one counter, so either of them firing would show.
        Viewmodel.play("punchRight", () => second++, _ => second++);
        host.StepSeconds(0.6);
        // One finish, one hit, nothing from the second call, and an empty playID once the
        // animation has ended.
        Assert.Equal((1, 0, 1, ""), (finished, second, hits, Viewmodel.playID));
        EngineObject.DestroyImmediate(arms);
    }
}
