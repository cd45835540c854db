/*
 * Tests a toggle row and a tab panel on small canvases built in code. Row assembles a RichToggle
 * and its child images inside a BuildScope, and Tab puts a PageTab on a button; the tests then
 * click through the fixture or call the components directly. Callbacks and PageTabs.Clicked
 * collect what was reported.
 */
using SmashHeat.Engine.UI;
using Tarvex.Manager.Gui;

namespace SmashHeat.Game.Tests.Gui;

public sealed class PageTab : TabPanelElement
{
    /// <summary>
    /// Sets the tab's button explicitly, which takes the place of looking for one on the tab's own
    /// object.
    /// </summary>
    public void UseButton(Button b) => _button = b;
}

public sealed class PageTabs : TabPanel<PageTab>
{
    public readonly List<string> Clicked = new();

    public override void OnClick(PageTab element) => Clicked.Add(element.name);
}

[Collection("Engine")]
public sealed class RichToggleAndTabTests : GuiFixture
{
    private static RichToggle Row(Transform parent, bool turnOffRaycast = true)
    {
        var button = UiBuilder.CreateButton("Row", parent, "Template label");
        // All the toggle's fields are assigned before the scope closes, because the lambda returns
        // only after the last of them.
        var toggle = BuildScopeOf(() =>
        {
            var t = button.gameObject.AddComponent<RichToggle>();
            t.Button = button;
            t.Label = button.GetComponentInChildren<Text>();
            t.Icon = UiBuilder.CreateImage("Icon", button.transform, GeneratedSprites.Get("star"));
            t.CheckmarkObject = UiBuilder.CreateImage("Check", button.transform, GeneratedSprites.Get("check")).gameObject;
            t.TurnOffRaycastTarget = turnOffRaycast;
            return t;
        });
        return toggle;
    }

    private static T BuildScopeOf<T>(Func<T> build)
    {
        // The build runs inside the using block, so the scope is closed after the result is ready,
        // and also when the build throws.
        using (BuildScope.Open())
        {
            return build();
        }
    }

    [Fact]
    public void AToggleInitialisedOnAndClickedReportsFalseAndHidesItsCheckMark()
    {
        var canvas = UiBuilder.CreateCanvas("Settings");
        var row = Row(canvas.transform);
        var reported = new List<bool>();
        // Starting in the on state is not reported: after one click the list holds a single false,
        // with no true before it.
        row.Init(reported.Add, true, "Sound", null);
        Runner.Step();

        Assert.True(row.CheckmarkObject!.activeSelf);
        Assert.Equal("Sound", row.Label!.text);
        // The row was built with a star icon. Passing null hides the icon object rather than
        // leaving that star on show.
        Assert.False(row.Icon!.gameObject.activeSelf);

        // A press on the check mark reaches the row's button.
        Click(row.CheckmarkObject);
        Assert.Equal(new[] { false }, reported);
        Assert.False(row.CheckmarkObject.activeSelf);
        Assert.False(row.IsOn);
    }

    [Fact]
    public void AnEmptyLabelKeepsTheTemplatesTextAndAnIconIsShown()
    {
        var canvas = UiBuilder.CreateCanvas("Settings");
        var row = Row(canvas.transform);
        var icon = GeneratedSprites.Get("sound_on");
        row.Init(_ => { }, false, "", icon);

        Assert.Equal("Template label", row.Label!.text);
        Assert.Same(icon, row.Icon!.sprite);
        Assert.True(row.Icon.gameObject.activeSelf);
        Assert.False(row.CheckmarkObject!.activeSelf);

        // Clicking before Init is harmless; Init replaces the handler.
        var calls = 0;
        row.Init(_ => calls++, false, "", null);
        row.Init(_ => calls += 10, false, "", null);
        row.Click();
        // A result of 11 would mean that both handlers ran, and 1 that the first had stayed in
        // place.
        Assert.Equal(10, calls);
    }

    [Fact]
    public void WithoutTurningOffRaycastsTheCheckMarkCatchesThePress()
    {
        var canvas = UiBuilder.CreateCanvas("Settings");
        var row = Row(canvas.transform, turnOffRaycast: false);
        var reported = new List<bool>();
        row.Init(reported.Add, true, "Haptics", null);
        Runner.Step();

        // Checks the flag itself rather than a click: with the option off, the check mark's image
        // is still a raycast target after Init and a frame.
        Assert.True(row.CheckmarkObject!.GetComponent<Image>()!.raycastTarget);
    }

    private static PageTab Tab(Transform parent, string name)
    {
        var button = UiBuilder.CreateButton(name, parent, name);
        return button.gameObject.AddComponent<PageTab>();
    }

    [Fact]
    public void APanelWiresItsConfiguredTabsAndAddedOnesAlike()
    {
        var canvas = UiBuilder.CreateCanvas("Shop");
        PageTabs panel;
        PageTab first;
        using (BuildScope.Open())
        {
            // This tab goes into the list before the scope closes and is never passed to AddTab,
            // so its click proves that the panel wires its configured tabs itself.
            first = Tab(canvas.transform, "Skins");
            panel = canvas.gameObject.AddComponent<PageTabs>();
            panel.Tabs.Add(first);
        }

        Assert.Contains("PageTab initialized", Messages());
        var added = Tab(canvas.transform, "Wheels");
        // Both buttons are created under the same parent with no position given. Moving this one
        // down by 400 keeps them apart, so each click meets only its own tab.
        added.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, -400f);
        panel.AddTab(added);
        Assert.Contains("New Tab created: Wheels", Messages());
        Runner.Step();

        Click(first.gameObject);
        Click(added.gameObject);
        Assert.Equal(new[] { "Skins", "Wheels" }, panel.Clicked);
    }

    [Fact]
    public void APanelWithNoTabsOnlyInitialises()
    {
        var panel = new GameObject("Empty").AddComponent<PageTabs>();
        // The line is there straight after AddComponent, without a frame being stepped. It names
        // the element type, PageTab, and not the panel's type.
        Assert.Equal(new[] { "PageTab initialized" }, Messages());
        Assert.Empty(panel.Clicked);
    }

    [Fact]
    public void ATabUsesItsOwnButtonWhenGivenAndTheOneOnItsObjectOtherwise()
    {
        var canvas = UiBuilder.CreateCanvas("Garage");
        var tab = Tab(canvas.transform, "Cars");
        Assert.Same(tab.GetComponent<Button>(), tab.Button);

        var other = UiBuilder.CreateButton("Other", canvas.transform, "Other");
        // This object has no Button of its own, so the tab can only be returning the one it was
        // given.
        var holder = new GameObject("Holder").AddComponent<PageTab>();
        holder.UseButton(other);
        Assert.Same(other, holder.Button);

        // Two set-ups add two listeners; the tab reports itself whatever it is given.
        var seen = new List<TabPanelElement>();
        tab.SetupOnClick(seen.Add);
        tab.SetupOnClick(seen.Add);
        // Invokes the button's event directly, so neither a pointer position nor a frame is
        // involved.
        tab.Button!.onClick.Invoke();
        Assert.Equal(new TabPanelElement[] { tab, tab }, seen);
    }
}
