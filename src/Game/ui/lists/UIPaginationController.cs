using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// A list shown as pages of a fixed number of item views that are reused from page to page, with
/// previous and next buttons and a 1-based page field. Callers say which indices hold an item and
/// fill a view with an item; every refresh fills every shown view again.
/// </summary>
public class UIPaginationController : Behaviour
{
    public Button? prevButton;
    public Button? nextButton;
    public InputField? pageInput;
    public Transform? contentParent;
    public int itemsPerPage = 6;

    public readonly List<GameObject> itemViews = [];

    /// <summary>The shown page, 0-based.</summary>
    public int currentPage;

    public Func<int, bool>? hasItem;
    public Action<int, GameObject>? fill;

    /// <summary>Kept, not used.</summary>
    public Func<int>? getTotalCount;

    private bool connected;

    /// <summary>Sets the number of item views (before <see cref="Initialize"/>).</summary>
    public void SetItems(int n) => itemsPerPage = n;

    public void Initialize(GameObject itemTemplate, Action<int, GameObject>? fill, Func<int, bool>? hasItem, Func<int>? getTotalCount)
    {
        this.fill = fill;
        this.hasItem = hasItem;
        this.getTotalCount = getTotalCount;
        if (itemViews.Count == 0 && itemTemplate is not null)
        {
            Transform parent = contentParent is not null && contentParent ? contentParent : Transform;
            for (int i = 0; i < itemsPerPage; i++) itemViews.Add(Instantiate(itemTemplate, parent));
        }
        if (!connected)
        {
            connected = true;
            prevButton?.OnClick.AddListener(PrevPage);
            nextButton?.OnClick.AddListener(NextPage);
            pageInput?.OnEndEdit.AddListener(OnPageInput);
        }
        Refresh();
    }

    public void Refresh()
    {
        while (true)
        {
            bool anyShown = false;
            for (int k = 0; k < itemViews.Count; k++)
            {
                GameObject view = itemViews[k];
                if (view is null || !view) continue;
                int index = currentPage * itemsPerPage + k;
                if (hasItem is not null && hasItem(index))
                {
                    view.SetActive(true);
                    anyShown = true;
                    fill?.Invoke(index, view);
                }
                else
                {
                    view.SetActive(false);
                }
            }
            if (anyShown || currentPage <= 0) break;
            currentPage--;
        }
        UpdateNavigation();
    }

    public void NotifyDataChanged() => Refresh();

    public void NextPage()
    {
        currentPage++;
        Refresh();
    }

    public void PrevPage()
    {
        if (currentPage == 0) return;
        currentPage--;
        Refresh();
    }

    public void SetPage(int page)
    {
        currentPage = Math.Max(page, 0);
        Refresh();
    }

    /// <summary>A typed page number: 2 or more shows that page, anything lower the first; text that is no number changes nothing.</summary>
    public void OnPageInput(string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return;
        currentPage = n >= 2 ? n - 1 : 0;
        Refresh();
    }

    public void UpdateNavigation()
    {
        if (prevButton is not null && prevButton) prevButton.Interactable = currentPage > 0;
        if (nextButton is not null && nextButton)
        {
            bool next = false;
            if (hasItem is not null)
            {
                int first = (currentPage + 1) * itemsPerPage;
                for (int i = 0; i < itemsPerPage && !next; i++) next = hasItem(first + i);
            }
            nextButton.Interactable = next;
        }
        if (pageInput is not null && pageInput) pageInput.SetTextWithoutNotify((currentPage + 1).ToString(CultureInfo.InvariantCulture));
    }
}
