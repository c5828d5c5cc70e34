using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>The panel of three emotes (wave, point, surrender), opened standing and empty-handed. A plain object with static state, built by the HUD.</summary>
public class EmoteUI
{
    public const string PanelName = "Emote_Panel";

    public static PendrovaPanel? container;
    public static bool state;
    public static Button? waveButton, pointButton, surrenderButton;

    public EmoteUI()
    {
        container = PendrovaManager.GetPanel(PanelName);
        state = false;
        if (container is null || !container)
        {
            Log.Error("The HUD has no '" + PanelName + "' panel: there are no emotes.");
            container = null;
            return;
        }
        container.SetState(false);
        waveButton = MenuControls.Bind(container, "Wave_Button", Texts.Loc("WAVE"), usedWave);
        pointButton = MenuControls.Bind(container, "Point_Button", Texts.Loc("POINT"), usedPoint);
        surrenderButton = MenuControls.Bind(container, "Surrender_Button", Texts.Loc("SURRENDER"), usedSurrender);
    }

    public static void Forget()
    {
        container = null;
        state = false;
        waveButton = pointButton = surrenderButton = null;
    }

    /// <summary>Standing, empty-handed, on foot and off ladders, out of the water.</summary>
    public static bool CanOpen =>
        Stance.state == 0 && Equipment.id == -1 && !Movement.isSwimming && !Movement.isDriving && !Movement.isClimbing;

    public static void open()
    {
        state = true;
        container?.Show();
    }

    public static void close()
    {
        state = false;
        container?.Hide();
    }

    public static void usedWave() => Play("wave");

    public static void usedPoint() => Play("point");

    public static void usedSurrender() => Play("surrender");

    private static void Play(string id)
    {
        Player.play(id);
        // The own arms make the gesture too; the body that others see plays it above.
        Viewmodel.play(id);
        close();
    }
}
