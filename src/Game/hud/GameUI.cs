using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The heads-up display of scene "game": it builds the HUD from its template when it wakes, constructs
/// the other in-game screens and runs the HUD's per-frame work (shortcuts, which panel is open, the
/// cursor lock, countdown labels, painkiller and drug timers, the notice timeout, ping and frame time).
/// Its state is static: other parts push changes through the static entry points and flags, and the HUD
/// then reads the local player's state. It reads the avatar only once the local player's vitals exist.
/// </summary>
public partial class GameUI : UpdateBehaviour, IRunsWhilePaused
{
    /// <summary>The HUD template the behaviour places when it wakes.</summary>
    public const string Template = "ui/GameUI";

    /// <summary>The click of the night vision switch.</summary>
    public const string SwitchSound = "Sounds/General/firemode";

    public const float HighPingLimit = 2500f;
    public const float LeaveDelay = 10f;
    public const float ResetDelay = 5f;
    public const float ChatShowSeconds = 3f;
    public const float MarkerSeconds = 0.5f;
    public const float FlashSeconds = 0.5f;

    /// <summary>Where the drag picture sits from the pointer, so the item shows beside the finger or cursor.</summary>
    public static readonly Vector2 DragOffset = new(-16f, -48f);

    /// <summary>True while the last sampled ping is above 2500 ms: input and movement go silent.</summary>
    public static bool HighPing;

    /// <summary>The ping the HUD sampled last, in milliseconds.</summary>
    public static int lastPing;

    /// <summary>Unscaled seconds of the next ping sample.</summary>
    public static float lastPingUpdate;

    /// <summary>The player looks through binoculars; the window is hidden meanwhile.</summary>
    public static bool binoculars;

    /// <summary>Show the centre dot; cleared while a gun is held.</summary>
    public static bool cursor = true;

    /// <summary>Show the gun's crosshair arms.</summary>
    public static bool crosshair;

    /// <summary>Keep the cursor free (a gun's attachment menu).</summary>
    public static bool locked;

    /// <summary>A crate or note panel is open.</summary>
    public static bool interacting;

    /// <summary>Seconds of painkiller left, and whether it still runs.</summary>
    public static float pain;
    public static bool painkilled;

    /// <summary>Seconds of drug left, and whether it still runs.</summary>
    public static float drug;
    public static bool drugged;

    /// <summary>Real seconds since start-up of the last death: the bed countdown starts there.</summary>
    public static float timer;

    /// <summary>Night vision wanted on; the worn hat applies it.</summary>
    public static bool nvg = true;

    /// <summary>The held gun's current spread, which with the stance's (<see cref="Stance.cross"/>) sets how far the crosshair arms stand out.</summary>
    public static float gunSpread;

    /// <summary>The HUD that is built now, or none.</summary>
    public static GameUI? tool;

    public string fpsText = "";
    public float hudRefreshRate = 1f;
    public bool fpsState;
    public int lastBedHash, lastLeaveHash, lastResetHash;

    private float nextFpsRefresh;
    private int lastBedSeconds = -1, lastLeaveSeconds = -1, lastResetSeconds = -1;

    // Escape closes a dialog first: one that closed itself on this very Escape still counts.
    private static bool dialogWasOpen;
    private static bool wasChatting;

    private static string bedText = "BED", leaveText = "LEAVE", resetText = "RESET", dropText = "DROP", craftText = "CRAFT";

    private static float Now => Time.RealtimeSinceStartup;

    public override void DoAwake()
    {
        Build();
        tool = this;
        HostConsole.Attach();
        // The tutorial teaches through the notice box.
        if (ServerSetting.map == TutorialTips.TutorialMap && !ServerSetting.isEditor) GameObject.AddComponent<TutorialTips>();
    }

    public override void DoOnDestroy()
    {
        if (tool != this) return;
        tool = null;
        HostConsole.Detach();
        ForgetWidgets();
        // However the session ends, the next scene runs on a moving clock.
        WorldPause.Resume();
        if (ScreenBroker.lockCursor) ScreenBroker.lockCursor = false;
    }

    /// <summary>Pain and drugs end, the bed countdown and markers start over: what a new HUD begins with.</summary>
    private static void ResetFlags()
    {
        binoculars = false;
        cursor = true;
        crosshair = false;
        locked = false;
        interacting = false;
        lastFlash = lastHurt = float.MinValue;
        hurtFrom = null;
        lastHitmarker = float.MinValue;
        lastStructmarker = float.MinValue;
    }

    private static bool ShortcutsAllowed => KeysUI.binding == -1;

