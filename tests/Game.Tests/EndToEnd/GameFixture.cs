using VehicleBehaviour;

namespace SmashHeat.Game.Tests.EndToEnd;

/// <summary>
/// The real game scene on a fresh install: statics reset, the real content, the real
/// preference store and car files in a temporary data directory, frames stepped headless.
/// </summary>
public sealed class GameFixture : IDisposable
{
    /// <param name="stored">Preference values an earlier run would have left, written before the scene loads.</param>
    public GameFixture(params (string Key, int Value)[] stored)
        : this(null, stored)
    {
    }

    /// <param name="seed">The seed the game starts with, as <c>--seed</c> sets it; null keeps the engine's default.</param>
    /// <param name="stored">Preference values an earlier run would have left, written before the scene loads.</param>
    public GameFixture(int? seed, params (string Key, int Value)[] stored)
        : this(seed, System.Array.Empty<(string, string)>(), stored)
    {
    }

    /// <param name="seed">The seed the game starts with; null keeps the engine's default.</param>
    /// <param name="storedTexts">Text preferences an earlier run would have left.</param>
    /// <param name="stored">Integer preferences an earlier run would have left.</param>
    public GameFixture(int? seed, (string Key, string Value)[] storedTexts, params (string Key, int Value)[] stored)
    {
        Directory = Path.Combine(Path.GetTempPath(), "smashheat-game-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        StaticState.ResetAll();
        if (seed is { } s)
        {
            Random.InitState(s);
        }

        Application.isHeadless = true;

        DataDirectory.Path = Directory;
        PlayerPrefs.Open(Directory);
        Log.AddSink(LogLines);
        // The day check asks loopback, where nobody answers: tests never reach out to the network.
        PlayerPrefs.SetString(DesktopSettings.DaytimeServer_Key, "127.0.0.1");
        foreach (var (key, value) in stored)
        {
            PlayerPrefs.SetInt(key, value);
        }

        foreach (var (key, value) in storedTexts)
        {
            PlayerPrefs.SetString(key, value);
        }

        // A player who never watches advertisements to the end would hang the flow; these close by themselves.
        Saffrix.AutoCloseAds = true;
        SceneManager.Register(GameScene.SceneName, GameScene.Build);
        SceneManager.LoadSceneNow(GameScene.SceneName);
        Parts = GameScene.Current ?? throw new InvalidOperationException("The game scene was not built.");
    }

    public string Directory { get; }

    public MemoryLogSink LogLines { get; } = new();

    public HeadlessRunner Runner { get; } = new();

    public GameSceneParts Parts { get; }

    public LevelManager Director => Parts.Director;

    public Smash? PlayerSmash => Director.PlayerSmash;

    public WheelVehicle? PlayerVehicle => Director.PlayerCar?.GetComponentInChildren<WheelVehicle>(true);

    /// <summary>The touch: held or released, as the mouse button.</summary>
    public static void Hold(bool held) => Input.SetMouseButton(0, held);

    public void Dispose()
    {
        Input.SetMouseButton(0, false);
        StaticState.ResetAll();
        PlayerPrefs.Close();
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
