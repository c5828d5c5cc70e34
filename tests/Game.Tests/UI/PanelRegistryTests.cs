/*
 * Tests named UI panels: how they register with a static manager, how they find marked children
 * and templates by name, and how they show, hide and fade. The Panel helper assembles a panel
 * while it is inactive, because registration and the child lookup are settled when the panel
 * initialises, normally on waking. State switches can be read straight after the call, while fades
 * and object destruction need the host to be stepped. The last tests cover markers, images and the
 * visible property.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.UI;

public class PanelRegistryTests
{
    private readonly UIWorld world = new(withContainer: false);

    /// <summary>A panel "Menu" with a canvas group and marked children "Title" and "List" (and "Later", inactive), plus an unmarked child "Plain".</summary>
    private static PendrovaPanel Panel(string name, bool skipManager = false, bool awake = true)
    {
        var root = UIFactory.CreateObject(name, UIWorld.Canvas());
        // Nothing wakes while the object is inactive, so the markers below exist before the panel
        // initialises. Otherwise it would wake on being added and miss the settings that follow.
        root.GameObject.SetActive(false);
        root.GameObject.AddComponent<CanvasGroup>();
        foreach (string child in new[] { "Title", "List" }) UIFactory.CreateObject(child, root).GameObject.AddComponent<ComponentUI>();
        RectTransform later = UIFactory.CreateObject("Later", root);
        later.GameObject.SetActive(false);
        later.GameObject.AddComponent<ComponentUI>();
        UIFactory.CreateObject("Plain", root);
        var panel = root.GameObject.AddComponent<PendrovaPanel>();
        // Must be set before the activation below, since that is when the panel would register.
        panel.skipManager = skipManager;
        // With awake false the panel is returned uninitialised, so a test can set its key and
        // initialise it by hand.
        if (awake) root.GameObject.SetActive(true);
        return panel;
    }

    [Fact]
    public void A_later_panel_of_the_same_name_wins_and_destroying_the_earlier_one_leaves_it_registered()
    {
        PendrovaPanel first = Panel("Menu");
        Assert.Same(first, PendrovaManager.GetPanel("Menu"));
        PendrovaPanel second = Panel("Menu");
        Assert.Same(second, PendrovaManager.GetPanel("Menu"));
        // The first panel no longer owns the entry "Menu". On its destruction it may remove the
        // name only if the registry still points to itself, or the second panel would be lost.
        EngineObject.Destroy(first.GameObject);
        world.Host.Step();
        Assert.Same(second, PendrovaManager.GetPanel("Menu"));
        EngineObject.Destroy(second.GameObject);
        world.Host.Step();
        Assert.Null(PendrovaManager.GetPanel("Menu"));
    }

    [Fact]
    public void A_panel_kept_out_of_the_registry_still_finds_its_children()
    {
        PendrovaPanel panel = Panel("Hidden_Panel", skipManager: true);
        Assert.Null(PendrovaManager.GetPanel("Hidden_Panel"));
        Assert.NotNull(panel.FindObject("Title"));
    }

    [Fact]
    public void Lookups_by_name_find_marked_children_that_were_active_at_initialisation_and_the_panel_itself()
    {
        PendrovaPanel panel = Panel("Lookup_Panel");
        Assert.Same(panel.GameObject, panel.FindObject("Lookup_Panel"));
        Assert.Equal("List", panel.FindObject("List")!.Name);
        // "Plain" exists but carries no ComponentUI, and the lookup covers marked children, not
        // the whole hierarchy.
        Assert.Null(panel.FindObject("Plain"));
        Assert.Null(panel.FindObject("Nope"));
        GameObject later = panel.Transform.Find("Later")!.GameObject;
        // The set of children is fixed at initialisation. Switching one on afterwards does not add
        // it, although the transform search above still finds it.
        later.SetActive(true);
        Assert.Null(panel.FindObject("Later"));
    }

    [Fact]
    public void Of_two_markers_with_the_same_name_the_later_in_hierarchy_order_is_found()
    {
        var root = UIFactory.CreateObject("Twins", UIWorld.Canvas());
        root.GameObject.SetActive(false);
        RectTransform a = UIFactory.CreateObject("Row", root);
        a.GameObject.AddComponent<ComponentUI>();
        // This "Row" sits a level deeper, under a sibling created after the first. Walking the
        // hierarchy in order meets it last, so depth gives the shallower one no priority.
        RectTransform b = UIFactory.CreateObject("Row", UIFactory.CreateObject("Inner", root));
        b.GameObject.AddComponent<ComponentUI>();
        var panel = root.GameObject.AddComponent<PendrovaPanel>();
        root.GameObject.SetActive(true);
        Assert.Same(b.GameObject, panel.FindObject("Row"));
    }

    [Fact]
    public void Early_manual_initialisation_registers_once_and_a_panel_key_overrides_the_object_name()
    {
        PendrovaPanel panel = Panel("Object_Name", awake: false);
        // The key has to be set before initialisation, because that is when the name for the
        // registry is chosen.
        panel.key = "Keyed_Panel";
        panel.ManualInitialization();
        Assert.Same(panel, PendrovaManager.GetPanel("Keyed_Panel"));
        Assert.Null(PendrovaManager.GetPanel("Object_Name"));
        // Initialised while inactive: only what was active counted, and waking changes nothing.
        panel.GameObject.SetActive(true);
        // "Title" is switched on itself, but its parent was inactive during initialisation, so it
        // did not count as active then. Waking does not repeat the search.
        Assert.Null(panel.FindObject("Title"));
    }

    [Fact]
    public void Templates_are_found_by_their_exact_key()
    {
        PendrovaPanel panel = Panel("Templates_Panel");
        GameObject row = GameObject.CreateTemplate("RowTemplate");
        // The template is added after the panel has woken and is still found, so unlike the
        // children, templates are not fixed at initialisation. The comparison is case-sensitive.
        panel._prefabs.Add(new PrefabUI { key = "row", component = row });
        Assert.Same(row, panel.FindPrefab("row"));
        Assert.Null(panel.FindPrefab("Row"));
        Assert.Null(panel.FindPrefab("missing"));
    }

    [Fact]
    public void Hide_reads_as_closed_at_once_while_the_panel_still_fades_on_game_time()
    {
        PendrovaPanel panel = Panel("Fade_Panel");
        CanvasGroup group = panel.canvasGroup!;
        panel.Show();
        Assert.True(panel.IsActive());
        world.Host.StepSeconds(0.3);
        Assert.Equal(1f, group.Alpha);

        panel.Hide();
        // IsActive reports the intended state, not the visible one: it turns false and input stops
        // being blocked while the alpha is still on its way down.
        Assert.False(panel.IsActive());
        Assert.False(group.BlocksRaycasts);
        world.Host.StepSeconds(0.1);
        // After 0.1 seconds the fade must be under way but unfinished. The wide range leaves the
        // exact curve open; at 0.3 seconds in total the fade has to be complete.
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        world.Host.StepSeconds(0.2);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void SetState_switches_at_once_and_leaves_the_alpha_alone_when_the_state_is_already_right()
    {
        PendrovaPanel panel = Panel("State_Panel");
        CanvasGroup group = panel.canvasGroup!;
        // A new canvas group is interactable, and SetState judges by that and not by the alpha.
        // The panel counts as on already, so the odd 0.4 survives.
        group.Alpha = 0.4f; // interactable already: nothing to switch
        panel.SetState(true);
        Assert.Equal(0.4f, group.Alpha);

        panel.SetState(false);
        // A real switch sets alpha, interactability and raycast blocking together, with no frame
        // needed.
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        panel.SetState(true);
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksRaycasts));
    }

    [Fact]
    public void A_switch_stops_a_fade_still_running_so_the_last_call_decides()
    {
        PendrovaPanel panel = Panel("Race_Panel");
        panel.Hide();
        // Hide has already marked the panel as closed, so this is a real switch. It must also
        // cancel the running fade, which would otherwise pull the alpha back to 0 within the 0.4
        // seconds stepped below.
        panel.SetState(true);
        world.Host.StepSeconds(0.4);
        Assert.Equal(1f, panel.canvasGroup!.Alpha);
        Assert.True(panel.IsActive());
    }

    [Fact]
    public void A_marker_fades_its_own_group_in_when_it_wakes_unless_told_to_stay_hidden()
    {
        var root = UIFactory.CreateObject("Markers", UIWorld.Canvas());
        root.GameObject.SetActive(false);
        var shown = UIFactory.CreateObject("Shown", root).GameObject;
        shown.AddComponent<CanvasGroup>().Alpha = 0f;
        shown.AddComponent<ComponentUI>();
        var hidden = UIFactory.CreateObject("Hidden", root).GameObject;
        hidden.AddComponent<CanvasGroup>().Alpha = 0f;
        // Both groups start at alpha 0 and the flag is set before waking, so a difference after
        // the step can come from hideOnStart alone.
        hidden.AddComponent<ComponentUI>().hideOnStart = true;
        root.GameObject.SetActive(true);
        world.Host.StepSeconds(0.3);
        Assert.Equal(1f, shown.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(0f, hidden.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void SetImage_hides_the_image_for_an_empty_path_and_shows_the_sprite_found_at_a_path()
    {
        Image image = UIFactory.CreateImage(UIWorld.Canvas(), "Icon", Color.White);
        // An empty path switches the object off, and a later path that is not empty switches it on
        // again.
        image.SetImage("");
        Assert.False(image.GameObject.ActiveSelf);
        image.SetImage(DialogBuilder.IconFolder + "yes");
        Assert.True(image.GameObject.ActiveSelf);
        Assert.NotNull(image.Sprite);
        // A path without a sprite is not treated like an empty one: the object stays active and
        // its previous sprite is cleared.
        image.SetImage("textures/icons/none-such");
        Assert.True(image.GameObject.ActiveSelf);
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void The_visible_property_switches_the_whole_object()
    {
        PendrovaPanel panel = Panel("Visible_Panel");
        // The property works on the object's active flag, unlike Hide and SetState, which leave
        // the object active and change its canvas group.
        panel.visible = false;
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(panel.visible);
    }
}
