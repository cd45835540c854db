/// <summary>
/// What the casual upgrade manager asks of its widget: moving the rewarded-video offer onto
/// a track. The garage's upgrade widget implements it.
/// </summary>
public interface ICasualUpgradeWidget
{
    void SetRewardedVideoButton(CasualUpgradeType type);
}
