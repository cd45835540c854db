using SmashHeat.Engine.UI;

/// <summary>
/// A modal dialog of the publisher's services (the rating prompt, the consent settings): a
/// card over a backdrop that takes every press, with a title, a message and its buttons.
/// </summary>
public sealed class SaffrixDialog : Behaviour
{
    public const string RatingName = "SaffrixRatingPrompt";
    public const string ConsentName = "SaffrixConsent";

    public Text? Title;
    public Text? Message;
    public RectTransform? Buttons;

    [NonSerialized] private bool _closed;

    public bool Closed => _closed;

    public event Action? OnClosed;

    /// <summary>A dialog on its own canvas; add its buttons with <see cref="AddButton"/>.</summary>
    public static SaffrixDialog Create(string name, string title, string message)
    {
        var canvas = PlatformCanvas.Create(name, PlatformCanvas.OverlayOrder + 1);
        PlatformCanvas.CreateBackdrop(canvas.transform, 0.6f);
        var card = UiBuilder.CreatePanel("Card", canvas.transform, UiBuilder.Paper);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 760f));

        var titleText = UiBuilder.CreateText("Title", card.transform, title, 60, UiBuilder.Ink);
        titleText.fontStyle = FontStyle.Bold;
        titleText.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(820f, 110f));

        var messageText = UiBuilder.CreateText("Message", card.transform, message, 40, UiBuilder.Ink);
        messageText.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(800f, 300f));

        var buttons = UiBuilder.CreateRect("Buttons", card.transform, stretch: false);
        buttons.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(820f, 140f));
        var layout = buttons.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 40f;
        layout.childAlignment = TextAnchor.MiddleCenter;

        var dialog = canvas.gameObject.AddComponent<SaffrixDialog>();
        dialog.Title = titleText;
        dialog.Message = messageText;
        dialog.Buttons = buttons;
        return dialog;
    }

    /// <summary>A button in the dialog's row; pressing it runs <paramref name="action"/>, then closes the dialog when <paramref name="closes"/>.</summary>
    public Button AddButton(string name, string label, Action? action, bool closes = true, Color? color = null)
    {
        var button = UiBuilder.CreateButton(name, Buttons!.transform, label, color);
        button.rectTransform.sizeDelta = new Vector2(380f, 130f);
        button.onClick.AddListener(() =>
        {
            action?.Invoke();
            if (closes)
            {
                Close();
            }
        });
        return button;
    }

    public void Close()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        Destroy(gameObject);
        OnClosed?.Invoke();
    }
}
