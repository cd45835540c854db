/// <summary>Sets the sky, fog and ambient light of a level's scenery family while the scenery is shown.</summary>
public sealed class WorldLook : Behaviour
{
    public Color _skyTop;
    public Color _skyHorizon;
    public Color _fog;
    public float _fogStart = 60f;
    public float _fogEnd = 320f;
    public Color _ambientSky;
    public Color _ambientGround;

    /// <summary>
    /// Only fills the fields; the render settings change when OnEnable next runs, so call this
    /// before the component is enabled.
    /// </summary>
    public void Set(WorldStyle style)
    {
        _skyTop = style.SkyTop;
        _skyHorizon = style.SkyHorizon;
        _fog = style.Fog;
        _fogStart = style.FogStart;
        _fogEnd = style.FogEnd;
        _ambientSky = style.AmbientSky;
        _ambientGround = style.AmbientGround;
    }

    /// <summary>
    /// Render settings are global, so the look enabled last wins. Nothing is put back on disable:
    /// these values stay until other code writes new ones.
    /// </summary>
    protected override void OnEnable()
    {
        RenderSettings.fog = true;
        RenderSettings.fogColor = _fog;
        RenderSettings.fogStartDistance = _fogStart;
        RenderSettings.fogEndDistance = _fogEnd;
        RenderSettings.skyTopColor = _skyTop;
        RenderSettings.skyHorizonColor = _skyHorizon;
        RenderSettings.ambientSkyColor = _ambientSky;
        RenderSettings.ambientGroundColor = _ambientGround;
    }
}
