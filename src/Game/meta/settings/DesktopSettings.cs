using System.Globalization;
using SmashHeat.Engine.UI;

/// <summary>
/// The settings a desktop player expects beside the sound and haptic switches: master,
/// music-and-engine and effects volumes, the window (fullscreen, size, frame cap, vertical
/// sync), the language and the time server of the day check. Each lives in the preference
/// store and is applied at start and on every change; a stored value out of range falls back
/// to its default with a log line and is left in the store until the player changes it.
/// </summary>
public static class DesktopSettings
{
    public const string MasterVolume_Key = "Settings:MasterVolume";
    public const string MusicVolume_Key = "Settings:MusicVolume";
    public const string EffectsVolume_Key = "Settings:EffectsVolume";
    public const string FullScreen_Key = "Settings:FullScreen";
    public const string VSync_Key = "Settings:VSync";
    public const string Uncapped_Key = "Settings:UncappedFrameRate";
    public const string Msaa_Key = "Settings:Msaa";
    public const string WindowSize_Key = "Settings:WindowSize";
    public const string Language_Key = "Settings:Language";
    public const string DaytimeServer_Key = "Settings:DaytimeServer";

    public const float DefaultVolume = 1f;
    public const int CappedFrameRate = 60;

    /// <summary>The public daytime service the day check asks unless the player names another.</summary>
    public const string DefaultDaytimeServer = "time.nist.gov";

    /// <summary>Portrait sizes of the game's 9:16 screen, smallest first; the first is the default.</summary>
    public static readonly string[] WindowSizes = { "540x960", "630x1120", "720x1280", "810x1440", "900x1600" };

    public static readonly string[] Languages = { "en", "de" };

    /// <summary>The size given on the command line wins over the stored one for this run.</summary>
    public static bool KeepWindowSize { get; set; }

    static DesktopSettings() => StaticState.Register(static () => KeepWindowSize = false);

    public static float MasterVolume => ReadVolume(MasterVolume_Key);

    public static float MusicVolume => ReadVolume(MusicVolume_Key);

    public static float EffectsVolume => ReadVolume(EffectsVolume_Key);

    public static bool FullScreen => ReadSwitch(FullScreen_Key);

    public static bool VSync => ReadSwitch(VSync_Key);

    public static bool Uncapped => ReadSwitch(Uncapped_Key);

    /// <summary>Multisampling asked for even on a software renderer; read when the window opens.</summary>
    public static bool Msaa => ReadSwitch(Msaa_Key);

    /// <summary>The stored window size, one of <see cref="WindowSizes"/>.</summary>
    public static string WindowSize => ReadChoice(WindowSize_Key, WindowSizes, WindowSizes[0]);

    /// <summary>The stored language, or null when the player never chose one (the environment's is used).</summary>
    public static string? Language => PlayerPrefs.HasKey(Language_Key) ? ReadChoice(Language_Key, Languages, Localization.FallbackLanguage) : null;

    public static string DaytimeServer
    {
        get
        {
            var host = PlayerPrefs.GetString(DaytimeServer_Key, DefaultDaytimeServer).Trim();
            if (Uri.CheckHostName(host) is UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6)
            {
                return host;
            }

            Log.Warning($"Setting \"{DaytimeServer_Key}\" holds \"{host}\", not a host name; using \"{DefaultDaytimeServer}\".");
            return DefaultDaytimeServer;
        }
    }

    /// <summary>Applies every stored setting; the game scene calls it before it builds any text.</summary>
    public static void ApplyAtStart()
    {
        ApplyVolumes();
        WindowSettings.SetFullScreen(FullScreen);
        WindowSettings.SetVSync(VSync);
        Time.targetFrameRate = Uncapped ? -1 : CappedFrameRate;
        if (!KeepWindowSize && PlayerPrefs.HasKey(WindowSize_Key))
        {
            ApplyWindowSize(WindowSize);
        }

        if (Language is { } language)
        {
            Localization.Language = language;
        }
    }

