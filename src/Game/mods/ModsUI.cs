/*
 * Builds each mod dialog anew from the current mod list or from the folder on disk, so a change
 * shows by closing one panel and opening another. OpenAllModsPanel leads to OpenModPanel, whose
 * rows either open a subfolder through OpenModPanel again or hand a file to OpenFile, which picks
 * the viewer or editor by the file's ending. Create, import and delete get the folder view's
 * Reload as a callback and run it after the disk work, even when that failed and was logged.
 * Buttons must reach the panel that holds them, so a local starts as null, is captured by the
 * lambdas and is assigned once the panel is constructed.
 */
using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel.Mods;
using VyxScript;

namespace Tarnvel;

/// <summary>
/// The in-game mod creator, built from dialogs: the installed mods with their switches, a local mod's
/// folder as a file tree (create, rename, import, delete, open), the picture viewer and the text
/// editor with undo and redo, and the start of publishing a mod to the workshop.
/// </summary>
public static class ModsUI
{
    /// <summary>
    /// Label of the shortcut to the data folder that Import adds to its file picker.
    /// </summary>
    public const string QuickLinkName = "Corvanth Plix";

    /// <summary>
    /// Compared with a lower-cased path in OpenFile, so entries must be lower case and keep their
    /// dot.
    /// </summary>
    private static readonly string[] PictureEnds = [".png", ".jpg", ".jpeg"];
    /// <summary>
    /// An ending missing here falls through to the text editor, where SAVE would write the file
    /// back as a string.
    /// </summary>
    private static readonly string[] DataEnds = [".dat", ".bytes", ".sv"];

    /// <summary>Where imports come from (tests replace it): the options, the picked path, and cancelling.</summary>
    public static Action<FilePickerOptions, Action<string>> pickImport = (options, picked) => FilePicker.Show(options, picked);

    /// <summary>Where the publish picture comes from (tests replace it).</summary>
    public static Action<string?, string?, Action<string?>> pickImage = ImagePicker.Pick;

    /// <summary>
    /// Trailing separators are cut because ModFolder appends ModsManager.ModsFolder directly, so
    /// that constant has to bring its own slash.
    /// </summary>
    private static string DataFolder => EnginePaths.PersistentDataPath.TrimEnd('/', '\\');

    /// <summary>The mod's folder under the data folder, ending in "/".</summary>
    public static string ModFolder(ModData mod) => DataFolder + ModsManager.ModsFolder + mod.id + "/";

    /// <summary>The list of mods; rebuilt in place of <paramref name="previous"/> when given.</summary>
    public static void OpenAllModsPanel(DialogPanel? previous)
    {
        // A rebuild passes false here and to Open below; a first opening has no previous panel and
        // passes true to Open.
        if (previous is not null) previous.Close(false);
        DialogPanel? list = null;
        // Runs only from button presses, when list has been assigned below, and hands the live
        // panel on as the one to replace. Called any earlier it would pass null and open a panel
        // beside the old one.
        void Rebuild() => OpenAllModsPanel(list);
        var components = new List<DialogComponent?>();
        // Walks a snapshot, so a change to the mods while rows are being built can't break the
        // enumeration.
        foreach (ModData mod in ModsManager.mods.ToList())
        {
            if (mod is null) continue;
            // Only the mod's own name is escaped, because the bold tags around it have to keep
            // working as markup.
            string label = (mod.isWorkshop ? "(Workshop) <b>" : "(Local) <b>") + RentAServer.Escaped(mod.name) + "</b>";
            // A workshop mod gets just its switch, with no way from here into its folder. A local
            // mod has the same switch on the root page of OpenModPanel instead.
            DialogComponent control = mod.isWorkshop
                ? EnableDropdown(mod)
                : new DialogParent(
                [
                    new DialogButton(Texts.Loc("OPEN"), () => OpenModPanel(mod, ""), low: true, bottom: true),
                    new DialogButton(Texts.Loc("DELETE"), () =>
                    {
                        // The mod has to go before Rebuild, which reads ModsManager.mods afresh.
                        ModsManager.RemoveMod(mod.id);
                        Rebuild();
                    }, low: true, bottom: true),
                ]);
            components.Add(new DialogParent([new DialogText(label, null), control]));
            components.Add(new DialogSpace(25f));
        }
        components.Add(new DialogButton(Texts.Loc("CREATE"), () =>
        {
            ModsManager.CreateNewLocalMod();
            Rebuild();
        }, low: true, bottom: true));
        components.Add(new DialogButton(Texts.Loc("BACK"), () => list?.Close(true), bottom: true));
        list = new DialogPanel(Texts.Loc("MOD_CREATOR"), [.. components]);
        if (previous is not null) DialogBuilder.Init(previous, list);
        list.Open(previous is null);
    }

