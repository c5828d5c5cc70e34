/*
 * Lets a touch control be picked, dragged and scaled while the layout is edited, and copies the
 * result into its CustomizableButtons record. DoStart must run first: it captures the defaults,
 * hooks the click to ControllerManager and obtains the record from LoadButton. Select then binds
 * the shared size slider, DoUpdate copies the slider's value into scale and record, and OnDrag
 * does the same for position.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Color = Corvanth.Engine.Color;

namespace Tarnvel;

/// <summary>
/// A control the layout editor can move and resize: tapped in edit mode it is selected (tinted
/// yellow, the size slider takes its scale), dragged it follows the finger. Driven by its
/// <see cref="ControllerManager"/>, not by the update loop.
/// </summary>
public class MobileUIButton : Behaviour, IDragHandler
{
    public static readonly Color SelectedColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    public RectTransform? rectTransform;
    public Slider? resizeSilder;
    public Color defaultColor = Color.White;
    public Canvas? myCanvas;
    public Image? im;
    public CustomizableButtons? butInfo;
    public Vector3 defaultPos;
    public Vector3 defaultSize = Vector3.One;

    public bool isSelected => ControllerManager.selected == this;

    public void DoStart(Canvas? canvas)
    {
        rectTransform = Transform as RectTransform;
        // Captured before LoadButton receives the transform, so DoRevert returns to the placement
        // found here.
        defaultPos = Transform.Position;
        defaultSize = Transform.LocalScale;
        myCanvas = canvas;
        im = GetComponent<Image>();
        if (im is not null) defaultColor = im.Color;
        if (GetComponent<Button>() is { } button)
        {
            // Clearing first keeps a repeated DoStart from stacking a second click handler.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => ControllerManager.OnButtonPressed(this));
        }
        if (rectTransform is not null) butInfo = ControllerManager.LoadButton(GameObject.Name, rectTransform);
    }

    public void Select(bool on)
    {
        if (on)
        {
            resizeSilder = ControllerManager.resizeSlider;
            // The second test rejects a slider the engine has already destroyed, which a null
            // check alone misses.
            if (resizeSilder is { } slider && slider)
            {
                float scale = Transform.LocalScale.X;
                // The range is set before the value so the current scale fits in it: scale 1.5
                // gives a maximum of 3.
                slider.MaxValue = scale * 2f;
                slider.Value = scale;
            }
            if (im is not null) im.Color = SelectedColor;
        }
        else if (im is not null)
        {
            im.Color = defaultColor;
        }
    }

    public void DoRevert()
    {
        Transform.Position = defaultPos;
        Transform.LocalScale = defaultSize;
    }

    /// <summary>The selected control follows the size slider.</summary>
    public void DoUpdate()
    {
        if (!ControllerManager.editMode || butInfo is null || resizeSilder is not { } slider || !slider) return;
        float v = slider.Value;
        if (Transform.LocalScale.X != v || Transform.LocalScale.Y != v) Transform.LocalScale = new Vector3(v, v, v);
        butInfo.buttonWidth = v;
        butInfo.buttonHeight = v;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!ControllerManager.editMode || butInfo is null || !isSelected) return;
        if (myCanvas is null || !myCanvas || myCanvas.Transform is not RectTransform canvasRect) return;
        // An overlay canvas is drawn without a camera, so the conversion takes null there.
        Camera? camera = myCanvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : myCanvas.WorldCamera;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(canvasRect, eventData.Position, camera, out Vector2 local)) return;
        Vector3 world = canvasRect.TransformPoint(new Vector3(local, 0f));
        Transform.Position = new Vector3(world.X, world.Y, 0f);
        // Read back after the move, because the record keeps parent-relative coordinates, not the
        // world position just assigned.
        butInfo.buttonPosX = Transform.LocalPosition.X;
        butInfo.buttonPosY = Transform.LocalPosition.Y;
    }
}