    public static void SetMasterVolume(float level) => SetVolume(MasterVolume_Key, level);

    public static void SetMusicVolume(float level) => SetVolume(MusicVolume_Key, level);

    public static void SetEffectsVolume(float level) => SetVolume(EffectsVolume_Key, level);

    public static void SetWindowSize(string size)
    {
        if (Array.IndexOf(WindowSizes, size) < 0)
        {
            return;
        }

        PlayerPrefs.SetString(WindowSize_Key, size);
        ApplyWindowSize(size);
    }

    /// <summary>Stores the language and switches every text on screen to it at once.</summary>
    public static void SetLanguage(string language)
    {
        if (Array.IndexOf(Languages, language) < 0)
        {
            return;
        }

        PlayerPrefs.SetString(Language_Key, language);
        var previous = Localization.Language;
        if (previous == language)
        {
            return;
        }

        Localization.Language = language;
        var changed = TextRetranslation.Apply(previous);
        Log.Info($"Language set to \"{language}\": {changed} texts switched");
    }

    /// <summary>The window-size choice as a width and a height.</summary>
    public static (int Width, int Height) ParseSize(string size)
    {
        var x = size.IndexOf('x');
        return (int.Parse(size.AsSpan(0, x), CultureInfo.InvariantCulture), int.Parse(size.AsSpan(x + 1), CultureInfo.InvariantCulture));
    }

    /// <summary>Reads an on/off setting stored as 1 or 0; anything else is out of range and reads as off.</summary>
    public static bool ReadSwitch(string key)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            return false;
        }

        var value = PlayerPrefs.GetInt(key, int.MinValue);
        if (value is Tarvex.Manager.Settings.BoolSetting.ValueOn or Tarvex.Manager.Settings.BoolSetting.ValueOff)
        {
            return value == Tarvex.Manager.Settings.BoolSetting.ValueOn;
        }

        Log.Warning($"Setting \"{key}\" holds {Describe(key)}, out of range; using the default (off).");
        return false;
    }

    private static float ReadVolume(string key)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            return DefaultVolume;
        }

        var value = PlayerPrefs.GetFloat(key, float.NaN);
        if (float.IsFinite(value) && value is >= 0f and <= 1f)
        {
            return value;
        }

        Log.Warning($"Setting \"{key}\" holds {Describe(key)}, out of range; using the default {DefaultVolume.ToString(CultureInfo.InvariantCulture)}.");
        return DefaultVolume;
    }

    private static string ReadChoice(string key, string[] choices, string fallback)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            return fallback;
        }

        var value = PlayerPrefs.GetString(key, "\0");
        if (Array.IndexOf(choices, value) >= 0)
        {
            return value;
        }

        Log.Warning($"Setting \"{key}\" holds {Describe(key)}, out of range; using the default \"{fallback}\".");
        return fallback;
    }

    private static string Describe(string key)
    {
        var text = PlayerPrefs.GetString(key, "\0");
        if (text != "\0")
        {
            return "\"" + text + "\"";
        }

        var number = PlayerPrefs.GetFloat(key, float.NaN);
        return float.IsNaN(number) ? PlayerPrefs.GetInt(key).ToString(CultureInfo.InvariantCulture) : number.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetVolume(string key, float level)
    {
        PlayerPrefs.SetFloat(key, float.IsFinite(level) ? Mathf.Clamp01(level) : DefaultVolume);
        ApplyVolumes();
    }

    private static void ApplyVolumes()
    {
        AudioListener.volume = MasterVolume;
        AudioListener.SetChannelVolume(AudioChannel.Music, MusicVolume);
        AudioListener.SetChannelVolume(AudioChannel.Effects, EffectsVolume);
    }

    private static void ApplyWindowSize(string size)
    {
        var (width, height) = ParseSize(size);
        WindowSettings.SetWindowSize(width, height);
    }
}
