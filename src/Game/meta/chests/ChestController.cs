namespace Tarvex.Manager.ChestLottery;

/// <summary>Links a chest to the view built from the lottery's chest template.</summary>
public sealed class ChestController : Controller<ChestModel, ChestView>
{
    public override Prefab? ViewTemplate => ChestLotteryManager.Instance.ChestViewTemplate;

    public void GetReward() => Model?.GetReward();
}
