using System.Collections;
using Tarvex.Manager.Gui;

namespace Tarvex.Manager.Shop;

/// <summary>
/// A shop group: its page in the category's pager with a 3 × 3 grid of item tiles, its
/// purchase, and the random unlock that flashes across the still-locked items before the
/// winner unlocks.
/// </summary>
public sealed class ItemGroupController : Controller<ItemGroupModel, ItemGroupView>
{
    public const int MaxElementsInRow = 3;

    /// <summary>Cells of a group page: three rows of three.</summary>
    public const int Cells = 9;

    /// <summary>Flashes before the winner, and how long each one lasts.</summary>
    public const int Flashes = 6;
    public const float FlashSeconds = 0.25f;

    private static readonly WaitForSeconds FlashWait = new(FlashSeconds);

    public ItemCategoryController? Parent;

    [NonSerialized] private bool _unlocking;

    public event Action<ItemGroupModel, ItemModel>? ItemClicked;

    public override Prefab? ViewTemplate => ShopManager.Instance.GroupViewTemplate;

    /// <summary>True while the random unlock runs.</summary>
    public bool Unlocking => _unlocking;

    /// <summary>Raised when an item has been won, after it is unlocked and stored.</summary>
    public static event Action<ItemGroupModel, ItemModel>? ItemWon;

    static ItemGroupController() => StaticState.Register(static () => ItemWon = null);

    public override void Setup(ItemGroupModel model, Transform? root)
    {
        base.Setup(model, root);

        // Pages and tiles carry their names, so scripts and tools can find them.
        View!.gameObject.name = model.Name;
        var rows = View.Grid!.Rows;
        var items = model.Items;
        for (var i = 0; i < items.Count; i++)
        {
            Log.Warning("Create item[" + i + "]");
            var item = items[i];
            var controller = new ItemController { Parent = this };
            item.Controller = controller;
            controller.Setup((object)item, rows[i / MaxElementsInRow].transform);
            controller.View!.gameObject.name = item.Name;
            item.DataChanged += OnModelChanged;
            controller.Clicked += OnItemClicked;
        }

        var filler = ShopManager.Instance.ItemViewFillerTemplate;
        for (var p = items.Count; p < Cells && filler is not null; p++)
        {
            filler.Build(rows[p / MaxElementsInRow].transform);
        }
    }

    /// <summary>The page is made by the category's pager, not from a template of the group's own.</summary>
    public override ItemGroupView? CreateViewInstance()
    {
        Log.Info("Parent: " + Parent);
        var page = Parent!.View!.ScrollViewController!.AddPageAtBack();
        return page.GetComponent<ItemGroupView>();
    }

    public override void SetViewTransformParent(Transform? root)
    {
    }

    public void OnItemClicked(ItemModel item)
    {
        Log.Info("Click [" + Model!.Name + " -> " + item.Name + "]");
        ItemClicked?.Invoke(Model, item);
    }

    /// <summary>Pays for a random unlock with the group's handler, the screen locked while it pays.</summary>
    public void BuyRandom()
    {
        Log.Info("BUY RANDOM " + Model!.Name);
        GuiLocker.Get().Show();
        ShopManager.Instance.StartCoroutine(Model.PurchaseHandler.Buy(Model.Cost, OnPurchaseComplete));
    }

    /// <summary>A payment answered: a failure is logged and unlocks nothing; a success runs the random unlock.</summary>
    public void OnPurchaseComplete(PurchaseResponse response)
    {
        if (response.Result == PurchaseResult.Error)
        {
            Log.Error(response.Message);
            GuiLocker.Get().Close();
            return;
        }

        // On the manager, not the page: a video's answer can come while the shop is closed, and the
        // item paid for must still be unlocked.
        _unlocking = true;
        ShopManager.Instance.StartCoroutine(RandomUnlock());
    }

    private IEnumerator RandomUnlock()
    {
        var candidates = new List<ItemModel>();
        foreach (var item in Model!.Items)
        {
            if (!item.Unlocked)
            {
                candidates.Add(item);
            }
        }

        var n = candidates.Count;
        if (n == 0)
        {
            Finish(null);
            yield break;
        }

        var winner = Random.Range(0, n);
        if (n < 2)
        {
            Finish(candidates[winner]);
            yield break;
        }

        var sequence = new Queue<int>(FlashSequence(n, winner));
        var previous = -1;
        while (sequence.Count > 0)
        {
            if (previous != -1)
            {
                Highlight(candidates[previous], false);
            }

            previous = sequence.Dequeue();
            Highlight(candidates[previous], true);
            yield return FlashWait;
        }

        Highlight(candidates[previous], false);
        Finish(candidates[winner]);
    }

    /// <summary>
    /// The flashing order: six random candidates, none the same as the one just before it,
    /// then the winner (which may repeat the sixth).
    /// </summary>
    public static int[] FlashSequence(int candidates, int winner)
    {
        var sequence = new int[Flashes + 1];
        var last = -1;
        for (var i = 0; i < Flashes; i++)
        {
            int next;
            do
            {
                next = Random.Range(0, candidates);
            }
            while (next == last);
            sequence[i] = next;
            last = next;
        }

        sequence[Flashes] = winner;
        return sequence;
    }

    private static void Highlight(ItemModel item, bool on)
    {
        if (item.Controller?.View is { } view)
        {
            view.Highlighted = on;
        }
    }

    private void Finish(ItemModel? winner)
    {
        if (winner is not null)
        {
            winner.Unlocked = true;
            Log.Info("Model [" + winner.Name + "] unlocked!");
        }

        _unlocking = false;
        GuiLocker.Get().Close();
        if (winner is not null)
        {
            ItemWon?.Invoke(Model!, winner);
        }
    }
}
