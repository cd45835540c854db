/// <summary>The open-air light of the car tool scenes (the crash-test bench, the car viewer): a clear sky and a low sun.</summary>
public static class ShowroomLight
{
    public static void Set()
    {
        RenderSettings.fog = false;
        RenderSettings.skyTopColor = new Color(0.3f, 0.45f, 0.7f);
        RenderSettings.skyHorizonColor = new Color(0.78f, 0.82f, 0.88f);
        RenderSettings.ambientSkyColor = new Color(0.58f, 0.62f, 0.7f);
        RenderSettings.ambientGroundColor = new Color(0.32f, 0.3f, 0.28f);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 1.05f;
        sun.transform.rotation = Quaternion.Euler(52f, -40f, 0f);
    }
}
