using System.Globalization;
using SmashHeat.Engine.UI;

/// <summary>
/// The paint page's row of swatches, one per paint variant of the car on the turntable, in
/// the variant's own colour: a ring around the one being looked at, a check on the paint in
/// force and a lock on those not bought. Pressing a swatch looks at that paint.
/// </summary>
public sealed class PaintSwatches : GarageWidget
{
    public List<Image> Swatches = new();
    public List<GameObject> Rings = new();
    public List<GameObject> Locks = new();
    public List<GameObject> Checks = new();

    /// <summary>"PAINT 3/8 · LOCKED": which paint is looked at and whether it is bought.</summary>
    public Text? Caption;

    protected override Selection Follows => Selection.Car | Selection.Coloring;

    public override void Refresh()
    {
        var menu = GarageMenu.Instance;
        var car = menu.SelectedCar;
        if (car is null || car.ColorConfig.VariantCount == 0)
        {
            return;
        }

        var variants = car.ColorConfig.ColorSchemes[0].Variants;
        for (var i = 0; i < Swatches.Count; i++)
        {
            var shown = i < variants.Count;
            Swatches[i].gameObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            var variant = variants[i];
            Swatches[i].color = variant.Color;
            Rings[i].SetActive(i == menu.SelectedColoringIndex);
            Locks[i].SetActive(!variant.Unlocked);
            Checks[i].SetActive(variant.Unlocked && i == menu.LastChosenColoringIndex);
        }

        var index = menu.SelectedColoringIndex;
        if (index >= 0 && index < variants.Count)
        {
            var state = !variants[index].Unlocked ? "Garage.Locked" : index == menu.LastChosenColoringIndex ? "Garage.Fitted" : "Garage.Owned";
            Caption.SetIfChanged(string.Format(CultureInfo.InvariantCulture, Localization.Get("Garage.PaintCaption"), index + 1, variants.Count, Localization.Get(state)));
        }
    }
}
