using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel.Mods;

namespace Tarnvel;

/// <summary>
/// The workshop menu screen: a paged list of the maps, language packs or add-ons on the web
/// service (or of the installed items) with a name filter and eight sort orders; a row opens the
/// item dialog. The title menu builds it once per menu scene; its type, sort order and list stay
/// for the run.
/// </summary>
public partial class WorkshopUI
{
    public const string PanelName = "Workshop_Panel";

    /// <summary>The panel's template; the menu scene places a copy before the screen is built.</summary>
    public const string Template = "ui/components/panels/Workshop_Panel";

    public const string ListPage = WorkshopLoader.ListPage;
    public const string RowTemplateName = "Button";
    public const string PaginationName = "ScrollPagination";
    public const string RefreshButtonName = "Refresh_Button";
    public const string ManageModsButtonName = "ManageMods_Button";
    public const string WorkFilterDropdownName = "WorkFilter_Dropdown";
    public const string FilterDropdownName = "Filter_Dropdown";
    public const string NameInputName = "Name_InputField";
    public const string BackButtonName = "Back_Button";

    /// <summary>The task card's template, placed by the menu scene.</summary>
    public const string FetchingTemplate = "ui/components/panels/WorkshopFetching_Panel";

    /// <summary>The dialog icons the item dialog and the disclaimer use (names under the icon folder).</summary>
    public static readonly string[] DialogIcons = ["yes", "no", "download", "delete", "like", "dislike", "comment", "search"];

    public const string RefreshIcon = "Textures/Icons/refresh";
    public const string BackIcon = "Textures/Icons/back";
    public const string ErrorIcon = "Textures/Icons/error";

    /// <summary>The icons of the type dropdown's options, in the order of <see cref="WorkhopFilterType"/>.</summary>
    public static readonly string[] TypeIcons = ["Textures/Icons/saveGlobal", "Textures/Icons/global", "Textures/Icons/world", "Textures/Icons/editor"];

    /// <summary>The captions of the type dropdown's options (localisation keys), in the order of <see cref="WorkhopFilterType"/>.</summary>
    public static readonly string[] TypeKeys = ["Installed", "Maps", "Localization", "Addon"];

    /// <summary>The date format of the web service's records; it sorts in time order as text.</summary>
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    public static PendrovaPanel? window;
    public static List<NetworkWorkshopItem> filteredItems = [];
    public static MyInputField? nameInput;
    public static WorkhopFilterType filter;
    public static WorkshopFilter workFiler;

    /// <summary>The screen is open.</summary>
    public static bool state;

    public static MyDropdown? selectedDropdown;
    public static MyDropdown? workFilterDropdown;
    public static UIPaginationController? paginationController;
    public static bool _disclaimerWasShowed;

    /// <summary>The screen object of this menu scene (the item dialog's votes are kept on it).</summary>
    public static WorkshopUI? instance;

    /// <summary>Opens the mod creator's list of all mods.</summary>
    public static Action? openModCreator = () => ModsUI.OpenAllModsPanel(null);

    /// <summary>The menu notice (text, icon); tests listen in here.</summary>
    public static Action<string, string> menuNotice = RegisterUI.openError;

    /// <summary>The clock the hot score reads: now in UTC.</summary>
    public static Func<DateTimeOffset> utcNow = () => DateTimeOffset.UtcNow;

    /// <summary>The running icon fetch of each row view.</summary>
    public readonly Dictionary<GameObject, Coroutine> _tempCoroutines = [];

    /// <summary>The item each row view shows, so a late picture never lands on a row that moved on.</summary>
    private readonly Dictionary<GameObject, NetworkWorkshopItem> rowItems = [];

