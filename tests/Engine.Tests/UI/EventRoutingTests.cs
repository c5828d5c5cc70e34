/*
 * Runs pointer, drag, drop and touch handling through a simulated scene and checks which object
 * hears which event, and in what order. Target puts a Recorder on an image box, and the Recorder
 * turns handler calls into strings that a test compares as a whole list, so a missing, extra or
 * misplaced event fails. Input set on scene.Host.Input takes effect at the next Host.Step, whereas
 * the scene's own MoveMouse and Click run their frames themselves. A test that needs two things to
 * happen in one frame therefore sets them on Host.Input and steps once. Positions are in screen
 * units, with (640, 360) at the centre.
 */
using System.Numerics;
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Tests.UI;

public class EventRoutingTests
{
    /// <summary>
    /// Takes clicks and drags on the same object, which decides whether a click survives a drag.
    /// Down, up and click entries end in the pointer id, -1 for the left mouse button or the finger
    /// id for a touch, so a list comparison also proves which pointer sent them.
    /// </summary>
    private sealed class Recorder : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = [];

        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnPointerDown(PointerEventData e) => Events.Add("down " + e.PointerId);
        public void OnPointerUp(PointerEventData e) => Events.Add("up " + e.PointerId);
        public void OnPointerClick(PointerEventData e) => Events.Add("click " + e.PointerId);
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    /// <summary>
    /// The image supplies the area a raycast can hit, and the Recorder on the same object receives
    /// the events. The position is an offset from the screen centre, so -300 puts the middle of the
    /// box at x = 340.
    /// </summary>
    private static Recorder Target(Transform parent, string name, Vector2 size, Vector2 at)
    {
        Image image = UITestScene.Box(parent, name, size, at);
        return image.GameObject.AddComponent<Recorder>();
    }

    [Fact]
    public void The_topmost_target_gets_enter_down_up_click_and_exit()
    {
        var scene = new UITestScene();
        Recorder below = Target(scene.Root, "Below", new Vector2(200f, 200f), Vector2.Zero);
        // Created second, so it is the later sibling and is drawn over "Below". Both boxes cover
        // the centre, which leaves only the order to choose between them.
        Recorder above = Target(scene.Root, "Above", new Vector2(100f, 100f), Vector2.Zero);
        var center = new Vector2(640f, 360f);

        scene.MoveMouse(center);
        Assert.True(EventSystem.IsPointerOverGameObject());
        scene.Click(center);
        // Lies outside both boxes, so the move produces the closing "exit".
        scene.MoveMouse(new Vector2(5f, 5f));
        Assert.Equal(["enter", "down -1", "up -1", "click -1", "exit"], above.Events);
        Assert.Empty(below.Events);
        Assert.False(EventSystem.IsPointerOverGameObject());

        // Sibling order decides: moving "Below" last puts it on top.
        below.Transform.SetAsLastSibling();
        scene.Click(center);
        // Looks for the one entry instead of the whole list, because this click also logs the
        // enter, down and up that lead to it.
        Assert.Contains("click -1", below.Events);
    }

    /// <summary>
    /// The last two columns are the expected hit and click. Both need the two groups to block
    /// raycasts: one false anywhere up the chain is enough to lose the button, while alpha has no
    /// say.
    /// </summary>
    [Theory]
    [InlineData(1f, true, true, true, true)]
    [InlineData(0f, true, true, true, true)]      // invisible but still blocking and interactable
    [InlineData(1f, false, true, false, false)]   // outer group lets the pointer through
    [InlineData(1f, true, false, false, false)]   // inner group lets the pointer through
    public void Nested_canvas_groups_gate_hits_and_interaction(float alpha, bool outerBlocks, bool innerBlocks, bool hit, bool clicked)
    {
        var scene = new UITestScene();
        RectTransform outer = UITestScene.Rect(scene.Root, "Outer", new Vector2(400f, 400f));
        var outerGroup = outer.GameObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = alpha;
        outerGroup.BlocksRaycasts = outerBlocks;
        RectTransform inner = UITestScene.Rect(outer, "Inner", new Vector2(300f, 300f));
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.BlocksRaycasts = innerBlocks;
        Button button = UIFactory.CreateButton(inner, "Button", "Press");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        scene.Host.Step();

        // Compares a yes or no, so a raycast that finds nothing and one that finds some other
        // object both count as a miss.
        Assert.Equal(hit, EventSystem.Raycast(new Vector2(640f, 360f)) == button.GameObject);
        scene.Click(new Vector2(640f, 360f));
        Assert.Equal(clicked ? 1 : 0, clicks);

        // The inner group's alpha is left alone, so the resolved value has to come down from the
        // outer group: 0 in the second row, 1 in the others.
        CanvasGroup.Resolve(button.Transform, out float resolvedAlpha, out _, out _);
        Assert.Equal(alpha, resolvedAlpha);
    }

