using Corvanth.Engine;

namespace Tarnvel;

/// <summary>One reusable wait object per duration, so fixed waits allocate once.</summary>
public static class MyCoroutineHelper
{
    public static readonly Dictionary<float, WaitForSeconds> waitForSecondsDic = [];

    public static WaitForSeconds WaitForSeconds(float seconds)
    {
        if (!waitForSecondsDic.TryGetValue(seconds, out WaitForSeconds? wait))
        {
            wait = new WaitForSeconds(seconds);
            waitForSecondsDic[seconds] = wait;
        }
        return wait;
    }
}
