namespace Tarnvel.Mods;

/// <summary>What a workshop task does; the names are what the task panel shows.</summary>
public enum EWorkAction
{
    Delete = 0,
    Install = 1,
    Update = 2,
}
