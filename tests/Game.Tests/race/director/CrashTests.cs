/*
 * Puts cars of a simulated heat through crashes, respawns and finish crossings, and checks the
 * state the game is left in. Each test builds a HeatFixture of its own, moves cars by writing
 * their transforms, and lets frames or seconds pass through the fixture's runner; nothing reacts
 * until the runner steps. Much of what is checked is static (game state, haptics, smash counter,
 * wreck queue, current ad), so the class belongs to the "Engine" collection, whose tests xUnit
 * runs one after another. Values a crash changes, such as counters, loose parts and start
 * positions, are therefore read before the crash and compared afterwards.
 */
using Tarvex.Manager.Currency;
using VehicleBehaviour;

namespace SmashHeat.Game.Tests.Race.Director;

/// <summary>A car that touches an obstacle: its wreck, what the crash tells the game, and where the car comes back.</summary>
[Collection("Engine")]
public sealed class CrashTests
{
    /// <summary>
    /// Moves the car towards −z in world space, whatever its rotation, in equal shares with one
    /// frame after each, so distance and trigger checks see every part of the way. With the
    /// default, 100 m is ten jumps of 10 m; a caller that has to meet a trigger volume asks for
    /// more steps, as 100 m in 100 steps is 1 m a frame.
    /// </summary>
    private static void MoveBy(HeatFixture heat, GameObject car, float metres, int steps = 10)
    {
        for (var i = 0; i < steps; i++)
        {
            car.transform.position += new Vector3(0f, 0f, -metres / steps);
            heat.Runner.Step();
        }
    }

    /// <summary>
    /// The four cases cross player and bot with straight and curved roads. The expectations are the
    /// same in all of them, because without a checkpoint the road's shape plays no part in where
    /// the car returns.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_crash_before_the_first_checkpoint_brings_the_car_back_at_its_start_keeping_its_distance(bool player, bool curved)
    {
        using var heat = new HeatFixture(curved: curved);
        heat.StartHeat();
        var car = player ? heat.Player : heat.Bot(0);
        // The start comes from the director's records, not from the car, which is about to move.
        // The player has a single start position, while bots have one entry each in the respawn
        // list.
        var start = player ? heat.Director.PlayerCarStartPosition : heat.Director._botRespawnDataList[0].StartPosition;
        var smash = heat.SmashOf(car);
        MoveBy(heat, car, 100f);
        Assert.Equal(100f, smash.CurrentDistance, 2);
        // Turns the car first, so that the heading check after the respawn means something. A
        // quaternion dot product is the cosine of half the angle between two rotations: 30° off
        // would give about 0.966, while the limit of 0.9999 lets through only about 1.6°.
        car.transform.rotation = Quaternion.Euler(0f, -150f, 0f);

        heat.Crash(car);
        Assert.False(car.activeSelf);
        // Brackets the moment of return: still away 0.1 s before the delay is up, back 0.05 s
        // after it.
        heat.Runner.RunSeconds(HeatFixture.RespawnDelay - 0.1f);
        Assert.False(car.activeSelf);
        heat.Runner.RunSeconds(0.15f);

        Assert.True(car.activeSelf);
        Assert.Equal(start, car.transform.position);
        Assert.True(Quaternion.Dot(HeatFixture.Heading, car.transform.rotation) > 0.9999f);
        Assert.Equal(100f, smash.CurrentDistance, 2);
        var vehicle = car.GetComponent<WheelVehicle>()!;
        Assert.True(vehicle.Handbrake);
        // A range, not an exact value, because the timer may already have run for up to 0.05 s
        // since the car came back. The lower bound proves that the throttle is still held off.
        Assert.InRange(vehicle.ThrottleDisableTimer, 0.01f, 0.3f);
        Assert.Null(vehicle.Checker);

        // Measuring goes on from the start, not from where the car crashed.
        MoveBy(heat, car, 10f);
        Assert.Equal(110f, smash.CurrentDistance, 2);
    }

