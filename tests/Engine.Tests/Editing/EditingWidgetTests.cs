/*
 * Drives the undo history, transform gizmo, hierarchy view and property inspector through a
 * headless host with simulated input. xUnit creates a new instance for each test case, so the
 * constructor gives every one a fresh host, camera and gizmo. Gizmo tests turn world points into
 * pointer positions with Screen, set the input and then step the host, because the widgets react
 * to input during a frame. The hierarchy and inspector tests build their own canvas and mostly
 * call the widgets directly.
 */
using System.Numerics;
using Corvanth.Engine.Editing;
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Tests.Editing;

/// <summary>The runtime editing widgets on the headless host: the undo history, the gizmo's handles, drags and target changes, the hierarchy and the inspector.</summary>
public sealed class EditingWidgetTests
{
    private readonly HeadlessHost host = new();
    private readonly Camera camera;
    private readonly TransformGizmo gizmo;

    /// <summary>
    /// The camera sits at z = -10 and looks along +Z, so world x and y lie across the screen and
    /// points near the origin are in view. The closing step lets the new components run a frame
    /// before a test uses them.
    /// </summary>
    public EditingWidgetTests()
    {
        Log.ConsoleEnabled = false;
        var eye = new GameObject("eye") { Tag = "MainCamera" };
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        camera = eye.AddComponent<Camera>();
        gizmo = new GameObject("gizmo").AddComponent<TransformGizmo>();
        host.Step();
    }

    /// <summary>
    /// Undo and Redo only move the number by one. Whoever records the command must already have
    /// made the change, since Record does not apply it.
    /// </summary>
    private sealed class Counter : IUndoCommand
    {
        public int Value;
        public void Undo() => Value--;
        public void Redo() => Value++;
    }

    [Fact]
    public void The_history_undoes_and_redoes_in_order_drops_redo_on_a_new_change_and_keeps_its_capacity()
    {
        var history = new UndoHistory { Capacity = 3 };
        var c = new Counter();
        // Five changes leave Value at 5, but with a capacity of 3 only the newest three commands
        // stay. Two undos then give 3 and one redo gives 4.
        for (int i = 0; i < 5; i++)
        {
            c.Value++;
            history.Record(c);
        }
        Assert.Equal(3, history.UndoCount);
        Assert.True(history.Undo());
        Assert.True(history.Undo());
        Assert.Equal(3, c.Value);
        Assert.True(history.Redo());
        Assert.Equal(4, c.Value);
        // One undone command is still waiting to be redone here, and recording a new one discards
        // it.
        history.Record(c);
        Assert.False(history.Redo());
        history.Clear();
        Assert.False(history.Undo());
    }

