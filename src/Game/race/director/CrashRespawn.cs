/// <summary>
/// Crashes and respawns: the player's and the bots' respawn timers, putting a car back into
/// the race, the crash report, the debris left outside a race, and the last death for the
/// testing panel.
/// </summary>
public sealed class CrashRespawn
{
    private static readonly Quaternion RespawnHeading = Quaternion.Euler(0f, -180f, 0f);

    private readonly LevelManager _d;
    private string _deathData = "";

    public CrashRespawn(LevelManager director) => _d = director;

    /// <summary>The player's respawn countdown, unscaled seconds; 0 or below when none runs.</summary>
    public float RespawnTimer { get; set; }

    /// <summary>Debris of crashes outside a race, destroyed by the next round.</summary>
    public List<GameObject> TrashList { get; set; } = new();

    /// <summary>What killed the player last: obstacle name and car name.</summary>
    public string DeathData
    {
        get => _deathData;
        set
        {
            _deathData = value;
            LevelManager.DeathDataChanged?.Invoke(value);
        }
    }

    public void SetRespawnTimer() => RespawnTimer = _d._respawnDelay;

    /// <summary>Starts the respawn countdown of <paramref name="bot"/>; in a bonus level crashed cars stay out.</summary>
    public void SetBotRespawnTimer(GameObject bot)
    {
        if (_d.IsBonusLevel())
        {
            return;
        }

        for (var i = 0; i < _d._botRespawnDataList.Count; i++)
        {
            var data = _d._botRespawnDataList[i];
            if (data.BotObject == bot)
            {
                data.RespawnTimer = _d._respawnDelay;
            }
        }
    }

    /// <summary>The player's car back into the race (at its checkpoint, or at the start of a new heat).</summary>
    public void Respawn(bool endgame)
    {
        if (_d._playerCar is not null && _d._playerCar)
        {
            _d._playerCar.SetActive(true);
            _d._playerCar.transform.position = _d._playerCarStartPosition;
            _d._playerSmash?.RespawnCar(endgame);
            if (endgame)
            {
                _d._playerCar.transform.rotation = RespawnHeading;
            }
        }

        LevelManager.RestoreCustomCamera?.Invoke();
    }

    /// <summary>A bot back into the race (at its checkpoint, or at <paramref name="startPosition"/> for a new heat).</summary>
    public void RespawnBot(GameObject bot, Vector3 startPosition, bool endgame)
    {
        if (bot is null || !bot)
        {
            return;
        }

        bot.SetActive(true);
        bot.transform.position = startPosition;
        bot.GetComponentInChildren<Smash>(true)?.RespawnCar(endgame);
        if (endgame)
        {
            bot.transform.rotation = RespawnHeading;
        }
    }

    /// <summary>Reports the player's crash: a failed "death" progression on the level's five-digit number.</summary>
    public void SendCrashEvent() => Analytics.SendCrashEvent(_d._currentLevelIndexUI);

    /// <summary>Destroys the debris left by crashes outside a race.</summary>
    public void ClearTrash()
    {
        for (var i = 0; i < TrashList.Count; i++)
        {
            var piece = TrashList[i];
            if (piece is not null && piece)
            {
                Object.Destroy(piece);
            }
        }

        TrashList.Clear();
    }
}
