using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>The system clipboard through the window backend.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => RL.Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => RL.Raylib.SetClipboardText(text ?? "");
}
