/// <summary>What a progression event reports about a stage of play.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
