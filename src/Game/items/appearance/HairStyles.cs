namespace Tarnvel;

/// <summary>The hair styles and beards, item ids with world models, in menu order (the menu offers no hair, -1, first).</summary>
public static class HairStyles
{
    public const int FIRST = 1000;
    public const int LAST = 1016;

    public static readonly int[] HAIRS = [1000, 1001, 1011, 1002, 1013, 1003, 1015, 1016, 1006, 1008, 1009, 1010, 1012, 1007, 1005, 1004, 1014];

    public static bool getBeard(int id) => id is 1006 or 1008 or 1009 or 1010 or 1012;

    /// <summary>A hair id a peer sent, kept to the table: anything else is no hair.</summary>
    public static int Clamp(int id) => id is >= FIRST and <= LAST ? id : -1;
}
