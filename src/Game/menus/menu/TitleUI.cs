/*
 * Builds the title screen and drives what its buttons do. The constructor looks up the panels,
 * binds each button to a handler, then constructs the other menu screens; its results go into
 * static fields, which the static handlers read later. Opening Play or Character first closes the
 * title window, while questions, credits and bug notices appear over it. Buttons that need an
 * account pass through Guarded, and those in the profile menu also through AfterProfileMenu, which
 * shuts that menu first. A missing panel or label is tolerated through null checks.
 */
using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The menu's first screen and its root: wires the title panel, the top bar with its splash line and
/// the profile menu, and builds every other menu screen once per menu load. A plain object whose
/// state is static; <see cref="RegisterUI"/> constructs it at every menu start.
/// </summary>
public partial class TitleUI
{
    public const string TitlePanel = "Title_Panel";
    public const string TopPanel = "Top_Panel";
    public const string ProfilePanel = "Profile_Scroll";
    public const string BlockerPanel = "Blocker_Panel";
    public const string BackgroundPanel = "main-bg";
    public const string GamePanel = "Game";

    public const string QuitIcon = "Textures/Icons/quit";
    public const string ErrorIcon = "Textures/Icons/error";

    /// <summary>The text the top bar's author label shows.</summary>
    public const string AuthorText = "PLIX";

    /// <summary>Where bug reports go (a setting).</summary>
    public static string bugReportAddress = "bugs@corvanth.game";

    public static PendrovaPanel? window;
    public static PendrovaPanel? top;
    public static PendrovaPanel? profile;
    public static PendrovaPanel? blocker;
    public static PendrovaPanel? bg;
    public static PendrovaPanel? game;

    public static Text? splash;
    public static Text? labelAuthor;
    public static Text? moneyAmount;
    public static Button? buttonPlay;
    public static Button? buttonCharacter;
    public static Button? buttonConfigure;
    public static Button? buttonQuit;
    public static Button? buttonBugs;
    public static Button? buttonCredits;
    public static Button? buttonProfile;

    /// <summary>The title window is open.</summary>
    public static bool state;

    // The screens these buttons open (a test may put stand-ins here); an unset one leaves its button unpressable.
    public static Action? openCharacterMenu = CharacterMenuUI.open;
    /// <summary>
    /// Handed to the Configure button as it stands when the constructor runs, so a replacement set
    /// later takes effect only at the next construction.
    /// </summary>
    public static Action? openConfigure = usedConfigure;
    public static Action? openWorkshop = WorkshopUI.open;
    /// <summary>
    /// The argument names the page wanted: the title's button passes "RentServer", the profile
    /// menu's passes "RentedList".
    /// </summary>
    public static Action<string>? openRentServer = RentAServer.OpenRentServerExternal;
    public static Action? openClans = RentAServer.OpenMyClans;

    /// <summary>
    /// Static, so it outlives each TitleUI object and stops a later construction from subscribing
    /// to the balance event again.
    /// </summary>
    private static bool moneyListening;

