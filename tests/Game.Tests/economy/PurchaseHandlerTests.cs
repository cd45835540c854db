/*
 * Checks how shop payments run: the coin and bonus handlers take their currency after a wait,
 * while the video handler answers by how an ad ended and leaves the money alone. A test sets the
 * balance, starts a handler's routine on the fixture's host component, moves time on with the
 * headless runner and gathers the answers through the callback. Answers are shared instances, so
 * they are compared by reference. The handler list tests edit the shop's types and call
 * ProcessHandlers again, since the fixture has already processed the default list.
 */
using Tarvex.Manager.Currency;
using Tarvex.Manager.Shop;

namespace SmashHeat.Game.Tests.Economy;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because the managers,
/// preferences and frame time are reached through statics.
/// </summary>
[Collection("Engine")]
public sealed class PurchaseHandlerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so every case
    /// builds its own managers and Dispose takes them down after it.
    /// </summary>
    private readonly EconomyFixture _f = new();

    public void Dispose() => _f.Dispose();

    private PurchaseHandler HandlerOf(Type type) => _f.Shop.Handlers[type];

    /// <summary>
    /// The columns after the handler are its index in Elements, the starting amount, the cost, the
    /// answer, the amount left and the wait in seconds. Exactly 100 for a cost of 100 is enough and
    /// leaves 0, while 99 is refused and stays 99.
    /// </summary>
    [Theory]
    [InlineData(typeof(CoinHandler), 0, 100, 100, "OK", 0, 3f)]
    [InlineData(typeof(CoinHandler), 0, 99, 100, "NotEnoughMoney", 99, 3f)]
    [InlineData(typeof(CoinHandler), 0, 5000, 1200, "OK", 3800, 3f)]
    [InlineData(typeof(BonusHandler), 1, 100, 100, "OK", 0, 0.3f)]
    [InlineData(typeof(BonusHandler), 1, 10, 11, "NotEnoughMoney", 10, 0.3f)]
    public void A_currency_payment_waits_then_takes_the_whole_cost_or_nothing(
        Type handlerType, int currency, int amount, int cost, string expected, int left, float delay)
    {
        var item = CurrencyManager.Instance.Elements[currency];
        item.Value = amount;
        var responses = new List<PurchaseResponse>();
        _f.Host.StartCoroutine(HandlerOf(handlerType).Buy(cost, responses.Add));

        // Stops 0.1 s before the wait is over, at 2.9 s for coins and 0.2 s for bonus, to show
        // that neither the answer nor the charge comes early. The next 0.2 s ends 0.1 s past it.
        _f.Runner.RunSeconds(delay - 0.1f);
        Assert.Empty(responses);
        Assert.Equal(amount, item.Value);

        _f.Runner.RunSeconds(0.2f);
        var response = Assert.Single(responses);
        Assert.Same(Named(expected), response);
        Assert.Equal(left, item.Value);
        // The stored preference has to agree with the live value after a refusal too, not only
        // after a charge.
        Assert.Equal(left, PlayerPrefs.GetInt(item.PrefKey));
        Assert.True(_f.Platform.Logged("Buying with " + handlerType.Name));
    }

    /// <summary>
    /// Picks how the test plays the ad: Watched waits past the full reward time, ClosedEarly closes
    /// it after 1 s, and Unavailable turns ads off before the payment starts.
    /// </summary>
    public enum Video
    {
        Watched,
        ClosedEarly,
        Unavailable,
    }

    [Theory]
    [InlineData(Video.Watched, "OK")]
    [InlineData(Video.ClosedEarly, "NotEnoughMoney")]
    [InlineData(Video.Unavailable, "CantShowVideo")]
    public void A_video_payment_answers_by_how_the_video_ended_and_takes_no_money(Video video, string expected)
    {
        // 1000 easily covers the cost of 250, so an unchanged balance at the end means the video
        // path charges nothing, not that funds were short.
        CurrencyManager.Money = 1000;
        Saffrix.AdsAvailable = video != Video.Unavailable;
        var responses = new List<PurchaseResponse>();

        _f.Host.StartCoroutine(_f.Shop.ActiveAdHandler!.BuyAndLockScreen(250, responses.Add));
        Assert.True(_f.Platform.Logged("SHOW AD HERE"));
        if (video == Video.Unavailable)
        {
            // No video: the answer comes before the routine's first frame ends.
            Assert.Same(PurchaseResponse.CantShowVideo, Assert.Single(responses));
        }
        else
        {
            _f.Runner.Step(2);
            Assert.False(_f.Locked, "the lock stays only until the video has been asked for");
            // Even when the reward time has passed, no answer comes while the ad is open. The
            // click on its close button is what ends the payment.
            _f.Runner.RunSeconds(video == Video.Watched ? Saffrix.RewardedVideoSeconds + 0.2f : 1f);
            Assert.Empty(responses);
            _f.Platform.Click(Saffrix.CurrentAd!.CloseButton!);
        }

        Assert.Same(Named(expected), Assert.Single(responses));
        Assert.Equal(1000, CurrencyManager.Money);
    }

    [Fact]
    public void The_screen_is_locked_from_the_press_until_one_frame_after_the_answer()
    {
        CurrencyManager.Money = 500;
        var answeredAt = -1;
        // -1 means not answered yet. The callback stores the frame number, so RunUntil below stops
        // as soon as the answer has been given.
        var routine = _f.Host.StartCoroutine(HandlerOf(typeof(CoinHandler)).BuyAndLockScreen(200, _ => answeredAt = Time.frameCount));

        // No frame has run since StartCoroutine, so the lock must be taken before the routine's
        // first yield. A later lock would leave time for another press.
        Assert.True(_f.Locked);
        _f.Runner.RunUntil(() => answeredAt >= 0);
        Assert.True(_f.Locked);
        _f.Runner.Step(2);
        Assert.False(_f.Locked);
        Assert.False(routine.IsRunning);
        Assert.Equal(300, CurrencyManager.Money);
    }

    [Fact]
    public void A_second_press_while_a_payment_runs_charges_nothing_more()
    {
        CurrencyManager.Money = 500;
        var handler = HandlerOf(typeof(CoinHandler));
        var responses = new List<PurchaseResponse>();
        _f.Host.StartCoroutine(handler.BuyAndLockScreen(200, responses.Add));
        _f.Runner.Step();
        // Starts one frame into the first payment, well inside its 3 s wait. The refused routine
        // must end without calling back, so a single answer after 4 s covers both presses.
        _f.Host.StartCoroutine(handler.BuyAndLockScreen(200, responses.Add));
        _f.Runner.RunSeconds(4f);

        Assert.Same(PurchaseResponse.OK, Assert.Single(responses));
        Assert.Equal(300, CurrencyManager.Money);
        Assert.True(_f.Platform.Logged("A payment with CoinHandler is already in progress", LogSeverity.Warning));

        // The same handler must accept a payment again once the first has ended, so its
        // in-progress mark has to be cleared: 300 less 200 leaves 100.
        _f.Host.StartCoroutine(handler.BuyAndLockScreen(200, responses.Add));
        _f.Runner.RunSeconds(4f);
        Assert.Equal(2, responses.Count);
        Assert.Equal(100, CurrencyManager.Money);
    }

    /// <summary>
    /// An exact balance is enough, a negative cost is refused instead of adding money, and a cost
    /// of zero counts as spent.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(99, 100, false, 99)]
    [InlineData(50, -10, false, 50)]
    [InlineData(0, 0, true, 0)]
    public void Spending_checks_the_balance_first_and_never_goes_below_zero(int money, int cost, bool spent, int left)
    {
        CurrencyManager.Money = money;
        var changes = 0;
        // Subscribed after the balance is set, so that assignment is not counted. A spend raises
        // the event once, even for a cost of zero, and a refusal raises none.
        CurrencyManager.CurrencyChanged += (_, _, _) => changes++;

        Assert.Equal(spent, CurrencyManager.TrySpendMoney(cost));
        Assert.Equal(left, CurrencyManager.Money);
        Assert.Equal(spent ? 1 : 0, changes);
    }

    [Fact]
    public void The_shop_makes_the_listed_handlers_and_keeps_the_video_one_apart()
    {
        Assert.Equal(ShopManager.DefaultHandlerTypes, _f.Shop.Handlers.Keys);
        Assert.IsType<AdHandler>(_f.Shop.ActiveAdHandler);
        // The shop pays through a video handler of its own, so code holding AdHandler.Instance
        // must not assume it is the same object.
        Assert.NotSame(AdHandler.Instance, _f.Shop.ActiveAdHandler);
        Assert.True(_f.Platform.Logged("Total handlers in ShopManager: 3"));
        Assert.True(_f.Platform.Logged("Handler [BonusHandler]"));
        Assert.True(_f.Platform.Logged("Creating purchaser of type(AdHandler)"));
        Assert.Same(CurrencyManager.Instance.Elements[0].BigIcon, HandlerOf(typeof(CoinHandler)).CurrencySprite);
        Assert.Same(CurrencyManager.Instance.Elements[1].BigIcon, HandlerOf(typeof(BonusHandler)).CurrencySprite);
        Assert.Same(CurrencyManager.Instance.AdSprite, _f.Shop.ActiveAdHandler!.CurrencySprite);
    }

    [Fact]
    public void A_handler_list_without_the_video_handler_is_an_error_and_the_base_class_is_skipped()
    {
        _f.Shop.PurchaseHandlerTypes.Clear();
        _f.Shop.PurchaseHandlerTypes.Add(new SerializableType(typeof(PurchaseHandler)));
        _f.Shop.PurchaseHandlerTypes.Add(new SerializableType(typeof(CoinHandler)));

        // The missing AdHandler is what throws. CoinHandler is listed afterwards and the default
        // handlers are gone, so the old set is dropped and the new entries are made before the
        // video handler is looked up.
        Assert.Throws<KeyNotFoundException>(_f.Shop.ProcessHandlers);
        Assert.Equal(new[] { typeof(CoinHandler) }, _f.Shop.Handlers.Keys);
    }

    [Fact]
    public void A_listed_type_that_is_not_a_handler_is_refused()
    {
        // SerializableType accepts any type, so a wrong entry is noticed only when the list is
        // processed.
        _f.Shop.PurchaseHandlerTypes.Add(new SerializableType(typeof(CurrencyItem)));

        var error = Assert.Throws<InvalidOperationException>(_f.Shop.ProcessHandlers);
        Assert.Contains("is not a purchase handler class", error.Message);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows name an answer and this turns the name
    /// into the shared instance. Any text other than the first two, a misspelling included, gives
    /// CantShowVideo.
    /// </summary>
    private static PurchaseResponse Named(string name) => name switch
    {
        "OK" => PurchaseResponse.OK,
        "NotEnoughMoney" => PurchaseResponse.NotEnoughMoney,
        _ => PurchaseResponse.CantShowVideo,
    };
}
