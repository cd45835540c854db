/*
 * Races whole heats through HeatFixture and checks what follows the result screen: when money is
 * credited, how an interstitial or a rewarded video changes that, and which heat or level is set
 * up next. Many tests use the Heat helper, which starts a heat, sends cars over the line in a
 * given order and runs on to the result screen. They then call NextRound, ProcessAds,
 * ProcessRewardedAds or the fixture's Continue, and let simulated time pass the coin display. Game
 * state, currency, ads and preferences are static, so money is compared with a value read
 * beforehand and ad switches are set before the call that uses them.
 */
using Tarvex.Manager.Currency;

namespace SmashHeat.Game.Tests.Race.Director;

/// <summary>From the result screen on: payment, advertisements, and which heat, attempt or level comes next.</summary>
[Collection("Engine")]
public sealed class HeatFlowTests
{
    /// <summary>Races a heat to its result screen with the given finishing order (P player, 1 and 2 the bots).</summary>
    private static void Heat(HeatFixture heat, string order, bool startsByItself = false)
    {
        // A final reached from a first heat counts down on its own, so the helper waits for the
        // race to begin instead of starting it. The wait is limited, and a heat that never begins
        // fails here.
        if (startsByItself)
        {
            Assert.True(heat.Runner.RunUntil(() => GameStateManager.State == GameState.GameProcess, 300));
        }
        else
        {
            heat.StartHeat();
        }

        foreach (var who in order)
        {
            // The digit is turned into a zero-based index: '1' - '1' gives Bot(0) and '2' - '1'
            // gives Bot(1). "2P" therefore means Bot(1) first and the player second.
            heat.Cross(who == 'P' ? heat.Player : heat.Bot(who - '1'));
        }

        heat.ToResult();
        // The flag says the heat's money has yet to be credited; the payment checks in the callers
        // depend on starting from that state.
        Assert.True(heat.Director.NeedToShowCoins);
    }

    [Fact]
    public void The_money_is_credited_once_per_heat_on_the_first_continue()
    {
        using var heat = new HeatFixture();
        var d = heat.Director;
        var money = CurrencyManager.Money;
        heat.StartHeat();
        // One near miss is worth 25 here, which is why the expected total below is FirstReward +
        // 25.
        d.RegisterNearMiss();
        heat.Cross(heat.Player);
        heat.Cross(heat.Bot(1));
        heat.ToResult();
        // Reaching the result screen only works out TotalMoney; the balance must not move until
        // the player continues.
        Assert.Equal(money, CurrencyManager.Money);
        var total = HeatFixture.FirstReward + 25;
        Assert.Equal(total, d.TotalMoney);

        d.NextRound();
        Assert.Equal(money + total, CurrencyManager.Money);
        Assert.True(d._coinsWrapper!.activeSelf);
        // The first continue credits the money and starts this timer. The state stays GameFinished
        // until it runs out, which keeps the next heat from being set up under the coin display.
        Assert.Equal(HeatFixture.CoinTime, d.NextRoundTimer);
        Assert.Equal(GameState.GameFinished, GameStateManager.State);

        // Taps on continue while the coins are shown change nothing; the coin timer moves on.
        d.NextRound();
        d.ProcessAds();
        Assert.Equal(money + total, CurrencyManager.Money);
        Assert.Equal(GameState.GameFinished, GameStateManager.State);
        // The extra 0.05 seconds carries the run past the end of the timer, so the check does not
        // hang on the exact step at which it expires.
        heat.Runner.RunSeconds(HeatFixture.CoinTime + 0.05f);
        Assert.False(d._coinsWrapper.activeSelf);
        Assert.Equal(GameState.MainMenu, GameStateManager.State);
        Assert.Equal(money + total, CurrencyManager.Money);
        // The balance must also have reached the preferences under the money element's own key,
        // not just the value in memory.
        Assert.Equal(money + total, PlayerPrefs.GetInt(CurrencyManager.Instance.Elements[CurrencyManager.MoneyIndex].PrefKey));

        // The final pays again, once.
        Heat(heat, "P", startsByItself: true);
        // The guard against paying twice has to be released for each new heat. The first heat paid
        // FirstReward plus the near miss; the final adds WinReward on top.
        d.NextRound();
        Assert.Equal(money + total + HeatFixture.WinReward, CurrencyManager.Money);
        heat.Runner.RunSeconds(HeatFixture.CoinTime + 0.05f);
        Assert.Equal(money + total + HeatFixture.WinReward, CurrencyManager.Money);
    }

