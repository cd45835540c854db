namespace SmashHeat.Engine.UI;

/// <summary>
/// An on/off control: a click flips <see cref="isOn"/> and raises <see cref="onValueChanged"/>
/// with the new state; the check-mark <see cref="graphic"/> shows exactly while it is on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>The check mark, drawn only while the toggle is on.</summary>
    public Graphic? graphic;

    public UIEvent<bool> onValueChanged { get; } = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The group in which only one toggle may be on.</summary>
    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            if (value is not null && isActiveAndEnabled)
            {
                value.Register(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        if (_isOn && _group is not null && !_group.allowSwitchOff)
        {
            return;
        }

        isOn = !_isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            ShowGraphic();
            return;
        }

        _isOn = value;
        if (value && _group is not null)
        {
            _group.TurnOthersOff(this, notify);
        }

        ShowGraphic();
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    private void ShowGraphic()
    {
        if (graphic is not null && !graphic.IsDestroyed)
        {
            graphic.enabled = _isOn;
        }
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Behaviour
{
    [NonSerialized] private readonly List<Toggle> _toggles = new();

    public bool allowSwitchOff;

    public IReadOnlyList<Toggle> toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
        {
            if (t.isOn)
            {
                return true;
            }
        }

        return false;
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void TurnOthersOff(Toggle keep, bool notify)
    {
        for (var i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t != keep && t.isOn)
            {
                if (notify)
                {
                    t.isOn = false;
                }
                else
                {
                    t.SetIsOnWithoutNotify(false);
                }
            }
        }
    }
}
