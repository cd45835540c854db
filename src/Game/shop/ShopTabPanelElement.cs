using SmashHeat.Engine.UI;

namespace Tarvex.Manager.Shop;

/// <summary>A shop tab: its button and the picture shown while it is the chosen tab.</summary>
public sealed class ShopTabPanelElement : TabPanelElement
{
    public Image? Panel;
}
