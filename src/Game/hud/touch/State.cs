namespace Tarnvel.MobileController;

/// <summary>Whether a touch control takes presses.</summary>
public enum State
{
    Interactable = 0,
    Un_Interactable = 1,
}