    [Fact]
    public void A_non_interactable_group_disables_the_buttons_below_it_but_still_blocks()
    {
        var scene = new UITestScene();
        // Spans 440 to 840 across, so it lies under the button at the click point and would log at
        // least an "enter" if the disabled button let the pointer through.
        Recorder behind = Target(scene.Root, "Behind", new Vector2(400f, 400f), Vector2.Zero);
        RectTransform panel = UITestScene.Rect(scene.Root, "Panel", new Vector2(300f, 300f));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        Button button = UIFactory.CreateButton(panel, "Button", "Press");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        group.Interactable = false;
        scene.Host.Step();
        scene.Click(new Vector2(640f, 360f));
        Assert.Equal(0, clicks);
        Assert.False(button.IsInteractable());
        // Passes the joined log as the message, so a failure names the events that leaked through.
        Assert.True(behind.Events.Count == 0, string.Join(",", behind.Events));

        // The same button and listener work again at once, and the count of exactly 1 shows that
        // the refused click was not kept for later.
        group.Interactable = true;
        scene.Click(new Vector2(640f, 360f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Masks_clip_hits_and_higher_sorting_canvases_win()
    {
        var scene = new UITestScene();
        RectTransform viewport = UITestScene.Rect(scene.Root, "Viewport", new Vector2(100f, 100f));
        viewport.GameObject.AddComponent<RectMask>();
        // The image spans x 440 to 840 but the mask shows only 590 to 690. A point at 760 is
        // therefore inside the image and outside the mask, and must miss.
        Recorder inside = Target(viewport, "Wide", new Vector2(400f, 100f), Vector2.Zero);
        scene.Host.Step();
        Assert.Null(EventSystem.Raycast(new Vector2(640f + 120f, 360f)));
        Assert.Equal(inside.GameObject, EventSystem.Raycast(new Vector2(640f, 360f)));

        Canvas overlay = UIFactory.CreateCanvas("Overlay", 10, new Vector2(1280f, 720f));
        Recorder top = Target(overlay.Transform, "Top", new Vector2(50f, 50f), Vector2.Zero);
        scene.Host.Step();
        Assert.Equal(top.GameObject, EventSystem.Raycast(new Vector2(640f, 360f)));
        // No frame runs between this change and the raycast, so the raycast has to use the sorting
        // order as it stands at the call. At 10 the overlay wins over the scene's canvas, at -5 it
        // loses.
        overlay.SortingOrder = -5;
        Assert.Equal(inside.GameObject, EventSystem.Raycast(new Vector2(640f, 360f)));
    }

    [Fact]
    public void Hits_follow_rotated_and_scaled_rectangles()
    {
        var scene = new UITestScene();
        // Spans 540 to 740 across and 350 to 370 up, so the probe at x = 730 is just inside its
        // right end.
        Image bar = UITestScene.Box(scene.Root, "Bar", new Vector2(200f, 20f));
        scene.Host.Step();
        Assert.NotNull(EventSystem.Raycast(new Vector2(640f + 90f, 360f)));
        // A quarter turn makes the bar span 630 to 650 across and 260 to 460 up. The old probe now
        // misses and (640, 450) hits, without a frame in between.
        bar.RectTransform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Assert.Null(EventSystem.Raycast(new Vector2(640f + 90f, 360f)));
        Assert.NotNull(EventSystem.Raycast(new Vector2(640f, 360f + 90f)));
        // Half scale shortens the upright bar to 310 to 410, so 450 falls outside and 405 is still
        // inside.
        bar.RectTransform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Null(EventSystem.Raycast(new Vector2(640f, 360f + 90f)));
        Assert.NotNull(EventSystem.Raycast(new Vector2(640f, 360f + 45f)));
    }

    [Fact]
    public void Dragging_past_the_threshold_sends_drag_events_and_cancels_a_click_below_a_drag_handler()
    {
        var scene = new UITestScene();
        Recorder target = Target(scene.Root, "Target", new Vector2(300f, 300f), Vector2.Zero);
        scene.MoveMouse(new Vector2(640f, 360f));
        scene.Host.Input.Press(KeyCode.Mouse0);
        scene.Host.Step();
        // Four units from the press is still below the drag threshold. The next move, 30 units
        // from the press, is beyond it.
        scene.MoveMouse(new Vector2(644f, 360f));
        Assert.DoesNotContain("begin", target.Events);
        scene.MoveMouse(new Vector2(670f, 360f));
        scene.MoveMouse(new Vector2(680f, 360f));
        scene.Host.Input.Release(KeyCode.Mouse0);
        scene.Host.Step();
        // The move that crosses the threshold sends "begin" and a first "drag", and the move to
        // 680 sends the second. The click survives because the pressed object is itself the one
        // being dragged; it comes after "up" and before "end".
        Assert.Equal(["enter", "down -1", "begin", "drag", "drag", "up -1", "click -1", "end"], target.Events);

        // A button inside a scroll view loses its click when the press turns into a drag of the list.
        ScrollRect scroll = UIFactory.CreateScrollView(scene.Root, "Scroll", new Vector2(300f, 300f), out RectTransform content);
        // Much taller than the 300-unit view, so the list has room to scroll when it is dragged.
        content.SizeDelta = new Vector2(0f, 1000f);
        Button button = UIFactory.CreateButton(content, "Row", "Row");
        // Hangs the row from the top centre of the content, with its upper edge 10 units down and
        // a size of 200 by 60.
        button.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(200f, 60f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        scene.Host.Step();
        Vector2 start = UITestScene.Center(button.RectTransform);
        scene.MoveMouse(start);
        scene.Host.Input.Press(KeyCode.Mouse0);
        scene.Host.Step();
        // Two upward moves of 30 units each, so the drag has begun before the second one carries
        // the content along.
        scene.MoveMouse(start + new Vector2(0f, 30f));
        scene.MoveMouse(start + new Vector2(0f, 60f));
        scene.Host.Input.Release(KeyCode.Mouse0);
        scene.Host.Step();
        Assert.Equal(0, clicks);
        // The bound of 20 is well under the 60 units the pointer travelled, so the check proves
        // that the list moved without fixing how much of the travel the threshold takes up.
        Assert.True(content.AnchoredPosition.Y > 20f, $"content moved to {content.AnchoredPosition}");
    }

    /// <summary>
    /// Logs the name of the dragged object, which ties the drop to its source. With nothing dragged
    /// the name is left blank instead of throwing.
    /// </summary>
    private sealed class DropRecorder : UIBehaviour, IDropHandler
    {
        public readonly List<string> Drops = [];

        public void OnDrop(PointerEventData e) => Drops.Add("drop from " + e.PointerDrag?.Name);
    }

    [Fact]
    public void A_press_moved_and_let_go_within_the_next_frame_still_drags_and_drops_where_it_was_let_go()
    {
        // A slow frame sees the press in one frame and the move with the release in the next.
        var scene = new UITestScene();
        Recorder from = Target(scene.Root, "From", new Vector2(100f, 100f), new Vector2(-200f, 0f));
        DropRecorder to = UITestScene.Box(scene.Root, "To", new Vector2(100f, 100f), new Vector2(200f, 0f)).GameObject.AddComponent<DropRecorder>();
        scene.MoveMouse(new Vector2(440f, 360f));
        scene.Host.Input.Press(KeyCode.Mouse0);
        scene.Host.Step();
        // Sets the position directly, because scene.MoveMouse would run a frame of its own and
        // split the move from the release.
        scene.Host.Input.MousePosition = new Vector2(840f, 360f);
        scene.Host.Input.Release(KeyCode.Mouse0);
        scene.Host.Step();

        // The one frame has to catch up in order: leave the pressed box, start the drag, move it,
        // then release. There is no click, since the pointer was let go over another object.
        Assert.Equal(["enter", "down -1", "exit", "begin", "drag", "up -1", "end"], from.Events);
        Assert.Equal(["drop from From"], to.Drops);
    }

    [Fact]
    public void A_click_carries_the_time_its_press_happened_and_double_clicks_count_by_those_times()
    {
        var scene = new UITestScene();
        Button button = UIFactory.CreateButton(scene.Root, "Button", "Press");
        var seen = new List<(double Stamp, int Clicks)>();
        // Reads both values while the click is being delivered, since a later click replaces them.
        // The pointer with id -1 must exist by then.
        button.OnClick.AddListener(() => seen.Add((button.ClickPressTime, EventSystem.GetPointer(-1)!.ClickCount)));
        scene.Host.Step();
        Vector2 centre = UITestScene.Center(button.RectTransform);
        scene.MoveMouse(centre);

        // Two clicks stamped 0.12 s apart by the device, seen in frames half a second apart.
        double start = Time.RealtimeSinceStartupAsDouble;
        scene.Host.Input.SetPressTime(KeyCode.Mouse0, start + 0.01);
        scene.Host.Input.Tap(KeyCode.Mouse0);
        scene.Host.Step();
        // Pushes the frames of the two clicks half a second apart while their stamps differ by
        // 0.12 s. The count of 2 below can then only come from the stamps.
        scene.Host.StepSeconds(0.5);
        scene.Host.Input.SetPressTime(KeyCode.Mouse0, start + 0.13);
        scene.Host.Input.Tap(KeyCode.Mouse0);
        scene.Host.Step();
        Assert.Equal(start + 0.13, Input.GetKeyDownTime(KeyCode.Mouse0));
        // A device that does not stamp its presses: the frame that showed the press.
        scene.Host.StepSeconds(1);
        scene.Host.Input.Tap(KeyCode.Mouse0);
        scene.Host.Step();

        Assert.Equal(3, seen.Count);
        Assert.Equal((start + 0.01, 1), seen[0]);
        Assert.Equal((start + 0.13, 2), seen[1]);
        Assert.Equal(Input.GetKeyDownTime(KeyCode.Mouse0), seen[2].Stamp);
        // The two waits add up to 1.5 s, so a press stamped by its frame must lie beyond that. It
        // is also more than a second after the previous press, so the count starts again at 1.
        Assert.True(seen[2].Stamp > start + 1.5 && seen[2].Clicks == 1, seen[2].ToString());
        // A click from code happens now.
        Assert.Equal(Time.RealtimeSinceStartupAsDouble, button.ClickPressTime);
    }

    [Fact]
    public void Touches_are_separate_pointers_with_their_finger_ids()
    {
        var scene = new UITestScene();
        Recorder left = Target(scene.Root, "Left", new Vector2(200f, 200f), new Vector2(-300f, 0f));
        Recorder right = Target(scene.Root, "Right", new Vector2(200f, 200f), new Vector2(300f, 0f));
        var l = new Vector2(340f, 360f);
        var r = new Vector2(940f, 360f);
        // Ids 0 and 3 leave a gap on purpose: finger 3 sits at index 1 here and at index 0 once
        // the other finger has gone, so using the index as the id would fail.
        scene.Host.Input.SetTouches([new Touch { FingerId = 0, Position = l, Phase = TouchPhase.Began }, new Touch { FingerId = 3, Position = r, Phase = TouchPhase.Began }]);
        scene.Host.Step();
        Assert.True(EventSystem.IsPointerOverGameObject(3));
        // Finger 0 lifts while finger 3 rests, so the lift must end one pointer and leave the
        // other pressed.
        scene.Host.Input.SetTouches([new Touch { FingerId = 0, Position = l, Phase = TouchPhase.Ended }, new Touch { FingerId = 3, Position = r, Phase = TouchPhase.Stationary }]);
        scene.Host.Step();
        scene.Host.Input.SetTouches([new Touch { FingerId = 3, Position = r, Phase = TouchPhase.Ended }]);
        scene.Host.Step();
        // The empty list takes the last finger away; afterwards no touch may still count as being
        // over the UI.
        scene.Host.Input.SetTouches([]);
        scene.Host.Step();
        Assert.Equal(["enter", "down 0", "up 0", "click 0", "exit"], left.Events);
        Assert.Equal(["enter", "down 3", "up 3", "click 3", "exit"], right.Events);
        Assert.False(EventSystem.IsPointerOverUI);
    }

    [Fact]
    public void A_finger_sliding_across_the_screen_leaves_what_it_pressed_and_enters_what_it_passes()
    {
        var scene = new UITestScene();
        Recorder start = Target(scene.Root, "Start", new Vector2(200f, 200f), new Vector2(-300f, 0f));
        Recorder passed = Target(scene.Root, "Passed", new Vector2(200f, 200f), new Vector2(300f, 0f));
        var l = new Vector2(340f, 360f);
        var r = new Vector2(940f, 360f);
        scene.Host.Input.SetTouches([new Touch { FingerId = 1, Position = l, Phase = TouchPhase.Began }]);
        scene.Host.Step();
        // Jumps 600 units in a single frame, from inside "Start" to inside "Passed", so leaving,
        // entering and beginning the drag all fall into one step.
        scene.Host.Input.SetTouches([new Touch { FingerId = 1, Position = r, Phase = TouchPhase.Moved }]);
        scene.Host.Step();
        scene.Host.Input.SetTouches([new Touch { FingerId = 1, Position = r, Phase = TouchPhase.Ended }]);
        scene.Host.Step();
        scene.Host.Input.SetTouches([]);
        scene.Host.Step();
        // The press and the drag stay with the first target: it hears the lift, but no click lands on either.
        Assert.Equal(["enter", "down 1", "exit", "begin", "drag", "up 1", "end"], start.Events);
        Assert.Equal(["enter", "exit"], passed.Events);
    }

    [Fact]
    public void A_finger_that_touches_and_lifts_between_two_frames_still_clicks()
    {
        var scene = new UITestScene();
        Recorder target = Target(scene.Root, "Target", new Vector2(200f, 200f), Vector2.Zero);
        var p = new Vector2(640f, 360f);
        // The host reports both phases before the frame runs: the beginning shows now, the end next frame.
        scene.Host.Input.SetTouches([new Touch { FingerId = 2, Position = p, Phase = TouchPhase.Began }]);
        scene.Host.Input.SetTouches([new Touch { FingerId = 2, Position = p, Phase = TouchPhase.Ended }]);
        scene.Host.Step();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        // Arrives while the held-back end has not been shown yet, and must not swallow it: "up"
        // and "click" still follow in the next step.
        scene.Host.Input.SetTouches([]);
        scene.Host.Step();
        Assert.Equal(["enter", "down 2", "up 2", "click 2", "exit"], target.Events);
        scene.Host.Step();
        Assert.Equal(0, Input.TouchCount);
        Assert.False(EventSystem.IsPointerOverUI);
    }

    [Fact]
    public void A_mouse_click_pressed_and_released_within_one_frame_clicks_once()
    {
        var scene = new UITestScene();
        Recorder target = Target(scene.Root, "Target", new Vector2(200f, 200f), Vector2.Zero);
        scene.MoveMouse(new Vector2(640f, 360f));
        scene.Host.Input.Tap(KeyCode.Mouse0);
        scene.Host.Step();
        // A second frame would reveal a repeated click or a late release. No "exit" is expected,
        // as the mouse stays over the target.
        scene.Host.Step();
        Assert.Equal(["enter", "down -1", "up -1", "click -1"], target.Events);
    }

    [Fact]
    public void A_touch_pad_reports_this_frames_drag_only()
    {
        var scene = new UITestScene();
        Image image = UITestScene.Box(scene.Root, "JlsnExyuuXuk_3sps1418ormz", new Vector2(400f, 400f), Vector2.Zero);
        var pad = image.GameObject.AddComponent<TouchPad>();
        pad.SensitivityX = 2f;
        var p = new Vector2(640f, 360f);
        scene.Host.Input.SetTouches([new Touch { FingerId = 1, Position = p, Phase = TouchPhase.Began }]);
        scene.Host.Step();
        scene.Host.Input.SetTouches([new Touch { FingerId = 1, Position = p + new Vector2(10f, -4f), Phase = TouchPhase.Moved }]);
        float h = 0f, v = 0f;
        // Reads the pad from Update during the frame, because the movement is valid for that frame
        // only.
        var reader = new GameObject("Reader").AddComponent<PadReader>();
        reader.Pad = pad;
        reader.Seen = (x, y) => { h = x; v = y; };
        scene.Host.Step();
        // The finger moved by (10, -4). The horizontal part is doubled by SensitivityX to 20, and
        // the vertical part passes unchanged.
        Assert.Equal((20f, -4f), (h, v));
        scene.Host.Input.SetTouches([new Touch { FingerId = 1, Position = p + new Vector2(10f, -4f), Phase = TouchPhase.Stationary }]);
        scene.Host.Step();
        // A resting finger gives zero movement although it is still 10 units from where it began,
        // so the pad measures from the last frame and not from the press.
        Assert.Equal((0f, 0f), (h, v));
        Assert.True(pad.IsPressed);
    }

    /// <summary>
    /// Hands the pad's values for the frame to a callback. Without a callback it does nothing and
    /// does not touch Pad; once Seen is set, Pad must be set as well.
    /// </summary>
    private sealed class PadReader : Behaviour
    {
        public TouchPad? Pad;
        public Action<float, float>? Seen;

        protected override void Update() => Seen?.Invoke(Pad!.Horizontal, Pad.Vertical);
    }
}
