/*
 * Writes a greeting script through the game's own mod dialogs on the host, then hosts a session
 * and waits for the greeting in a joining peer's chat. The helpers look up the top open dialog
 * afresh on each call and step the host one frame afterwards, so the presses must follow the order
 * in which the dialogs open. ModsManager's static lists hold the loaded mod from the editor half
 * through the session half and are emptied at the end.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Integration.Tests.Peers;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>A mod written in the game's own editors on the host, enabled, and heard by a peer that joins.</summary>
public sealed partial class SessionFlowRelayTests
{
    private const string Greeting = "Welcome to the valley!";

    private static readonly string[] GreeterScript =
    [
        "using Tarnvel",
        // The game raises this event with the player's view and the player.
        "method OnPlayerCreatedCallback(view, player)",
        "if MyNetwork.IsMasterClient == true",
        "call NetworkChat.sendChat(\"" + Greeting + "\")",
        "end",
        "mend",
    ];

    /// <summary>
    /// The last open panel in the list counts as the top one; with none open, Last throws and the
    /// test stops there.
    /// </summary>
    private static PendrovaPanel TopDialog() => DialogBuilder.panels.Last(p => p.IsOpen()).window!;

    private void PressInDialog(string caption, int index = 0)
    {
        // Inactive buttons count too, and index tells apart buttons that share a caption; too few
        // matches make ElementAt throw.
        MyButton button = TopDialog().GameObject.GetComponentsInChildren<MyButton>(true).Where(b => b.text == caption).ElementAt(index);
        button.Button!.Press();
        host.Step();
    }

    private void ChooseInDialog(string title, int option)
    {
        TopDialog().GameObject.GetComponentsInChildren<MyDropdown>(true).First(d => d.Title?.Value == title).value = option;
        host.Step();
    }

    [Fact]
    public void A_mod_written_in_the_editor_and_enabled_greets_a_player_who_joins_the_hosted_world()
    {
        GameObject container = EngineObject.Instantiate(Resources.Load<GameObject>(DialogBuilder.ContainerTemplate)!);
        try
        {
            host.Step();
            ModsManager.LoadMods();

            // The modding page's mod creator: a new local mod, a script in its folder, the script editor.
            PlayUI.openModCreator!();
            host.Step();
            PressInDialog(Texts.Loc("CREATE"));
            ModData mod = Assert.Single(ModsManager.mods);
            PressInDialog(Texts.Loc("OPEN"));
            PressInDialog(Texts.Loc("CREATE"));
            PressInDialog(Texts.Loc("VyxScript"));
            Assert.Single(Directory.GetFiles(ModsUI.ModFolder(mod), "*.vyx"));
            PressInDialog(Texts.Loc("OPEN_FILE"));

            InputField code = TopDialog().GameObject.GetComponentsInChildren<MyInputField>(true)[0].Input!;
            code.Text = string.Join("\n", GreeterScript);
            // Raised by hand, because the text is assigned here and no user leaves the field.
            code.OnEndEdit.Invoke(code.Text);
            ChooseInDialog(Texts.Loc("ENABLE"), 1);
            PressInDialog(Texts.Loc("SAVE"));
            PressInDialog(Texts.Loc("BACK"));

            // The mod itself switched on in its folder view, saved on the way out.
            ChooseInDialog(Texts.Loc("ENABLE"), 1);
            PressInDialog(Texts.Loc("BACK"));
            DialogBuilder.Close(false);
        }
        finally
        {
            EngineObject.Destroy(container);
        }
        ModsManager.LoadMods();
        ModData greeter = Assert.Single(ModsManager.modsNoConflict);
        Assert.True(greeter.enabled);
        // The editor got one text joined with line feeds; after loading it must be the same six
        // separate lines.
        Assert.Equal(GreeterScript, Assert.Single(greeter.scripts.Values).script);

        try
        {
            (string ip, int port) = HostSession();
            IsolatedPeer ann = Joined("Ann", "2000", ip, port, 2);
            Pump(() => On<string>(ann, nameof(PlaySide.Chat)) == Greeting, "the greeting on Ann's chat");
            Assert.Equal(Greeting, PlaySide.Chat());
        }
        finally
        {
            // The lists are static, so a mod left in them would still be there for later tests in
            // this load context.
            ModsManager.mods = [];
            ModsManager.modsNoConflict = [];
        }
    }
}
