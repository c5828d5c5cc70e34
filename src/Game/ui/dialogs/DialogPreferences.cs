namespace Tarnvel;

/// <summary>How a dialog is laid out.</summary>
public class DialogPreferences
{
    /// <summary>A close button in the window's header.</summary>
    public bool closeOption;

    /// <summary>The components as a paged list (4 a page) instead of a scroll area.</summary>
    public bool usePagination;

    /// <summary>In the scroll area, rows out of view are switched off.</summary>
    public bool optimizeScroll;

    /// <summary>The content height to fit the window to; 0 or less means the sum of the content heights.</summary>
    public float customSize = -1f;

    /// <summary>Drawn as a notice: the title alone in a small box near the top that lets every click and key through.</summary>
    public bool notice;
}
