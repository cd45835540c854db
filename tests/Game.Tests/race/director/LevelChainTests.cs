/*
 * Checks which level the director builds next, what progress it writes to PlayerPrefs, and which
 * bars, numbers, overlays and dialogs go with it. A typical test registers level templates through
 * the fixture, seeds stored keys, creates a director, then drives it with ResetBonusLevelCounter,
 * AdvanceLevel or LoadLevel. Templates and keys have to be in place before the director is
 * created, because creation reads the keys and builds the first level. Results are checked both in
 * the director's fields and in the stored keys, as the two can differ within one launch. Restart
 * followed by a new director plays the part of a later launch.
 */
namespace SmashHeat.Game.Tests.Race.Director;

/// <summary>
/// The tests share static state such as PlayerPrefs, Resources and Saffrix.CurrentDialog. xUnit
/// does not run the tests of one collection in parallel, so they cannot overwrite each other's
/// progress.
/// </summary>
[Collection("Engine")]
public sealed class LevelChainTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so a case gets
    /// its own fixture, and Dispose ends it afterwards.
    /// </summary>
    private readonly DirectorFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>One step of the chain: the level built, then the stored progress after it is won.</summary>
    public sealed record Step(string Level, int LevelIndex, int LevelIndexUI, int BonusIndex, int BonusCounter, int Shown);

    // Content: tutorial, ordinary levels 1-12, bonus levels 1-3. Bonus index starts at the
    // scene value 0, which has no template and wraps to 1. After level 12 the chain goes on
    // with 11; after bonus 3 it wraps to bonus 1.
    // Each step: the level being raced, then levelIndex, levelIndexUI, bonusLevelIndex,
    // bonusLevelCounter stored after winning it and the level number shown afterwards. A
    // bonus turn that falls due after the wrap keeps the unwrapped ordinary index (13) until
    // the ordinary path is tried again.
    public static readonly Step[] Chain =
    {
        new("Tutor", 1, 0, 0, 0, 1),
        new("Level1", 2, 1, 0, 1, 2),
        new("Level2", 3, 2, 0, 2, 3),
        new("Level3", 4, 3, 0, 3, 4),
        new("Level4", 5, 4, 0, 4, 5),
        new("Level5", 6, 5, 1, 5, 6),
        new("BonusLevel1", 6, 5, 2, 0, 6),
        new("Level6", 7, 6, 2, 1, 7),
        new("Level7", 8, 7, 2, 2, 8),
        new("Level8", 9, 8, 2, 3, 9),
        new("Level9", 10, 9, 2, 4, 10),
        new("Level10", 11, 10, 2, 5, 11),
        new("BonusLevel2", 11, 10, 3, 0, 11),
        new("Level11", 12, 11, 3, 1, 12),
        new("Level12", 11, 12, 3, 2, 13),
        new("Level11", 12, 13, 3, 3, 14),
        new("Level12", 11, 14, 3, 4, 15),
        new("Level11", 12, 15, 3, 5, 16),
        new("BonusLevel3", 12, 15, 4, 0, 16),
        new("Level12", 11, 16, 4, 1, 17),
        new("Level11", 12, 17, 4, 2, 18),
        new("Level12", 11, 18, 4, 3, 19),
        new("Level11", 12, 19, 4, 4, 20),
        new("Level12", 13, 20, 1, 5, 21),
        new("BonusLevel1", 11, 20, 2, 0, 21),
        new("Level11", 12, 21, 2, 1, 22),
    };

    /// <summary>
    /// An ordinary win raises the index, the shown index and the bonus counter by one, and the
    /// label reads the shown index plus one: Level1 stores 2, 1 and counter 1, and shows 2. Winning
    /// Level5 brings the counter to 5, so BonusLevel1 is built next. Winning that raises only the
    /// bonus index, from 1 to 2, leaves 6 and 5 alone and ends with counter 0. The tutorial win
    /// stores index 1 and shown index 0 and does not count towards the bonus.
    /// </summary>
    [Fact]
    public void WinningEveryLevelWalksTheChainAndStoresIt()
    {
        // With twelve ordinary levels the highest lies just above the wrap target 11, so the end
        // of the chain alternates between 11 and 12. Three bonus levels are needed to reach the
        // rating prompt checked after the loop.
        _fx.AddLevels(ordinary: 12, bonus: 3);
        var director = _fx.CreateDirector();
        var levelsWon = 0;

        // The level name is compared before the win and the stored values after it, so a wrong
        // turn in one step also shows up as a wrong level in the next.
        for (var i = 0; i < Chain.Length; i++)
        {
            var step = Chain[i];
            // Level11 and Level12 come up several times, so the message carries the step number;
            // the name alone would not tell which row failed.
            Assert.True(step.Level == director.LevelName, $"step {i}: expected {step.Level}, built {director.LevelName}");
            Assert.Equal(step.Level.StartsWith("Bonus", StringComparison.Ordinal), director.IsBonusLevel());
            // The bars are compared from the second step on, once an AdvanceLevel has run.
            if (i > 0)
            {
                Assert.Equal(director.IsBonusLevel(), director._bonusBar!.activeSelf);
                Assert.Equal(!director.IsBonusLevel(), director._progressBar!.activeSelf);
            }

            // What the heat controller does for a won level: the bonus counter check at the
            // start of each next-round step, then the progression.
            director.ResetBonusLevelCounter();
            // The reset has to come before this call. In a bonus level the counter still holds 5,
            // and if it stayed there another bonus level would be due. In an ordinary level the
            // reset finds less than 5 and leaves it: Level5 starts at 4, and the win makes it 5.
            director.AdvanceLevel();
            levelsWon++;

            // Progress is read from the stored keys, not from the director's fields, so a value
            // that was raised but not saved fails here. Records compare by value, which lets one
            // assertion cover the whole row; Level is copied from the step and cannot differ.
            var stored = new Step(
                step.Level,
                _fx.Pref(LevelManager.LevelIndex_Key),
                _fx.Pref(LevelManager.LevelIndexUI_Key),
                _fx.Pref(LevelManager.BonusLevelIndex_Key),
                _fx.Pref(LevelManager.BonusLevelCounter_Key),
                int.Parse(director._levelText!.text));
            Assert.Equal(step, stored);
            Assert.Equal((step.Shown + 1).ToString(), director._nextLevelText!.text);
            // This count includes tutorial and bonus wins, unlike the shown index: after the first
            // BonusLevel1 win it is 7 while LevelIndexUI is 5.
            Assert.Equal(levelsWon, _fx.Pref(LevelManager.LevelsCount_Key));
            Assert.Equal(1, _fx.Pref(LevelManager.TutorialLevelPassed_Key));

            // Old levels leave the scene at the end of the frame.
            _fx.Runner.Step();
            Assert.Single(Object.FindObjectsOfType<Level>());
        }

        // The win of BonusLevel3 opened this dialog, and nothing in the loop closes it, so it is
        // still current after the seven wins that follow.
        Assert.Equal(SaffrixDialog.RatingName, Saffrix.CurrentDialog?.name);
        Assert.Equal(1, _fx.Pref(LevelManager.ReviewShown_Key));
    }

    /// <summary>
    /// Eight wins are the tutorial, Level1 to Level5, BonusLevel1 and Level6. Level7 is therefore
    /// next, with the values of the Level6 row in Chain: 7, 6, 2, 1 and the number 7.
    /// </summary>
    [Fact]
    public void ProgressSurvivesARestart()
    {
        _fx.AddLevels(ordinary: 12, bonus: 3);
        var director = _fx.CreateDirector();
        for (var i = 0; i < 8; i++)
        {
            director.ResetBonusLevelCounter();
            director.AdvanceLevel();
        }

        Assert.Equal("Level7", director.LevelName);
        _fx.Restart();

        // The assertions go to a new director, because the old one would only show what it still
        // held in memory.
        director = _fx.CreateDirector();
        Assert.Equal("Level7", director.LevelName);
        Assert.Equal(7, director._currentLevelIndex);
        Assert.Equal(6, director._currentLevelIndexUI);
        Assert.Equal(2, director._bonusLevelIndex);
        Assert.Equal(1, director._bonusLevelCounter);
        Assert.Equal(8, director.LevelsCount);
        Assert.True(director._tutorialLevelPassed);
        Assert.Equal("7", director._levelText!.text);
        Assert.Equal("8", director._nextLevelText!.text);
    }

    [Fact]
    public void FreshInstallShowsTheSceneNumberAndBuildsTheTutorial()
    {
        _fx.AddLevels(ordinary: 11, bonus: 1);
        // No key is stored, so the shown index comes from the director's own field, which is set
        // to 0 here to make the expected label known.
        var director = _fx.CreateDirector(d => d._currentLevelIndexUI = 0);

        Assert.Equal("Tutor", director.LevelName);
        Assert.Same(director.CurrentLevel, director.CurrentLevelObject!.GetComponent<Level>());
        Assert.Equal(1, director._currentLevelIndex);
        // Before the tutorial is passed the label shows the index itself, here 0. Afterwards it
        // shows the index plus one, which is why a stored 6 reads 7 after a restart.
        Assert.Equal("0", director._levelText!.text);
        Assert.Equal("1", director._nextLevelText!.text);
        // The key is already 1 while the field is still false: the field keeps what was read at
        // creation, and the write reaches it only through the next launch.
        Assert.False(director._tutorialShown);
        Assert.Equal(1, _fx.Pref(LevelManager.TutorialShown_Key));
        // Building the tutorial stores neither the index nor the passed key. Both come with the
        // win, so leaving now would bring the tutorial again.
        Assert.False(PlayerPrefs.HasKey(LevelManager.LevelIndex_Key));
        Assert.False(PlayerPrefs.HasKey(LevelManager.TutorialLevelPassed_Key));

        // The second launch knows the menu overlay was offered.
        _fx.Restart();
        Assert.True(_fx.CreateDirector()._tutorialShown);
    }

    /// <summary>
    /// LevelIndexUI stays 0 through this win. The label still goes from 0 to 1, because the plus
    /// one applies as soon as the tutorial is passed.
    /// </summary>
    [Fact]
    public void WinningTheTutorialKeepsLevelOneAndRaisesTheShownNumber()
    {
        _fx.AddLevels(ordinary: 11, bonus: 1);
        var director = _fx.CreateDirector(d => d._currentLevelIndexUI = 0);

        director.AdvanceLevel();

        Assert.Equal(1, _fx.Pref(LevelManager.TutorialLevelPassed_Key));
        Assert.Equal(1, _fx.Pref(LevelManager.LevelIndex_Key));
        Assert.Equal(0, _fx.Pref(LevelManager.LevelIndexUI_Key));
        Assert.Equal("Level1", director.LevelName);
        Assert.Equal("1", director._levelText!.text);
        Assert.True(director._progressBar!.activeSelf);
        Assert.False(director._bonusBar!.activeSelf);
    }

    [Fact]
    public void TheFifthOrdinaryWinSinceTheLastBonusBringsTheBonusLevel()
    {
        _fx.AddLevels(ordinary: 11, bonus: 2);
        // One win short of a bonus turn: the reset leaves 4 alone, the win makes it 5, and bonus
        // index 2 picks BonusLevel2. The shown index goes from 9 to 10, so the label reads 11.
        _fx.Store(
            (LevelManager.TutorialLevelPassed_Key, 1),
            (LevelManager.LevelIndex_Key, 5),
            (LevelManager.LevelIndexUI_Key, 9),
            (LevelManager.BonusLevelIndex_Key, 2),
            (LevelManager.BonusLevelCounter_Key, 4));
        var director = _fx.CreateDirector();
        Assert.Equal("Level5", director.LevelName);

        director.ResetBonusLevelCounter();
        director.AdvanceLevel();

        Assert.Equal("BonusLevel2", director.LevelName);
        // The 5 stays stored while the bonus level is raced, so a launch from this state builds
        // the bonus level again. It is cleared by the next reset.
        Assert.Equal(5, _fx.Pref(LevelManager.BonusLevelCounter_Key));
        Assert.True(director._bonusBar!.activeSelf);
        Assert.False(director._progressBar!.activeSelf);
        Assert.Equal("11", director._levelText!.text);
    }

    [Fact]
    public void ALostBonusLevelIsOfferedOnceAndKeepsItsNumber()
    {
        _fx.AddLevels(ordinary: 11, bonus: 2);
        _fx.Store(
            (LevelManager.TutorialLevelPassed_Key, 1),
            (LevelManager.LevelIndex_Key, 6),
            (LevelManager.LevelIndexUI_Key, 5),
            (LevelManager.BonusLevelIndex_Key, 2),
            (LevelManager.BonusLevelCounter_Key, 5));
        var director = _fx.CreateDirector();
        Assert.Equal("BonusLevel2", director.LevelName);

        // Lost: the next-round step resets the counter and builds the level again.
        director.ResetBonusLevelCounter();
        // LoadLevel builds from the present indices without raising them, unlike AdvanceLevel.
        // With the counter back at 0 the ordinary path is taken, and index 6 gives Level6.
        director.LoadLevel();

        Assert.Equal("Level6", director.LevelName);
        Assert.Equal(0, _fx.Pref(LevelManager.BonusLevelCounter_Key));
        // The bonus index is kept, in memory and in the store, so BonusLevel2 is the one that
        // comes when the counter reaches 5 again.
        Assert.Equal(2, director._bonusLevelIndex);
        Assert.Equal(2, _fx.Pref(LevelManager.BonusLevelIndex_Key));
        Assert.Equal(6, _fx.Pref(LevelManager.LevelIndex_Key));
    }

    [Fact]
    public void TheRatingPromptComesWithTheFirstWinOfBonusLevelThreeOnly()
    {
        _fx.AddLevels(ordinary: 11, bonus: 3);
        // Counter 5 makes the bonus turn due at creation, and bonus index 3 selects the level
        // whose win opens the prompt.
        _fx.Store(
            (LevelManager.TutorialLevelPassed_Key, 1),
            (LevelManager.LevelIndex_Key, 11),
            (LevelManager.LevelIndexUI_Key, 20),
            (LevelManager.BonusLevelIndex_Key, 3),
            (LevelManager.BonusLevelCounter_Key, 5));
        var director = _fx.CreateDirector();
        Assert.Equal("BonusLevel3", director.LevelName);

        director.ResetBonusLevelCounter();
        director.AdvanceLevel();

        Assert.Equal(SaffrixDialog.RatingName, Saffrix.CurrentDialog?.name);
        Assert.Equal(1, _fx.Pref(LevelManager.ReviewShown_Key));
        Assert.Equal(4, _fx.Pref(LevelManager.BonusLevelIndex_Key));
        Assert.True(director._afterBonusLevel);

        // Bonus level 3 again in a later run: no second prompt.
        _fx.Store((LevelManager.BonusLevelIndex_Key, 3), (LevelManager.BonusLevelCounter_Key, 5));
        // Both keys had to be written back, since the win left bonus index 4 and counter 0, which
        // would build an ordinary level. ReviewShown stays stored, and the new director reads it
        // into _reviewShown.
        _fx.Restart();
        director = _fx.CreateDirector();
        Assert.Equal("BonusLevel3", director.LevelName);
        Assert.True(director._reviewShown);
        director.ResetBonusLevelCounter();
        director.AdvanceLevel();
        Assert.Null(Saffrix.CurrentDialog);
    }

    [Fact]
    public void AfterTheHighestLevelTheIndexWrapsToElevenAndIsStored()
    {
        _fx.AddLevels(ordinary: 14, bonus: 1);
        _fx.Store(
            (LevelManager.TutorialLevelPassed_Key, 1),
            (LevelManager.LevelIndex_Key, 14),
            (LevelManager.LevelIndexUI_Key, 30),
            (LevelManager.BonusLevelIndex_Key, 1),
            (LevelManager.BonusLevelCounter_Key, 0));
        var director = _fx.CreateDirector();
        Assert.Equal("Level14", director.LevelName);

        // The win raises 14 to 15, which has no template, so the index wraps to 11 and the wrapped
        // value is saved. The shown index does not wrap: it goes on to 31 and the label to 32. The
        // counter only reaches 1, so no bonus turn interferes.
        director.AdvanceLevel();

        Assert.Equal("Level11", director.LevelName);
        Assert.Equal(11, _fx.Pref(LevelManager.LevelIndex_Key));
        Assert.Equal(31, _fx.Pref(LevelManager.LevelIndexUI_Key));
        Assert.Equal("32", director._levelText!.text);
    }

    [Fact]
    public void AStoredIndexPastTheContentWrapsWhenTheDirectorStarts()
    {
        _fx.AddLevels(ordinary: 11, bonus: 1);
        _fx.Store(
            (LevelManager.TutorialLevelPassed_Key, 1),
            (LevelManager.LevelIndex_Key, 40),
            (LevelManager.LevelIndexUI_Key, 39),
            (LevelManager.BonusLevelIndex_Key, 7),
            (LevelManager.BonusLevelCounter_Key, 5));

        // Counter 5 sends creation down the bonus path, where index 7 has no template, wraps to 1
        // and is stored. The ordinary index is not looked up on this path, so 40 stays as it was.
        var director = _fx.CreateDirector();

        Assert.Equal("BonusLevel1", director.LevelName);
        Assert.Equal(1, _fx.Pref(LevelManager.BonusLevelIndex_Key));
        Assert.Equal(40, _fx.Pref(LevelManager.LevelIndex_Key));
    }

    /// <summary>
    /// Ten ordinary levels leave the wrap target Level11 missing too. Unforced, indices 40 and 12
    /// fail on their own template and then on Level11. Forced, both lookups use the selected index,
    /// so Level30 is named twice.
    /// </summary>
    [Theory]
    [InlineData(false, 40, "Maps/Level40", "Maps/Level11")]
    [InlineData(false, 12, "Maps/Level12", "Maps/Level11")]
    [InlineData(true, 30, "Maps/Level30", "Maps/Level30")]
    public void AMissingLevelWhoseWrapIsMissingTooIsAContentFault(bool forced, int index, string missing, string wrapped)
    {
        _fx.AddLevels(ordinary: 10, bonus: 1);
        _fx.Store((LevelManager.TutorialLevelPassed_Key, 1));
        var director = _fx.CreateDirector();
        Assert.Equal("Level1", director.LevelName);

        director._useSelectedLevelIndex = forced;
        director._selectedLevelIndex = index;
        director._currentLevelIndex = index;
        var fault = Assert.Throws<InvalidOperationException>(director.LoadLevel);

        Assert.Equal($"Level template \"{missing}\" is missing and so is \"{wrapped}\".", fault.Message);
        // A failed load is not undone: Level1, built at creation, is no longer current, and the
        // wrapped index 11 was stored before the second lookup failed. That holds for the forced
        // row as well.
        Assert.Null(director.CurrentLevel);
        Assert.Equal(11, _fx.Pref(LevelManager.LevelIndex_Key));
    }

    [Fact]
    public void ALevelTemplateWithoutItsComponentIsAContentFault()
    {
        // A fresh director builds the tutorial, so this one template is enough. The prefab makes a
        // bare object without a Level, and the fault shows up in the log at Error severity while
        // CreateDirector still returns.
        Resources.Register(LevelManager.TutorialLevelPath, new Prefab("Tutor", () => new GameObject("Tutor")));

        _fx.CreateDirector();

        Assert.Contains(_fx.LogLines.Entries, e => e.Severity == LogSeverity.Error && e.Message.Contains("Level template \"Maps/Tutor\" has no Level component."));
    }

    [Fact]
    public void ALevelBringsItsSceneryAndTakesItAway()
    {
        var scenery = new Prefab("Scenery", () => new GameObject("Scenery"));
        // The callback also reaches the tutorial and Level1, the two levels this test builds, so
        // both have scenery and the swap can be seen.
        _fx.AddLevels(ordinary: 11, bonus: 0, configure: level =>
        {
            level._backgroundTemplate = scenery;
            var inner = new GameObject(Level.InnerBackName);
            inner.transform.SetParent(level.transform, false);
            inner.transform.localPosition = new Vector3(0f, 0f, -40f);
        });
        var director = _fx.CreateDirector();
        var holder = director.BackgroundHolder!;

        var background = director.CurrentLevel!.BackgroundObject!;
        Assert.Same(holder, background.transform.parent);
        var inner = background.transform.Find(Level.InnerBackName);
        Assert.NotNull(inner);
        // The inner object is moved from the level to the background and not copied: it is found
        // under the background, is gone from the level, and keeps its world position at -40.
        Assert.Equal(-40f, inner!.position.Z, 3);
        Assert.Null(director.CurrentLevelObject!.transform.Find(Level.InnerBackName));

        director.AdvanceLevel();
        // Destroyed objects go at the end of the frame. Without this step the holder could still
        // count the old background beside the new one.
        _fx.Runner.Step();

        Assert.True(background.IsDestroyed);
        Assert.Equal(1, holder.childCount);
        Assert.Same(director.CurrentLevel!.BackgroundObject!.transform, holder.GetChild(0));
    }

    /// <summary>
    /// The win rate is wins divided by sessions, 1 / 10 = 0.1 and 2 / 8 = 0.25, and 0 when there
    /// are no sessions. The rows fit one-round mode being on while wins are below _oneRoundCount: 1
    /// of 2 is on, 2 of 2 is off.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 2, 0f, true)]
    [InlineData(10, 4, 1, 2, 0.1f, true)]
    [InlineData(8, 5, 2, 2, 0.25f, false)]
    [InlineData(3, 1, 3, 2, 1f, false)]
    public void StatisticsAreReadAtCreation(int sessions, int levels, int wins, int oneRoundCount, float winrate, bool oneRound)
    {
        _fx.AddLevels(ordinary: 11, bonus: 1);
        // The first row stores nothing, so it also covers absent keys, which have to read as 0.
        if (sessions > 0)
        {
            _fx.Store(
                (LevelManager.SessionsCount_Key, sessions),
                (LevelManager.LevelsCount_Key, levels),
                (LevelManager.WinsCount_Key, wins));
        }

        var director = _fx.CreateDirector(d => d._oneRoundCount = oneRoundCount);

        Assert.Equal(sessions, director.SessionsCount);
        Assert.Equal(levels, director.LevelsCount);
        Assert.Equal(wins, director.WinsCount);
        Assert.Equal(winrate, director.Winrate, 5);
        Assert.Equal(oneRound, director._oneRoundMode);
        Assert.Equal(director._difficultyMultMin, director.DifficultyMultCurrent);
        Assert.InRange(director._botRandomizeIndex, 0, 99);
    }

    /// <summary>
    /// The buy-car overlay needs bonus index 1 and no earlier showing. The shop overlay comes in a
    /// bonus level at index 2; the same index in an ordinary level shows nothing.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, false, true, false)]
    [InlineData(1, true, false, false, false, false)]
    [InlineData(2, false, true, false, false, true)]
    [InlineData(2, false, false, false, false, false)]
    [InlineData(3, false, true, true, false, false)]
    public void TutorialOverlaysAfterTheCoins(int bonusIndex, bool buyCarShown, bool bonusLevel, bool shopShown, bool expectBuyCar, bool expectShop)
    {
        _fx.AddLevels(ordinary: 11, bonus: 3);
        _fx.Store(
            (LevelManager.TutorialLevelPassed_Key, 1),
            (LevelManager.LevelIndex_Key, 3),
            (LevelManager.LevelIndexUI_Key, 3),
            (LevelManager.BonusLevelIndex_Key, bonusIndex),
            (LevelManager.BonusLevelCounter_Key, bonusLevel ? 5 : 0));
        // The keys are written only when the flag is true, because the assertions below test
        // whether a key exists and not its value.
        if (buyCarShown)
        {
            _fx.Store((LevelManager.TutorialBuyCarShown_Key, 1));
        }

        if (shopShown)
        {
            _fx.Store((LevelManager.GarageShown_Key, 1));
        }

        var director = _fx.CreateDirector();
        Assert.Equal(bonusLevel, director.IsBonusLevel());

        director.CheckTutorialOverlays();

        Assert.Equal(expectBuyCar, director._tutorialBuyCarWrapper!.activeSelf);
        Assert.Equal(expectShop, director._tutorialShop!.activeSelf);
        // The shared wrapper goes with the shop only; the buy-car overlay has a wrapper of its
        // own, so this one stays off in the first row.
        Assert.Equal(expectShop, director._tutorialWrapper!.activeSelf);
        Assert.Equal(expectBuyCar || buyCarShown, PlayerPrefs.HasKey(LevelManager.TutorialBuyCarShown_Key));
        Assert.Equal(expectShop || shopShown, PlayerPrefs.HasKey(LevelManager.GarageShown_Key));

        // One-shot: a second check shows nothing new.
        director._tutorialBuyCarWrapper.SetActive(false);
        director._tutorialShop.SetActive(false);
        director.CheckTutorialOverlays();
        Assert.False(director._tutorialBuyCarWrapper.activeSelf);
        Assert.False(director._tutorialShop.activeSelf);
    }

    /// <summary>
    /// Only a first heat that was not lost holds the overlay back. A loss in the first heat shows
    /// it, and so does a later heat without a loss.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    public void TheMenuOverlayComesOnceAfterAFinalOrALoss(bool firstHeat, bool lost, bool expectShown)
    {
        _fx.AddLevels(ordinary: 11, bonus: 1);
        var director = _fx.CreateDirector();

        director.CheckMenuTutorial(firstHeat, lost);

        Assert.Equal(expectShown, director._tutorialMenu!.activeSelf);
        Assert.Equal(expectShown, director._tutorialWrapper!.activeSelf);
        Assert.Equal(expectShown, director._tutorialShown);

        // Hiding the overlay by hand makes a second showing visible. The next call meets the
        // condition in each row, so the overlay appears only where the first call held it back.
        director._tutorialMenu.SetActive(false);
        director.CheckMenuTutorial(false, true);
        Assert.Equal(!expectShown, director._tutorialMenu.activeSelf);
    }
}
