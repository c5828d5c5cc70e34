/*
 * Carries out what a player can do with the world selected in the list: rename it, delete it, or
 * start it alone or as a hosted session. The methods share the static selectedSaveInfo, and
 * desiredServerToHost decides between the two ways to start. PlayAction checks mode and map, then
 * after a delay runs PlayOffline or HostServer, which copy the world into ServerSetting before
 * handing over to the network layer. HostServer also builds the session text, which reads back the
 * ServerSetting values it has just written.
 */
using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel.Mods;
using Tarnvel.Saves;
using Newtonsoft.Json;
using Photon.Pun;

namespace Tarnvel;

public partial class SelectWorldUI
{
    /// <summary>
    /// Compared with an add-on's workType, so that an add-on of another kind with the same content
    /// id is not taken for the map.
    /// </summary>
    public const string MapWorkType = "map";

    /// <summary>Renames the selected world: the save button works only for 1 to 50 characters, and an untouched name changes nothing.</summary>
    public static void OpenRenameDialog()
    {
        if (selectedSaveInfo is not { } world) return;
        // Stays empty until the input reports a text, and an empty name fails the check on saving;
        // that is how an untouched name leaves the world as it was.
        string typed = "";
        // Filled by the button's obj callback once the dialog makes the button, so the input's
        // callback has to allow for null.
        MyButton? save = null;
        var dialog = new DialogPanel(Texts.Loc("EDIT_WORLD"),
        [
            new DialogInput(Texts.Loc("WORLD_NAME"), text =>
            {
                typed = text ?? "";
                if (save?.Button is { } button) button.Interactable = WorldSaveInfo.IsValidName(typed);
            }, world.name),
            new DialogButton(Texts.Loc("CANCEL"), () => DialogBuilder.Close(true), low: true, bottom: true),
            new DialogButton(Texts.Loc("SAVE_WORLD"), () =>
            {
                DialogBuilder.Close(true);
                string profile = Profile(world.id);
                // Checked again on pressing, whatever state the button shows. The key test keeps a
                // world whose profile has gone meanwhile from being written back as a new entry.
                if (!WorldSaveInfo.IsValidName(typed) || !SavePrefs.HasKey(Savedata.WORLD_INFO, profile)) return;
                world.name = typed;
                SavePrefs.SetString(Savedata.WORLD_INFO, world.ToString(), profile);
                RefreshList();
            }, obj: button => save = button, bottom: true),
        ]);
        DialogBuilder.Open(dialog, true);
    }

    /// <summary>Asks before the selected world goes, with everything saved in it.</summary>
    public static void OpenDeleteDialog()
    {
        // The dialog's actions keep this world, so a selection changed while the question is open
        // does not change which one is deleted.
        if (selectedSaveInfo is not { } world) return;
        var dialog = new DialogPanel("Are you sure you want to delete this world?",
        [
            new DialogText("'" + world.name + "' will be lost forever! (A long time!)", null),
            new DialogButton("Delete", () =>
            {
                DialogBuilder.Close(true);
                string profile = Profile(world.id);
                if (!SavePrefs.HasKey(Savedata.WORLD_INFO, profile)) return;
                SavePrefs.DeleteProfile(profile);
                RefreshList();
            }, low: true, bottom: true),
            new DialogButton(Texts.Loc("CANCEL"), () => DialogBuilder.Close(true), bottom: true),
        ]);
        DialogBuilder.Open(dialog, true);
    }

    /// <summary>Starts the selected world: alone, or hosted when a server was handed over; a missing mode or map says so and starts nothing.</summary>
    public static void PlayAction()
    {
        if (selectedSaveInfo is not { } world) return;
        GameMode mode = GameModes.GetGameMode(world.mode);
        // A lookup can miss in two ways, null or the Empty placeholder, and both stop the start
        // before any ServerSetting is touched.
        if (mode is null || mode == GameMode.Empty)
        {
            RegisterUI.openError(Texts.Loc("NO_GAMEMODE_FOUND"), TitleUI.ErrorIcon);
            return;
        }
        LevelInfo level = Maps.GetLevel(world.map);
        if (level is null || level == LevelInfo.Empty)
        {
            RegisterUI.openError(Texts.Loc("NO_MAP_FOUND"), TitleUI.ErrorIcon);
            return;
        }
        // Only hosting with a map that is not built in needs this. It must come before HostServer
        // runs, because the session text lists includedMods.
        if (desiredServerToHost is not null && !level.isBuiltIn) IncludeMapAddon(world.map);

        RegisterUI.openError(Texts.Loc("CONNECTING"), TitleUI.ErrorIcon);
        // The choice between hosting and playing alone is made now, but the chosen method reads
        // selectedSaveInfo again when the delay ends and returns quietly if it is null by then.
        Action start = desiredServerToHost is not null ? HostServer : PlayOffline;
        if (NetworkManager.tool is { } manager && manager) MyAsync.WaitForSeconds(manager, StartDelay, start);
        else Log.Error("There is no network object in the menu: the world cannot start.");
    }