    /// <summary>
    /// The order of the options carries the meaning: index 0 is NO and 1 is YES, both for the
    /// starting choice and in the handler, so swapping them would invert the switch. The choice is
    /// saved at once, while a name or description typed on the root page waits for a later Save.
    /// </summary>
    private static DialogDropdown EnableDropdown(ModData mod) => new(Texts.Loc("ENABLE"), index =>
    {
        mod.enabled = index == 1;
        mod.Save();
    }, mod.enabled ? 1 : 0, null, [new MyDropdownOption(Texts.Loc("NO")), new MyDropdownOption(Texts.Loc("YES"))]);

    /// <summary>The folder view of a local mod at <paramref name="path"/> ("" the root, else a relative folder ending in "/").</summary>
    public static DialogPanel? OpenModPanel(ModData mod, string path)
    {
        // Null counts as the root. A path that fails the test below opens no dialog and returns
        // null.
        path ??= "";
        // The path is made only by this view from names the file layer listed; still, it stays inside the mod.
        if (path.Contains("..", StringComparison.Ordinal) || path.StartsWith('/') || path.Contains('\\')) return null;
        string root = ModFolder(mod);
        // Since root ends in a slash and path is empty or ends in one, shown ends in one too.
        // OpenCreate relies on this when it appends a new name directly: path "Art/" makes a new
        // file land inside Art.
        string shown = root + path;
        bool atRoot = path.Length == 0;
        DialogPanel? view = null;
        // The rows hold names read from disk once, so a change is shown by opening a new view on
        // the same mod and path. view is assigned at the end of the method, before a button can be
        // pressed.
        void Reload()
        {
            view?.Close(true);
            OpenModPanel(mod, path);
        }

        var components = new List<DialogComponent?>();
        if (atRoot)
        {
            // The name is taken when an edit ends, and only if it isn't empty, so clearing the
            // field keeps the old one. The change stays in memory until the mod is saved by BACK
            // on this page, by the switch, or by a rename or delete in a row.
            components.Add(new DialogParent(
            [
                new DialogInput(Texts.Loc("NAME"), null, widget => widget.Input?.OnEndEdit.AddListener(text =>
                {
                    if (!string.IsNullOrEmpty(text)) mod.name = text;
                }), mod.name),
                EnableDropdown(mod),
            ]));
            // Unlike the name, an empty description is accepted here; Publish then does nothing
            // until there is one.
            components.Add(new DialogInput(Texts.Loc("DESCRIPTION"), text => mod.description = text, mod.description));
            components.Add(new DialogSplit());
        }

        string[] folders = Listing(() => ReadWrite.GetFolders(shown, false));
        string[] files = Listing(() => ReadWrite.GetFiles(shown, false));
        // view is still null while the rows are built, so AddEntry gets a function that reads it
        // at the press of a button. Passing the value itself would fix it at null.
        foreach (string entry in folders) AddEntry(components, mod, path, entry, true, () => view, Reload);
        foreach (string entry in files)
        {
            // This file gets no row, so it can't be renamed, deleted or edited from this view. The
            // test looks at the end of the path, so it holds in subfolders and for longer names
            // with the same ending.
            if (entry.EndsWith(ModsManager.ModFileName, StringComparison.Ordinal)) continue;
            AddEntry(components, mod, path, entry, false, () => view, Reload);
        }

        if (atRoot) components.Add(new DialogButton(Texts.Loc("PUBLISH"), () => Publish(mod), low: true, bottom: true));
        components.Add(new DialogButton(Texts.Loc("CREATE"), () => OpenCreate(shown, Reload), low: true, bottom: true));
        components.Add(new DialogButton(Texts.Loc("IMPORT"), () => Import(shown, Reload), low: true, bottom: true));
        // BACK in a subfolder goes straight to the root, not one level up: from "a/b/" it opens
        // "". At the root it saves the mod, with the name and description typed above, and opens
        // nothing new.
        components.Add(new DialogButton(Texts.Loc("BACK"), () =>
        {
            view?.Close(true);
            if (atRoot) mod.Save();
            else OpenModPanel(mod, "");
        }, bottom: true));
        view = new DialogPanel("/" + path, [.. components]);
        view.Open(true);
        return view;
    }

