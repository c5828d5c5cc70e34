namespace Corvanth.Engine.UI;

/// <summary>A named folder shown in the picker's side bar (one click goes there).</summary>
public sealed record QuickLink(string Name, string Path);
