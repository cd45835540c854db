/*
 * Checks the flying coins of the currency display, both through the emitter with its pool and as
 * single flights. The constructor sets up a currency manager, a canvas and a fixed frame of 0.01
 * s, so that launch and landing times can be compared with computed bounds. Emitter tests place
 * two spots on the canvas, call Emit and then step the runner, watching the pool's counters.
 * Flight tests construct EmittedCoin directly, which bypasses the pool and gives them control over
 * scatter and duration.
 */
using SmashHeat.Engine.UI;
using SmashHeat.Game.Tests.Platform;
using Tarvex.Manager.Currency;
using Tarvex.Manager.Currency.CoinEmitter;

namespace SmashHeat.Game.Tests.Economy;

[Collection("Engine")]
public sealed class CoinEmitterTests : IDisposable
{
    private readonly PlatformFixture _f = new();
    private readonly Canvas _canvas;

    public CoinEmitterTests()
    {
        new GameObject("Currencies").AddComponent<CurrencyManager>();
        _canvas = UiBuilder.CreateCanvas("Screens");
        // The short fixed frame bounds the timing error: an event can be noticed at most about
        // 0.01 s late. The step that follows lets the new objects start before a test uses them.
        _f.Runner.FrameTime = 0.01f;
        _f.Runner.Step();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Places a small rect at a position given in screen pixels. Anchored positions are in canvas
    /// units, hence the division: at a scale factor of 2, 100 pixels become 50 units.
    /// </summary>
    private RectTransform Spot(string name, Vector2 pixelsFromBottomLeft)
    {
        var rt = UiBuilder.CreateRect(name, _canvas.transform, stretch: false);
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.sizeDelta = new Vector2(10f, 10f);
        rt.anchoredPosition = pixelsFromBottomLeft / _canvas.scaleFactor;
        return rt;
    }

    private UiCoinEmitter Emitter(Vector2 from, Vector2 to, float floatTime = 0.5f)
    {
        var emitter = UiCoinEmitter.CreateTemplate().Build().GetComponent<UiCoinEmitter>()!;
        emitter.From = Spot("From", from);
        emitter.To = Spot("To", to);
        emitter.FloatTime = floatTime;
        return emitter;
    }

    [Fact]
    public void Coins_leave_every_five_hundredths_of_a_second()
    {
        // The long float time keeps every coin in the air for the 0.4 s of the loop, so the number
        // in use equals the number launched so far.
        var emitter = Emitter(new Vector2(100f, 100f), new Vector2(900f, 1500f), floatTime: 4f);
        var launched = new List<float>();
        var start = Time.unscaledTime;

        emitter.Emit(4);
        for (var frame = 0; frame < 40; frame++)
        {
            // Records a time for each coin that has newly come into use. The loop runs before the
            // first step, so the first coin is expected at time zero.
            while (launched.Count < emitter.Pool!.InUse)
            {
                launched.Add(Time.unscaledTime - start);
            }

            _f.Runner.Step();
        }

        Assert.Equal(4, launched.Count);
        Assert.Equal(4, emitter.Pool!.Created);
        // With an interval of 0.05 s, the last coin (i = 3) may leave between 3 * 0.05 - 0.001 =
        // 0.149 s and 3 * 0.06 + 0.001 = 0.181 s.
        for (var i = 0; i < 4; i++)
        {
            // Each wait ends on the first frame after it is due: at most one 0.01 s frame late per coin.
            Assert.InRange(launched[i], i * UiCoinEmitter.SpawnInterval - 0.001f, i * (UiCoinEmitter.SpawnInterval + 0.01f) + 0.001f);
        }
    }

    [Fact]
    public void The_pool_does_not_grow_across_emissions_and_every_coin_comes_back()
    {
        var emitter = Emitter(new Vector2(100f, 100f), new Vector2(900f, 1500f));

        emitter.Emit(6);
        // An empty pool alone would not prove the emission is over, because it is also empty
        // before any coin has left; all six must have been created as well.
        Assert.True(_f.Runner.RunUntil(() => emitter.Pool!.Created == 6 && emitter.Pool.InUse == 0, 400));
        emitter.Emit(6);
        _f.Runner.Step(3);
        // Makes sure the second emission is under way, or the next wait would succeed at once on a
        // pool that is still idle.
        Assert.True(emitter.Pool!.InUse > 0);
        Assert.True(_f.Runner.RunUntil(() => emitter.Pool.InUse == 0, 400));
        emitter.Emit(3);
        Assert.True(_f.Runner.RunUntil(() => emitter.Pool.InUse == 0, 400));

        Assert.Equal(6, emitter.Pool.Created);
        Assert.Equal(6, emitter.Pool.Free);
        // Returned coins stay as inactive children of the emitter, so the child count must match
        // the pool size even after 6 + 6 + 3 coins.
        var coins = emitter.transform.Cast<Transform>().ToList();
        Assert.Equal(6, coins.Count);
        Assert.All(coins, c => Assert.False(c.gameObject.activeSelf));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Nothing_flies_without_both_ends_or_coins(int amount)
    {
        var emitter = Emitter(new Vector2(100f, 100f), new Vector2(900f, 1500f));
        // Each case lacks exactly one thing: an amount of 0 keeps both ends, and an amount of 5
        // loses its target.
        if (amount > 0)
        {
            emitter.To = null;
        }

        emitter.Emit(amount);
        _f.Runner.Step(30);

        Assert.Equal(0, emitter.Pool!.Created);
    }

    [Theory]
    [InlineData(1f, 100f, 100f, 900f, 1500f)]
    [InlineData(0.25f, 100f, 100f, 900f, 1500f)]
    [InlineData(1f, 900f, 1500f, 100f, 100f)]
    [InlineData(0.25f, 800f, 300f, 120f, 1700f)]
    [InlineData(1f, 500f, 200f, 500f, 1600f)]
    public void A_coin_lands_on_its_target_after_about_the_root_of_its_float_time(float floatTime, float fx, float fy, float tx, float ty)
    {
        var coin = UiBuilder.CreateImage("Coin", _canvas.transform).rectTransform;
        var to = new Vector3(tx, ty, 0f);
        var finished = 0;
        // The fourth argument is the scatter radius; at 0 the coin starts exactly at the given
        // point, so the duration depends on the float time alone.
        var flight = new EmittedCoin(coin, new Vector3(fx, fy, 0f), to, 0f, floatTime);
        flight.Finished += () => finished++;
        var start = Time.unscaledTime;

        Assert.True(_f.Runner.RunUntil(() => finished > 0, 1000));
        var took = Time.unscaledTime - start;
        // Keeps stepping after the landing so that a second Finished event would be counted.
        _f.Runner.Step(10);

        Assert.Equal(1, finished);
        // The bounds are 15 percent either side of the square root: a float time of 0.25 gives 0.5
        // s, so 0.425 to 0.575 s is accepted.
        Assert.InRange(took, MathF.Sqrt(floatTime) * 0.85f, MathF.Sqrt(floatTime) * 1.15f);
        Assert.True(Vector3.Distance(to, coin.transform.position) < 0.2f, $"landed at {coin.transform.position}");
    }

    [Fact]
    public void Coins_start_scattered_around_the_start_and_fly_from_there()
    {
        // A fixed seed makes the scatter repeat from run to run, so the count of distinct starts
        // below cannot fail by chance.
        Random.InitState(7);
        var emitter = Emitter(new Vector2(300f, 300f), new Vector2(900f, 1500f));
        emitter.SpawnNoize = 50f;
        var from = emitter.From!.transform.position;
        var starts = new List<Vector3>();
        for (var i = 0; i < 20; i++)
        {
            var coin = UiBuilder.CreateImage("Coin" + i, _canvas.transform).rectTransform;
            starts.Add(new EmittedCoin(coin, from, emitter.To!.transform.position, emitter.SpawnNoize, 1f).From);
        }

        Assert.All(starts, s => Assert.InRange(Vector3.Distance(s, from), 0f, 50.001f));
        Assert.True(starts.Distinct().Count() > 15);
        // The flight renames its coin object after its start point; the last child of the canvas
        // is the last coin created in the loop.
        Assert.StartsWith("From: (", _canvas.transform.GetChild(_canvas.transform.childCount - 1).name);
    }
}
