namespace Corvanth.Tools.WebStub;

/// <summary>
/// The two texts the game reads at start-up, with defaults so a fresh stand-in does not answer
/// 404: the approved versions ("vq-login/corvanth-plix-update.txt", one version a line; the
/// game's own version by default) and the start-up script ("vq-login/vyxscript-game-setup.txt";
/// empty by default, as there is nothing to set up). They are files of the store: a file already
/// there (written by hand or by a test) is kept and served instead.
/// </summary>
public sealed class StartupTexts : IWebScripts
{
    public const string VersionsPage = "vq-login/corvanth-plix-update.txt";
    public const string SetupScriptPage = "vq-login/vyxscript-game-setup.txt";
    public const string GuideBookPage = "vq-login/vyxscript-guide-book.txt";

    /// <summary>The title of the dialog the default guide book opens.</summary>
    public const string GuideBookTitle = "Guide Book";

    /// <summary>
    /// The default guide book: a script that opens a dialog of short pages on the language (the game
    /// runs it only when it came over HTTPS from the web root, as it does every served script). The
    /// pages use no operator characters: an expression holding one is read as arithmetic or a comparison.
    /// </summary>
    public static readonly string DefaultGuideBook = string.Join('\n',
        "using Tarnvel",
        "using VyxScriptUtils",
        "var pages = new ObjectArrayWrapper()",
        "call pages.SpecifyTypeByName(\"Tarnvel.DialogComponent\")",
        "var page0 = \"SCRIPTS: a script is a list of lines, one statement a line, run from the top; a line that starts with two slashes is a note.\"",
        "call pages.Add(new DialogText(page0, null))",
        "var page1 = \"USING: the line using Tarnvel lets the lines name the game's types without their namespace.\"",
        "call pages.Add(new DialogText(page1, null))",
        "var page2 = \"VAR AND CALL: var keeps a value under a name; call runs a method of the game, its type and name joined by a dot.\"",
        "call pages.Add(new DialogText(page2, null))",
        "var page3 = \"IF AND FOR: if runs the lines up to its end on a condition; for runs them again for every number of a range.\"",
        "call pages.Add(new DialogText(page3, null))",
        "var page4 = \"METHOD AND MEND: the lines between method and mend are a method; the game calls the callback methods by their names, listed under Callbacks.\"",
        "call pages.Add(new DialogText(page4, null))",
        "var page5 = \"RUNNER IDS: an enabled script whose runner id begins with login, menu or game runs when that screen opens.\"",
        "call pages.Add(new DialogText(page5, null))",
        "var look = new DialogPreferences()",
        "call look.closeOption = true",
        "var shown = call pages.ToArray()",
        "var book = new DialogPanel(\"" + GuideBookTitle + "\", look, shown)",
        "call book.Open(true)");

    public string GuideBook { get; init; } = DefaultGuideBook;

    /// <summary>The game's version text (its Application.Version), approved by default.</summary>
    public const string GameVersion = "1.0";

    public string ApprovedVersions { get; init; } = GameVersion + "\n";
    public string SetupScript { get; init; } = "";

    public void Register(WebStub stub)
    {
        WriteWhenMissing(stub.Store, VersionsPage, ApprovedVersions);
        WriteWhenMissing(stub.Store, SetupScriptPage, SetupScript);
        WriteWhenMissing(stub.Store, GuideBookPage, GuideBook);
    }

    private static void WriteWhenMissing(WebStubStore store, string page, string text)
    {
        if (store.FilePath(page) is { } path && File.Exists(path)) return;
        store.WriteFile(page, text);
    }
}