    public TitleUI()
    {
        window = MenuControls.Panel(TitlePanel, "title screen");
        top = MenuControls.Panel(TopPanel, "title screen");
        profile = MenuControls.Panel(ProfilePanel, "profile menu");
        blocker = MenuControls.Panel(BlockerPanel, "profile menu");
        bg = PendrovaManager.GetPanel(BackgroundPanel);
        game = PendrovaManager.GetPanel(GamePanel);
        // The profile menu and its blocker start closed together, so the first press of the
        // profile button takes the opening branch of ToggleProfileContext.
        profile?.SetState(false);
        blocker?.SetState(false);

        splash = MenuControls.Find<Text>(top, "Splash_Text");
        Splashes.MakeSplash(splash);
        labelAuthor = MenuControls.Find<Text>(top, "Author_Text");
        if (labelAuthor is not null) labelAuthor.Value = AuthorText;

        buttonPlay = MenuControls.Bind(window, "Play_Button", Texts.Loc("PLAY"), usedPlay);
        // Whether the button can be pressed is settled here from the field's present value, but
        // usedCharacter reads the field again on the press.
        buttonCharacter = MenuControls.Bind(window, "Character_Button", Texts.Loc("CHARACTER"), openCharacterMenu is null ? null : usedCharacter);
        buttonConfigure = MenuControls.Bind(window, "Configure_Button", Texts.Loc("CONFIGURE"), openConfigure);
        buttonQuit = MenuControls.Bind(window, "Quit_Button", Texts.Loc("QUIT"), usedQuit);
        MenuControls.SetSecondImage(buttonQuit, QuitIcon);
        buttonBugs = MenuControls.Bind(window, "Bugs_Button", Texts.Loc("BUGS"), usedBugs);
        buttonCredits = MenuControls.Bind(window, "Credits_Button", Texts.Loc("CREDITS"), usedCredits);
        // The null test runs now and decides whether there is an action at all; the inner lambda
        // reads openRentServer only when pressed.
        MenuControls.Bind(window, "RentServer_Button", Texts.Loc("RENT_SERVER"), Guarded(openRentServer is null ? null : () => openRentServer("RentServer")));
        MenuControls.Bind(window, "Mods_Button", Texts.Loc("MODS"), Guarded(openWorkshop));
        MenuControls.Bind(window, "Market_Button", Texts.Loc("MARKET"), () => RegisterUI.openError(Texts.Loc("IN_DEVELOPMENT"), ErrorIcon));

        MenuControls.Bind(profile, "LogOff_Button", Texts.Loc("LOG_OUT"), () =>
        {
            // The menu and its blocker go away before the question opens, so neither is left
            // showing with the dialog.
            CloseProfileContext();
            AskLogOut();
        });
        // AfterProfileMenu must be the outer wrapper: the menu closes first, then Guarded picks
        // the screen or the login prompt. The other way round, a guest would get the prompt with
        // the menu still open.
        MenuControls.Bind(profile, "MyProfile_Button", Texts.Loc("MY_PROFILE"), AfterProfileMenu(Guarded(RentAServer.OpenMyProfile)));
        MenuControls.Bind(profile, "MyMods_Button", Texts.Loc("MODS"), AfterProfileMenu(Guarded(openWorkshop)));
        MenuControls.Bind(profile, "Clan_Button", Texts.Loc("MY_CLANS"), AfterProfileMenu(Guarded(openClans)));
        MenuControls.Bind(profile, "MyServers_Button", Texts.Loc("MY_SERVERS"), AfterProfileMenu(Guarded(openRentServer is null ? null : () => openRentServer("RentedList"))));

        moneyAmount = MenuControls.Find<Text>(profile, "Money_Amount");
        // Shows the balance known at build time; later changes arrive through the listener
        // registered at the end of this constructor.
        if (moneyAmount is not null) moneyAmount.Value = LoginData.userMoney.ToString(CultureInfo.InvariantCulture);
        buttonProfile = MenuControls.Bind(top, "Profile_Button", PlayerSettings.user ?? "", ToggleProfileContext);

        _ = new PlayUI();
        _ = new CharacterMenuUI();
        _ = new SelectWorldUI();
        _ = new CreateWorldUI();
        _ = new SkinsUI();
        _ = new ServerBrowserUI();
        // Sends the server browser's notices through the same popup the title screen uses for its
        // own.
        ServerBrowserUI.menuNotice = RegisterUI.openError;
        _ = new WorkshopUI();

        // One listener for the whole run: each menu load's label is looked up when the balance changes.
        if (!moneyListening)
        {
            moneyListening = true;
            LoginData.onMoneyUpdated += balance =>
            {
                // The handler captures no label but reads the static field at each change, so
                // after a menu reload it writes to the new label. The second test asks the engine
                // object itself, beyond the plain null check.
                if (moneyAmount is not null && moneyAmount) moneyAmount.Value = balance.ToString(CultureInfo.InvariantCulture);
            };
        }
    }

    /// <summary>Guests see the login-to-continue prompt instead of an online-only screen.</summary>
    private static Action? Guarded(Action? action)
    {
        // Null is passed on instead of wrapped, because a wrapper would look like a real action to
        // Bind and the button would become pressable.
        if (action is null) return null;
        return () =>
        {
            // Tested at the press, not when the button is bound, so the answer follows the
            // session's state at that moment.
            if (OfflineSession.Offline) RentAServer.LoginToContinue();
            else action();
        };
    }

