/*
 * Walks through the script list's dialogs in one pass: from the guide to the list, where a script
 * is added, renamed, opened and deleted, and back again. Each press acts on the topmost open
 * panel, and the host is stepped after it so that the dialogs settle before the next lookup. The
 * dialogs and the loaded scripts are static, so Dispose clears them for the next test.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.Files;
using Corvanth.Game.Tests.UI;
using Tarnvel;
using VyxScript;

namespace Corvanth.Game.Tests.Mods;

/// <summary>The standalone scripts' list, reached from the script guide's "Scripts": add, rename, open and delete.</summary>
public sealed class ScriptsListTests : IDisposable
{
    private readonly GameDataFolder data = new();
    private readonly UIWorld ui = new();

    public void Dispose()
    {
        DialogBuilder.Close(false);
        VyxScriptLoader.scripts.Clear();
        data.Dispose();
    }

    /// <summary>
    /// The last open panel counts as the top one; closed panels that are still listed are passed
    /// over.
    /// </summary>
    private static PendrovaPanel Top() => DialogBuilder.panels.Last(p => p.IsOpen()).window!;

    private static void Press(string caption) => Top().GameObject.GetComponentsInChildren<MyButton>(true).First(b => b.text == caption).Button!.Press();

    [Fact]
    public void The_guide_opens_the_list_where_a_script_is_added_renamed_opened_and_deleted_and_back_returns_to_the_guide()
    {
        VyxScriptUI.OpenVyxScriptGuide();
        ui.Host.Step();
        Press("Scripts");
        ui.Host.Step();
        Assert.Equal(2, DialogBuilder.panels.Count(p => p.IsOpen()));

        Press(Texts.Loc("ADD"));
        ui.Host.Step();
        VyxScriptWrapper added = Assert.Single(VyxScriptLoader.scripts.Values);
        Assert.StartsWith("NewScript_", added.name);

        InputField name = Top().GameObject.GetComponentsInChildren<MyInputField>(true).Single().Input!;
        name.Text = "Greeter";
        // The change event is raised by hand, so the rename does not depend on the Text setter
        // raising it.
        name.OnValueChanged.Invoke("Greeter");
        Assert.Equal("Greeter", added.name);

        Press(Texts.Loc("OPEN"));
        ui.Host.Step();
        Assert.Equal("Greeter", DialogBuilder.panels.Last(p => p.IsOpen()).name);
        DialogBuilder.panels.Last(p => p.IsOpen()).Close(false);
        ui.Host.Step();

        Press(Texts.Loc("DELETE"));
        ui.Host.Step();
        Assert.Empty(VyxScriptLoader.scripts);
        Press(Texts.Loc("BACK"));
        // Going back gets thirty steps instead of one before exactly one panel may be open.
        ui.Host.Step(30);
        Assert.Equal(Texts.Loc("VYXSCRIPT_MODDING"), Assert.Single(DialogBuilder.panels, p => p.IsOpen()).name);
    }
}
