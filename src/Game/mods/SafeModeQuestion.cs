namespace Tarnvel;

/// <summary>
/// The start-up question whether to run this time with every mod off ("safe mode"). Asking belongs to
/// the UI: it sets <see cref="Ask"/> to open a dialog (with its opening animation) titled with
/// <c>Texts.Loc(TitleKey)</c>, holding a text of <see cref="MessageKey"/>, a YES button (low style, icon
/// "yes") and a NO button (normal style, icon "no"); a button closes the dialog without animation and
/// passes the answer, true for YES. Until the UI does so, and headless, the question is answered NO at
/// once, so enabled mods run. The setter is internal so that scripts cannot answer for the player.
/// </summary>
public static class SafeModeQuestion
{
    public const string TitleKey = "SAFE_MODE";
    public const string MessageKey = "YOU_HAVE_MODS";
    public const string YesKey = "YES";
    public const string YesIcon = "yes";
    public const string NoKey = "NO";
    public const string NoIcon = "no";

    /// <summary>The headless answer: NO.</summary>
    public static readonly Action<Action<bool>> AnswerNo = answer => answer(false);

    /// <summary>Puts the question; calls the answer once, true to disable every mod for this run.</summary>
    public static Action<Action<bool>> Ask { get; internal set; } = AnswerNo;
}
