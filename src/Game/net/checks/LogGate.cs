namespace Tarnvel;

/// <summary>
/// Lets one refusal line a peer causes through at most every <see cref="Interval"/> seconds and
/// counts the ones held back, so a hostile peer cannot flood the host's log.
/// </summary>
public struct LogGate
{
    /// <summary>Seconds between two lines of one gate.</summary>
    public const double Interval = 5.0;

    private double next;
    private int held;
    private bool begun;

    /// <summary>
    /// Whether a line may be written now; <paramref name="heldBack"/> is how many were held back
    /// since the last one written.
    /// </summary>
    public bool Open(double now, out int heldBack)
    {
        if (begun && now < next)
        {
            held++;
            heldBack = 0;
            return false;
        }
        begun = true;
        next = now + Interval;
        heldBack = held;
        held = 0;
        return true;
    }

    /// <summary>The line's ending for the lines held back before it ("" for none).</summary>
    public static string HeldBackText(int heldBack) =>
        heldBack == 0 ? "" : " (" + heldBack.ToString(System.Globalization.CultureInfo.InvariantCulture) + " more like it held back)";
}
