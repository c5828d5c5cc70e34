/*
 * Exercises the held-item base class through Probe, a subclass that only counts its wake-ups, and
 * through Melee and UseableData. The tests build bare GameObjects under a HeadlessHost and read
 * the results straight back. xUnit makes a new instance of the class for each test case, so the
 * host starts fresh each time. Only the hand test steps the host, after making the body and before
 * attaching the prop.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Body;
using Tarnvel;

namespace Corvanth.Game.Tests.Items.Held;

/// <summary>The held-item base: which copies run, typed statistics, sounds by key and the prop in another player's hand.</summary>
public sealed class UseableTests
{
    private readonly HeadlessHost host = new(1f / 64f);

    /// <summary>
    /// Counts calls of DoAwake, which tells a copy that switched itself off from one that woke.
    /// </summary>
    private sealed class Probe : Useable
    {
        public int awoken;

        public override void DoAwake() => awoken++;
    }

    [Fact]
    public void Only_a_copy_on_an_object_with_a_network_view_wakes_the_rest_switch_themselves_off()
    {
        Probe inert = new GameObject("template copy").AddComponent<Probe>();
        var player = new GameObject("player");
        player.AddComponent<MyView>();
        // MyView goes on first because Probe looks for it while being added: the count is already
        // 1 below, without a host step.
        Probe live = player.AddComponent<Probe>();

        Assert.Equal((false, 0), (inert.Enabled, inert.awoken));
        Assert.Equal((true, 1), (live.Enabled, live.awoken));
        Assert.Same(player.GetComponent<MyView>(), live.LocalView);
    }

    [Fact]
    public void Typed_statistics_keep_only_their_own_kind()
    {
        var melee = new GameObject("player").AddComponent<Melee>();
        melee.UseableStats = new MeleeStats { damage = 7 };
        Assert.Equal(7, Assert.IsType<MeleeStats>(melee.UseableStats).damage);
        // Statistics of another kind are not kept, and the earlier MeleeStats do not survive the
        // assignment: the property then reads null.
        melee.UseableStats = new GunStats();
        Assert.Null(melee.UseableStats);
    }

    [Fact]
    public void A_sound_key_gives_the_first_entry_of_that_key_and_a_missing_one_none()
    {
        var data = new UseableData
        {
            sounds = [new SoundData { key = "use", path = "Sounds/a" }, new SoundData { key = "use", path = "Sounds/b" }, new SoundData { key = "Shoot", path = "Sounds/c" }],
        };
        Assert.Equal("Sounds/a", data.GetAudioPath("use"));
        Assert.Null(data.GetAudioPath("shoot"));   // keys compare exactly
        Assert.Null(new UseableData().GetAudioPath("use"));
    }

    [Theory]
    [InlineData(true, "leftHand")]
    [InlineData(false, "rightHand")]
    [InlineData(null, "rightHand")]
    public void The_prop_in_another_players_hand_sits_in_the_hand_its_data_names(bool? leftHand, string bone)
    {
        Character body = BodyItems.NewBody();
        host.Step();
        var prop = new GameObject("modelItem");
        GameObject piece = GameObject.CreatePrimitive(PrimitiveType.Cube);
        piece.Transform.SetParent(prop.Transform, false);
        Probe useable = prop.AddComponent<Probe>();
        // Without data the prop goes to the right hand, as with leftHand false.
        useable.data = leftHand is { } left ? new UseableData { leftHand = left } : null;
        // Starts at a scale other than one, so the check below fails if SetupCharacter leaves the
        // scale alone.
        prop.Transform.LocalScale = new Vector3(2f, 2f, 2f);

        useable.SetupCharacter(body);

        Assert.Equal(bone, prop.Transform.Parent!.GameObject.Name);
        Assert.Equal((Vector3.Zero, Vector3.One), (prop.Transform.LocalPosition, prop.Transform.LocalScale));
        Assert.True(Quaternions.Angle(Quaternions.Euler(Useable.HandRotation), prop.Transform.LocalRotation) < 0.01f);
        Assert.Equal((body.defTag, body.defLayer), (piece.Tag, piece.Layer));
        Assert.True(piece.GetComponent<MeshRenderer>()!.CastShadows);
    }
}