    // Letters typed into the chat or the console are not shortcuts.
    private static bool KeysAllowed => ShortcutsAllowed && !NetworkChat.chatting && !wasChatting && !HostConsole.IsOpen;

    private static bool OneUserOrNoPvp => NetworkUserList.users.Count == 1 || !ServerSetting.pvp;

    public override void DoUpdate()
    {
        if (gamePanel is null) return;
        Life? life = Player.life;
        if (life is null || !life) return;
        bool alive = !life.dead;

        if (KeysAllowed && InputBroker.GetKeyDown(InputSettings.nvgKey) && Player.clothes)
        {
            nvg = !nvg;
            Sun.SetVision(Player.clothes!.hat, nvg);
            NetworkSounds.askSound(SwitchSound, Transform.Position, 0.1f, GameRandom.Range(0.9f, 1.1f), 1f);
        }

        if (KeysAllowed)
        {
            if (InputBroker.GetKeyDown(InputSettings.otherKey)) InventoryUI.SetAllLabels(dropText + " All", craftText + " All");
            if (InputBroker.GetKeyUp(InputSettings.otherKey)) InventoryUI.SetAllLabels(dropText, craftText);
        }

        if (PauseUI.state)
        {
            float elapsed = Now - PauseUI.timer;
            Countdown(PauseUI.leaveText, leaveText, elapsed, LeaveDelay, ref lastLeaveHash, ref lastLeaveSeconds);
            Countdown(PauseUI.resetText, resetText, elapsed, ResetDelay, ref lastResetHash, ref lastResetSeconds);
        }

        if (!ScreenBroker.lockCursor && life.dead) Countdown(bedLabel, bedText, Now - timer, Life.BedDelay, ref lastBedHash, ref lastBedSeconds, " ");

        pain -= Time.DeltaTime;
        if (pain < 0f)
        {
            pain = 0f;
            if (painkilled)
            {
                painkilled = false;
                updateHealth();
            }
        }
        else if (!painkilled)
        {
            painkilled = true;
            updateHealth();
        }

        drug -= Time.DeltaTime;
        if (drug >= 0f) drugged = true;
        else
        {
            drug = 0f;
            drugged = false;
        }

        if (Now - lastError > RegisterUI.ERROR_TIMEOUT) closeError();

        if (KeysAllowed && InputBroker.GetKeyDown(InputSettings.hudKey)) GraphicsSettings.hud = !GraphicsSettings.hud;

        if (ShortcutsAllowed && !wasChatting && InputBroker.GetKeyDown(KeyCode.Escape)) Escape();

        if (alive && KeysAllowed && InputBroker.GetKeyDown(InputSettings.playersKey))
        {
            if (PlayersUI.state) PlayersUI.close();
            else if (ScreenBroker.lockCursor)
            {
                PlayersUI.showBansList = false;
                PlayersUI.OpenPanel();
                if (InventoryUI.state) InventoryUI.close();
                if (PauseUI.state) PauseUI.close();
                if (EmoteUI.state) EmoteUI.close();
                EndInteraction();
            }
        }

        if (life.dead || Movement.isSwimming || Movement.isClimbing)
        {
            if (InventoryUI.state) InventoryUI.close();
            if (EmoteUI.state) EmoteUI.close();
            EndInteraction();
        }
        else if (KeysAllowed)
        {
            InventoryAndEmoteKeys();
        }

        if (InventoryUI.state && InventoryUI.dragging.x != -1 && InventoryUI.drag is { } drag && drag)
        {
            Vector2 pointer = InputBroker.mousePosition + DragOffset;
            drag.Transform.Position = new Vector3(MathF.Truncate(pointer.X), MathF.Truncate(pointer.Y), 0f);
        }

        if (InventoryUI.state && CharacterUI.state && Input.GetMouseButtonDown(0)) CharacterUI.UsedCharacter();

        bool lockWanted = !(InventoryUI.state || PauseUI.state || EmoteUI.state || life.dead || NetworkChat.chatting || HostConsole.IsOpen || locked || DialogBuilder.AnyIsOpen());
        if (ScreenBroker.lockCursor != lockWanted) ScreenBroker.lockCursor = lockWanted;

        UpdateMarkers();
        OnUI(life);

        dialogWasOpen = DialogBuilder.AnyIsOpen();
        wasChatting = NetworkChat.chatting;
    }

