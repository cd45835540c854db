/*
 * Lets a tester choose which cohort the publisher services will be forced into. The base class
 * calls Initialize once, which builds the list of names, wires the controls and picks a first
 * entry. After that the drop-down only changes the remembered name. Nothing is stored until the
 * button passes that name to ForceABTest.
 */
using SmashHeat.Engine.UI;
using Tarvex.Ombrel;

/// <summary>
/// Forces the publisher services' cohort: the chosen A/B test is stored under "Saffrix_Cohort"
/// (choosing "Control" deletes it) and the game quits, for the services read it at launch.
/// </summary>
public sealed class CohortOption : TestingOption
{
    public const string ControlCohort = "Control";

    public SaffrixSettings? settings;
    public Text? CurrentCohort;
    public Text? DescriptionOfUpdate;
    public Dropdown? Dropdown;
    public Button? ApplyCohort;

    [NonSerialized] private List<string> _cohorts = new();
    [NonSerialized] private string _chosenCohort = "";
    [NonSerialized] private List<OptionData> data = new();

    public string ChosenCohort => _chosenCohort;

    public IReadOnlyList<string> Cohorts => _cohorts;

    public override void Initialize()
    {
        if (CurrentCohort is not null)
        {
            CurrentCohort.text = Saffrix.GetPlayerCohort();
        }

        settings ??= SaffrixSettings.LoadContent();
        // Control goes last, so the list has an entry even when no test is running: tests A and B
        // give A, B, Control, and no tests give just Control.
        _cohorts = new List<string>(settings.RunningABTests) { ControlCohort };
        data = new List<OptionData>(_cohorts.Count);
        foreach (var name in _cohorts)
        {
            data.Add(new OptionData(name));
        }

        if (Dropdown is not null)
        {
            Dropdown.ClearOptions();
            Dropdown.AddOptions(_cohorts);
            Dropdown.onValueChanged.AddListener(i => OnDropdownTextChanged(Dropdown.options[i].text));
        }

        ApplyCohort?.onClick.AddListener(ApplyAndRestart);
        // Selects the first entry directly, so pressing the button before touching the drop-down
        // applies a listed name, not the empty initial one.
        OnDropdownTextChanged(_cohorts[0]);
    }

    /// <summary>
    /// The name is not checked against the list; only an exact, case-sensitive "Control" removes
    /// the key.
    /// </summary>
    public void ForceABTest(string name)
    {
        if (name == ControlCohort)
        {
            PlayerPrefs.DeleteKey(Saffrix.ForcedCohort_Key);
        }
        else
        {
            PlayerPrefs.SetString(Saffrix.ForcedCohort_Key, name);
        }

        Log.Info("setstring " + name);
        Application.Quit();
    }

    public void ApplyAndRestart() => ForceABTest(_chosenCohort);

    public void OnDropdownTextChanged(string value)
    {
        _chosenCohort = value;
        if (DescriptionOfUpdate is not null)
        {
            DescriptionOfUpdate.text = GetCohortDescription();
        }
    }

    public string GetCohortDescription() => _chosenCohort == ControlCohort ? "Control cohort" : "";
}