    /// <summary>
    /// A bot number of −1 stands for the player. The shift is the sideways offset in metres at
    /// which the car is driven through the checkpoint, and on a straight road also the offset from
    /// it at which the car must return.
    /// </summary>
    [Theory]
    [InlineData(0, false, 2f)]
    [InlineData(1, false, -2f)]
    [InlineData(-1, false, 0f)]
    [InlineData(0, true, 0f)]
    [InlineData(-1, true, 0f)]
    public void A_crash_after_a_checkpoint_brings_the_car_back_there_at_the_checkpoint_distance(int bot, bool curved, float shift)
    {
        using var heat = new HeatFixture(curved: curved);
        heat.StartHeat();
        var car = bot < 0 ? heat.Player : heat.Bot(bot);
        var smash = heat.SmashOf(car);
        var checkpoint = heat.Director.CurrentLevel!.GetComponentInChildren<Checkpoint>()!;
        var through = checkpoint.transform.position + new Vector3(shift, 0f, 0f);
        // Cars travel towards −z, so adding 60 to z puts the car 60 m short of the checkpoint. The
        // frame that follows lets the distance take in this jump before it is read as the
        // baseline.
        car.transform.position = through + new Vector3(0f, 0f, 60f);
        heat.Runner.Step();
        var before = smash.CurrentDistance;

        // Through the checkpoint a metre a frame; the distance is taken as the car enters it.
        MoveBy(heat, car, 100f, steps: 100);
        Assert.Same(checkpoint, smash.CurrentCheckpoint);
        var atCheckpoint = smash.LastCheckpointDistance;
        // The car meets the volume before reaching its centre 60 m on, so the gain is somewhat
        // under 60 m; the range leaves room for the depth of the car and the volume.
        Assert.InRange(atCheckpoint - before, 50f, 62f);
        Assert.Equal(before + 100f, smash.CurrentDistance, 2);

        heat.Crash(car);
        heat.Runner.RunSeconds(HeatFixture.RespawnDelay + 0.05f);

        Assert.True(car.activeSelf);
        // On a curve the car takes over the checkpoint's own position and rotation. On a straight
        // road it keeps its sideways offset and gets the fixed race heading.
        if (curved)
        {
            Assert.Equal(checkpoint.transform.position, car.transform.position);
            Assert.True(Quaternion.Dot(checkpoint.transform.rotation, car.transform.rotation) > 0.9999f);
        }
        else
        {
            Assert.Equal(checkpoint.transform.position + new Vector3(shift, 0f, 0f), car.transform.position);
            Assert.True(Quaternion.Dot(HeatFixture.Heading, car.transform.rotation) > 0.9999f);
        }

        // The metres driven past the checkpoint are lost, unlike in a crash before the first one.
        // From a baseline of b, the car crashes at b + 100 and returns at the checkpoint's
        // distance, at most b + 62.
        Assert.Equal(atCheckpoint, smash.CurrentDistance, 3);

        // Standing in the checkpoint's volume, the car registers it again.
        heat.Runner.Step(2);
        Assert.Same(checkpoint, smash.CurrentCheckpoint);
        Assert.Equal(atCheckpoint, smash.LastCheckpointDistance, 3);
    }

    [Fact]
    public void The_players_crash_throws_the_wreck_reports_and_films_it_then_the_car_returns()
    {
        using var heat = new HeatFixture();
        var d = heat.Director;
        // Both handlers are attached before the heat starts, so the later checks for exactly one
        // death text and one camera restore also rule out stray events from the start of the heat.
        var deaths = new List<string>();
        LevelManager.DeathDataChanged += deaths.Add;
        var restored = 0;
        LevelManager.RestoreCustomCamera += () => restored++;
        heat.StartHeat();
        var player = heat.Player;
        var smash = heat.SmashOf(player);
        var wreck = smash.CurrentDeformMesh!;
        Assert.Equal(Smash.ParkedWreckPosition, wreck.transform.position);
        Assert.True(wreck.GetComponent<Rigidbody>()!.isKinematic);
        // Gives the wreck a known place and speed to inherit. The velocity is set after the step
        // and directly before the crash, so no extra frame can change it; the checks below allow 2
        // m and 5 m/s of difference.
        player.transform.position = new Vector3(0f, 0.5f, -60f);
        heat.Runner.Step();
        player.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, -20f);
        // Leaves a near miss pending for the crash to cancel, seen below as a timer of −1 and the
        // "perfect" animator in its default state. The haptics count is read after it, so the
        // increase of one belongs to the crash alone.
        d.RegisterNearMiss();
        var haptics = Haptics.RequestCount;
        var progressions = heat.Analytics("progression").Count;

