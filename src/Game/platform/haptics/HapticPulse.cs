using SmashHeat.Engine.UI;

/// <summary>The on-screen stand-in for a vibration: a frame around the screen that flashes and fades in real time.</summary>
public sealed class HapticPulse : Behaviour
{
    public const float Duration = 0.18f;

    public Image? Flash;

    [NonSerialized] private float _strength;
    [NonSerialized] private float _remaining;

    /// <summary>True while a flash is fading.</summary>
    public bool IsPlaying => _remaining > 0f;

    /// <summary>Current opacity of the flash, 0 when idle.</summary>
    public float Alpha => Flash is null ? 0f : Flash.color.a;

    public void Play(float strength)
    {
        _strength = Mathf.Clamp01(MathF.Max(strength, _remaining > 0f ? _strength : 0f));
        _remaining = Duration;
        Apply();
    }

    protected override void Update()
    {
        if (_remaining <= 0f)
        {
            return;
        }

        _remaining -= Time.unscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (Flash is null)
        {
            return;
        }

        var alpha = _remaining > 0f ? _strength * (_remaining / Duration) : 0f;
        var c = Flash.color;
        c.a = alpha;
        Flash.color = c;
    }
}
