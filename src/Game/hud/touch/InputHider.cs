using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>In the menu scene the on-screen controls show only while their layout is being edited.</summary>
public class InputHider : UpdateBehaviour, IRunsWhilePaused
{
    public CanvasGroup? canvasGroup;

    public override void DoAwake() => canvasGroup ??= GetComponent<CanvasGroup>();

    public override void DoUpdate()
    {
        if (Level.currentSceneName != GameScenes.Menu || canvasGroup is not { } group || !group) return;
        bool on = ControllerManager.editMode;
        group.Alpha = on ? 1f : 0f;
        group.Interactable = on;
        group.BlocksRaycasts = on;
    }
}