        // Collected before the crash, which unparents these parts from the wreck; they could not
        // be found through it afterwards.
        var parts = HeatFixture.LooseParts(smash);
        heat.Crash(player, "Truck");

        Assert.False(player.activeSelf);
        var body = wreck.GetComponent<Rigidbody>()!;
        Assert.False(body.isKinematic);
        Assert.True(body.velocity.Z < -15f, $"the wreck flies on with the car, {body.velocity}");
        Assert.True(MathF.Abs(wreck.transform.position.Z + 60f) < 2f, "the wreck takes the car's place");
        foreach (var part in parts)
        {
            Assert.Null(part.transform.parent);
            Assert.False(part.GetComponent<Rigidbody>()!.isKinematic);
            Assert.True(part.GetComponent<Rigidbody>()!.velocity.Z < -1f);
        }

        Assert.Equal(new[] { "Truck Player" }, deaths);
        Assert.Equal("Truck Player", d.DeathData);
        var crash = heat.Analytics("progression");
        Assert.Equal(progressions + 1, crash.Count);
        Assert.Equal("fail", crash[^1].GetProperty("status").GetString());
        Assert.Equal("death", crash[^1].GetProperty("progression01").GetString());
        Assert.Equal("00006", crash[^1].GetProperty("progression02").GetString());
        Assert.Equal(LevelManager.PerfectDefaultState, HeatFixture.StatePlayed(d._perfectAnimator));
        Assert.Equal(LevelManager.CrashedState, HeatFixture.StatePlayed(d._crashAnimator));
        Assert.Equal(-1f, d.NearMissTimer);
        Assert.Equal(0.25f, Time.timeScale);
        Assert.InRange(d.RespawnTimer, 0.9f, HeatFixture.RespawnDelay);
        Assert.Equal("Haptic notification: success", Haptics.LastRequest);
        Assert.Equal(haptics + 1, Haptics.RequestCount);
        var follow = d.RaceCameraFollow!;
        Assert.Same(body.transform, follow.FollowTransform);
        Assert.False(follow.FollowCar);
        heat.Runner.Step(10);
        Assert.True(follow.CameraAnimator!.GetLayerWeight(1) > 0.2f, "the camera blends to the car's crash layer");

        // The ten frames above have already used up part of the delay, so a full delay more ends
        // safely past the respawn.
        heat.Runner.RunSeconds(HeatFixture.RespawnDelay);

        Assert.True(player.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Same(player.transform, follow.FollowTransform);
        Assert.True(follow.FollowCar);
        Assert.Equal(0f, follow.CameraAnimator.GetLayerWeight(1));
        Assert.Equal(1, restored);

        // A new wreck is prepared; the thrown one goes, and its loose parts after the delay.
        heat.Runner.Step(2);
        Assert.True(wreck.IsDestroyed);
        Assert.NotNull(smash.CurrentDeformMesh);
        Assert.Equal(Smash.ParkedWreckPosition, smash.CurrentDeformMesh!.transform.position);
        heat.Runner.RunSeconds(1f);
        Assert.All(parts, p => Assert.True(p.IsDestroyed));
        Assert.Empty(d.TrashList);
    }

