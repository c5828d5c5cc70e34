/*
 * Serves a two-call script as the guide book, logs a seeded player in, walks from the title screen
 * to the Guide Book button, and checks which of the calls took effect. The same path runs over
 * plain HTTP and HTTPS: the first call's dialog may appear only over HTTPS, and the second call's
 * file may not appear at all.
 */
using Corvanth.Engine;
using Corvanth.Integration.Tests.Boot;
using Corvanth.Tools.WebStub;
using Tarnvel;
using VyxScript;

namespace Corvanth.Integration.Tests.Accounts;

/// <summary>The script guide's downloadable guide book, reached from the play menu's modding page: run only when it came over HTTPS from the web root.</summary>
public sealed class GuideBookTests : IDisposable
{
    private TestCertificate? certificate;
    private LoginWorld? world;

    public void Dispose()
    {
        // The cache is static, so a book left by the HTTPS case would still be there for the other
        // one.
        VyxScriptUI.cachedGuideBook = null;
        world?.Dispose();
        certificate?.Dispose();
    }

    public static TheoryData<bool> Transports => new() { false, true };

    [Theory]
    [MemberData(nameof(Transports))]
    public void The_guide_book_runs_only_over_https_and_inside_the_script_sandbox(bool https)
    {
        if (https) certificate = new TestCertificate();
        // Without a certificate the argument is null, and LoginWorld then starts the stub on plain
        // HTTP.
        world = new LoginWorld(https: certificate?.Server);
        // Its first line shows a dialog; its last reaches for the file layer, which scripts may not.
        world.Stub.Store.WriteFile(VyxScriptUI.GuideBookPage, "using Tarnvel\ncall RentAServer.OpenNoMoney()\ncall ReadWrite.WriteString(\"/x.txt\", \"y\", true)\n");
        world.Accounts.Seed("ann@example.com", "Ann", "tinned-peaches");
        TitleUI.state = false;
        world.Start();
        world.Type("Login_Panel", LoginScreen.EmailInputName, "ann@example.com");
        world.Type("Login_Panel", LoginScreen.PasswordInputName, "tinned-peaches");
        world.Press("Login_Panel", LoginScreen.LoginButtonName);
        Assert.True(world.ReachesMenu());
        Assert.True(world.StepUntil(() => TitleUI.state), "the title screen; log: " + string.Join(" | ", world.Log.Entries.Select(e => e.Message)));
        DialogBuilder.Close(false);

        world.Press(TitleUI.TitlePanel, "Play_Button");
        world.Press(PlayUI.PanelName, "Skins_Button");
        Press(Texts.Loc("VYXSCRIPT_MODDING"));
        Press("Guide Book");
        // The page is requested over either transport, so the HTTP case tests the refusal of a
        // book that was asked for.
        Assert.True(world.StepUntil(() => world.To(VyxScriptUI.GuideBookPage).Count == 1));
        world.Driver.StepSeconds(0.5);

        Assert.Equal(https, DialogBuilder.panels.Any(p => p.IsOpen() && p.name == Texts.Loc("NOT_ENOUGH_MONEY")));
        Assert.Equal(https, VyxScriptUI.cachedGuideBook is not null);
        Assert.False(File.Exists(Path.Combine(world.DataFolder, "x.txt")));
    }

    /// <summary>
    /// Takes the last open panel, looks through its inactive buttons too, and throws when no
    /// caption matches.
    /// </summary>
    private static void Press(string caption) => DialogBuilder.panels.Last(p => p.IsOpen()).window!.GameObject
        .GetComponentsInChildren<MyButton>(true).First(b => b.text == caption).Button!.Press();
}
