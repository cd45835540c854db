using System.Globalization;
using SmashHeat.Engine.UI;

/// <summary>
/// The tuning page's part line: the name and number of the option being looked at in the
/// category ("Sport"), its place ("2/3") and whether it is fitted, owned or still to buy (with a lock).
/// </summary>
public sealed class TuningPartPicker : GarageWidget
{
    public Text? PartName;
    public Text? Status;
    public GameObject? Lock;

    protected override Selection Follows => Selection.Element;

    public override void Refresh()
    {
        var menu = GarageMenu.Instance;
        var car = menu.SelectedCar;
        var category = menu.SelectedTuningCategory;
        var element = menu.SelectedTuningElement;
        if (car is null || category is null || element is null)
        {
            return;
        }

        var groups = category.ElementGroups;
        var position = groups.IndexOf(element) + 1;
        var type = (TuningCategory.Type)menu.SelectedCategoryIndex;
        PartName.SetIfChanged(StyleName(car.Name, type, element.Id));
        var fitted = ReferenceEquals(element, menu.LastChosenElement);
        var state = Localization.Get(!element.Unlocked ? "Garage.Locked" : fitted ? "Garage.Fitted" : "Garage.Owned");
        Status.SetIfChanged(position.ToString(CultureInfo.InvariantCulture) + "/" + groups.Count.ToString(CultureInfo.InvariantCulture) + "  \u00b7  " + state);
        Lock?.SetActive(!element.Unlocked);
    }

    // The style the content gives this option, in the player's language; a car without content shows the number only.
    private static string StyleName(string carName, TuningCategory.Type type, int id)
    {
        if (CarContent.Model(carName) is { } model)
        {
            foreach (var part in model.Parts(type))
            {
                if (part.Id == id)
                {
                    return Localization.Get("Garage.Style." + part.Style);
                }
            }
        }

        return "#" + id.ToString(CultureInfo.InvariantCulture);
    }
}
