using System.Collections;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Runs a list of events one after another, each its delay (times the multiplier) after the previous one; optionally again and again.</summary>
public class InvokeEvents : Behaviour
{
    public float _timeMultiplier = 1f;
    public Invoker[] Invoker = [];
    public bool DoOnAwake;
    public bool Loop;
    public int Count;

    private readonly List<Coroutine> scheduled = [];

    protected override void Awake()
    {
        if (DoOnAwake) Invoke();
    }

    /// <summary>Schedules every event at the running sum of the delays and starts counting from the first.</summary>
    public void Invoke()
    {
        scheduled.RemoveAll(static c => c.IsDone);
        float at = 0f;
        Invoker[] list = Invoker ?? [];
        for (int i = 0; i < list.Length; i++)
        {
            at += (list[i]?.Delay ?? 0f) * _timeMultiplier;
            scheduled.Add(Routines.Run(After(at)));
        }
        Count = 0;
    }

    private IEnumerator After(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (!IsDestroyed) InvokeOne();
    }

    public void InvokeOne()
    {
        Invoker[] list = Invoker ?? [];
        if (Count < list.Length)
        {
            int index = Count;
            Count++;
            MyAsync.Try(() => list[index]?.Event?.Invoke());
        }
        if (Count >= list.Length && Loop) Invoke();
    }

    private void CancelAll()
    {
        foreach (Coroutine c in scheduled) c.Stop();
        scheduled.Clear();
    }

    protected override void OnApplicationQuit() => CancelAll();

    protected override void OnDestroy() => CancelAll();
}
