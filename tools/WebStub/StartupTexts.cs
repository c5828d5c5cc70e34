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

    /// <summary>The game's version text (its Application.Version), approved by default.</summary>
    public const string GameVersion = "1.0";

    public string ApprovedVersions { get; init; } = GameVersion + "\n";
    public string SetupScript { get; init; } = "";

    public void Register(WebStub stub)
    {
        WriteWhenMissing(stub.Store, VersionsPage, ApprovedVersions);
        WriteWhenMissing(stub.Store, SetupScriptPage, SetupScript);
    }

    private static void WriteWhenMissing(WebStubStore store, string page, string text)
    {
        if (store.FilePath(page) is { } path && File.Exists(path)) return;
        store.WriteFile(page, text);
    }
}
