using SmashHeat.Engine.UI;

/// <summary>One tab of a <see cref="TabPanel{T}"/>: a button, its own or the one on its object.</summary>
public abstract class TabPanelElement : Behaviour
{
    protected internal Button? _button;

    [NonSerialized] private Button? _found;
    [NonSerialized] private bool _looked;

    /// <summary>The configured button, else the button on this object (looked up once).</summary>
    public Button? Button
    {
        get
        {
            if (_button is not null)
            {
                return _button;
            }

            if (!_looked)
            {
                _looked = true;
                _found = GetComponent<Button>();
            }

            return _found;
        }
    }

    /// <summary>Adds a click listener that calls <paramref name="action"/> with this tab; twice adds two.</summary>
    public virtual void SetupOnClick(Action<TabPanelElement> action)
    {
        var button = Button ?? throw new InvalidOperationException($"The tab \"{name}\" has no button.");
        button.onClick.AddListener(() => action(this));
    }
}
