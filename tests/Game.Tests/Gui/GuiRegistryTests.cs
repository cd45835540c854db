/*
 * Tests the registry that hands out GUI screens. GuiManager pairs each type in GuiTypes with the
 * prefab at the same index in GuiTemplates, and a screen type's static Get asks it for an
 * instance. Most tests make prefabs with Screen, pass them to Registry, which fills a manager and
 * steps one frame to initialise it, and then fetch, close or destroy screens. The _built counts
 * tell a reused screen from a rebuilt one.
 */
using SmashHeat.Engine.UI;
using Tarvex.Manager.Gui;

namespace SmashHeat.Game.Tests.Gui;

/// <summary>
/// The screen types here are empty because the behaviour under test sits in the base class. Whether
/// an instance is kept is decided by the flag passed to Screen, not by its type.
/// </summary>
public sealed class KeptScreen : GuiControllerBase<KeptScreen>
{
    public override void Dispose()
    {
    }
}

public sealed class ThrowawayScreen : GuiControllerBase<ThrowawayScreen>
{
    public override void Dispose()
    {
    }
}

/// <summary>
/// No test registers this type, so its Get has to end in the lookup error.
/// </summary>
public sealed class UnlistedScreen : GuiControllerBase<UnlistedScreen>
{
    public override void Dispose()
    {
    }
}

[Collection("Engine")]
public sealed class GuiRegistryTests : GuiFixture
{
    /// <summary>
    /// Builds counted by prefab name. A name that was never built has no entry at all, which is why
    /// one test checks for a missing key rather than for zero.
    /// </summary>
    private readonly Dictionary<string, int> _built = new();

    /// <summary>
    /// The lambda runs at each build, not when the prefab is created, so registering a prefab alone
    /// leaves _built untouched. The extra step runs last, when the screen component is already on
    /// the object and can be found with GetComponent.
    /// </summary>
    private Prefab Screen<T>(string name, bool keep, Action<GameObject>? extra = null)
        where T : GuiControllerBase, new() => new(name, () =>
    {
        _built[name] = _built.GetValueOrDefault(name) + 1;
        var canvas = UiBuilder.CreateCanvas(name);
        var screen = canvas.gameObject.AddComponent<T>();
        screen._dontDestroyOnClose = keep;
        extra?.Invoke(canvas.gameObject);
        return canvas.gameObject;
    });

    /// <summary>
    /// Fills both lists in step, because a type finds its prefab by position and the counts must
    /// match.
    /// </summary>
    private GuiManager Registry(params (Type Type, Prefab Template)[] entries)
    {
        var manager = new GameObject("GuiManager").AddComponent<GuiManager>();
        foreach (var (type, template) in entries)
        {
            manager.GuiTypes.Add(new SerializableType(type));
            manager.GuiTemplates.Add(template);
        }

        // Adding the component does not make the manager ready; this frame does. Without it a Get
        // would throw the "not initialized" error.
        Runner.Step();
        Assert.True(GuiManager.Initialized);
        return manager;
    }

    [Fact]
    public void AKeptScreenIsBuiltOnceAndShownAgainByTheNextGet()
    {
        Registry((typeof(KeptScreen), Screen<KeptScreen>("Kept", keep: true)));

        var first = KeptScreen.Get();
        first.Close();
        Assert.False(first.gameObject.activeSelf);
        var second = KeptScreen.Get();

        Assert.Same(first, second);
        Assert.True(second.gameObject.activeSelf);
        Assert.Equal(1, _built["Kept"]);
    }

    [Fact]
    public void AScreenNotMarkedToBeKeptIsBuiltAnewEachTime()
    {
        Registry((typeof(ThrowawayScreen), Screen<ThrowawayScreen>("Throwaway", keep: false)));

        // There is no Close between the two calls, so a second instance is built even while the
        // first is still open.
        var first = ThrowawayScreen.Get();
        var second = ThrowawayScreen.Get();

        Assert.NotSame(first, second);
        Assert.Equal(2, _built["Throwaway"]);
    }

    [Fact]
    public void AKeptScreenAlreadyInTheSceneRegistersItselfAndIsReturned()
    {
        var template = Screen<KeptScreen>("Kept", keep: true);
        var placed = template.Build().GetComponent<KeptScreen>()!;
        // Building the placed screen by hand has set its count to 1. Clearing it means that any
        // entry found at the end would prove the registry built a second copy.
        _built.Clear();
        Registry((typeof(KeptScreen), template));

        Assert.Same(placed, KeptScreen.Get());
        Assert.False(_built.ContainsKey("Kept"));
    }

    [Fact]
    public void CloseHidesFirstAndThenCallsBack()
    {
        Registry((typeof(KeptScreen), Screen<KeptScreen>("Kept", keep: true)));
        var screen = KeptScreen.Get();
        // Starts as null so that a callback that never ran is caught too: Assert.False on a
        // nullable bool fails for null as well as for true. No frame is stepped before the check,
        // so the callback must run within Close.
        bool? activeDuringCallback = null;

        screen.Close(() => activeDuringCallback = screen.gameObject.activeSelf);
        Assert.False(activeDuringCallback);

        screen.Show();
        screen.Close();
        Assert.False(screen.gameObject.activeSelf);
        Assert.False(screen.IsDestroyed);
    }