    [Fact]
    public void A_second_crash_takes_a_fresh_undented_wreck_built_on_the_first_ones_chunks()
    {
        using var heat = new HeatFixture();
        heat.StartHeat();
        var bot = heat.Bot(0);
        var smash = heat.SmashOf(bot);
        var first = smash.CurrentDeformMesh!.GetComponent<MeshDeformer>()!;
        Assert.True(first.ChunksReady);
        // Copied out now because the first wreck is destroyed before the comparison. The two log
        // counts then tell how the second wreck got its chunks: no further "SETUP DEFORM" and one
        // more "COPY DEFORM" mean they were taken over, not worked out again.
        var chunks = first.DeformChunks.ToArray();
        Assert.NotEmpty(chunks);
        var setups = heat.Fx.CountLog("SETUP DEFORM");
        var copies = heat.Fx.CountLog("COPY DEFORM");

        heat.Crash(bot);
        // Dents the first wreck by hand. The inequality below confirms that the dent took; without
        // it, finding the second wreck undented would prove nothing.
        first.DeformMesh(first.transform.position + new Vector3(0f, 0f, -2f), new Vector3(0f, 0f, 40f));
        var pristine = first.baseMesh!.vertices;
        Assert.NotEqual(pristine, first.currentVertices.ToArray());
        heat.Runner.RunSeconds(HeatFixture.RespawnDelay + 0.1f);

        Assert.True(bot.activeSelf);
        Assert.True(first.IsDestroyed);
        var second = smash.CurrentDeformMesh!.GetComponent<MeshDeformer>()!;
        Assert.NotSame(first, second);
        Assert.Equal(chunks, second.DeformChunks);
        Assert.Equal(setups, heat.Fx.CountLog("SETUP DEFORM"));
        Assert.Equal(copies + 1, heat.Fx.CountLog("COPY DEFORM"));
        Assert.Equal(pristine, second.currentVertices.ToArray());
        Assert.Contains(heat.Fx.LogLines.Entries, e => e.Message == "BotRed" || e.Message == "BotBlue");

        heat.Crash(bot);
        Assert.False(bot.activeSelf);
        Assert.False(second.GetComponent<Rigidbody>()!.isKinematic);
        // Throwing the wreck does not dent it by itself, so its vertices still match the base mesh
        // right after the crash.
        Assert.Equal(pristine, second.currentVertices.ToArray());
    }

    [Fact]
    public void Queued_wrecks_are_built_in_request_order_a_millisecond_apart()
    {
        using var heat = new HeatFixture();
        heat.StartHeat();
        heat.Runner.Step(2);
        // The queue has to be empty here, or the slots expected below would start later than
        // 0.001.
        Assert.Equal(0f, Smash.LastDeformMeshCreationTimer, 5);
        var cars = new[] { heat.SmashOf(heat.Player), heat.SmashOf(heat.Bot(0)), heat.SmashOf(heat.Bot(1)) };
        var wrecks = cars.Select(c => c.CurrentDeformMesh!).ToArray();
        foreach (var car in cars)
        {
            // Each request takes the slot one millisecond after the last one, and the static timer
            // holds the latest slot given out: 0.001, 0.002, then 0.003. A repeated request that
            // took a new slot would push it to 0.004.
            car.AskForDeformMesh();
        }

        // Asking again while waiting keeps the car's place.
        cars[0].AskForDeformMesh();
        Assert.Equal(0.003f, Smash.LastDeformMeshCreationTimer, 5);
        Assert.Equal(new[] { 0.001f, 0.002f, 0.003f }, cars.Select(c => MathF.Round(c._deformMeshCreationTimer, 5)));

        // One frame lasts longer than the three milliseconds queued, so all three waiting wrecks
        // are replaced in it.
        heat.Runner.Step();

        Assert.All(cars, c => Assert.True(c._deformMeshCreationTimer <= 0f));
        Assert.All(wrecks, w => Assert.True(w.IsDestroyed));
        Assert.All(cars, c => Assert.NotNull(c.CurrentDeformMesh));
        Assert.Equal(0f, Smash.LastDeformMeshCreationTimer, 5);

        // A wreck built out of turn (the car dropped after a first heat) leaves the queue usable.
        cars[1].MakeDeformMesh();
        Assert.Equal(0f, Smash.LastDeformMeshCreationTimer);
        cars[2].AskForDeformMesh();
        var before = cars[2].CurrentDeformMesh;
        heat.Runner.Step();
        Assert.True(before!.IsDestroyed);
        Assert.NotNull(cars[2].CurrentDeformMesh);

        // A car gone before its turn leaves the queue.
        cars[1].AskForDeformMesh();
        Assert.Equal(0.001f, Smash.LastDeformMeshCreationTimer, 5);
        // The destroyed car held the only slot, 0.001. Unless that is released, later requests
        // would line up behind a car that no longer exists.
        Object.Destroy(cars[1].gameObject);
        heat.Runner.Step();
        Assert.Equal(0f, Smash.LastDeformMeshCreationTimer, 5);
    }

