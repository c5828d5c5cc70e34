using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The menu scene's controller on its camera: puts back what a game left in the network layer,
/// loads the settings, greets the player once a run, sets the game clock's base, copies the signed-in
/// identity, builds the title screen and asks for a nickname or a password where the account lacks
/// one. Every frame it glides the camera to the current view point, closes the menu notice after two
/// seconds and frees the cursor. <see cref="openError"/> is the menu notice the whole game uses.
/// </summary>
public class RegisterUI : UpdateBehaviour
{
    /// <summary>Seconds a notice stays open after its latest text.</summary>
    public const int ERROR_TIMEOUT = 2;

    /// <summary>How fast the camera closes on its view point, per second.</summary>
    public const float GlideRate = 5f;

    /// <summary>The game clock counts from 16 June 2025 00:00 UTC.</summary>
    public static int TimeDecreaser = 1750032000;

    /// <summary>The web service's time page, at its main host.</summary>
    public const string TimePage = "vq-login/time.php";

    /// <summary>The web service's main host that serves the time page (a setting; the web root when unset).</summary>
    public static string mainHostURL = "";

    public const string PlayedKey = "played2";

    /// <summary>The nickname length rule of the account service.</summary>
    public const int NickMin = 3;
    public const int NickMax = 32;

    public const string ViewStart = "viewStart";
    public const string ViewPlay = "viewPlay";
    public const string ViewCharacter = "viewCharacter";
    public const string ViewWeapon = "viewWeapon";

    /// <summary>The view point the camera glides to.</summary>
    public static Transform? lerpTo;

    /// <summary>
    /// How long the open notice has been shown: real frame time, each frame counted at most as a
    /// third of a second, so the first long frames of a slow machine's menu do not use up its two
    /// seconds before a player could read it. Negative while no notice is timed.
    /// </summary>
    public static float errorShownFor = -1f;

    public static bool lerped;
    public static bool welcomed;

    /// <summary>The one notice, reused for every notice: drawn as a notice, so the menu under it stays usable.</summary>
    public static DialogPanel? lastDialog;

    /// <summary>The controller of the menu scene now loaded.</summary>
    public static RegisterUI? tool;

    /// <summary>Whether a character screen wants the menu background off (the character screens set it).</summary>
    public static Func<bool>? characterScreenOpen = () => CharacterMenuUI.state || ClothUI.state || ItemUI.state;

    /// <summary>
    /// The menu's screens over the title, topmost first: Escape presses the back button of the first
    /// one shown, as the player would.
    /// </summary>
    public static readonly string[] BackOrder =
    [
        CreateWorldUI.PanelName, SelectWorldUI.PanelName, "Workshop_Panel", ServerBrowserUI.PanelName,
        "Skins_Panel", "Item_Panel", "Cloth_Panel", "Character_Panel", PlayUI.PanelName,
    ];

    private Camera? menuCamera;
    private BlurEffect? blur;

    // A dialog that closed itself on this very Escape still had it.
    private bool dialogWasOpen;

    /// <summary>The time page's reply.</summary>
    [Serializable]
    public class WorldTimeResponse
    {
        public long unixtime;
    }

    public override void DoAwake()
    {
        tool = this;
        lastDialog = new DialogPanel("", new DialogPreferences { notice = true }, []);
        menuCamera = GetComponent<Camera>();
        blur = GetComponent<BlurEffect>();
        MyNetwork.readinessOfRPC = 0;
        Level.isReady = false;
        NetworkEvents.clear();
    }

    public override void DoStart()
    {
        ServerSetting.isEditor = false;
        GameSettings.Load();
        GraphicsSettings.LoadCached();
        if (!lerped)
        {
            lerped = true;
            lerpTo = MenuControls.ViewPoint(ViewStart);
            if (lerpTo is not null && menuCamera is not null)
            {
                // The first menu of a run starts at its view rather than gliding in from nowhere.
                menuCamera.Transform.Position = lerpTo.Position;
                menuCamera.Transform.Rotation = lerpTo.Rotation;
            }
        }
        AudioListener.Volume = GameSettings.cachedVolume;

        if (!string.IsNullOrEmpty(NetworkChat.notification))
        {
            openError(NetworkChat.notification, "");
            NetworkChat.notification = "";
            welcomed = true;
        }

        if (!welcomed)
        {
            welcomed = true;
            string key = "WELCOME_BACK";
            if (Preferences.GetInt(PlayedKey, 0) == 0)
            {
                key = "WELCOME";
                Preferences.SetInt(PlayedKey, 1);
            }
            openError(Texts.Loc(key), "");
        }
        if (Epoch.serverTime == -1)
        {
            Epoch.serverTime = GetLocalTime();
            Sun.localTick = Epoch.serverTime;
            // Online, the web service's clock replaces the device's once it answers, so every
            // player's game clock counts from the same base.
            if (!OfflineSession.Offline && !string.IsNullOrEmpty(NetworkData.rootURL))
                GetUnixTime(seconds => Epoch.serverTime = seconds);
        }

        PlayerSettings.user = LoginData.userName;
        PlayerSettings.id = Application.IsEditor ? EditorId() : LoginData.userId;

        _ = new TitleUI();
        TitleUI.open();

        if (!OfflineSession.Offline && NeedsNickname(LoginData.userName)) RentAServer.OpenChangeNickname(true);
        if (string.IsNullOrEmpty(LoginData.userPasswordHash) && !OfflineSession.Offline && !string.IsNullOrEmpty(LoginData.userId))
            RentAServer.ChangeUserPassword(false);
    }

