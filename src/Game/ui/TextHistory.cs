namespace Tarnvel;

/// <summary>
/// The undo history of a text being edited: the text at opening first, one entry per finished edit
/// that changed it. A new edit after undoing drops the undone entries.
/// </summary>
public sealed class TextHistory
{
    private readonly List<string> entries;

    public TextHistory(string? opening)
    {
        entries = [opening ?? ""];
    }

    public int Index { get; private set; }

    public int Count => entries.Count;

    public string Current => entries[Index];

    /// <summary>An edit ended with <paramref name="text"/>; nothing when it is the current entry.</summary>
    public void Edited(string? text)
    {
        string s = text ?? "";
        if (s == entries[Index]) return;
        entries.RemoveRange(Index + 1, entries.Count - Index - 1);
        entries.Add(s);
        Index = entries.Count - 1;
    }

    /// <summary>One step back; null at the first entry.</summary>
    public string? Undo()
    {
        if (Index <= 0) return null;
        Index--;
        return entries[Index];
    }

    /// <summary>One step forward; null at the last entry.</summary>
    public string? Redo()
    {
        if (Index >= entries.Count - 1) return null;
        Index++;
        return entries[Index];
    }
}
