/// <summary>
/// A bar of tabs: when created it wires every tab's click to <see cref="OnClick"/> and runs
/// <see cref="Init"/>; each concrete panel decides what a click shows.
/// </summary>
public abstract class TabPanel<T> : Behaviour
    where T : TabPanelElement
{
    public List<T> Tabs = new();

    public abstract void OnClick(T element);

    public virtual void Init() => Log.Info(typeof(T).Name + " initialized");

    /// <summary>Appends a tab and wires it like a configured one.</summary>
    public void AddTab(T tab)
    {
        Tabs.Add(tab);
        Wire(tab);
        Log.Info("New Tab created: " + tab.name);
    }

    protected override void Awake()
    {
        foreach (var tab in Tabs)
        {
            Wire(tab);
        }

        Init();
    }

    // The tab is captured now, whatever element the click later reports.
    private void Wire(T tab) => tab.SetupOnClick(_ => OnClick(tab));
}