    /// <summary>A hosted workshop map travels with the session: its add-on joins the session's mod list unless one is there.</summary>
    public static void IncludeMapAddon(int map)
    {
        string content = map.ToString(CultureInfo.InvariantCulture);
        ServerSetting.includedMods ??= [];
        // First pass: looks up each listed id among the installed add-ons and stops if one already
        // is this map, so the same map is not added twice. For map 7123, that means an add-on of
        // type "map" with content id "7123".
        foreach (int id in ServerSetting.includedMods)
        {
            if (WorkshopRegistry.Installed.TryGetValue(id.ToString(CultureInfo.InvariantCulture), out WorkInfo? listed)
                && listed.workType == MapWorkType && listed.workContentId == content) return;
        }
        // Second pass: adds the first installed add-on that matches. With no match only the
        // warning is logged, and hosting goes on.
        foreach (WorkInfo item in WorkshopRegistry.Installed.Values)
        {
            if (item.workType != MapWorkType || item.workContentId != content) continue;
            ServerSetting.includedMods.Add(NetworkFix.ParseToInt(item.workId));
            return;
        }
        Log.Warning("Can't find required map (Maybe this map is part of addon)! Connecting anyways...");
    }

    public static void PlayOffline()
    {
        if (selectedSaveInfo is not { } world) return;
        // The key is made from the map, not the world: a second world on the same map finds it set
        // and keeps whatever ServerSetting.time holds, while the first entry starts at 0.
        string firstKey = FirstEntranceKey + world.map.ToString(CultureInfo.InvariantCulture);
        if (!Preferences.HasKey(firstKey))
        {
            ServerSetting.time = 0;
            Preferences.SetInt(firstKey, 1);
        }
        ServerSetting.dedicated = false;
        ServerSetting.save = false;
        ServerSetting.map = world.map;
        ServerSetting.name = world.name;
        ServerSetting.pvp = true;
        ServerSetting.mode = world.mode;
        ServerSetting.hash = "";
        ServerSetting.saveId = world.id;
        NetworkManager.PlayOffline();
    }

    public static void HostServer()
    {
        // Needs both: the world gives map, mode and save id, the server gives name, rules and
        // password.
        if (selectedSaveInfo is not { } world || desiredServerToHost is not { } server) return;
        ServerSetting.map = world.map;
        ServerSetting.mode = world.mode;
        ServerSetting.name = server.name;
        ServerSetting.pvp = server.pvp;
        ServerSetting.dedicated = server.dedicated;
        ServerSetting.anticheat = server.anticheat;
        ServerSetting.save = false;
        ServerSetting.hash = "";
        ServerSetting.saveId = world.id;
        // Kept on this device only: the lobby and the relay see its digest, never the password.
        ServerSetting.passwordHash = server.password;
        // Must follow the assignments above, since the text takes pvp, mode, map and anticheat
        // from ServerSetting rather than from its argument.
        string session = LobbySessionJson(server);
        LoadingScreen.AddQueue();
        MyNetwork.Host(session, ok =>
        {
            // Balances AddQueue before the result is looked at, so the loading screen is released
            // on success and failure alike.
            LoadingScreen.RemoveQueue();
            // Without a word here "Host selected" would seem to do nothing.
            if (!ok) ServerBrowserUI.ShowNotice(HostFailedNotice + (NeutronManager.hostProblem.Length > 0 ? ": " + NeutronManager.hostProblem : "") + ".");
        });
    }

    /// <summary>
    /// The caller adds the ending: with a hostProblem of "X" the player reads "The server could not
    /// be started: X.", without one just the sentence and its full stop.
    /// </summary>
    public const string HostFailedNotice = "The server could not be started";

    /// <summary>The session text the relay lobby's "start" request carries, members in the lobby's order.</summary>
    public static string LobbySessionJson(Server server)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        // This inner block closes the JSON writer before the text is read below, so nothing is
        // left unflushed in it.
        using (var json = new JsonTextWriter(text) { Formatting = Formatting.Indented })
        {
            json.WriteStartObject();
            json.WritePropertyName("address"); json.WriteValue(ServerBrowserUI.defaultServerIP + ":" + ServerBrowserUI.defaultServerPort.ToString(CultureInfo.InvariantCulture));
            json.WritePropertyName("ip"); json.WriteValue(ServerBrowserUI.defaultServerIP);
            // The cast through ushort keeps the written number within 0 to 65535.
            json.WritePropertyName("port"); json.WriteValue((int)(ushort)ServerBrowserUI.defaultServerPort);
            json.WritePropertyName("name"); json.WriteValue(server.name);
            json.WritePropertyName("description"); json.WriteValue(ServerBrowserUI.hostDescription);
            json.WritePropertyName("host"); json.WriteValue(PlayerSettings.id);
            json.WritePropertyName("version"); json.WriteValue(Texts.VERSION_ID);
            // Without a password an empty text is sent instead of a digest.
            json.WritePropertyName("password"); json.WriteValue(string.IsNullOrEmpty(server.password) ? "" : MD5.hash(server.password));
            json.WritePropertyName("maxPlayers"); json.WriteValue(NetworkFix.ParseToInt(ServerBrowserUI.hostPlayers));
            json.WritePropertyName("pvp"); json.WriteValue(ServerSetting.pvp);
            json.WritePropertyName("modeId"); json.WriteValue(ServerSetting.mode);
            json.WritePropertyName("mapId"); json.WriteValue(ServerSetting.map);
            json.WritePropertyName("anticheat"); json.WriteValue(ServerSetting.anticheat);
            json.WritePropertyName("time"); json.WriteValue(ServerSetting.time);
            json.WritePropertyName("seconds"); json.WriteValue(Epoch.getSeconds());
            json.WritePropertyName("mods");
            json.WriteStartArray();
            // A null mod list is written as an empty array, so "mods" is present in the text
            // either way.
            foreach (int mod in ServerSetting.includedMods ?? []) json.WriteValue(mod);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return text.ToString();
    }
}