    [Fact]
    public void CloseButtonsOfARegisteredScreenCloseIt()
    {
        Registry((typeof(KeptScreen), Screen<KeptScreen>("Kept", keep: true, go =>
        {
            // The button is made and listed while the prefab is being built, so each instance
            // refers to its own button. The test adds no click listener; the closing has to come
            // from the screen's own wiring.
            var close = UiBuilder.CreateButton("Close", go.transform, "X");
            go.GetComponent<KeptScreen>()!.CloseButtons = new[] { close };
        })));
        var screen = KeptScreen.Get();
        Runner.Step();

        Click(screen.transform.Find("Close")!.gameObject);
        Assert.False(screen.gameObject.activeSelf);
    }

    [Fact]
    public void TheFirstOfDuplicateEntriesWins()
    {
        // Both prefabs carry the same screen type, so the object's name is the only thing that
        // shows which entry was used.
        var manager = Registry(
            (typeof(KeptScreen), Screen<KeptScreen>("First", keep: true)),
            (typeof(KeptScreen), Screen<KeptScreen>("Second", keep: true)));

        Assert.Equal("First", manager.GetTemplate<KeptScreen>().name);
        Assert.Equal("First", KeptScreen.Get().name);
    }

    [Fact]
    public void ConfigurationFaultsRaiseTheirErrors()
    {
        var manager = Registry((typeof(KeptScreen), Screen<KeptScreen>("Kept", keep: true)));

        var missing = Assert.Throws<KeyNotFoundException>(() => UnlistedScreen.Get());
        Assert.Equal("Given name could not be found.", missing.Message);

        // Now one type stands against two templates. The lookup fails although the entry for
        // KeptScreen itself is intact, so the counts are compared at lookup, after initialisation.
        manager.GuiTemplates.Add(Screen<ThrowawayScreen>("Extra", keep: false));
        var mismatch = Assert.Throws<InvalidOperationException>(() => manager.GetTemplate(typeof(KeptScreen)));
        Assert.Equal("GuiTypes.Count not match GuiTemplates.Count", mismatch.Message);
    }

    [Fact]
    public void FetchingBeforeTheRegistryIsReadyIsAClearError()
    {
        // No frame is stepped here, so the manager exists but is not yet ready.
        new GameObject("GuiManager").AddComponent<GuiManager>();
        var e = Assert.Throws<InvalidOperationException>(() => KeptScreen.Get());
        Assert.Contains("not initialized", e.Message);

        // The usual way: wait for the registry.
        KeptScreen? got = null;
        GuiManager.Instance.GuiTypes.Add(new SerializableType(typeof(KeptScreen)));
        GuiManager.Instance.GuiTemplates.Add(Screen<KeptScreen>("Kept", keep: true));
        // The callback has to be held back until the manager is ready, since calling Get at this
        // point would throw as it did above. The single Step then both initialises the registry
        // and runs it.
        GuiManager.ExecuteAfterInitialization(() => got = KeptScreen.Get());
        Runner.Step();
        Assert.NotNull(got);
    }

    [Fact]
    public void AKeptScreenDestroyedWithItsSceneIsBuiltAgain()
    {
        Registry((typeof(KeptScreen), Screen<KeptScreen>("Kept", keep: true)));
        var first = KeptScreen.Get();
        // The screen is destroyed without the registry being told. A build count of 2 shows that
        // the dead instance was not handed out again.
        Object.DestroyImmediate(first.gameObject);

        var second = KeptScreen.Get();
        Assert.False(second.IsDestroyed);
        Assert.Equal(2, _built["Kept"]);
    }

    [Fact]
    public void TheInputLockSwallowsPressesUntilTheFirstClose()
    {
        Registry((typeof(GuiLocker), GuiLocker.CreateTemplate()));
        var canvas = UiBuilder.CreateCanvas("Shop");
        var buy = UiBuilder.CreateButton("Buy", canvas.transform, "Buy");
        var clicks = 0;
        buy.onClick.AddListener(() => clicks++);
        Runner.Step();

        // Two Shows are answered by a single Close further down, so the lock is a plain on or off
        // state and does not count its callers.
        GuiLocker.Get().Show();
        GuiLocker.Get().Show();
        Runner.Step();
        Click(buy.gameObject);
        Assert.Equal(0, clicks);

        GuiLocker.Get().Close();
        Runner.Step();
        Click(buy.gameObject);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void SetActiveParksAScreenOrSwitchesItsOwnCanvas()
    {
        Registry((typeof(ThrowawayScreen), Screen<ThrowawayScreen>("Panel", keep: false)));
        var holder = UiBuilder.CreateCanvas("Holder");
        var screen = ThrowawayScreen.Get();
        screen.transform.SetParent(holder.transform, false);
        var rt = screen.GetComponent<RectTransform>()!;

        Assert.Equal(DisplayMode.Persistent, screen.DisplayMode);
        Assert.False(screen.HasOwnCanvas);
        // Without a canvas of its own the screen is hidden by moving it to HiddenPosition, and
        // shown again by moving it back to zero.
        screen.SetActive(false);
        Assert.Equal(GuiControllerBase.HiddenPosition, rt.anchoredPosition);
        Assert.False(screen.Active);
        screen.SetActive(true);
        Assert.Equal(Vector2.Zero, rt.anchoredPosition);

        screen.Setup(DisplayMode.Dialog);
        Assert.True(screen.HasOwnCanvas);
        // With its own canvas only the Canvas component is switched off. The game object stays
        // active, unlike after Close, which deactivates it.
        screen.SetActive(false);
        Assert.False(screen.GetComponent<Canvas>()!.enabled);
        Assert.True(screen.gameObject.activeSelf);
    }
}
