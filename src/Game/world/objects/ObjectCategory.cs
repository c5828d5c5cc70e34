namespace Tarnvel;

/// <summary>The kinds of placed objects. The names are also the names of their files (NAME.dat) and of the game hierarchy's children that hold them.</summary>
public enum ObjectCategory
{
    objects = 0,
    nodes = 1,
    resources = 2,
    environment = 3,
}
