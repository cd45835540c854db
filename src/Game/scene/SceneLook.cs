/// <summary>The sky and fog the game starts with; each level's scenery may set its own.</summary>
public static class SceneLook
{
    public static void Apply()
    {
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = 60f;
        RenderSettings.fogEndDistance = 320f;
        RenderSettings.fogColor = new Color(0.74f, 0.80f, 0.88f);
        RenderSettings.skyHorizonColor = new Color(0.76f, 0.82f, 0.90f);
        RenderSettings.skyTopColor = new Color(0.22f, 0.42f, 0.78f);
        RenderSettings.ambientSkyColor = new Color(0.50f, 0.56f, 0.66f);
        RenderSettings.ambientGroundColor = new Color(0.30f, 0.27f, 0.24f);
    }
}
