/*
 * Gives the director earned money, starts the next round and checks that the wallet is credited at
 * once while pooled coins fly to it and come to rest there.
 */
using Tarvex.Manager.Currency;
using Tarvex.Manager.Currency.CoinEmitter;

namespace SmashHeat.Game.Tests.EndToEnd;

/// <summary>The heat's money paid into the wallet on the coins display, with coins flying from the big coin to the wallet.</summary>
[Collection("Engine")]
public sealed class HeatMoneyCoinsTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(40, 3)]
    [InlineData(300, 15)]
    [InlineData(5000, CoinsDisplay.MaxFlyingCoins)]
    public void Crediting_the_heat_sends_coins_into_the_wallet(int earned, int coins)
    {
        using var fx = new GameFixture();
        var d = fx.Director;
        Assert.True(fx.Runner.RunUntil(() => d.PlayerCar is not null, 300));
        var before = CurrencyManager.Money;
        d.BonusMoney = earned;
        d._needToShowCoins = true;

        d.NextRound();
        fx.Runner.Step(2);
        var emitter = UiCoinEmitter.Get();

        Assert.Equal(before + earned, CurrencyManager.Money);
        Assert.True(fx.Runner.RunUntil(() => emitter.Launched == coins, 120));
        Assert.True(fx.Runner.RunUntil(() => emitter.Pool!.InUse == 0, 300), "every coin lands");
        // A further 60 steps prove that the emitter has stopped and launches nothing beyond the
        // expected count.
        fx.Runner.Step(60);
        Assert.Equal(coins, emitter.Launched);
        // Coins may be reused, so the pool can create fewer than it launches, but at least one if
        // any fly; with 0 coins the range is 0 to 0.
        Assert.InRange(emitter.Pool!.Created, Math.Min(coins, 1), coins);
        var wallet = fx.Parts.Coins.GetComponent<CoinsDisplay>()!.Wallet!.transform.position;
        foreach (Transform coin in emitter.transform)
        {
            Assert.False(coin.gameObject.activeSelf);
            Assert.True(Vector3.Distance(wallet, coin.position) < 0.5f, $"a coin stopped at {coin.position}, the wallet is at {wallet}");
        }
    }
}
