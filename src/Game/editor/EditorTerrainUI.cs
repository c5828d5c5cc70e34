/*
 * Drives terrain editing from a panel with four modes. OpenMode rebuilds the controls for the
 * chosen mode, and their handlers write to static state here, to the sea level, or to the ground
 * data and its rules. Update turns the pointer into a ray and, while the button is held, sends a
 * brush call for the ground point; LateUpdate then casts the ray and moves the marker, so a brush
 * call uses the point found in the frame before. Initialize has to run before Open, since it makes
 * the markers and finds the panel parts that the controls are built from.
 */
using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The world editor's terrain panel: heights (raise, lower, smooth, flatten), paint (the eight
/// texture slots and the pack entry each shows), details and resources (their rules and bakes),
/// with the sea level, the overhead picture and the far-land switch. A marker follows the ground
/// under the pointer; a held left button brushes once a frame, and each stroke ends with an undo
/// snapshot.
/// </summary>
public class EditorTerrainUI : Behaviour
{
    public const string PanelName = "Terrain_Panel";
    public const string PaintTemplate = "Edit/Paint";
    public const string BrushTemplate = "Edit/Brush";

    public static PendrovaPanel? window;
    private static Ray _ray;
    private static RaycastHit _groundHit;
    private static bool _hasGroundHit;
    public static bool leftState;
    public static Button? showLeft;
    public static RectTransform? leftSlide;
    public static bool rightState;
    public static Button? showRight;
    public static RectTransform? rightSlide;
    public static bool active;
    /// <summary>
    /// Also decides which marker the brush property gives, so change it through OpenMode, which
    /// swaps the markers and rebuilds the controls.
    /// </summary>
    public static ETerrainMode editMode = ETerrainMode.Heights;
    public static Transform? brushPaint;
    public static Transform? brushHeights;
    public static Transform? adjustUpBrush, adjustDownBrush, smoothBrush, flatBrush;
    public static byte selectedMaterial;
    private static byte _brushSize = MIN_BRUSH_SIZE;
    public static bool map2;
    /// <summary>
    /// A fraction of Level.TERRAIN, not a height in world units: 0.25 stands for a quarter of it.
    /// </summary>
    private static float _brushHeight;
    public static float brushStrength;
    private static EPaintMode _brushMode;

    public const byte MIN_BRUSH_SIZE = 2;
    public const byte MAX_BRUSH_SIZE = 253;

    private GameObject? buttonTemplate, sliderTemplate, inputTemplate;
    private Transform? content, bottomContent;
    private Button? selectionLabel;
    private bool stroking;

    public static Ray ray => _ray;

    /// <summary>Whether the last cast met the ground, and where.</summary>
    public static bool HasGroundHit => _hasGroundHit;
    /// <summary>
    /// After a miss this still gives the last point that was hit, so check HasGroundHit first.
    /// </summary>
    public static Vector3 GroundPoint => _groundHit.Point;

    /// <summary>The marker of the current mode: the height brush in Heights, the paint brush otherwise.</summary>
    public static Transform? brush => editMode == ETerrainMode.Heights ? brushHeights : brushPaint;

    /// <summary>
    /// Setting the mode turns on the matching part of the height marker and turns off the others,
    /// so the marker shows one shape at a time.
    /// </summary>
    public static EPaintMode brushMode
    {
        get => _brushMode;
        set
        {
            _brushMode = value;
            Part(adjustUpBrush, value == EPaintMode.ADJUST_UP);
            Part(adjustDownBrush, value == EPaintMode.ADJUST_DOWN);
            Part(smoothBrush, value == EPaintMode.SMOOTH);
            Part(flatBrush, value == EPaintMode.FLATTEN);
        }
    }

    public static byte brushSize
    {
        get => _brushSize;
        set
        {
            _brushSize = value;
            // Scales the marker of the current mode alone, by twice the size along each axis: size
            // 10 gives a scale of 20. The other marker keeps its old scale until OpenMode sets the
            // size again.
            if (brush is { } marker && marker) marker.LocalScale = new Vector3(2f * value);
        }
    }

    public static float brushHeight
    {
        get => _brushHeight;
        set
        {
            _brushHeight = value;
            // While flattening, the marker shows the height aimed at, so it moves as soon as the
            // value does; X and Z stay where the pointer put them.
            if (brushMode == EPaintMode.FLATTEN && brush is { } marker && marker)
            {
                Vector3 p = marker.Position;
                marker.Position = new Vector3(p.X, value * Level.TERRAIN, p.Z);
            }
        }
    }

