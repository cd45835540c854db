/*
 * Builds races through a director and checks how a session is set up, how the countdown runs and
 * which cars take part, by reading the director's own fields. Most tests go through Race, which
 * prepares levels and saved values, creates the director and gives it a player car, and that last
 * step begins a session. A test then usually steps the runner once, so that first-frame work is
 * over before it calls SetCountdown or overrides a field. Later frames advance the countdown
 * towards the GameProcess state. GameStateManager, PlayerPrefs and Saffrix are reached statically,
 * so their values are shared beyond a single director.
 */
using VehicleBehaviour;

namespace SmashHeat.Game.Tests.Race.Director;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps tests that read and write
/// the same static state from disturbing each other.
/// </summary>
[Collection("Engine")]
public sealed class RaceStartTests : IDisposable
{
    /// <summary>
    /// A yaw of -180 degrees turns forward from +z to -z, so a car with this heading drives towards
    /// falling z values.
    /// </summary>
    private static readonly Quaternion Heading = Quaternion.Euler(0f, -180f, 0f);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// fixture, and Dispose runs when the case ends.
    /// </summary>
    private readonly DirectorFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Returns a director whose session is already set up, with a player car and two bots. The
    /// order matters: levels and saved values must be in place before the director is created, and
    /// the bots can be read only after the car has been installed.
    /// </summary>
    private LevelManager Race(bool bonus = false, bool curved = false, Action<LevelManager>? configure = null)
    {
        // The teleport checkpoint hangs 200 units down the track in -z, the way the cars face, so
        // a boosted start has a target.
        _fx.AddLevels(ordinary: 11, bonus: 1, configure: level =>
        {
            level._isCurved = curved;
            var checkpoint = new GameObject("TeleportCheckpoint");
            checkpoint.transform.SetParent(level.transform, false);
            checkpoint.transform.localPosition = new Vector3(0f, 0f, -200f);
            level._checkpointForTeleport = checkpoint.transform;
        });
        // A bonus counter of 5 makes the director open on a bonus level, while 0 gives an ordinary
        // one. The tutorial is marked as passed because a director without these values opens on
        // the level named "Tutor".
        _fx.Store(
            (LevelManager.TutorialLevelPassed_Key, 1),
            (LevelManager.BonusLevelIndex_Key, 1),
            (LevelManager.BonusLevelCounter_Key, bonus ? 5 : 0));
        var director = _fx.CreateRaceDirector(configure);
        // Installing the car starts a session by itself, so callers have no need to call
        // StartNewSession first.
        director.ReplacePlayerCar(DirectorFixture.CarTemplate("Player", Color.green, bot: false));
        return director;
    }

    /// <summary>
    /// Looks the bot up anew on each call. A new session replaces the list's entries, so a test
    /// that wants to check an old bot must keep it in a variable beforehand.
    /// </summary>
    private static GameObject Bot(LevelManager director, int index) => director._botRespawnDataList[index].BotObject;

