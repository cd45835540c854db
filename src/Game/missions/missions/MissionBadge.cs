/*
 * Subscribes to the change event of each active mission and recomputes the dot from the whole
 * followed set on every change; when a claim changes the active set, the old subscriptions are
 * dropped before the new set is followed.
 */
namespace Tarvex.Manager.MissionManager;

/// <summary>A mark on the menu's mission button, shown while an active mission waits to be claimed.</summary>
public sealed class MissionBadge : Behaviour
{
    public GameObject? Dot;

    [NonSerialized] private readonly List<Mission> _followed = new();

    protected override void Start()
    {
        Dot?.SetActive(false);
        MissionManager.ExecuteAfterInitialization(Follow);
        MissionManager.ActiveMissionsChanged += Follow;
    }

    protected override void OnDestroy()
    {
        // The event is static, so it would go on calling a destroyed badge if left subscribed.
        MissionManager.ActiveMissionsChanged -= Follow;
        Unfollow();
    }

    private void Follow() => Follow(MissionManager.Instance.ActiveMissions);

    private void Follow(IReadOnlyList<Mission> missions)
    {
        Unfollow();
        foreach (var mission in missions)
        {
            mission.OnChanged += Refresh;
            _followed.Add(mission);
        }

        Refresh(null);
    }

    private void Unfollow()
    {
        foreach (var mission in _followed)
        {
            mission.OnChanged -= Refresh;
        }

        _followed.Clear();
    }

    private void Refresh(Mission? changed)
    {
        var waiting = false;
        foreach (var mission in _followed)
        {
            // OnChanged is raised before Complete is set: on reaching 5 of 5, Complete still reads
            // false here, so the amount is compared as well.
            waiting |= (mission.Complete || mission.CurrentAmount >= mission.TargetAmount) && !mission.Claimed;
        }

        Dot?.SetActive(waiting);
    }
}
