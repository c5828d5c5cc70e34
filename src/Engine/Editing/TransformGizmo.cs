/*
 * Lets the pointer move, turn and scale a list of transforms and shows the handles for it. Each
 * frame Update drops dead targets, then either continues a drag or picks the hovered handle and,
 * on a press, begins a drag or tries a click selection; Draw comes last. A drag works from values
 * frozen by BeginDrag, and EndDrag records one TransformCommand for the whole gesture. The methods
 * that edit the target list finish in Changed, which closes a running drag, moves the pivot and
 * records a SelectionCommand if asked.
 */
using System.Numerics;
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Editing;

/// <summary>
/// The move, rotate and scale handles of the runtime editor. It keeps a list of target transforms
/// (the first is the main target), draws its handles over the scene at a fixed size on screen, lets
/// the pointer drag them (left button) and records every finished drag and every change of targets
/// it is asked to record in its <see cref="History"/>. A click on a selectable object that is not on
/// a handle selects it (Shift or Control adds to or removes from the targets).
/// </summary>
public sealed class TransformGizmo : Behaviour
{
    public const string HandlesName = "EditorUI Gizmo Handles";

    /// <summary>How close, in pixels, the pointer must be to a handle to take it.</summary>
    public const float PickDistance = 12f;

    private static readonly Color[] AxisColors = [new(0.93f, 0.27f, 0.27f, 1f), new(0.45f, 0.85f, 0.3f, 1f), new(0.3f, 0.55f, 1f, 1f)];
    private static readonly Color HoverColor = new(1f, 0.85f, 0.2f, 1f);
    private const int RingPoints = 48;

    private readonly List<Transform> targets = [];
    /// <summary>
    /// Scratch buffers reused to avoid allocating each frame; FillRing overwrites ring for both
    /// Pick and Draw, so its content holds for one axis at a time.
    /// </summary>
    private readonly Vector3[] ring = new Vector3[RingPoints];
    private readonly Vector3[] box = new Vector3[5];
    private readonly Vector3[] segment = new Vector3[2];

    private GameObject? handles;
    private readonly LineRenderer?[] shafts = new LineRenderer?[3];
    private readonly LineRenderer?[] heads = new LineRenderer?[3];
    private readonly LineRenderer?[] rings = new LineRenderer?[3];
    private readonly LineRenderer?[] boxes = new LineRenderer?[3];

    private GizmoHandle hovered = GizmoHandle.None;
    private GizmoHandle dragged = GizmoHandle.None;
    /// <summary>
    /// Poses of the targets when the drag began; Drag derives each new placement from these, so
    /// rounding errors do not build up from frame to frame.
    /// </summary>
    private TransformCommand.Pose[] dragStart = [];
    private Vector3 dragPivot;
    private Vector3 dragAxis;
    private float dragSize;
    private Vector2 dragMouseStart;
    private Vector2 dragMouseLast;
    /// <summary>
    /// Total turn in degrees since the drag began, summed from frame to frame, which lets it pass
    /// 180 degrees.
    /// </summary>
    private float dragAngle;
    /// <summary>
    /// Converts an on-screen turn of the pointer into a turn about dragAxis; 0 switches Drag to
    /// horizontal pointer movement.
    /// </summary>
    private float dragSign = 1f;

    public GizmoTool Tool { get; set; } = GizmoTool.Move;
    public GizmoPivot Pivot { get; set; } = GizmoPivot.Pivot;
    public GizmoSpace Space { get; set; } = GizmoSpace.Local;

    /// <summary>The camera the handles face and the pointer is read through; the main camera when unset.</summary>
    public Camera? ViewCamera { get; set; }

    /// <summary>The handle length in pixels on screen.</summary>
    public float HandleScreenSize { get; set; } = 110f;

    /// <summary>Drags and click selection are ignored while this is set (the camera is being flown, the pointer is over a panel).</summary>
    public bool BlockDrag { get; set; }

