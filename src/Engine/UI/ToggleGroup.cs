/*
 * Tracks the enabled toggles that name this group and turns the rest off when one comes on.
 * Toggle.Set calls NotifyToggleOn, which calls back into Set on the others; those calls pass
 * false, so they don't notify the group again.
 */
namespace Corvanth.Engine.UI;

/// <summary>Keeps at most one of its toggles on; without <see cref="AllowSwitchOff"/> one always stays on once chosen.</summary>
public sealed class ToggleGroup : UIBehaviour
{
    [SerializeField] private bool allowSwitchOff;
    private readonly List<Toggle> toggles = [];

    public bool AllowSwitchOff { get => allowSwitchOff; set => allowSwitchOff = value; }

    internal bool SwitchingOff;

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        // Without this flag, Toggle.Set would refuse to turn the others off when AllowSwitchOff is
        // false. The finally block restores that refusal even if a call throws.
        SwitchingOff = true;
        try
        {
            for (int i = 0; i < toggles.Count; i++)
            {
                if (toggles[i] == on) continue;
                if (notify) toggles[i].IsOn = false;
                else toggles[i].SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            SwitchingOff = false;
        }
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].IsOn) return true;
        }
        return false;
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        // The same flag lets this clear the group even when AllowSwitchOff is false.
        SwitchingOff = true;
        try
        {
            for (int i = 0; i < toggles.Count; i++)
            {
                if (notify) toggles[i].IsOn = false;
                else toggles[i].SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            SwitchingOff = false;
        }
    }
}