    public WorkshopUI()
    {
        instance = this;
        window = MenuControls.Panel(PanelName, "workshop browser");
        if (window is null) return;

        GameObject? row = window.FindObject(RowTemplateName);
        // The row is only a template for the list's own copies.
        row?.SetActive(false);
        paginationController = window.FindObject(PaginationName)?.GetComponent<UIPaginationController>();
        if (paginationController is not null && row is not null) paginationController.Initialize(row, FillItem, HasItem, null);
        else Log.Error("The workshop browser has no paged list or no row template.");

        Button? refresh = MenuControls.Bind(window, RefreshButtonName, Texts.Loc("REFRESH"), Refresh);
        MenuControls.SetSecondImage(refresh, RefreshIcon);
        MenuControls.Bind(window, ManageModsButtonName, Texts.Loc("MOD_CREATOR"), openModCreator);

        workFilterDropdown = MenuControls.Find<MyDropdown>(window, WorkFilterDropdownName);
        if (workFilterDropdown is not null)
        {
            if (workFilterDropdown.Title is { } title) title.Value = Texts.Loc("FILTER");
            var options = new List<MyDropdownOption>();
            foreach (WorkshopFilter order in Enum.GetValues<WorkshopFilter>()) options.Add(new MyDropdownOption(Texts.Loc(order.ToString())));
            workFilterDropdown.SetOptions(options);
            workFilterDropdown.Dropdown?.SetValueWithoutNotify((int)workFiler);
            workFilterDropdown.Dropdown?.OnValueChanged.AddListener(index =>
            {
                workFiler = (WorkshopFilter)Math.Clamp(index, 0, (int)WorkshopFilter.Newest);
                Refresh();
            });
        }
        else Log.Error("The workshop browser has no sort dropdown.");

        selectedDropdown = MenuControls.Find<MyDropdown>(window, FilterDropdownName);
        if (selectedDropdown is not null)
        {
            if (selectedDropdown.Title is { } title) title.Value = Texts.Loc("TYPE");
            var options = new List<MyDropdownOption>();
            for (int i = 0; i < TypeKeys.Length; i++) options.Add(new MyDropdownOption(Texts.Loc(TypeKeys[i]), Resources.Load<Sprite>(TypeIcons[i])));
            selectedDropdown.SetOptions(options);
            selectedDropdown.Dropdown?.SetValueWithoutNotify((int)filter);
            selectedDropdown.Dropdown?.OnValueChanged.AddListener(index =>
            {
                filter = (WorkhopFilterType)Math.Clamp(index, 0, (int)WorkhopFilterType.addon);
                Refresh();
            });
        }
        else Log.Error("The workshop browser has no type dropdown.");

        nameInput = MenuControls.Find<MyInputField>(window, NameInputName);
        if (nameInput?.Title is { } nameTitle) nameTitle.Value = Texts.Loc("NAME");

        Button? back = MenuControls.Bind(window, BackButtonName, Texts.Loc("BACK"), close);
        MenuControls.SetSecondImage(back, BackIcon);
    }

    /// <summary>Shows the screen (after the disclaimer, the first time in a run) and rebuilds the list.</summary>
    public static void open()
    {
        if (window is null || !window)
        {
            Log.Error("The workshop browser has not been built in this scene.");
            return;
        }
        if (!_disclaimerWasShowed)
        {
            _disclaimerWasShowed = true;
            OpenDisclaimer();
        }
        state = true;
        window.Show();
        Refresh();
    }

    public static void close()
    {
        if (window is not null && window) window.Hide();
        state = false;
    }

    /// <summary>YES keeps the screen; NO closes it and asks again on the next open.</summary>
    public static void OpenDisclaimer()
    {
        DialogPanel? dialog = null;
        dialog = new DialogPanel(Texts.Loc("DISCLAIMER"),
        [
            new DialogText(Texts.Loc("WORKSHOP_DISCLAIMER"), true, null),
            new DialogButton(Texts.Loc("YES"), () => dialog?.Close(true), low: true, bottom: true, icon: DialogBuilder.GetIcon("yes")),
            new DialogButton(Texts.Loc("NO"), () =>
            {
                _disclaimerWasShowed = false;
                close();
                dialog?.Close(true);
            }, bottom: true, icon: DialogBuilder.GetIcon("no")),
        ]);
        dialog.Open(true);
    }

