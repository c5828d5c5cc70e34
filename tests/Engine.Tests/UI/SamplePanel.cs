/*
 * Assembles an inventory-like window with enough rows to overflow its scroll view, as a load for
 * layout and drawing. A vertical layout group stacks the rows and a size fitter makes the content
 * as tall as they need. Build returns the canvas, the scroll view and the first row's layout
 * element, so a caller can scroll the list or change one height and force a new layout.
 */
using System.Numerics;
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Tests.UI;

/// <summary>A list panel of 200 widgets (50 rows of background, label, icon and button) in a scroll view.</summary>
internal static class SamplePanel
{
    public static (Canvas Canvas, LayoutElement Driver, ScrollRect Scroll) Build()
    {
        Canvas canvas = UIFactory.CreateCanvas("Bench Canvas");
        Image window = UIFactory.CreatePanel(canvas.Transform, "Window", new Vector2(700f, 600f));
        Text title = UIFactory.CreateText(window.Transform, "Title", "<b>Inventory</b> <color=#8A93A3>50 items</color>", 24f);
        title.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(-40f, 40f));
        ScrollRect scroll = UIFactory.CreateScrollView(window.Transform, "Scroll", Vector2.Zero, out RectTransform content);
        scroll.RectTransform.Stretch(20f, 20f, 20f, 60f);
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4f;
        // Rows keep their preferred height instead of sharing out spare space.
        column.ChildForceExpandHeight = false;
        // Fifty rows of 44 and 49 gaps of 4 come to 2396 units before any padding, far beyond the
        // 600-unit window.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        LayoutElement? driver = null;
        for (int i = 0; i < 50; i++)
        {
            Image row = UIFactory.CreateImage(content, "Row " + i, UISkin.Default.Row, UISkin.Default.RoundedSmall);
            var element = row.GameObject.AddComponent<LayoutElement>();
            element.PreferredHeight = 44f;
            // Only the first row is kept; a change to its height shifts the rows after it.
            driver ??= element;
            Text label = UIFactory.CreateText(row.Transform, "Label", "Item number " + i + " <color=#7FD18B>x" + (i + 1) + "</color>", 18f);
            // The insets clear the icon, which ends at 10 + 32 = 42, and the button, which takes
            // 110 + 6 = 116.
            label.RectTransform.Stretch(52f, 0f, 140f, 0f);
            Image icon = UIFactory.CreateImage(row.Transform, "Icon", Color.White, UISkin.Default.Circle, new Vector2(32f, 32f));
            icon.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(32f, 32f));
            Button use = UIFactory.CreateButton(row.Transform, "Use", "Use", true, new Vector2(110f, 34f));
            use.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(110f, 34f));
        }
        return (canvas, driver!, scroll);
    }
}