    private static void Part(Transform? part, bool on)
    {
        if (part is not null && part) part.GameObject.SetActive(on);
    }

    // ---------------- set-up ----------------

    public void Initialize()
    {
        // The markers come first, because the size and mode set at the end of this method act on
        // them. A missing template leaves null, which the lines below pass over.
        brushPaint = Marker(PaintTemplate, "Paint");
        brushPaint?.GameObject.SetActive(false);
        brushHeights = Marker(BrushTemplate, "Brush");
        adjustUpBrush = brushHeights?.Find("Adjust_Up");
        adjustDownBrush = brushHeights?.Find("Adjust_Down");
        smoothBrush = brushHeights?.Find("Smooth");
        flatBrush = brushHeights?.Find("Flat");
        brush?.GameObject.SetActive(false);

        window = MenuControls.Panel(PanelName, "terrain panel");
        buttonTemplate = window?.Transform.Find("Templates/Button")?.GameObject;
        sliderTemplate = window?.Transform.Find("Templates/Slider")?.GameObject;
        inputTemplate = window?.Transform.Find("Templates/Input")?.GameObject;
        content = window?.FindObject("Content")?.Transform;
        bottomContent = window?.FindObject("Bottom_Content")?.Transform;
        leftSlide = window?.FindObject("LeftPanelPivot")?.GetComponent<RectTransform>();
        rightSlide = window?.FindObject("RightPanelPivot")?.GetComponent<RectTransform>();
        leftState = rightState = false;
        showLeft = MenuControls.Bind(window, "LeftShowButton", null, () => { leftState = !leftState; UpdateShowers(); });
        showRight = MenuControls.Bind(window, "RightShowButton", null, () => { rightState = !rightState; UpdateShowers(); });
        UpdateShowers();
        if (leftSlide is not null) leftSlide.AnchoredPosition = LeftTarget;
        if (rightSlide is not null) rightSlide.AnchoredPosition = RightTarget;

        MenuControls.Bind(window, "Heights_Button", null, () => OpenMode(ETerrainMode.Heights));
        MenuControls.Bind(window, "Paint_Button", null, () => OpenMode(ETerrainMode.Paint));
        MenuControls.Bind(window, "Details_Button", null, () => OpenMode(ETerrainMode.Details));
        MenuControls.Bind(window, "Resources_Button", null, () => OpenMode(ETerrainMode.Resources));

        brushSize = MIN_BRUSH_SIZE;
        brushMode = EPaintMode.ADJUST_UP;
    }

    private static Transform? Marker(string path, string name)
    {
        if (Resources.Load<GameObject>(path) is not { } template)
        {
            Log.Error("The brush marker '" + path + "' is missing.");
            return null;
        }
        GameObject made = Instantiate(template);
        made.Name = name;
        // Without a parent the marker stands in the world by itself, so the local scale set by
        // brushSize is its world scale.
        made.Transform.SetParent(null);
        return made.Transform;
    }

    public void Open()
    {
        active = true;
        window?.Show();
        OpenMode(ETerrainMode.Heights);
    }

    public void Close()
    {
        active = false;
        window?.Hide();
    }

    public static void HideBrushes()
    {
        // Hides both, since the brush property gives just the current mode's marker. LateUpdate
        // shows that one again if the panel is active and the camera is not moving.
        brushPaint?.GameObject.SetActive(false);
        brushHeights?.GameObject.SetActive(false);
    }

    public static void UpdateShowers()
    {
        Arrow(showLeft, leftState);
        Arrow(showRight, rightState);
    }

    private static void Arrow(Button? button, bool shown)
    {
        if (button is null || !button || button.Transform.ChildCount == 0) return;
        button.Transform.GetChild(0).LocalEulerAngles = new Vector3(0f, 0f, shown ? 90f : -90f);
    }

    private static Vector2 LeftTarget => leftState ? Vector2.Zero : new Vector2(-200f, 0f);
    private static Vector2 RightTarget => rightState ? Vector2.Zero : new Vector2(200f, 0f);

    // ---------------- modes ----------------