    private static Action? AfterProfileMenu(Action? action)
    {
        // Keeps an unset action null, as Guarded does, so a chain of both still ends in null.
        if (action is null) return null;
        return () =>
        {
            CloseProfileContext();
            action();
        };
    }

    public static void open()
    {
        state = true;
        window?.Show();
        // If the start view point is not found, the camera target already set is kept rather than
        // replaced with null.
        RegisterUI.lerpTo = MenuControls.ViewPoint(RegisterUI.ViewStart) ?? RegisterUI.lerpTo;
    }

    public static void close()
    {
        state = false;
        window?.Hide();
    }

    public static void CloseProfileContext()
    {
        profile?.Hide();
        blocker?.Hide();
    }

    /// <summary>Shows or hides the profile menu; while it shows, a tap anywhere outside closes it.</summary>
    public static void ToggleProfileContext()
    {
        if (profile is null || blocker is null) return;
        // Asks the panel itself instead of keeping a flag, so the toggle stays right when the
        // blocker or a menu entry closed the profile menu.
        if (profile.IsActive())
        {
            CloseProfileContext();
            return;
        }
        blocker.Show();
        if (blocker.GameObject.GetComponentInChildren<Button>(true) is { } catcher)
        {
            // This runs at each opening on the same button; without clearing, the close handler
            // would pile up once per opening.
            catcher.OnClick.RemoveAllListeners();
            catcher.OnClick.AddListener(CloseProfileContext);
        }
        profile.Show();
    }

    public static void usedPlay()
    {
        // The title window is hidden and state is false before the play screen opens.
        close();
        PlayUI.open();
    }

    public static void usedCharacter()
    {
        close();
        openCharacterMenu?.Invoke();
    }

    public static void usedQuit() => Ask("WANT_TO_QUIT", EngineLoop.Quit);

    public static void AskLogOut() => Ask("WANT_TO_LOG_OUT", RentAServer.LogOut);

    /// <summary>A yes-or-no question; both answers first close every dialog.</summary>
    private static void Ask(string titleKey, Action onYes)
    {
        var dialog = new DialogPanel(Texts.Loc(titleKey),
        [
            new DialogParent(
            [
                new DialogButton(Texts.Loc("YES"), () =>
                {
                    // Closing comes before the action because Close(true) shuts all dialogs; in
                    // the reverse order it would also shut one that onYes had just opened.
                    DialogBuilder.Close(true);
                    onYes();
                }, low: true, bottom: true),
                new DialogButton(Texts.Loc("NO"), () => DialogBuilder.Close(true), bottom: true),
            ]),
        ]);
        DialogBuilder.Open(dialog, true);
    }

    /// <summary>The bug-report mail: the subject names the player, the body the facts a report needs.</summary>
    public static string BugReportLink() =>
        "mailto:" + bugReportAddress + "?subject=" + Uri.EscapeDataString(BugReportSubject()) + "&body=" + Uri.EscapeDataString(BugReportBody());

    /// <summary>
    /// Plain text, unescaped: BugReportLink escapes it for the mail link, while the clipboard copy
    /// in usedBugs uses it as it is.
    /// </summary>
    public static string BugReportSubject() => Application.ProductName + " Bug Report by " + PlayerSettings.user;

    /// <summary>
    /// The blank lines at the top leave room for the player's own account. The arguments must stay
    /// in step with placeholders 0 to 5.
    /// </summary>
    public static string BugReportBody() => string.Format(CultureInfo.InvariantCulture,
        "Here's what happened: \n\n\n\nLanguage: {0}\nPlatform: {1}\nGame Installer: {2}\nGame Id: {3}\nPlayer Id: {4}\nGame Version: {5}",
        Device.SystemLanguage, Device.PlatformName, Device.InstallerName, Device.ApplicationId, LoginData.userId, Texts.VERSION_ID);

    /// <summary>
    /// The placeholder in both notices is filled with bugReportAddress when shown, so changing that
    /// setting changes the text too.
    /// </summary>
    public const string BugReportOpened = "Your mail program opens with a bug report to {0}.";
    public const string BugReportCopied = "No mail program could be opened. The report is on your clipboard: paste it into a mail to {0}.";

