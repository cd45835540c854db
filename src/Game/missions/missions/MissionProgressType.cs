namespace Tarvex.Manager.MissionManager;

/// <summary>How a listener's trigger value changes a mission's amount.</summary>
public enum MissionProgressType
{
    /// <summary>The value is added.</summary>
    Add = 0,

    /// <summary>Only values of 1 or more are added.</summary>
    AddPositive = 1,

    /// <summary>Only values of −1 or less are added (the amount goes down).</summary>
    AddNegative = 2,

    /// <summary>The value replaces the amount.</summary>
    Raw = 3,
}
