namespace SmashHeat.Game.Tests.Content.Levels;

/// <summary>
/// A fresh launch for each test: statics reset, a temporary data directory with the real
/// preference store, the log captured, and the real level content.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public LevelFixture()
    {
        StaticState.ResetAll();
        Directory = Path.Combine(Path.GetTempPath(), "smashheat-levels-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        DataDirectory.Path = Directory;
        PlayerPrefs.Open(Directory);
        Log.AddSink(LogLines);
    }

    public string Directory { get; }

    public MemoryLogSink LogLines { get; } = new();

    public HeadlessRunner Runner { get; } = new();

    /// <summary>Every level file of the content, by file name without the extension.</summary>
    public static TheoryData<string> LevelNames()
    {
        var names = new TheoryData<string>();
        foreach (var file in System.IO.Directory.GetFiles(ContentDirectory.Combine(LevelContent.Folder), "*.json").Order(StringComparer.Ordinal))
        {
            names.Add(Path.GetFileNameWithoutExtension(file));
        }

        return names;
    }

    /// <summary>Builds the level of the content file <paramref name="name"/>, awake, as the race director would.</summary>
    public (LevelLayout Layout, GameObject Root, Level Level) Build(string name)
    {
        var layout = LevelContent.Load(name + ".json");
        var root = LevelContent.Template(layout).Build();
        return (layout, root, root.GetComponent<Level>()!);
    }

    /// <summary>Stores progress so that the next race director loads ordinary level <paramref name="index"/>.</summary>
    public static void StartAt(int index)
    {
        PlayerPrefs.SetInt(LevelManager.TutorialLevelPassed_Key, 1);
        PlayerPrefs.SetInt(LevelManager.LevelIndex_Key, index);
        PlayerPrefs.SetInt(LevelManager.LevelIndexUI_Key, index - 1);
    }

    /// <summary>A level description with the given changes, for the content checks.</summary>
    public static string Describe(string extra = "", string track = "[ { \"Straight\": 500 } ]", string crossings = "[ { \"At\": 200, \"Lanes\": [ { \"Kind\": \"Car\", \"Speed\": 8, \"Spacing\": 80 } ] } ]") =>
        $$"""
        {
          "Name": "Level7", "Path": "Maps/Level7", "World": "Forest", "Distance": 500,
          "Track": {{track}},
          "Crossings": {{crossings}}
          {{extra}}
        }
        """;

    public void Dispose()
    {
        Input.SetAxis(RaceSimulation.TriggerAxis, 0f);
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
