/*
 * Shows a timed message: Show sets the text and restarts the countdown, and Update pops it in,
 * then hides the object at zero.
 */
using SmashHeat.Engine.UI;

/// <summary>A short message over the garage's controls, for a purchase that could not be made.</summary>
public sealed class GarageToast : Behaviour
{
    public const float ShowSeconds = 2.2f;

    public Text? Message;

    [NonSerialized] private float _left;

    public void Show(string text)
    {
        Message.SetIfChanged(text);
        _left = ShowSeconds;
        gameObject.SetActive(true);
        transform.localScale = new Vector3(0.6f, 0.6f, 1f);
    }

    protected override void Update()
    {
        _left -= Time.unscaledDeltaTime;
        // With 2.14 seconds left, 0.06 have passed, so grow is 0.5 and the scale 0.8.
        var grow = Math.Clamp((ShowSeconds - _left) / 0.12f, 0f, 1f);
        var s = 0.6f + 0.4f * grow;
        transform.localScale = new Vector3(s, s, 1f);
        if (_left <= 0f)
        {
            gameObject.SetActive(false);
        }
    }
}
