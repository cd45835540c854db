using SmashHeat.Engine.UI;

namespace Tarvex.Manager.Gui;

/// <summary>A toggle row: a button that flips the state, a label, an icon and a check mark shown while on.</summary>
public class RichToggle : Behaviour
{
    public Button? Button;
    public Text? Label;
    public Image? Icon;
    public GameObject? CheckmarkObject;

    /// <summary>Lets presses on the check mark fall through to the row's button.</summary>
    public bool TurnOffRaycastTarget;

    [NonSerialized] public UIEvent<bool>? OnClick;
    [NonSerialized] private bool _isOn;

    public bool IsOn => _isOn;

    /// <summary>Sets the row up: the handler, the starting state, the label (empty keeps the template's) and the icon (none hides it).</summary>
    public void Init(Action<bool>? onClick, bool defaultValue, string? label, Sprite? icon)
    {
        var clicked = new UIEvent<bool>();
        if (onClick is not null)
        {
            clicked.AddListener(onClick);
        }

        OnClick = clicked;
        _isOn = defaultValue;
        CheckmarkObject?.SetActive(defaultValue);
        if (!string.IsNullOrEmpty(label) && Label is not null)
        {
            Label.text = label;
        }

        if (Icon is not null)
        {
            if (icon is not null)
            {
                Icon.sprite = icon;
                Icon.gameObject.SetActive(true);
            }
            else
            {
                Icon.gameObject.SetActive(false);
            }
        }
    }

    /// <summary>Shows <paramref name="on"/> without reporting it, for a state changed elsewhere.</summary>
    public void SetIsOnWithoutNotify(bool on)
    {
        _isOn = on;
        CheckmarkObject?.SetActive(on);
    }

    /// <summary>Flips the state, reports it, and shows or hides the check mark to match.</summary>
    public void Click()
    {
        _isOn = !_isOn;
        OnClick?.Invoke(_isOn);
        CheckmarkObject?.SetActive(_isOn);
    }

    protected override void Awake()
    {
        Button?.onClick.AddListener(Click);
        if (TurnOffRaycastTarget && CheckmarkObject is not null)
        {
            foreach (var graphic in CheckmarkObject.GetComponentsInChildren<Graphic>())
            {
                graphic.raycastTarget = false;
            }
        }
    }
}
