/*
 * Lets the user place, select, delete and duplicate level objects built from resource templates.
 * Initialize loads the templates, wires the panel's buttons and joins the gizmo's targets, the
 * hierarchy and the inspector into one selection. The fixed step casts the pointer ray, Update
 * passes the current state to the gizmo and the inspector, and LateUpdate slides the side panels
 * and turns a click into a placement at the last hit. The gizmo and the hierarchy pass their
 * changes to each other, and the driving flag stops the echo. Much of the state is static, so
 * Initialize has to run before the rest is of use.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.Editing;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The world editor's panel for placed objects: a browser of the template folders with a name
/// search, a click in the world places the chosen template there, and the gizmo, the hierarchy and
/// the inspector edit what is placed. New objects join the level's category lists, so the next
/// save writes them.
/// </summary>
public class EditorSpawnUI : Behaviour
{
    public const string PanelName = "Spawn_Panel";
    public const string FolderIcon = "textures/icons/graphics";
    public const string BackIcon = "textures/icons/back";

    /// <summary>How close, in pixels, a click must come to an object without colliders to select it.</summary>
    public const float MarkerPickDistance = 18f;

    /// <summary>
    /// The index is currentMoveTool, which is also cast to GizmoTool, so the order here must follow
    /// that enum, and the wrap limit in UpdateMoveTool must follow the length.
    /// </summary>
    public static readonly string[] MoveIcons =
        ["textures/icons/editor/Move", "textures/icons/editor/Rotate", "textures/icons/editor/Scale", "textures/icons/editor/PartSelection"];
    public static readonly string[] PivotIcons = ["textures/icons/editor/Pivot", "textures/icons/editor/Center"];
    public static readonly string[] SpaceIcons = ["textures/icons/editor/Local", "textures/icons/editor/Global"];

    public static PendrovaPanel? window;
    public static RectTransform? rightSlide, leftSlide, bottomSlide;
    public static Button? showRight, showLeft, showBottom;
    public static Button? deleteButton, duplicateButton;
    public static bool leftState, rightState, bottomState;
    public static Transform? assetsContent;
    /// <summary>
    /// Row i holds the templates loaded from ResourcesKernovar.resourcesPaths[i], so folderId fits
    /// both as long as that list keeps its order after Initialize.
    /// </summary>
    public static Link[][] assets = [];
    public static string currentFolder = "";
    public static int folderId = -1;
    public static string searchPattern = "";

    private TransformGizmo? transformGizmo;
    /// <summary>
    /// The mode buttons raise these counters by one without a check; the matching Update method
    /// brings a value past the end back to 0 before it serves as an index or an enum value.
    /// </summary>
    public int currentMoveTool;
    public int currentPosTool;
    public int currentRotTool;
    private HierarchyView? hierarchy;
    private PropertyInspector? inspector;

    private static Link? _selection;
    public static Button? selectionButton;
    public static bool active;
    /// <summary>
    /// PointerStep writes the ray and the hit in the fixed step and LateUpdate reads them, so a
    /// click uses the latest fixed step's hit, not a fresh cast.
    /// </summary>
    private static Ray _ray;
    private static RaycastHit _groundHit;
    private static bool _hasGroundHit;
    public static InputField? itemSearchInput;

    /// <summary>Placed objects taken back by undo: hidden, out of the lists, kept for redo.</summary>
    private static readonly HashSet<GameObject> withdrawn = [];

    private GameObject? buttonTemplate, slotTemplate;

    // Set while the panel itself selects in the hierarchy, so the hierarchy's change does not set the targets a second time.
    private bool driving;

    public TransformGizmo? TransformGizmo => transformGizmo;
    public HierarchyView? Hierarchy => hierarchy;
    public PropertyInspector? Inspector => inspector;

    /// <summary>The template chosen for placing; setting it relabels the selection button ("-" for none).</summary>
    public static Link? selection
    {
        // The bool test on the object turns a destroyed template into null, so callers can do with
        // a plain null check.
        get => _selection is { } s && s ? s : null;
        set
        {
            _selection = value;
            if (selectionButton is not null && selectionButton) MenuControls.SetCaption(selectionButton.GameObject, value is { } v && v ? v.GameObject.Name : "-");
        }
    }

    public static Ray ray => _ray;

    public static void ClearSelection() => selection = null;

    public static bool IsWithdrawn(GameObject o) => withdrawn.Contains(o);

    // ---------------- set-up ----------------

    public void Initialize()
    {
        transformGizmo = GetComponent<TransformGizmo>() ?? GameObject.AddComponent<TransformGizmo>();
        folderId = -1;
        currentFolder = "";
        // The set is static and outlives this component, so entries from an earlier session would
        // otherwise go on being hidden.
        withdrawn.Clear();
        List<ResourcesPath> folders = ResourcesKernovar.resourcesPaths;
        assets = new Link[folders.Count][];
        for (int i = 0; i < folders.Count; i++) assets[i] = Resources.LoadAll<Link>(folders[i].Path);

        window = MenuControls.Panel(PanelName, "object placement panel");
        buttonTemplate = window?.Transform.Find("Templates/Button")?.GameObject;
        slotTemplate = window?.Transform.Find("Templates/Slot")?.GameObject;

        itemSearchInput = MenuControls.Find<InputField>(window, "Search_Input");
        if (itemSearchInput is not null)
        {
            itemSearchInput.OnValueChanged.RemoveAllListeners();
            itemSearchInput.OnValueChanged.AddListener(OnSearch);
            if (itemSearchInput.Placeholder is Text hint) hint.Value = "Search";
        }
        searchPattern = "";

        hierarchy = Widget<HierarchyView>("Hierarchy");
        inspector = Widget<PropertyInspector>("Inspector");
        // Limits the inspector to components whose exact type is in LevelObjects.allowedTypes.
        // GetType gives the runtime type, so a subclass has to be listed itself.
        if (inspector is not null) inspector.ComponentFilter = static c => Array.IndexOf(LevelObjects.allowedTypes, c.GetType()) >= 0;
        if (hierarchy is not null)
        {
            // Keeps the editor's own objects out of the hierarchy by name, case-sensitively,
            // together with objects withdrawn by undo, which still exist but are hidden.
            hierarchy.ObjectFilter = static o => o.Name != "editor" && !o.Name.Contains("EditorUI", StringComparison.Ordinal)
                                                 && !o.Name.Contains("EditorInput", StringComparison.Ordinal) && !withdrawn.Contains(o);
            hierarchy.SelectionChanged += OnInspectorSelected;
        }
        transformGizmo.TargetSelected += OnTransformSelected;
        // A click can hit a collider on a child; this maps it to the placed object above, or to
        // null when there is none.
        transformGizmo.SelectableOf = PlacedObjectOf;
        transformGizmo.PickFallback = NearestMarker;

        rightSlide = Rect("RightPanelPivot");
        leftSlide = Rect("LeftPanelPivot");
        bottomSlide = Rect("BottomPanelPivot");
        leftState = rightState = bottomState = false;
        showRight = MenuControls.Bind(window, "RightShowButton", null, () => { rightState = !rightState; UpdateShowers(); });
        showLeft = MenuControls.Bind(window, "LeftShowButton", null, () => { leftState = !leftState; UpdateShowers(); });
        showBottom = MenuControls.Bind(window, "BottomShowButton", null, () => { bottomState = !bottomState; UpdateShowers(); });
        UpdateShowers();
        SnapSlides();

        assetsContent = window?.FindObject("Assets_Content")?.Transform;
        UpdateFiles();

        MenuControls.Bind(window, "Move_Button", null, () => { currentMoveTool++; UpdateMoveTool(); });
        UpdateMoveTool();
        deleteButton = MenuControls.Bind(window, "Delete_Button", null, Delete);
        MenuControls.Bind(window, "Position_Button", null, () => { currentPosTool++; UpdatePositionHandle(); });
        UpdatePositionHandle();
        MenuControls.Bind(window, "Rotation_Button", null, () => { currentRotTool++; UpdateRotationHandle(); });
        UpdateRotationHandle();
        duplicateButton = MenuControls.Bind(window, "Duplicate_Button", null, Duplicate);

        selectionButton = CreateButton("-", () => selection = null);
        // Goes through the setter once the button exists, so a template left from an earlier
        // session is dropped and the caption shows "-".
        selection = null;

        foreach (SceneObjects list in LevelObjects.levelObjects)
        {
            foreach (SceneObject? record in list.sceneObjects)
            {
                if (record?.obj is { } o && o) EditorMarkers.MarkIfUnseen(o);
            }
        }
    }

    /// <summary>
    /// Finds the named holder in the panel and returns its widget, adding one if the holder has
    /// none. Null means that the holder itself is missing, and the panel then runs without that
    /// widget.
    /// </summary>
    private T? Widget<T>(string name) where T : Behaviour
    {
        if (window?.FindObject(name) is not { } holder) return null;
        return holder.GetComponent<T>() ?? holder.AddComponent<T>();
    }

    private static RectTransform? Rect(string name) => window?.FindObject(name)?.GetComponent<RectTransform>();

    /// <summary>
    /// The flag does more than the visibility: while it is false LateUpdate places nothing and the
    /// gizmo's dragging stays blocked.
    /// </summary>
    public void Open()
    {
        active = true;
        window?.Show();
    }

    public void Close()
    {
        active = false;
        window?.Hide();
    }

    // ---------------- browser ----------------

    public void OnSearch(string value)
    {
        searchPattern = value ?? "";
        UpdateFiles();
    }

    /// <summary>
    /// Rebuilds the browser from currentFolder, folderId and searchPattern: the folder list when no
    /// folder is open, otherwise a Back slot and then that folder's matching templates. The click
    /// handlers change the folder fields and call this again.
    /// </summary>
    public void UpdateFiles()
    {
        if (assetsContent is null) return;
        for (int i = assetsContent.ChildCount - 1; i >= 0; i--) Destroy(assetsContent.GetChild(i).GameObject);
        List<ResourcesPath> folders = ResourcesKernovar.resourcesPaths;
        if (currentFolder.Length == 0 || folderId < 0 || folderId >= assets.Length)
        {
            for (int i = 0; i < folders.Count; i++)
            {
                // The handler needs its own copy, because a for loop shares i between the closures
                // and they would see its final value.
                int index = i;
                Button? slot = CreateButton(folders[i].Name, FolderIcon);
                slot?.OnClick.AddListener(() =>
                {
                    currentFolder = folders[index].Path;
                    folderId = index;
                    UpdateFiles();
                });
            }
            return;
        }
        CreateButton("Back", BackIcon)?.OnClick.AddListener(() =>
        {
            folderId = -1;
            currentFolder = "";
            UpdateFiles();
        });
        foreach (Link link in assets[folderId])
        {
            if (link is null || !link) continue;
            // An empty pattern lets everything through. The match is case-sensitive: "Cra" finds
            // "Crate", "cra" does not. The folder list above is not filtered.
            if (searchPattern.Length > 0 && !link.GameObject.Name.Contains(searchPattern, StringComparison.Ordinal)) continue;
            Link chosen = link;
            CreateButton(link.GameObject.Name, FolderIcon)?.OnClick.AddListener(() => selection = chosen);
        }
    }

    /// <summary>A bottom-bar button from the panel's "Button" template.</summary>
    public Button? CreateButton(string title, Action? onClick)
    {
        Transform? parent = window?.FindObject("Bottom_Content")?.Transform;
        if (buttonTemplate is null || parent is null) return null;
        GameObject made = Instantiate(buttonTemplate, parent);
        made.SetActive(true);
        MenuControls.SetCaption(made, title);
        Button? button = made.GetComponent<Button>();
        if (button is not null && onClick is not null) button.OnClick.AddListener(() => onClick());
        return button;
    }

    /// <summary>A browser slot from the panel's "Slot" template; its second picture shows the icon.</summary>
    public Button? CreateButton(string name, string icon)
    {
        if (slotTemplate is null || assetsContent is null) return null;
        GameObject made = Instantiate(slotTemplate, assetsContent);
        made.SetActive(true);
        made.Name = name;
        MenuControls.SetCaption(made, name);
        Image[] images = made.GetComponentsInChildren<Image>(true);
        if (images.Length > 1) images[1].SetImage(icon);
        return made.GetComponent<Button>();
    }

    // ---------------- modes and side panels ----------------

    public void UpdateMoveTool()
    {
        // Wraps the counter: a click at 3 makes it 4, which becomes 0, so the tools go round. A
        // negative number set from outside becomes 0 too.
        if (currentMoveTool > 3 || currentMoveTool < 0) currentMoveTool = 0;
        if (transformGizmo is not null) transformGizmo.Tool = (GizmoTool)currentMoveTool;
        SetFirstChildIcon("Move_Button", MoveIcons[currentMoveTool]);
    }

    public void UpdatePositionHandle()
    {
        if (currentPosTool > 1 || currentPosTool < 0) currentPosTool = 0;
        if (transformGizmo is not null)
        {
            transformGizmo.Pivot = (GizmoPivot)currentPosTool;
            transformGizmo.RecomputePivot();
        }
        SetFirstChildIcon("Position_Button", PivotIcons[currentPosTool]);
    }

    public void UpdateRotationHandle()
    {
        if (currentRotTool > 1 || currentRotTool < 0) currentRotTool = 0;
        if (transformGizmo is not null) transformGizmo.Space = (GizmoSpace)currentRotTool;
        SetFirstChildIcon("Rotation_Button", SpaceIcons[currentRotTool]);
    }

    private static void SetFirstChildIcon(string button, string icon)
    {
        if (window?.FindObject(button) is { } b && b.Transform.ChildCount > 0) b.Transform.GetChild(0).GameObject.GetComponent<Image>().SetImage(icon);
    }

    public static void UpdateShowers()
    {
        Arrow(showRight, rightState);
        Arrow(showLeft, leftState);
        Arrow(showBottom, bottomState);
    }

    private static void Arrow(Button? button, bool shown)
    {
        if (button is null || !button || button.Transform.ChildCount == 0) return;
        button.Transform.GetChild(0).LocalEulerAngles = new Vector3(0f, 0f, shown ? 90f : -90f);
    }

    private static Vector2 RightTarget => rightState ? Vector2.Zero : new Vector2(300f, 0f);
    private static Vector2 LeftTarget => leftState ? Vector2.Zero : new Vector2(-200f, 0f);
    private static Vector2 BottomTarget => bottomState ? Vector2.Zero : new Vector2(0f, -200f);

    private static void SnapSlides()
    {
        if (rightSlide is not null) rightSlide.AnchoredPosition = RightTarget;
        if (leftSlide is not null) leftSlide.AnchoredPosition = LeftTarget;
        if (bottomSlide is not null) bottomSlide.AnchoredPosition = BottomTarget;
    }

    /// <summary>
    /// Moves the panel by the fraction k of the way that is left, so it starts fast and slows near
    /// the target. With k = 0.2 a panel at 300 going to 0 passes 240, then 192.
    /// </summary>
    private static void Slide(RectTransform? panel, Vector2 target, float k)
    {
        if (panel is null || !panel) return;
        panel.AnchoredPosition = Vector2.Lerp(panel.AnchoredPosition, target, k);
    }

    // ---------------- frame ----------------

    protected override void FixedUpdate() => PointerStep();

    protected override void Update()
    {
        if (transformGizmo is null) return;
        // Also here: the fixed step may not come before the gizmo's frame.
        transformGizmo.BlockDrag = EditorCamera.isMoving || EventSystem.IsPointerOverUI || !active;
        // With a template chosen a click means placing, so the gizmo must not select with that
        // same click.
        transformGizmo.ClickSelect = selection is null;
        if (inspector is not null)
        {
            GameObject? main = transformGizmo.MainTarget is { } t && t ? t.GameObject : null;
            if (inspector.Target != main) inspector.Inspect(main);
        }
    }

    private void PointerStep()
    {
        if (transformGizmo is null) return;
        bool targeted = transformGizmo.MainTarget is not null;
        if (deleteButton is not null && deleteButton.GameObject.ActiveSelf != targeted) deleteButton.GameObject.SetActive(targeted);
        if (duplicateButton is not null && duplicateButton.GameObject.ActiveSelf != targeted) duplicateButton.GameObject.SetActive(targeted);
        transformGizmo.BlockDrag = EditorCamera.isMoving || EventSystem.IsPointerOverUI || !active;
        if (Camera.Main is not { } camera) return;
        _ray = camera.ScreenPointToRay(Input.MousePosition);
        // Looks up to 10000 units ahead and passes no layer mask, so a template can be placed on
        // other objects and not just on the ground.
        _hasGroundHit = Physics.Raycast(_ray, out _groundHit, 10000f);
    }

    protected override void LateUpdate()
    {
        // The share of the way to cover in this frame: 0.2 for a frame of 0.02 s. From 0.1 s on it
        // is held at 1, so a slow frame lands on the target without overshooting.
        float k = Math.Clamp(10f * Time.DeltaTime, 0f, 1f);
        Slide(rightSlide, RightTarget, k);
        Slide(leftSlide, LeftTarget, k);
        Slide(bottomSlide, BottomTarget, k);

        if (!active || !Input.GetMouseButtonDown(0) || transformGizmo is null) return;
        if (transformGizmo.IsNearAxis || transformGizmo.IsDragging || EventSystem.IsPointerOverUI || EditorCamera.isMoving) return;
        if (selection is null || !_hasGroundHit || _groundHit.Collider is null) return;
        OnColliding(_groundHit.Point);
    }

    /// <summary>Places the chosen template at a world point and makes it the only target.</summary>
    public void OnColliding(Vector3 point)
    {
        if (selection is not { } chosen || EventSystem.IsPointerOverUI || EditorCamera.isMoving || transformGizmo is null) return;
        GameObject? made = LevelObjects.CreateObject(chosen.Path, point);
        if (made is null) return;
        EditorMarkers.MarkIfUnseen(made);
        // Copied before the targets change, so that the undo command knows which ones were
        // selected before the placement.
        Transform[] before = [.. transformGizmo.Targets];
        transformGizmo.ClearAndAddTarget(made.Transform, false);
        // The undo step needs the record and its list, so nothing is recorded for an object that
        // no category list holds.
        if (RecordOf(made) is { } found)
            transformGizmo.History.Record(new PlacementCommand(found.Record, found.List, made, transformGizmo, before, withdrawn));
        Drive(() => hierarchy?.Select(made, false, true));
    }

    /// <summary>
    /// Runs a hierarchy change with driving set, so that OnInspectorSelected ignores the event it
    /// raises. The finally matters: if the flag stayed set after an exception, the user's later
    /// picks in the hierarchy would be ignored. The exception is logged and goes no further.
    /// </summary>
    private void Drive(Action step)
    {
        driving = true;
        try
        {
            step();
        }
        catch (Exception e)
        {
            DebugKernovar.LogError(e);
        }
        finally
        {
            driving = false;
        }
    }

    /// <summary>The record of a placed object and the category list holding it.</summary>
    public static (SceneObject Record, SceneObjects List)? RecordOf(GameObject o)
    {
        // A linear search through the category lists, each from its end, so the later of two
        // matching records in one list is found. Null entries are skipped, and null comes back
        // when no record holds the object.
        foreach (SceneObjects list in LevelObjects.levelObjects)
        {
            for (int i = list.sceneObjects.Count - 1; i >= 0; i--)
            {
                if (list.sceneObjects[i] is { } record && record.obj == o) return (record, list);
            }
        }
        return null;
    }

    // ---------------- selection coupling ----------------

    public void OnTransformSelected(Transform target, bool isMultiply)
    {
        if (hierarchy is not { } view) return;
        Drive(() =>
        {
            // A click can also take a target away, so the gizmo's own list is asked: a target no
            // longer in it is deselected in the hierarchy as well.
            if (transformGizmo is not null && !transformGizmo.Targets.Contains(target)) view.Deselect([target.GameObject]);
            else view.Select(target.GameObject, isMultiply, !isMultiply);
        });
    }

    public void OnInspectorSelected(IReadOnlyList<GameObject> chosen)
    {
        // Changes made by the panel itself stop here, or they would go back to the gizmo they came
        // from. An empty choice leaves the gizmo's targets alone.
        if (driving || chosen.Count == 0 || transformGizmo is null) return;
        var next = new List<Transform>(chosen.Count);
        foreach (GameObject o in chosen)
        {
            // A destroyed object ends the gathering, and the hierarchy is told to drop the whole
            // choice; objects gathered before it still go on to the gizmo.
            if (!o)
            {
                try
                {
                    hierarchy?.Deselect([.. chosen]);
                }
                catch (Exception e)
                {
                    DebugKernovar.LogError(e);
                }
                break;
            }
            if (o.GetComponent<Link>() is null) continue;
            next.Add(o.Transform);
        }
        if (SameTargets(next)) return;
        transformGizmo.SetTargets(next, true);
    }

    private bool SameTargets(List<Transform> next)
    {
        IReadOnlyList<Transform> now = transformGizmo!.Targets;
        if (now.Count != next.Count) return false;
        for (int i = 0; i < now.Count; i++)
        {
            if (now[i] != next[i]) return false;
        }
        return true;
    }

    /// <summary>The placed object a collider belongs to: the nearest object up its parents that carries a placeable mark.</summary>
    public static Transform? PlacedObjectOf(Transform hit)
    {
        for (Transform? t = hit; t is not null; t = t.Parent)
        {
            // A Link marked DontSave does not end the walk, so a click on such a part leads on to
            // the placed object that holds it.
            if (t.GameObject.GetComponent<Link>() is { DontSave: false }) return t;
        }
        return null;
    }

    /// <summary>The placed object without colliders nearest a screen point within <see cref="MarkerPickDistance"/>, for markers.</summary>
    public static Transform? NearestMarker(Vector2 screen)
    {
        if (Camera.Main is not { } camera) return null;
        Transform? best = null;
        // Starting at the limit makes it the cut-off. The test below is strict, so exactly 18
        // pixels is too far, and of two objects 12 and 9 pixels away the one at 9 wins.
        float bestDistance = MarkerPickDistance;
        foreach (SceneObjects list in LevelObjects.levelObjects)
        {
            foreach (SceneObject? record in list.sceneObjects)
            {
                if (record?.obj is not { } o || !o || !o.ActiveInHierarchy) continue;
                Vector3 s = camera.WorldToScreenPoint(o.Transform.Position);
                // Points behind the camera also project to screen coordinates, so without this
                // test objects behind the viewer could be picked.
                if (s.Z <= 0f) continue;
                float d = Vector2.Distance(new Vector2(s.X, s.Y), screen);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = o.Transform;
                }
            }
        }
        return best;
    }

    // ---------------- delete and duplicate ----------------

    public void Delete()
    {
        if (transformGizmo?.MainTarget is null) return;
        // A copy, because the calls below can change the gizmo's own list while the loop still
        // needs it.
        Transform[] targets = [.. transformGizmo.Targets];
        try
        {
            // Comes before the destruction, so that the hierarchy is given living objects to
            // deselect. An error here is logged and does not stop the deletion.
            hierarchy?.Deselect(Objects(targets));
        }
        catch (Exception e)
        {
            DebugKernovar.LogError(e);
        }
        foreach (Transform t in targets)
        {
            try
            {
                if (t) Destroy(t.GameObject);
            }
            catch (Exception e)
            {
                DebugKernovar.LogError(e);
            }
        }
        transformGizmo.ClearTargets(true);
    }

    public void Duplicate()
    {
        if (transformGizmo is null || transformGizmo.Targets.Count == 0) return;
        var copies = new List<GameObject>();
        Transform[] targets = [.. transformGizmo.Targets];
        Transform[] before = targets;
        // Starts with the old targets; a copied source is taken out and its copy added at the end,
        // so targets that could not be copied stay selected.
        var remaining = new List<Transform>(targets);
        foreach (Transform source in targets)
        {
            // A copy needs a living source, a Link for the template path and a parent to go under;
            // other targets are passed over.
            if (!source || source.GameObject.GetComponent<Link>() is not { } link || source.Parent is not { } parent) continue;
            remaining.Remove(source);
            try
            {
                hierarchy?.Deselect([source.GameObject]);
            }
            catch (Exception e)
            {
                DebugKernovar.LogError(e);
            }
            GameObject copy = Instantiate(source.GameObject, parent);
            copy.Transform.LocalPosition = source.LocalPosition;
            copy.Transform.LocalRotation = source.LocalRotation;
            copy.Transform.LocalScale = source.LocalScale;
            copy.Transform.Position = source.Position;
            // Copying a copy does not pile up endings: "Lamp(Copy)" gives "Lamp(Copy)" again.
            copy.Name = CopyName(source.GameObject.Name);
            var record = new SceneObject(link.Path, copy);
            record.SaveObject();
            // The copy joins the list that holds its source. For a source without a record the
            // Link's category serves as the index, if there is such a list.
            if (RecordOf(source.GameObject) is { } found) found.List.Add(record);
            else if ((int)link.category < LevelObjects.levelObjects.Count) LevelObjects.levelObjects[(int)link.category].Add(record);
            copies.Add(copy);
        }
        if (copies.Count == 0) return;
        foreach (GameObject copy in copies) remaining.Add(copy.Transform);
        transformGizmo.SetTargets(remaining, false);
        transformGizmo.History.Record(new SelectionCommand(transformGizmo, before, [.. remaining]));
        Drive(() =>
        {
            // The first copy replaces the hierarchy's selection and the rest are added to it: for
            // three copies the add flag is false, true, true.
            for (int i = 0; i < copies.Count; i++) hierarchy?.Select(copies[i], i > 0, i == 0);
        });
    }

    /// <summary>The name with every "(Copy)" taken out and one put at the end.</summary>
    public static string CopyName(string name) => name.Replace("(Copy)", "", StringComparison.Ordinal) + "(Copy)";

    private static List<GameObject> Objects(Transform[] targets)
    {
        var list = new List<GameObject>(targets.Length);
        foreach (Transform t in targets)
        {
            if (t) list.Add(t.GameObject);
        }
        return list;
    }
}
