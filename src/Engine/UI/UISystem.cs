namespace Corvanth.Engine.UI;

/// <summary>
/// Runs the UI each frame: pointer and keyboard events right after input (before the updates),
/// and after LateUpdate the canvas sizes, colour fades and layout, so drawing sees settled
/// rectangles. Installs itself when the first canvas is enabled.
/// </summary>
public static class UISystem
{
    private static readonly List<Canvas> CanvasList = [];
    private static readonly List<Graphic> Fading = [];
    private static bool installed;
    private static bool resetHooked;
    private static int registrations;

    /// <summary>The canvases drawn as layers, lowest sorting order first (equal orders in enable order).</summary>
    public static IReadOnlyList<Canvas> Canvases => CanvasList;

    internal static void EnsureInstalled()
    {
        if (!resetHooked)
        {
            resetHooked = true;
            EngineLoop.ResetHandlers += Reset;
        }
        if (installed) return;
        installed = true;
        EngineLoop.AddEarlyHook(EarlyUpdate);
        EngineLoop.AddLateHook(LateUpdate);
    }

    internal static void Register(Canvas canvas)
    {
        EnsureInstalled();
        if (!canvas.IsRenderRoot || CanvasList.Contains(canvas)) return;
        canvas.RegistrationOrder = ++registrations;
        CanvasList.Add(canvas);
        SortCanvases();
    }

    internal static void Unregister(Canvas canvas) => CanvasList.Remove(canvas);

    internal static void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < CanvasList.Count; i++)
        {
            Canvas c = CanvasList[i];
            int j = i - 1;
            while (j >= 0 && Compare(CanvasList[j], c) > 0)
            {
                CanvasList[j + 1] = CanvasList[j];
                j--;
            }
            CanvasList[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int order = a.SortingOrder.CompareTo(b.SortingOrder);
        return order != 0 ? order : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    }

    internal static void StartFade(Graphic g)
    {
        EnsureInstalled();
        if (!Fading.Contains(g)) Fading.Add(g);
    }

    private static void EarlyUpdate() => EventSystem.Process();

    private static void LateUpdate()
    {
        for (int i = Fading.Count - 1; i >= 0; i--)
        {
            Graphic g = Fading[i];
            if (g.IsDestroyed || !g.StepFade(Time.UnscaledDeltaTime, Time.DeltaTime)) Fading.RemoveAt(i);
        }
        UpdateLayout();
    }

    /// <summary>Sizes the root canvases to the screen and runs every pending layout rebuild.</summary>
    public static void UpdateLayout()
    {
        for (int i = 0; i < CanvasList.Count; i++)
        {
            Canvas c = CanvasList[i];
            if (c.IsActiveAndEnabled) c.UpdateRootRect();
        }
        LayoutRebuilder.RebuildPending();
    }

    /// <summary>Fills every canvas's <see cref="Canvas.DrawList"/> from its tree (the backend then draws the lists).</summary>
    public static void BuildDrawLists()
    {
        for (int i = 0; i < CanvasList.Count; i++)
        {
            Canvas c = CanvasList[i];
            if (c.IsActiveAndEnabled) UIGeometryBuilder.Build(c);
            else c.DrawList.Clear();
        }
    }

    private static void Reset()
    {
        installed = false;
        CanvasList.Clear();
        Fading.Clear();
        registrations = 0;
        LayoutRebuilder.Reset();
        EventSystem.Reset();
    }
}
