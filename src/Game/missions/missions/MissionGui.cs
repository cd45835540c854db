using Tarvex.Manager.Gui;

namespace Tarvex.Manager.MissionManager;

/// <summary>The mission screen: one panel per active mission, refilled when a claim brings in a new mission.</summary>
public sealed class MissionGui : GuiControllerBase<MissionGui>
{
    public List<MissionPanel> Panels = new();

    public override void Dispose()
    {
    }

    /// <summary>Binds panel i to active mission i; with a different count nothing is filled and the mismatch is logged.</summary>
    public void FillMissions(IReadOnlyList<Mission> activeMissions)
    {
        if (Panels.Count != activeMissions.Count)
        {
            Log.Error("Panels: " + Panels.Count + "\nActive Missions: " + activeMissions.Count);
            return;
        }

        for (var i = 0; i < Panels.Count; i++)
        {
            Panels[i].FillWithData(activeMissions[i]);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        MissionManager.ActiveMissionsChanged += FillMissions;
    }

    protected override void OnDestroy() => MissionManager.ActiveMissionsChanged -= FillMissions;
}
