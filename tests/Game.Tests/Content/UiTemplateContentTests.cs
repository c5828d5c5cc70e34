/*
 * Runs the two UI generators with the committed content as input and a fresh folder as output,
 * then checks first which files were written and then their bytes.
 */
namespace Corvanth.Game.Tests.Content;

/// <summary>The generated UI templates are exactly what their generators write from the committed dialog widgets.</summary>
public sealed class UiTemplateContentTests
{
    [Fact]
    public void The_screen_template_generator_writes_exactly_the_committed_hud_and_screens()
    {
        using var fresh = new FreshContent();
        Corvanth.UiTemplates.Program.Write(FreshContent.Committed, fresh.Folder);
        // The full list is needed because Differences() without owned folders does not report a
        // file the generator has stopped writing. Ordinal order puts the capital D before "ui/".
        Assert.Equal(
            ["Debug.template.json", "ui/Cockpit.template.json", "ui/Controls.template.json", "ui/GameUI.template.json", "ui/GunUI.template.json",
             "ui/InventoryUI.template.json", "ui/ItemsScroll.template.json"],
            fresh.Written());
        Assert.Empty(fresh.Differences());
    }

    [Fact]
    public void The_panel_generator_writes_exactly_the_committed_workshop_editor_and_character_panels()
    {
        using var fresh = new FreshContent();
        Corvanth.UiPanels.Program.Write(FreshContent.Committed, fresh.Folder);
        // In ordinal order capitals come before small letters, so "ui/EditorUI" stands ahead of
        // "ui/components".
        Assert.Equal(
            ["edit/Brush.template.json", "edit/Paint.template.json", "ui/EditorUI.template.json", "ui/components/panels/Character_Panel.template.json",
             "ui/components/panels/Cloth_Panel.template.json", "ui/components/panels/Item_Panel.template.json", "ui/components/panels/Skins_Panel.template.json",
             "ui/components/panels/WorkshopFetching_Panel.template.json", "ui/components/panels/Workshop_Panel.template.json"],
            fresh.Written());
        Assert.Empty(fresh.Differences());
    }
}