    /// <summary>Whether a click away from the handles selects the object under the pointer.</summary>
    public bool ClickSelect { get; set; } = true;

    /// <summary>Which object a click on a collider selects (an ancestor that is an editable object), or null for none.</summary>
    public Func<Transform, Transform?>? SelectableOf { get; set; }

    /// <summary>An object near a screen point when the pointer hits no collider (objects without colliders), or null.</summary>
    public Func<Vector2, Transform?>? PickFallback { get; set; }

    /// <summary>Raised after a click selected a target; the flag tells whether it was added to the others.</summary>
    public event Action<Transform, bool>? TargetSelected;

    public UndoHistory History { get; } = new();

    public IReadOnlyList<Transform> Targets => targets;
    public Transform? MainTarget => targets.Count > 0 ? targets[0] : null;
    public bool IsDragging => !dragged.IsNone;

    /// <summary>True while the pointer is on a handle (or one is being dragged).</summary>
    public bool IsNearAxis => !hovered.IsNone || IsDragging;

    public GizmoHandle HoveredHandle => hovered;

    /// <summary>Where the handles are: the main target's position, or the centre of the targets.</summary>
    public Vector3 PivotPoint { get; private set; }

    protected override void Awake()
    {
        // The handles hang under an object of their own, not under this component's object, so
        // OnDestroy has to remove them explicitly.
        handles = new GameObject(HandlesName);
        for (int i = 0; i < 3; i++)
        {
            shafts[i] = Line(handles, "shaft", 2, false);
            heads[i] = Line(handles, "head", 2, false);
            rings[i] = Line(handles, "ring", RingPoints, true);
            boxes[i] = Line(handles, "box", 5, false);
        }
        Show(false);
    }

    protected override void OnDestroy()
    {
        if (handles) Destroy(handles);
        handles = null;
    }