    private static void Escape()
    {
        if (HostConsole.IsOpen)
        {
            HostConsole.Close();
            return;
        }
        if (PauseUI.state)
        {
            PauseUI.close();
            return;
        }
        if (InventoryUI.state || EmoteUI.state || DialogBuilder.AnyIsOpen() || dialogWasOpen)
        {
            if (InventoryUI.state) InventoryUI.close();
            if (EmoteUI.state) EmoteUI.close();
            DialogBuilder.Close(true);
            EndInteraction();
            return;
        }
        PauseUI.open();
    }

    private static void InventoryAndEmoteKeys()
    {
        if (InputBroker.GetKeyDown(InputSettings.inventoryKey))
        {
            if (InventoryUI.state)
            {
                InventoryUI.close();
                EndInteraction();
            }
            else if (Stance.state != 2 && ScreenBroker.lockCursor)
            {
                InventoryUI.open();
                if (PauseUI.state) PauseUI.close();
                if (EmoteUI.state) EmoteUI.close();
            }
        }
        if (InputBroker.GetKeyDown(InputSettings.emoteKey))
        {
            if (!EmoteUI.state && EmoteUI.CanOpen && ScreenBroker.lockCursor)
            {
                EmoteUI.open();
                if (InventoryUI.state) InventoryUI.close();
                if (PauseUI.state) PauseUI.close();
                EndInteraction();
            }
            else if (EmoteUI.state)
            {
                EmoteUI.close();
            }
        }
    }

    /// <summary>Ends the crate or note interaction, if one runs.</summary>
    public static void EndInteraction()
    {
        if (interacting) interacting = false;
    }

    /// <summary>
    /// A countdown label: the fixed text once the wait is over or the rule does not apply (written only
    /// when the label holds something else), else the text and the seconds left (written when they change).
    /// </summary>
    private static void Countdown(Text? label, string fixedText, float elapsed, float delay, ref int fixedHash, ref int lastSeconds, string separator = " ")
    {
        if (label is null || !label) return;
        if (elapsed > delay || OneUserOrNoPvp)
        {
            lastSeconds = -1;
            if (label.Value.GetHashCode() == fixedHash && label.Value == fixedText) return;
            label.Value = fixedText;
            fixedHash = fixedText.GetHashCode();
            return;
        }
        int seconds = (int)(delay - MathF.Floor(elapsed));
        if (seconds == lastSeconds && label.Value.Length > fixedText.Length) return;
        lastSeconds = seconds;
        label.Value = fixedText + separator + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// "{0} fps, {1} ms" with the round trip to the relay; an offline session has no round trip, so it
    /// shows the frame rate alone rather than a "0 ms" that never changes.
    /// </summary>
    public static string FrameCounterText(int fps, int ping, bool offline) => offline
        ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} fps", fps)
        : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} fps, {1} ms", fps, ping);

    private void OnUI(Life life)
    {
        float unscaled = (float)Time.UnscaledTime;
        if (unscaled > lastPingUpdate)
        {
            lastPing = (int)Math.Min(MyNetwork.Ping, int.MaxValue);
            lastPingUpdate = unscaled + hudRefreshRate;
            HighPing = lastPing > HighPingLimit;
        }

        if (GameSettings.cachedFPS)
        {
            if (unscaled >= nextFpsRefresh && fpsLabel is not null)
            {
                nextFpsRefresh = unscaled + hudRefreshRate;
                float frame = Time.UnscaledDeltaTime;
                int fps = frame > 0f ? (int)(1f / frame) : 0;
                fpsText = FrameCounterText(fps, lastPing, MyNetwork.IsOffline);
                fpsLabel.Value = fpsText;
                fpsState = true;
                Show(fpsBack, true);
            }
        }
        else if (fpsState)
        {
            fpsState = false;
            fpsText = "";
            if (fpsLabel is not null) fpsLabel.Value = "";
            Show(fpsBack, false);
        }

        if (chatPanel is not null)
        {
            bool show = NetworkChat.chatting || unscaled - NetworkChat.lastMessage <= ChatShowSeconds;
            if (show != chatPanel.IsActive())
            {
                if (show) chatPanel.Show();
                else chatPanel.Hide();
            }
        }

        highPingPanel?.SetState(HighPing);

        if (window is null) return;
        if (LoadingScreen.loading || binoculars || !GraphicsSettings.hud)
        {
            window.SetState(false);
            return;
        }
        if (ShortcutsAllowed && chatTexts[0] is not null && InputBroker.GetKeyDown(KeyCode.Return)) ReturnKey();
        if (!(life.dead && ScreenBroker.lockCursor)) window.SetState(true);
        KeepChatFocus();
    }
}
