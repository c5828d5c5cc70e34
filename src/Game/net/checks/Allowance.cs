namespace Tarnvel;

/// <summary>
/// The host's clock for one kind of claim a peer makes: an allowance that builds up at a steady
/// rate to a cap and is spent by each claim (a shot, a swing, a line of chat, metres moved). A
/// claim the allowance cannot cover is refused and spends nothing. Starts full; a plain value, so a
/// check allocates nothing.
/// </summary>
public struct Allowance
{
    // Spending what was just built up must not fail on the last bit of a float.
    private const float Tolerance = 1e-3f;

    private float amount;
    private double at;
    private bool begun;

    /// <summary>What is there to spend now, after building up since the last look.</summary>
    public float Available(double now, float rate, float cap)
    {
        Build(now, rate, cap);
        return amount;
    }

    /// <summary>Whether <paramref name="cost"/> can be spent now.</summary>
    public bool Covers(float cost, double now, float rate, float cap) => Available(now, rate, cap) + Tolerance >= cost;

    /// <summary>Spends <paramref name="cost"/> when the allowance covers it; false (nothing spent) otherwise.</summary>
    public bool TrySpend(float cost, double now, float rate, float cap)
    {
        if (!Covers(cost, now, rate, cap)) return false;
        amount = MathF.Max(0f, amount - cost);
        return true;
    }

    /// <summary>Takes what a claim cost, known to be covered (see <see cref="Covers"/>).</summary>
    public void Spend(float cost) => amount = MathF.Max(0f, amount - cost);

    /// <summary>Nothing left to spend from now on; it builds up again at its rate.</summary>
    public void Empty(double now)
    {
        begun = true;
        at = now;
        amount = 0f;
    }

    /// <summary>Full again at the next look.</summary>
    public void Refill() => begun = false;

    private void Build(double now, float rate, float cap)
    {
        if (!begun)
        {
            begun = true;
            at = now;
            amount = cap;
            return;
        }
        double elapsed = now - at;
        if (elapsed > 0)
        {
            amount = (float)Math.Min(cap, amount + elapsed * rate);
            at = now;
        }
        else if (amount > cap)
        {
            amount = cap;
        }
    }
}
