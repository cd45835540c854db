using System.Globalization;
using Tarvex.Manager.ChestLottery;
using Tarvex.Manager.Currency;
using Tarvex.Manager.MissionManager;

/// <summary>
/// What a simulated run earned around the races: chest keys from won levels (and what they are
/// worth in chest money next to the race money) and how far the active missions got.
/// </summary>
public static class RewardSummary
{
    /// <summary>The mean chest reward.</summary>
    public const double MeanChestMoney = (ChestLotteryManager.MinReward + ChestLotteryManager.MaxReward) / 2.0;

    public static void Write(TextWriter output)
    {
        if (!CurrencyManager.Initialized || CurrencyManager.ChestKeys is not { } keys)
        {
            return;
        }

        var c = CultureInfo.InvariantCulture;
        var perLevel = ChestLotteryManager.Initialized ? ChestLotteryManager.Instance.KeysPerLevelWon : 0;
        var money = Math.Max(CurrencyManager.Money, 1);
        output.WriteLine(string.Create(c, $"chest keys: {keys.Value} ({perLevel} per level won), worth about {keys.Value * MeanChestMoney:0} money in chests = {keys.Value * MeanChestMoney * 100 / money:0} % of the {CurrencyManager.Money} race money"));
        if (MissionManager.Initialized)
        {
            var active = MissionManager.Instance.ActiveMissions;
            var line = new System.Text.StringBuilder("missions:");
            foreach (var mission in active)
            {
                line.Append(string.Create(c, $" [{mission.Name}: {mission.CurrentAmount}/{mission.TargetAmount}{(mission.Complete ? ", complete" : "")}]"));
            }

            output.WriteLine(line.ToString());
        }
    }
}
