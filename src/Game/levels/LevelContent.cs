using System.Text.Json;

/// <summary>
/// The level content: one JSON file per level in "assets/levels", each checked, laid out and
/// registered in <see cref="Resources"/> at its path as a template that builds the level.
/// </summary>
public static class LevelContent
{
    public const string Folder = "levels";

    private static LevelKit? _kit;

    static LevelContent() => StaticState.Register(static () => _kit = null);

    /// <summary>The meshes and materials shared by every level built in this run.</summary>
    public static LevelKit Kit => _kit ??= new LevelKit();

    /// <summary>
    /// Registers every level of the content folder. A file that cannot make a level is left
    /// out with an error in the log; its message is also in <see cref="LevelRegistration.Faults"/>.
    /// </summary>
    public static LevelRegistration RegisterAll()
    {
        var result = new LevelRegistration();
        var folder = ContentDirectory.Combine(Folder);
        if (!Directory.Exists(folder))
        {
            var message = $"Levels: the folder \"{folder}\" does not exist.";
            Log.Error(message);
            result.Faults.Add(message);
            return result;
        }

        try
        {
            WorldStyle.Load();
        }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message);
            result.Faults.Add(e.Message);
            return result;
        }

        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var paths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var relative = Folder + "/" + Path.GetFileName(file);
            try
            {
                var layout = LevelLayout.Create(Parse(ContentDirectory.ReadAllText(relative), relative));
                if (!paths.Add(layout.Description.Path))
                {
                    throw new InvalidDataException($"Level \"{layout.Description.Name}\": the path \"{layout.Description.Path}\" is taken by another level.");
                }

                Register(layout);
                result.Layouts.Add(layout);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                var message = $"Levels: \"{relative}\" is left out: {e.Message}";
                Log.Error(message);
                result.Faults.Add(message);
            }
        }

        return result;
    }

    /// <summary>Registers the level of <paramref name="layout"/> at its path.</summary>
    public static Prefab Register(LevelLayout layout)
    {
        var template = Template(layout);
        Resources.Register(layout.Description.Path, template);
        return template;
    }

    /// <summary>A template that builds the level of <paramref name="layout"/>.</summary>
    public static Prefab Template(LevelLayout layout)
    {
        var kit = Kit;
        return new Prefab(layout.Description.Name, () => LevelBuilder.Build(layout, kit));
    }

    /// <summary>Reads one level description.</summary>
    /// <exception cref="InvalidDataException">The text is not a level description.</exception>
    public static LevelDescription Parse(string json, string source)
    {
        try
        {
            return JsonSerializer.Deserialize(json, ContentJsonContext.Default.LevelDescription)
                ?? throw new InvalidDataException($"\"{source}\" holds no level.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"\"{source}\" is not a valid level description ({e.Message}).", e);
        }
    }

    /// <summary>Reads and lays out the level file <paramref name="fileName"/> of the content folder ("Level3.json").</summary>
    public static LevelLayout Load(string fileName)
    {
        var relative = Folder + "/" + fileName;
        return LevelLayout.Create(Parse(ContentDirectory.ReadAllText(relative), relative));
    }
}

/// <summary>What <see cref="LevelContent.RegisterAll"/> registered and what it left out.</summary>
public sealed class LevelRegistration
{
    public List<LevelLayout> Layouts { get; } = new();

    public List<string> Faults { get; } = new();
}
