using Tarvex.Manager.Currency;

/// <summary>
/// The way from a heat's result to the next: the coins paid out, then the final, a second
/// chance, the same level again with new bots, or the next level; and the way back to the
/// menu from a heat left through the pause menu.
/// </summary>
public sealed class HeatRounds
{
    private readonly LevelManager _d;

    public HeatRounds(LevelManager director) => _d = director;

    /// <summary>The heat's money is being paid into the wallet: the coins display shows it.</summary>
    public event Action? CoinsPaid;

    /// <summary>The player continued past the result and the coins; the next heat or level is being prepared.</summary>
    public event Action? ResultClosed;

    /// <summary>The player left a heat for the menu.</summary>
    public event Action? ReturnedToMenu;

    /// <summary>Seconds the coins stay on the screen before the next heat is prepared.</summary>
    public float NextRoundTimer { get; set; }

    /// <summary>
    /// Continue: after the coins have been shown, prepares what comes next (the final, a second
    /// chance, the same level again with new bots, or the next level). The first call after a
    /// heat only pays the money out and shows the coins; the coin timer makes the second.
    /// </summary>
    public void NextRound()
    {
        // While the coins are on the screen their timer makes the next call; a second tap of
        // continue would otherwise prepare the next heat twice.
        if (NextRoundTimer > 0f)
        {
            return;
        }

        _d.ResetBonusLevelCounter();

        if (_d._needToShowCoins)
        {
            _d._needToShowCoins = false;
            CoinsPaid?.Invoke();
            NextRoundTimer = _d._nextRoundTimerValue;
            CurrencyManager.AddMoney(_d._totalMoney);
            CurrencyManager.AddMoney((int)_d.BonusMoney);
            VibroManager.Instance?.Vibrate(1);
            return;
        }

        LevelManager.RestoreCustomCamera?.Invoke();
        _d.CheckTutorialOverlays();

        _d.BonusMoney = 0f;
        _d._cameraFollow?.gameObject.SetActive(true);
        ResultClosed?.Invoke();
        _d._currentLevel?.DisableAnimation();

        if (_d._playerVictory && !_d._firstRound)
        {
            _d.AdvanceLevel();
            _d.Session.ResetHeatIndicators();
            _d.StartNewSession();
        }
        else
        {
            _d.LoadLevel();
        }

        for (var i = 0; i < _d._botRespawnDataList.Count; i++)
        {
            var data = _d._botRespawnDataList[i];
            data.RespawnTimer = 0f;
            _d.RespawnBot(data.BotObject, data.StartPosition, true);
        }

        _d.Respawn(true);

        // The car is back on the grid, maybe far from where the camera last filmed the podium:
        // the next view is the car, not a glide across the level.
        _d._cameraFollow?.SnapToTarget();

        GameStateManager.ToMainMenu();
        _d.ClearTrash();
        _d.CheckMenuTutorial(_d._firstRound, _d._playerDefeat);

        var next = HeatTransition.After(_d._firstRound, _d._playerVictory, _d._playerDefeat, _d._retryEnabled, _d._oneRoundMode || _d.IsBonusLevel());
        var third = _d._currentThird is not null && _d._currentThird ? _d._currentThird : null;
        if (third is not null && next.ThirdCar != ThirdCarFate.Stays)
        {
            if (next.ThirdCar == ThirdCarFate.Wrecked)
            {
                third.GetComponentInChildren<Smash>(true)?.MakeDeformMesh();
            }

            third.SetActive(false);
        }

        _d._firstRound = next.FirstRound;
        _d._retryEnabled = next.RetryEnabled;
        ShowRoundTitle(next.Title);
        if (next.NewSession)
        {
            _d.Session.ResetHeatIndicators();
            _d.StartNewSession();
        }

        _d._playerVictory = false;
        _d._playerDefeat = false;
        _d._respawnTimer = 0f;
        _d._nearMissTimer = -1f;
        _d.CurrentPodium?.ClearAnvil();
        Saffrix.ShowCrossPromo();

        if (next.Countdown)
        {
            _d.SetCountdown();
        }
    }

    private void ShowRoundTitle(RoundTitle title)
    {
        switch (title)
        {
            case RoundTitle.RoundTwo:
                _d.Session.ShowRoundTitle(LevelManager.RoundTwoText);
                break;
            case RoundTitle.Ready:
                _d.Session.ShowRoundTitle(Localization.Get(LevelManager.ReadyTextKey));
                break;
            case RoundTitle.SecondChance:
                _d.Session.ShowRoundTitle(LevelManager.SecondChanceText);
                break;
        }
    }

    /// <summary>
    /// The player left a heat from the pause menu: the heat counts for nothing, the level is
    /// built afresh with new bots and the menu waits, as after a lost level.
    /// </summary>
    public void QuitToMenu()
    {
        _d._countdownTimer = 0f;
        _d._endgameTimer = 0f;
        NextRoundTimer = 0f;
        _d._respawnTimer = 0f;
        _d._nearMissTimer = -1f;
        _d.CurrentMoney = 0;
        _d.NearMissCount = 0;
        _d.NeedToBlink = false;
        _d.NeedToTeleport = false;
        _d.TimeChanger?.Restore();

        _d.LoadLevel();
        foreach (var data in _d._botRespawnDataList)
        {
            data.RespawnTimer = 0f;
        }

        _d.Respawn(true);
        GameStateManager.ToMainMenu();
        _d.ClearTrash();

        _d._firstRound = true;
        _d._retryEnabled = false;
        _d._playerVictory = false;
        _d._playerDefeat = false;
        _d.Session.ResetHeatIndicators();
        _d.StartNewSession();
        ReturnedToMenu?.Invoke();
        _d._cameraAnimator?.Play(CameraFollow.DefaultState);
        Saffrix.ShowCrossPromo();
    }
}
