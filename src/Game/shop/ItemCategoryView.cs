using SmashHeat.Engine.UI;

namespace Tarvex.Manager.Shop;

/// <summary>
/// A category's page: a snapping pager whose pages are its groups, with the centred group's
/// name as its heading. Pages turn by drag, by the mouse wheel and by the arrow keys.
/// </summary>
public sealed class ItemCategoryView : View<ItemCategoryController>
{
    public DynamicContent? ScrollViewController;
    public Text? GroupText;

    [NonSerialized] private ScrollSnap? _scrollSnap;

    public ScrollSnap? ScrollSnap => _scrollSnap;

    public override void BindGuiElements()
    {
        _scrollSnap = ScrollViewController?.scrollSnap ?? ScrollViewController?.GetComponent<ScrollSnap>();
        if (_scrollSnap is null)
        {
            return;
        }

        Log.Info("ScrollSnap: " + _scrollSnap.name);
        _scrollSnap.onPageChanged.AddListener(OnPageChanged);
        RefreshText();
    }

    public override void OnModelChanged()
    {
    }

    /// <summary>Shows the name of the group on the pager's target page.</summary>
    public void RefreshText()
    {
        if (_scrollSnap is null || _scrollSnap.pageCount == 0)
        {
            return;
        }

        var page = _scrollSnap.pages[_scrollSnap.targetPageIndex].GetComponent<ItemGroupView>();
        var group = page?.Controller?.Model;
        if (group is null)
        {
            return;
        }

        Log.Info("ActivePanel: " + group.Name);
        if (GroupText is not null)
        {
            GroupText.text = ShopTexts.Name(group.Name);
        }
    }

    protected override void Update()
    {
        if (_scrollSnap is null || ShopManager.Instance.IsBusy)
        {
            return;
        }

        var wheel = Input.mouseScrollDelta;
        if (Input.GetKeyDown(KeyCode.RightArrow) || wheel < 0f)
        {
            _scrollSnap.NextPage();
        }
        else if (Input.GetKeyDown(KeyCode.LeftArrow) || wheel > 0f)
        {
            _scrollSnap.PreviousPage();
        }
    }

    private void OnPageChanged(int page) => RefreshText();
}
