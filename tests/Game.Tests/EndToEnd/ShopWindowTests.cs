/*
 * Launches the built game twice on one data directory and follows a single random unlock through
 * purchase, equipping, a race and a restart. The test seeds the gems in the saved preferences,
 * then reads the winner's name from the first launch's log, since the item is not known
 * beforehand. That name leads to the skin's colour, the expected preference keys and the tile path
 * written into the second script. Evidence comes from three sides: script assertions, stored
 * preferences and the share of matching pixels in screenshots.
 */
using System.Text.RegularExpressions;
using SmashHeat.Game.Tests.Window;
using Tarvex.Manager.Currency;
using Tarvex.Manager.Shop;
using static SmashHeat.Game.Tests.Window.PngImage;

namespace SmashHeat.Game.Tests.EndToEnd;

/// <summary>
/// The shop in a real window under Xvfb, played by scripts: open it from the menu, swipe to a
/// group, buy a random unlock, equip the winner, race a heat with it on the car, continue
/// through the coins; then a second launch on the same data finds it still chosen and worn.
/// </summary>
public sealed class ShopWindowTests
{
    /// <summary>
    /// The waits are tied to the screenshots: flash.png has to fall while tiles are still flashing,
    /// before the reveal card's Equip button is waited for. The trigger is held through the whole
    /// heat and released only once Continue is shown. The interstitial must be closed before the
    /// coins can be waited for.
    /// </summary>
    private const string FirstLaunch = """
        wait 30 frames
        click GameUI/MainUI/ShopButton
        wait 0.6
        screenshot @/shop.png
        swipe ShopGUI/Categories/Skins/Pager left
        wait 1
        assert-text ShopGUI/Categories/Skins/GroupText "Wild"
        click ShopGUI/Purchasers/PurchaserBonusHandler/PanelButtons/CurrencyButton
        wait 1.2
        screenshot @/flash.png
        wait-for ShopGUI/Reveal/Card/Parts/Buttons/Equip 6
        wait 0.4
        screenshot @/reveal.png
        click ShopGUI/Reveal/Card/Parts/Buttons/Equip
        wait 0.4
        screenshot @/chosen.png
        key Escape
        wait 0.5
        assert-hidden ShopGUI/Categories
        press GameUI/MainUI/StartButton
        hold 6
        screenshot @/race.png
        wait-for GameUI/ResultScreen/Details/Continue 120
        release
        wait 0.5
        click GameUI/ResultScreen/Details/Continue
        wait-for SaffrixInterstitial/Card/Close 8
        click SaffrixInterstitial/Card/Close
        wait-for GameOverlays/CoinsWrapper 5
        wait 0.5
        screenshot @/coins.png
        wait-for GameUI/MainUI 10
        quit
        """;

    private const string SecondLaunch = """
        wait 40 frames
        screenshot @/menu-again.png
        click GameUI/MainUI/ShopButton
        wait 0.6
        swipe ShopGUI/Categories/Skins/Pager left
        wait 1
        assert-shown @TILE/Selected
        assert-hidden @TILE/LockPanel
        screenshot @/kept.png
        quit
        """;