    /// <summary>
    /// On a straight track the cars can't slide sideways, yaw or roll. On a curved one nothing is
    /// frozen, since they have to steer.
    /// </summary>
    [Theory]
    [InlineData(false, RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ)]
    [InlineData(true, RigidbodyConstraints.None)]
    public void ASessionPutsTwoHiddenBotsBesideTheTrackAxis(bool curved, RigidbodyConstraints expected)
    {
        var director = Race(curved: curved);

        // The flags add up as 2 for position X, 32 for rotation Y and 64 for rotation Z, which
        // makes 98.
        Assert.Equal(98, (int)LevelManager.StraightTrackConstraints);
        Assert.Equal(2, director._botRespawnDataList.Count);
        // The order is part of the check: the player comes first, then the bots in the order of
        // the respawn list.
        Assert.Equal(new[] { director._playerCar!, Bot(director, 0), Bot(director, 1) }, director._carList);
        // Slot 0 stands 2 units to the +x side of the axis and slot 1 the same distance to the
        // other side. The SideShift values checked below carry the same signs.
        var expectedPositions = new[] { new Vector3(2f, 0.5f, 0f), new Vector3(-2f, 0.5f, 0f) };
        for (var i = 0; i < 2; i++)
        {
            var data = director._botRespawnDataList[i];
            Assert.False(data.BotObject.activeSelf);
            Assert.Equal(0f, data.RespawnTimer);
            Assert.Equal(expectedPositions[i], data.BotObject.transform.position);
            Assert.Equal(expectedPositions[i], data.StartPosition);
            // A dot product near 1 means the two rotations agree, with room for rounding. The sign
            // counts: the same rotation stored with negated components would give about -1 and
            // fail.
            Assert.True(Quaternion.Dot(Heading, data.BotObject.transform.rotation) > 0.9999f);
            // The colours may fall to the slots in either order, so only membership of the pair is
            // checked.
            Assert.Contains(data.BotObject.name, new[] { "BotRed", "BotBlue" });
        }

        Assert.Equal(2f, director._botOneSmash!.SideShift);
        Assert.Equal(-2f, director._botTwoSmash!.SideShift);
        Assert.Same(Bot(director, 0).GetComponent<Smash>(), director._botOneSmash);
        foreach (var car in director._carList)
        {
            Assert.Equal(expected, car.GetComponent<Rigidbody>()!.constraints);
        }

        var player = director._playerCar!;
        Assert.Equal(LevelManager.PlayerTag, player.tag);
        Assert.True(player.GetComponent<WheelVehicle>()!.isPlayer);
        Assert.True(director.PlayerSmash!._isPlayer);
        // No frame has run yet, so the car is still exactly where the session put it.
        Assert.Equal(player.transform.position, director._playerCarStartPosition);
        Assert.Equal(500f, director._currentLevelDistance);
        Assert.Equal(Localization.Get(LevelManager.ReadyTextKey), director._textRound!.text);
        Assert.False(director.MiddlePointCamera);
    }

    [Fact]
    public void ANewSessionForgetsTheResultAndReplacesTheBots()
    {
        var director = Race();
        var oldBots = new[] { Bot(director, 0), Bot(director, 1) };
        // These fields are filled by hand with a finished race's leftovers, so the null and false
        // checks below can pass only if the new session clears them.
        director._currentFirst = director._playerCar;
        director._currentSecond = oldBots[0];
        director._currentThird = oldBots[1];
        director._retryEnabled = true;
        director._afterBonusLevel = true;

        director.StartNewSession();
        // The frame gives queued destruction time to take effect before IsDestroyed is read.
        _fx.Runner.Step();

        Assert.All(oldBots, b => Assert.True(b.IsDestroyed));
        // A count of 2 together with the next check shows that the list was rebuilt and not
        // extended.
        Assert.Equal(2, director._botRespawnDataList.Count);
        Assert.DoesNotContain(Bot(director, 0), oldBots);
        Assert.Null(director._currentFirst);
        Assert.Null(director._currentSecond);
        Assert.Null(director._currentThird);
        Assert.False(director._retryEnabled);
        Assert.False(director._afterBonusLevel);
    }

    [Fact]
    public void ReplacingThePlayerCarStartsANewSession()
    {
        var director = Race();
        var oldCar = director._playerCar!;
        var oldBot = Bot(director, 0);

        // The bots go as well as the old car, because the swap runs the whole session set-up and
        // not just the exchange of one object.
        director.ReplacePlayerCar(DirectorFixture.CarTemplate("Other", Color.white, bot: false));
        _fx.Runner.Step();

        Assert.True(oldCar.IsDestroyed);
        Assert.True(oldBot.IsDestroyed);
        Assert.Equal("Other", director._playerCar!.name);
        Assert.Same(director._playerCar, director._carList[0]);
        Assert.Same(director._playerCar.GetComponent<Smash>(), director.PlayerSmash);
    }

