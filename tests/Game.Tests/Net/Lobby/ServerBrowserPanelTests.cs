/*
 * Spawns the server browser's template on its own, without constructing ServerBrowserUI, and looks
 * up the parts that the screen binds by name. A part renamed or removed in the template therefore
 * fails here, at the lookup itself, and not later inside a browser test. Warnings are checked
 * first, then the registered panel, the row template and the empty-list message.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Lobby;

/// <summary>The server browser's template loads cleanly and holds every part the screen finds by name.</summary>
public class ServerBrowserPanelTests
{
    [Fact]
    public void The_panel_template_loads_without_complaints_and_registers_with_every_named_part()
    {
        var world = new UIWorld();
        Resources.Refresh();
        // Capturing starts before the spawn so that complaints raised while the template loads are
        // caught too.
        using var capture = new LogCapture();
        GameObject panel = UIWorld.Spawn(ServerBrowserUI.Template);
        world.Host.Step();
        // Comparing the messages, not just a count, makes a failure print what was logged.
        Assert.Empty(capture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));

        PendrovaPanel registered = PendrovaManager.GetPanel(ServerBrowserUI.PanelName)!;
        Assert.Same(panel, registered.GameObject);
        // The panel registers fully transparent; it becomes visible only once the screen is
        // opened.
        Assert.Equal(0f, registered.canvasGroup!.Alpha);
        foreach (string button in new[] { ServerBrowserUI.RefreshButtonName, ServerBrowserUI.BackButtonName, ServerBrowserUI.PlayButtonName, ServerBrowserUI.ConnectButtonName, ServerBrowserUI.CreateButtonName })
            Assert.NotNull(registered.FindObject(button)?.GetComponentInChildren<Button>());
        Assert.NotNull(registered.FindObject(ServerBrowserUI.NameInputName)?.GetComponentInChildren<MyInputField>());
        Assert.NotNull(registered.FindObject(ServerBrowserUI.PaginationName)?.GetComponent<UIPaginationController>()?.contentParent);
        Assert.NotNull(registered.FindObject(ServerBrowserUI.DetailsName)?.GetComponent<CanvasGroup>());
        Assert.NotNull(registered.FindObject(ServerBrowserUI.DetailsHeaderName)?.GetComponent<Text>());
        Assert.NotNull(registered.FindObject(ServerBrowserUI.MapHeaderName)?.GetComponent<Text>());
        Assert.NotNull(registered.FindObject(ServerBrowserUI.MapDescriptionName)?.GetComponent<Text>());
        Assert.NotNull(registered.FindObject(ServerBrowserUI.MapIconName)?.GetComponent<Image>());

        // The parts of a row are found directly under the row template, because the screen looks
        // them up again on each row it shows.
        GameObject row = registered.FindObject(ServerBrowserUI.RowTemplateName)!;
        Assert.NotNull(row.GetComponent<Button>());
        foreach (string part in new[] { ServerBrowserUI.TitleName, ServerBrowserUI.DetailsTextName })
            Assert.False(row.Transform.Find(part)!.GameObject.GetComponent<Text>()!.RichTextEnabled); // names come from other players
        Assert.NotNull(row.Transform.Find(ServerBrowserUI.IconName)?.GameObject.GetComponent<Image>());
        Assert.NotNull(row.Transform.Find(ServerBrowserUI.SelectedName)?.GameObject.GetComponent<CanvasGroup>());

        GameObject empty = registered.FindObject(ServerBrowserUI.NoWorldMessageName)!;
        Assert.NotNull(empty.GetComponent<CanvasGroup>());
        Assert.NotNull(empty.Transform.Find(ServerBrowserUI.ButtonName)?.GameObject.GetComponent<Button>());
        // This test has no LobbyWorld whose Dispose would remove the panel, so it destroys the
        // panel itself.
        EngineObject.DestroyImmediate(panel);
    }
}
