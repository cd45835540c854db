using SmashHeat.Engine.UI;
using Tarvex.Manager.Gui;

namespace Tarvex.Manager.DailyBonus;

/// <summary>The daily bonus card: what today's bonus paid, or when the next one comes.</summary>
public sealed class DailyBonusGui : GuiControllerBase<DailyBonusGui>
{
    public Text? Message;

    public override void Dispose()
    {
    }
}
