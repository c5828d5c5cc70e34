/*
 * Checks how a ChildParent finder maps name hashes to the transforms of ChildPoint components on a
 * body. The constructor builds a bare body whose HitBox serves as the owner handed to the finder.
 * Tests hang points under that body and then look them up through ChildPoint.HashOf. The order
 * matters: once a finder has answered a lookup, points added afterwards stay unknown to it.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Items;

public class BodyPointTests
{
    private readonly GameObject body;
    private readonly Behaviour owner;

    public BodyPointTests()
    {
        _ = new HeadlessHost();
        body = new GameObject("body");
        owner = body.AddComponent<HitBox>();
    }

    /// <summary>
    /// Hangs the point directly from the body unless another parent is passed. An empty childName
    /// is allowed and makes the object's own name the key.
    /// </summary>
    private GameObject Point(string objectName, string childName, Transform? under = null)
    {
        var go = new GameObject(objectName);
        go.Transform.SetParent(under ?? body.Transform, false);
        go.AddComponent<ChildPoint>().childName = childName;
        return go;
    }

    [Fact]
    public void The_point_gathered_last_wins_a_shared_name()
    {
        GameObject spine = Point("spine", "spine");
        // This point sits deeper and is created earlier, so the scan meets it before the one hung
        // straight from the body, which then replaces it in the dictionary.
        Point("first", "rightHand", spine.Transform);
        GameObject second = Point("second", "rightHand");
        var finder = new ChildParent(owner);

        Assert.Same(second.Transform, finder.Find(ChildPoint.HashOf("rightHand")));
        Assert.Same(second.Transform, finder.childDic[ChildPoint.HashOf("rightHand")]);
        Assert.Same(spine.Transform, finder.Find(ChildPoint.HashOf("spine")));
    }

    [Fact]
    public void The_body_is_scanned_once_so_a_point_added_later_stays_missing()
    {
        Point("neck", "neck");
        var finder = new ChildParent(owner);
        Assert.Null(finder.Find(ChildPoint.HashOf("leftHand")));
        // Kept so that a comparison by reference can prove the second miss did not scan again.
        ChildPoint[] scanned = finder.cached!;

        Point("leftHand", "leftHand");
        Assert.Null(finder.Find(ChildPoint.HashOf("leftHand")));
        Assert.Same(scanned, finder.cached);
        Assert.NotNull(new ChildParent(owner).Find(ChildPoint.HashOf("leftHand")));
    }

    [Fact]
    public void A_point_without_a_name_is_found_under_its_objects_name()
    {
        GameObject hat = Point("hatPoint", "");
        Assert.Same(hat.Transform, new ChildParent(owner).Find(ChildPoint.HashOf("hatPoint")));
    }

    [Fact]
    public void Points_under_inactive_objects_are_not_gathered()
    {
        GameObject hidden = Point("hidden", "hidden");
        hidden.SetActive(false);
        Assert.Null(new ChildParent(owner).Find(ChildPoint.HashOf("hidden")));
    }

    [Fact]
    public void A_finder_without_a_live_body_finds_nothing()
    {
        Point("neck", "neck");
        var finder = new ChildParent(owner);
        Assert.NotNull(finder.Find(ChildPoint.HashOf("neck")));

        // Destroying the body also destroys the owner component on it. The finder that has just
        // found "neck" must then answer null, like one that was given no owner.
        EngineObject.DestroyImmediate(body);
        Assert.Null(finder.Find(ChildPoint.HashOf("neck")));
        Assert.Null(new ChildParent(null).Find(ChildPoint.HashOf("neck")));
    }
}