    /// <summary>
    /// Both rows end with the same credit of SecondReward. An interstitial only postpones it, and
    /// having none to show must not block it.
    /// </summary>
    [Theory]
    [InlineData(true, "NO FS")]
    [InlineData(false, "FS SHOW")]
    public void Continue_shows_an_interstitial_first_when_there_is_one(bool noAds, string line)
    {
        using var heat = new HeatFixture();
        var d = heat.Director;
        Heat(heat, "1P");
        heat.Runner.RunSeconds(1.1f);
        Saffrix.AdsAvailable = !noAds;
        var money = CurrencyManager.Money;

        d.ProcessAds();

        Assert.Equal(1, heat.Fx.CountLog(line));
        if (!noAds)
        {
            Assert.True(Saffrix.IsShowingAd);
            // While the interstitial is on screen nothing is credited yet; the payment waits until
            // it is over.
            Assert.Equal(money, CurrencyManager.Money);
            heat.Runner.RunSeconds(Saffrix.InterstitialSeconds + 0.1f);
            // The ad may no longer be current after its full time, so the close is conditional.
            Saffrix.CurrentAd?.Close();
        }

        Assert.Equal(money + HeatFixture.SecondReward, CurrencyManager.Money);
        Assert.True(d._coinsWrapper!.activeSelf);
    }

    /// <summary>
    /// The outcomes of asking for a rewarded video. The claim test gives the video a length of 0.5
    /// seconds and closes it after 0.6 for Watched and after 0.2 for ClosedEarly.
    /// </summary>
    public enum Video
    {
        Watched,
        ClosedEarly,
        Unavailable,
    }

    /// <summary>
    /// Closing the video early still pays the plain reward, once. Without a video nothing is paid
    /// at all, and the money stays open for a later continue.
    /// </summary>
    [Theory]
    [InlineData(Video.Watched, HeatFixture.SecondReward * HeatFixture.Multiplier)]
    [InlineData(Video.ClosedEarly, HeatFixture.SecondReward)]
    [InlineData(Video.Unavailable, 0)]
    public void The_claim_after_a_good_heat_multiplies_the_money_only_for_a_watched_video(Video video, int credited)
    {
        using var heat = new HeatFixture(bonus: false);
        var d = heat.Director;
        Heat(heat, "1P");
        Assert.False(d.JustFailed);
        Saffrix.AdsAvailable = video != Video.Unavailable;
        Saffrix.RewardedVideoSeconds = 0.5f;
        var money = CurrencyManager.Money;

        d.ProcessRewardedAds();

        // The attempt is logged whether or not a video exists, while the second line is logged
        // only when one can be shown.
        Assert.Equal(1, heat.Fx.CountLog(LevelManager.TryRewardedLog));
        Assert.Equal(video == Video.Unavailable ? 0 : 1, heat.Fx.CountLog(LevelManager.RewardedAvailableLog));
        if (video != Video.Unavailable)
        {
            Assert.True(Saffrix.IsShowingAd);
            heat.Runner.RunSeconds(video == Video.Watched ? 0.6f : 0.2f);
            Saffrix.CurrentAd!.Close();
        }

        Assert.Equal(money + credited, CurrencyManager.Money);
        Assert.Equal(video != Video.Unavailable, d._coinsWrapper!.activeSelf);
        // Crediting clears NeedToShowCoins. With no video the flag stays set and the coins stay
        // hidden, because the claim has not used up the payment.
        Assert.Equal(video != Video.Unavailable, !d.NeedToShowCoins);
        // The card shows the multiplied sum only after a watched video. For the unavailable case
        // it still shows SecondReward, although nothing was credited.
        Assert.Equal((video == Video.Watched ? credited : HeatFixture.SecondReward).ToString(), d._totalRewardMoneyText!.text);
    }

