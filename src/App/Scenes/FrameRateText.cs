/*
 * Counts frames against unscaled time and, once half a second has built up, writes their average
 * to the text component on the same object and starts counting afresh; 31 frames in 0.52 s show as
 * 60.
 */
namespace SmashHeat.App.Scenes;

/// <summary>Keeps an <see cref="OverlayText"/> showing the frame rate, refreshed twice a second.</summary>
public sealed class FrameRateText : Behaviour
{
    public string prefix { get; set; } = "";

    private OverlayText? _text;
    private float _elapsed;
    private int _frames;

    protected override void Awake() => _text = GetComponent<OverlayText>();

    protected override void Update()
    {
        _elapsed += Time.unscaledDeltaTime;
        _frames++;
        if (_elapsed < 0.5f || _text is null)
        {
            return;
        }

        _text.text = $"{prefix}{_frames / _elapsed:F0} fps";
        _elapsed = 0f;
        _frames = 0;
    }
}
