using SmashHeat.Engine.UI;

/// <summary>
/// A strip at the top of the screen while the player's progress cannot be written (a full
/// disk): the game goes on, and the strip goes away once the saves succeed again.
/// </summary>
public sealed class StorageNotice : Behaviour
{
    public const string RootName = "StorageNotice";
    public const string DiskFullKey = "Storage.DiskFull";
    public const string FailingKey = "Storage.Failing";

    public GameObject? Strip;
    public Text? Label;

    // The alarm may be raised on any thread that writes; the strip changes on the main thread.
    private volatile bool _changed = true;

    public static StorageNotice Build(Transform canvas)
    {
        var root = UiBuilder.CreateRect(RootName, canvas);
        var strip = ScreenStyle.Panel("Strip", root, new Color(0.75f, 0.1f, 0.12f, 0.92f), new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1020f, 150f));
        var label = ScreenStyle.Label("Text", strip.transform, "", 38, ScreenStyle.Paper, TextAnchor.MiddleCenter, 2f);
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.rectTransform.Stretch(30f, 10f, 30f, 10f);
        strip.gameObject.SetActive(false);
        var notice = root.gameObject.AddComponent<StorageNotice>();
        notice.Strip = strip.gameObject;
        notice.Label = label;
        return notice;
    }

    protected override void Awake() => StorageAlarm.Changed += OnAlarmChanged;

    protected override void OnDestroy() => StorageAlarm.Changed -= OnAlarmChanged;

    protected override void Update()
    {
        if (!_changed)
        {
            return;
        }

        _changed = false;
        var raised = StorageAlarm.IsRaised;
        if (raised && Label is not null)
        {
            Label.text = StorageAlarm.IsDiskFullNow
                ? ScreenStyle.T(DiskFullKey, "The disk is full. Your progress is kept and saved as soon as there is space.")
                : ScreenStyle.T(FailingKey, "Your progress cannot be saved right now. It is kept and saved again as soon as possible.");
        }

        Strip?.SetActive(raised);
    }

    private void OnAlarmChanged() => _changed = true;
}
