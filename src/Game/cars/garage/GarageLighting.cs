/// <summary>
/// The garage's own light and air while its set is shown: a soft key light instead of the
/// race's sun, a brighter ambient and no fog. The race's settings come back when it hides;
/// a setting someone else changed meanwhile (a level's scenery appearing) is left as they set it.
/// </summary>
public sealed class GarageLighting : Behaviour
{
    public Light? KeyLight;

    public Color AmbientSky = new(0.62f, 0.64f, 0.7f);

    public Color AmbientGround = new(0.3f, 0.28f, 0.27f);

    [NonSerialized] private Light? _sun;
    [NonSerialized] private bool _fog;
    [NonSerialized] private Color _sky;
    [NonSerialized] private Color _ground;
    [NonSerialized] private bool _saved;

    protected override void OnEnable()
    {
        _sun = RenderSettings.sun;
        _fog = RenderSettings.fog;
        _sky = RenderSettings.ambientSkyColor;
        _ground = RenderSettings.ambientGroundColor;
        _saved = true;
        RenderSettings.sun = KeyLight;
        RenderSettings.fog = false;
        RenderSettings.ambientSkyColor = AmbientSky;
        RenderSettings.ambientGroundColor = AmbientGround;
    }

    protected override void OnDisable()
    {
        if (!_saved)
        {
            return;
        }

        _saved = false;
        if (RenderSettings.sun == KeyLight)
        {
            RenderSettings.sun = _sun;
        }

        if (!RenderSettings.fog)
        {
            RenderSettings.fog = _fog;
        }

        if (RenderSettings.ambientSkyColor == AmbientSky)
        {
            RenderSettings.ambientSkyColor = _sky;
        }

        if (RenderSettings.ambientGroundColor == AmbientGround)
        {
            RenderSettings.ambientGroundColor = _ground;
        }
    }
}