    /// <summary>
    /// Takes the disk call as a function so that it runs inside the try. A folder that can't be
    /// read gives an empty list, so the view still opens with its buttons.
    /// </summary>
    private static string[] Listing(Func<string[]> list)
    {
        try
        {
            return list();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The mod folder could not be listed: " + e.Message);
            return [];
        }
    }

    private static void AddEntry(List<DialogComponent?> components, ModData mod, string path, string entryPath, bool isFolder, Func<DialogPanel?> view, Action reload)
    {
        // Shared by the handlers below: a rename stores the new path here, so a later open or
        // delete reaches the renamed entry without a reload. Trailing separators go first, because
        // Path.GetFileName gives an empty name for "Art/".
        string current = entryPath.TrimEnd('/', '\\');
        string name = Path.GetFileName(current);
        components.Add(new DialogInput(Texts.Loc("NAME"), null, widget => widget.Input?.OnEndEdit.AddListener(text =>
        {
            // The text must be a single path part, so that a rename keeps the entry in its folder.
            // Both separators are tested by hand because a backslash is a legal file name
            // character on some systems. A refused name leaves the disk and current as they were.
            if (string.IsNullOrEmpty(text) || text == "." || text == ".." || !ReadWrite.IsValidFileName(text) || text.IndexOfAny(['/', '\\']) >= 0) return;
            string target = Path.Combine(Path.GetDirectoryName(current) ?? "", text);
            // Ending an edit without changing the name comes here too and must not reach the disk.
            if (target == current) return;
            try
            {
                if (isFolder) ReadWrite.RenameFolder(current, target, false);
                else ReadWrite.RenameFile(current, target, false);
                // Set only once the rename has succeeded; if it throws, current still names the
                // entry as it is on disk.
                current = target;
                mod.Save();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Could not rename " + current + ": " + e.Message);
            }
        }), name));
        components.Add(new DialogParent(
        [
            new DialogButton(Texts.Loc(isFolder ? "OPEN_FOLDER" : "OPEN_FILE"), () =>
            {
                // The folder's name comes from current, so one renamed in this row opens under its
                // new name: path "a/" and a current ending in "new" give "a/new/". The view is
                // closed first for a folder, while a file opens with the view left in place.
                if (isFolder)
                {
                    view()?.Close(true);
                    OpenModPanel(mod, path + Path.GetFileName(current) + "/");
                }
                else OpenFile(mod, current);
            }, low: true, bottom: true),
            new DialogButton(Texts.Loc("DELETE"), () =>
            {
                try
                {
                    if (isFolder) ReadWrite.DeleteFolder(current, false);
                    else ReadWrite.DeleteFile(current, false);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error("Could not delete " + current + ": " + e.Message);
                }
                // Reached after a logged failure as well; the fresh listing then shows the entry
                // still there.
                mod.Save();
                reload();
            }, low: true, bottom: true),
        ]));
        components.Add(new DialogSpace(25f));
    }

