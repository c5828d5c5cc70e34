using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>Marks a child that screens find by name through their panel; the object's name at first use fixes the key.</summary>
public class ComponentUI : Behaviour, IPendrovaComponent
{
    private int _key;

    /// <summary>Leaves a canvas group on this object as it is when the object wakes (otherwise it fades in).</summary>
    public bool hideOnStart;

    public int key
    {
        get
        {
            if (_key != 0) return _key;
            _key = PanelKeys.Hash(Name);
            return _key;
        }
    }

    public int GetKey() => key;

    public Behaviour GetData() => this;

    protected override void Awake()
    {
        if (hideOnStart) return;
        GetComponent<CanvasGroup>()?.Show();
    }
}
