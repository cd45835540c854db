/// <summary>
/// Crashes and respawns: the player's and the bots' respawn timers, putting a car back into
/// the race, the crash report, the debris left outside a race, and the last death for the
/// testing panel.
/// </summary>
public partial class LevelManager
{
    /// <summary>The player's respawn countdown, unscaled seconds; 0 or below when none runs.</summary>
    [NonSerialized] public float _respawnTimer;

    /// <summary>Debris of crashes outside a race, destroyed by the next round.</summary>
    [NonSerialized] public List<GameObject> TrashList = new();

    [NonSerialized] public string _deathData = "";

    internal static readonly bool CrashStaticsRegistered = RegisterCrashStatics();

    private static readonly Quaternion RespawnHeading = Quaternion.Euler(0f, -180f, 0f);

    /// <summary>Raised with the new <see cref="DeathData"/> whenever it is set.</summary>
    public static Action<string>? DeathDataChanged;

    /// <summary>Raised when the player's car is back and the camera may take its custom offsets again.</summary>
    public static Action? RestoreCustomCamera;

    /// <summary>What killed the player last: obstacle name and car name.</summary>
    public string DeathData
    {
        get => _deathData;
        set
        {
            _deathData = value;
            DeathDataChanged?.Invoke(value);
        }
    }

    public float RespawnTimer => _respawnTimer;

    public void SetRespawnTimer() => _respawnTimer = _respawnDelay;

    /// <summary>Starts the respawn countdown of <paramref name="bot"/>; in a bonus level crashed cars stay out.</summary>
    public void SetBotRespawnTimer(GameObject bot)
    {
        if (IsBonusLevel())
        {
            return;
        }

        for (var i = 0; i < _botRespawnDataList.Count; i++)
        {
            var data = _botRespawnDataList[i];
            if (data.BotObject == bot)
            {
                data.RespawnTimer = _respawnDelay;
            }
        }
    }

    /// <summary>The player's car back into the race (at its checkpoint, or at the start of a new heat).</summary>
    public void Respawn(bool endgame)
    {
        if (_playerCar is not null && _playerCar)
        {
            _playerCar.SetActive(true);
            _playerCar.transform.position = _playerCarStartPosition;
            _playerSmash?.RespawnCar(endgame);
            if (endgame)
            {
                _playerCar.transform.rotation = RespawnHeading;
            }
        }

        RestoreCustomCamera?.Invoke();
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
    public void SendCrashEvent() => Analytics.SendCrashEvent(_currentLevelIndexUI);

    /// <summary>Destroys the debris left by crashes outside a race.</summary>
    public void ClearTrash()
    {
        for (var i = 0; i < TrashList.Count; i++)
        {
            var piece = TrashList[i];
            if (piece is not null && piece)
            {
                Destroy(piece);
            }
        }

        TrashList.Clear();
    }

    private static bool RegisterCrashStatics()
    {
        StaticState.Register(static () =>
        {
            DeathDataChanged = null;
            RestoreCustomCamera = null;
        });
        return true;
    }
}