    public override void DoUpdate()
    {
        if (lerpTo is { } target && target && menuCamera is not null)
        {
            float t = Math.Clamp(Time.DeltaTime * GlideRate, 0f, 1f);
            Transform eye = menuCamera.Transform;
            eye.Position += (target.Position - eye.Position) * t;
            eye.Rotation = Quaternion.Normalize(Quaternion.Lerp(eye.Rotation, target.Rotation, t));
        }

        if (errorShownFor >= 0f) errorShownFor += MathF.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime);
        if (errorShownFor > ERROR_TIMEOUT)
        {
            errorShownFor = -1f;
            closeError();
        }

        ScreenBroker.lockCursor = false;

        bool dialogOpen = DialogBuilder.Topmost() is not null;
        if (InputBroker.GetKeyDown(KeyCode.Escape) && !dialogOpen && !dialogWasOpen) GoBack();
        dialogWasOpen = dialogOpen;

        bool characterOpen = characterScreenOpen?.Invoke() ?? false;
        PendrovaPanel? background = TitleUI.bg;
        if (characterOpen)
        {
            if (background is not null && background && background.IsActive()) background.Hide();
            if (blur is not null && blur.Enabled) blur.Enabled = false;
        }
        else
        {
            if (background is not null && background && !background.IsActive()) background.Show();
            if (blur is not null && !blur.Enabled) blur.Enabled = true;
        }
    }

    /// <summary>Escape in the menu: the profile menu closes, else the topmost screen goes back as its back button does.</summary>
    public static void GoBack()
    {
        if (TitleUI.profile is { } profile && profile && profile.IsActive())
        {
            TitleUI.CloseProfileContext();
            return;
        }
        foreach (string name in BackOrder)
        {
            if (PendrovaManager.GetPanel(name) is not { } panel || !panel.IsActive()) continue;
            if (panel.FindObject("Back_Button")?.GetComponent<Button>() is { } back) back.Press();
            return;
        }
    }

    public override void DoOnDestroy()
    {
        if (tool == this) tool = null;
    }

    /// <summary>A name the account service would refuse as a nickname: empty, digits only, other characters, or outside 3 to 32.</summary>
    public static bool NeedsNickname(string? name) =>
        string.IsNullOrEmpty(name) || IsOnlyDigits(name) || !RentAServer.NickRegex.IsMatch(name) || name.Length < NickMin || name.Length > NickMax;

    /// <summary>Shows the text as the menu notice for two seconds (a newer notice replaces it and restarts the time); only in the menu scene.</summary>
    public static void openError(string text, string icon)
    {
        if (Level.currentSceneName != GameScenes.Menu || lastDialog is null) return;
        errorShownFor = 0f;
        lastDialog.name = text;
        DialogBuilder.Open(lastDialog, true);
    }

    public static void closeError()
    {
        if (lastDialog is not null) DialogBuilder.Close(lastDialog, true);
    }

    public static bool IsOnlyDigits(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (char c in text)
        {
            if (c is < '0' or > '9') return false;
        }
        return true;
    }

    /// <summary>Whole seconds from the epoch to the start of today's local date, less <see cref="TimeDecreaser"/>; never negative.</summary>
    public static int GetLocalTime() => LocalTimeOf(DateTime.Now);

    public static int LocalTimeOf(DateTime now)
    {
        var today = new DateTime(now.Year, now.Month, now.Day, 0, 0, 0, DateTimeKind.Unspecified);
        long seconds = (long)(today - new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified)).TotalSeconds - TimeDecreaser;
        return seconds < 0 ? 0 : (int)Math.Min(seconds, int.MaxValue);
    }

    /// <summary>Asks the web service for the time; the local clock on any failure.</summary>
    public void GetUnixTime(Action<int> callback) => StartCoroutine(GetNetworkTime(callback));

    public static IEnumerator GetNetworkTime(Action<int> callback)
    {
        string root = string.IsNullOrEmpty(mainHostURL) ? NetworkData.rootURL : mainHostURL;
        if (string.IsNullOrEmpty(root))
        {
            callback(GetLocalTime());
            yield break;
        }
        yield return NetworkAction.SingleCoroutine(System.Net.Http.HttpMethod.Get, root + TimePage, null, request =>
        {
            if (request.result is NetworkRequestResult.ConnectionError or NetworkRequestResult.ProtocolError)
            {
                Log.Warning("Error: " + request.error);
                callback(GetLocalTime());
                return;
            }
            callback(ReadTime(request.text));
        });
    }

    /// <summary>The time page's seconds on the game clock; the local clock when the reply does not read.</summary>
    public static int ReadTime(string text)
    {
        WorldTimeResponse? reply = MyJson.TryDeserializeReply<WorldTimeResponse>(text);
        if (reply is null || reply.unixtime <= 0)
        {
            Log.Warning("The time page's reply did not read; the local clock is used.");
            return GetLocalTime();
        }
        int value = (int)Math.Clamp(reply.unixtime - TimeDecreaser, 0, int.MaxValue);
        Log.Info("Unix Time: " + value.ToString(CultureInfo.InvariantCulture));
        return value;
    }

    private static string EditorId()
    {
        string[] parts = EnginePaths.PersistentDataPath.Split('/');
        string project = parts.Length >= 2 ? parts[^2] : "";
        return "Editor" + project.Replace("_", "", StringComparison.Ordinal);
    }
}
