using Corvanth.Engine;

namespace Tarnvel;

public partial class Clothes
{
    /// <summary>
    /// Host: puts a garment taken from the ground straight on when its worn slot is free (a hat slot
    /// holding -1 or 0, a shirt -1 or the plain 4000, trousers -1 or 5000, a backpack or vest -1),
    /// hands what it replaces to the inventory and tells everyone. False, and nothing changed, for
    /// any other item or a taken slot: the item then goes into the inventory.
    /// </summary>
    public bool wearFromGround(int id)
    {
        if (!MyNetwork.IsMasterClient) return false;
        int replaced;
        switch ((EItemType)ItemType.getType(id))
        {
            case EItemType.hat when hat is -1 or 0:
                replaced = hat;
                hat = id;
                break;
            case EItemType.backpack when backpack == -1:
                replaced = -1;
                backpack = id;
                GetComponent<Inventory>()?.resize(BagSize.getWidth(backpack), BagSize.getHeight(backpack), BagSize.getCapacity(backpack));
                break;
            case EItemType.vest when vest == -1:
                replaced = -1;
                vest = id;
                break;
            case EItemType.shirt when shirt is -1 or 4000:
                replaced = shirt;
                shirt = id;
                break;
            case EItemType.pants when pants is -1 or 5000:
                replaced = pants;
                pants = id;
                break;
            default:
                return false;
        }
        if (replaced != -1 && ItemType.getType(replaced) == ItemType.getType(id)) GetComponent<Inventory>()?.tryAddItem(replaced, 1);
        DressBody();
        TellEveryone();
        PlaySound(ItemType.getType(id) is (int)EItemType.backpack or (int)EItemType.vest ? ZipperSound : SleeveSound);
        return true;
    }
}
