/*
 * Carries references to what GameScene.BuildParts created, so callers need not search the scene;
 * as the fields are required, an object initializer that leaves one out does not compile.
 */
using SmashHeat.Engine.UI;

/// <summary>The objects of a built game scene.</summary>
public sealed class GameSceneParts
{
    public required LevelManager Director;
    public required GarageMenu Garage;
    public required RaceCameraRig Camera;
    public required SettingsPanelParts Settings;
    public required GamePause Pause;
    public required Canvas Screens;
    public required Canvas Overlays;
    public required RectTransform Hud;
    public required RectTransform Popups;
    public required RectTransform Menu;
    public required RectTransform Heats;
    public required RectTransform Result;
    public required RectTransform Coins;
    public required RectTransform Tutorials;
    public required GameObject Managers;
}
