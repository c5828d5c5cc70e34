using System.Collections;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Spares a secondary camera's cost: after its first second it renders only in short on-periods,
/// one second off, then <see cref="onPeriod"/> seconds on, over and over.
/// </summary>
public class SaveRendering : Behaviour
{
    public const float OffPeriod = 1f;

    /// <summary>Seconds the camera stays on in each cycle.</summary>
    public float onPeriod = 0.25f;

    public Camera? m_Camera;

    private readonly WaitForSeconds off = new(OffPeriod);

    protected override void Awake()
    {
        m_Camera = GetComponentInChildren<Camera>(true);
        StartCoroutine(Cycle());
    }

    private IEnumerator Cycle()
    {
        yield return off;
        var on = new WaitForSeconds(Math.Max(onPeriod, 0f));
        while (true)
        {
            SwitchOff();
            yield return off;
            SwitchOn();
            yield return on;
        }
    }

    private void SwitchOff()
    {
        if (m_Camera is { } c && c) c.Enabled = false;
    }

    private void SwitchOn()
    {
        if (m_Camera is { } c && c) c.Enabled = true;
    }
}
