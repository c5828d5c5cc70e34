/*
 * Checks what EngineObject.Instantiate copies, when the copy wakes, and how components are looked
 * up in a hierarchy. Templates come from GameObject.CreateTemplate and are not live: their probes
 * log nothing, so entries in CallRecorder come from copies. Linker carries the references and
 * values to compare, and PoseProbe notes what is already in place when Awake runs.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Scene;

public class InstantiateTests
{
    public InstantiateTests()
    {
        // The host is built for its effect on the engine's state; the log is emptied afterwards,
        // so each test starts from an empty one.
        _ = new HeadlessHost();
        CallRecorder.Clear();
    }

    [Fact]
    public void References_inside_the_template_point_to_the_copies_and_outside_ones_stay()
    {
        var outside = new GameObject("Outside");
        var template = GameObject.CreateTemplate("Root");
        var child = GameObject.CreateTemplate("Child");
        child.Transform.SetParent(template.Transform, false);
        var linker = template.AddComponent<Linker>();
        linker.Target = child;
        linker.TargetTransform = child.Transform;
        // One reference of each kind: to a child of the template, to an object outside it, and to
        // the template's own root.
        linker.Many = [child, outside, template];
        linker.Array = [child];
        linker.Number = 7;
        linker.Text = "seven";
        linker.Hidden = 3;
        linker.NotCopied = 9;
        linker.Data = new Payload { Value = 5, Reference = child, Numbers = [1, 2] };

        // Instantiating a component copies its whole object with the children and returns the
        // matching component of the copy.
        Linker copy = EngineObject.Instantiate(linker);

        GameObject copiedChild = copy.Transform.Find("Child")!.GameObject;
        Assert.NotSame(child, copiedChild);
        Assert.Same(copiedChild, copy.Target);
        Assert.Same(copiedChild.Transform, copy.TargetTransform);
        Assert.Equal<GameObject>([copiedChild, outside, copy.GameObject], copy.Many);
        Assert.NotSame(linker.Many, copy.Many);
        Assert.Same(copiedChild, copy.Array[0]);
        // Hidden arrives through its serialized private field; NotCopied was 9 in the template and
        // reads 0 in the copy.
        Assert.Equal((7, "seven", 3, 0), (copy.Number, copy.Text, copy.Hidden, copy.NotCopied));
        Assert.NotSame(linker.Data, copy.Data);
        Assert.Equal(5, copy.Data.Value);
        // References are redirected inside nested serializable data too, not just in the
        // component's own fields.
        Assert.Same(copiedChild, copy.Data.Reference);
        Assert.Equal([1, 2], copy.Data.Numbers);
        Assert.Equal("Root(Clone)", copy.Name);
        Assert.False(template.IsLive);
        Assert.True(copy.GameObject.IsLive);
    }

    [Fact]
    public void An_inactive_template_gives_an_inactive_copy_that_has_not_woken()
    {
        var template = GameObject.CreateTemplate("Sleeper");
        template.AddComponent<Probe>();
        template.SetActive(false);
        GameObject copy = EngineObject.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        // Empty although the template was active when its probe was added: neither the template
        // nor the inactive copy has woken.
        Assert.Empty(CallRecorder.Calls);
        copy.SetActive(true);
        Assert.Equal("Awake:Sleeper(Clone) OnEnable:Sleeper(Clone)", CallRecorder.Joined);
    }

    [Fact]
    public void Awake_of_a_copy_sees_its_final_position_parent_and_siblings()
    {
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = GameObject.CreateTemplate("Spawned");
        var sibling = GameObject.CreateTemplate("Sibling");
        sibling.Transform.SetParent(template.Transform, false);
        sibling.AddComponent<Linker>();
        template.AddComponent<PoseProbe>();
        // The position is in world space: under a parent at (10, 0, 0) the copy's local position
        // is (-9, 2, 3), yet Awake must see (1, 2, 3).
        EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);
        Assert.Equal(new Vector3(1, 2, 3), PoseProbe.SeenPosition);
        Assert.True(PoseProbe.SawSibling);
        Assert.Same(parent.Transform, PoseProbe.SeenParent);
    }

    [Fact]
    public void Components_are_found_by_type_interface_and_in_hierarchy_order()
    {
        var root = new GameObject("R");
        var a = new GameObject("A");
        a.Transform.SetParent(root.Transform, false);
        var b = new GameObject("B");
        b.Transform.SetParent(root.Transform, false);
        var hidden = new GameObject("H");
        hidden.Transform.SetParent(a.Transform, false);
        hidden.SetActive(false);
        Probe pa = a.AddComponent<Probe>(), pb = b.AddComponent<Probe>(), ph = hidden.AddComponent<Probe>();
        Assert.Equal([pa, pb], root.GetComponentsInChildren<Probe>());
        // Depth first: H lies under A, so its probe comes before B's. Level by level, the order
        // would be pa, pb, ph.
        Assert.Equal([pa, ph, pb], root.GetComponentsInChildren<Probe>(includeInactive: true));
        Assert.Same(pa, root.GetComponentInChildren<Behaviour>());
        // Without includeInactive the search would have to pass over H, which is inactive.
        Assert.Same(root.Transform, ph.GetComponentInParent<Transform>(includeInactive: true)!.Root);
        Assert.Null(hidden.GetComponentInParent<Linker>());
        Assert.Same(pa, a.GetComponent(typeof(Behaviour)));
    }
}

/// <summary>Remembers what its Awake saw.</summary>
public class PoseProbe : Behaviour
{
    /// <summary>
    /// Static, so the test can read them without holding the copy; the last probe to wake
    /// overwrites them.
    /// </summary>
    public static Vector3 SeenPosition;
    public static bool SawSibling;
    public static Transform? SeenParent;

    protected override void Awake()
    {
        SeenPosition = Transform.Position;
        SawSibling = GetComponentInChildren<Linker>() is not null;
        SeenParent = Transform.Parent;
    }
}
