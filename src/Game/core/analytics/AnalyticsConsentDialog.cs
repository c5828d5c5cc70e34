using System.Runtime.CompilerServices;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Asks for analytics consent as a dialog titled "Analytics": the explanation and the buttons "Yes"
/// (the smaller style) and "No" in the bottom row; either closes the dialog at once. Without a
/// dialog container (headless) the answer is "No", so the question comes again next start.
/// </summary>
internal static class AnalyticsConsentDialog
{
    public const string Text =
        "Corvanth uses analytics and diagnostics to collect certain technical and gameplay data (such as device " +
        "information and the current game state) to improve game performance and your experience. By clicking " +
        "<b>Yes</b> you consent to the collection and processing of this data.";

#pragma warning disable CA2255 // The game's own start-up wiring: the question must reach the UI from the first start-up on.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => AnalyticsLoader.AskConsent = Ask;

    internal static void Ask(Action<bool> answer)
    {
        if (!DialogBuilder.CanOpen)
        {
            answer(false);
            return;
        }
        bool answered = false;
        DialogPanel? dialog = null;
        void Reply(bool yes)
        {
            if (answered) return;
            answered = true;
            dialog?.Close(false);
            answer(yes);
        }
        dialog = new DialogPanel("Analytics",
        [
            new DialogText(Text, null),
            new DialogButton("Yes", () => Reply(true), low: true, bottom: true),
            // Return and Escape both answer "No": a key press is never taken as consent.
            new DialogButton("No", () => Reply(false), low: false, bottom: true) { isDefault = true, isCancel = true },
        ]);
        if (dialog.Open(true) is null) Reply(false);
    }
}
