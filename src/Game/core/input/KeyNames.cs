using System.Globalization;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The name a player knows a bound key by, for the help texts that tell which key to use.</summary>
public static class KeyNames
{
    /// <summary>"Left Ctrl", "Tab", "J", "Left mouse button", "F5", "Keypad 4" and so on.</summary>
    public static string Of(KeyCode key) => key switch
    {
        KeyCode.None => "(no key)",
        >= KeyCode.A and <= KeyCode.Z => ((char)('A' + (key - KeyCode.A))).ToString(),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Keypad " + (key - KeyCode.Keypad0).ToString(CultureInfo.InvariantCulture),
        >= KeyCode.F1 and <= KeyCode.F12 => "F" + (key - KeyCode.F1 + 1).ToString(CultureInfo.InvariantCulture),
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.LeftCommand => "Left Super",
        KeyCode.RightCommand => "Right Super",
        KeyCode.Return => "Enter",
        KeyCode.Escape => "Esc",
        KeyCode.Backspace => "Backspace",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.PageUp => "Page Up",
        KeyCode.PageDown => "Page Down",
        KeyCode.CapsLock => "Caps Lock",
        KeyCode.Mouse0 => "Left mouse button",
        KeyCode.Mouse1 => "Right mouse button",
        KeyCode.Mouse2 => "Middle mouse button",
        >= KeyCode.Mouse3 and <= KeyCode.Mouse6 => "Mouse button " + (key - KeyCode.Mouse0 + 1).ToString(CultureInfo.InvariantCulture),
        // A printable symbol is its own name ("+", "/"); the rest read as the engine names them.
        > KeyCode.Space and < KeyCode.A => ((char)key).ToString(),
        _ => key.ToString(),
    };
}
