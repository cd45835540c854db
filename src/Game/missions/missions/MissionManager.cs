using Tarvex.Manager.Currency;
using Tarvex.Manager.Gui;
using Tarvex.Utils.RichEvents;

namespace Tarvex.Manager.MissionManager;

/// <summary>
/// Keeps a few missions of the catalogue active: restores them and their progress from the
/// saved text, draws new ones at random into free places, attaches each to its listener and
/// saves the whole set on every change. A completed mission is claimed for its reward and
/// makes room for a newly drawn one at once.
/// </summary>
public sealed class MissionManager : Manager<MissionManager>
{
    public const int DefaultMaxMissions = 3;
    public const string ActiveMissions_Key = "MissionManager:ActiveMissions";

    private static string? _activeMissionsString;

    public RichEventListenerKeeper? ListenerKeeper;
    public bool ShowMissionsInEditor;
    public List<Mission> Missions = new();
    public int MaxActiveMissions = DefaultMaxMissions;

    [NonSerialized] private List<Mission> _activeMissions = new();

    static MissionManager() => StaticState.Register(static () =>
    {
        _activeMissionsString = null;
        ActiveMissionsChanged = null;
    });

    /// <summary>Raised after a claim changed the active set, with the new set.</summary>
    public static event Action<IReadOnlyList<Mission>>? ActiveMissionsChanged;

    /// <summary>The saved text: read from the store on first use, replaced by every save.</summary>
    public static string ActiveMissionsString
    {
        get => _activeMissionsString ??= PlayerPrefs.GetString(ActiveMissions_Key, "");
        private set => _activeMissionsString = value;
    }

    public IReadOnlyList<Mission> ActiveMissions => _activeMissions;

    public override void Init()
    {
        InitializeListeners();
        base.Init();
    }

    /// <summary>Binds every listener (one that cannot be bound is logged and left out), loads the missions and fills the mission screen.</summary>
    public void InitializeListeners()
    {
        if (ListenerKeeper is not null)
        {
            foreach (var listener in ListenerKeeper.Listeners)
            {
                listener.Init();
            }
        }

        LoadActiveMissions();
        GuiManager.ExecuteAfterInitialization(FillScreen);
    }

    /// <summary>
    /// Restores the saved missions, then draws new ones while places are free, saves and attaches
    /// them. Entries that cannot be read, repeat an id, name a mission the catalogue no longer
    /// has or were already claimed are logged and give their place to a new mission.
    /// </summary>
    public void LoadActiveMissions()
    {
        _activeMissions = new List<Mission>();
        var pieces = ActiveMissionsString.Split(';');
        Log.Info("Total missions in prefs: " + pieces.Length);
        foreach (var piece in pieces)
        {
            Restore(piece);
        }

        if (_activeMissions.Count < MaxActiveMissions)
        {
            Log.Info("Missions found: " + _activeMissions.Count + ", generating new...");
            var candidates = new List<Mission>();
            foreach (var mission in Missions)
            {
                if (!mission.Active)
                {
                    candidates.Add(mission);
                }
            }

            while (_activeMissions.Count < MaxActiveMissions && candidates.Count > 0)
            {
                var index = Random.Range(0, candidates.Count);
                var drawn = candidates[index];
                candidates.RemoveAt(index);
                drawn.Active = true;
                _activeMissions.Add(drawn);
                Log.Info("New mission generated: " + drawn.Id + ":" + drawn.Name);
            }
        }

        SaveMissionsProgress();
        foreach (var mission in _activeMissions)
        {
            Attach(mission);
        }
    }

    /// <summary>Writes the active set as the saved text.</summary>
    public void SaveMissionsProgress()
    {
        var text = string.Join(";", _activeMissions.ConvertAll(MissionPrefData.MissionToString));
        Log.Info("Missions saved: " + text);
        PlayerPrefs.SetString(ActiveMissions_Key, text);
        ActiveMissionsString = text;
    }

