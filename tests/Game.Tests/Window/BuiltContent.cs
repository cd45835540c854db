namespace SmashHeat.Game.Tests.Window;

/// <summary>
/// The content copied beside the tests, as the built game reads it. Tests outside the Engine
/// collection read it here rather than through <see cref="ContentDirectory"/> and the content
/// registries, which the Engine collection's tests point elsewhere and reset at times.
/// </summary>
internal static class BuiltContent
{
    public static string ReadAllText(string relativePath) =>
        File.ReadAllText(Path.Combine(Folder, relativePath));

    /// <summary>Every car model file, read as the game reads it.</summary>
    public static List<CarModel> CarModels() =>
        Directory.GetFiles(Path.Combine(Folder, CarContent.Folder), "*.json")
            .Select(static f => CarModelReader.Parse(File.ReadAllText(f), Path.GetFileName(f)))
            .ToList();

    public static CarModel CarModel(string name) =>
        CarModelReader.Parse(ReadAllText(Path.Combine(CarContent.Folder, name + ".json")), name + ".json");

    private static string Folder => Path.Combine(AppContext.BaseDirectory, ContentDirectory.FolderName);
}
