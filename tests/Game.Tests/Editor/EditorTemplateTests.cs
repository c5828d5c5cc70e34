/*
 * Loads the editor's interface templates and looks up, by name or by path, the objects that the
 * editor code depends on. The theory loads each template on its own and fails on log entries of
 * warning level or above. One fact spawns the editor screen and searches three panels got from
 * PendrovaManager; the other checks the brush's parts and the icon sprites. A renamed, moved or
 * retyped object in a template shows up here as a null lookup.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Editor;

/// <summary>The editor's templates load cleanly and hold every widget, marker part and icon the editor's code finds.</summary>
public sealed class EditorTemplateTests
{
    [Theory]
    [InlineData(EditorUI.Template)]
    [InlineData(EditorTerrainUI.BrushTemplate)]
    [InlineData(EditorTerrainUI.PaintTemplate)]
    [InlineData(SpawnPlayers.EditorTemplate)]
    public void A_template_loads_without_unknown_types_fields_or_missing_assets(string path)
    {
        // These two calls come before the capture starts, so whatever they log is not counted
        // against the template.
        UIWorld.UseRepositoryContent();
        Resources.Refresh();
        using var capture = new LogCapture();
        Assert.NotNull(Resources.Load<GameObject>(path));
        // A load can return an object and still have logged a problem, so a non-null result is not
        // enough. Selecting the messages makes a failure print their text.
        Assert.Empty(capture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void The_screen_holds_the_toolbar_the_two_panels_and_their_control_templates()
    {
        _ = new UIWorld();
        // The panels looked up below come with this template, so the spawn has to precede the
        // GetPanel calls.
        UIWorld.Spawn(EditorUI.Template);
        PendrovaPanel tools = PendrovaManager.GetPanel(EditorUI.ToolsPanel)!;
        foreach (string name in new[] { "Exit_Button", "Save_Button", "Undo_Button", "Redo_Button", "Speed_Button", "Spawn_Button", "Terrain_Button" })
            Assert.NotNull(tools.FindObject(name)?.GetComponent<Button>());
        // The label has to be the button's first child; a Text in second place or one level deeper
        // fails here.
        Assert.NotNull(tools.FindObject("Speed_Button")!.Transform.GetChild(0).GameObject.GetComponent<Text>());

        PendrovaPanel spawn = PendrovaManager.GetPanel(EditorSpawnUI.PanelName)!;
        foreach (string name in new[] { "RightShowButton", "LeftShowButton", "BottomShowButton", "Delete_Button", "Duplicate_Button", "Move_Button", "Position_Button", "Rotation_Button" })
            Assert.NotNull(spawn.FindObject(name)?.GetComponent<Button>());
        foreach (string name in new[] { "RightPanelPivot", "LeftPanelPivot", "BottomPanelPivot", "Assets_Content", "Bottom_Content", "Hierarchy", "Inspector" })
            Assert.NotNull(spawn.FindObject(name)?.GetComponent<RectTransform>());
        // The InputField may sit on a child of Search_Input, whereas the buttons above need their
        // component on the named object itself.
        Assert.NotNull(spawn.FindObject("Search_Input")?.GetComponentInChildren<InputField>());
        Assert.NotNull(spawn.Transform.Find("Templates/Button")?.GameObject.GetComponent<Button>());
        // The count is exact, so a third Image under the slot template fails just as a missing one
        // does.
        Assert.Equal(2, spawn.Transform.Find("Templates/Slot")!.GameObject.GetComponentsInChildren<Image>(true).Length);

        PendrovaPanel terrain = PendrovaManager.GetPanel(EditorTerrainUI.PanelName)!;
        foreach (string name in new[] { "Heights_Button", "Paint_Button", "Details_Button", "Resources_Button", "LeftShowButton", "RightShowButton" })
            Assert.NotNull(terrain.FindObject(name)?.GetComponent<Button>());
        foreach (string name in new[] { "Content", "Bottom_Content", "LeftPanelPivot", "RightPanelPivot" })
            Assert.NotNull(terrain.FindObject(name));
        // The chain ends in the Slider member, so a MySlider that is present but has no Slider set
        // fails too.
        Assert.NotNull(terrain.Transform.Find("Templates/Slider")?.GameObject.GetComponent<MySlider>()?.Slider);
        Assert.NotNull(terrain.Transform.Find("Templates/Input")?.GameObject.GetComponent<InputField>()?.Placeholder);
    }

    [Fact]
    public void The_height_marker_has_its_four_parts_and_the_icons_exist()
    {
        UIWorld.UseRepositoryContent();
        GameObject brush = Resources.Load<GameObject>(EditorTerrainUI.BrushTemplate)!;
        foreach (string part in new[] { "Adjust_Up", "Adjust_Down", "Smooth", "Flat" }) Assert.NotNull(brush.Transform.Find(part));
        foreach (string icon in EditorSpawnUI.MoveIcons.Concat(EditorSpawnUI.PivotIcons).Concat(EditorSpawnUI.SpaceIcons)
                     .Append(EditorSpawnUI.FolderIcon).Append(EditorSpawnUI.BackIcon).Append(EditorPanel.NoIcon))
            Assert.NotNull(Resources.Load<Sprite>(icon));
    }
}
