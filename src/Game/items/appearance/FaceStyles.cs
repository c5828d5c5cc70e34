namespace Tarnvel;

/// <summary>The faces a character can choose, in the order the menu offers them; each has the texture "Textures/Faces/" + id.</summary>
public static class FaceStyles
{
    public const int DEFAULT = 6001;
    public const int FIRST = 6000;
    public const int LAST = 6017;

    public static readonly int[] FACES = [6001, 6014, 6010, 6004, 6015, 6005, 6002, 6008, 6009, 6000, 6006, 6003, 6007, 6017, 6012, 6013, 6011, 6016];

    /// <summary>A face id a peer sent, kept to the table: anything else becomes the default face.</summary>
    public static int Clamp(int id) => id is >= FIRST and <= LAST ? id : DEFAULT;
}