    public void OpenMode(ETerrainMode mode)
    {
        // The order matters: brush follows editMode, so the old marker has to be hidden before the
        // mode changes and the new one shown after it.
        brush?.GameObject.SetActive(false);
        editMode = mode;
        brush?.GameObject.SetActive(true);
        Clear(content);
        Clear(bottomContent);
        // Its button has just been cleared away. Paint makes a new one; in the other modes the
        // field must not point at a destroyed button.
        selectionLabel = null;

        if (mode is ETerrainMode.Heights or ETerrainMode.Paint)
        {
            Button? far = null;
            far = CreateButton(FarLandLabel, () =>
            {
                map2 = !map2;
                if (far is not null) MenuControls.SetCaption(far.GameObject, FarLandLabel);
            }, false);
            Slider? water = CreateSlider("Water", v => Ocean.level = v, false, 1f);
            if (water is not null)
            {
                water.MinValue = 0f;
                water.MaxValue = 100f;
                water.WholeNumbers = true;
                // Raising the change writes the level back as whole metres, as the slider holds it.
                water.Value = Ocean.level;
                // Written directly as well, so that the level is the slider's rounded value even
                // if the assignment above raises no change.
                Ocean.level = water.Value;
            }
            CreateButton("Mapify", Level.mapify, false);
            // A move goes through SizeOf: 0 gives 2, 0.5 gives 128 (128.5 cut down) and 1 gives
            // 255. The clamp there comes before the cast to byte, so a position outside 0 to 1
            // cannot wrap round.
            Slider? size = CreateSlider("Size", v => brushSize = SizeOf(v), true, 253f);
            // The reverse of SizeOf: size 2 gives 0 and size 255 gives 1. It is set without
            // notifying, because cutting down on the way back could change the size.
            size?.SetValueWithoutNotify((brushSize - 2) / 253f);
        }
        // The sliders and fields below are filled without notifying, so that opening a mode does
        // not write values back or, for a slot ID, change a texture.
        switch (mode)
        {
            case ETerrainMode.Heights:
                // The last argument scales the label alone: a strength of 0.5 is stored as 0.5 and
                // shown as 50.
                CreateSlider("Strength", v => brushStrength = v, false, 100f)?.SetValueWithoutNotify(brushStrength);
                CreateSlider("Height", v => brushHeight = v, false, Level.TERRAIN)?.SetValueWithoutNotify(brushHeight);
                CreateButton("Raise", () => brushMode = EPaintMode.ADJUST_UP, false);
                CreateButton("Lower", () => brushMode = EPaintMode.ADJUST_DOWN, false);
                CreateButton("Smooth", () => brushMode = EPaintMode.SMOOTH, false);
                CreateButton("Flatten", () => brushMode = EPaintMode.FLATTEN, false);
                break;
            case ETerrainMode.Paint:
                selectionLabel = CreateButton("Selection", () => selectedMaterial = 0, true);
                CreateButton("Bake Materials", () => Bake(LevelGround.BakeMaterialsOnlySteps(true), "Baking materials"), true);
                GroundMaterial[] slots = LevelGround.materials;
                for (int i = 0; i < slots.Length; i++)
                {
                    int slot = i;
                    CreateButton("Slot : " + i.ToString(CultureInfo.InvariantCulture), null, false);
                    InputField? id = CreateInputField("Slot ID", text => ChangeSlot(slot, text), false);
                    // A missing pack list counts as empty, and a slot past its end shows a blank
                    // ID instead of failing.
                    int[] pack = LevelGround.groundLayers.groundLayers ?? [];
                    id?.SetTextWithoutNotify(slot < pack.Length ? pack[slot].ToString(CultureInfo.InvariantCulture) : "");
                    string name = slots[i]?.prototype?.DiffuseTexture?.Name ?? "";
                    CreateButton(name, () =>
                    {
                        selectedMaterial = (byte)slot;
                        if (selectionLabel is not null) MenuControls.SetCaption(selectionLabel.GameObject, name);
                    }, false);
                }
                break;
            case ETerrainMode.Details:
                CreateButton("Bake", () => Bake(LevelGround.BakeDetailsSteps(byId: true), "Baking details"), true);
                foreach (GroundDetail? rule in LevelGround.details)
                {
                    if (rule is null) continue;
                    // The handlers write into the rule object itself, so an edit is still there
                    // when the mode is opened again. They start no bake; that takes the Bake
                    // button.
                    GroundDetail r = rule;
                    CreateButton(r.prototype?.Prototype?.Name ?? r.prototype?.PrototypeTexture?.Name ?? "", null, false);
                    CreateSlider("Density", v => r.density = v, false, 100f)?.SetValueWithoutNotify(r.density);
                    CreateSlider("Chance", v => r.chance = v, false, 100f)?.SetValueWithoutNotify(r.chance);
                    CreateInputField("Layers (\",\" to separate)", text => r.layers = text, false)?.SetTextWithoutNotify(r.layers ?? "");
                }
                break;
            case ETerrainMode.Resources:
                CreateButton("Bake", () => Bake(LevelGround.BakeResourcesSteps(), "Baking resources"), true);
                CreateButton("Clear", LevelGround.ClearResources, true);
                foreach (GroundResource? rule in LevelGround.resources?.groundResources ?? [])
                {
                    if (rule is null) continue;
                    GroundResource r = rule;
                    CreateButton(r.Resource?.Name ?? r.reference ?? "", null, false);
                    CreateSlider("Distance", v => r.density = v, false, 100f)?.SetValueWithoutNotify(r.density);
                    CreateSlider("Chance", v => r.chance = v, false, 100f)?.SetValueWithoutNotify(r.chance);
                    CreateInputField("Layers (\",\" to separate)", text => r.layers = text, false)?.SetTextWithoutNotify(r.layers ?? "");
                }
                break;
        }
        // Looks idle, but the setter scales the marker that has just become the current one. After
        // size 20 was chosen in Heights, the paint marker gets its scale of 40 here.
        if (mode is ETerrainMode.Heights or ETerrainMode.Paint) brushSize = brushSize;
    }

