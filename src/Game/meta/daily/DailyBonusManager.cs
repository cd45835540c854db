using Tarvex.Manager.Gui;
using Tarvex.Utils.RichEvents;

namespace Tarvex.Manager.DailyBonus;

/// <summary>
/// Pays the configured rewards once a day: at start it asks the time checker, without
/// waiting for it, and pays when the answer says a new day began. The same day, or no answer,
/// pays nothing; the next start asks again.
/// </summary>
public sealed class DailyBonusManager : Manager<DailyBonusManager>
{
    public RichEventHandlerKeeper? HandlerKeeper;
    public bool ShowRewards;
    public List<DailyBonusReward> Rewards = new();

    [NonSerialized] private DailyBonusGui? _gui;
    [NonSerialized] private bool _waiting;

    /// <summary>Whether today's bonus was paid in this run.</summary>
    public bool Paid { get; private set; }

    public override void Init()
    {
        GuiManager.ExecuteAfterInitialization(FetchScreen);
        // Only this start's own answer pays: a run that already has its answer pays no more.
        TimeChecker.BeginCheck();
        _waiting = TimeChecker.Checking;
        base.Init();
    }

    /// <summary>Pays every reward in order; a reward without a handler is logged and the rest are still paid.</summary>
    public void PayRewards()
    {
        foreach (var reward in Rewards)
        {
            reward.GetReward();
        }

        Paid = true;
    }

    /// <summary>The menu's daily bonus button: the card with today's state.</summary>
    public void ShowScreen()
    {
        if (_gui is null)
        {
            return;
        }

        _gui.Show();
        if (_gui.Message is not null)
        {
            _gui.Message.text = StatusText();
        }
    }

    protected override void Awake()
    {
        // A manager the scene did not configure follows the content's rewards.
        if (HandlerKeeper is null && Rewards.Count == 0)
        {
            DailyBonusContent.Configure(this);
        }
    }

    protected override void Update()
    {
        if (!_waiting)
        {
            return;
        }

        var state = TimeChecker.Poll();
        if (TimeChecker.Checking)
        {
            return;
        }

        _waiting = false;
        if (state == 1)
        {
            PayRewards();
            ShowScreen();
        }
    }

    private void FetchScreen()
    {
        if (!GuiManager.Instance.Has(typeof(DailyBonusGui)))
        {
            Log.Warning("Daily bonus: no daily bonus screen is registered.");
            return;
        }

        _gui = DailyBonusGui.Get();
        _gui.Close();
    }

    private string StatusText()
    {
        if (Paid)
        {
            var text = Localization.Has("DailyBonus.Paid") ? Localization.Get("DailyBonus.Paid") : "Today's bonus:";
            foreach (var reward in Rewards)
            {
                var name = reward.DailyBonusHandler?.Name ?? "";
                var what = Localization.Has("DailyBonus.Reward." + name) ? Localization.Get("DailyBonus.Reward." + name) : name;
                text += "\n+" + reward.Arg + " " + what;
            }

            return text;
        }

        var key = TimeChecker.Checking ? "DailyBonus.Checking" : TimeChecker.ItsANewDayState == 0 ? "DailyBonus.Tomorrow" : "DailyBonus.NoTime";
        var fallback = TimeChecker.Checking ? "Checking today's date..." : TimeChecker.ItsANewDayState == 0 ? "You have today's bonus.\nCome back tomorrow!" : "The time server did not answer.\nThe bonus waits for the next start.";
        return Localization.Has(key) ? Localization.Get(key) : fallback;
    }
}
