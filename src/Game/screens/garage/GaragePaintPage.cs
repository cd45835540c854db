/*
 * Lays out the garage's paint page: a grid of swatches over a row with the paint sample and the
 * buy or choose button. The grid's parts go to a PaintSwatches component, the sample, price and
 * buttons to a ColoringManager, and the choose button also to GarageScreen for colouring. A swatch
 * press calls GarageMenu.SwitchColoring with the swatch's index; buying goes through
 * GarageScreen.BuyPaint.
 */
using SmashHeat.Engine.UI;

/// <summary>
/// The garage's paint page: a swatch per paint of the car, the sample of the paint looked
/// at, and buy (a locked paint, with its price) or choose.
/// </summary>
public static class GaragePaintPage
{
    public const string PageName = "PaintPage";

    /// <summary>Swatch places; no car offers more paints.</summary>
    public const int MaxSwatches = 10;

    public static RectTransform Build(Transform pages, GarageScreen screen)
    {
        var page = UiBuilder.CreateRect(PageName, pages);
        var row = ScreenStyle.Panel("Swatches", page, GarageStyle.Well, new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(980f, 250f));
        var swatches = row.gameObject.AddComponent<PaintSwatches>();
        for (var i = 0; i < MaxSwatches; i++)
        {
            var column = i % 5;
            var line = i / 5;
            var swatch = UiBuilder.CreateImage("Swatch" + i, row.transform, GeneratedSprites.Get("circle"), Color.white);
            swatch.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2((column - 2) * 180f, -14f - line * 116f), new Vector2(100f, 100f));
            var button = swatch.gameObject.AddComponent<Button>();
            button.targetGraphic = swatch;
            // A for loop shares one i among its closures, so without this copy each swatch would
            // pass 10, the value left after the loop.
            var index = i;
            button.onClick.AddListener(() => GarageMenu.Instance.SwitchColoring(index));
            var ring = ScreenStyle.Icon("Ring", swatch.transform, "ring", ScreenStyle.Gold, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(124f, 124f));
            // The padlock is a child of the shade, so switching the shade off hides both. The
            // check below is built the same way, with its mark inside the green circle.
            var lockShade = ScreenStyle.Icon("Lock", swatch.transform, "circle", new Color(0f, 0f, 0f, 0.28f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
            ScreenStyle.Icon("Icon", lockShade.transform, "lock", ScreenStyle.Paper, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f));
            var check = ScreenStyle.Icon("Check", swatch.transform, "circle", GarageStyle.Buy, new Vector2(1f, 0f), new Vector2(14f, -10f), new Vector2(46f, 46f));
            ScreenStyle.Icon("Mark", check.transform, "check", ScreenStyle.Paper, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
            // The four lists grow in step: one index names the same swatch in all of them, and it
            // is also the number its button sends to the menu.
            swatches.Swatches.Add(swatch);
            swatches.Rings.Add(ring.gameObject);
            swatches.Locks.Add(lockShade.gameObject);
            swatches.Checks.Add(check.gameObject);
        }

        swatches.Caption = ScreenStyle.Label("Caption", page, "", 40, ScreenStyle.Gold, TextAnchor.MiddleCenter, 0f);
        swatches.Caption.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -296f), new Vector2(900f, 56f));

        var host = UiBuilder.CreateRect("Paint", page);
        var coloring = host.gameObject.AddComponent<ColoringManager>();
        var sample = ScreenStyle.Panel("Sample", host, Color.white, new Vector2(0f, 0f), new Vector2(60f, 66f), new Vector2(150f, 150f), "circle");
        ScreenStyle.Icon("Shine", sample.transform, "ring", new Color(1f, 1f, 1f, 0.8f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 170f));
        coloring.ColorSampleImage = sample;

        var buy = GarageStyle.PriceButton("Buy", host, Localization.Get("Garage.Buy"), GarageStyle.Buy, new Vector2(1f, 0f), new Vector2(-36f, 36f), new Vector2(700f, 190f));
        buy.Button.onClick.AddListener(screen.BuyPaint);
        coloring.BuyButton = buy.Root;
        coloring.CostText = buy.Cost;

        // Choose takes exactly the rectangle of Buy and, made later, would cover it.
        // ColoringManager holds both objects so that one can be shown at a time.
        var choose = GarageStyle.LabelButton("Choose", host, Localization.Get("GarageChoose"), GarageStyle.Choose, new Vector2(1f, 0f), new Vector2(-36f, 36f), new Vector2(700f, 190f), out var usage);
        choose.onClick.AddListener(() => GarageMenu.Instance.ApplySelected());
        coloring.ChooseButton = choose.gameObject;
        coloring.UsageText = usage;
        // These lists are shared with the car page, so Refresh colours this button by the same
        // rule as that one.
        screen.ChooseImages.Add(choose.gameObject.GetComponent<Image>()!);
        screen.ChooseLabels.Add(usage);
        return page;
    }
}