    /// <summary>Opens a file of a mod by its kind: scripts in the script editor, pictures in the viewer, data files not at all, the rest as text.</summary>
    public static void OpenFile(ModData mod, string fullPath)
    {
        // Used only to compare endings. Disk access keeps fullPath, since a file system may tell
        // upper and lower case apart.
        string lower = fullPath.ToLowerInvariant();
        string fileName = Path.GetFileName(fullPath);
        if (lower.EndsWith(ModsManager.ScriptExtension, StringComparison.Ordinal))
        {
            if (VyxScriptWrapper.Load(fullPath) is not { } record) return;
            // The file is read first because it holds the id. If the mod already has a script with
            // that id, the editor gets that instance, so edits act on the object in mod.scripts
            // and not on a second copy.
            if (mod.scripts.TryGetValue(record.id, out VyxScriptWrapper? loaded)) record = loaded;
            VyxScriptUI.OpenScriptEditPanel(GlobalModRunner.Instance, record, fullPath);
            return;
        }
        if (Array.Exists(PictureEnds, end => lower.EndsWith(end, StringComparison.Ordinal)))
        {
            OpenImageViewer(fullPath, fileName);
            return;
        }
        if (Array.Exists(DataEnds, end => lower.EndsWith(end, StringComparison.Ordinal))) return;
        OpenTextEditor(fullPath, fileName);
    }

    private static void OpenCreate(string shown, Action reload)
    {
        DialogPanel? dialog = null;
        // Drawn at each press, from 0 up to but not including int.MaxValue, so a new entry rarely
        // meets an existing name, as in NewFile_48213.txt.
        string Number() => Random.Shared.Next(int.MaxValue).ToString(CultureInfo.InvariantCulture);
        // Wraps the three kinds of creation, so that they share the error log, the closing of this
        // dialog and the reload of the folder view behind it.
        void Made(Action make)
        {
            try
            {
                make();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Could not create in " + shown + ": " + e.Message);
            }
            dialog?.Close(true);
            reload();
        }
        dialog = new DialogPanel(Texts.Loc("CREATE"),
        [
            new DialogButton(Texts.Loc("VyxScript"), () => Made(() =>
                ReadWrite.WriteString(string.Format(CultureInfo.InvariantCulture, "{0}{1}NewScript_{2}.vyx", shown, "", Number()), new VyxScriptWrapper().ToVyx(), false)), low: true),
            new DialogSpace(25f),
            new DialogButton(Texts.Loc("FILE"), () => Made(() =>
                ReadWrite.WriteString(shown + string.Format(CultureInfo.InvariantCulture, "NewFile_{0}.txt", Number()), "", false)), low: true),
            new DialogSpace(25f),
            new DialogButton(Texts.Loc("FOLDER"), () => Made(() =>
                ReadWrite.CreateFolder(shown + string.Format(CultureInfo.InvariantCulture, "NewFolder_{0}", Number()), false)), low: true),
            new DialogButton(Texts.Loc("BACK"), () => dialog?.Close(true), bottom: true),
        ]);
        dialog.Open(true);
    }

