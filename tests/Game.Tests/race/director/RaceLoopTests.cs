/*
 * Checks what the director does during a heat: ranking and progress markers, near misses and
 * crashes, difficulty, the three-car bonus, developer keys, the pedal indicator and the boost
 * flight. Most tests get a director with a player car from Race, and Racing then takes it through
 * the countdown and sets the distances by hand. Time passes only through the fixture's Runner, so
 * a change made by a test reaches per-frame results such as the place text after a Step or
 * RunSeconds. GameStateManager and Input are static and shared by the tests.
 */
namespace SmashHeat.Game.Tests.Race.Director;

/// <summary>
/// Static state such as GameStateManager.State and the pressed keys would mix if these tests ran at
/// the same time; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Engine")]
public sealed class RaceLoopTests : IDisposable
{
    private readonly DirectorFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Builds a raced level that runs towards negative Z, with the teleport checkpoint at -30 and
    /// the finish at -500. Levels and keys are set before the director is created, because it reads
    /// them then. With bonus set, the stored counter is 5, which makes the bonus level due at once.
    /// </summary>
    private LevelManager Race(bool bonus = false, Action<LevelManager>? configure = null, int levelIndex = 1)
    {
        _fx.AddLevels(ordinary: 11, bonus: 1, configure: level =>
        {
            var checkpoint = new GameObject("TeleportCheckpoint");
            checkpoint.transform.SetParent(level.transform, false);
            checkpoint.transform.localPosition = new Vector3(0f, 0f, -30f);
            level._checkpointForTeleport = checkpoint.transform;
            var finish = new GameObject(LevelManager.FinishObjectName);
            finish.transform.SetParent(level.transform, false);
            finish.transform.localPosition = new Vector3(0f, 0f, -500f);
        });
        _fx.Store(
            (LevelManager.TutorialLevelPassed_Key, 1),
            (LevelManager.LevelIndex_Key, levelIndex),
            (LevelManager.BonusLevelIndex_Key, 1),
            (LevelManager.BonusLevelCounter_Key, bonus ? 5 : 0));
        var director = _fx.CreateRaceDirector(configure);
        director.ReplacePlayerCar(DirectorFixture.CarTemplate("Player", Color.green, bot: false));
        _fx.Runner.Step();
        return director;
    }

    /// <summary>Starts the heat and puts the player and bots at the given distances.</summary>
    private void Racing(LevelManager director, float player, float botOne, float botTwo)
    {
        // The 3.2 seconds outlast the countdown, and the state check proves it. The distances are
        // set only after that, and the final step lets the director turn them into the place text
        // and markers.
        director.SetCountdown();
        _fx.Runner.RunSeconds(3.2f);
        Assert.Equal(GameState.GameProcess, GameStateManager.State);
        director.PlayerSmash!.CurrentDistance = player;
        director._botOneSmash!.CurrentDistance = botOne;
        director._botTwoSmash!.CurrentDistance = botTwo;
        _fx.Runner.Step();
    }

    /// <summary>
    /// The player is first only when strictly ahead of both bots and third only when strictly
    /// behind both. Everything else is second, so 5 against 5 and 3 is second although no bot is
    /// ahead, and so is 5 against 5 and 7.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, 5f, "1st")]
    [InlineData(10f, 9.99f, 0f, "1st")]
    [InlineData(1f, 5f, 7f, "3rd")]
    [InlineData(5f, 3f, 7f, "2nd")]
    [InlineData(5f, 7f, 3f, "2nd")]
    [InlineData(5f, 5f, 3f, "2nd")]
    [InlineData(5f, 3f, 5f, "2nd")]
    [InlineData(5f, 5f, 7f, "2nd")]
    [InlineData(5f, 5f, 5f, "2nd")]
    [InlineData(0f, 0f, 0f, "2nd")]
    public void PlacesRankByDistanceAndTiesCountAsSecond(float player, float botOne, float botTwo, string place)
    {
        Assert.Equal(place, RaceLoop.GetPlaceText(player, botOne, botTwo));
    }

