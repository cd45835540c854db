namespace Tarvex.Manager.Shop;

/// <summary>The shop's tab bar: a click shows the clicked tab's panel and hides every other.</summary>
public sealed class ShopTabPanel : TabPanel<ShopTabPanelElement>
{
    public override void OnClick(ShopTabPanelElement element)
    {
        foreach (var tab in Tabs)
        {
            tab.Panel?.gameObject.SetActive(ReferenceEquals(tab, element));
        }
    }
}