    public static void Refresh() => RefreshWorks(filter.ToString());

    /// <summary>The installed items at once; any other type from the list script (a failed fetch leaves the list as it was).</summary>
    public static void RefreshWorks(string type)
    {
        if (type == nameof(WorkhopFilterType.installed))
        {
            var items = new List<NetworkWorkshopItem>();
            foreach (WorkInfo info in WorkshopRegistry.Installed.Values) items.Add(new NetworkWorkshopItem(info));
            RefreshItems(new NetworkWorkshopItem.NetworkWorkshopItems { status = "success", items = items.ToArray() });
            return;
        }
        GetWorkshopItems(type, true, RefreshItems);
    }

    /// <summary>Posts the list script for one type under the busy overlay; the callback hears only a readable success with items.</summary>
    public static void GetWorkshopItems(string type, bool getRating, Action<NetworkWorkshopItem.NetworkWorkshopItems>? callback)
    {
        if (NetworkManager.tool is not { } owner || !owner)
        {
            Log.Warning("There is no network object to ask the workshop for its items on.");
            return;
        }
        LoadingScreen.AddQueue();
        NetworkAction.Post(owner, ListPage, request =>
        {
            LoadingScreen.RemoveQueue();
            if (ReadItems(request) is { } reply) callback?.Invoke(reply);
        }, new PostData("type", type), new PostData("include_rating", getRating));
    }

    /// <summary>The list reply, or null (logged) when the request failed or the reply is not a readable success with items.</summary>
    public static NetworkWorkshopItem.NetworkWorkshopItems? ReadItems(NetworkRequest request)
    {
        if (NetworkAction.AnyError(request))
        {
            Log.Error("The workshop list failed: " + request.error + " " + MyJson.Excerpt(request.text));
            return null;
        }
        var reply = MyJson.TryDeserializeReply<NetworkWorkshopItem.NetworkWorkshopItems>(request.text);
        if (reply?.items is null || !reply.IsSuccess())
        {
            Log.Error("The workshop list did not read: " + MyJson.Excerpt(request.text));
            return null;
        }
        reply.FillGaps();
        return reply;
    }

    /// <summary>Keeps the items whose name holds the name filter (ignoring case), sorts them and redraws the list.</summary>
    public static void RefreshItems(NetworkWorkshopItem.NetworkWorkshopItems items)
    {
        filteredItems.Clear();
        string typed = nameInput?.Input?.Text ?? "";
        foreach (NetworkWorkshopItem item in items?.items ?? [])
        {
            if (item is null) continue;
            if (typed.Length == 0 || (item.name ?? "").ToLowerInvariant().Contains(typed.ToLowerInvariant(), StringComparison.Ordinal)) filteredItems.Add(item);
        }
        ApplySorting();
        paginationController?.NotifyDataChanged();
    }

    /// <summary>Sorts <see cref="filteredItems"/> in place, descending by the chosen order (ties in any order).</summary>
    public static void ApplySorting() => Sort(filteredItems, workFiler, GetUnixTime());

    public static void Sort(List<NetworkWorkshopItem> items, WorkshopFilter order, long now)
    {
        switch (order)
        {
            case WorkshopFilter.HighestRatedAllTime: items.Sort((a, b) => b.rate.overall.CompareTo(a.rate.overall)); break;
            case WorkshopFilter.HighestRatedYear: items.Sort((a, b) => b.rate.rating_year.CompareTo(a.rate.rating_year)); break;
            case WorkshopFilter.HighestRatedMonth: items.Sort((a, b) => b.rate.rating_month.CompareTo(a.rate.rating_month)); break;
            case WorkshopFilter.HighestRatedWeek: items.Sort((a, b) => b.rate.rating_week.CompareTo(a.rate.rating_week)); break;
            case WorkshopFilter.HighestRatedDay: items.Sort((a, b) => b.rate.rating_day.CompareTo(a.rate.rating_day)); break;
            case WorkshopFilter.Hottest: items.Sort((a, b) => HotScore(b, now).CompareTo(HotScore(a, now))); break;
            case WorkshopFilter.MostDownloaded: items.Sort((a, b) => b.downloaded.CompareTo(a.downloaded)); break;
            case WorkshopFilter.Newest: items.Sort((a, b) => string.CompareOrdinal(b.date ?? "", a.date ?? "")); break;
        }
    }

