/*
 * Gives the static state that session code and its tests write a known starting value, so that
 * nothing carries over from one test to the next. RosterWorld calls Reset before wiring its
 * objects and again when disposed. The values are fixed defaults and not a saved snapshot, so a
 * test must make its own settings after the call. A further static that these flows write needs
 * its own line here.
 */
using Corvanth.Engine;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Session;

/// <summary>Puts back every static the session flows, the roster and their neighbours touch.</summary>
internal static class SessionStatics
{
    public static void Reset()
    {
        // Drops the subscribers of all the events, so anything that needs to listen must subscribe
        // after the reset.
        NetworkEvents.clear();
        MyNetwork.allNeutronViews.Clear();
        MyNetwork.readinessOfRPC = 0;
        NetworkChat.notification = "";
        NetworkChat.ClearLines();
        NeutronManager.levelLoader = null;
        NeutronManager.rosterSize = null;
        // Tests swap this delegate for a recorder; the real updater is put back here.
        NetworkLoader.updateAllMods = Tarnvel.Mods.WorkshopLoader.UpdateAllMods;
        NetworkBans.bans.Clear();
        ServerSetting.map = 1;
        ServerSetting.pvp = true;
        ServerSetting.mode = 0;
        ServerSetting.time = -1;
        ServerSetting.save = false;
        ServerSetting.saveId = -1;
        ServerSetting.isEditor = false;
        ServerSetting.passwordHash = null;
        Level.currentSceneName = null;
        Level.IsEditor = false;
        Level.isReady = false;
        Level.sceneChangeOperation = null;
        Level.root = null;
        PlayerSettings.id = "";
        PlayerSettings.user = "";
        PlayerSettings.nickname = "";
        PlayerSettings.friend = "";
        LoginData.userId = "";
        MapsLoader.levels.Clear();
        // Tests also overwrite the version, which the join compares with the session's own.
        Texts.VERSION_ID = Application.Version;
        AudioListener.Volume = 1f;
        Sun.localTick = 0f;
        Player.model = null;
        Player.modelTransform = null;
        GameUI.errorBox = null;
        GameUI.chatRows = null;
        GameUI.lastHitmarker = float.MinValue;
        GameUI.lastStructmarker = float.MinValue;
        GameUI.lastFlash = float.MinValue;
        GameUI.lastError = float.MaxValue;
        GameUI.hint = "";
        GameUI.hintTarget = null;
        GameUI.pain = 0f;
        GameUI.painkilled = false;
        GameUI.viewSaturation = 0f;
        GameUI.vitalsView = null;
        PauseUI.state = false;
        ControllerManager.Reset();
        KeysUI.state = false;
        KeysUI.panel = null;
        EmoteUI.state = false;
        InventoryUI.state = false;
        PlayersUI.panel = null;
        PlayersUI.showBansList = false;
        Voice.sending = false;
        NetworkChat.mode = 0;
        NetworkChat.chatting = false;
        NetworkChat.lastMessage = 0f;
        ServerSetting.dedicated = false;
        LoadingScreen.loadingQueue = 0;
        // A new array each time, so whoever kept the old one does not see its bytes change.
        LevelGround._hash = new byte[Hash.Length];
        LevelObjects.combinedObjectHash = new byte[Hash.Length];
        DedicatedLoader.isDedicated = false;
        SpawnBarricades.regions = SpawnBarricades.NewGrid();
        // Emptied before Initialize runs, so modes left by a test are gone by then.
        GameModes.modes = [];
        GameModes.Initialize();
    }
}
