using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The list of dropped items within pickup range: up to ten entries with the item's picture and
/// name that take the item when tapped or clicked. World items add and remove themselves; the list
/// only shows them and forwards the tap.
/// </summary>
public class ItemsScroll : Behaviour
{
    /// <summary>The list's own canvas with the entry template and the container.</summary>
    public const string Template = "ui/ItemsScroll";

    public const string IconFolder = "Textures/Items/";

    private static readonly object ListenersLock = new();
    private static Action? listeners;

    /// <summary>The items in range, in order of arrival.</summary>
    public static List<Item> items = [];

    /// <summary>Raised after every change of <see cref="items"/>.</summary>
    public static event Action? onItemsChanged
    {
        add
        {
            lock (ListenersLock) listeners += value;
        }
        remove
        {
            lock (ListenersLock) listeners -= value;
        }
    }

    /// <summary>The entry pool, in screen order.</summary>
    public readonly List<Button> buttons = [];

    public int maxItems = 10;

    /// <summary>The template of one entry: a button over its back image, with the picture and the name.</summary>
    public GameObject? itemPrefab;

    /// <summary>Where the entries are placed.</summary>
    public Transform? itemsContainer;

    private CanvasGroup? group;
    private bool visible = true;
    private Image?[] pictures = [];
    private Text?[] names = [];
    private int[] shownIds = [];

    /// <summary>Whether the list shows and takes taps now.</summary>
    public bool Visible => visible;

    /// <summary>The list object of the running HUD, or none.</summary>
    public static ItemsScroll? tool { get; private set; }

    public static void Add(Item item)
    {
        items.Add(item);
        UpdateItems();
    }

    public static void Remove(Item item)
    {
        items.Remove(item);
        UpdateItems();
    }

    public static void UpdateItems() => Volatile.Read(ref listeners)?.Invoke();

    /// <summary>Places the list's template in the scene and returns its list, or none when the template is missing.</summary>
    public static ItemsScroll? Place()
    {
        GameObject? template = Resources.Load<GameObject>(Template);
        if (template is null)
        {
            Log.Error("The nearby items template '" + Template + "' is missing: the game runs without the list.");
            return null;
        }
        GameObject placed = Instantiate(template);
        placed.Name = "ItemsScroll";
        var list = placed.AddComponent<ItemsScroll>();
        return list;
    }

    protected override void Awake()
    {
        itemPrefab ??= Transform.FindDeep("Item_Entry")?.GameObject;
        itemsContainer ??= Transform.FindDeep("Items_Container");
        group = Transform.FindDeep("Items_Scroll")?.GameObject.GetComponent<CanvasGroup>();
        Build();
        items = [];
        onItemsChanged += Redraw;
        tool = this;
    }

    protected override void OnDestroy()
    {
        onItemsChanged -= Redraw;
        if (tool == this) tool = null;
    }

    private void Build()
    {
        if (itemPrefab is null || itemsContainer is null) return;
        pictures = new Image?[maxItems];
        names = new Text?[maxItems];
        shownIds = new int[maxItems];
        float height = itemPrefab.GetComponent<RectTransform>()?.SizeDelta.Y ?? 64f;
        for (int i = 0; i < maxItems; i++)
        {
            GameObject entry = Instantiate(itemPrefab, itemsContainer);
            entry.Name = "Item_" + i.ToString(CultureInfo.InvariantCulture);
            if (entry.GetComponent<RectTransform>() is { } place) place.AnchoredPosition = new System.Numerics.Vector2(0f, -i * (height + 6f));
            Button? button = entry.GetComponent<Button>();
            if (button is null) continue;
            int index = i;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => Tapped(index));
            buttons.Add(button);
            Image[] images = entry.GetComponentsInChildren<Image>(true);
            pictures[i] = images.Length > 1 ? images[1] : null;
            names[i] = entry.GetComponentInChildren<Text>(true);
            shownIds[i] = int.MinValue;
            entry.SetActive(false);
        }
    }

    /// <summary>The list shows with the HUD's window (not while it is hidden, during a load or through binoculars), never over the pause menu or the death screen.</summary>
    protected override void Update()
    {
        if (group is null) return;
        bool show = GameUI.window is not { } window || window.IsActive();
        show &= !PauseUI.state && Player.life is not { dead: true };
        if (show == visible) return;
        visible = show;
        group.Alpha = show ? 1f : 0f;
        group.Interactable = show;
        group.BlocksRaycasts = show;
    }

    /// <summary>The entry at that place takes the item at the same place of the list.</summary>
    public static void Tapped(int index)
    {
        if ((uint)index >= (uint)items.Count || items[index] is not { } item || !item) return;
        item.trigger();
    }

    /// <summary>Drops items whose objects are gone, then shows the first entries' pictures and names.</summary>
    public void Redraw()
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i] is null || !items[i]) items.RemoveAt(i);
        }
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i] is { } button && button) button.GameObject.SetActive(false);
        }
        int count = Math.Min(items.Count, Math.Min(maxItems, buttons.Count));
        for (int i = 0; i < count; i++)
        {
            buttons[i].GameObject.SetActive(true);
            int id = NetworkFix.ParseToInt(items[i].GameObject.Name);
            if (shownIds[i] == id) continue;
            shownIds[i] = id;
            if (names[i] is { } label) label.Value = ItemName.getName(id);
            pictures[i].SetImage(IconFolder + id.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The names of the entries shown, in screen order (for checks and the log).</summary>
    public string ShownNames()
    {
        var shown = new List<string>();
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i] is { } button && button && button.GameObject.ActiveSelf) shown.Add(names[i]?.Value ?? "");
        }
        return string.Join("|", shown);
    }
}
