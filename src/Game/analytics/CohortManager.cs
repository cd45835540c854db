using Tarvex.Manager;

/// <summary>
/// Assigns the player a cohort locally, at random by the configured weights, keeps it in the
/// preference store and draws again when the configured <see cref="Version"/> changes. Only
/// the car characteristics consult it ("StartCarMustang"); every other feature switch reads
/// the publisher services' cohort (<see cref="Saffrix.GetPlayerCohort"/>).
/// </summary>
public sealed class CohortManager : Manager<CohortManager>
{
    public const string ControlName = "Control";
    public const string AssignedCohort_Key = "AssignedCohort";
    public const string LocalCohortVersion_Key = "LocalCohortVersion";

    /// <summary>Name of the analytics property that carries the cohort.</summary>
    public const string AnalyticsCohort_Key = "Cohort";

    public const string DefaultVersion = "1.0";

    private static Cohort? _cohort;

    public string Version = DefaultVersion;
    public List<Cohort> Cohorts = new();
    public int DebugCohortIndex;
    public bool UseDebugCohort;

    static CohortManager() => StaticState.Register(static () => _cohort = null);

    /// <summary>The assigned cohort's name; valid once the manager has initialized.</summary>
    /// <exception cref="InvalidOperationException">No cohort is assigned (none configured, or not yet initialized).</exception>
    public static string Cohort => _cohort?.Name
        ?? throw new InvalidOperationException("No cohort is assigned: the cohort manager has not initialized, or no cohort with a positive chance is configured.");

    /// <summary>The assigned cohort record, or null before initialization.</summary>
    public static Cohort? AssignedCohort => _cohort;

    public override void Init()
    {
        LoadCohort();
        base.Init();
    }

    /// <summary>Decides the cohort: forced for debugging, kept from the store, or drawn afresh.</summary>
    public void LoadCohort()
    {
        if (UseDebugCohort)
        {
            _cohort = Cohorts[DebugCohortIndex];
        }
        else
        {
            var version = PlayerPrefs.GetString(LocalCohortVersion_Key, "");
            var stored = PlayerPrefs.GetString(AssignedCohort_Key, "");
            if (stored.Length == 0 || !string.Equals(version, Version, StringComparison.Ordinal))
            {
                _cohort = GetRandomCohort()
                    ?? throw new InvalidOperationException("No cohort to assign: the cohort manager needs at least one cohort with a positive chance.");
                PlayerPrefs.SetString(AssignedCohort_Key, _cohort.Name);
                PlayerPrefs.SetString(LocalCohortVersion_Key, Version);
            }
            else
            {
                _cohort = FindCohort(stored) ?? Cohorts[0];
            }
        }

        // The cars pick their characteristic set by this name.
        CarConfigLinks.CohortName = static () => _cohort?.Name;
        Log.Info("Assigned cohort: " + _cohort.Name);
    }

    /// <summary>
    /// A cohort drawn by weight: r uniform in [0, total], then walk the list taking away each
    /// chance r exceeds; a tie goes to the current cohort. Null when nothing has a positive
    /// chance; the last cohort with one when rounding lets r run past the end.
    /// </summary>
    public Cohort? GetRandomCohort()
    {
        var sum = 0f;
        Cohort? lastPositive = null;
        foreach (var cohort in Cohorts)
        {
            sum += cohort.Chance;
            if (cohort.Chance > 0f)
            {
                lastPositive = cohort;
            }
        }

        if (lastPositive is null || sum <= 0f)
        {
            return null;
        }

        var r = RandomStreams.Cohorts.Range(0f, sum);
        foreach (var cohort in Cohorts)
        {
            if (r > cohort.Chance)
            {
                r -= cohort.Chance;
                continue;
            }

            return cohort;
        }

        return lastPositive;
    }

    protected override void Awake()
    {
        // A manager the scene did not configure (or one made on demand) uses the content's cohorts.
        if (Cohorts.Count == 0)
        {
            CohortContent.Configure(this);
        }
    }

    private Cohort? FindCohort(string name)
    {
        foreach (var cohort in Cohorts)
        {
            if (cohort.Name == name)
            {
                return cohort;
            }
        }

        return null;
    }
}
