using SmashHeat.Engine.UI;
using Tarvex.Manager.Gui;

namespace Tarvex.Manager.ChestLottery;

/// <summary>The chest lottery screen: rows of chests, the money display the reward coins fly to, the keys held or, without keys, a video for one.</summary>
public sealed class ChestLotteryGUI : GuiControllerBase<ChestLotteryGUI>
{
    public RectTransform? CurrencyPanel;
    public GameObject? KeyPanel;
    public GameObject? AdButtonPanel;
    public RectTransform[] Rows = Array.Empty<RectTransform>();
    public Image? BestReward;

    public override void Dispose()
    {
    }
}
