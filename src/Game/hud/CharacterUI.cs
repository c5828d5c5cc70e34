namespace Tarnvel;

/// <summary>
/// The character screen beside the grid, as far as the inventory needs it: whether it is open (the
/// grid's quick action wears clothing then) and its refresh. Its preview and worn slots come with the
/// character screen itself.
/// </summary>
public static class CharacterUI
{
    public static bool state;

    /// <summary>The screen's drawing, set when it is built.</summary>
    public static Action? view;

    public static void Build() => state = false;

    public static void open()
    {
        state = true;
        updateItems();
    }

    public static void close() => state = false;

    /// <summary>Re-dresses the preview from the local player's clothing and held item.</summary>
    public static void updateItems() => view?.Invoke();
}
