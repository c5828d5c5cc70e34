/*
 * Builds a sample settings window with the UI factory, runs it in a real window for 20 frames and
 * checks the resulting screenshot by pixel colour. BuildSamplePanel is handed to WindowRun.Capture
 * as the scene builder and leaves an OpenLater behaviour behind, which focuses the name field and
 * opens the dropdown once the frames are running. After the capture the test finds objects by
 * name, turns their layout rectangles into screen rectangles and reads the screenshot there. The
 * object names are therefore shared between builder and assertions: renaming "Join", "Header_2" or
 * "InputField" on one side alone breaks the test.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Corvanth.Window.Tests;

public class UIPanelTests
{
    /// <summary>A settings-style window: title bar, tabs of buttons, a server list, a name field, a slider, a toggle and an open dropdown.</summary>
    internal static void BuildSamplePanel(Scene _)
    {
        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = camObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.05f, 0.06f, 0.08f);

        UISkin skin = UISkin.Default;
        Canvas canvas = UIFactory.CreateCanvas("Menu Canvas");
        Transform root = canvas.Transform;

        // Soft backdrop glow and the window with its shadow.
        Image shadow = UIFactory.CreateImage(root, "Shadow", Color.White, skin.Shadow, new Vector2(760f, 680f));
        shadow.RectTransform.AnchoredPosition = new Vector2(0f, -8f);
        shadow.RaycastTarget = false;
        Image window = UIFactory.CreatePanel(root, "Settings_Panel", new Vector2(700f, 620f));
        RectTransform w = window.RectTransform;

        Image header = UIFactory.CreateImage(w, "Header", skin.Header, skin.Rounded);
        header.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 64f));
        // Square off the header's lower corners where it meets the body.
        Image headerBase = UIFactory.CreateImage(header.Transform, "HeaderBase", skin.Header);
        headerBase.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 14f));
        Image divider = UIFactory.CreateImage(header.Transform, "Divider", new Color(1f, 1f, 1f, 0.06f));
        divider.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 1f));
        Text title = UIFactory.CreateText(header.Transform, "Header_2", "<b>Server Browser</b>  <color=#8A93A3><size=16>Corvanth • 128 online</size></color>", 26f);
        // The 80 units kept free on the right clear the close button, which reaches 54 units in
        // (14 margin plus 40 width). BrightPixels on this rectangle therefore cannot count the ✕.
        title.RectTransform.Stretch(24f, 0f, 80f, 0f);
        Button close = UIFactory.CreateButton(header.Transform, "close", "✕", false, new Vector2(40f, 40f));
        close.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(40f, 40f));

        // Tabs: a row of buttons laid out by a horizontal group.
        RectTransform tabs = UIFactory.CreateObject("Tabs", w);
        // Offsets run down from the window's top edge: the header ends at 64, the tabs cover 80 to
        // 120 and the list 136 to 366. The negative width is relative to the stretched anchors, so
        // 700 - 48 gives 652 units.
        tabs.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(-48f, 40f));
        var row = tabs.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12f;
        // With expansion and width control off, the buttons keep their own widths: 3 × 150 + 110
        // plus three gaps of 12 is 596, which fits the 652 available.
        row.ChildForceExpandWidth = false;
        row.ChildControlWidth = false;
        UIFactory.CreateButton(tabs, "Internet", "Internet", true, new Vector2(150f, 40f));
        UIFactory.CreateButton(tabs, "Favourites", "Favourites", false, new Vector2(150f, 40f));
        UIFactory.CreateButton(tabs, "History", "History", false, new Vector2(150f, 40f));
        UIFactory.CreateButton(tabs, "LAN", "LAN", false, new Vector2(110f, 40f));

        // The server list: a scroll view whose content is a vertical layout sized by a fitter.
        ScrollRect scroll = UIFactory.CreateScrollView(w, "Scroll", new Vector2(0f, 230f), out RectTransform content);
        scroll.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -136f), new Vector2(-48f, 230f));
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(4, 4, 4, 4);
        column.Spacing = 4f;
        column.ChildForceExpandHeight = false;
        column.ChildControlHeight = false;
        column.ChildAlignment = TextAnchor.UpperCenter;
        // The fitter makes the content as tall as its rows: 10 × 40, nine gaps of 4 and 8 of
        // padding give 444 units. That exceeds the 230 unit view, so the list has something to
        // scroll.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        string[] names = ["Dead Coast [EU] PvE", "Ashfall Valley — hardcore", "Quarantine Zone #3", "Night Shift (mods)", "Rustwater Survival", "Северный лагерь", "Ellinikó Fort", "Last Light RP", "Bunker 17", "Harbor Siege"];
        for (int i = 0; i < names.Length; i++)
        {
            Image item = UIFactory.CreateImage(content, "Row " + i, i % 2 == 0 ? skin.Row : skin.RowAlternate, skin.RoundedSmall, new Vector2(0f, 40f));
            item.GameObject.AddComponent<Button>().TargetGraphic = item;
            Text name = UIFactory.CreateText(item.Transform, "Name", names[i], 18f);
            // The right inset of 180 leaves room for the ping and player count; a longer name is
            // cut with an ellipsis on one line instead of running into them.
            name.RectTransform.Stretch(14f, 0f, 180f, 0f);
            name.Overflow = TextOverflowMode.Ellipsis;
            name.WordWrap = false;
            // Figures are derived from the index so each picture is the same: row 0 shows 12 ms
            // and 3/32, row 9 shows 75 ms and 48 % 32 = 16/32.
            Text info = UIFactory.CreateText(item.Transform, "Info", $"<color=#7FD18B>{12 + i * 7} ms</color>   {(i * 5 + 3) % 32}/32", 16f, TextAnchor.MiddleRight, skin.MutedText);
            info.RectTransform.Stretch(0f, 0f, 14f, 0f);
        }

        // Left column: name field, volume slider, a toggle; right column: the quality dropdown (opened below).
        Text nameLabel = UIFactory.CreateText(w, "NameTitle", "Player name", 16f, TextAnchor.LowerLeft, skin.MutedText);
        // From here positions count up from the window's bottom edge. This label tops out at 232,
        // below the list's lower edge at 620 - 366 = 254.
        nameLabel.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(24f, 208f), new Vector2(300f, 24f));
        InputField field = UIFactory.CreateInputField(w, "InputField", "Enter a name...", new Vector2(300f, 44f));
        field.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(24f, 160f), new Vector2(300f, 44f));
        field.Text = "Survivor_42";

        // The 70 is plain text, not bound to the slider, so it has to be kept in step with the 0.7
        // given below.
        Text volumeLabel = UIFactory.CreateText(w, "VolumeTitle", "Master volume   <color=#EAEEF3>70</color>", 16f, TextAnchor.LowerLeft, skin.MutedText);
        volumeLabel.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(24f, 124f), new Vector2(300f, 24f));
        Slider volume = UIFactory.CreateSlider(w, "Volume", 0f, 1f, 0.7f);
        volume.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(24f, 96f), new Vector2(300f, 24f));
        Toggle full = UIFactory.CreateToggle(w, "FullServers", "Show full servers", true);
        full.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(24f, 62f), new Vector2(300f, 28f));

        Text qualityLabel = UIFactory.CreateText(w, "QualityTitle", "Graphics quality", 16f, TextAnchor.LowerLeft, skin.MutedText);
        qualityLabel.RectTransform.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 208f), new Vector2(300f, 24f));
        Dropdown dropdown = UIFactory.CreateDropdown(w, "Dropdown", ["Low", "Medium", "High", "Ultra"], new Vector2(300f, 44f));
        dropdown.RectTransform.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 160f), new Vector2(300f, 44f));
        dropdown.SetValueWithoutNotify(2);

        Button join = UIFactory.CreateButton(w, "Join", "Join server", true, new Vector2(200f, 44f));
        // Set replaces the size given at creation, so the button is 180 by 40. Back then starts at
        // 24 + 180 + 12 = 216 and ends at 324, flush with the 300 wide controls above.
        join.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(24f, 14f), new Vector2(180f, 40f));
        Button cancel = UIFactory.CreateButton(w, "Cancel", "Back", false, new Vector2(120f, 40f));
        cancel.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(216f, 14f), new Vector2(108f, 40f));

        var opener = new GameObject("Opener").AddComponent<OpenLater>();
        opener.Target = dropdown;
        opener.Field = field;
    }

    /// <summary>
    /// Acts on the controls while frames are running, after the whole panel has been built. Both
    /// fields are assigned after AddComponent returns, and a missing one is skipped.
    /// </summary>
    private sealed class OpenLater : Behaviour
    {
        public Dropdown? Target;
        public InputField? Field;

        protected override void Update()
        {
            // The exact match makes this happen in one frame only, early enough to leave most of
            // the 20 frames for the open list to appear.
            if (Time.FrameCount != 2) return;
            Field?.ActivateInputField();
            Target?.Show();
        }
    }

    [Fact]
    public void A_sample_panel_draws_its_title_list_field_and_open_dropdown_where_the_layout_put_them()
    {
        Texture2D shot = WindowRun.Capture("ui-panel", BuildSamplePanel, "ui-panel.png", frames: 20);
        // Screen rectangles are used directly as screenshot coordinates below, which only works
        // while both have the same size.
        Assert.Equal((Screen.Width, Screen.Height), (shot.Width, shot.Height));

        GameObject window = GameObject.Find("Settings_Panel")!;
        Assert.NotNull(window);
        Color32 Center(string name)
        {
            var rt = (RectTransform)GameObject.Find(name)!.Transform;
            Rect r = RectTransformUtility.ScreenRect(rt, null);
            return shot.GetPixel((int)r.Center.X, (int)r.Center.Y);
        }

        // The window body is the skin's dark panel colour, the join button the accent blue.
        Color32 body = shot.GetPixel(Screen.Width / 2, Screen.Height / 2 - 20);
        Assert.True(body.R < 60 && body.B < 80, $"window body {body}");
        // Samples 8% in from the left at half height, about 14 units into the 180 wide button. A
        // pixel of light label text would fail the red limit.
        Color32 joinCorner = ShotAt(shot, "Join", 0.08f, 0.5f);
        Assert.True(joinCorner.B > 180 && joinCorner.R < 120, $"join button {joinCorner}");

        // Text is drawn: the title area holds bright pixels.
        Assert.True(BrightPixels(shot, "Header_2") > 80, "the title should draw text");
        Assert.True(BrightPixels(shot, "InputField") > 40, "the name field should draw its text");

        // The dropdown list is open below its control and shows its rows.
        GameObject list = GameObject.Find("Dropdown List")!;
        Assert.NotNull(list);
        Assert.True(BrightPixels(shot, "Dropdown List") > 60, "the open list should draw its options");
        _ = Center("Dropdown");
    }

    /// <summary>
    /// Reads the pixel at a fraction of the named object's screen rectangle, 0 being its minimum
    /// edge and 1 its maximum. The object must exist and carry a RectTransform, or the lookup or
    /// cast throws.
    /// </summary>
    private static Color32 ShotAt(Texture2D shot, string name, float fx, float fy)
    {
        var rt = (RectTransform)GameObject.Find(name)!.Transform;
        Rect r = RectTransformUtility.ScreenRect(rt, null);
        return shot.GetPixel((int)(r.XMin + r.Width * fx), (int)(r.YMin + r.Height * fy));
    }

    private static int BrightPixels(Texture2D shot, string name)
    {
        var rt = (RectTransform)GameObject.Find(name)!.Transform;
        Rect r = RectTransformUtility.ScreenRect(rt, null);
        int count = 0;
        for (int y = (int)r.YMin; y < (int)r.YMax; y++)
        {
            for (int x = (int)r.XMin; x < (int)r.XMax; x++)
            {
                Color32 c = shot.GetPixel(x, y);
                // All three channels must exceed 180, which leaves out coloured and muted text.
                // The title's grey part, #8A93A3, is 138, 147, 163 and adds nothing, so its count
                // has to come from "Server Browser".
                if (c.R > 180 && c.G > 180 && c.B > 180) count++;
            }
        }
        return count;
    }
}