    [Fact]
    public void The_claim_multiplies_the_coins_of_a_bonus_level_too()
    {
        using var heat = new HeatFixture(bonus: true);
        var d = heat.Director;
        heat.StartHeat();
        // Coins collected in the bonus level are set before the finish so that they enter the
        // result. They are added to WinReward first and the sum is multiplied, not just one of the
        // two parts.
        d.BonusMoney = 20f;
        heat.Cross(heat.Player);
        heat.ToResult();
        Saffrix.RewardedVideoSeconds = 0.2f;
        var money = CurrencyManager.Money;

        d.ProcessRewardedAds();
        // 0.3 seconds outlasts the 0.2 second video, so this counts as watched.
        heat.Runner.RunSeconds(0.3f);
        Saffrix.CurrentAd!.Close();

        Assert.Equal(money + (HeatFixture.WinReward + 20) * HeatFixture.Multiplier, CurrencyManager.Money);

        // The bonus card says what was credited: the coins and the heat's money, multiplied.
        Assert.Equal(((HeatFixture.WinReward + 20) * HeatFixture.Multiplier).ToString(), d._totalRewardMoneyTextBonus!.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_lost_first_heat_the_video_skips_to_the_final_even_unwatched(bool watched)
    {
        using var heat = new HeatFixture();
        var d = heat.Director;
        Heat(heat, "12");
        // JustFailed decides what the video buys: after a failed heat ProcessRewardedAds skips
        // ahead, otherwise it multiplies the money.
        Assert.True(d.JustFailed);
        // heat.Bot returns the bots of the current heat, so the old ones must be held here to
        // check later that they were destroyed.
        var oldBots = new[] { heat.Bot(0), heat.Bot(1) };
        Saffrix.RewardedVideoSeconds = 0.3f;
        var money = CurrencyManager.Money;

        d.ProcessRewardedAds();
        heat.Runner.RunSeconds(watched ? 0.4f : 0.1f);
        Saffrix.CurrentAd!.Close();
        // The skip is the whole reward: ThirdReward is credited unmultiplied, whether the video
        // was watched to the end or not.
        Assert.Equal(money + HeatFixture.ThirdReward, CurrencyManager.Money);
        heat.Runner.RunSeconds(HeatFixture.CoinTime + 0.05f);

        // Straight to the final: new bots that stay out (only a first heat brings bots in), and the countdown runs.
        Assert.False(d.FirstRound);
        Assert.True(d.CountdownTimer > 0f);
        Assert.All(oldBots, b => Assert.True(b.IsDestroyed));
        Assert.False(heat.Bot(0).activeSelf);
        Assert.False(heat.Bot(1).activeSelf);
        // Skipping a first heat stays within the level; only a skipped final moves the index on.
        Assert.Equal(1, d.CurrentLevelIndex);
        heat.Runner.RunSeconds(HeatFixture.CountDown + 0.1f);
        Assert.Equal(GameState.GameProcess, GameStateManager.State);
        Assert.False(heat.Bot(0).activeSelf);
        // With both bots out of the race, the player's crossing alone decides the final.
        heat.Cross(heat.Player);
        Assert.True(d.PlayerVictory);
    }

    [Fact]
    public void After_a_lost_final_the_video_skips_the_level()
    {
        using var heat = new HeatFixture();
        var d = heat.Director;
        Heat(heat, "P1");
        heat.Continue();
        // "P1" left Bot(0) second and Bot(1) third, so bot 1 is the rival that remains to beat the
        // player in the final.
        Heat(heat, "1", startsByItself: true);
        Assert.True(d.JustFailed);
        Saffrix.RewardedVideoSeconds = 0.3f;

        d.ProcessRewardedAds();
        // 0.1 seconds of a 0.3 second video: the level is skipped although the video was not
        // watched through.
        heat.Runner.RunSeconds(0.1f);
        Saffrix.CurrentAd!.Close();
        heat.Runner.RunSeconds(HeatFixture.CoinTime + 0.05f);

        Assert.Equal(2, d.CurrentLevelIndex);
        Assert.Equal(2, heat.Fx.Pref(LevelManager.LevelIndex_Key));
        // The level number kept for display is separate from the level index and runs on its own
        // count, here 7 beside index 2.
        Assert.Equal(7, heat.Fx.Pref(LevelManager.LevelIndexUI_Key));
        Assert.Equal("Level2", d.LevelName);
        Assert.True(d.FirstRound);
        Assert.Equal(Localization.Get(LevelManager.ReadyTextKey), d._textRound!.text);
    }

    [Fact]
    public void A_won_first_heat_leads_into_the_final_without_the_third_car()
    {
        using var heat = new HeatFixture();
        var d = heat.Director;
        // The player comes second here, which leads to the final just as a first place does.
        // Bot(0) never crosses the line and is placed third.
        Heat(heat, "2P");
        var bots = new[] { heat.Bot(0), heat.Bot(1) };
        Assert.Same(heat.Bot(0), d.CurrentThird);
        // The mesh is held before continuing, because the transition destroys it and gives the car
        // a new one.
        var thirdWreck = heat.SmashOf(heat.Bot(0)).CurrentDeformMesh;

        heat.Continue();

        Assert.Equal(GameState.MainMenu, GameStateManager.State);
        Assert.Equal(LevelManager.RoundTwoText, d._textRound!.text);
        Assert.False(d.FirstRound);
        Assert.True(d.RetryEnabled);
        Assert.True(d.CountdownTimer > 0f, "the final's countdown starts by itself");
        // The final keeps the same two bot objects in the same order; they are reset rather than
        // spawned again.
        Assert.Equal(bots, new[] { heat.Bot(0), heat.Bot(1) });
        Assert.False(heat.Bot(0).activeSelf);
        Assert.True(thirdWreck!.IsDestroyed);
        Assert.NotNull(heat.SmashOf(heat.Bot(0)).CurrentDeformMesh);
        Assert.True(heat.Bot(1).activeSelf);
        // Car positions, distance and finish flags all go back to the start. A leftover Finished
        // flag or distance would spoil the next race.
        Assert.Equal(d._botRespawnDataList[1].StartPosition, heat.Bot(1).transform.position);
        Assert.Equal(d.PlayerCarStartPosition, heat.Player.transform.position);
        Assert.Equal(0f, heat.SmashOf(heat.Player).CurrentDistance);
        Assert.False(heat.SmashOf(heat.Player).Finished);
        Assert.Null(heat.Podium._currentAnvil);
        Assert.True(d.RaceCameraFollow!.gameObject.activeSelf);
        Assert.True(d._levelProgressUI!.activeSelf);
        Assert.False(d._winText!.activeSelf);
        Assert.False(d.CurrentLevel!.AnimatorWrapper!.activeSelf);
        // The heat display moves back to the top edge for the race; on the result screen it is
        // anchored to the centre.
        Assert.Equal(new Vector2(0.5f, 1f), d._roundUIrect!.anchorMin);
        Assert.Equal(-600f, d._roundUIrect.anchoredPosition.Y);
        Assert.Equal(LevelManager.HeatIndicatorWon, d._firstRoundImage!.color);

        Heat(heat, "P", startsByItself: true);
        // Bot(1) never crosses in the final, yet it is placed second once the player has won.
        Assert.Same(heat.Bot(1), d.CurrentSecond);
        Assert.True(d.PlayerVictory);
    }

    [Fact]
    public void A_lost_final_is_raced_once_more_then_the_level_starts_again_with_new_bots()
    {
        using var heat = new HeatFixture();
        var d = heat.Director;
        Heat(heat, "P1");
        heat.Continue();
        var bots = new[] { heat.Bot(0), heat.Bot(1) };
        Heat(heat, "1", startsByItself: true);

        heat.Continue();
        Assert.Equal(LevelManager.SecondChanceText, d._textRound!.text);
        Assert.False(d.FirstRound);
        // The one retry is spent on entering the second chance, so the next loss falls back to the
        // first heat.
        Assert.False(d.RetryEnabled);
        // Unlike the first try at the final, the second chance has no countdown of its own; that
        // is why the next Heat call starts the race itself.
        Assert.True(d.CountdownTimer <= 0f);
        Assert.Equal(bots, new[] { heat.Bot(0), heat.Bot(1) });
        Assert.False(heat.Bot(1).activeSelf, "the third car of the first heat stays out");

        Heat(heat, "1");
        heat.Continue();
        Assert.True(d.FirstRound);
        Assert.Equal(Localization.Get(LevelManager.ReadyTextKey), d._textRound.text);
        Assert.All(bots, b => Assert.True(b.IsDestroyed));
        Assert.Equal(1, d.CurrentLevelIndex);
        Assert.Equal(LevelManager.HeatIndicatorIdle, d._firstRoundImage!.color);
        Assert.Equal(LevelManager.HeatIndicatorIdle, d._secondRoundImage!.color);
    }

    [Fact]
    public void A_lost_first_heat_starts_the_level_again_with_new_bots()
    {
        using var heat = new HeatFixture();
        var d = heat.Director;
        Heat(heat, "21");
        var bots = new[] { heat.Bot(0), heat.Bot(1) };
        // The level object is held because it is rebuilt even when the same level is raced again,
        // as the unchanged name "Level1" shows.
        var level = d.CurrentLevelObject;

        heat.Continue();

        Assert.True(d.FirstRound);
        Assert.True(d.CountdownTimer <= 0f);
        Assert.All(bots, b => Assert.True(b.IsDestroyed));
        Assert.True(level!.IsDestroyed);
        Assert.Equal("Level1", d.LevelName);
        Assert.Equal(Localization.Get(LevelManager.ReadyTextKey), d._textRound!.text);
        Assert.False(d.PlayerDefeat);
    }

    [Fact]
    public void Winning_a_single_heat_moves_on_to_the_next_level_with_a_new_session()
    {
        // No wins yet puts the game in single-heat mode, where one won heat completes the level
        // and no final follows.
        using var heat = new HeatFixture(winsCount: 0);
        var d = heat.Director;
        Heat(heat, "P2");
        var bots = new[] { heat.Bot(0), heat.Bot(1) };

        heat.Continue();

        Assert.Equal(2, heat.Fx.Pref(LevelManager.LevelIndex_Key));
        Assert.Equal(1, heat.Fx.Pref(LevelManager.LevelsCount_Key));
        Assert.Equal(1, heat.Fx.Pref(LevelManager.BonusLevelCounter_Key));
        Assert.Equal("Level2", d.LevelName);
        Assert.All(bots, b => Assert.True(b.IsDestroyed));
        Assert.True(d.FirstRound);
        Assert.True(d.CountdownTimer <= 0f);
    }

    [Fact]
    public void A_bonus_level_is_left_after_its_race_and_its_counter_starts_again()
    {
        using var heat = new HeatFixture(bonus: true);
        var d = heat.Director;
        Assert.True(d.IsBonusLevel());
        Heat(heat, "P");

        d.NextRound();
        // The counter is cleared by the continue itself, while the level is only changed after the
        // coin time has passed.
        Assert.Equal(0, heat.Fx.Pref(LevelManager.BonusLevelCounter_Key));
        heat.Runner.RunSeconds(HeatFixture.CoinTime + 0.05f);

        Assert.False(d.IsBonusLevel());
        Assert.Equal(2, heat.Fx.Pref(LevelManager.BonusLevelIndex_Key));
        Assert.True(d.FirstRound);
    }

    /// <summary>
    /// Cars race towards lower Z, so the bot at -300 leads the one at -100. When both are level, as
    /// in the last row, the first bot is taken.
    /// </summary>
    [Theory]
    [InlineData(-300f, -100f, 0)]
    [InlineData(-100f, -300f, 1)]
    [InlineData(-200f, -200f, 0)]
    public void A_player_winning_far_ahead_brings_the_leading_bot_close_to_the_finish(float botOneZ, float botTwoZ, int leader)
    {
        using var heat = new HeatFixture();
        var d = heat.Director;
        heat.StartHeat();
        heat.Bot(0).transform.position = new Vector3(2f, 0.5f, botOneZ);
        heat.Bot(1).transform.position = new Vector3(-2f, 0.5f, botTwoZ);
        heat.Runner.Step();
        var lead = heat.Bot(leader);
        var other = heat.Bot(1 - leader);
        // The leader is crashed on purpose: bringing it forward must also cancel its pending
        // respawn and make it active again.
        heat.Crash(lead);
        Assert.True(d._botRespawnDataList[leader].RespawnTimer > 0f);
        var otherPosition = other.transform.position;
        // An uneven angle is used so that the rotation check below can only pass if the bot takes
        // over the player's own rotation.
        heat.Player.transform.rotation = Quaternion.Euler(0f, -170f, 0f);

        heat.Cross(heat.Player);

        Assert.Equal(0f, d._botRespawnDataList[leader].RespawnTimer);
        Assert.True(lead.activeSelf);
        var shift = heat.SmashOf(lead).SideShift;
        // The waiting place is given in the podium's local space: the bot's own side shift, 1 up
        // and BotZDistance along Z.
        var spot = heat.Podium.transform.TransformPoint(new Vector3(shift, 1f, HeatFixture.BotZDistance));
        Assert.True(Vector3.Distance(spot, lead.transform.position) < 0.1f, $"the bot waits at {spot}, is at {lead.transform.position}");
        Assert.True(Quaternion.Dot(heat.Player.transform.rotation, lead.transform.rotation) > 0.999f);
        Assert.Equal(otherPosition, other.transform.position);
        Assert.False(d._levelProgressUI!.activeSelf);
        // The player's win alone does not end a first heat. It goes on until second place is
        // taken, and the remaining car is then third without crossing.
        Assert.Equal(GameState.GameProcess, GameStateManager.State);

        heat.Cross(lead);
        Assert.Same(lead, d.CurrentSecond);
        Assert.Same(other, d.CurrentThird);
        Assert.True(d.PlayerVictory);
    }

    [Fact]
    public void A_bot_already_close_behind_the_winner_is_left_where_it_is()
    {
        using var heat = new HeatFixture();
        var d = heat.Director;
        heat.StartHeat();
        // Higher Z is behind the line, so this bot is just 20 units short of the finish and needs
        // no help.
        heat.Bot(0).transform.position = new Vector3(2f, 0.5f, HeatFixture.FinishZ + 20f);
        heat.Runner.Step();
        var before = heat.Bot(0).transform.position;

        heat.Cross(heat.Player);

        Assert.Equal(before, heat.Bot(0).transform.position);
        Assert.Same(heat.Player, d.CurrentFirst);
        Assert.Null(d.CurrentSecond);
    }

    [Fact]
    public void In_a_bonus_level_raced_with_copies_a_copy_over_the_line_wins_for_the_player()
    {
        using var heat = new HeatFixture(bonus: true, configure: d => d._threeCarsEnabled = true);
        var d = heat.Director;
        heat.Runner.Step();
        heat.StartHeat();
        var copy = d.MiddleSmash!.gameObject;
        // The copy is not marked as the player, so the win has to be granted by the rules of the
        // bonus level rather than by that flag.
        Assert.False(d.MiddleSmash._isPlayer);

        heat.Cross(copy);

        Assert.Equal(GameState.GameFinished, GameStateManager.State);
        Assert.True(d.PlayerVictory);
        heat.ToResult();
        Assert.Equal(HeatFixture.WinReward, d.TotalMoney);
        Assert.Equal(d.CurrentLevel!.FirstPlaceTransform!.position, copy.transform.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_consent_button_shows_where_the_consent_rules_apply(bool applies)
    {
        using var heat = new HeatFixture();
        Saffrix.ConsentApplies = applies;

        // The button follows the service's answer at the time of this call, so the switch has to
        // be set first.
        heat.Director.CheckGDPR();

        Assert.Equal(applies, heat.Director._gdprButton!.activeSelf);
    }
}