    [Fact]
    public void A_player_crash_in_a_bonus_level_ends_it_after_the_unscaled_delay()
    {
        using var heat = new HeatFixture(bonus: true);
        var d = heat.Director;
        heat.StartHeat();
        d.BonusMoney = 15f;
        Assert.Equal("15", d._inGameCoinText!.text);
        var player = heat.Player;
        MoveBy(heat, player, 80f);

        heat.Crash(player);
        Assert.Equal(0.25f, Time.timeScale);
        // The crash slows time to a quarter, so a delay counted in scaled time would last four
        // times as long and miss this window, which closes 0.02 s after the delay.
        heat.Runner.RunSeconds(HeatFixture.RespawnDelay - 0.1f);
        Assert.Equal(GameState.GameProcess, GameStateManager.State);
        heat.Runner.RunSeconds(0.12f);

        // The result screen follows at once (the crash sets a pause of a millisecond).
        Assert.Equal(GameState.GameFinished, GameStateManager.State);
        // Crashing counts as a win in a bonus level: the player is placed first and the finish is
        // logged once, although the car crossed no line.
        Assert.Same(player, d.CurrentFirst);
        Assert.True(d.PlayerVictory);
        Assert.False(d.IsBonusFailed);
        Assert.Equal(1, heat.Fx.CountLog(Smash.FinishLog));
        Assert.True(d.NeedToShowCoins);
        Assert.Equal(HeatFixture.WinReward, d.TotalMoney);
        // The reward text adds the 15 collected to the win reward, while TotalMoney holds the win
        // reward alone. The balance receives both when the next round is requested, so it is read
        // just before that.
        Assert.Equal((HeatFixture.WinReward + 15).ToString(), d._totalRewardMoneyTextBonus!.text);
        Assert.Equal(LevelManager.EndGameBonusState, HeatFixture.StatePlayed(d._endGameAnimator));

        var money = CurrencyManager.Money;
        d.NextRound();
        Assert.Equal(money + HeatFixture.WinReward + 15, CurrencyManager.Money);
    }

    [Fact]
    public void A_bot_crash_in_a_bonus_level_leaves_the_car_out()
    {
        using var heat = new HeatFixture(bonus: true);
        heat.StartHeat();
        var bot = heat.Bot(0);
        // Switched on by hand, so that finding the car inactive at the end is the crash's doing.
        // Waiting for twice the delay would show a late return, and the zero timer shows that none
        // is pending.
        bot.SetActive(true);
        heat.Runner.Step();

        heat.Crash(bot);
        heat.Runner.RunSeconds(HeatFixture.RespawnDelay * 2f);

        Assert.False(bot.activeSelf);
        Assert.Equal(0f, heat.Director._botRespawnDataList[0].RespawnTimer);
        Assert.Equal(GameState.GameProcess, GameStateManager.State);
    }

