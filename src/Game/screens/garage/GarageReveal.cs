using SmashHeat.Engine.UI;

/// <summary>
/// The short celebration after a purchase: a burst of light behind a headline that pops in
/// and fades. It covers the screen while it plays, which also keeps a second press from
/// buying again.
/// </summary>
public sealed class GarageReveal : Behaviour
{
    public const float Seconds = 1.3f;

    public Text? Headline;
    public Text? Detail;
    public Image? Burst;
    public Image? Card;
    public CanvasGroup? Group;

    [NonSerialized] private float _time = Seconds;

    public bool Playing => gameObject.activeSelf && _time < Seconds;

    public void Play(string headline, string detail, Color colour)
    {
        Headline.SetIfChanged(headline);
        Detail.SetIfChanged(detail);
        if (Burst is not null)
        {
            Burst.color = new Color(colour.r, colour.g, colour.b, 0.85f);
        }

        _time = 0f;
        gameObject.SetActive(true);
        Apply();
    }

    protected override void Update()
    {
        _time += Time.unscaledDeltaTime;
        if (_time >= Seconds)
        {
            gameObject.SetActive(false);
            return;
        }

        Apply();
    }

    private void Apply()
    {
        // Pops in with an overshoot, holds, then fades out over the last third.
        var t = _time;
        var pop = t < 0.12f ? Mathf.Lerp(0.3f, 1.15f, t / 0.12f) : t < 0.22f ? Mathf.Lerp(1.15f, 1f, (t - 0.12f) / 0.1f) : 1f;
        if (Card is not null)
        {
            Card.transform.localScale = new Vector3(pop, pop, 1f);
        }

        if (Burst is not null)
        {
            var grow = 0.6f + t * 0.7f;
            Burst.transform.localScale = new Vector3(grow, grow, 1f);
            Burst.transform.localRotation = Quaternion.Euler(0f, 0f, t * 60f);
        }

        if (Group is not null)
        {
            Group.alpha = t > Seconds * 0.7f ? Math.Clamp((Seconds - t) / (Seconds * 0.3f), 0f, 1f) : 1f;
        }
    }
}