    [Fact]
    public void WhileRacingThePlaceAndTheMarkersFollowTheDistances()
    {
        var director = Race();
        Racing(director, 250f, 100f, 400f);

        Assert.Equal("2nd", director._placeText!.text);
        // The markers move 1.6 units for each unit of distance: 250 gives 400, 100 gives 160 and
        // 400 gives 640.
        Assert.Equal(new Vector2(400f, 0f), director._playerHelmImage!.rectTransform.anchoredPosition);
        Assert.Equal(new Vector2(160f, 0f), director._bot1HelmImage!.rectTransform.anchoredPosition);
        Assert.Equal(new Vector2(640f, 0f), director._bot2HelmImage!.rectTransform.anchoredPosition);

        // A crashed bot waiting for its respawn keeps its distance and its place.
        director._botTwoSmash!.gameObject.SetActive(false);
        // With 300 the player is ahead of the bot at 100 and behind the inactive one at 400. If
        // inactive bots were left out, the text would turn to 1st here.
        director.PlayerSmash!.CurrentDistance = 300f;
        _fx.Runner.Step();
        Assert.Equal("2nd", director._placeText.text);

        director.PlayerSmash.CurrentDistance = 450f;
        _fx.Runner.Step();
        Assert.Equal("1st", director._placeText.text);

        // Outside a race nothing is ranked.
        GameStateManager.FinishGame(false);
        // Distance 0 would rank third behind 100 and 400, so the unchanged text shows that ranking
        // has stopped.
        director.PlayerSmash.CurrentDistance = 0f;
        _fx.Runner.Step();
        Assert.Equal("1st", director._placeText.text);
    }

    /// <summary>
    /// The second miss comes 0.3 s after the first. At 0.6 s nothing has popped up yet, and by 0.9
    /// s it has. Each miss pays 25 when it is registered, hence 50 for the two.
    /// </summary>
    [Fact]
    public void NearMissesWithinTheDelayGiveOnePopUpAndKeepTheirMoney()
    {
        var director = Race();

        director.RegisterNearMiss();
        _fx.Runner.RunSeconds(0.3f);
        director.RegisterNearMiss();
        _fx.Runner.RunSeconds(0.3f);
        Assert.Equal(DirectorFixture.IdleState, director._nearMissAnimator!.GetCurrentStateName());

        _fx.Runner.RunSeconds(0.3f);
        Assert.Equal(LevelManager.NearMissState, director._nearMissAnimator.GetCurrentStateName());
        Assert.Equal(50, director.CurrentMoney);
        Assert.Equal(2, director.NearMissCount);
        Assert.True(director.NearMissTimer <= 0f);
    }

    [Fact]
    public void ACrashWithinTheDelayCancelsThePopUpButNotTheMoney()
    {
        var director = Race();

        director.RegisterNearMiss();
        _fx.Runner.RunSeconds(0.2f);
        director.PlayCrashAnimation();
        director.ResetNearMissTimer();
        // One second is longer than the 0.9 s within which the pop-up plays in the test above, so
        // an idle animator means it was cancelled and not merely late.
        _fx.Runner.RunSeconds(1f);

        Assert.Equal(DirectorFixture.IdleState, director._nearMissAnimator!.GetCurrentStateName());
        // The reset parks the timer at -1, and it stays exactly there after a second of frames, so
        // a parked timer is not counted down further.
        Assert.Equal(-1f, director.NearMissTimer);
        Assert.Equal(25, director.CurrentMoney);
        Assert.Equal(1, director.NearMissCount);
        Assert.Equal(LevelManager.CrashedState, director._crashAnimator!.GetCurrentStateName());
        Assert.Equal(LevelManager.PerfectDefaultState, director._perfectAnimator!.GetCurrentStateName());
    }

    /// <summary>
    /// The step is 0.1, and the bound is checked before stepping, not after. A value of 1.15 is
    /// still below 1.2 and goes to 1.25, while 1.2 itself stays. Downwards, 0.85 goes to 0.75 and
    /// 0.8 stays. A value already past its bound is not pulled back.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true, 1.1f)]
    [InlineData(1.15f, true, 1.25f)]
    [InlineData(1.2f, true, 1.2f)]
    [InlineData(1.25f, true, 1.25f)]
    [InlineData(1.0f, false, 0.9f)]
    [InlineData(0.85f, false, 0.75f)]
    [InlineData(0.8f, false, 0.8f)]
    [InlineData(0.75f, false, 0.75f)]
    public void TheDifficultyStepsWithinItsBounds(float current, bool won, float expected)
    {
        var director = _fx.CreateDirector();
        Assert.Equal(0.8f, director.DifficultyMultCurrent);
        director.DifficultyMultCurrent = current;

        director.UpdateDifficulty(won);

        Assert.Equal(expected, director.DifficultyMultCurrent, 5);
    }

