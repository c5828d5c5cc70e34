using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The attachment menu: over the held gun one dropdown beside each of its points (ammunition,
/// tactical, barrel, sight) shows what is fitted, offers to remove it and lists the grid's matching
/// items; a choice asks the host and closes the menu.
/// </summary>
public partial class Gun
{
    /// <summary>Escape closes the menu.</summary>
    public const KeyCode CloseKey = KeyCode.Escape;

    /// <summary>Pixels a dropdown sits below its point on screen.</summary>
    public const float DropdownDrop = 20f;

    [NonSerialized] public MyDropdown? buttonMagazine, buttonTactical, buttonBarrel, buttonSight;
    [NonSerialized] public List<MyDropdownOption> magOptions = [], tacOptions = [], barOptions = [], sigOptions = [];
    [NonSerialized] public List<Point2> magazineAttach = [], tacticalAttach = [], barrelAttach = [], sightAttach = [];

    /// <summary>The menu may open: nothing else is going on with the gun and the cursor is held.</summary>
    public bool CanOpenAttach(bool locked) => !attaching && !sprinting && !reloading && !cocking && !firing && !aiming && locked;

    private void AttachmentStep(bool locked)
    {
        if (InputBroker.GetKeyDown(InputSettings.attachmentKey))
        {
            if (CanOpenAttach(locked)) startAttach();
            else if (attaching) stopAttach();
        }
        else if (InputBroker.GetKeyDown(CloseKey) && attaching)
        {
            stopAttach();
        }
        if (attaching) FollowPoints();
    }

    /// <summary>Opens the menu with the options of every point the gun has.</summary>
    public void startAttach()
    {
        attaching = true;
        GameUI.locked = true;
        attachBox?.SetState(true);
        int gun = Equipment.id;
        Inventory? inventory = Player.inventory;
        Fill(magazinePoint, buttonMagazine, magOptions, magazineAttach, inventory,
            cell => AmmoStats.getGunCompatible(gun, cell.id) && (ItemType.getType(cell.id) == (int)EItemType.projectile || cell.amount >= 2),
            magazine == GunState.None ? Texts.Loc("NONE") : Rounds(ammo, capacity, magazine),
            cell => Rounds(cell.amount, AmmoStats.getCapacity(gun, cell.id), cell.id));
        Fill(tacticalPoint, buttonTactical, tacOptions, tacticalAttach, inventory, OfType(EItemType.grip), Fitted(tactical), Named);
        Fill(barrelPoint, buttonBarrel, barOptions, barrelAttach, inventory, OfType(EItemType.barrel), Fitted(barrel), Named);
        Fill(sightPoint, buttonSight, sigOptions, sightAttach, inventory, OfType(EItemType.sight), Fitted(sight), Named);
        Viewmodel.playLastFrame("startAttach");
        FollowPoints();
    }

    private static Predicate<ClientItem> OfType(EItemType type) => cell => ItemType.getType(cell.id) == (int)type;

    private static string Fitted(int id) => id == GunState.None ? Texts.Loc("NONE") : ItemName.getName(id);

    private static string Named(ClientItem cell) => ItemName.getName(cell.id);

    private static string Rounds(int amount, int of, int id) =>
        amount.ToString(CultureInfo.InvariantCulture) + "/" + of.ToString(CultureInfo.InvariantCulture) + " - " + ItemName.getName(id);

    private static void Fill(Transform? point, MyDropdown? dropdown, List<MyDropdownOption> options, List<Point2> candidates, Inventory? inventory,
        Predicate<ClientItem> fits, string fitted, Func<ClientItem, string> label)
    {
        if (point is null || !point || dropdown is null || !dropdown) return;
        dropdown.GameObject.SetActive(true);
        options.Clear();
        candidates.Clear();
        options.Add(new MyDropdownOption(fitted));
        options.Add(new MyDropdownOption(Texts.Loc("REMOVE")));
        if (inventory is not null)
        {
            foreach (Point2 slot in inventory.FindAll(cell => cell.id != -1 && fits(cell)))
            {
                candidates.Add(slot);
                options.Add(new MyDropdownOption(label(inventory.getItem(slot.x, slot.y))));
            }
        }
        dropdown.SetOptions(options);
        dropdown.Dropdown?.SetValueWithoutNotify(0);
    }

    /// <summary>Each open dropdown stands where the arms' camera shows its point.</summary>
    private void FollowPoints()
    {
        Camera? camera = Look.view is { } view && view ? view : Camera.Main;
        if (camera is null) return;
        Follow(camera, magazinePoint, buttonMagazine);
        Follow(camera, tacticalPoint, buttonTactical);
        Follow(camera, barrelPoint, buttonBarrel);
        Follow(camera, sightPoint, buttonSight);
    }

    private static void Follow(Camera camera, Transform? point, MyDropdown? dropdown)
    {
        if (point is null || !point || dropdown is null || !dropdown) return;
        Vector3 screen = camera.WorldToScreenPoint(point.Position);
        dropdown.Transform.Position = new Vector3((int)screen.X, (int)screen.Y - DropdownDrop, 0f);
    }

    /// <summary>Closes the menu; the arms go back to holding the gun unless a reload or cocking clip plays.</summary>
    public void stopAttach()
    {
        if (!attaching) return;
        attaching = false;
        GameUI.locked = false;
        attachBox?.SetState(false);
        HideDropdowns();
        if (!reloading && !cocking) Viewmodel.playLastFrame("equip");
    }

    private void HideDropdowns()
    {
        foreach (MyDropdown? dropdown in (ReadOnlySpan<MyDropdown?>)[buttonMagazine, buttonTactical, buttonBarrel, buttonSight])
        {
            if (dropdown is not null && dropdown) dropdown.GameObject.SetActive(false);
        }
    }

    public void usedMagazine(int v) => Chosen(v, magazineAttach, nameof(setMagazine));

    public void usedTactical(int v) => Chosen(v, tacticalAttach, nameof(setTactical));

    public void usedBarrel(int v) => Chosen(v, barrelAttach, nameof(setBarrel));

    public void usedSight(int v) => Chosen(v, sightAttach, nameof(setSight));

    /// <summary>Option 1 removes (new slot -1, -1); option 2 on names the listed candidates in order.</summary>
    private void Chosen(int v, List<Point2> candidates, string request)
    {
        Click();
        Point2 chosen = v > 1 && v - 2 < candidates.Count ? candidates[v - 2] : new Point2(-1, -1);
        SendSet(request, chosen);
        stopAttach();
    }

    /// <summary>Asks the host to load, fit or remove for the held slot.</summary>
    private void SendSet(string request, Point2 chosen) =>
        Request(request, Equipment.equipped.x, Equipment.equipped.y, chosen.x, chosen.y);

    private void SendSetOn(bool light) => Request(nameof(setOn), Equipment.equipped.x, Equipment.equipped.y, light);

    private void SendFiremode(int mode) => Request(nameof(setFiremode), Equipment.equipped.x, Equipment.equipped.y, mode);
}
