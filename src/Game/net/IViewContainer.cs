namespace Tarnvel;

/// <summary>A component that talks through the network view of its own object and caches it.</summary>
public interface IViewContainer
{
    MyView? CachedView { get; set; }

    /// <summary>Usually <c>MyNetwork.GetCachedView(this)</c>.</summary>
    MyView? LocalView { get; }
}
