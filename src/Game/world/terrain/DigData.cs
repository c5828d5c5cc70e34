namespace Tarnvel;

/// <summary>One change that a digging tool made to the ground.</summary>
[Serializable]
public class DigData
{
    /// <summary>The world point that was dug.</summary>
    public Vector3S point;

    /// <summary>True lowers the ground, false raises it.</summary>
    public bool down;

    /// <summary>The net number of earlier digs at that spot when this one was made; it sets the size of the step.</summary>
    public int digs;

    public DigData()
    {
    }

    public DigData(Vector3S point, bool down, int digs)
    {
        this.point = point;
        this.down = down;
        this.digs = digs;
    }
}
