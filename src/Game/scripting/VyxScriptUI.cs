using System.Globalization;
using System.Numerics;
using System.Text;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace VyxScript;

/// <summary>
/// The in-game editor of script records, built from dialogs: the guide (the downloadable guide book
/// and the help on the callback events), the list of standalone scripts and the edit dialog with its
/// coloured code input, undo and redo.
/// </summary>
public static class VyxScriptUI
{
    public const string GuideBookPage = "vq-login/vyxscript-guide-book.txt";
    public const float CodeHeight = 400f;
    public const string ColouredLayerName = "Coloured";

    /// <summary>The guide book once downloaded in this run.</summary>
    public static VyxScriptWrapper? cachedGuideBook;

    /// <summary>Told a notice for the player (the menu's; tests listen here).</summary>
    public static Action<string, string> menuNotice = RegisterUI.openError;

    /// <summary>What the player is told when the guide book came some other way than HTTPS from the web root.</summary>
    public const string InsecureGuideBook = "The guide book did not come securely from the game's web service, so it was not opened.";

    /// <summary>The guide: the guide book and the callback help (the play menu's modding page opens it).</summary>
    public static void OpenVyxScriptGuide()
    {
        DialogPanel? guide = null;
        guide = new DialogPanel(Texts.Loc("VYXSCRIPT_MODDING"),
        [
            new DialogButton("Guide Book", OpenGuideBook, low: true),
            new DialogSpace(25f),
            new DialogButton("Callbacks", OpenCallbacks, low: true),
            // The player's own scripts, over the guide, which Back returns to.
            new DialogButton("Scripts", () => OpenAllScriptsPanel(null), low: true),
            new DialogButton(Texts.Loc("BACK"), () => guide?.Close(true), bottom: true),
        ]);
        guide.Open(true);
    }

    private static void OpenGuideBook()
    {
        if (cachedGuideBook is { } cached)
        {
            RunGuideBook(cached);
            return;
        }
        if (Level.Instance is not { } level || !level)
        {
            Log.Error("There is no level behaviour to fetch the guide book on.");
            return;
        }
        LoadingScreen.AddQueue();
        NetworkAction.Get(level, GuideBookPage, request =>
        {
            LoadingScreen.RemoveQueue();
            if (NetworkAction.AnyError(request))
            {
                menuNotice(request.error, RentAServer.NoticeIcon);
                return;
            }
            // Downloaded code runs only when it came from the configured web root over HTTPS.
            if (!NetworkAction.CameOverHttpsFromRoot(request.url))
            {
                Log.Warning("The guide book did not come over HTTPS from the web root; it is not run.");
                menuNotice(InsecureGuideBook, RentAServer.NoticeIcon);
                return;
            }
            var book = new VyxScriptWrapper();
            book.SetScript(request.text.Split('\n'));
            cachedGuideBook = book;
            RunGuideBook(book);
        });
    }

    private static void RunGuideBook(VyxScriptWrapper book)
    {
        try
        {
            book.Run(GlobalModRunner.Instance);
        }
        catch (Exception e)
        {
            Log.Error("The guide book failed: " + e.Message);
        }
    }

    /// <summary>The help text: every callback event with its arguments, types and description; a click copies its method head.</summary>
    public static string CallbacksText()
    {
        var text = new StringBuilder("<b>Click on method to copy it:</b>");
        foreach (ModCallback callback in Enum.GetValues<ModCallback>())
        {
            string name = callback.ToString();
            string[] parts = callback.GetDescription().Split('|');
            string Part(int i) => i < parts.Length ? parts[i] : "";
            text.Append("\n\n\n<link=\"copy:method ").Append(name).Append(Part(0)).Append("\">")
                .Append("  ").Append(Part(3)).Append(" <u>").Append(name).Append(Part(0)).Append("</u> : ").Append(Part(1)).Append("</link>")
                .Append("\n\nDescription: ").Append(Part(2));
        }
        return text.ToString();
    }

    private static void OpenCallbacks()
    {
        string text = CallbacksText();
        DialogPanel? dialog = null;
        dialog = new DialogPanel("Callbacks",
        [
            new DialogText(text, widget =>
            {
                if (widget.LocalText is not { } label) return;
                label.Alignment = TextAnchor.UpperLeft;
                label.RaycastTarget = true;
                (widget.GameObject.GetComponent<TextLinkHandler>() ?? widget.GameObject.AddComponent<TextLinkHandler>()).SetText(text);
            }),
            new DialogButton(Texts.Loc("BACK"), () => dialog?.Close(true), bottom: true),
        ]);
        dialog.Open(true);
    }

    /// <summary>The standalone scripts: rename, open, delete, add. Replaces <paramref name="previous"/> in place when given.</summary>
    public static void OpenAllScriptsPanel(DialogPanel? previous)
    {
        var components = new List<DialogComponent?>();
        DialogPanel? list = null;
        void Reload()
        {
            list?.Close(false);
            OpenAllScriptsPanel(list);
        }
        foreach (VyxScriptWrapper script in VyxScriptLoader.scripts.Values.ToList())
        {
            string id = script.id;
            components.Add(new DialogInput(Texts.Loc("NAME"), text =>
            {
                if (!string.IsNullOrEmpty(text)) script.name = text;
            }, script.name));
            components.Add(new DialogParent(
            [
                new DialogButton(Texts.Loc("OPEN"), () => OpenScriptEditPanel(GlobalModRunner.Instance, id), low: true, bottom: true),
                new DialogButton(Texts.Loc("DELETE"), () =>
                {
                    VyxScriptLoader.RemoveScript(script);
                    Reload();
                }, low: true, bottom: true),
            ]));
            components.Add(new DialogSplit());
        }
        components.Add(new DialogButton(Texts.Loc("ADD"), () =>
        {
            CreateNewScript();
            Reload();
        }, low: true, bottom: true));
        components.Add(new DialogButton(Texts.Loc("BACK"), () => list?.Close(true), bottom: true));
        list = new DialogPanel(Texts.Loc("VYXSCRIPT_MODDING"), [.. components]);
        if (previous is not null) DialogBuilder.Init(previous, list);
        list.Open(previous is null);
    }

