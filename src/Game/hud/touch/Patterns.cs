using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel.MobileController;

/// <summary>
/// A rule table that shows or hides an element by the player's situation. Each frame the default
/// applies, then the situations are tried in a fixed order; a matching one shows or hides, so later
/// matches win, unless a match carries the <see cref="priority"/> pattern, which ends the search.
/// </summary>
public class Patterns : Behaviour
{
    public bool defaultState = true;
    public ButtonPattern priority;
    public ButtonPattern isLocked, isUnLocked, isGun, isInVehicle, isItem, isEditing, isMenu, isInventory;

    /// <summary>Not evaluated: the menu scene shows its controls only while their layout is edited.</summary>
    public ButtonPattern isMainMenu;

    public CanvasGroup? canvasGroup;
    public SpecialButton? specialButton;
    public string? sceneName;

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        specialButton = GetComponent<SpecialButton>();
    }

    protected override void Start() => sceneName = Level.currentSceneName;

    protected override void LateUpdate()
    {
        if (sceneName == GameScenes.Menu) return;
        Evaluate(ControllerManager.editMode, ScreenBroker.lockCursor, IsGunHeld, Equipment.id != -1, Movement.vehicle is not null, PauseUI.state, InventoryUI.state);
    }

    private static bool IsGunHeld => Equipment.id != -1 && ItemType.getType(Equipment.id) == 7;

    /// <summary>Applies the table to one situation; what is left visible is the group's state.</summary>
    public void Evaluate(bool editing, bool playing, bool gun, bool item, bool inVehicle, bool menu, bool inventory)
    {
        DoButtonVisibility(defaultState);
        if (DoPattern(isEditing, editing)) return;
        if (DoPattern(isLocked, playing)) return;
        if (DoPattern(isUnLocked, !playing)) return;
        if (DoPattern(isGun, playing && gun)) return;
        if (DoPattern(isItem, playing && item)) return;
        if (DoPattern(isInVehicle, playing && inVehicle)) return;
        if (DoPattern(isMenu, menu)) return;
        DoPattern(isInventory, inventory);
    }

    /// <summary>Applies a matching situation's pattern; true when it carries the priority pattern and the search ends.</summary>
    public bool DoPattern(ButtonPattern pattern, bool condition)
    {
        if (pattern == ButtonPattern.Ignore || !condition) return false;
        DoButtonVisibility(pattern != ButtonPattern.Hide);
        return pattern == priority;
    }

    public void DoButtonVisibility(bool visible)
    {
        if (canvasGroup is not { } group || !group) return;
        group.Interactable = visible;
        group.Alpha = visible ? 1f : 0f;
        group.BlocksRaycasts = visible;
    }
}
