/// <summary>Silences the scene's listener at start when the sound switch is off.</summary>
public sealed class AudioListenerDisabler : Behaviour
{
    private static readonly List<AudioListener> Silenced = new();

    static AudioListenerDisabler() => StaticState.Register(Silenced.Clear);

    /// <summary>Switches back on every listener silenced at start (the player turned sound on again).</summary>
    public static void RestoreListeners()
    {
        foreach (var listener in Silenced)
        {
            if (listener)
            {
                listener.enabled = true;
            }
        }

        Silenced.Clear();
    }

    protected override void Start()
    {
        if (PlayerPrefs.GetString(VibroManager.Sound_Key, "") != VibroManager.No)
        {
            return;
        }

        var listener = GetComponent<AudioListener>();
        if (listener is not null)
        {
            listener.enabled = false;
            Silenced.Add(listener);
        }
    }
}
