/*
 * Runs the real program entry point in this process for one headless frame, with and without
 * --no-ads, and then reads the static Saffrix switches it leaves behind.
 */
namespace SmashHeat.Game.Tests.Platform;

[Collection("Engine")]
public sealed class NoAdsFlagTests : IDisposable
{
    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_app_switches_advertisements_off_with_no_ads(bool noAds, bool available)
    {
        // Pointing the program at the fixture's directory keeps its files among those that Dispose
        // deletes.
        var args = new List<string> { "--headless", "--frames", "1", "--scene", "engine-test", "--data-dir", _f.DataPath };
        if (noAds)
        {
            args.Add("--no-ads");
        }

        Assert.Equal(SmashHeat.App.Program.ExitOk, SmashHeat.App.Program.Main(args.ToArray()));

        Assert.Equal(available, Saffrix.AdsAvailable);
        Assert.Equal(available, Saffrix.IsRewardedVideoAvailable);
        Assert.Equal(available, Saffrix.IsInterstitialAvailable);
    }
}
