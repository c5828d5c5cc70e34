using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// Keeps a long vertical scroll list cheap: rows out of view are switched off and two empty spacers
/// ("begin" and "end") stand in for them, so the content keeps its height and the scroll bar stays
/// right as long as every row is <see cref="itemHeight"/> high. Acts only when the scroll offset changes.
/// </summary>
public class FancyScrollRect : UpdateBehaviour, IRunsWhilePaused
{
    public const string BeginName = "begin";
    public const string EndName = "end";

    public ScrollRect? scroll;
    public VerticalLayoutGroup? layoutGroup;
    public RectTransform? content;
    public RectTransform? begin;
    public RectTransform? end;
    public float itemHeight = 100f;
    public float viewportHeight;
    public float previousScrollY;

    public float ItemHeight
    {
        get => itemHeight;
        set => itemHeight = value;
    }

    public override void DoStart()
    {
        scroll = GetComponent<ScrollRect>();
        content = scroll?.Content;
        layoutGroup = content?.GameObject.GetComponent<VerticalLayoutGroup>();
        if (content is null) return;
        begin = Spacer(BeginName);
        begin.SetAsFirstSibling();
        end = Spacer(EndName);
        end.SetAsLastSibling();
        viewportHeight = Viewport?.Rect.Height ?? 0f;
    }

    private RectTransform? Viewport => scroll?.Viewport is { } v && v ? v : scroll?.RectTransform;

    private RectTransform Spacer(string name)
    {
        RectTransform rt = UIFactory.CreateObject(name, content);
        rt.LocalScale = Vector3.One;
        rt.SizeDelta = Vector2.Zero;
        rt.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        return rt;
    }

    public override void DoUpdate()
    {
        if (content is null || !content || begin is null || !begin || end is null || !end) return;
        float y = content.AnchoredPosition.Y;
        if (y == previousScrollY) return;
        viewportHeight = Viewport?.Rect.Height ?? viewportHeight;
        if (begin.GetSiblingIndex() != 0) begin.SetAsFirstSibling();
        previousScrollY = y;

        int n = content.ChildCount;
        float h = itemHeight > 0f ? itemHeight : 1f;
        int first = Math.Clamp((int)MathF.Floor(y / h), 0, Math.Max(0, n - 2));
        begin.SetSizeWithCurrentAnchors(RectAxis.Vertical, h * first);
        int last = Math.Clamp(first + (int)MathF.Ceiling(viewportHeight / h) + 2, 0, Math.Max(0, n - 2));
        end.SetSizeWithCurrentAnchors(RectAxis.Vertical, MathF.Max(0f, h * (n - 3 - last)));

        int row = 0;
        for (int i = 0; i < n; i++)
        {
            Transform child = content.GetChild(i);
            if (child == begin || child == end) continue;
            bool show = row >= first && row <= last;
            if (child.GameObject.ActiveSelf != show) child.GameObject.SetActive(show);
            row++;
        }
    }
}
