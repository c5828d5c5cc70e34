namespace Tarnvel.MobileController;

/// <summary>What a situation does to a control: nothing, show it, or hide it.</summary>
public enum ButtonPattern
{
    Ignore = 0,
    Show = 1,
    Hide = 2,
}
