using System.Collections;
using System.Globalization;
using Corvanth.Engine;
using Tarnvel.Mods;

namespace Tarnvel;

/// <summary>The hosted session's workshop mods: the panel that picks them and the step that enables and updates them.</summary>
public partial class ServerBrowserUI
{
    public const string MapWorkType = "map";

    /// <summary>The installed add-ons in the registry's order.</summary>
    public static List<WorkInfo> InstalledAddons()
    {
        var addons = new List<WorkInfo>();
        foreach (WorkInfo work in WorkshopRegistry.Installed.Values)
        {
            if (work is not null && work.workType == ModsManager.AddonWorkType) addons.Add(work);
        }
        return addons;
    }

    /// <summary>
    /// The mod panel over the installed add-ons: one shown at a time (with its text and icon), the
    /// included ones as buttons, and add or remove for the shown one. Every change reopens the panel.
    /// <paramref name="includeMods"/> is the host dialog's own list, changed in place.
    /// </summary>
    public static void OpenAddModsPanel(List<int> includeMods, int modIndex)
    {
        List<WorkInfo> addons = InstalledAddons();
        if (addons.Count == 0)
        {
            ShowNotice(Texts.Loc("NO_MODS_FOUND"));
            return;
        }
        if (modIndex < 0 || modIndex >= addons.Count)
        {
            Log.Warning("The mod panel has no add-on " + modIndex.ToString(CultureInfo.InvariantCulture) + "; it shows the first.");
            modIndex = 0;
        }
        WorkInfo selected = addons[modIndex];
        int selectedId = NetworkFix.ParseToInt(selected.workId);
        bool included = includeMods.Contains(selectedId);

        var options = new MyDropdownOption[addons.Count];
        for (int i = 0; i < addons.Count; i++) options[i] = new MyDropdownOption(addons[i].workName + " - " + addons[i].workType);

        DialogPanel? panel = null;
        void Reload(int index)
        {
            panel?.Close(true);
            OpenAddModsPanel(includeMods, index);
        }

        var includedButtons = new List<DialogComponent?>();
        var iconFetches = new List<(WorkInfo Work, DialogButton Button)>();
        for (int i = 0; i < addons.Count; i++)
        {
            WorkInfo addon = addons[i];
            if (!includeMods.Contains(NetworkFix.ParseToInt(addon.workId))) continue;
            int position = i;
            var button = new DialogButton(addon.workName, () => Reload(position), low: true, bottom: false);
            includedButtons.Add(button);
            iconFetches.Add((addon, button));
        }

        var picture = new DialogImage(null, null, null);
        panel = new DialogPanel(Texts.Loc("ADD_MODS"),
        [
            new DialogDropdown(Texts.Loc("SELECT"), Reload, modIndex, null, options),
            new DialogParent(
            [
                new DialogText(selected.workName + "\n" + selected.workDescription, null),
                picture,
            ]),
            new DialogParent(includedButtons.ToArray()),
            new DialogButton(included ? Texts.Loc("REMOVE") : Texts.Loc("ADD"), () =>
            {
                if (included) includeMods.Remove(selectedId);
                else includeMods.Add(selectedId);
                Reload(modIndex);
            }, low: true, bottom: true),
            new DialogButton(Texts.Loc("BACK"), () => panel?.Close(true), low: false, bottom: true),
        ]);
        modsPanel = panel;
        picture.obj = widget => selected.GetIcon(sprite =>
        {
            if (widget) widget.SetImage(sprite);
        });
        panel.Open(true);

        foreach ((WorkInfo work, DialogButton button) in iconFetches)
        {
            work.GetIcon(sprite =>
            {
                button.icon = sprite;
                if (button.myButton is { } live && live) live.icon = sprite;
            });
        }
    }

    /// <summary>
    /// Every loaded mod off and every subscribed script scope dropped; then of the chosen ids the
    /// installed add-ons whose mod is loaded are switched on and the installed workshop maps in the
    /// catalogue are kept, and the kept ones are brought up to date under the busy overlay. Only
    /// when that worked does <see cref="ServerSetting.includedMods"/> become the kept ids. A per-frame routine.
    /// </summary>
    public static IEnumerator ManageMods(List<int>? modsToInclude, Action<bool>? result)
    {
        var kept = new List<int>();
        ModsManager.DisableAllMods();
        ModsManager.ClearAllSubscribed();
        if (modsToInclude is null || modsToInclude.Count == 0)
        {
            ServerSetting.includedMods = [];
            Report(result, true);
            yield break;
        }
        var addonMods = new List<string>();
        foreach (int id in modsToInclude)
        {
            WorkInfo? work = WorkshopLoader.GetWorkById(id.ToString(CultureInfo.InvariantCulture));
            if (work is null) continue;
            if (work.workType == ModsManager.AddonWorkType)
            {
                ModData? mod = ModsManager.modsNoConflict.Find(m => m.isWorkshop && m.id == work.workContentId);
                if (mod is null) continue;
                mod.enabled = true;
                addonMods.Add(work.workContentId);
                kept.Add(id);
            }
            else if (work.workType == MapWorkType)
            {
                if (MapsLoader.levels.Exists(level => level is not null && level.isWorkshop
                        && level.id.ToString(CultureInfo.InvariantCulture) == work.workContentId))
                    kept.Add(id);
            }
        }

        LoadingScreen.AddQueue();
        bool updated = false;
        yield return updateAllMods(kept.ToArray(), ok =>
        {
            LoadingScreen.RemoveQueue();
            updated = ok;
            // An update reloads the mods from their files, which would bring back what the player
            // left switched on and switch off the add-ons the session needs.
            SwitchOnOnly(addonMods);
            if (!ok) Report(result, false);
        });
        if (!updated) yield break;
        ServerSetting.includedMods = kept;
        Report(result, true);
    }

    /// <summary>Every loaded mod off except the workshop mods of these ids.</summary>
    private static void SwitchOnOnly(List<string> modIds)
    {
        ModsManager.DisableAllMods();
        foreach (string id in modIds)
        {
            ModData? mod = ModsManager.modsNoConflict.Find(m => m.isWorkshop && m.id == id);
            if (mod is not null) mod.enabled = true;
        }
    }

    private static void Report(Action<bool>? result, bool ok)
    {
        try
        {
            result?.Invoke(ok);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
