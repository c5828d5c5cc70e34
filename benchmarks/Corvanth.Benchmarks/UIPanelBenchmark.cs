/*
 * Builds one scrollable list of 50 rows and times the CPU work of showing it. Setup creates the
 * host, then BuildPanel hands back the first row's layout element and the scroll view, the two
 * handles through which the benchmarks disturb the panel. Every case has the same shape: an
 * optional change, then a host step, then the draw lists, so the difference from the baseline is
 * the cost of that change.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Corvanth.Benchmarks;

/// <summary>
/// The CPU side of the UI for a 200-widget list panel: a frame (events, layout) plus building the
/// draw lists. The baseline draws the settled panel; the other cases also rebuild the layout or
/// scroll the list every frame. All should report no allocated bytes.
/// </summary>
[MemoryDiagnoser]
public class UIPanelBenchmark
{
    private HeadlessHost host = null!;
    private LayoutElement driver = null!;
    private ScrollRect scroll = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        (_, driver, scroll) = BuildPanel();
        host.Input.MousePosition = new Vector2(640f, 360f);
        // Twelve passes visit positions 0, 0.1 up to 0.9, then 0 and 0.1 again, so each position
        // the scrolling case uses has been stepped and drawn before timing starts.
        for (int i = 0; i < 12; i++)
        {
            scroll.VerticalNormalizedPosition = (i % 10) / 10f;
            host.Step();
            UISystem.BuildDrawLists();
        }
    }

    [Benchmark(Baseline = true)]
    public void SettledFrame()
    {
        host.Step();
        UISystem.BuildDrawLists();
    }

    [Benchmark]
    public void FrameWithLayoutRebuild()
    {
        // The height alternates between 45 and 44, so each call sets a value different from the
        // last; a constant would leave the layout nothing to redo.
        driver.PreferredHeight = 44f + (++frame & 1);
        host.Step();
        UISystem.BuildDrawLists();
    }

    [Benchmark]
    public void FrameWhileScrolling()
    {
        scroll.VerticalNormalizedPosition = (++frame % 10) / 10f;
        host.Step();
        UISystem.BuildDrawLists();
    }

    private static (Canvas, LayoutElement, ScrollRect) BuildPanel()
    {
        Canvas canvas = UIFactory.CreateCanvas("Bench Canvas");
        Image window = UIFactory.CreatePanel(canvas.Transform, "Window", new Vector2(700f, 600f));
        ScrollRect list = UIFactory.CreateScrollView(window.Transform, "Scroll", Vector2.Zero, out RectTransform content);
        list.RectTransform.Stretch(20f, 20f, 20f, 60f);
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4f;
        column.ChildForceExpandHeight = false;
        // The content grows with its rows: 50 x 44 plus 49 gaps of 4 is 2396 high, far more than
        // the 600 window, which leaves a real distance to scroll.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        LayoutElement? first = null;
        for (int i = 0; i < 50; i++)
        {
            Image row = UIFactory.CreateImage(content, "Row " + i, UISkin.Default.Row, UISkin.Default.RoundedSmall);
            var element = row.GameObject.AddComponent<LayoutElement>();
            element.PreferredHeight = 44f;
            // Only the first row is kept, since a change in its height shifts every row below it.
            first ??= element;
            Text label = UIFactory.CreateText(row.Transform, "Label", "Item number " + i, 18f);
            label.RectTransform.Stretch(52f, 0f, 140f, 0f);
            UIFactory.CreateImage(row.Transform, "Icon", Color.White, UISkin.Default.Circle, new Vector2(32f, 32f));
            UIFactory.CreateButton(row.Transform, "Use", "Use", true, new Vector2(110f, 34f));
        }
        return (canvas, first!, list);
    }
}
