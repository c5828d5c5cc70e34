/*
 * Takes a dialog template from JSON on disk to a live window and checks what arrives. The test
 * fills a ContentFolder with fonts, a sprite and the template, loads the template through
 * Resources, instantiates it under a UITestScene canvas and steps one frame before reading
 * rectangles. The files must be written before the load, since the template refers to the sprite
 * by its content path. FindRepoContent locates the real content folder that the fonts are copied
 * from.
 */
using System.Numerics;
using Corvanth.Engine.Tests.Assets;
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Tests.UI;

public sealed class UITemplateTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and disposes it afterwards, so a
    /// test never sees files left by another.
    /// </summary>
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// An $asset value is a content path without extension, here leading to ui/panel.png. A $ref
    /// names an object in the template and the component wanted on it. The button has no
    /// interactable field of its own; the CanvasGroup on the root switches it off.
    /// </summary>
    private const string DialogJson = """
    {
      "name": "Dialog_Panel",
      "components": [
        { "type": "RectTransform", "fields": { "AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5], "SizeDelta": [400, 300] } },
        { "type": "Image", "fields": { "color": "#1B1E25", "sprite": { "$asset": "ui/panel" }, "type": "Sliced" } },
        { "type": "CanvasGroup", "fields": { "alpha": 0.5, "interactable": false } }
      ],
      "children": [
        { "name": "Header_2", "components": [
          { "type": "RectTransform", "fields": { "AnchorMin": [0, 1], "AnchorMax": [1, 1], "Pivot": [0.5, 1], "SizeDelta": [0, 48] } },
          { "type": "Text", "fields": { "text": "<b>Title</b>", "fontSize": 26, "alignment": "MiddleCenter", "overflow": "Ellipsis" } }
        ] },
        { "name": "close", "components": [
          { "type": "RectTransform", "fields": { "AnchorMin": [1, 1], "AnchorMax": [1, 1], "Pivot": [1, 1], "AnchoredPosition": [-8, -8], "SizeDelta": [32, 32] } },
          { "type": "Image" },
          { "type": "Button", "fields": { "targetGraphic": { "$ref": "close", "component": "Image" } } }
        ] },
        { "name": "Content", "components": [
          { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [-20, -68], "AnchoredPosition": [0, -24] } },
          { "type": "VerticalLayoutGroup", "fields": { "padding": { "Left": 15, "Right": 15, "Top": 0, "Bottom": 0 }, "childAlignment": "UpperCenter", "childForceExpandHeight": false } }
        ] }
      ]
    }
    """;

    [Fact]
    public void A_dialog_template_in_json_instantiates_under_a_canvas_with_its_rectangles_and_references()
    {
        content.Write("fonts/DejaVuSans.ttf", File.ReadAllBytes(Path.Combine(FindRepoContent(), "fonts", "DejaVuSans.ttf")));
        content.Write("fonts/DejaVuSans-Bold.ttf", File.ReadAllBytes(Path.Combine(FindRepoContent(), "fonts", "DejaVuSans-Bold.ttf")));
        var png = new Texture2D(24, 24);
        content.Write("ui/panel.png", png.EncodeToPNG());
        // The sprite file next to the image supplies the border that the sliced image is checked
        // for below.
        content.Write("ui/panel.sprite.json", """{ "border": [8, 8, 8, 8] }""");
        content.Write("ui/components/panels/Dialog_Panel.template.json", DialogJson);

        var scene = new UITestScene();
        // The load path leaves out the .template.json ending.
        GameObject template = Resources.Load<GameObject>("ui/components/panels/Dialog_Panel")!;
        Assert.NotNull(template);
        GameObject window = EngineObject.Instantiate(template, scene.Root);
        // One frame runs the layout, so the rectangles read below are settled.
        scene.Host.Step();

        var rect = (RectTransform)window.Transform;
        Assert.Equal(new Vector2(400f, 300f), rect.Rect.Size);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Image image = window.GetComponent<Image>()!;
        Assert.Equal(ImageType.Sliced, image.Type);
        Assert.Equal(new Vector4(8f, 8f, 8f, 8f), image.Sprite!.Border);
        Assert.Equal(0.5f, window.GetComponent<CanvasGroup>()!.Alpha);

        var close = (RectTransform)window.Transform.Find("close")!;
        // The parent's top-right corner is (200, 150). The button's pivot sits 8 inside it and its
        // centre another 16, which gives (176, 126); adding Rect.Center turns the pivot position
        // into the centre.
        Assert.Equal(new Vector3(200f - 8f - 16f, 150f - 8f - 16f, 0f), close.LocalPosition + new Vector3(close.Rect.Center, 0f));
        Button button = close.GameObject.GetComponent<Button>()!;
        // The reference must point at the Image of this instance, not at the one in the template.
        Assert.Same(close.GameObject.GetComponent<Image>(), button.TargetGraphic);
        Assert.False(button.IsInteractable());

        Text title = window.Transform.Find("Header_2")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(new Vector2(400f, 48f), title.RectTransform.Rect.Size);
        Assert.Equal("Title", string.Concat(title.Layout.Chars.Select(c => (char)c.Codepoint)));
        Assert.True(title.Layout.Styles[title.Layout.Chars[0].Style].Bold);
        var group = window.Transform.Find("Content")!.GameObject.GetComponent<VerticalLayoutGroup>()!;
        Assert.Equal((15, TextAnchor.UpperCenter, false), (group.Padding.Left, group.ChildAlignment, group.ChildForceExpandHeight));
        // Stretched anchors take the size delta off the parent: 400 - 20 = 380 and 300 - 68 = 232.
        Assert.Equal(new Vector2(380f, 232f), ((RectTransform)group.Transform).Rect.Size);

        // The template itself stays untouched and detached.
        Assert.False(template.IsLive);
        // The first child is Header_2, which has no children in the JSON and must not gain any
        // from the instance.
        Assert.Equal(0, template.Transform.GetChild(0).ChildCount);
    }

    private static string FindRepoContent()
    {
        // Climbs from the test binaries towards the drive root and takes the nearest content
        // folder that holds the marker file. A folder merely named content is passed over, and
        // running out of parents ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, EnginePaths.ContentMarker))) return candidate;
        }
        throw new InvalidOperationException("no content folder");
    }
}
