/*
 * Runs the real game scene through ShopFixture and checks that the skin, helmet and flag chosen in
 * the shop reach the player's car, the marker and the label. Two tests start the game, one with
 * stored choices and one with none, and read the looks after a few frames. The third clicks tiles
 * in the open shop and reads the looks straight after each click. The using declaration ties the
 * scene to the test, so it is disposed even when an assertion fails.
 */
using SmashHeat.Engine.UI;
using Tarvex.Manager.Shop;

namespace SmashHeat.Game.Tests.Shop;

/// <summary>What is chosen in the shop shows in the game: the skin on the player's car in the race and the garage, the helmet on the progress bar, the flag on the label.</summary>
[Collection("Engine")]
public sealed class ShopLooksTests
{
    /// <summary>
    /// An item takes two keys: the bare one marks it unlocked, the one ending in Selected marks it
    /// chosen.
    /// </summary>
    private static readonly (string, int)[] Chosen =
    {
        ("Skins-Street-TwinRed", 1), ("Skins-Street-TwinRedSelected", 1),
        ("Helmets-Classic-Blue", 1), ("Helmets-Classic-BlueSelected", 1),
        ("Flags-Europe-DE", 1), ("Flags-Europe-DESelected", 1),
    };

    [Fact]
    public void Stored_choices_dress_the_player_after_a_restart()
    {
        using var shop = new ShopFixture(Chosen);
        var d = shop.Game.Director;
        shop.Runner.Step(5);

        var looks = d.PlayerCar!.GetComponent<CarLooks>()!;
        var decals = looks.Skin!.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.True(decals.vertexCount > 0);
        Assert.Contains(Color.FromHex("#E53935"), decals.ColorSpan.ToArray());

        var marker = d._playerHelmImage!.GetComponent<PlayerHelmet>()!;
        // Same compares references, so this holds only while the sprite lookup returns one shared
        // instance per name.
        Assert.Same(GeneratedSprites.Get("helmet_blue"), marker.Worn);
        Assert.False(marker.Visor!.activeSelf);

        // The true argument includes inactive children, so a hidden flag is still found and fails
        // below with a clear message.
        var flag = d.PlayerCar.transform.FindDeep(DisplayCar.LabelName)!.gameObject.GetComponentInChildren<Image>(true)!;
        Assert.Same(GeneratedSprites.Get("flag_de"), flag.sprite);
        Assert.True(flag.gameObject.activeInHierarchy, "the player's label shows the chosen flag");

        MenuScreen.OpenGarage();
        shop.Runner.Step(5);
        var shown = GarageMenu.Instance.SelectedCar!;
        Assert.True(shown.gameObject.activeInHierarchy);
        Assert.NotNull(shown.GetComponent<CarLooks>()?.Skin);
        GarageMenu.Instance.SwitchCar(true);
        shop.Runner.Step(5);
        // Makes sure the next check looks at a second car, not at the first one again.
        Assert.NotSame(shown, GarageMenu.Instance.SelectedCar);
        Assert.NotNull(GarageMenu.Instance.SelectedCar!.GetComponent<CarLooks>()?.Skin);

        GarageMenu.Instance.SetActive(false);
        shop.Runner.Step(5);
        // Bots must lack the component altogether, whereas a player without a choice has it with a
        // null Skin. The count of 3 below leaves two bots, so this check is not empty.
        Assert.All(d.CarList.Where(c => c != d.PlayerCar), bot => Assert.Null(bot.GetComponent<CarLooks>()));
        Assert.Equal(3, d.CarList.Count);
    }

    [Fact]
    public void Without_choices_the_player_looks_as_before()
    {
        using var shop = new ShopFixture();
        var d = shop.Game.Director;
        shop.Runner.Step(5);

        Assert.Null(d.PlayerCar!.GetComponent<CarLooks>()!.Skin);
        var marker = d._playerHelmImage!.GetComponent<PlayerHelmet>()!;
        Assert.Null(marker.Worn);
        Assert.True(marker.Visor!.activeSelf);
        var flag = d.PlayerCar.transform.FindDeep(DisplayCar.LabelName)!.gameObject.GetComponentInChildren<Image>(true)!;
        Assert.False(flag.gameObject.activeSelf);
    }

    [Fact]
    public void Choosing_in_the_shop_changes_the_car_and_the_marker_at_once()
    {
        // Both items are unlocked but not selected, so the clicks have to do the choosing.
        using var shop = new ShopFixture(("Skins-Racing-Hotrod", 1), ("Helmets-Classic-Red", 1));
        var d = shop.Game.Director;
        shop.Open();
        var hotrod = ShopFixture.Item("Skins", "Racing", "Hotrod");
        shop.TurnTo(hotrod.Parent);

        shop.Click(hotrod.Controller!.View!.gameObject);
        Assert.True(hotrod.Selected);
        Assert.True(hotrod.Controller.View.Selected!.activeSelf);
        var decals = d.PlayerCar!.GetComponent<CarLooks>()!.Skin!.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Contains(Color.FromHex("#FDD835"), decals.ColorSpan.ToArray());

        var red = ShopFixture.Item("Helmets", "Classic", "Red");
        shop.TurnTo(red.Parent);
        shop.Click(red.Controller!.View!.gameObject);
        Assert.Same(GeneratedSprites.Get("helmet_red"), d._playerHelmImage!.GetComponent<PlayerHelmet>()!.Worn);
        Assert.True(hotrod.Selected, "a helmet leaves the skin chosen");

        // A locked tile shows its lock and chooses nothing.
        var locked = ShopFixture.Item("Helmets", "Classic", "Green");
        // Green sits in the same group as Red, so its page is already centred and no turn is
        // needed.
        shop.Click(locked.Controller!.View!.gameObject);
        Assert.False(locked.Selected);
        Assert.True(red.Selected);
        Assert.True(locked.Controller.View.LockPanel!.activeSelf);
    }
}