    /// <summary>A new empty standalone script, kept in memory until it is saved.</summary>
    public static VyxScriptWrapper CreateNewScript()
    {
        var script = new VyxScriptWrapper("NewScript_" + Random.Shared.Next(int.MaxValue).ToString(CultureInfo.InvariantCulture));
        VyxScriptLoader.AddScript(script);
        return script;
    }

    /// <summary>The edit dialog of a registered standalone script, saving to its file in the scripts folder; nothing for an unknown id.</summary>
    public static void OpenScriptEditPanel(object? root, string id)
    {
        if (id is null || !VyxScriptLoader.scripts.TryGetValue(id, out VyxScriptWrapper? script)) return;
        OpenScriptEditPanel(root, script, EnginePaths.PersistentDataPath.TrimEnd('/', '\\') + VyxScriptLoader.ScriptsFolder + id + ModsManager.ScriptExtension);
    }

    /// <summary>The edit dialog of any record, saving to <paramref name="savePath"/> (a full path inside the data folder).</summary>
    public static DialogPanel OpenScriptEditPanel(object? root, VyxScriptWrapper script, string savePath)
    {
        string edited = string.Join("\n", script.script);
        var history = new TextHistory(edited);
        MyInputField? code = null;
        void Show(string? text)
        {
            if (text is null) return;
            edited = text;
            if (code?.Input is { } input) input.Text = text;
        }
        void TakeOver() => script.SetScript(edited.Split('\n'));

        DialogPanel? dialog = null;
        dialog = new DialogPanel(script.name,
        [
            ScriptInput("", text => edited = text ?? "", widget =>
            {
                code = widget;
                widget.Input?.OnEndEdit.AddListener(history.Edited);
            }, edited),
            new DialogParent(
            [
                new DialogInput(Texts.Loc("Name"), text => script.name = text ?? "", script.name),
                new DialogDropdown(Texts.Loc("ENABLE"), index =>
                {
                    script.enabled = index == 1;
                    script.SaveGlobally(savePath);
                }, script.enabled ? 1 : 0, null, [new MyDropdownOption(Texts.Loc("NO")), new MyDropdownOption(Texts.Loc("YES"))]),
                new DialogButton(Texts.Loc("UNDO"), () => Show(history.Undo()), low: true, bottom: true),
                new DialogButton(Texts.Loc("REDO"), () => Show(history.Redo()), low: true, bottom: true),
            ]),
            new DialogButton(Texts.Loc("SAVE"), () =>
            {
                TakeOver();
                script.SaveGlobally(savePath);
            }, low: true, bottom: true),
            new DialogButton(Texts.Loc("RUN"), () =>
            {
                TakeOver();
                try
                {
                    script.Run(root);
                }
                catch (Exception e)
                {
                    Log.Error("Script \"" + script.name + "\" failed: " + e.Message);
                }
            }, low: true, bottom: true),
            new DialogButton(Texts.Loc("BACK"), () =>
            {
                TakeOver();
                script.SaveGlobally(savePath);
                dialog?.Close(true);
            }, bottom: true),
        ]);
        dialog.Open(true);
        return dialog;
    }

    /// <summary>A multi-line code input 400 high whose text shows coloured by a highlighter on a copy of its text.</summary>
    public static DialogInput ScriptInput(string label, Action<string>? onChanged, Action<MyInputField>? obj, string defaultText) =>
        new(label, onChanged, widget =>
        {
            MultiLine(widget, defaultText);
            if (widget.Input?.TextComponent is { } text)
            {
                text.RichTextEnabled = true;
                Text coloured = UIFactory.CreateText(text.Transform, ColouredLayerName, "");
                coloured.Font = text.Font;
                coloured.FontSize = text.FontSize;
                coloured.Alignment = text.Alignment;
                coloured.WordWrap = text.WordWrap;
                coloured.Overflow = text.Overflow;
                coloured.Margin = text.Margin;
                coloured.Color = text.Color;
                coloured.RichTextEnabled = true;
                coloured.RaycastTarget = false;
                if (coloured.Transform is RectTransform layer)
                {
                    layer.AnchorMin = Vector2.Zero;
                    layer.AnchorMax = Vector2.One;
                    layer.SizeDelta = Vector2.Zero;
                    layer.AnchoredPosition = Vector2.Zero;
                }
                coloured.GameObject.AddComponent<SyntaxHighlighter>();
                // The input keeps the plain text (and its caret); only the coloured copy is seen.
                text.Color = text.Color with { A = 0f };
            }
            obj?.Invoke(widget);
        }, defaultText);

    /// <summary>Sets a dialog input up for editing a page of <paramref name="text"/>: new lines on Enter, 400 high, text from the top left.</summary>
    public static void MultiLine(MyInputField widget, string? text)
    {
        if (widget.Input is not { } input) return;
        input.LineType = InputLineType.MultiLineNewline;
        // A single-line field drops line breaks, so the text goes in again once the field takes them.
        input.SetTextWithoutNotify(text ?? "");
        if (input.TextComponent is { } label) label.Alignment = TextAnchor.UpperLeft;
        if (input.Transform is RectTransform element) element.SetSizeWithCurrentAnchors(RectAxis.Vertical, CodeHeight);
        // The title and the template's margins above and below the field.
        if (widget.Transform is RectTransform rt) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, CodeHeight + 60f);
    }
}