    private static void Import(string shown, Action reload)
    {
        var options = new FilePickerOptions
        {
            Title = "Load",
            ConfirmText = "Select",
            Mode = FilePickerMode.FilesAndFolders,
            StartFolder = DataFolder,
        }.AddQuickLink(QuickLinkName, DataFolder);
        // A cancelled or empty pick returns before the reload, since nothing on disk has changed.
        pickImport(options, picked =>
        {
            if (string.IsNullOrEmpty(picked)) return;
            try
            {
                // Without the trim a picked "/x/Skins/" would give an empty last part, and the
                // target would be the shown folder itself instead of Skins inside it.
                string source = picked.TrimEnd('/', '\\');
                string target = Path.Combine(shown, Path.GetFileName(source));
                // An existing target is written over: files of the same name are replaced, and a
                // folder is merged into the one there, keeping its other files. A source that is
                // neither folder nor file is passed over.
                if (Directory.Exists(source)) CopyFolder(source, target);
                else if (File.Exists(source)) File.Copy(source, target, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Could not import " + picked + ": " + e.Message);
            }
            reload();
        });
    }

    /// <summary>
    /// Copies the files of a level, then calls itself for each subfolder. An exception goes up to
    /// Import and leaves in place what was copied so far.
    /// </summary>
    private static void CopyFolder(string source, string target)
    {
        // A folder copied into itself would never end.
        string full = Path.GetFullPath(source).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        // The separator at the end of full keeps sibling names apart: for source "/m/a" the target
        // "/m/a/a" is refused, while "/m/ab" is not.
        if (Path.GetFullPath(target).StartsWith(full, StringComparison.Ordinal)) return;
        Directory.CreateDirectory(target);
        foreach (string file in Directory.GetFiles(source)) File.Copy(file, Path.Combine(target, Path.GetFileName(file)), true);
        foreach (string folder in Directory.GetDirectories(source)) CopyFolder(folder, Path.Combine(target, Path.GetFileName(folder)));
    }

    private static void Publish(ModData mod)
    {
        // Both texts are needed before the picture picker opens, as the confirmation and the item
        // record are made from them.
        if (string.IsNullOrEmpty(mod.name) || string.IsNullOrEmpty(mod.description)) return;
        pickImage(null, "image/*", picture =>
        {
            if (string.IsNullOrEmpty(picture)) return;
            // The content path is given relative to the data folder, not as ModFolder's full path,
            // because PublishPanel puts the base path in front itself.
            PublishPanel.ConfirmPublishingPanel(mod.name, mod.description, ModsManager.AddonWorkType, ModsManager.ModsFolder + mod.id + "/", mod.id, picture);
        });
    }

    /// <summary>A picture of the mod, read from its file.</summary>
    public static void OpenImageViewer(string fullPath, string fileName)
    {
        DialogPanel? viewer = null;
        viewer = new DialogPanel(fileName,
        [
            new DialogButton(Texts.Loc("BACK"), () => viewer?.Close(true), bottom: true),
            new DialogImage("", null, image =>
            {
                if (image.Image is not { } picture) return;
                // Loading waits for this callback because the image control exists only then. The
                // catch is wide so that a damaged picture is logged and the viewer stays open with
                // its BACK button.
                try
                {
                    picture.Sprite = ReadWrite.ToSprite(ReadWrite.ReadTextureFromFile(fullPath, false, true));
                }
                catch (Exception e)
                {
                    Log.Error("Could not read the picture " + fullPath + ": " + e.Message);
                }
            }),
        ]);
        viewer.Open(true);
    }

    /// <summary>A text file of the mod in a page-sized input with undo and redo; SAVE writes it back.</summary>
    public static DialogPanel OpenTextEditor(string fullPath, string fileName)
    {
        // Holds the text SAVE writes; the input's callback and Show keep it current. A null read
        // counts as an empty file.
        string working = ReadWrite.ReadString(fullPath, false) ?? "";
        var history = new TextHistory(working);
        MyInputField? field = null;
        // Puts an undo or redo result into both working and the field, so that SAVE and the screen
        // agree. Null from the history changes neither.
        void Show(string? text)
        {
            if (text is null) return;
            working = text;
            if (field?.Input is { } input) input.Text = text;
        }
        DialogPanel? editor = null;
        editor = new DialogPanel(fileName,
        [
            new DialogInput("", text => working = text ?? "", widget =>
            {
                field = widget;
                VyxScriptUI.MultiLine(widget, working);
                // Runs after MultiLine, so end-edit listeners set up to this point are dropped and
                // the history is the one added back. The history therefore gets a step per
                // finished edit, not per keystroke.
                widget.Input?.OnEndEdit.RemoveAllListeners();
                widget.Input?.OnEndEdit.AddListener(history.Edited);
            }, working),
            new DialogParent(
            [
                new DialogButton(Texts.Loc("UNDO"), () => Show(history.Undo()), low: true),
                new DialogButton(Texts.Loc("REDO"), () => Show(history.Redo()), low: true),
            ]),
            new DialogButton(Texts.Loc("SAVE"), () =>
            {
                // The editor stays open after saving. BACK closes it without writing, so this is
                // the one place where edits reach the disk.
                ReadWrite.WriteString(fullPath, working, false);
                Log.Info("String saved: " + fullPath);
            }, low: true, bottom: true),
            new DialogButton(Texts.Loc("BACK"), () => editor?.Close(true), bottom: true),
        ]);
        editor.Open(true);
        return editor;
    }
}
