namespace Tarnvel;

/// <summary>The inventory grid and weight capacity a backpack gives; no backpack (-1) or an unknown id gives the smallest.</summary>
public static class BagSize
{
    /// <summary>Grid columns.</summary>
    public static int getWidth(int id) => id switch
    {
        2000 or 2001 or 2002 or 2003 => 4,
        2004 or 2005 or 2006 => 5,
        _ => 4,
    };

    /// <summary>Grid rows.</summary>
    public static int getHeight(int id) => id switch
    {
        2000 => 2,
        2001 => 3,
        2002 => 4,
        2003 => 5,
        2004 => 5,
        2005 => 4,
        2006 => 2,
        _ => 1,
    };

    /// <summary>The largest total weight of the inventory in grams.</summary>
    public static int getCapacity(int id) => id switch
    {
        2000 => 7500,
        2001 => 10000,
        2002 => 12500,
        2003 => 15000,
        2004 => 17500,
        2005 => 20000,
        2006 => 10000,
        _ => 5000,
    };
}
