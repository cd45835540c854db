/*
 * Disposing the testing screen closes it; the rest is inherited.
 */
using Tarvex.Manager.Gui;

namespace Tarvex.Ombrel;

/// <summary>The testing panel's screen.</summary>
public sealed class OmbrelTestingGUI : GuiControllerBase<OmbrelTestingGUI>
{
    public override void Dispose() => Close();
}