    private static string FarLandLabel => "Far land: " + (map2 ? "True" : "False");

    /// <summary>The brush size a size slider position gives: 2 at the left end, 255 at the right.</summary>
    public static byte SizeOf(float value) => (byte)Math.Clamp((int)(253f * value + 2f), MIN_BRUSH_SIZE, 255);

    /// <summary>A slot's "Slot ID" text: a whole number naming an entry of the loaded texture pack changes the slot; anything else is refused.</summary>
    public static bool ChangeSlot(int slot, string text)
    {
        // The field reports changes as they are typed, so this also runs on unfinished text:
        // typing 12 asks first for 1 and then for 12. Empty text or a lone minus sign is refused
        // without a warning.
        if (string.IsNullOrEmpty(text) || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return false;
        if (value < 0 || value >= LevelGround.texturePack.Count)
        {
            Log.Warning($"There is no texture {value} in the pack (0 to {LevelGround.texturePack.Count - 1}); slot {slot} keeps its texture.");
            return false;
        }
        LevelGround.ChangeLayer(slot, value);
        return true;
    }

    private static void Bake(IEnumerable<float> steps, string label)
    {
        // With a level present, its coroutine runs the bake. Without one the empty loop does the
        // work: the steps run as they are enumerated, so the loop must stay although its body is
        // empty.
        if (Level.Instance is { } level) level.StartCoroutine(LevelGround.BakeRoutine(steps, label));
        else foreach (float _ in steps) { }
    }

    private static void Clear(Transform? parent)
    {
        if (parent is null) return;
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            GameObject child = parent.GetChild(i).GameObject;
            // Hidden before the destroy call, so that old controls are not seen beside the new
            // ones even if they live on for a moment.
            child.SetActive(false);
            Destroy(child);
        }
    }

    public Button? CreateButton(string title, Action? onClick, bool useBotom)
    {
        if (Copy(buttonTemplate, useBotom) is not { } made) return null;
        MenuControls.SetCaption(made, title);
        Button? button = made.GetComponent<Button>();
        if (button is not null && onClick is not null) button.OnClick.AddListener(() => onClick());
        return button;
    }

    /// <summary>A slider whose first text shows the title; <paramref name="multiplier"/> scales its value label.</summary>
    public Slider? CreateSlider(string title, Action<float>? onClick, bool useBotom, float multiplier = 1f)
    {
        if (Copy(sliderTemplate, useBotom) is not { } made) return null;
        if (made.GetComponentInChildren<Text>(true) is { } label) label.Value = title;
        if (made.GetComponent<MySlider>() is { } fitted) fitted.multiplier = multiplier;
        Slider? slider = made.GetComponentInChildren<Slider>(true);
        if (slider is not null && onClick is not null) slider.OnValueChanged.AddListener(v => onClick(v));
        return slider;
    }