    /// <summary>
    /// The bug report goes to the mail program; where none opens, the report lands on the clipboard
    /// and a dialog says where to send it, so the button never does nothing.
    /// </summary>
    public static void usedBugs()
    {
        // The result of OpenUrl picks the path: true shows a short notice and ends here, false
        // falls through to the clipboard copy and its dialog.
        if (Browser.OpenUrl(BugReportLink()))
        {
            RegisterUI.openError(string.Format(CultureInfo.InvariantCulture, BugReportOpened, bugReportAddress), "");
            return;
        }
        Clipboard.Text = "To: " + bugReportAddress + "\nSubject: " + BugReportSubject() + "\n\n" + BugReportBody();
        // Declared before it is built so that the Back button's lambda can refer to the dialog
        // that contains it; by the time of a press it is assigned.
        DialogPanel? told = null;
        told = new DialogPanel(Texts.Loc("BUGS"),
        [
            new DialogText(string.Format(CultureInfo.InvariantCulture, BugReportCopied, bugReportAddress), null),
            new DialogButton(Texts.Loc("BACK"), () => told?.Close(true), bottom: true) { isDefault = true, isCancel = true },
        ]);
        DialogBuilder.Open(told, true);
    }

    public const string CreditsNames =
        "Main Menu theme by: Corvanth team\nAmbient by: Corvanth team\nMain developer: Corvanth team\nSome models and arts: Corvanth team\n\n";

    /// <summary>The credits' two columns: the names take the room, in a size that keeps each contributor on one line.</summary>
    public const float CreditsNamesWidth = 490f, CreditsLinksWidth = 270f, CreditsFontSize = 22f;

    private static void CreditsColumn(MyText text, float width)
    {
        // The parent row must stop stretching its children, or it would override the width set
        // next. Both columns do this, and repeating it does no harm.
        if (text.Transform.Parent?.GameObject.GetComponent<CustomHorizontalLayoutGroup>() is { } row) row.resizeChildrenToFill = false;
        // Only the width changes; the height is read back and kept.
        if (text.Transform is RectTransform rect) rect.SizeDelta = new System.Numerics.Vector2(width, rect.SizeDelta.Y);
    }

    /// <summary>
    /// The link tags are given twice, once as the text of the dialog and once to TextLinkHandler,
    /// so both uses must take this same constant.
    /// </summary>
    public const string CreditsLinks =
        "Official platforms:\n<u><link=\"https://corvanth.game\">Official Site</link></u>\n"
        + "<u><link=\"https://video.corvanth.game\">Video channel</link></u>\n"
        + "<u><link=\"https://chat.corvanth.game\">Community chat</link></u>\n"
        + "<u><link=\"https://news.corvanth.game\">News feed</link></u>";

    /// <summary>Who made the game, and where it lives; links open in the browser.</summary>
    public static void usedCredits()
    {
        DialogPanel? credits = null;
        credits = new DialogPanel(Texts.Loc("CREDITS"),
        [
            new DialogParent(
            [
                new DialogText(CreditsNames, text =>
                {
                    if (text.LocalText is { } label)
                    {
                        label.Alignment = TextAnchor.UpperRight;
                        label.FontSize = CreditsFontSize;
                    }
                    CreditsColumn(text, CreditsNamesWidth);
                }),
                new DialogText(CreditsLinks, text =>
                {
                    // Set ahead of the label check, so the column gets its width even when there
                    // is no label to style.
                    CreditsColumn(text, CreditsLinksWidth);
                    if (text.LocalText is not { } label) return;
                    label.Alignment = TextAnchor.UpperLeft;
                    // The label has to receive pointer hits for its links to be pressed.
                    label.RaycastTarget = true;
                    (text.GameObject.GetComponent<TextLinkHandler>() ?? text.GameObject.AddComponent<TextLinkHandler>()).SetText(CreditsLinks);
                }),
            ]),
            new DialogButton(Texts.Loc("BACK"), () => credits?.Close(true), bottom: true) { isCancel = true },
        ]);
        DialogBuilder.Open(credits, true);
    }
}
