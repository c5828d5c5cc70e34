/*
 * Measures that stepping a busy arms scene makes no garbage once it is running. A looping
 * thirty-bone clip, a restarting item clip with events, an arm chain and a wrist all run in the
 * same host. The scene warms up first, then the bytes allocated on this thread are compared before
 * and after 300 steps.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;
using static Corvanth.Game.Tests.Arms.AnimRig;

namespace Corvanth.Game.Tests.Arms;

public class ArmsAllocationTests
{
    [Fact]
    public void A_frame_of_animated_arms_with_a_held_item_allocates_nothing_once_playing()
    {
        // Arms with thirty bones crossfade into a looping walk; the held item's own animator plays
        // its one-shot again each time it finishes, with events; an arm chain follows a target.
        var arms = new AnimRig(30);
        new GameObject("Setup").AddComponent<UpdateManager>();
        // The walk takes 4 * 0.2 = 0.8 s a round. In its third frame bones 3, 10, 17 and 24 are
        // ignored, so that case is measured too.
        arms.Add(Anim("walk", AnimWrapMode.Loop, 1f, Enumerable.Range(0, 5)
            .Select(f => Frame(f == 0 ? 0f : 0.2f, f, Enumerable.Range(0, 30)
                .Select(b => b % 7 == 3 && f == 2 ? Ignored() : Pose(f * 0.1f, b, 0f, f * 40f - 80f)).ToArray()))
            .ToArray()));
        arms.Player.CrossFade("walk", 0.25f);

        var item = new GameObject("Item").AddComponent<Animfancy>();
        var barrel = new GameObject("Barrel").Transform;
        item.bones.Add(barrel);
        item.AddClip(Anim("use", AnimWrapMode.Once, 1f, Frame(0f, 1, Pose(0f)), Frame(0.3f, 2, Pose(0f, 0f, -0.1f)), Frame(0.2f, 3, Pose(0f))), "use");
        int events = 0, uses = 0;
        Action<int> onEvent = _ => events++;
        // The variable has to exist before the lambda that passes it on. Reusing this one delegate
        // and onEvent keeps the restarts from allocating new ones.
        Action? again = null;
        again = () => { uses++; item.Play("use", again, onEvent); };
        item.Play("use", again, onEvent);

        var shoulder = new GameObject("Shoulder").Transform;
        var elbow = new GameObject("Elbow").Transform;
        var hand = new GameObject("Hand").Transform;
        var target = new GameObject("Target").Transform;
        FabrikIK chain = new GameObject("Chain").AddComponent<FabrikIK>();
        (chain.shoulder, chain.elbow, chain.arm, chain.target) = (shoulder, elbow, hand, target);
        HandIK wrist = new GameObject("Wrist").AddComponent<HandIK>();
        (wrist.elbow, wrist.handEnd) = (elbow, hand);

        // The warm-up covers the blend, a full walk round and several restarts of the item, so
        // first-time allocations fall before the count.
        arms.Host.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            target.Position = new Vector3(MathF.Sin(i * 0.05f), 1f, 2f);
            arms.Host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The checks come after the byte count is taken because the message string allocates. They
        // also show that the clips really ran, as an idle scene would pass easily. Each use brings
        // three events, with up to three more from the round under way.
        Assert.True(arms.Player.IsPlaying);
        Assert.True(uses >= 10, $"{uses} uses");
        Assert.InRange(events, 3 * uses, 3 * uses + 3);
        Assert.Equal(0, allocated);
    }
}