    public InputField? CreateInputField(string placeholder, Action<string>? onClick, bool useBottom)
    {
        if (Copy(inputTemplate, useBottom) is not { } made) return null;
        InputField? input = made.GetComponent<InputField>();
        if (input?.Placeholder is Text hint) hint.Value = placeholder;
        if (input is not null && onClick is not null) input.OnValueChanged.AddListener(t => onClick(t));
        return input;
    }

    private GameObject? Copy(GameObject? template, bool bottom)
    {
        Transform? parent = bottom ? bottomContent : content;
        // A missing template or parent gives null, which the Create methods pass on to their
        // callers; that is why OpenMode tests their results or uses ?. on them.
        if (template is null || parent is null) return null;
        GameObject made = Instantiate(template, parent);
        made.SetActive(true);
        return made;
    }

    // ---------------- frame ----------------

    protected override void Update()
    {
        Camera? camera = Camera.Main;
        if (camera is null) return;
        if (!active || !Level.IsEditor || EventSystem.IsPointerOverUI || EditorCamera.isMoving)
        {
            // While brushing is blocked the ray points where the camera looks, so the cast in
            // LateUpdate follows the view and not an old pointer position.
            _ray = new Ray(camera.Transform.Position, Vector3.Normalize(camera.Transform.Forward));
            // A stroke that ends here (over a panel, say) keeps no snapshot.
            if (!Input.GetMouseButton(0)) stroking = false;
            return;
        }
        _ray = camera.ScreenPointToRay(Input.MousePosition);
        // This point comes from the last LateUpdate; the ray set above is not cast until this
        // frame's LateUpdate.
        Vector3 p = _groundHit.Point;
        int s = brushSize;
        bool held = Input.GetMouseButton(0), released = Input.GetMouseButtonUp(0);
        switch (editMode)
        {
            case ETerrainMode.Heights:
                if (held && _hasGroundHit)
                {
                    stroking = true;
                    switch (brushMode)
                    {
                        case EPaintMode.ADJUST_UP: LevelGround.adjust(p, s, brushStrength, map2); break;
                        case EPaintMode.ADJUST_DOWN: LevelGround.adjust(p, s, -brushStrength, map2); break;
                        case EPaintMode.SMOOTH: LevelGround.smooth(p, s, brushStrength, map2); break;
                        case EPaintMode.FLATTEN: LevelGround.flatten(p, s, brushHeight, brushStrength, map2); break;
                    }
                }
                if (released)
                {
                    // Registered on release and not per frame, so a whole stroke becomes one undo
                    // step. This happens even if the pointer is off the ground at that moment.
                    LevelGround.registerHeight();
                    stroking = false;
                }
                break;
            case ETerrainMode.Paint:
                if (held && _hasGroundHit)
                {
                    stroking = true;
                    LevelGround.paint(p, s, selectedMaterial, map2);
                }
                if (released)
                {
                    LevelGround.registerMaterial();
                    stroking = false;
                }
                break;
        }
    }

    /// <summary>True between the first brushed frame of a stroke and its release.</summary>
    public bool IsStroking => stroking;

    protected override void LateUpdate()
    {
        // Casts against the ground mask alone, so objects standing on the terrain do not lift the
        // marker or the brush.
        _hasGroundHit = Physics.Raycast(_ray, out RaycastHit hit, 10000f, RayMasks.GROUND);
        if (_hasGroundHit) _groundHit = hit;
        Transform? marker = brush;
        if (_hasGroundHit && marker is not null && marker)
        {
            Vector3 at = hit.Point;
            if (brushMode == EPaintMode.FLATTEN) at.Y = brushHeight * Level.TERRAIN;
            marker.Position = at;
        }
        if (marker is not null && marker)
        {
            // Settled afresh in each frame, so the marker hides while the camera moves and comes
            // back afterwards without a call from elsewhere.
            bool show = active && !EditorCamera.isMoving;
            if (marker.GameObject.ActiveSelf != show) marker.GameObject.SetActive(show);
        }
        // The share of the remaining way to cover: a frame of 0.05 s covers half of it, and one of
        // 0.1 s or more goes straight to the target.
        float k = Math.Clamp(10f * Time.DeltaTime, 0f, 1f);
        if (leftSlide is not null && leftSlide) leftSlide.AnchoredPosition = Vector2.Lerp(leftSlide.AnchoredPosition, LeftTarget, k);
        if (rightSlide is not null && rightSlide) rightSlide.AnchoredPosition = Vector2.Lerp(rightSlide.AnchoredPosition, RightTarget, k);
    }
}