    public static float GetHotScore(NetworkWorkshopItem item) => HotScore(item, GetUnixTime());

    /// <summary>
    /// Rating and downloads over the hours since publication (at least one hour). A date that does
    /// not read scores 0, and a negative download count counts as none, so a damaged record can
    /// neither outrank good ones nor turn the score into infinity.
    /// </summary>
    public static float HotScore(NetworkWorkshopItem item, long now)
    {
        long published = DateStringToUnix(item.date);
        if (published == 0) return 0f;
        float hours = (now - published) / 3600f;
        if (hours < 1f) hours = 1f;
        float downloads = MathF.Log10(Math.Max(item.downloaded, 0) + 1f);
        return (item.rate.overall * 3f + downloads) / hours;
    }

    /// <summary>Unix seconds of a "yyyy-MM-dd HH:mm:ss" text taken as UTC; 0 for anything else.</summary>
    public static long DateStringToUnix(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        if (!DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime date)) return 0;
        return new DateTimeOffset(DateTime.SpecifyKind(date, DateTimeKind.Utc)).ToUnixTimeSeconds();
    }

    public static long GetUnixTime() => utcNow().ToUnixTimeSeconds();

    public static bool HasItem(int index) => index >= 0 && index < filteredItems.Count;

    /// <summary>One row: the name, the description (with the author for a web item), the numbers; the icon fetched into its second picture.</summary>
    public void FillItem(int index, GameObject view)
    {
        if (!HasItem(index) || view is null || !view) return;
        NetworkWorkshopItem item = filteredItems[index];
        rowItems[view] = item;
        if (view.GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => OpenItemPanel(item));
        }

        Text[] texts = view.GetComponentsInChildren<Text>(true);
        string[] lines = RowTexts(item);
        for (int i = 0; i < texts.Length && i < lines.Length; i++) texts[i].Value = lines[i];

        if (_tempCoroutines.Remove(view, out Coroutine? running) && NetworkManager.tool is { } previousOwner && previousOwner) previousOwner.StopCoroutine(running);
        Image[] images = view.GetComponentsInChildren<Image>(true);
        if (images.Length < 2)
        {
            Log.Warning("no image");
            return;
        }
        Image icon = images[1];
        MenuControls.SetIcon(icon, null);
        if (NetworkManager.tool is not { } owner || !owner) return;
        Coroutine? fetch = NetworkAction.GetImage(owner, item.icon, (_, sprite) =>
        {
            if (!view || !icon) return;
            if (!rowItems.TryGetValue(view, out NetworkWorkshopItem? shown) || !ReferenceEquals(shown, item)) return;
            if (sprite is null)
            {
                Log.Warning("no sprite");
                return;
            }
            MenuControls.SetIcon(icon, sprite);
        }, true);
        if (fetch is not null) _tempCoroutines[view] = fetch;
    }

    /// <summary>The three texts of a row, in child order.</summary>
    public static string[] RowTexts(NetworkWorkshopItem item)
    {
        if (item.isLocal)
        {
            return
            [
                item.name ?? "",
                item.description ?? "",
                string.Format(CultureInfo.InvariantCulture, "Version: {0}\nCreated: {1}", item.version, item.date),
            ];
        }
        return
        [
            item.name ?? "",
            "Author: " + (item.user?.nick ?? "") + "\n" + (item.description ?? ""),
            string.Format(CultureInfo.InvariantCulture, "Downloads: {0} Version: {1} Rating: {2}\nCreated: {3}", item.downloaded, item.version, item.rate.overall, item.date),
        ];
    }

    private static void Notice(string text) => menuNotice(text, ErrorIcon);
}
