/*
 * Checks the UI's content templates against the component types and part names that the UI code
 * relies on. A UIWorld, or its static UseRepositoryContent, must come first because it points the
 * engine at the real content folder; the constructor also clears old dialogs and spawns the dialog
 * container. Tests that inspect structure then spawn live copies and look parts up through the
 * same constants the UI classes expose, so a template and its code cannot drift apart unnoticed.
 * Tests that only need an asset to exist load it without building a world.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.UI;

/// <summary>Every template the UI code looks up exists, loads without complaints and holds the parts the code finds by name.</summary>
public class TemplateLintTests
{
    /// <summary>
    /// Paths are taken from the UI classes' own constants where one is used, so a changed constant
    /// is followed here; the five character, cloth, item, skins and play panels are spelled out and
    /// must be edited by hand. A new template is linted only once it is added to this list.
    /// </summary>
    public static TheoryData<string> Templates =>
    [
        DialogBuilder.WindowTemplate, DialogBuilder.TextTemplate, DialogBuilder.ButtonTemplate, DialogBuilder.LowButtonTemplate,
        DialogBuilder.InputTemplate, DialogBuilder.DropdownTemplate, DialogBuilder.RowTemplate, DialogBuilder.SplitTemplate,
        DialogBuilder.SliderTemplate, DialogBuilder.ImageTemplate, DialogBuilder.ScrollTemplate, DialogBuilder.PaginationTemplate,
        DialogBuilder.ContainerTemplate, LoadingScreen.Template, LoginScreen.Template, GameUI.Template,
        WorkshopUI.Template, WorkshopUI.FetchingTemplate, InventoryUI.Template, ControllerManager.Template,
        "ui/components/panels/Character_Panel", "ui/components/panels/Cloth_Panel", "ui/components/panels/Item_Panel", "ui/components/panels/Skins_Panel",
        "ui/components/panels/Play_Panel", ItemsScroll.Template,
    ];

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_template_loads_without_unknown_types_fields_or_missing_assets(string path)
    {
        UIWorld.UseRepositoryContent();
        // UseRepositoryContent refreshes only when the content root changes, which after the first
        // row it does not. The explicit call gives each row the same refreshed start, whichever
        // tests ran before.
        Resources.Refresh();
        // Opened after the refresh, so only messages logged from here on, during the load, can
        // fail the row.
        using var capture = new LogCapture();
        Assert.NotNull(Resources.Load<GameObject>(path));
        // Selecting the message text makes a failed assertion print the complaints themselves.
        Assert.Empty(capture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void The_window_holds_its_title_frame_host_close_button_and_bottom_row()
    {
        var world = new UIWorld();
        // Container is non-null because UIWorld spawns it by default; only withContainer: false
        // leaves it null.
        GameObject window = UIWorld.Spawn(DialogBuilder.WindowTemplate, world.Container!.Transform);
        var panel = window.GetComponent<PendrovaPanel>()!;
        Assert.NotNull(panel.canvasGroup);
        Assert.NotNull(panel.FindObject(DialogBuilder.TitleName)?.GetComponent<Text>());
        GameObject frame = panel.FindObject(DialogBuilder.FrameName)!;
        Assert.IsType<RectTransform>(frame.Transform);
        // The host and the close button are looked up from the frame's transform, not through the
        // panel, so moving them out of the frame in the template fails here.
        Assert.NotNull(frame.Transform.Find(DialogBuilder.HostName));
        Assert.NotNull(frame.Transform.Find(DialogBuilder.CloseName)?.GameObject.GetComponent<Button>());
        GameObject bottom = panel.FindObject(DialogBuilder.BottomRowName)!;
        Assert.Equal(0, bottom.Transform.ChildCount); // any authored child would count as a button
        // A fresh copy must start hidden: inactive as a panel and fully transparent. A template
        // saved in its visible state fails on these two lines.
        Assert.False(panel.IsActive());
        Assert.Equal(0f, panel.canvasGroup!.Alpha);
    }

    [Fact]
    public void The_container_and_the_overlay_register_the_panels_the_code_asks_for()
    {
        var world = new UIWorld();
        // Compares identity, not just presence: a panel left registered under this name by an
        // earlier world would be a different object and fail.
        Assert.Same(world.Container, PendrovaManager.GetPanel(DialogBuilder.ContainerPanel)?.GameObject);
        GameObject overlay = UIWorld.Spawn(LoadingScreen.Template);
        Assert.NotNull(overlay.GetComponent<LoadingScreen>());
        Assert.NotNull(overlay.GetComponent<CanvasGroup>());
        Assert.NotNull(overlay.Transform.Find(LoadingScreen.BackgroundsName)?.GameObject.GetComponent<CanvasGroup>());
        Assert.NotNull(overlay.Transform.Find(LoadingScreen.IndicatorName)?.GameObject.GetComponent<Animation>());
        // Goes through the panel registry instead of the spawned object, which proves both that
        // the overlay registered itself under PanelName and that its text can be found by name
        // from there.
        Assert.NotNull(PendrovaManager.GetPanel(LoadingScreen.PanelName)?.FindObject(LoadingScreen.TextName)?.GetComponent<Text>());
    }

    [Fact]
    public void Each_widget_finds_its_parts_by_the_names_it_looks_for()
    {
        var world = new UIWorld();
        Transform parent = world.Container!.Transform;
        // Both button looks must carry the same MyButton parts, since one set of checks covers
        // either template.
        foreach (string path in new[] { DialogBuilder.ButtonTemplate, DialogBuilder.LowButtonTemplate })
        {
            MyButton button = UIWorld.Spawn(path, parent).GetComponent<MyButton>()!;
            Assert.NotNull(button.Button);
            Assert.NotNull(button.TextObject);
            Assert.NotNull(button.Icon);
        }
        Assert.NotNull(UIWorld.Spawn(DialogBuilder.TextTemplate, parent).GetComponent<MyText>()!.LocalText);
        MyInputField input = UIWorld.Spawn(DialogBuilder.InputTemplate, parent).GetComponent<MyInputField>()!;
        Assert.True(input.Input is not null && input.Placeholder is not null && input.Title is not null && input.selectedGroup is not null);
        // The widget and the input field inside it must point at one placeholder object; two
        // separate ones would pass the null checks above but not this.
        Assert.Same(input.Placeholder, input.Input!.Placeholder);
        MyDropdown dropdown = UIWorld.Spawn(DialogBuilder.DropdownTemplate, parent).GetComponent<MyDropdown>()!;
        // The property pattern also fails when Dropdown itself is null, so no separate check is
        // needed.
        Assert.True(dropdown.Dropdown is { Template: not null, CaptionText: not null, ItemText: not null } && dropdown.Title is not null);
        MySlider slider = UIWorld.Spawn(DialogBuilder.SliderTemplate, parent).GetComponent<MySlider>()!;
        Assert.True(slider.Slider is { FillRect: not null, HandleRect: not null } && slider.ValueText is not null);
        Assert.NotNull(UIWorld.Spawn(DialogBuilder.ImageTemplate, parent).GetComponent<MyImage>()!.Image);
        GameObject row = UIWorld.Spawn(DialogBuilder.RowTemplate, parent);
        Assert.True(row.GetComponent<MyParent>() is not null && row.GetComponent<CustomHorizontalLayoutGroup>() is not null);
        GameObject scroll = UIWorld.Spawn(DialogBuilder.ScrollTemplate, parent);
        Assert.NotNull(scroll.GetComponent<ScrollRect>());
        // The slash makes this a path: the content must sit directly under the viewport.
        Assert.NotNull(scroll.Transform.Find(DialogBuilder.ViewportName + "/" + DialogBuilder.ContentName));
        GameObject paged = UIWorld.Spawn(DialogBuilder.PaginationTemplate, parent);
        var pages = paged.GetComponent<UIPaginationController>()!;
        Assert.True(pages.prevButton is not null && pages.nextButton is not null && pages.pageInput is not null);
        // The controller's contentParent reference must be the child that carries the content
        // name, so code reaching it either way gets the same object.
        Assert.Same(paged.Transform.Find(DialogBuilder.ContentName), pages.contentParent);
    }

    [Fact]
    public void The_icons_the_game_asks_for_exist()
    {
        UIWorld.UseRepositoryContent();
        foreach (string icon in new[] { SafeModeQuestion.YesIcon, SafeModeQuestion.NoIcon })
            Assert.NotNull(DialogBuilder.GetIcon(icon));
        foreach (string icon in WorkshopUI.DialogIcons) Assert.NotNull(DialogBuilder.GetIcon(icon));
        // These entries are full resource paths and go straight to Resources.Load, whereas the
        // dialog icons above are names that GetIcon resolves.
        foreach (string path in WorkshopUI.TypeIcons.Append(WorkshopUI.RefreshIcon).Append(WorkshopUI.BackIcon)) Assert.NotNull(Resources.Load<Sprite>(path));
    }

    [Fact]
    public void The_workshop_panel_holds_what_the_browser_binds_and_the_task_card_its_widgets()
    {
        // Built only for its side effects; nothing here needs the instance afterwards.
        _ = new UIWorld();
        GameObject spawned = UIWorld.Spawn(WorkshopUI.Template);
        PendrovaPanel panel = PendrovaManager.GetPanel(WorkshopUI.PanelName)!;
        Assert.Same(spawned, panel.GameObject);
        // The button may sit on a child of the named object, and passing true lets an inactive one
        // count.
        foreach (string name in new[] { WorkshopUI.RefreshButtonName, WorkshopUI.ManageModsButtonName, WorkshopUI.BackButtonName })
            Assert.NotNull(panel.FindObject(name)?.GetComponentInChildren<Button>(true));
        foreach (string name in new[] { WorkshopUI.FilterDropdownName, WorkshopUI.WorkFilterDropdownName })
            Assert.NotNull(panel.FindObject(name)?.GetComponent<MyDropdown>()?.Dropdown);
        Assert.NotNull(panel.FindObject(WorkshopUI.NameInputName)?.GetComponent<MyInputField>()?.Input);
        Assert.NotNull(panel.FindObject(WorkshopUI.PaginationName)?.GetComponent<UIPaginationController>()?.contentParent);
        GameObject row = panel.FindObject(WorkshopUI.RowTemplateName)!;
        Assert.NotNull(row.GetComponent<Button>());
        // Exact counts, inactive children included: adding even a decorative label or image to the
        // row template breaks this and the next line.
        Assert.Equal(3, row.GetComponentsInChildren<Text>(true).Length);
        Assert.Equal(2, row.GetComponentsInChildren<Image>(true).Length);

        WorkshopFetchingPanel card = UIWorld.Spawn(WorkshopUI.FetchingTemplate).GetComponentInChildren<WorkshopFetchingPanel>(true)!;
        Assert.True(card.panel is not null && card.workImage is not null && card.workName is not null && card.workProgress is not null);
    }

    [Fact]
    public void The_inventory_screens_icons_exist()
    {
        UIWorld.UseRepositoryContent();
        // The icon name is passed as the assertion message, so a failure tells which sprite is
        // missing.
        foreach (string icon in new[] { "character", "craft", "skills", "supply", "tool", "result", "fire", "go", "back", "error" })
            Assert.True(Resources.Load<Sprite>("Textures/Icons/" + icon) is not null, icon);
    }

    [Fact]
    public void The_game_templates_scene_views_each_have_their_own_id()
    {
        // Two world managers on one view id would take each other's messages.
        UIWorld.UseRepositoryContent();
        // Reads the loaded template without spawning it, so the ids compared are the ones stored
        // in the content.
        GameObject game = Resources.Load<GameObject>("Prefabs/Game/game")!;
        int[] ids = game.GetComponentsInChildren<MyView>(true).Select(v => v.ViewID).ToArray();
        // Without this, a template with no views would pass the next check as 0 equals 0. With ids
        // 1, 2, 2 that check compares 2 with 3 and fails.
        Assert.NotEmpty(ids);
        Assert.Equal(ids.Distinct().Count(), ids.Length);
    }
}
