namespace SmashHeat.Game.Tests.Window;

/// <summary>
/// The content copied beside the tests, as the built game reads it. Tests outside the Engine
/// collection read it here rather than through <see cref="ContentDirectory"/>, whose folder
/// the Engine collection's tests point elsewhere at times.
/// </summary>
internal static class BuiltContent
{
    public static string ReadAllText(string relativePath) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, ContentDirectory.FolderName, relativePath));
}
