using System.Collections;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Deferred actions on the timing scheduler and guarded calls. An action given an owner never runs
/// once the owner's object is destroyed or inactive at one of its steps; deactivating the owner
/// cancels it for good.
/// </summary>
public static class MyAsync
{
    /// <summary>Starts a routine on the level behaviour, for callers whose own object may go away meanwhile.</summary>
    public static Coroutine RunCoroutine(IEnumerator routine) => Level.Instance!.StartCoroutine(routine);

    /// <summary>Starts a routine on the timing scheduler, with no owner.</summary>
    public static Coroutine RunTimingCoroutine(IEnumerator routine) => Routines.Run(routine);

    public static void WaitForOneFrame(Behaviour owner, Action? action) => Owned(owner, OneFrame(action));

    public static void WaitForOneFrame(Action? action) => Routines.Run(OneFrame(action));

    public static void WaitForAFewFrames(Behaviour owner, int frames, Action? action) => Owned(owner, FewFrames(frames, action));

    public static void WaitForAFewFrames(int frames, Action? action) => Routines.Run(FewFrames(frames, action));

    public static void WaitForSeconds(Behaviour owner, float seconds, Action? action) => Owned(owner, Seconds(seconds, action));

    public static void WaitForSeconds(float seconds, Action? action) => Routines.Run(Seconds(seconds, action));

    /// <summary>Checks the flag once a frame and runs the action once its comparison no longer holds.</summary>
    public static void WaitWhileTrue(AsyncBoolFlag flag, Action? action) => Routines.Run(WhileTrue(flag, action));

    /// <summary>Runs the action now; an exception is logged as an error and swallowed.</summary>
    public static void Try(Action? action)
    {
        if (action is null) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Runs the action now; on any exception runs <paramref name="onError"/> instead of throwing.</summary>
    public static void TryCatch(Action? action, Action? onError)
    {
        try
        {
            action?.Invoke();
        }
        catch
        {
            onError?.Invoke();
        }
    }

    public static void TryCatchE(Action? action, Action<Exception>? onError)
    {
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            onError?.Invoke(e);
        }
    }

    /// <summary>The engine ends an owned routine the moment its owner's object is deactivated or destroyed.</summary>
    private static void Owned(Behaviour owner, IEnumerator steps) => Routines.Run(steps, owner);

    private static IEnumerator OneFrame(Action? action)
    {
        yield return null;
        action?.Invoke();
    }

    private static IEnumerator FewFrames(int frames, Action? action)
    {
        for (int counter = 0; counter < frames; counter++) yield return null;
        action?.Invoke();
    }

    private static IEnumerator Seconds(float seconds, Action? action)
    {
        yield return MyCoroutineHelper.WaitForSeconds(seconds);
        action?.Invoke();
    }

    private static IEnumerator WhileTrue(AsyncBoolFlag flag, Action? action)
    {
        if (flag.value1 is bool b1 && flag.value2 is bool b2)
        {
            // Bool comparisons read their values once, so the wait ends at its first check or never.
            bool holds = flag.condition switch
            {
                "==" => b1 == b2,
                "!=" => b1 != b2,
                _ => false,
            };
            while (holds) yield return null;
        }
        else if (flag.value1 is float or int or double)
        {
            float? a = flag.value1 as float?, b = flag.value2 as float?;
            bool holds = flag.condition switch
            {
                "==" => a == b,
                "!=" => a != b,
                ">" => a.HasValue && b.HasValue && a.Value > b.Value,
                "<" => a.HasValue && b.HasValue && a.Value < b.Value,
                ">=" => a.HasValue && b.HasValue && a.Value >= b.Value,
                "<=" => a.HasValue && b.HasValue && a.Value <= b.Value,
                _ => false,
            };
            while (holds) yield return null;
        }
        else
        {
            while (flag.condition switch
                   {
                       "==" => ReferenceEquals(flag.value1, flag.value2),
                       "!=" => !ReferenceEquals(flag.value1, flag.value2),
                       _ => false,
                   })
            {
                yield return null;
            }
        }
        action?.Invoke();
    }
}
