using System.Runtime.CompilerServices;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Puts the start-up safe-mode question as a dialog: the title, the explanation and a YES (low) and
/// a NO button; either button closes the dialog at once and gives the answer. Where no dialog can be
/// shown (no dialog container, as when running headless) the answer is NO at once, so start-up never
/// waits on a window nobody can see.
/// </summary>
internal static class SafeModeDialog
{
#pragma warning disable CA2255 // The game's own start-up wiring: the question must reach the UI from the first start-up on.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => SafeModeQuestion.Ask = Ask;

    internal static void Ask(Action<bool> answer)
    {
        if (!DialogBuilder.CanOpen)
        {
            Log.Info("No dialog container for the safe-mode question; running the enabled mods.");
            answer(false);
            return;
        }
        bool answered = false;
        DialogPanel? dialog = null;
        void Reply(bool enableSafeMode)
        {
            if (answered) return;
            answered = true;
            dialog?.Close(false);
            answer(enableSafeMode);
        }
        dialog = new DialogPanel(Texts.Loc(SafeModeQuestion.TitleKey),
        [
            new DialogText(Texts.Loc(SafeModeQuestion.MessageKey), null),
            new DialogButton(Texts.Loc(SafeModeQuestion.YesKey), () => Reply(true), low: true, bottom: true, icon: DialogBuilder.GetIcon(SafeModeQuestion.YesIcon)),
            new DialogButton(Texts.Loc(SafeModeQuestion.NoKey), () => Reply(false), low: false, bottom: true, icon: DialogBuilder.GetIcon(SafeModeQuestion.NoIcon)),
        ]);
        if (dialog.Open(true) is null) Reply(false);
    }
}
