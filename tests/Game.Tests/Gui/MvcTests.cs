/*
 * Tests how a model, its controller and its view are linked and how a change travels between them.
 * CreateController on a model makes the controller, which builds the view from ViewTemplate under
 * the given root. Rename raises a data change that refreshes the view before the controller and
 * model log it. CardView records its calls, and the captured log gives the order across all three.
 * The last test covers a wrapper model that keeps a list of items with ids.
 */
using SmashHeat.Engine.UI;

namespace SmashHeat.Game.Tests.Gui;

public sealed class CardController : Controller<CardModel, CardView>
{
    /// <summary>
    /// The model creates the controller itself, so a test can choose the prefab only through a
    /// static, set before CreateController. The MvcTests constructor assigns it again for each
    /// test.
    /// </summary>
    public static Prefab? Template;

    public override Prefab? ViewTemplate => Template;
}

public sealed class CardModel : Model<CardController>
{
    public string Title = "";

    public void Rename(string title)
    {
        Title = title;
        Raise_DataChanged();
    }
}

public sealed class CardView : View<CardController>
{
    public readonly List<string> Calls = new();

    /// <summary>
    /// Records whether the controller is known yet. It is not: binding runs before the link is
    /// made, so an override must not use Controller here.
    /// </summary>
    public override void BindGuiElements() => Calls.Add("bind, controller " + (Controller is null ? "unset" : "set"));

    public override void Init() => Calls.Add("init");

    public override void OnModelChanged()
    {
        Calls.Add("changed " + Controller!.Model!.Title);
        // Written to the log as well as to Calls, so that the refresh can be placed in order
        // against the controller's and model's own lines.
        Log.Info("view refreshed");
    }
}

public sealed class OtherModel : Model<CardController>
{
}

public sealed class CardDeck : WrapperModel<CardController, ListOfUniques<CardModel>, CardModel>
{
}

[Collection("Engine")]
public sealed class MvcTests : GuiFixture
{
    public MvcTests() => CardController.Template = new Prefab("Card", () =>
    {
        var go = new GameObject("Card");
        go.AddComponent<RectTransform>();
        go.AddComponent<CardView>();
        return go;
    });

    [Fact]
    public void CreateControllerBuildsTheViewUnderTheRootAndLinksAllThree()
    {
        var root = new GameObject("Root").transform;
        var model = new CardModel { Title = "Gold" };

        model.CreateController(root);

        var view = model.Controller!.View!;
        Assert.Same(model, model.Controller.Model);
        Assert.Same(model.Controller, view.Controller);
        Assert.Same(root, view.transform.parent);
        Assert.Equal(Vector3.Zero, view.transform.localPosition);
        Assert.Equal(new[] { "bind, controller unset", "init" }, view.Calls);
        // Set-up completes from the inside out, view, controller, then model, so the model's line
        // appears only once the other two are done.
        Assert.Equal(
            new[]
            {
                "View created: Card",
                "View: Card\nSet Root: Root (Transform)",
                "View[Card] set up",
                "Controller[Card] set up",
                "Model[Card] set up",
            },
            Messages());
    }

    [Fact]
    public void EveryDataChangeRefreshesTheViewFirstThenLogsControllerAndModel()
    {
        var model = new CardModel();
        model.CreateController(null);
        var after = new List<string>();
        model.DataChanged += () => after.Add("game code");
        // Drops the set-up lines, leaving three lines for each rename.
        LogLines.Clear();

        model.Rename("Silver");
        model.Rename("Bronze");

        Assert.Equal(new[] { "bind, controller unset", "init", "changed Silver", "changed Bronze" }, model.Controller!.View!.Calls);
        Assert.Equal(
            new[] { "view refreshed", "CardController changed", "CardModel changed", "view refreshed", "CardController changed", "CardModel changed" },
            Messages());
        Assert.Equal(2, after.Count);
    }

    [Fact]
    public void ATemplateWithoutTheViewComponentFailsNamingTheViewTypeInBold()
    {
        CardController.Template = new Prefab("Bare", () => new GameObject("Bare"));
        var model = new CardModel();

        var e = Assert.Throws<InvalidOperationException>(() => model.CreateController(null));

        Assert.Equal("ViewTemplate does not contain <b>CardView</b> component", e.Message);
        // The model and controller are linked before the view is built, so that link survives the
        // failure. The absent "Model[" line shows that set-up stopped there.
        Assert.Same(model, model.Controller!.Model);
        Assert.Null(model.Controller.View);
        Assert.DoesNotContain(Messages(), m => m.StartsWith("Model[", StringComparison.Ordinal));
    }

    [Fact]
    public void TheUntypedSetupsRejectTheWrongTypes()
    {
        var controller = new CardController();
        // OtherModel names the same controller type, so the compiler accepts it and only the cast
        // to CardModel at run time can refuse it.
        Assert.Throws<InvalidCastException>(() => controller.Setup(new OtherModel(), null));

        var model = new CardModel();
        model.CreateController(null);
        Assert.Throws<InvalidCastException>(() => model.Controller!.View!.Setup(new object()));
    }

    [Fact]
    public void AWrapperHandsOutIdsAndPassesListOperationsThrough()
    {
        var deck = new CardDeck();
        var a = deck.AddItem();
        var b = deck.AddItem();
        var c = deck.AddItem();
        Assert.Equal(new[] { 1, 2, 3 }, deck.Items.Select(i => i.Id));

        // Removing b leaves ids 1 and 3, and the next item takes the freed 2 but goes to the end
        // of the list: 1, 3, 2. Position and id therefore differ from here on. Moving a down then
        // gives 3, 1, 2, which puts c at index 0.
        deck.Remove(b);
        var d = deck.AddItem();
        Assert.Equal(2, d.Id);
        Assert.Same(d, deck.GetItemAt(2));
        Assert.Same(c, deck.GetItemWithId(3));
        deck.MoveDown(a);
        Assert.Same(c, deck.GetItemAt(0));
        Assert.ThrowsAny<Exception>(() => deck.GetItemWithId(9));
    }
}
