using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>The window system's clipboard.</summary>
internal sealed unsafe class RaylibClipboard : Clipboard.IBackend
{
    public string GetText()
    {
        sbyte* text = RL.Raylib.GetClipboardText();
        return text is null ? "" : new string(text, 0, StrLen(text), System.Text.Encoding.UTF8);
    }

    public void SetText(string text) => RL.Raylib.SetClipboardText(text);

    private static int StrLen(sbyte* text)
    {
        int n = 0;
        while (text[n] != 0) n++;
        return n;
    }
}