    /// <summary>
    /// In the counting cohort the count climbs from 1 to 5 and the fifth crash opens the ad. The
    /// count stays at 5 while the ad is up and drops to 0 when it closes, so the sixth crash counts
    /// as 1. In the other cohort it stays at 0.
    /// </summary>
    [Theory]
    [InlineData(Smash.FSAfterFiveSmashedCohort, true)]
    [InlineData("Control", false)]
    public void Five_crashes_in_their_cohort_bring_one_interstitial_then_counting_starts_again(string cohort, bool counts)
    {
        using var heat = new HeatFixture(cohort: cohort);
        heat.StartHeat();
        var player = heat.Player;
        for (var i = 1; i <= 5; i++)
        {
            heat.Crash(player);
            Assert.Equal(counts ? i : 0, SmashCounter.SmashCount);
            Assert.Equal(counts && i == 5, Saffrix.IsShowingAd);
            // The car has to be back on the road before it can crash again, so each round waits
            // out the respawn.
            heat.Runner.RunSeconds(HeatFixture.RespawnDelay + 0.05f);
            Assert.True(player.activeSelf);
        }

        Assert.Equal(counts ? 5 : 0, heat.Fx.CountLog(SmashCounter.SmashLog));
        Assert.Equal(counts ? 1 : 0, heat.Fx.CountLog(SmashCounter.FSAfterSmashLog));
        // Without counting no ad was opened, so there is nothing to close and no restart to check.
        if (!counts)
        {
            return;
        }

        Assert.Equal(SaffrixAdFormat.Interstitial, Saffrix.CurrentAd!.Format);
        Saffrix.CurrentAd.Close();
        Assert.Equal(0, SmashCounter.SmashCount);

        heat.Crash(player);
        Assert.Equal(1, SmashCounter.SmashCount);
        Assert.False(Saffrix.IsShowingAd);
        Assert.Equal(1, heat.Fx.CountLog(SmashCounter.FSAfterSmashLog));

        // The end of a heat starts the count again too.
        heat.Runner.RunSeconds(HeatFixture.RespawnDelay + 0.05f);
        // The count stands at 1 from the sixth crash, so the zero below can only come from the
        // heat ending once these two cars are over the line.
        heat.Cross(heat.Bot(0));
        heat.Cross(player);
        Assert.Equal(0, SmashCounter.SmashCount);
    }

    [Fact]
    public void Debris_of_a_crash_outside_a_race_stays_until_the_next_round()
    {
        using var heat = new HeatFixture();
        var d = heat.Director;
        heat.StartHeat();
        // Two of the three cars over the line are enough to finish the heat, which leaves the
        // second bot free to crash outside the race.
        heat.Cross(heat.Player);
        heat.Cross(heat.Bot(0));
        Assert.Equal(GameState.GameFinished, GameStateManager.State);

        // The second bot is still on the road when the heat is over, and hits something.
        var bot = heat.Bot(1);
        var parts = HeatFixture.LooseParts(heat.SmashOf(bot));
        heat.Crash(bot);
        Assert.Equal(parts, d.TrashList.ToArray());
        Assert.Equal(HeatFixture.RespawnDelay, d._botRespawnDataList[1].RespawnTimer);

        heat.ToResult();
        // During a race the loose parts are gone about a second after the car returns; three
        // seconds here show that no such clean-up runs once the heat is over.
        heat.Runner.RunSeconds(3f);
        Assert.All(parts, p => Assert.False(p.IsDestroyed));

        d.NextRound();
        // The next round does not clear the debris at once: it survives the first frame and goes
        // only when the coin time has passed.
        heat.Runner.Step();
        Assert.All(parts, p => Assert.False(p.IsDestroyed));
        heat.Runner.RunSeconds(HeatFixture.CoinTime + 0.1f);
        Assert.All(parts, p => Assert.True(p.IsDestroyed));
        Assert.Empty(d.TrashList);
    }

    [Fact]
    public void Crossing_the_line_marks_the_car_and_the_player_gets_its_name_and_a_heavy_note()
    {
        using var heat = new HeatFixture(cohort: Smash.FSFinishCohort);
        heat.StartHeat();
        var smash = heat.SmashOf(heat.Player);
        // The player's label starts fully transparent and gets its text checked at the line, while
        // a bot already carries a name from the nickname list.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), smash.NicknameText!.color);
        Assert.False(smash._flagSprite!.gameObject.activeSelf);
        var botLabel = heat.SmashOf(heat.Bot(0)).NicknameText!.text;
        Assert.Contains(botLabel, NicknameManager.AllNicks);
        var haptics = Haptics.RequestCount;

        heat.Cross(heat.Player);

        Assert.True(smash.Finished);
        Assert.Equal(1, heat.Fx.CountLog(Smash.FinishLog));
        Assert.Equal(UINickBox.Nick, smash.NicknameText.text);
        Assert.Equal("Haptic notification: error", Haptics.LastRequest);
        Assert.Equal(haptics + 1, Haptics.RequestCount);
        Assert.True(Saffrix.IsShowingAd, "the cohort \"FSFinish\" shows an interstitial at the line");
        Assert.Equal(GameState.GameProcess, GameStateManager.State);

        // Crossing again changes nothing.
        heat.Player.transform.position += new Vector3(0f, 0f, 20f);
        heat.Runner.Step(2);
        heat.Cross(heat.Player);
        Assert.Equal(1, heat.Fx.CountLog(Smash.FinishLog));
    }

