/*
 * Builds a small scene for looking at level groups. Content is loaded first; then one build scope
 * creates the light, a fixed camera, the framework level manager with its three groups, and a
 * canvas. LevelGroupsDisplay on that canvas is given the manager and two captions, which it keeps
 * up to date, while the third caption is fixed text.
 */
using SmashHeat.Engine.UI;
using Tarvex.Manager.LevelManager;
using FrameworkLevelManager = Tarvex.Manager.LevelManager.LevelManager;

/// <summary>
/// The "level-groups" scene: the framework level manager with an easy, a hard (random) and a
/// bonus group of the game's levels. E, H and B spawn the next level of a group; the race
/// does not use these groups, so this is where they can be seen.
/// </summary>
public static class LevelGroupsScene
{
    public const string SceneName = "level-groups";

    public static void Build()
    {
        CarContent.Load();
        // Registers the levels only if the tutorial level is not there yet, so building this scene
        // after the game scene does not register them again.
        if (!Resources.Exists(LevelManager.TutorialLevelPath))
        {
            LevelContent.RegisterAll();
        }

        using (BuildScope.Open())
        {
            SceneLook.Apply();
            var sun = new GameObject("Sun");
            sun.AddComponent<Light>().intensity = 1.05f;
            sun.transform.rotation = Quaternion.Euler(50f, 30f, 0f);

            var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            cameraObject.transform.position = new Vector3(0f, 30f, 24f);
            // Must follow the position, from which the turn is worked out: 30 down over 84 along
            // -z is a downward tilt of about 20 degrees.
            cameraObject.transform.LookAt(new Vector3(0f, 0f, -60f));
            var camera = cameraObject.AddComponent<Camera>();
            camera.fieldOfView = 60f;
            camera.farClipPlane = 600f;

            // The alias selects the framework's manager; plain LevelManager, as in the tutorial
            // check above, is the game's race director.
            var manager = new GameObject("LevelManager").AddComponent<FrameworkLevelManager>();
            manager.LevelGroups.Add(Group("Easy", false, "Maps/Level1", "Maps/Level2", "Maps/Level3", "Maps/Level4", "Maps/Level5"));
            manager.LevelGroups.Add(Group("Hard", true, "Maps/Level11", "Maps/Level12", "Maps/Level13", "Maps/Level14", "Maps/Level15"));
            manager.LevelGroups.Add(Group("Bonus", false, "BonusMaps/BonusLevel1", "BonusMaps/BonusLevel2", "BonusMaps/BonusLevel3"));

            var canvas = UiBuilder.CreateCanvas("LevelGroupsUI");
            var display = canvas.gameObject.AddComponent<LevelGroupsDisplay>();
            display.Manager = manager;
            display.Current = Caption(canvas.transform, "Current", -80f, 60);
            display.Groups = Caption(canvas.transform, "Groups", -170f, 40);
            Caption(canvas.transform, "Keys", -1800f, 44).text = "E easy · H hard · B bonus";
        }
    }

    /// <summary>
    /// Levels keep the order in which the paths are given. An item holds only the path, so a wrong
    /// one does not show up here.
    /// </summary>
    private static LevelGroup Group(string name, bool randomize, params string[] paths)
    {
        var group = new LevelGroup { Name = name, Randomize = randomize };
        foreach (var path in paths)
        {
            group.Levels.Add(new LevelItem { ResourceName = path });
        }

        return group;
    }

    /// <summary>
    /// Captions hang from the top centre of the canvas, so a more negative y is further down.
    /// </summary>
    private static Text Caption(Transform canvas, string name, float y, int size)
    {
        var text = UiBuilder.CreateText(name, canvas, "", size, Color.white);
        text.fontStyle = FontStyle.Bold;
        text.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(1040f, 100f));
        text.gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.75f);
        return text;
    }
}