    [Fact]
    public void A_random_unlock_bought_and_equipped_in_the_shop_is_raced_and_kept_after_a_restart()
    {
        if (AppProcess.XvfbRun is null)
        {
            Assert.Fail("xvfb-run is not installed; the window tests need it: apt-get install -y xvfb xauth (CI installs it).");
        }

        using var dir = new TempDirectory();
        var data = dir.Combine("data");
        Directory.CreateDirectory(data);
        var gemsKey = PrefsFile.CurrencyKey(CurrencyManager.BonusCurrencyIndex);
        // Written before the launch so the game starts with exactly enough to pay and have a
        // checkable remainder.
        PrefsFile.Write(data, (gemsKey, PrefValue.OfInt(20)));

        File.WriteAllText(dir.Combine("first.txt"), FirstLaunch.Replace("@/", dir.path + "/"));
        var first = AppProcess.Run(new[] { "--fast-forward", AppProcess.FastForwardRate, "--seed", "3", "--data-dir", data, "--script", dir.Combine("first.txt") }, underXvfb: true, timeoutSeconds: 240);
        Assert.True(first.exitCode == 0, $"exit {first.exitCode}: {GameWindowTests.Tail(first.output)}\n{first.error}");

        var log = File.ReadAllText(Path.Combine(data, "SmashHeat.log"));
        // Takes the item's name from the brackets, so "Model [Abc] unlocked!" gives "Abc".
        var won = Regex.Match(log, @"Model \[(\w+)\] unlocked!");
        Assert.True(won.Success, "a random unlock won an item");
        // Looks only in the Wild group: First throws if the winner came from another group, so
        // this also checks that the purchase used the page swiped to.
        var wild = ShopContent.Parse(BuiltContent.ReadAllText(ShopContent.ContentFile)).First(c => c.Name == "Skins").Items.First(g => g.Name == "Wild");
        var item = wild.Items.First(i => i.Name == won.Groups[1].Value);
        Assert.True(SkinPattern.TryRead(item, out var skin));

        // The flashing, the card and the chosen tile; the purchase took 5 of the 20 gems.
        var flash = PngImage.Load(dir.Combine("flash.png"));
        Assert.True(Share(flash, 0.08, 0.92, 0.3, 0.78, (r, g, b) => r > 200 && g > 150 && b < 90) > 0.01, "a tile flashes gold");
        var reveal = PngImage.Load(dir.Combine("reveal.png"));
        Assert.True(Share(reveal, 0.2, 0.8, 0.55, 0.65, (r, g, b) => g > 150 && r < 100) > 0.2, "the card's equip button");

        // On the track the player's car wears the skin's colour.
        var race = PngImage.Load(dir.Combine("race.png"));
        var colour = skin.Primary;
        // Counts pixels close to the skin's primary colour in the middle of the picture. The
        // threshold is low, 0.2 %, because the car fills only part of that area and shading moves
        // many pixels away from the pure colour.
        var worn = Share(race, 0.33, 0.67, 0.5, 0.7, (r, g, b) => Near(r, colour.r) && Near(g, colour.g) && Near(b, colour.b));
        Assert.True(worn > 0.002, $"{item.Name}'s colour covers {worn:P2} of the car's area");

        var stored = PrefsFile.Read(data);
        // 20 gems less the price of 5. The default of -1 makes a missing key fail instead of
        // looking like an empty purse.
        Assert.Equal(15, stored.GetInt(gemsKey, -1));
        Assert.Equal(1, stored.GetInt("Skins-Wild-" + item.Name));
        Assert.Equal(1, stored.GetInt("Skins-Wild-" + item.Name + "Selected"));

        var index = wild.Items.ToList().IndexOf(item);
        // Tiles are laid out three to a row and rows count from 1, so index 4 is in Row2 (4 / 3 +
        // 1).
        var tile = "ShopGUI/Categories/Skins/Pager/Content/Wild/Row" + (index / 3 + 1) + "/" + item.Name;
        File.WriteAllText(dir.Combine("second.txt"), SecondLaunch.Replace("@TILE", tile).Replace("@/", dir.path + "/"));
        // A different seed from the first launch, so finding the same skin again must come from
        // the saved data and not from repeated random draws.
        var second = AppProcess.Run(new[] { "--fast-forward", AppProcess.FastForwardRate, "--seed", "6", "--data-dir", data, "--script", dir.Combine("second.txt") }, underXvfb: true, timeoutSeconds: 180);
        Assert.True(second.exitCode == 0, $"exit {second.exitCode}: {GameWindowTests.Tail(second.output)}\n{second.error}");

        var menu = PngImage.Load(dir.Combine("menu-again.png"));
        var kept = Share(menu, 0.25, 0.75, 0.45, 0.85, (r, g, b) => Near(r, colour.r) && Near(g, colour.g) && Near(b, colour.b));
        Assert.True(kept > 0.001, $"after the restart {item.Name}'s colour covers {kept:P2} of the car's area");
    }

    /// <summary>
    /// Compares a 0 to 255 channel with a 0 to 1 colour component. For a wanted 0.5 the centre is
    /// 127.5, so 83 to 172 match; the width allows for lighting.
    /// </summary>
    private static bool Near(int channel, float wanted) => Math.Abs(channel - wanted * 255f) < 45f;

}