    /// <summary>
    /// Pays a completed, unclaimed active mission's money and keys once and puts a newly drawn
    /// mission in its place; anything else changes nothing. The result says whether it paid.
    /// </summary>
    public bool Claim(Mission mission)
    {
        var index = _activeMissions.IndexOf(mission);
        if (index < 0 || !mission.Complete || mission.Claimed)
        {
            return false;
        }

        mission.Claimed = true;
        CurrencyManager.AddMoney(mission.MoneyReward);
        if (mission.KeyReward > 0 && CurrencyManager.ChestKeys is { } keys)
        {
            keys.Add(mission.KeyReward);
        }

        Log.Info("Mission [" + mission.Id + ":" + mission.Name + "] claimed: " + mission.MoneyReward + " money, " + mission.KeyReward + " keys");
        var next = DrawReplacement(mission);
        if (next is not null)
        {
            mission.OnChanged -= OnMissionChanged;
            mission.Retire();
            next.Active = true;
            _activeMissions[index] = next;
            Log.Info("New mission generated: " + next.Id + ":" + next.Name);
            Attach(next);
        }

        SaveMissionsProgress();
        ActiveMissionsChanged?.Invoke(_activeMissions);
        return true;
    }

    protected override void Awake()
    {
        // A manager the scene did not configure (or one made on demand) follows the content's catalogue.
        if (ListenerKeeper is null && Missions.Count == 0)
        {
            MissionContent.Configure(this);
        }
    }

    private void Restore(string piece)
    {
        MissionPrefData? data;
        try
        {
            data = MissionPrefData.MissionDataFromString(piece);
        }
        catch (FormatException)
        {
            Log.Error(MissionPrefData.WrongMissionString + " [" + piece + "]: the entry is dropped and a new mission takes its place.");
            return;
        }

        if (data is null)
        {
            Log.Warning("Data is NULL");
            return;
        }

        var mission = Missions.Find(m => m.Id == data.Id);
        if (mission is null)
        {
            Log.Warning("Mission with ID [" + data.Id + "] not found");
            return;
        }

        if (mission.Active)
        {
            Log.Warning("Mission with ID [" + data.Id + "] is saved twice; the repeat is dropped");
            return;
        }

        if (data.Claimed)
        {
            Log.Info("Mission with ID [" + data.Id + "] was claimed; a new mission takes its place");
            return;
        }

        mission.SetDataFromPrefs(data.Progress, data.Claimed);
        _activeMissions.Add(mission);
    }

    private Mission? DrawReplacement(Mission claimed)
    {
        var candidates = Missions.FindAll(m => !m.Active && m != claimed);
        return candidates.Count == 0 ? null : candidates[Random.Range(0, candidates.Count)];
    }

    private void Attach(Mission mission)
    {
        mission.OnChanged += OnMissionChanged;
        mission.Init(ListenerKeeper);
        Log.Info("Compare listener of mission [" + mission.Name + "] (trigger: " + mission.Listener.Name + ")");
        var found = false;
        if (ListenerKeeper is not null)
        {
            foreach (var listener in ListenerKeeper.Listeners)
            {
                Log.Info("Compare to " + listener.Name);
                if (ReferenceEquals(listener, mission.Listener))
                {
                    Log.Warning("Mission [" + mission.Name + "] trigger found in keeper (" + listener.Name + ")");
                    found = true;
                }
            }
        }

        if (!found)
        {
            Log.Error("Mission [" + mission.Name + "] Trigger not found!");
        }
    }

    private void OnMissionChanged(Mission mission) => SaveMissionsProgress();

    private void FillScreen()
    {
        if (!GuiManager.Instance.Has(typeof(MissionGui)))
        {
            Log.Warning("Missions: no mission screen is registered; the missions count without one.");
            return;
        }

        var gui = MissionGui.Get();
        gui.FillMissions(_activeMissions);
        gui.Close();
    }
}
