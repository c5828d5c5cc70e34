namespace Tarnvel;

/// <summary>The chat channels: 0 global, 1 local, 2 clan, 3 alert.</summary>
public static class ChatType
{
    /// <summary>The icon resource path of a channel; "" for an unknown one.</summary>
    public static string getIcon(int type) => type switch
    {
        0 => "Textures/Icons/global",
        1 => "Textures/Icons/local",
        2 => "Textures/Icons/clan",
        3 => "Textures/Icons/alert",
        _ => "",
    };
}
