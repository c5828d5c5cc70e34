using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>The fire and aim buttons' picture by what is in hand: a gun, empty hands, a melee weapon, the wheel, anything else.</summary>
public class IconPattern : Behaviour
{
    public const int Gun = 0, EmptyHands = 1, Melee = 2, Driving = 3, Other = 4;

    /// <summary>Five pictures in the order of the constants above.</summary>
    public Sprite?[] sprites = new Sprite?[5];
    public Image? icon;
    public InputType type;

    protected override void Awake()
    {
        icon ??= GetComponent<Image>();
        Equipment.onItemSwap += SwapImages;
        SwapImages(Equipment.id);
    }

    protected override void OnDestroy() => Equipment.onItemSwap -= SwapImages;

    /// <summary>Which of the five pictures shows for a held item id.</summary>
    public static int PictureFor(int itemId, bool driving)
    {
        if (driving) return Driving;
        if (itemId == -1) return EmptyHands;
        return ItemType.getType(itemId) switch
        {
            7 => Gun,
            8 => Melee,
            _ => Other,
        };
    }

    public void SwapImages(int itemId)
    {
        if (icon is null || !icon) return;
        int at = PictureFor(itemId, Movement.isDriving);
        if (at < sprites.Length && sprites[at] is { } sprite) icon.Sprite = sprite;
    }
}
