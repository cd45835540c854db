using SmashHeat.Engine.UI;
using Tarvex.Manager;

namespace Tarvex.Ombrel;

/// <summary>Holds the testing panel's toggle pictures.</summary>
public sealed class OmbrelTestingManager : Manager<OmbrelTestingManager>
{
    public Sprite? ToggleOn;
    public Sprite? ToggleOff;
}
