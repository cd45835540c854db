using SmashHeat.Engine.UI;

/// <summary>The objects of a built settings panel, for the scene to wire and for tests to press.</summary>
public sealed class SettingsPanelParts
{
    public required GameObject Root;
    public required VibroManager Manager;
    public required Animator Animator;
    public required RectTransform Card;
    public required GameObject Dim;
    public required Button CloseButton;
    public required Button SoundButton;
    public required Button HapticButton;
    public required Button ConsentButton;
}
