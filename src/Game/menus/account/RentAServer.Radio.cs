/*
 * Shows a radio's stations in a dropdown set to the current one, and passes the on, off and
 * station choices through one local helper that checks the radio, sends the request and closes the
 * dialog.
 */
using Corvanth.Engine;

namespace Tarnvel;

public static partial class RentAServer
{
    /// <summary>The dialog of a radio (placed or in a vehicle): on, off, the station list. Each choice sends its request and closes it.</summary>
    public static DialogPanel OpenRadioPanel(RadioEmitter radio)
    {
        List<RadioStation> stations = RadioManager.Instance is { } manager && manager ? manager.Stations : [];
        var options = new MyDropdownOption[stations.Count];
        int selected = 0;
        for (int i = 0; i < stations.Count; i++)
        {
            options[i] = new MyDropdownOption(Escaped(stations[i].name));
            // Index 0 doubles as "nothing found yet": a match at 3 sets 3 and stops further
            // matching, while an unknown station leaves the first entry selected.
            if (selected == 0 && stations[i].id == radio.currentStation) selected = i;
        }
        DialogPanel? dialog = null;
        void Then(Action request)
        {
            // Tested at the click, since the radio may be gone by then; the dialog closes either
            // way.
            if (radio) request();
            dialog?.Close(true);
        }
        dialog = new DialogPanel(Texts.Loc("RADIO"),
        [
            new DialogParent(
            [
                new DialogButton(Texts.Loc("ON"), () => Then(radio.RequestStartRadio), low: true),
                new DialogButton(Texts.Loc("OFF"), () => Then(radio.RequestStopRadio), low: true),
            ]),
            new DialogDropdown(Texts.Loc("STATIONS"), index =>
            {
                if (index < 0 || index >= stations.Count) return;
                string id = stations[index].id;
                Then(() => radio.RequestChangeStation(id));
            }, selected, null, options),
            new DialogButton(Texts.Loc("BACK"), () => dialog?.Close(true), bottom: true),
        ]);
        dialog.Open(true);
        return dialog;
    }
}
