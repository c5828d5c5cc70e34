using System.Numerics;
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Editing;

/// <summary>
/// A tree of the active scene's objects in a scroll list that fills its own rectangle. Rows open
/// and close with their arrow; a click selects (Shift or Control adds or removes), which raises
/// <see cref="SelectionChanged"/>. <see cref="ObjectFilter"/> hides objects with their children.
/// The list is rebuilt only when what it would show has changed.
/// </summary>
public sealed class HierarchyView : Behaviour
{
    public const float RowHeight = 30f;
    public const int MaxRows = 400;

    private readonly List<GameObject> selection = [];
    private readonly HashSet<GameObject> expanded = [];
    private readonly List<(GameObject Object, int Depth)> rows = [];
    private readonly List<Button> rowButtons = [];
    private RectTransform? content;
    private ScrollRect? scroll;
    private int shownSignature = int.MinValue;
    private double nextCheck;

    /// <summary>False hides an object and everything below it.</summary>
    public Func<GameObject, bool>? ObjectFilter { get; set; }

    /// <summary>Raised after the selection changed through the list or <see cref="Select"/>.</summary>
    public event Action<IReadOnlyList<GameObject>>? SelectionChanged;

    public IReadOnlyList<GameObject> Selection => selection;

    /// <summary>The objects the rows show, top to bottom.</summary>
    public IReadOnlyList<(GameObject Object, int Depth)> Rows => rows;

    protected override void Start() => Build();

    private void Build()
    {
        if (content is not null) return;
        if (GameObject.GetComponent<RectTransform>() is not { } own) return;
        scroll = UIFactory.CreateScrollView(own, "Hierarchy Scroll", Vector2.Zero, out RectTransform c);
        scroll.RectTransform.Stretch();
        content = c;
        Refresh();
    }

    protected override void Update()
    {
        if (Time.UnscaledTime < nextCheck) return;
        nextCheck = Time.UnscaledTime + 0.25f;
        if (Signature() != shownSignature) Refresh();
    }

    /// <summary>Selects an object: alone, or added to the others; with focus its parents open so its row shows.</summary>
    public void Select(GameObject? target, bool add, bool focus)
    {
        if (target is null || !target) return;
        if (!add) selection.Clear();
        if (!selection.Contains(target)) selection.Add(target);
        if (focus)
        {
            for (Transform? p = target.Transform.Parent; p is not null; p = p.Parent) expanded.Add(p.GameObject);
        }
        Refresh();
        if (focus) ScrollTo(target);
        SelectionChanged?.Invoke(selection);
    }

    /// <summary>Takes objects out of the selection without raising the change.</summary>
    public void Deselect(IEnumerable<GameObject> objects)
    {
        bool any = false;
        foreach (GameObject o in objects) any |= selection.Remove(o);
        if (any) Refresh();
    }

    /// <summary>Empties the selection and raises the change.</summary>
    public void ClearSelection()
    {
        if (selection.Count == 0) return;
        selection.Clear();
        Refresh();
        SelectionChanged?.Invoke(selection);
    }

    /// <summary>Clicking a row: select it alone, or toggle it with Shift or Control held.</summary>
    public void ClickRow(GameObject target)
    {
        bool multiply = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift)
                        || Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (multiply && selection.Remove(target))
        {
            Refresh();
            SelectionChanged?.Invoke(selection);
            return;
        }
        Select(target, multiply, false);
    }

    public void Toggle(GameObject target)
    {
        if (!expanded.Remove(target)) expanded.Add(target);
        Refresh();
    }

    /// <summary>Builds the rows again from the scene.</summary>
    public void Refresh()
    {
        selection.RemoveAll(static o => !o);
        rows.Clear();
        foreach (GameObject root in SceneManager.ActiveScene.GetRootGameObjects()) Collect(root, 0);
        shownSignature = Signature();
        if (content is null) return;
        for (int i = content.ChildCount - 1; i >= 0; i--) Destroy(content.GetChild(i).GameObject);
        rowButtons.Clear();
        for (int i = 0; i < rows.Count; i++) rowButtons.Add(Row(content, rows[i].Object, rows[i].Depth, i));
        content.SizeDelta = new Vector2(0f, rows.Count * RowHeight + 8f);
    }

    private void Collect(GameObject o, int depth)
    {
        if (rows.Count >= MaxRows || !o || (ObjectFilter is { } filter && !filter(o))) return;
        rows.Add((o, depth));
        if (!expanded.Contains(o)) return;
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, depth + 1);
    }

    // What the rows depend on: the shown objects, their names, child counts and open state.
    private int Signature()
    {
        var hash = new HashCode();
        int count = 0;
        foreach (GameObject root in SceneManager.ActiveScene.GetRootGameObjects()) Sign(root, ref hash, ref count);
        hash.Add(selection.Count);
        return hash.ToHashCode();
    }

    private void Sign(GameObject o, ref HashCode hash, ref int count)
    {
        if (count >= MaxRows || !o || (ObjectFilter is { } filter && !filter(o))) return;
        count++;
        hash.Add(o.GetHashCode());
        hash.Add(o.Name);
        hash.Add(o.Transform.ChildCount);
        hash.Add(o.ActiveSelf);
        if (!expanded.Contains(o)) return;
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Sign(t.GetChild(i).GameObject, ref hash, ref count);
    }

    private Button Row(RectTransform parent, GameObject target, int depth, int index)
    {
        bool selected = selection.Contains(target);
        Button row = UIFactory.CreateButton(parent, "Row", "", primary: selected, size: new Vector2(0f, RowHeight - 2f));
        row.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -index * RowHeight - 4f), new Vector2(-8f, RowHeight - 2f));
        if (!selected && row.TargetGraphic is Image back) back.Color = new Color(1f, 1f, 1f, 0.04f);
        if (row.GameObject.GetComponentInChildren<Text>(true) is { } label)
        {
            label.Value = target.ActiveSelf ? target.Name : target.Name + " (off)";
            label.Alignment = TextAnchor.MiddleLeft;
            label.FontStyle = FontStyles.Normal;
            label.FontSize = 17f;
            label.RectTransform.OffsetMin = new Vector2(30f + depth * 16f, 0f);
        }
        row.OnClick.AddListener(() => ClickRow(target));
        if (target.Transform.ChildCount > 0)
        {
            Button arrow = UIFactory.CreateButton(row.Transform, "Arrow", expanded.Contains(target) ? "-" : "+", primary: false, size: new Vector2(24f, RowHeight - 6f));
            arrow.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(4f + depth * 16f, 0f), new Vector2(24f, RowHeight - 6f));
            arrow.OnClick.AddListener(() => Toggle(target));
        }
        return row;
    }

    private void ScrollTo(GameObject target)
    {
        if (content is null || scroll is null) return;
        int index = rows.FindIndex(r => r.Object == target);
        if (index < 0) return;
        float y = index * RowHeight;
        float view = scroll.RectTransform.Rect.Height;
        Vector2 at = content.AnchoredPosition;
        if (y < at.Y) at.Y = y;
        else if (y + RowHeight > at.Y + view) at.Y = y + RowHeight - view;
        content.AnchoredPosition = new Vector2(at.X, MathF.Max(0f, at.Y));
    }
}