    /// <summary>
    /// Levels up to 5 double the configured 10 to 20, and from level 6 on it is used as it stands.
    /// Rows 5 and 6 hold the boundary.
    /// </summary>
    [Theory]
    [InlineData(1, 20f)]
    [InlineData(5, 20f)]
    [InlineData(6, 10f)]
    [InlineData(11, 10f)]
    public void BeginnerLevelsDoubleTheStupidDecisions(int levelIndex, float expected)
    {
        _fx.AddLevels(ordinary: 11, bonus: 1);
        _fx.Store((LevelManager.TutorialLevelPassed_Key, 1), (LevelManager.LevelIndex_Key, levelIndex), (LevelManager.LevelIndexUI_Key, levelIndex - 1));

        var director = _fx.CreateDirector(d => d._stupidProbability = 10f);

        Assert.Equal("Level" + levelIndex, director.LevelName);
        Assert.Equal(expected, director.StupidProbability);
    }

    [Fact]
    public void TheMiddlePointEndsWhenOneCopyIsLeft()
    {
        // The three copies need both the bonus level and _threeCarsEnabled.
        var director = Race(bonus: true, configure: d => d._threeCarsEnabled = true);
        var player = director._playerCar!;
        var tail = director._tailSmash!;
        var middle = director._middleSmash!;
        var head = director._headSmash!;
        tail.transform.position = new Vector3(0f, 0f, -40f);
        middle.transform.position = new Vector3(3f, 0f, -60f);
        head.transform.position = new Vector3(0f, 3f, -80f);

        // The middle point is the mean of the active copies: x is (0 + 3 + 0) / 3 = 1, y is (0 + 0
        // + 3) / 3 = 1 and z is (-40 - 60 - 80) / 3 = -60.
        Assert.Equal(new Vector3(1f, 1f, -60f), director.GetMiddlePoint());
        Assert.True(director.MiddlePointCamera);

        // Two copies crash: the last one hands over to the real car.
        tail.gameObject.SetActive(false);
        // The inactive copy drops out of both the sum and the count: middle and head give (1.5,
        // 1.5, -70).
        Assert.Equal(new Vector3(1.5f, 1.5f, -70f), director.GetMiddlePoint());
        head.gameObject.SetActive(false);
        // This call does more than compute. With one copy left it moves the real car to that copy,
        // switches the copy off, records it in _lastSmash and ends the middle-point camera. The
        // result is kept in a variable so that the checks below do not call it again.
        var last = director.GetMiddlePoint();

        Assert.Equal(new Vector3(3f, 0f, -60f), last);
        Assert.Equal(new Vector3(3f, 0f, -60f), player.transform.position);
        Assert.False(middle.gameObject.activeSelf);
        Assert.Same(middle, director._lastSmash);
        Assert.False(director.MiddlePointCamera);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeveloperKeysMoveCarsToTheFinishOnlyWhenEnabled(bool enabled)
    {
        var director = Race(configure: d => d.DeveloperKeysEnabled = enabled);
        var player = director._playerCar!;
        var bot = director._botRespawnDataList[1].BotObject;
        // The bot is switched on by hand so that there is an active car for the keys to move.
        bot.SetActive(true);
        var playerStart = player.transform.position;

        Input.SetKey(KeyCode.I, true);
        Input.SetKey(KeyCode.P, true);
        _fx.Runner.Step();
        // Pressed keys are static state and would stay down for later frames, so they are released
        // once the single step has seen them.
        Input.SetKey(KeyCode.I, false);
        Input.SetKey(KeyCode.P, false);

        var finish = GameObject.Find(LevelManager.FinishObjectName)!.transform;
        // Compared on the ground plane: the cars may settle a little under gravity.
        var moved = new Vector2(0f, -500f);
        Assert.Equal(enabled ? moved : new Vector2(playerStart.X, playerStart.Z), Ground(player.transform.position));
        // With the keys disabled the bot stays at its starting place, x -2 and z 0.
        Assert.Equal(enabled ? moved : new Vector2(-2f, 0f), Ground(bot.transform.position));
        if (enabled)
        {
            // The player's car ends up turned half round about Y from the finish object. A dot
            // product near 1 means equal rotations, with room for rounding.
            Assert.True(Quaternion.Dot(Quaternion.Euler(0f, -180f, 0f) * finish.rotation, player.transform.rotation) > 0.9999f);
        }
    }

    /// <summary>
    /// Drops the height and rounds to three decimals, so that the exact Vector2 comparison does not
    /// fail on float noise.
    /// </summary>
    private static Vector2 Ground(Vector3 position) => new(MathF.Round(position.X, 3), MathF.Round(position.Z, 3));

    [Fact]
    public void ThePedalIndicatorBlendsAndStaysWithinZeroAndOne()
    {
        var director = Race();
        var pedal = director._pedalAnimator!;

        director.SwitchPedalAnimation(1, true);
        // One call moves the layer weight by 2 * deltaTime, so a full swing takes half a second of
        // calls. The loops of 100 cover it for a deltaTime of 0.005 or more, and the rest of their
        // calls test the limits at 1 and 0.
        Assert.Equal(2f * Time.deltaTime, pedal.GetLayerWeight(1), 4);
        for (var i = 0; i < 100; i++)
        {
            director.SwitchPedalAnimation(1, true);
        }

        Assert.Equal(1f, pedal.GetLayerWeight(1));
        for (var i = 0; i < 100; i++)
        {
            director.SwitchPedalAnimation(1, false);
        }

        Assert.Equal(0f, pedal.GetLayerWeight(1));
    }

    [Fact]
    public void TheBoostGhostFliesToTheCheckpointThenTheCarTeleports()
    {
        var director = Race(configure: d =>
        {
            var follow = new GameObject("RaceCamera").AddComponent<CameraFollow>();
            follow.RaceCamera = new GameObject("RaceVirtualCamera").AddComponent<VirtualCamera>();
            follow.BoostCamera = new GameObject("BoostVirtualCamera").AddComponent<VirtualCamera>();
            // The boost camera starts switched off, so finding it active after the countdown shows
            // that the director turned it on.
            follow.BoostCamera.gameObject.SetActive(false);
            d.Stage = d.Stage with
            {
                BoostGhost = new GameObject("BoostGhost").transform,
                CameraFollow = follow,
                BoostTemplate = new Prefab("BoostFlash", static () => new GameObject("BoostFlash")),
            };
        });
        var raceCamera = director._cameraFollow!.RaceCamera!.gameObject;
        var boostCamera = director._cameraFollow.BoostCamera!.gameObject;
        var player = director._playerCar!;
        var start = player.transform.position;
        var checkpoint = director.CurrentLevel!.CheckpointForTeleport!;
        // This has to be set before the countdown, as the boost flight begins when the race does.
        // The flag stays true during the flight and is cleared on arrival.
        director.NeedToBlink = true;

        director.SetCountdown();
        // This is shorter than the wait in Racing on purpose of the check: the flight lasts only
        // 0.3 s, and the ghost must still be under way 0.1 s later.
        _fx.Runner.RunSeconds(3.1f);
        Assert.Equal(GameState.GameProcess, GameStateManager.State);
        Assert.False(raceCamera.activeSelf);
        Assert.True(boostCamera.activeSelf);
        Assert.Same(checkpoint, director._cameraFollow.BoostCamera.lookAt);

        // The boost camera rides with the ghost, so the flight is seen.
        Assert.Same(director._boostGhost, director._cameraFollow.BoostCamera.follow);

        // 30 m at 100 m/s: under a third of a second, the car waiting at the start meanwhile.
        _fx.Runner.RunSeconds(0.1f);
        Assert.True(director.NeedToBlink);
        Assert.InRange(director._boostGhost!.position.Z, -29.9f, -1f);
        Assert.Equal(start.Z, player.transform.position.Z, 1);

        // Together with the 0.1 s before, this gives 0.4 s, more than the 0.3 s the flight needs.
        // The ghost stops exactly on the checkpoint, the car follows, and the cameras change back.
        _fx.Runner.RunSeconds(0.3f);
        Assert.False(director.NeedToBlink);
        Assert.False(director.NeedToTeleport);
        Assert.Equal(checkpoint.position, director._boostGhost.position);
        Assert.Equal(checkpoint.position.Z, player.transform.position.Z, 1);
        Assert.True(raceCamera.activeSelf);
        Assert.False(boostCamera.activeSelf);

        // Where the car lands, the boost shows itself for a moment.
        var flash = GameObject.Find("BoostFlash");
        Assert.NotNull(flash);
        Assert.True(Vector3.Distance(flash!.transform.position, player.transform.position) < 2f);

        // A new level puts the ghost back at the origin.
        director.LoadLevel();
        Assert.Equal(Vector3.Zero, director._boostGhost.position);
    }
}
