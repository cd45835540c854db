using SmashHeat.Engine.UI;
using Tarvex;

namespace Tarvex.Manager.Shop;

/// <summary>
/// Presents the item a random unlock has won: a card whose parts appear one after another
/// (title, picture, name, buttons), the picture wobbling; "Equip" chooses the item as a
/// click on its tile does, "Later" just closes the card.
/// </summary>
public sealed class ShopReveal : Behaviour
{
    public const string CardName = "Reveal";

    /// <summary>Seconds between the card's parts appearing.</summary>
    public const float RevealStep = 0.15f;

    [NonSerialized] private GameObject? _card;

    /// <summary>The card on screen, or null.</summary>
    public GameObject? Card => _card is not null && !_card.IsDestroyed ? _card : null;

    /// <summary>Shows the card for <paramref name="item"/> of <paramref name="group"/>, in place of any card still open.</summary>
    public void Show(ItemGroupModel group, ItemModel item)
    {
        Close();
        using (BuildScope.Open())
        {
            _card = Build(item);
        }
    }

    public void Close()
    {
        if (Card is { } card)
        {
            Destroy(card);
        }

        _card = null;
    }

    protected override void Awake() => ItemGroupController.ItemWon += OnItemWon;

    protected override void OnDestroy() => ItemGroupController.ItemWon -= OnItemWon;

    private void OnItemWon(ItemGroupModel group, ItemModel item)
    {
        if (!IsDestroyed)
        {
            Show(group, item);
        }
    }

    private GameObject Build(ItemModel item)
    {
        var root = UiBuilder.CreateRect(CardName, transform);
        var dim = UiBuilder.CreateImage("Dim", root, null, ScreenStyle.Dim);
        dim.raycastTarget = true;
        dim.rectTransform.Stretch(-4000f, -4000f, -4000f, -4000f);
        var card = ScreenStyle.Panel("Card", root, new Color(0.11f, 0.14f, 0.23f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(820f, 1000f));
        card.raycastTarget = true;

        // The parts start hidden; the reveal shows them in order.
        var parts = UiBuilder.CreateRect("Parts", card.transform);
        var title = ScreenStyle.Label("Title", parts, ScreenStyle.T("Shop.NewItem", "NEW!"), 110, ScreenStyle.Gold, outline: 6f);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(760f, 150f));
        var picture = UiBuilder.CreateRect("Picture", parts, stretch: false);
        picture.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 130f), new Vector2(380f, 380f));
        var glow = UiBuilder.CreateImage("Glow", picture, GeneratedSprites.Get("circle"), ScreenStyle.Gold.WithAlpha(0.25f));
        glow.raycastTarget = false;
        glow.rectTransform.Stretch(-40f, -40f, -40f, -40f);
        var icon = UiBuilder.CreateImage("Icon", picture, item.Icon, Color.white);
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        icon.rectTransform.Stretch();
        var wobble = picture.gameObject.AddComponent<Rotator>();
        wobble.zMinMax = new Vector2(-0.06f, 0.06f);
        wobble.speed = 3f;
        wobble.range = 0.01f;
        wobble.startDelay = RevealStep * 2f;
        var name = ScreenStyle.Label("Name", parts, ShopTexts.Name(item.Name), 64, ScreenStyle.Paper, outline: 3f);
        name.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -145f), new Vector2(760f, 90f));

        var buttons = UiBuilder.CreateRect("Buttons", parts);
        var equip = ScreenStyle.BigButton("Equip", buttons, ScreenStyle.T("Shop.Equip", "EQUIP"), ScreenStyle.Go, new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(560f, 140f));
        equip.onClick.AddListener(() =>
        {
            item.Controller?.OnClick();
            Close();
        });
        var later = ScreenStyle.BigButton("Later", buttons, ScreenStyle.T("Shop.Later", "LATER"), ScreenStyle.Muted, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(360f, 100f), 44);
        later.onClick.AddListener(Close);

        foreach (Transform part in parts.transform)
        {
            part.gameObject.SetActive(false);
        }

        parts.gameObject.AddComponent<ChildEnabler>().startDelay = RevealStep;
        return root.gameObject;
    }
}