    /// <summary>A garage that counts as initialized, without the car hand-over the director waits for.</summary>
    private static GarageMenu ReadyGarage(HeatFixture heat)
    {
        // Setting the static delegate to null drops its subscribers, so Init runs without calling
        // the director. The director therefore has to exist, with its handler attached, before
        // this helper is called.
        GarageMenu.OnInitialized = null!;
        var garage = new GameObject("Garage").AddComponent<GarageMenu>();
        heat.Runner.Step();
        garage.Init();
        Assert.True(GarageMenu.Initialized);
        return garage;
    }

    [Fact]
    public void Once_the_garage_is_hidden_new_bots_wait_out_of_sight_until_the_countdown_brings_them_in()
    {
        using var heat = new HeatFixture();
        var d = heat.Director;
        var garage = ReadyGarage(heat);
        garage.gameObject.SetActive(false);
        // A new session brings new bots, so they are fetched after this call and not before.
        d.StartNewSession();
        var bots = new[] { heat.Bot(0), heat.Bot(1) };

        // Put on the grid by a respawn, a bot that has not started yet hides itself at its first frame.
        foreach (var data in d._botRespawnDataList)
        {
            d.RespawnBot(data.BotObject, data.StartPosition, true);
        }

        Assert.All(bots, b => Assert.True(b.activeSelf));
        heat.Runner.Step();
        Assert.All(bots, b => Assert.False(b.activeSelf));

        heat.StartHeat();
        Assert.All(bots, b => Assert.True(b.activeSelf));
        // Hiding applies to a bot's first frame only; a few more frames show that it does not
        // strike again during the race.
        heat.Runner.Step(5);
        Assert.All(bots, b => Assert.True(b.activeSelf));
    }

    [Fact]
    public void While_the_garage_shows_the_name_labels_are_hidden()
    {
        using var heat = new HeatFixture();
        var d = heat.Director;
        ReadyGarage(heat);
        var bot = heat.Bot(0);
        // An inactive object gets no frame updates, so the bot is switched on to let its label be
        // handled.
        bot.SetActive(true);
        var smash = heat.SmashOf(bot);
        heat.Runner.Step(2);

        Assert.True(bot.activeSelf, "a bot is left alone while the garage shows");
        Assert.False(smash.NicknameText!.gameObject.activeSelf);
        Assert.False(smash._flagSprite!.gameObject.activeSelf);
        Assert.False(heat.SmashOf(heat.Player).NicknameText!.gameObject.activeSelf);
    }

    [Fact]
    public void Bots_give_their_names_back_when_they_go_and_the_players_own_name_never_joins_the_pool()
    {
        using var heat = new HeatFixture();
        var d = heat.Director;
        heat.StartHeat();
        // The names are read while their bots still exist; the new session removes those cars, and
        // their labels with them.
        var names = new[] { heat.SmashOf(heat.Bot(0)).NicknameText!.text, heat.SmashOf(heat.Bot(1)).NicknameText!.text };
        var available = NicknameManager.AvailableCount;
        Assert.All(names, n => Assert.DoesNotContain(n, NicknameManager.AvailableNicks));
        UINickBox.Nick = "Zed The Tester";

        d.StartNewSession();
        // Removes the old player car as well, the moment at which its name could slip into the
        // pool. The steps after it let the removals complete.
        d.ReplacePlayerCar(HeatFixture.Car("Player", Color.green, bot: false));
        heat.Runner.Step(2);

        Assert.All(names, n => Assert.Contains(n, NicknameManager.AvailableNicks));
        Assert.DoesNotContain("Zed The Tester", NicknameManager.AvailableNicks);
        // Exactly two names come back, one for each bot; a player's name joining them would make
        // it three.
        Assert.Equal(available + 2, NicknameManager.AvailableCount);
    }
}