    /// <summary>
    /// Drops the depth, leaving the pixel position that the pointer input and Pick take.
    /// </summary>
    private Vector2 Screen(Vector3 world)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Theory]
    [InlineData(GizmoTool.Move, 0, true)]
    [InlineData(GizmoTool.Move, 1, true)]
    [InlineData(GizmoTool.Scale, 0, true)]
    [InlineData(GizmoTool.Rotate, 2, false)]
    public void The_pointer_on_an_axis_takes_that_handle(GizmoTool tool, int axis, bool taken)
    {
        var target = new GameObject("box");
        gizmo.Tool = tool;
        gizmo.SetTargets([target.Transform], false);
        // The handle length in world units depends on the camera, so the test asks for it instead
        // of assuming a number, and aims at 98% of it, just inside the arrow's tip.
        float size = gizmo.HandleSize(camera, Vector3.Zero);
        Vector3 unit = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        GizmoHandle picked = gizmo.Pick(camera, Screen(unit * size * 0.98f), size);
        // The z arrow points away from this camera; the rotate rings lie elsewhere.
        if (!taken) Assert.True(picked.IsNone || picked.Kind == GizmoTool.Rotate);
        else Assert.Equal(new GizmoHandle(tool, axis), picked);
        // This point is about 1.41 handle lengths from the pivot, on the side away from the
        // positive x and y arrows, so no handle may claim it.
        Assert.True(gizmo.Pick(camera, Screen(new Vector3(-size, -size, 0f)), size).IsNone);
    }

    [Fact]
    public void Dragging_the_x_arrow_moves_every_target_along_x_and_one_undo_puts_them_back()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(0f, 2f, 0f);
        gizmo.SetTargets([a.Transform, b.Transform], false);
        host.Step();
        float size = gizmo.HandleSize(camera, Vector3.Zero);
        // The pointer goes from 0.5 to 1.5 handle lengths along x, so each target should move by
        // exactly one length. The arrow is sought at the origin, where the first target stands,
        // and not at the midpoint (0, 1, 0) of the two.
        Vector2 start = Screen(Vector3.UnitX * size * 0.5f), end = Screen(Vector3.UnitX * size * 1.5f);

        // Hover, press, move and release each get their own frame, so the gizmo sees them as
        // separate states. The drag starts on the handle that was hovered.
        host.Input.MousePosition = start;
        host.Step();
        Assert.Equal(new GizmoHandle(GizmoTool.Move, 0), gizmo.HoveredHandle);
        host.Input.Press(KeyCode.Mouse0);
        host.Step();
        Assert.True(gizmo.IsDragging);
        host.Input.MousePosition = end;
        host.Step(2);
        host.Input.Release(KeyCode.Mouse0);
        host.Step();

        Assert.False(gizmo.IsDragging);
        Assert.Equal(size, a.Transform.Position.X, 2);
        Assert.Equal(new Vector3(size, 2f, 0f).X, b.Transform.Position.X, 2);
        Assert.Equal(2f, b.Transform.Position.Y, 4);
        // The whole drag is one history entry, so a single undo restores both targets.
        Assert.True(gizmo.History.Undo());
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.Equal(new Vector3(0f, 2f, 0f), b.Transform.Position);
    }

    [Fact]
    public void Target_changes_recorded_as_commands_undo_to_the_earlier_targets()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        gizmo.ClearAndAddTarget(a.Transform);
        gizmo.AddTarget(b.Transform);
        // Passing false keeps this clearing out of the history. The undo below therefore reverts
        // AddTarget, and brings back the list from before that command, [a], although the current
        // list is empty.
        gizmo.ClearTargets(false);
        Assert.Null(gizmo.MainTarget);

        Assert.True(gizmo.History.Undo());
        Assert.Equal([a.Transform], gizmo.Targets);
        Assert.True(gizmo.History.Redo());
        Assert.Equal([a.Transform, b.Transform], gizmo.Targets);
        EngineObject.DestroyImmediate(a);
        // Recomputing the pivot also drops targets that have been destroyed, which leaves only b.
        gizmo.RecomputePivot();
        Assert.Equal([b.Transform], gizmo.Targets);
    }

    [Fact]
    public void A_click_on_a_collider_selects_what_the_filter_names_and_shift_adds()
    {
        var placed = new GameObject("placed");
        var part = new GameObject("part");
        part.Transform.SetParent(placed.Transform, false);
        part.AddComponent<BoxCollider>();
        var other = new GameObject("other");
        other.Transform.Position = new Vector3(3f, 0f, 0f);
        other.AddComponent<BoxCollider>();
        // The collider is on the child, and the filter maps a hit to its parent, so clicking part
        // selects placed. An object without a parent maps to itself.
        gizmo.SelectableOf = t => t.Parent ?? t;
        var raised = new List<(Transform, bool)>();
        gizmo.TargetSelected += (t, multiply) => raised.Add((t, multiply));

        host.Input.MousePosition = Screen(Vector3.Zero);
        host.Input.Tap(KeyCode.Mouse0);
        host.Step();
        Assert.Equal([placed.Transform], gizmo.Targets);

        // Away from the first target's handles.
        host.Step(2);
        host.Input.MousePosition = Screen(new Vector3(3f, -0.4f, 0f));
        // Shift must stay down through the step that handles the tap. It makes the click add to
        // the selection, and the event then carries true.
        host.Input.Press(KeyCode.LeftShift);
        host.Input.Tap(KeyCode.Mouse0);
        host.Step();
        host.Input.Release(KeyCode.LeftShift);
        Assert.Equal([placed.Transform, other.Transform], gizmo.Targets);
        Assert.Equal([(placed.Transform, false), (other.Transform, true)], raised);
    }

    [Fact]
    public void The_hierarchy_lists_the_scene_without_filtered_objects_and_reports_selections()
    {
        Canvas canvas = UIFactory.CreateCanvas("UI");
        RectTransform holder = UIFactory.CreateObject("Hierarchy", canvas.Transform);
        holder.SizeDelta = new Vector2(300f, 400f);
        HierarchyView view = holder.GameObject.AddComponent<HierarchyView>();
        // Besides the named object, this filters out the canvas that holds the view.
        view.ObjectFilter = o => o.Name != "hidden" && o.GetComponent<Canvas>() is null;
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, false);
        _ = new GameObject("hidden");
        var changes = new List<int>();
        view.SelectionChanged += s => changes.Add(s.Count);
        host.Step(2);

        Assert.DoesNotContain(view.Rows, r => r.Object.Name == "hidden");
        Assert.DoesNotContain(view.Rows, r => r.Object == child);
        // A child of a collapsed root has no row. The last argument reveals the object by opening
        // its parents, which puts it at depth 1, and the middle one says whether to add to the
        // selection.
        view.Select(child, false, true);
        Assert.Contains(view.Rows, r => r.Object == child && r.Depth == 1);
        view.Select(root, true, false);
        Assert.Equal([child, root], view.Selection);
        // Deselect changes the selection without raising SelectionChanged: the recorded counts
        // stay at 1 and 2, from the two Select calls.
        view.Deselect([child]);
        Assert.Equal([root], view.Selection);
        Assert.Equal([1, 2], changes);
    }

    /// <summary>
    /// The inspector shows field names as they are written, so renaming speed breaks the label
    /// check below.
    /// </summary>
    private sealed class Settings : Behaviour
    {
        public float speed = 2f;
        public string label = "a";
        public bool on = true;
        public int pressed;

        [InspectorButton("Press")]
        public void Press() => pressed++;
    }

    [Fact]
    public void The_inspector_refuses_values_that_do_not_read()
    {
        Assert.True(PropertyInspector.TryParseVector("1, 2.5, -3", out Vector3 v));
        Assert.Equal(new Vector3(1f, 2.5f, -3f), v);
        Assert.False(PropertyInspector.TryParseVector("1, 2", out _));
        // .NET's own float parsing accepts NaN and Infinity, so the inspector has to refuse them
        // itself. It also refuses "1.5" for an int instead of rounding it.
        Assert.False(PropertyInspector.TryParseVector("1, NaN, 2", out _));
        Assert.True(PropertyInspector.TryParse(typeof(float), "0.25", out object? f));
        Assert.Equal(0.25f, f);
        Assert.False(PropertyInspector.TryParse(typeof(int), "1.5", out _));
        Assert.False(PropertyInspector.TryParse(typeof(float), "Infinity", out _));

        Canvas canvas = UIFactory.CreateCanvas("UI");
        RectTransform holder = UIFactory.CreateObject("Inspector", canvas.Transform);
        PropertyInspector inspector = holder.GameObject.AddComponent<PropertyInspector>();
        var thing = new GameObject("thing");
        Settings settings = thing.AddComponent<Settings>();
        // Showing only Settings keeps other components' controls out of the panel. Single then
        // throws unless exactly one button is named Press.
        inspector.ComponentFilter = c => c is Settings;
        host.Step();
        // Inspect builds its controls at once, so the button can be found without another step.
        inspector.Inspect(thing);
        Button press = holder.Transform.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Press");
        press.OnClick.Invoke();
        Assert.Equal(1, settings.pressed);
        Assert.Contains(holder.Transform.GetComponentsInChildren<Text>(), t => t.Value == "speed");
    }
}
