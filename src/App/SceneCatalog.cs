/*
 * Fills SceneManager with the builders a start can choose from. Program.Main calls RegisterAll
 * before it checks the requested name, and SortedNames to list the choices when that name is
 * unknown.
 */
using SmashHeat.App.Scenes;

namespace SmashHeat.App;

/// <summary>Every scene <c>--scene</c> can start, registered in one place: one line per scene.</summary>
public static class SceneCatalog
{
    public const string EngineTest = "engine-test";

    /// <summary>The scene started without <c>--scene</c>: the game.</summary>
    public static string DefaultScene => GameScene.SceneName;

    public static void RegisterAll()
    {
        // The options are read when the builder runs, and DeveloperKeys is set before Build.
        SceneManager.Register(GameScene.SceneName, static () =>
        {
            GameScene.DeveloperKeys = Program.Options.dev;
            GameScene.Build();
        });
        SceneManager.Register(EngineTest, EngineTestScene.Build);
        SceneManager.Register(EngineDemoScene.Name, EngineDemoScene.Build);
        SceneManager.Register(Scenes.UiGallery.SceneName, Scenes.UiGallery.Build);
        SceneManager.Register(GarageDemoScene.SceneName, GarageDemoScene.Build);
        SceneManager.Register(CrashTestScene.SceneName, CrashTestScene.Build);
        SceneManager.Register(CarViewerScene.SceneName, CarViewerScene.Build);
        SceneManager.Register(LevelGroupsScene.SceneName, LevelGroupsScene.Build);
    }

    public static List<string> SortedNames()
    {
        // Sorts a copy, leaving SceneManager's own names alone; ordinal order is the same in every
        // culture.
        var names = new List<string>(SceneManager.Names);
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