    [Fact]
    public void TheTestingPanelsLevelIsBuiltWithANewSession()
    {
        // This test skips Race and its saved values, so the director starts on the tutorial level.
        _fx.AddLevels(ordinary: 11, bonus: 1);
        var director = _fx.CreateRaceDirector();
        Assert.Equal("Tutor", director.LevelName);
        director.ReplacePlayerCar(DirectorFixture.CarTemplate("Player", Color.green, bot: false));
        var oldBot = Bot(director, 0);

        director.LoadLevelByIndex(7);
        _fx.Runner.Step();

        Assert.Equal("Level7", director.LevelName);
        Assert.True(director._useSelectedLevelIndex);
        Assert.Equal(7, director._selectedLevelIndex);
        // Picking level 7 is kept apart from progress: the selected index is 7, the current index
        // is 1, and nothing is saved under the level key.
        Assert.Equal(1, director._currentLevelIndex);
        Assert.True(oldBot.IsDestroyed);
        Assert.Equal(2, director._botRespawnDataList.Count);
        Assert.False(PlayerPrefs.HasKey(LevelManager.LevelIndex_Key));
    }

    [Fact]
    public void TheFirstFrameSetsTheHeatDisplay()
    {
        // Asking for three one-round races switches one-round mode on during creation, before any
        // frame.
        var director = Race(configure: d => d._oneRoundCount = 3);
        Assert.True(director._oneRoundMode);

        _fx.Runner.Step();

        Assert.True(director._firstRound);
        Assert.Equal(LevelManager.HeatIndicatorIdle, director._firstRoundImage!.color);
        Assert.Equal(LevelManager.HeatIndicatorIdle, director._secondRoundImage!.color);
        Assert.False(director._secondStageArrow!.activeSelf);
        Assert.True(director.HoldToRideEnabled);
        Assert.True(director._defaultTutorCountdown!.activeSelf);
        Assert.True(Saffrix.IsBannerShown);
        Assert.True(Saffrix.IsCrossPromoShown);
    }

    [Fact]
    public void ACountdownThatRunsIsNotStartedAgain()
    {
        var director = Race();
        _fx.Runner.Step();

        director.SetCountdown();

        // SetCountdown fills the timer and switches the screens at once, so all of this is checked
        // without stepping.
        Assert.Equal(3f, director._countdownTimer);
        Assert.True(director._countDownMenu!.activeSelf);
        Assert.False(director._mainUI!.activeSelf);
        Assert.False(director._roundUI!.activeSelf);
        Assert.False(director._garageButton!.activeSelf);
        Assert.True(director._placeText!.gameObject.activeSelf);
        Assert.True(director._levelProgressUI!.activeSelf);
        Assert.False(director._inGameCoinText!.gameObject.activeSelf);
        Assert.Equal(LevelManager.PressStartState, director._cameraAnimator!.GetCurrentStateName());
        Assert.False(Saffrix.IsCrossPromoShown);

        _fx.Runner.RunSeconds(1f);
        var left = director._countdownTimer;
        director.SetCountdown();

        // No frame runs between the two calls, so an exact match shows that the second one left
        // the timer alone. A restart would have put it back to 3, while one second of running
        // leaves about 2.
        Assert.Equal(left, director._countdownTimer);
        Assert.InRange(left, 1.9f, 2.1f);
        Assert.NotEqual(GameState.GameProcess, GameStateManager.State);
    }

