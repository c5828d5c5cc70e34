/*
 * Fires the fist of one player at another player's body through the main camera and checks what
 * the ray struck. The constructor puts the camera at eye height at the origin, and Other places
 * the target along +z, turned to face it. The result comes back through the static Equipment.hit
 * and GameUI.lastHitmarker.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Body;

/// <summary>The fist's ray against another player's generated body: which hit box it finds, within its 2 m reach.</summary>
public sealed class FistTests : IDisposable
{
    private readonly HeadlessHost host = new(1f / 64f);

    public FistTests()
    {
        new GameObject("updates").AddComponent<UpdateManager>();
        var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 1.65f, 0f);
        // The lowest float serves as "no hit yet", so any later hit time compares greater. The
        // field is static, so Dispose resets it too.
        GameUI.lastHitmarker = float.MinValue;
    }

    public void Dispose() => GameUI.lastHitmarker = float.MinValue;

    private static Player Other(float metres)
    {
        var avatar = new GameObject("Eve") { Tag = Player.EnemyTag, Layer = Player.EnemyLayer };
        Player player = avatar.AddComponent<Player>();
        GameObject body = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Game/body")!, avatar.Transform);
        body.Transform.LocalPosition = Vector3.Zero;
        avatar.Transform.Position = new Vector3(0f, 0f, metres);
        avatar.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        return player;
    }

    /// <summary>
    /// Starting half a metre behind the eye, a 2 m ray ends 1.5 m in front of it: a body at 1.2 m
    /// is struck, one at 1.8 m is not.
    /// </summary>
    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(1.8f, false)]   // 2 m from half a metre behind the eye: the head is out of reach
    public void A_fist_finds_the_head_box_of_a_body_in_reach(float metres, bool reached)
    {
        Other(metres);
        host.Step(2);
        var fists = new GameObject("me").AddComponent<Equipment>();
        fists.FistHit();
        Assert.Equal(reached, Equipment.hit.Collider is not null);
        // After a miss there is no collider, and the checks below would dereference null.
        if (!reached) return;
        Assert.Equal((int)ELimb.Head, OwnerFinder.getLimb(Equipment.hit.Collider!.GameObject));
        Assert.Equal("Eve", OwnerFinder.getOwner(Equipment.hit.Collider.GameObject)!.Name);
        Assert.True(GameUI.lastHitmarker > float.MinValue);
    }
}
