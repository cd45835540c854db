using Tarvex.Manager.Settings;

/// <summary>
/// The window's on/off settings as framework settings with rows on the settings screen:
/// fullscreen (also F11 at any time), vertical sync, an unlimited frame rate (else 60), and
/// smooth edges by multisampling even where the frames are drawn in software (from the next start).
/// </summary>
public sealed class DisplaySettings : Behaviour
{
    public BoolSetting FullScreen = new() { PlayerPrefKey = DesktopSettings.FullScreen_Key };
    public BoolSetting VSync = new() { PlayerPrefKey = DesktopSettings.VSync_Key };
    public BoolSetting Uncapped = new() { PlayerPrefKey = DesktopSettings.Uncapped_Key };
    public BoolSetting Msaa = new() { PlayerPrefKey = DesktopSettings.Msaa_Key };

    /// <summary>Flips fullscreen, as F11 does, and keeps the row's check mark in step.</summary>
    public void ToggleFullScreen()
    {
        FullScreen.Value = !FullScreen.Value;
        FullScreen.Toggle?.SetIsOnWithoutNotify(FullScreen.Value);
    }

    protected override void Awake()
    {
        FullScreen.Title = Localization.Get("Settings.FullScreen");
        VSync.Title = Localization.Get("Settings.VSync");
        Uncapped.Title = Localization.Get("Settings.Uncapped");
        Msaa.Title = Localization.Get("Settings.Msaa");
        FullScreen.Changed = WindowSettings.SetFullScreen;
        VSync.Changed = WindowSettings.SetVSync;
        Uncapped.Changed = static on => Time.targetFrameRate = on ? -1 : DesktopSettings.CappedFrameRate;

        FullScreen.Init();
        VSync.Init();
        Uncapped.Init();
        Msaa.Init();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F11) && SettingsManager.Initialized)
        {
            ToggleFullScreen();
        }
    }
}