    private static LineRenderer Line(GameObject parent, string name, int points, bool loop)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var line = go.AddComponent<LineRenderer>();
        line.PositionCount = points;
        line.Loop = loop;
        line.DrawOnTop = true;
        return line;
    }

    // ---------------- targets ----------------

    public void AddTarget(Transform target, bool addCommand = true)
    {
        if (!target || targets.Contains(target)) return;
        // The copy must be taken before the list changes, because the command keeps it for undo;
        // without recording, no copy is needed.
        Transform[] before = addCommand ? targets.ToArray() : [];
        targets.Add(target);
        Changed(before, addCommand);
    }

    public void RemoveTarget(Transform target, bool addCommand = true)
    {
        if (!targets.Contains(target)) return;
        Transform[] before = addCommand ? targets.ToArray() : [];
        targets.Remove(target);
        Changed(before, addCommand);
    }

    public void ClearTargets(bool addCommand = true)
    {
        if (targets.Count == 0) return;
        Transform[] before = addCommand ? targets.ToArray() : [];
        targets.Clear();
        Changed(before, addCommand);
    }

    public void ClearAndAddTarget(Transform target, bool addCommand = true)
    {
        // Selecting the sole target again changes nothing, so it adds no step to the history.
        if (targets.Count == 1 && targets[0] == target) return;
        Transform[] before = addCommand ? targets.ToArray() : [];
        targets.Clear();
        // A null or destroyed target leaves the list empty, which makes the call a plain deselect.
        if (target) targets.Add(target);
        Changed(before, addCommand);
    }

    /// <summary>Replaces the targets with the live ones of <paramref name="list"/>.</summary>
    public void SetTargets(IReadOnlyList<Transform> list, bool addCommand = true)
    {
        // SelectionCommand replays through this method with addCommand false, so undoing a
        // selection does not record a new selection step.
        Transform[] before = addCommand ? targets.ToArray() : [];
        targets.Clear();
        foreach (Transform t in list)
        {
            // Skips targets destroyed since the list was stored, and duplicates, which would count
            // twice in the centre and be recorded twice in a drag.
            if (t && !targets.Contains(t)) targets.Add(t);
        }
        Changed(before, addCommand);
    }

    private void Changed(Transform[] before, bool addCommand)
    {
        // A running drag is closed before the selection is recorded, so the history holds the two
        // in the order they happened. EndDrag works from dragStart, so the list having changed
        // already does no harm.
        CancelDrag();
        RecomputePivot();
        if (addCommand) History.Record(new SelectionCommand(this, before, targets.ToArray()));
    }

    /// <summary>Places the handles again for the current targets and pivot mode.</summary>
    public void RecomputePivot()
    {
        DropGone();
        // With no targets PivotPoint keeps its last value, and the division below cannot meet a
        // zero count.
        if (targets.Count == 0) return;
        if (Pivot == GizmoPivot.Pivot)
        {
            PivotPoint = targets[0].Position;
            return;
        }
        // Centre mode takes the plain average of positions: targets at x = 0 and x = 4 put the
        // handles at x = 2.
        Vector3 sum = Vector3.Zero;
        foreach (Transform t in targets) sum += t.Position;
        PivotPoint = sum / targets.Count;
    }

    private void DropGone()
    {
        // Runs backwards so that removing an entry does not shift those still to be checked.
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            if (!targets[i]) targets.RemoveAt(i);
        }
    }

    // ---------------- frame ----------------

    protected override void Update()
    {
        // Falls back to the main camera when ViewCamera is unset or has been destroyed.
        Camera? camera = ViewCamera is { } own && own ? own : Camera.Main;
        DropGone();
        if (camera is null || targets.Count == 0)
        {
            // The camera or the last target may vanish in the middle of a drag; closing it here
            // keeps the drag state from outliving its targets.
            CancelDrag();
            hovered = GizmoHandle.None;
            Show(false);
            // A click must still work with nothing selected, or no first target could be chosen
            // with the pointer.
            if (camera is not null) TryClickSelect(camera);
            return;
        }
        // The pivot stays put during a drag, since turning targets about a centre that is itself
        // recomputed would let them drift.
        if (!IsDragging) RecomputePivot();
        float size = HandleSize(camera, PivotPoint);
        Vector2 mouse = Input.MousePosition;

        if (IsDragging)
        {
            // BlockDrag is not consulted here: it stops a new drag from starting, while a running
            // one goes on until the button is released.
            if (Input.GetMouseButton(0)) Drag(camera, mouse);
            else EndDrag();
        }
        else
        {
            hovered = BlockDrag ? GizmoHandle.None : Pick(camera, mouse, size);
            if (Input.GetMouseButtonDown(0) && !BlockDrag)
            {
                if (!hovered.IsNone) BeginDrag(camera, mouse, size);
                else TryClickSelect(camera);
            }
        }
        // During a drag the size from its start is used, so the drawn handles match the length
        // that AlongAxis measures with.
        Draw(camera, IsDragging ? dragSize : size);
    }

    private void TryClickSelect(Camera camera)
    {
        if (!ClickSelect || BlockDrag || !Input.GetMouseButtonDown(0) || EventSystem.IsPointerOverUI) return;
        Vector2 mouse = Input.MousePosition;
        Transform? picked = null;
        if (Physics.Raycast(camera.ScreenPointToRay(mouse), out RaycastHit hit, 10000f) && hit.Transform is { } hitTransform)
            picked = SelectableOf is null ? hitTransform : SelectableOf(hitTransform);
        // The fallback is also asked when a collider was hit but SelectableOf returned null for
        // it.
        picked ??= PickFallback?.Invoke(mouse);
        if (picked is null || !picked) return;
        bool multiply = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift)
                        || Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (!multiply) ClearAndAddTarget(picked);
        else if (targets.Contains(picked)) RemoveTarget(picked);
        else AddTarget(picked);
        // Also raised when the click removed the object from the targets; the flag then is true,
        // as it reports the modifier key.
        TargetSelected?.Invoke(picked, multiply);
    }

    /// <summary>The world length that shows as <see cref="HandleScreenSize"/> pixels at a point.</summary>
    public float HandleSize(Camera camera, Vector3 point)
    {
        // Depth is measured along the view direction, not as straight distance, and kept above
        // zero so the size stays positive for a point beside or behind the camera.
        float depth = MathF.Max(0.01f, Vector3.Dot(point - camera.Transform.Position, camera.Transform.Forward));
        if (camera.Orthographic) return camera.OrthographicSize * 2f * HandleScreenSize / camera.PixelHeight;
        // Height of the visible area at that depth. With a 60 degree field of view, depth 10, 1080
        // pixels and a handle of 110 pixels it is about 11.55, giving a size of about 1.18.
        float height = 2f * depth * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        return height * HandleScreenSize / camera.PixelHeight;
    }

    /// <summary>The world direction of axis <paramref name="index"/> in the current space.</summary>
    public Vector3 Axis(int index)
    {
        Vector3 unit = index == 0 ? Vector3.UnitX : index == 1 ? Vector3.UnitY : Vector3.UnitZ;
        // Local space follows the main target's rotation, also for the other targets; without a
        // main target the world axis is used.
        if (Space == GizmoSpace.Global || MainTarget is not { } main) return unit;
        return Vector3.Normalize(Vector3.Transform(unit, main.Rotation));
    }

    private bool Shows(GizmoTool kind) => Tool == kind || Tool == GizmoTool.All;

    /// <summary>
    /// With all tools shown, boxes sit at 0.6, arrows end at 1 and rings lie at 1.2 of the size, so
    /// the handles stay apart enough to be picked separately.
    /// </summary>
    private float ScaleBoxAt => Tool == GizmoTool.All ? 0.6f : 1f;
    private float RingRadius => Tool == GizmoTool.All ? 1.2f : 0.9f;

    /// <summary>The handle under a screen point, or none.</summary>
    public GizmoHandle Pick(Camera camera, Vector2 mouse, float size)
    {
        GizmoHandle best = GizmoHandle.None;
        // Candidates must beat this strictly: a pointer exactly 12 pixels away takes nothing, and
        // on a tie the handle tested first stays.
        float bestDistance = PickDistance;
        Vector3 p = PivotPoint;
        for (int a = 0; a < 3; a++)
        {
            Vector3 axis = Axis(a);
            if (Shows(GizmoTool.Scale))
            {
                if (OnScreen(camera, p + axis * size * ScaleBoxAt, out Vector2 end))
                {
                    float d = Vector2.Distance(end, mouse);
                    if (d < bestDistance) { bestDistance = d; best = new GizmoHandle(GizmoTool.Scale, a); }
                }
            }
        }
        // Boxes win outright, because with all tools shown they lie on the arrow shafts, where the
        // shaft would often be as near or nearer.
        if (!best.IsNone) return best;
        for (int a = 0; a < 3; a++)
        {
            Vector3 axis = Axis(a);
            if (Shows(GizmoTool.Move) && OnScreen(camera, p, out Vector2 s0) && OnScreen(camera, p + axis * size, out Vector2 s1))
            {
                float d = SegmentDistance(mouse, s0, s1);
                if (d < bestDistance) { bestDistance = d; best = new GizmoHandle(GizmoTool.Move, a); }
            }
            if (Shows(GizmoTool.Rotate))
            {
                FillRing(p, axis, size * RingRadius);
                for (int i = 0; i < RingPoints; i++)
                {
                    // The modulo joins the last point to the first. A segment with an end behind
                    // the camera is skipped, as its projected position would be meaningless.
                    if (!OnScreen(camera, ring[i], out Vector2 r0) || !OnScreen(camera, ring[(i + 1) % RingPoints], out Vector2 r1)) continue;
                    float d = SegmentDistance(mouse, r0, r1);
                    if (d < bestDistance) { bestDistance = d; best = new GizmoHandle(GizmoTool.Rotate, a); }
                }
            }
        }
        return best;
    }

    private static bool OnScreen(Camera camera, Vector3 world, out Vector2 screen)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        screen = new Vector2(s.X, s.Y);
        // Tests only that the point is in front of the camera; it may still fall outside the
        // window's borders.
        return s.Z > 0.001f;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float length = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: from (0,0) to (10,0), the pointer
        // (13,4) gives 1.3, clamped to 1, and a distance of 5. A segment of almost no length is
        // treated as a point, avoiding a division by zero.
        float t = length < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private void FillRing(Vector3 centre, Vector3 axis, float radius)
    {
        // The helper vector must not be parallel to the axis, or the cross product would be zero
        // and could not be normalised; hence X replaces Y when the axis is nearly vertical.
        Vector3 u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        Vector3 v = Vector3.Cross(axis, u);
        for (int i = 0; i < RingPoints; i++)
        {
            float angle = MathF.Tau * i / RingPoints;
            ring[i] = centre + (u * MathF.Cos(angle) + v * MathF.Sin(angle)) * radius;
        }
    }

    // ---------------- dragging ----------------

    private void BeginDrag(Camera camera, Vector2 mouse, float size)
    {
        dragged = hovered;
        dragStart = new TransformCommand.Pose[targets.Count];
        for (int i = 0; i < targets.Count; i++) dragStart[i] = TransformCommand.Pose.Of(targets[i]);
        dragPivot = PivotPoint;
        // Frozen for the whole drag: in local space the axis follows the main target, which the
        // drag itself may be turning.
        dragAxis = Axis(dragged.Axis);
        dragSize = size;
        dragMouseStart = dragMouseLast = mouse;
        dragAngle = 0f;
        // Must come after the pivot, axis and size are set, since RotationSign reads all three.
        dragSign = RotationSign(camera);
    }

    /// <summary>Which way a positive turn about the drag axis goes round the pivot on screen: 1 anticlockwise, -1 clockwise, 0 edge-on.</summary>
    private float RotationSign(Camera camera)
    {
        Vector3 view = Vector3.Normalize(dragPivot - camera.Transform.Position);
        // A dot product below 0.15 means the ring is within about 9 degrees of edge-on, where
        // circling the pivot on screen says little about the turn.
        if (MathF.Abs(Vector3.Dot(view, dragAxis)) < 0.15f) return 0f;
        Vector3 u = Vector3.Normalize(Vector3.Cross(dragAxis, MathF.Abs(dragAxis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        Vector3 q0 = dragPivot + u * dragSize;
        // Turns a sample point by 5 degrees and compares both projections, so the sign comes from
        // the camera's own mapping and not from an assumed handedness.
        Vector3 q1 = dragPivot + Vector3.Transform(u, Quaternions.AngleAxis(5f, dragAxis)) * dragSize;
        if (!OnScreen(camera, dragPivot, out Vector2 c) || !OnScreen(camera, q0, out Vector2 s0) || !OnScreen(camera, q1, out Vector2 s1)) return 0f;
        return SignedAngle(s0 - c, s1 - c) >= 0f ? 1f : -1f;
    }

    /// <summary>
    /// Angle in degrees from -180 to 180, positive from the X axis towards the Y axis: (1,0) to
    /// (0,1) gives 90.
    /// </summary>
    private static float SignedAngle(Vector2 from, Vector2 to) =>
        MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to)) * 180f / MathF.PI;

    private void Drag(Camera camera, Vector2 mouse)
    {
        switch (dragged.Kind)
        {
            case GizmoTool.Move:
            {
                Vector3 offset = dragAxis * AlongAxis(camera, mouse);
                foreach (TransformCommand.Pose pose in dragStart)
                {
                    if (pose.Target) pose.Target.Position = pose.Position + offset;
                }
                break;
            }
            case GizmoTool.Scale:
            {
                // Pulling outwards by half the distance to the box gives 1.5. The lower limit of
                // 0.01 keeps a pull past the pivot from collapsing or mirroring the target.
                float factor = MathF.Max(0.01f, 1f + AlongAxis(camera, mouse) / MathF.Max(dragSize * ScaleBoxAt, 1e-4f));
                foreach (TransformCommand.Pose pose in dragStart)
                {
                    if (!pose.Target) continue;
                    Vector3 scale = pose.Scale;
                    if (dragged.Axis == 0) scale.X *= factor;
                    else if (dragged.Axis == 1) scale.Y *= factor;
                    else scale.Z *= factor;
                    pose.Target.LocalScale = scale;
                }
                break;
            }
            case GizmoTool.Rotate:
            {
                // Edge-on, sideways movement turns by half a degree per pixel, so 100 pixels make
                // 50 degrees.
                if (dragSign == 0f) dragAngle += (mouse.X - dragMouseLast.X) * 0.5f;
                else if (OnScreen(camera, dragPivot, out Vector2 c))
                {
                    Vector2 a = dragMouseLast - c, b = mouse - c;
                    // Within a pixel of the pivot the direction is too unsteady to give an angle,
                    // so that frame adds no turn.
                    if (a.LengthSquared() > 1f && b.LengthSquared() > 1f) dragAngle += SignedAngle(a, b) * dragSign;
                }
                Quaternion delta = Quaternions.AngleAxis(dragAngle, dragAxis);
                foreach (TransformCommand.Pose pose in dragStart)
                {
                    if (!pose.Target) continue;
                    // The delta stands on the left so that it turns about the world-space drag
                    // axis after the start rotation; normalising removes rounding drift in length.
                    pose.Target.Rotation = Quaternion.Normalize(delta * pose.Rotation);
                    // In centre mode the targets also circle the shared pivot; otherwise each one
                    // turns in place.
                    if (Pivot == GizmoPivot.Center) pose.Target.Position = dragPivot + Vector3.Transform(pose.Position - dragPivot, delta);
                }
                break;
            }
        }
        // Set after the switch, because the rotate case needs the previous frame's position to
        // measure its step.
        dragMouseLast = mouse;
    }

    /// <summary>How far along the drag axis the pointer has moved since the drag began, in metres.</summary>
    private float AlongAxis(Camera camera, Vector2 mouse)
    {
        if (!OnScreen(camera, dragPivot, out Vector2 a) || !OnScreen(camera, dragPivot + dragAxis * dragSize, out Vector2 b)) return 0f;
        Vector2 direction = b - a;
        float pixels = direction.Length();
        // An axis pointing almost at the camera covers under a pixel, and dividing by that would
        // turn tiny movements into huge offsets.
        if (pixels < 1f) return 0f;
        // Projects the pointer's movement onto the axis on screen and scales it to world length:
        // 55 pixels along an axis that shows 110 pixels for a dragSize of 1.2 give 0.6.
        return Vector2.Dot(mouse - dragMouseStart, direction / pixels) / pixels * dragSize;
    }

    private void EndDrag()
    {
        if (IsDragging)
        {
            var after = new TransformCommand.Pose[dragStart.Length];
            bool changed = false;
            for (int i = 0; i < dragStart.Length; i++)
            {
                Transform t = dragStart[i].Target;
                // A target destroyed during the drag reuses its start pose, which keeps both
                // arrays the same length and does not count as a change.
                after[i] = t ? TransformCommand.Pose.Of(t) : dragStart[i];
                changed |= after[i] != dragStart[i];
            }
            // Pressing and releasing a handle without moving anything leaves the history
            // untouched.
            if (changed) History.Record(new TransformCommand(dragStart, after));
        }
        dragged = GizmoHandle.None;
        // The recorded command holds the old array, so the field gets a new one instead of having
        // its entries cleared.
        dragStart = [];
    }

    /// <summary>
    /// Ends the drag early but keeps what it did: the targets stay where they are and the change is
    /// recorded, not rolled back.
    /// </summary>
    private void CancelDrag()
    {
        if (IsDragging) EndDrag();
    }

    // ---------------- drawing ----------------

    private void Show(bool on)
    {
        for (int i = 0; i < 3; i++)
        {
            Enable(shafts[i], on);
            Enable(heads[i], on);
            Enable(rings[i], on);
            Enable(boxes[i], on);
        }
    }

    private static void Enable(LineRenderer? line, bool on)
    {
        // The renderer may be missing or destroyed, and the flag is written only when it differs.
        if (line is not null && line && line.Enabled != on) line.Enabled = on;
    }

    private void Draw(Camera camera, float size)
    {
        Vector3 p = IsDragging ? DragPivotNow() : PivotPoint;
        GizmoHandle active = IsDragging ? dragged : hovered;
        for (int a = 0; a < 3; a++)
        {
            // Read live, unlike dragAxis, so in local space the drawn handles turn along with the
            // main target.
            Vector3 axis = Axis(a);
            bool move = Shows(GizmoTool.Move), scale = Shows(GizmoTool.Scale), rotate = Shows(GizmoTool.Rotate);
            Color moveColor = active == new GizmoHandle(GizmoTool.Move, a) ? HoverColor : AxisColors[a];
            Color scaleColor = active == new GizmoHandle(GizmoTool.Scale, a) ? HoverColor : AxisColors[a];
            Color rotateColor = active == new GizmoHandle(GizmoTool.Rotate, a) ? HoverColor : AxisColors[a];

            // With an arrow the shaft stops at 0.8, where the head begins; without one it runs to
            // the scale box.
            float shaftEnd = move ? 0.8f : ScaleBoxAt;
            Enable(shafts[a], move || scale);
            if ((move || scale) && shafts[a] is { } shaft)
            {
                segment[0] = p;
                segment[1] = p + axis * size * shaftEnd;
                Style(shaft, move ? moveColor : scaleColor, size * 0.025f, size * 0.025f);
                shaft.SetPositions(segment);
            }
            Enable(heads[a], move);
            if (move && heads[a] is { } head)
            {
                segment[0] = p + axis * size * 0.8f;
                segment[1] = p + axis * size;
                // Tapering from a tenth of the size to zero makes the short line look like an
                // arrowhead.
                Style(head, moveColor, size * 0.1f, 0f);
                head.SetPositions(segment);
            }
            Enable(boxes[a], scale);
            if (scale && boxes[a] is { } cube)
            {
                Vector3 centre = p + axis * size * ScaleBoxAt;
                // The camera's right and up vectors turn the square towards the viewer; its half
                // side is 0.05 of the size, so the line width of 0.1 covers the inside.
                Vector3 right = camera.Transform.Right * size * 0.05f, up = camera.Transform.Up * size * 0.05f;
                box[0] = centre - right - up;
                box[1] = centre + right - up;
                box[2] = centre + right + up;
                box[3] = centre - right + up;
                // Repeats the first corner because the box line was created without looping.
                box[4] = box[0];
                Style(cube, scaleColor, size * 0.1f, size * 0.1f);
                // A thick outline of a small square reads as a solid box.
                cube.SetPositions(box);
            }
            Enable(rings[a], rotate);
            if (rotate && rings[a] is { } circle)
            {
                FillRing(p, axis, size * RingRadius);
                Style(circle, rotateColor, size * 0.02f, size * 0.02f);
                circle.SetPositions(ring);
            }
        }
    }

    /// <summary>
    /// Lets the handles follow a move while dragPivot stays fixed for the drag's arithmetic, by
    /// adding the distance the first target has travelled. Scaling and turning leave the handles in
    /// place.
    /// </summary>
    private Vector3 DragPivotNow()
    {
        if (dragged.Kind != GizmoTool.Move || dragStart.Length == 0 || !dragStart[0].Target) return dragPivot;
        return dragPivot + (dragStart[0].Target.Position - dragStart[0].Position);
    }

    private static void Style(LineRenderer line, Color color, float start, float end)
    {
        line.StartColor = color;
        line.EndColor = color;
        line.StartWidth = start;
        line.EndWidth = end;
    }
}
