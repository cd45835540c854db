using System.Globalization;
using SmashHeat.Engine.UI;
using Tarvex.Ombrel;

/// <summary>Picks an ordinary level by number (1 to 45, wrapping) and loads it; while on, the race director keeps to it.</summary>
public sealed class CustomLevelOption : TestingOption
{
    public const int MaxLevel = 45;

    public Button? LoadLevel;
    public Button? Prev;
    public Button? Next;
    public Text? ChosenLevelText;

    [NonSerialized] private int _chosenLevel = 1;

    public int ChosenLevel => _chosenLevel;

    public override void Initialize()
    {
        Prev?.onClick.AddListener(() => SwitchLevel(-1));
        Next?.onClick.AddListener(() => SwitchLevel(1));
        LoadLevel?.onClick.AddListener(LoadChosenLevel);
        ShowLevel();
    }

    public override void OnToggleSwitch(Toggle toggle)
    {
        var director = LevelManager.Instance;
        if (director)
        {
            director!._useSelectedLevelIndex = toggle.isOn;
        }

        base.OnToggleSwitch(toggle);
    }

    public void SwitchLevel(int delta)
    {
        _chosenLevel += delta;
        if (_chosenLevel > MaxLevel)
        {
            _chosenLevel = 1;
        }
        else if (_chosenLevel <= 0)
        {
            _chosenLevel = MaxLevel;
        }

        ShowLevel();
    }

    /// <summary>Loads the chosen level; a number the content has no level for is refused with a log line instead of ending the run.</summary>
    public void LoadChosenLevel()
    {
        var director = LevelManager.Instance;
        if (!director)
        {
            return;
        }

        if (!Resources.Exists(LevelManager.LevelPathPrefix + _chosenLevel.ToString(CultureInfo.InvariantCulture)))
        {
            Log.Warning($"Level {_chosenLevel} is not in the content; nothing loaded.");
            return;
        }

        director!.LoadLevelByIndex(_chosenLevel);
        Log.Info($"Testing panel: level {_chosenLevel} loaded");
    }

    private void ShowLevel()
    {
        if (ChosenLevelText is not null)
        {
            ChosenLevelText.text = _chosenLevel.ToString(CultureInfo.InvariantCulture);
        }
    }
}
