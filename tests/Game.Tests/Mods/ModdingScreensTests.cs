/*
 * Drives the modding dialogs the way a player would, without a display. A test opens a screen,
 * steps the host so the engine runs a frame, then finds inputs, buttons and dropdowns on the
 * topmost open panel through Top, Inputs and Press. Results are checked both on the widgets and in
 * the files of a temporary data folder. Open panels, loaded mods and scripts are static state, so
 * Dispose clears them between tests.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.Files;
using Corvanth.Game.Tests.UI;
using Tarnvel;
using VyxScript;

namespace Corvanth.Game.Tests.Mods;

/// <summary>The modding screens on dialogs built from their templates: the script editor and the list of scripts, the mod creator's folder view and text editor, and the language-pack editor.</summary>
public sealed class ModdingScreensTests : IDisposable
{
    private readonly GameDataFolder data = new();
    private readonly UIWorld ui = new();

    public void Dispose()
    {
        DialogBuilder.Close(false);
        ModsManager.mods = [];
        VyxScriptLoader.scripts.Clear();
        data.Dispose();
    }

    /// <summary>
    /// The last open panel in the list counts as the top one, so every helper below acts on
    /// whichever dialog was opened most recently.
    /// </summary>
    private static PendrovaPanel Top() => DialogBuilder.panels.Last(p => p.IsOpen()).window!;

    private static MyInputField[] Inputs() => Top().GameObject.GetComponentsInChildren<MyInputField>(true);

    /// <summary>
    /// Takes the first button with this caption, inactive ones included, and throws if there is
    /// none. Callers mostly pass Texts.Loc values, so the match follows the current language.
    /// </summary>
    private static void Press(string caption) => Top().GameObject.GetComponentsInChildren<MyButton>(true).First(b => b.text == caption).Button!.Press();

    /// <summary>Types into an input and ends the edit, as a player leaving the field would.</summary>
    private static void Edit(InputField field, string text)
    {
        // The text is set before the event is invoked, so a handler that reads the field finds the
        // new value there.
        field.Text = text;
        field.OnEndEdit.Invoke(text);
    }

    [Fact]
    public void The_history_drops_undone_entries_on_a_new_edit_and_ignores_edits_that_change_nothing()
    {
        var history = new TextHistory("a");
        Assert.Null(history.Undo());
        // Equal to the current entry, so nothing is added; the next two edits make the list a, ax,
        // axy.
        history.Edited("a");
        history.Edited("ax");
        history.Edited("axy");
        Assert.Null(history.Redo());
        // Tuple elements are evaluated from left to right: undo to "ax", undo to "a", redo to
        // "ax".
        Assert.Equal(("ax", "a", "ax"), (history.Undo(), history.Undo(), history.Redo()));
        // The position is at "ax", so "axy" is dropped and the list becomes a, ax, axz: three
        // entries.
        history.Edited("axz");
        Assert.Equal((3, "axz"), (history.Count, history.Current));
        Assert.Null(history.Redo());
    }

    [Fact]
    public void The_callback_help_lists_every_event_in_order_as_a_link_that_copies_its_method_head()
    {
        string text = VyxScriptUI.CallbacksText();
        Assert.StartsWith("<b>Click on method to copy it:</b>", text);
        int at = 0;
        foreach (ModCallback callback in Enum.GetValues<ModCallback>())
        {
            // Each search starts at the previous hit, so an event listed too early is not found.
            // IndexOf then returns -1, which fails the same assertion as a missing event.
            int found = text.IndexOf("<link=\"copy:method " + callback, at, StringComparison.Ordinal);
            Assert.True(found > at, callback + " in order");
            at = found;
        }
        Assert.Contains("<link=\"copy:method TickCallback()\">   <u>TickCallback()</u> : </link>", text);
        // The return type is shown to the reader but is not part of the copied method head.
        Assert.Contains("<link=\"copy:method OnChatMessageServerCallback(text, type, connId)\">  return bool <u>", text);
    }

    [Fact]
    public void The_script_editor_saves_runs_and_enables_with_undo_while_enable_keeps_the_stored_lines()
    {
        VyxScriptWrapper script = VyxScriptUI.CreateNewScript();
        Assert.StartsWith("NewScript_", script.name);
        Assert.Same(script, VyxScriptLoader.scripts[script.id]);
        script.SetScript(["var a = 1", "var b = a"]);
        string file = data.Full(VyxScriptLoader.ScriptsFolder + script.id + ".vyx");
        VyxScriptUI.OpenScriptEditPanel(null, script.id);
        ui.Host.Step();

        InputField code = Inputs()[0].Input!;
        Assert.Equal("var a = 1\nvar b = a", code.Text);
        Assert.NotNull(code.TextComponent!.Transform.Find(VyxScriptUI.ColouredLayerName)!.GameObject.GetComponent<SyntaxHighlighter>());
        // Each finished edit is one undo step, so a single UNDO returns to "var a = 2" and not to
        // the stored lines.
        Edit(code, "var a = 2");
        Edit(code, "var a = 3");
        Press(Texts.Loc("UNDO"));
        Assert.Equal("var a = 2", code.Text);

        // Choosing entry 1 enables the script and writes its file at once, but with the stored two
        // lines; the unsaved "var a = 2" in the editor must not slip in.
        Top().GameObject.GetComponentsInChildren<MyDropdown>(true).First(d => d.Title?.Value == Texts.Loc("ENABLE")).value = 1;
        VyxScriptWrapper enabled = VyxScriptWrapper.Load(file)!;
        Assert.True(enabled.enabled);
        Assert.Equal(["var a = 1", "var b = a"], enabled.script);

        Press(Texts.Loc("RUN"));
        // RUN takes the editor's text: the stored lines would have given 1. Convert.ToSingle keeps
        // the check independent of the number type the script uses.
        Assert.Equal(2f, Convert.ToSingle(script.scriptContext!.Variables["a"]));
        Press(Texts.Loc("SAVE"));
        Assert.Equal(["var a = 2"], VyxScriptWrapper.Load(file)!.script);
    }

    /// <summary>
    /// Writes and loads a mod with one folder and one text file. "zeta" sorts after "notes.txt", so
    /// a purely alphabetical view could not pass for one that lists folders first. The description
    /// is empty because the publishing check relies on that.
    /// </summary>
    private ModData LocalMod()
    {
        string folder = data.Full(ModsManager.ModsFolder + "m1");
        Directory.CreateDirectory(Path.Combine(folder, "zeta"));
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "first");
        File.WriteAllText(Path.Combine(folder, ModsManager.ModFileName), new ModData { id = "m1", name = "Greeter", description = "" }.ToModJson());
        ModsManager.LoadMods();
        return ModsManager.mods.Single(m => m.id == "m1");
    }

    [Fact]
    public void The_guide_opens_the_list_where_a_script_is_added_renamed_opened_and_deleted_and_back_returns_to_the_guide()
    {
        VyxScriptUI.OpenVyxScriptGuide();
        ui.Host.Step();
        Press("Scripts");
        ui.Host.Step();
        // The guide stays open beneath the list, which is why BACK can return to it at the end.
        Assert.Equal(2, DialogBuilder.panels.Count(p => p.IsOpen()));

        Press(Texts.Loc("ADD"));
        ui.Host.Step();
        VyxScriptWrapper added = Assert.Single(VyxScriptLoader.scripts.Values);
        Assert.StartsWith("NewScript_", added.name);

        InputField name = Top().GameObject.GetComponentsInChildren<MyInputField>(true).Single().Input!;
        name.Text = "Greeter";
        // Renaming follows each change of the value, so this event is raised here instead of the
        // end of the edit.
        name.OnValueChanged.Invoke("Greeter");
        Assert.Equal("Greeter", added.name);

        Press(Texts.Loc("OPEN"));
        ui.Host.Step();
        Assert.Equal("Greeter", DialogBuilder.panels.Last(p => p.IsOpen()).name);
        // The editor has to be closed first, since Press looks only at the top panel and DELETE is
        // on the list beneath.
        DialogBuilder.panels.Last(p => p.IsOpen()).Close(false);
        ui.Host.Step();

        Press(Texts.Loc("DELETE"));
        ui.Host.Step();
        Assert.Empty(VyxScriptLoader.scripts);
        Press(Texts.Loc("BACK"));
        ui.Host.Step(30);
        Assert.Equal(Texts.Loc("VYXSCRIPT_MODDING"), Assert.Single(DialogBuilder.panels, p => p.IsOpen()).name);
    }

    [Fact]
    public void The_folder_view_shows_folders_then_files_never_the_record_and_renames_only_to_valid_names()
    {
        ModData mod = LocalMod();
        ModsUI.OpenModPanel(mod, "");
        ui.Host.Step();
        // The name field is represented by its text and the others by their titles, because folder
        // and file entries carry their names as titles. Four entries in all means that mod.json is
        // not shown.
        Assert.Equal(["Greeter", Texts.Loc("DESCRIPTION"), "zeta", "notes.txt"], Inputs().Select(i => i.Title!.Value == Texts.Loc("NAME") ? i.Input!.Text : i.Title.Value));

        InputField notes = Inputs()[3].Input!;
        // A slash would make the name a path, so the rename is refused and the file keeps its old
        // name.
        Edit(notes, "bad/name.txt");
        Assert.True(File.Exists(Path.Combine(ModsUI.ModFolder(mod), "notes.txt")));
        Edit(notes, "readme.txt");
        Assert.True(File.Exists(Path.Combine(ModsUI.ModFolder(mod), "readme.txt")));
        Assert.False(File.Exists(Path.Combine(ModsUI.ModFolder(mod), "notes.txt")));

        // Publishing wants a description; without one no picture is asked for.
        bool asked = false;
        ModsUI.pickImage = (_, _, _) => asked = true;
        Press(Texts.Loc("PUBLISH"));
        Assert.False(asked);
        // The hook is static and Dispose does not touch it, so the real picker is put back here
        // for later tests.
        ModsUI.pickImage = ImagePicker.Pick;
    }

    [Fact]
    public void The_text_editor_undoes_and_redoes_finished_edits_and_saves_the_working_text()
    {
        ModData mod = LocalMod();
        string file = Path.Combine(ModsUI.ModFolder(mod), "notes.txt");
        ModsUI.OpenFile(mod, file);
        ui.Host.Step();
        InputField input = Inputs()[0].Input!;
        // The history is now first, firstx, firstxy. Two undos and one redo end on "firstx", and
        // that is what SAVE must write, not the last text typed.
        Edit(input, "firstx");
        Edit(input, "firstxy");
        Press(Texts.Loc("UNDO"));
        Press(Texts.Loc("UNDO"));
        Assert.Equal("first", input.Text);
        Press(Texts.Loc("REDO"));
        Assert.Equal("firstx", input.Text);
        Press(Texts.Loc("SAVE"));
        Assert.Equal("firstx", File.ReadAllText(file));
    }

    [Fact]
    public void A_new_language_pack_saved_once_holds_every_english_key_in_table_order()
    {
        Texts.BuildBuiltIn();
        PlayUI.OpenLocalizationModding("0", 0);
        ui.Host.Step();
        // With the id "0" the screen offers no text inputs; they are only expected once a pack is
        // opened.
        Assert.Empty(Inputs());

        SerializableLocalization pack = PlayUI.CreateLocalization("Deutsch", "German", "DE")!;
        // Creation returns null for an empty English name, and below for a region of three
        // letters.
        Assert.Null(PlayUI.CreateLocalization("Deutsch", "", "DE"));
        Assert.Null(PlayUI.CreateLocalization("Deutsch", "German", "DEU"));
        PlayUI.OpenLocalizationModding(pack.id!, 0);
        ui.Host.Step();
        // Switching the table saves the pack as the editor holds it.
        Top().GameObject.GetComponentsInChildren<MyDropdown>(true).First(d => d.Title?.Value == Texts.Loc("LOCALIZATION_TYPE")).value = 1;

        SerializableLocalization saved = ReadBack(pack.id!);
        // The sequences are compared element by element, so a key that is present but out of order
        // fails too. Values stay empty until someone translates them.
        Assert.Equal(Texts.EnglishKeys, saved.keys);
        Assert.All(saved.values!, v => Assert.Equal("", v));
        Assert.Equal(("German", "DE"), (saved.nameEnglish, saved.region));
    }

    /// <summary>
    /// Reads the file afresh, so the assertions see what was saved and not the pack object still
    /// held by the editor.
    /// </summary>
    private static SerializableLocalization ReadBack(string id) =>
        ReadWrite.DeserializeJSON<SerializableLocalization>(LocalizationLoader.LocalFolder + id + ".json")!;
}
