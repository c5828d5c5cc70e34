using System.Numerics;

namespace Corvanth.Engine.UI;

/// <summary>
/// Base of everything the UI draws. The colour is multiplied by a fading tint (colour
/// transitions of buttons) and by the canvas groups above. <see cref="RaycastTarget"/> graphics
/// catch the pointer.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool raycastTarget = true;

    private Color tint = Color.White;
    private Color fadeFrom, fadeTo;
    private float fadeDuration, fadeElapsed;
    private bool fadeUnscaled, fadeAlphaOnly, fadeRgbOnly;
    private Canvas? canvas;
    private bool canvasKnown;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>The transition tint the colour is multiplied with (white when none).</summary>
    public Color Tint => tint;

    /// <summary>The canvas this graphic draws on.</summary>
    public Canvas? Canvas
    {
        get
        {
            if (!canvasKnown || canvas is null || canvas.IsDestroyed)
            {
                canvas = GameObject.GetComponentInParent<Canvas>();
                canvasKnown = true;
            }
            return canvas;
        }
    }

    /// <summary>The texture quads are drawn with (none draws a solid colour).</summary>
    public virtual Texture? MainTexture => null;

    protected override void OnEnable()
    {
        RectTransform rt = RectTransform;
        rt.Graphic ??= this;
        canvasKnown = false;
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        if (Transform is RectTransform rt && rt.Graphic == this) rt.Graphic = null;
        if (Transform is RectTransform r) LayoutRebuilder.MarkLayoutForRebuild(r);
    }

    protected override void OnTransformParentChanged()
    {
        canvasKnown = false;
        SetAllDirty();
    }

    protected override void OnRectTransformDimensionsChange() => SetVerticesDirty();

    /// <summary>Asks for new geometry and a new layout pass.</summary>
    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>The geometry must be made again (texts re-run their text layout).</summary>
    public virtual void SetVerticesDirty() { }

    public void SetLayoutDirty()
    {
        if (Owner is { ActiveInHierarchy: true } && Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>Fades the tint towards <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRgb = true)
    {
        if (!useRgb && !useAlpha) return;
        Color goal = target;
        if (!useAlpha) goal.A = tint.A;
        if (!useRgb) { goal.R = tint.R; goal.G = tint.G; goal.B = tint.B; }
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            tint = goal;
            fadeDuration = 0f;
            return;
        }
        fadeFrom = tint;
        fadeTo = goal;
        fadeDuration = duration;
        fadeElapsed = 0f;
        fadeUnscaled = ignoreTimeScale;
        fadeAlphaOnly = !useRgb;
        fadeRgbOnly = !useAlpha;
        UISystem.StartFade(this);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1f, 1f, 1f, alpha), duration, ignoreTimeScale, true, false);

    /// <summary>Advances a running fade; false once it has finished.</summary>
    internal bool StepFade(float unscaledDelta, float scaledDelta)
    {
        if (fadeDuration <= 0f) return false;
        fadeElapsed += fadeUnscaled ? unscaledDelta : scaledDelta;
        float t = Mathf.Clamp01(fadeElapsed / fadeDuration);
        Color c = Color.Lerp(fadeFrom, fadeTo, t);
        if (fadeAlphaOnly) { c.R = tint.R; c.G = tint.G; c.B = tint.B; }
        if (fadeRgbOnly) c.A = tint.A;
        tint = c;
        if (t < 1f) return true;
        fadeDuration = 0f;
        return false;
    }

    /// <summary>The colour drawn: own colour times tint times the alpha of the groups above.</summary>
    protected Color32 DrawColor(float groupAlpha)
    {
        Color c = color * tint;
        c.A *= groupAlpha;
        return c;
    }

    /// <summary>Adds this graphic's quads or glyphs to the list (local coordinates of its rectangle).</summary>
    protected internal abstract void Populate(UIDrawList list, float groupAlpha);

    /// <summary>Whether a screen point is on this graphic (its rectangle by default).</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out Vector2 local)) return false;
        return RectTransform.Rect.Contains(local);
    }
}
