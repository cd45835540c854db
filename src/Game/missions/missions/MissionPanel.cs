using System.Globalization;
using SmashHeat.Engine.UI;

namespace Tarvex.Manager.MissionManager;

/// <summary>One mission on the mission screen: its text, reward, progress bar and count, and the claim button once it is complete.</summary>
public sealed class MissionPanel : Behaviour
{
    public Image? ProgressBar;
    public Text? MissionText;
    public Text? RewardText;
    public Text? ProgressText;

    /// <summary>Shows the chest keys the mission pays; hidden for missions that pay none.</summary>
    public Text? KeyRewardText;

    public Button? ClaimButton;

    [NonSerialized] private Mission? _mission;

    public Mission? Mission => _mission;

    /// <summary>Shows <paramref name="mission"/> and follows its changes (and no longer those of the mission shown before).</summary>
    public void FillWithData(Mission mission)
    {
        if (_mission is not null)
        {
            _mission.OnChanged -= OnMissionDataChanged;
        }

        _mission = mission;
        mission.OnChanged += OnMissionDataChanged;
        UpdateProgressBar();
        if (MissionText is not null)
        {
            MissionText.text = Localization.Has("Missions.M" + mission.Id) ? Localization.Get("Missions.M" + mission.Id) : mission.Name;
        }

        if (RewardText is not null)
        {
            RewardText.text = mission.MoneyReward.ToString(CultureInfo.InvariantCulture);
        }

        if (KeyRewardText is not null)
        {
            KeyRewardText.text = "+" + mission.KeyReward.ToString(CultureInfo.InvariantCulture);
            KeyRewardText.transform.parent?.gameObject.SetActive(mission.KeyReward > 0);
        }
    }

    /// <summary>The bar fills with the amount over the target; the count and the claim button follow.</summary>
    public void UpdateProgressBar()
    {
        if (_mission is null)
        {
            return;
        }

        if (ProgressBar is not null)
        {
            ProgressBar.fillAmount = _mission.TargetAmount > 0 ? (float)_mission.CurrentAmount / _mission.TargetAmount : 1f;
        }

        if (ProgressText is not null)
        {
            var shown = Math.Clamp(_mission.CurrentAmount, 0, Math.Max(_mission.TargetAmount, 0));
            ProgressText.text = shown.ToString(CultureInfo.InvariantCulture) + " / " + _mission.TargetAmount.ToString(CultureInfo.InvariantCulture);
        }

        ClaimButton?.gameObject.SetActive((_mission.Complete || _mission.CurrentAmount >= _mission.TargetAmount) && !_mission.Claimed);
    }

    public void OnMissionDataChanged(Mission mission) => UpdateProgressBar();

    /// <summary>The claim button: pays the mission through the mission manager.</summary>
    public void Claim()
    {
        if (_mission is not null && MissionManager.Initialized)
        {
            MissionManager.Instance.Claim(_mission);
        }
    }

    protected override void Awake() => ClaimButton?.onClick.AddListener(Claim);
}