    /// <summary>
    /// Two neighbouring values of the randomize index must lead to the same result, with both bots
    /// out.
    /// </summary>
    [Theory]
    [InlineData(49)]
    [InlineData(50)]
    public void BothBotsStandOnTheGridFromTheCountdownsFirstFrame(int randomizeIndex)
    {
        // The long delay separates the countdown's beginning from its end. After one frame more
        // than 9.9 of the 10 seconds remain, so bots that are active by then were not brought in
        // by the race start.
        var director = Race(configure: d => d._countDownDelay = 10f);
        _fx.Runner.Step();
        director._botRandomizeIndex = randomizeIndex;
        Assert.False(Bot(director, 0).activeSelf);
        Assert.False(Bot(director, 1).activeSelf);

        director.SetCountdown();
        _fx.Runner.Step();

        Assert.True(director._countdownTimer > 9.9f);
        Assert.True(Bot(director, 0).activeSelf);
        Assert.True(Bot(director, 1).activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyAFirstHeatBringsTheBotsInAndSetsThemUp(bool firstHeat)
    {
        // In this cohort every bot set-up puts the difficulty at 1.0, which shows the set-up ran.
        _fx.Store();
        // Set before Race creates the director, so the cohort is already forced when the session
        // begins.
        PlayerPrefs.SetString(Saffrix.ForcedCohort_Key, "BotsFollowTwo");
        var director = Race();
        _fx.Runner.Step();
        // The first frame sets this flag to true, so it has to be overridden after the step.
        director._firstRound = firstHeat;
        Assert.Equal(0.8f, director.DifficultyMultCurrent);

        director.SetCountdown();
        // 3.2 seconds is a little longer than the default countdown of 3, so the race has just
        // begun.
        _fx.Runner.RunSeconds(3.2f);

        Assert.Equal(GameState.GameProcess, GameStateManager.State);
        Assert.False(director._countDownMenu!.activeSelf);
        // The multiplier goes from 0.8 to 1 only if the bots were set up. In a later heat it stays
        // at 0.8 and the bots and their markers stay hidden.
        Assert.Equal(firstHeat ? 1f : 0.8f, director.DifficultyMultCurrent);
        Assert.Equal(firstHeat, Bot(director, 0).activeSelf);
        Assert.Equal(firstHeat, Bot(director, 1).activeSelf);
        Assert.Equal(firstHeat, director._bot1HelmImage!.gameObject.activeSelf);
        Assert.Equal(firstHeat, director._bot2HelmImage!.gameObject.activeSelf);
    }

    [Fact]
    public void TheStartColoursTheMarkersAndReportsTheGame()
    {
        var director = Race();
        _fx.Runner.Step();
        // Shown on purpose, so that finding it hidden afterwards proves the start did it.
        director._roundUI!.SetActive(true);
        // The log's counter is static and may already be above zero, so only the growth is
        // compared.
        var linesBefore = AnalyticsLog.LinesWritten;

        director.SetCountdown();
        _fx.Runner.RunSeconds(3.2f);

        Assert.False(director._roundUI.activeSelf);
        Assert.Equal(Color.green, director._playerHelmImage!.color);
        // Which bot is red varies, so the expected colours are worked out from the names.
        var botColors = new[] { Bot(director, 0).name == "BotRed" ? Color.red : Color.blue, Bot(director, 1).name == "BotRed" ? Color.red : Color.blue };
        Assert.Equal(botColors[0], director._bot1HelmImage!.color);
        Assert.Equal(botColors[1], director._bot2HelmImage!.color);
        Assert.Equal(linesBefore + 1, AnalyticsLog.LinesWritten);
        Assert.Contains("game_started", File.ReadAllText(AnalyticsLog.FilePath));
    }

    [Fact]
    public void TheBotsOfABonusLevelStayOutOfTheRace()
    {
        var director = Race(bonus: true);
        Assert.True(director.IsBonusLevel());
        _fx.Runner.Step();
        // A nonzero sum makes the reset to 0 visible.
        director.BonusMoney = 40f;

        director.SetCountdown();
        Assert.False(director._countDownMenu!.activeSelf);
        Assert.True(director._bonusCountdown!.activeSelf);
        Assert.False(director._placeText!.gameObject.activeSelf);
        Assert.True(director._inGameCoinText!.gameObject.activeSelf);
        Assert.False(director._levelProgressUI!.activeSelf);
        Assert.Equal(0f, director.BonusMoney);

        // Long enough for the bonus countdown to run out as well. The bots exist in this session,
        // but the start must leave them hidden.
        _fx.Runner.RunSeconds(6f);

        Assert.Equal(GameState.GameProcess, GameStateManager.State);
        Assert.False(director._bonusCountdown.activeSelf);
        Assert.False(Bot(director, 0).activeSelf);
        Assert.False(Bot(director, 1).activeSelf);
        Assert.False(director._bot1HelmImage!.gameObject.activeSelf);
    }

    [Fact]
    public void ThreeCopiesRaceABonusLevelWhileTheRealCarStandsAside()
    {
        var director = Race(bonus: true, configure: d => d._threeCarsEnabled = true);
        var player = director._playerCar!;
        var start = player.transform.position;

        Assert.True(director.MiddlePointCamera);
        var copies = new[] { director._tailSmash!, director._middleSmash!, director._headSmash! };
        // The copies line up along z around the real car's start: tail at -10, middle at 0, head
        // at +10.
        var offsets = new[] { -10f, 0f, 10f };
        for (var i = 0; i < 3; i++)
        {
            Assert.NotSame(player, copies[i].gameObject);
            Assert.Equal(LevelManager.PlayerTag, copies[i].tag);
            Assert.Equal(start + new Vector3(0f, 0f, offsets[i]), copies[i].transform.position);
        }

        _fx.Runner.Step();
        director.SetCountdown();
        // The copies carry the player tag but not the _isPlayer flag, which stays with the real
        // car.
        Assert.All(copies, c => Assert.False(c._isPlayer));
        Assert.True(director.PlayerSmash!._isPlayer);
        // The real car is moved 100 units towards -x, clear of the track, and the comparison
        // rounds to three decimals.
        Assert.Equal(start.X - 100f, player.transform.position.X, 3);

        // Pressing start again during the countdown only moves the real car aside once more.
        var left = director._countdownTimer;
        director.SetCountdown();
        Assert.Equal(left, director._countdownTimer);
        // The shift is relative to where the car stands, so two calls add up to 200.
        Assert.Equal(start.X - 200f, player.transform.position.X, 3);

        // A new session on an ordinary level drops the copies.
        director._bonusLevelCounter = 0;
        // The ordinary level has to be loaded before the session starts, because the session
        // decides from the level whether copies are needed.
        director.LoadLevel();
        director.StartNewSession();
        _fx.Runner.Step();
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        Assert.False(director.MiddlePointCamera);
        Assert.Null(director._tailSmash);
    }

    /// <summary>
    /// The ways a press on the start button can go: no video involved, a video seen to its end, one
    /// closed before its end, and no video to show.
    /// </summary>
    public enum Video
    {
        PlainButton,
        Watched,
        ClosedEarly,
        Unavailable,
    }

    /// <summary>
    /// A video closed early still starts the countdown and only loses the teleport. With no video
    /// available, the boost button does nothing.
    /// </summary>
    [Theory]
    [InlineData(Video.PlainButton, true, false)]
    [InlineData(Video.Watched, true, true)]
    [InlineData(Video.ClosedEarly, true, false)]
    [InlineData(Video.Unavailable, false, false)]
    public void TheBoostStartTeleportsOnlyAfterAWatchedVideo(Video video, bool countdown, bool teleport)
    {
        var director = Race();
        _fx.Runner.Step();
        var button = new GameObject("StartButton").AddComponent<ImageButton>();
        button._boostButton = video != Video.PlainButton;
        Saffrix.AdsAvailable = video != Video.Unavailable;
        Saffrix.RewardedVideoSeconds = 0.2f;
        Saffrix.AutoCloseAds = video == Video.Watched;

        button.OnPointerDown(new SmashHeat.Engine.UI.PointerEventData());
        if (video == Video.ClosedEarly)
        {
            // Closed before any frame has run, so none of the 0.2 seconds has been watched.
            Saffrix.CurrentAd!.Close();
        }

        // Half a second outlasts the 0.2 second video but not the 3 second countdown, so the timer
        // is still above zero if it was started at all.
        _fx.Runner.RunSeconds(0.5f);

        Assert.Equal(countdown, director._countdownTimer > 0f);
        Assert.Equal(teleport, director.NeedToBlink);
        Assert.Equal(teleport ? 1 : 0, _fx.CountLog("SPAWNED"));
    }
}
