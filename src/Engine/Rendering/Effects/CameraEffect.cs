namespace Corvanth.Engine;

/// <summary>
/// A post pass on the camera of the same object, switched on and off with <see cref="Behaviour.Enabled"/>.
/// The backend draws the camera into an off-screen image and runs the enabled passes over it in
/// <see cref="Order"/>: ambient occlusion, fog, sun shafts, bloom, colour grading (with tone mapping), blur.
/// </summary>
public abstract class CameraEffect : Behaviour
{
    private static readonly List<CameraEffect> Live = [];

    /// <summary>Lower runs first.</summary>
    public abstract int Order { get; }

    /// <summary>False when the settings make the pass do nothing, so it can be skipped.</summary>
    public virtual bool HasEffect => true;

    protected override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);

    /// <summary>The passes that run for <paramref name="camera"/> this frame, in order, into <paramref name="into"/> (cleared first).</summary>
    public static void Collect(Camera camera, List<CameraEffect> into)
    {
        into.Clear();
        GameObject owner = camera.GameObject;
        for (int i = 0; i < Live.Count; i++)
        {
            CameraEffect e = Live[i];
            if (e.IsDestroyed || !e.IsActiveAndEnabled || e.Owner != owner || !e.HasEffect) continue;
            int j = into.Count;
            into.Add(e);
            while (j > 0 && into[j - 1].Order > e.Order)
            {
                into[j] = into[j - 1];
                j--;
            }
            into[j] = e;
        }
    }

    internal static void Reset() => Live.Clear();
}
