/*
 * Pins the arithmetic of a car's characteristics: value per level, minimum, maximum, step and
 * whether an upgrade is left. Each test builds a small set through Set, where the number of
 * upgrade prices decides the top level. The constructor resets static state first, so a log sink
 * added in a test sees only that test's messages.
 */
namespace SmashHeat.Game.Tests.Cars;

[Collection("Engine")]
public sealed class CarCharacteristicsTests
{
    public CarCharacteristicsTests() => StaticState.ResetAll();

    /// <summary>
    /// Speed is listed twice on purpose: the expected values hold only if the first entry wins and
    /// the 99 is never read.
    /// </summary>
    private static CarCharacteristics Set(int level, params int[] upgradeCosts) => new()
    {
        Level = level,
        UpgradeCost = upgradeCosts.ToList(),
        Characteristics =
        {
            new Characteristic(CarCharacteristic.Speed, 10f, 2f),
            new Characteristic(CarCharacteristic.Acceleration, 3f, 0.5f),
            new Characteristic(CarCharacteristic.Speed, 99f, 99f),
        },
    };

    /// <summary>
    /// Three prices make level 4 the top. Level 3 gives 10 + 2 * 2 = 14 and level 4 gives 10 + 3 *
    /// 2 = 16, the maximum; levels 0 and 1 both give the minimum.
    /// </summary>
    [Theory]
    [InlineData(0, 10f, true)]
    [InlineData(1, 10f, true)]
    [InlineData(2, 12f, true)]
    [InlineData(3, 14f, true)]
    [InlineData(4, 16f, false)]
    public void Value_grows_per_level_above_one_and_the_top_level_stops_upgrades(int level, float value, bool canUpgrade)
    {
        var set = Set(level, 100, 200, 300);

        Assert.Equal(value, set.GetValue(CarCharacteristic.Speed));
        Assert.Equal(canUpgrade, set.CanBeUpgraded);
        Assert.Equal(10f, set.GetMin(CarCharacteristic.Speed));
        Assert.Equal(16f, set.GetMax(CarCharacteristic.Speed));
        Assert.Equal(2f, set.GetDelta(CarCharacteristic.Speed));
    }

    /// <summary>
    /// With no prices the top level is 1, so only a car at level 0 can still go up.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void Without_upgrade_prices_max_is_min_and_only_buying_is_left(int level, bool canUpgrade)
    {
        var set = Set(level);

        Assert.Equal(set.GetMin(CarCharacteristic.Acceleration), set.GetMax(CarCharacteristic.Acceleration));
        Assert.Equal(canUpgrade, set.CanBeUpgraded);
    }

    [Fact]
    public void Missing_characteristic_fails_and_only_GetMin_reports_it()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        var set = Set(1, 100);

        Assert.ThrowsAny<Exception>(() => set.GetValue(CarCharacteristic.BreakForce));
        Assert.ThrowsAny<Exception>(() => set.GetMax(CarCharacteristic.BreakForce));
        Assert.ThrowsAny<Exception>(() => set.GetDelta(CarCharacteristic.BreakForce));
        // The three failures above must leave the log empty, so both errors below come from
        // GetMin.
        Assert.Empty(log.Entries);

        Assert.ThrowsAny<Exception>(() => set.GetMin(CarCharacteristic.BreakForce));
        // The total counts list entries, so the duplicate Speed is included.
        Assert.Equal(
            new[] { "Characteristic [BreakForce] not found", "Characteristics total: 3" },
            log.Entries.Where(e => e.Severity == LogSeverity.Error).Select(e => e.Message));
    }
}
