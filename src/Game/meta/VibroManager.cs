using SmashHeat.Engine.UI;
using VehicleBehaviour;

/// <summary>
/// The game's sound and haptic switches and its settings panel. Both switches live in the
/// preference store as "yes"/"no" ("sound", "haptic"); every haptic request of the game goes
/// through <see cref="Vibrate"/> or <see cref="VibrateNote"/> and reaches the platform only
/// while "haptic" reads "yes". Sound off pauses all audio.
/// </summary>
public sealed class VibroManager : Behaviour
{
    public const string Haptic_Key = "haptic";
    public const string Sound_Key = "sound";
    public const string Yes = "yes";
    public const string No = "no";

    public const string OpenSettingsState = "OpenSettings";
    public const string CloseSettingsState = "CloseSettingsUI";

    private static VibroManager? _instance;

    public Image? Vibro;
    public Image? Sound;
    public Sprite? vibroOn;
    public Sprite? vibroOff;
    public Sprite? soundOn;
    public Sprite? soundOff;
    public Animator? UIanim;
    public AudioListener[]? listeners;

    /// <summary>The heat display to hide while the settings are open when the scene has no race director (which has its own).</summary>
    public GameObject? RoundUI;

    /// <summary>The consent button, shown when the consent rules apply (the race director decides when there is one).</summary>
    public GameObject? ConsentButton;

    [NonSerialized] private Action? _onPlayerBraking;

    static VibroManager() => StaticState.Register(static () => _instance = null);

    /// <summary>The scene's switches, found in the scene when not yet known; null when the scene has none.</summary>
    public static VibroManager? Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed)
            {
                _instance = FindObjectOfType<VibroManager>(true);
            }

            return _instance;
        }
    }

    /// <summary>True while the "haptic" switch reads "yes".</summary>
    public static bool HapticsOn => PlayerPrefs.GetString(Haptic_Key, "") == Yes;

    /// <summary>True while the "sound" switch reads "yes".</summary>
    public static bool SoundOn => PlayerPrefs.GetString(Sound_Key, "") == Yes;

    /// <summary>Flips the haptic switch; switching it on confirms with a tap.</summary>
    public void SwitchVibro()
    {
        if (HapticsOn)
        {
            SetSprite(Vibro, vibroOff);
            PlayerPrefs.SetString(Haptic_Key, No);
        }
        else
        {
            SetSprite(Vibro, vibroOn);
            PlayerPrefs.SetString(Haptic_Key, Yes);
            Vibrate(0);
        }
    }

    /// <summary>Flips the sound switch: off pauses every sound, on lets them play again.</summary>
    public void SwitchSound()
    {
        if (SoundOn)
        {
            if (Sound is not null)
            {
                Sound.sprite = soundOff;
                AudioListener.pause = true;
            }

            Vibrate(0);
            PlayerPrefs.SetString(Sound_Key, No);
        }
        else
        {
            if (Sound is not null)
            {
                Sound.sprite = soundOn;
                AudioListener.pause = false;
            }

            Vibrate(0);
            PlayerPrefs.SetString(Sound_Key, Yes);
            // The listeners silenced at start would keep the game mute until the next launch.
            AudioListenerDisabler.RestoreListeners();
        }
    }

    /// <summary>Slides the settings panel in.</summary>
    public void OpenSettings()
    {
        UIanim?.Play(OpenSettingsState);
        Vibrate(0);
        HeatDisplay()?.SetActive(false);
        Saffrix.HideCrossPromo();
        CheckConsent();
    }

    /// <summary>Slides the settings panel out.</summary>
    public void CloseSettings()
    {
        UIanim?.Play(CloseSettingsState);
        Vibrate(0);

        // Opened from the pause menu the heat display was already hidden by the heat.
        HeatDisplay()?.SetActive(GameStateManager.State != GameState.GameProcess);
        Saffrix.ShowCrossPromo();
    }

    /// <summary>A short impact haptic: 0 light, 1 medium, 2 heavy. Nothing while haptics are off.</summary>
    public void Vibrate(int index)
    {
        if (HapticsOn)
        {
            Haptics.Impact(index);
        }
    }

    /// <summary>A notification haptic: 0 success, 1 warning, 2 error. Nothing while haptics are off.</summary>
    public void VibrateNote(int index)
    {
        if (HapticsOn)
        {
            Haptics.Notification(index);
        }
    }

    protected override void Awake()
    {
        if (!PlayerPrefs.HasKey(Haptic_Key))
        {
            PlayerPrefs.SetString(Haptic_Key, Yes);
        }

        if (!PlayerPrefs.HasKey(Sound_Key))
        {
            PlayerPrefs.SetString(Sound_Key, Yes);
        }

        if (Vibro is not null)
        {
            Vibro.sprite = HapticsOn ? vibroOn : vibroOff;
        }

        if (Sound is not null)
        {
            var on = SoundOn;
            Sound.sprite = on ? soundOn : soundOff;
            AudioListener.pause = !on;
        }
    }

    // The player's car tells when its braking should be felt; only the game's own switches answer.
    protected override void OnEnable() => WheelVehicle.PlayerBraking += _onPlayerBraking ??= OnPlayerBraking;

    protected override void OnDisable() => WheelVehicle.PlayerBraking -= _onPlayerBraking;

    private void OnPlayerBraking()
    {
        if (Instance == this)
        {
            Vibrate(0);
        }
    }

    private GameObject? HeatDisplay()
    {
        var director = LevelManager.Instance;
        return director ? director!._roundUI : RoundUI;
    }

    private void CheckConsent()
    {
        var director = LevelManager.Instance;
        if (director)
        {
            director!.CheckGDPR();
        }
        else
        {
            ConsentButton?.SetActive(Saffrix.IsConsentApplicable());
        }
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image is not null)
        {
            image.sprite = sprite;
        }
    }
}
