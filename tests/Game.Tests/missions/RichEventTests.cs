/*
 * Checks how a RichEventListener attaches to an event of a script, decides whether the raised
 * arguments count and passes an integer to its Trigger callbacks. Tests that need a working probe
 * call Bind, raise an event on the shared script and then read the collected integers or the
 * captured log. Others give only a ScriptType, so that Init has to find the component in the
 * scene, or give names and indices that Init must refuse. The last test goes the other way, with a
 * RichEventHandler calling a method by name. The "Engine" collection stops these tests running in
 * parallel with others that share the engine's static state.
 */
using SmashHeat.Game.Tests.Platform;
using Tarvex.Manager.Currency;
using Tarvex.Utils.RichEvents;

namespace SmashHeat.Game.Tests.Missions;

[Collection("Engine")]
public sealed class RichEventTests : IDisposable
{
    private readonly PlatformFixture _f = new();
    /// <summary>
    /// Field initializers run in textual order, so this object is made after the fixture has reset
    /// the static state. Declared above the fixture, it would be created first and the reset would
    /// then run over it.
    /// </summary>
    private readonly TestScriptWithActions _script = new GameObject("Actions").AddComponent<TestScriptWithActions>();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Returns a listener that is already attached, together with the live list its triggers are
    /// added to, so a test raises the event first and reads the list afterwards. The defaults
    /// compare argument 0 with 0 and take the increment from argument 0 unscaled.
    /// </summary>
    private (RichEventListener Listener, List<int> Triggers) Bind(string eventName, int original = 0, int multiplier = 1, int compareIndex = 0, int incrementIndex = 0)
    {
        var listener = new RichEventListener
        {
            Name = "Probe",
            Script = _script,
            EventName = eventName,
            CastableToIntOriginal = original,
            IncrementMultiplier = multiplier,
            CastableToIntParameterIndex = compareIndex,
            IncrementParameterIndex = incrementIndex,
        };
        Assert.True(listener.Init(), "bound");
        var triggers = new List<int>();
        listener.Trigger += triggers.Add;
        return (listener, triggers);
    }

    /// <summary>
    /// Columns are the event, the call that raises it, the value to match, the multiplier and the
    /// expected triggers. An int argument counts by its own amount, 7 x 3 = 21, although 7 differs
    /// from the original 0. Bool, enum and ToIntableObject arguments have to match first and then
    /// count as 1. A bool matches the other way round from its usual number: true fits 0 and false
    /// fits 1.
    /// </summary>
    public static TheoryData<string, Action<TestScriptWithActions>, int, int, int[]> Shapes => new()
    {
        { nameof(TestScriptWithActions.ParameterlessAction), s => s.Raise_ParameterlessAction(), 0, 1, new[] { 1 } },
        { nameof(TestScriptWithActions.IntAction), s => s.Raise_IntAction(7), 0, 1, new[] { 7 } },
        { nameof(TestScriptWithActions.IntAction), s => s.Raise_IntAction(7), 0, 3, new[] { 21 } },
        { nameof(TestScriptWithActions.BoolAction), s => s.Raise_BoolAction(true), 0, 1, new[] { 1 } },
        { nameof(TestScriptWithActions.BoolAction), s => s.Raise_BoolAction(false), 0, 1, System.Array.Empty<int>() },
        { nameof(TestScriptWithActions.BoolAction), s => s.Raise_BoolAction(false), 1, 1, new[] { 1 } },
        { nameof(TestScriptWithActions.EnumAction), s => s.Raise_EnumAction(), 0, 1, new[] { 1 } },
        { nameof(TestScriptWithActions.EnumAction), s => s.Raise_EnumAction(), 1, 1, System.Array.Empty<int>() },
        { nameof(TestScriptWithActions.ToIntableObjectAction), s => s.Raise_ToIntableObjectAction(), 123, 1, new[] { 1 } },
        { nameof(TestScriptWithActions.ToIntableObjectAction), s => s.Raise_ToIntableObjectAction(), 0, 1, System.Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_argument_shape_counts_when_its_compared_value_matches(string eventName, Action<TestScriptWithActions> raise, int original, int multiplier, int[] expected)
    {
        var (_, triggers) = Bind(eventName, original, multiplier);

        raise(_script);

        Assert.Equal(expected, triggers);
    }

    /// <summary>
    /// Pins the inverted comparison in the log: false is compared as 1, so it misses the default
    /// original 0. ConvertToInt itself turns false into 0, so the two conversions must not be
    /// merged without changing this result.
    /// </summary>
    [Fact]
    public void A_false_boolean_logs_the_mismatch_with_one_against_the_configured_zero()
    {
        Bind(nameof(TestScriptWithActions.BoolAction));

        _script.Raise_BoolAction(false);

        Assert.True(_f.Logged("[1] doesn't match to Original [0]"));
        Assert.False(_f.Logged("Triggered: [Probe] -> 1"));
    }

    /// <summary>
    /// Argument 0 is the object matched against 123 and argument 3 is the int that supplies the
    /// increment. The raised int is 5, so a multiplier of 4 gives 20, and both log lines show the
    /// amount after multiplying.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(4, 20)]
    public void A_complex_event_compares_one_argument_and_takes_the_increment_from_another(int multiplier, int expected)
    {
        var (_, triggers) = Bind(nameof(TestScriptWithActions.ComplexAction), 123, multiplier, compareIndex: 0, incrementIndex: 3);

        _script.Raise_ComplexAction();

        Assert.Equal(new[] { expected }, triggers);
        Assert.True(_f.Logged("Increment mission progress by [" + expected + "]"));
        Assert.True(_f.Logged("Triggered: [Probe] -> " + expected));
    }

    /// <summary>
    /// No event is raised here, so Init alone has to write these lines. The text is compared
    /// literally, including the line breaks and the order of the parameters, which also documents
    /// the four argument types of ComplexAction.
    /// </summary>
    [Fact]
    public void Binding_writes_the_event_and_adapter_log_and_the_initialized_line()
    {
        Bind(nameof(TestScriptWithActions.ComplexAction), compareIndex: 0, incrementIndex: 3);

        Assert.True(_f.Logged("EventInfo: ComplexAction\nType[0]: ToIntableObject\nType[1]: Transform\nType[2]: GameObject\nType[3]: Int32\n----------------------\nDelegate parameters: \nParam: ToIntableObject\nParam: Transform\nParam: GameObject\nParam: Int32"));
        Assert.True(_f.Logged("Creating delegate..."));
        Assert.True(_f.Logged("Found 4 parameter..."));
        Assert.True(_f.Logged("Creating LAMBDA with Parameters(4)"));
        Assert.True(_f.Logged("Event[Probe] initialized"));
    }

    /// <summary>
    /// Argument 0 is the currency, matched against 0, and argument 2 is the change rather than the
    /// new balance: going from 0 to 100 and then to 70 yields 100 and -30. The chest key change is
    /// converted and logged but does not match, so it adds nothing.
    /// </summary>
    [Fact]
    public void The_money_event_counts_every_money_change_by_its_delta_and_ignores_other_currencies()
    {
        var currencies = new GameObject("Currencies").AddComponent<CurrencyManager>();
        _f.Runner.Step();
        var listener = new RichEventListener
        {
            Name = "Money",
            ScriptType = nameof(CurrencyManager),
            EventName = nameof(CurrencyManager.CurrencyChanged),
            CastableToIntParameterIndex = 0,
            CastableToIntOriginal = 0,
            IncrementParameterIndex = 2,
        };
        Assert.True(listener.Init());
        // Only ScriptType was given, so this proves that Init looked up the component in the scene
        // and stored it in Script.
        Assert.Same(currencies, listener.Script);
        var triggers = new List<int>();
        listener.Trigger += triggers.Add;

        CurrencyManager.Money = 100;
        CurrencyManager.Money = 70;
        CurrencyManager.ChestKeys!.Value = 3;

        Assert.Equal(new[] { 100, -30 }, triggers);
        Assert.True(_f.Logged("Converted value (IconvertibleToInt.ToInt): 2"));
    }

    /// <summary>
    /// Halves round to the even neighbour, so 2.5 gives 2 but 3.5 gives 4. Text may carry
    /// surrounding spaces, and null gives 0. Whatever is not a number or lies outside the int
    /// range, such as 1e12 or 4294967295, gives int.MinValue instead of throwing or wrapping.
    /// </summary>
    public static TheoryData<object?, int> Conversions => new()
    {
        { null, 0 },
        { true, 1 },
        { false, 0 },
        { ReflectionTestEnum.One, 1 },
        { "42", 42 },
        { " -17 ", -17 },
        { 2.5, 2 },
        { 3.5f, 4 },
        { -2.5m, -2 },
        { (long)int.MaxValue, int.MaxValue },
        { (byte)200, 200 },
        { new ToIntableObject { Value = 99 }, 99 },
        { "4x", int.MinValue },
        { 1e12, int.MinValue },
        { double.NaN, int.MinValue },
        { (ulong)uint.MaxValue, int.MinValue },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Arguments_convert_to_the_nearest_integer_or_to_their_own_integer_or_to_the_smallest_integer(object? value, int expected)
    {
        // A null value has no runtime type to ask for, so object stands in as its declared type.
        Assert.Equal(expected, RichEventListener.ConvertToInt(value?.GetType() ?? typeof(object), value));
    }

    [Fact]
    public void An_unconvertible_argument_warns_and_compares_as_the_smallest_integer()
    {
        Assert.Equal(int.MinValue, RichEventListener.ConvertToInt(typeof(Transform), _script.transform));
        Assert.True(_f.Logged("Cannot convert (Transform) to int", LogSeverity.Warning));
    }

    /// <summary>
    /// The rows fail at different stages: a component name that is not permitted, a member that is
    /// a method or does not exist, and a permitted component of which the scene holds no instance.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "Smash", "OnTriggerEnter", "\"Smash\" is not a component listeners may follow" },
        { "System.Diagnostics.Process", "Exited", "\"System.Diagnostics.Process\" is not a component listeners may follow" },
        { nameof(TestScriptWithActions), "Raise_IntAction", "\"Raise_IntAction\" is not an event of TestScriptWithActions" },
        { nameof(TestScriptWithActions), "NoSuchEvent", "\"NoSuchEvent\" is not an event of TestScriptWithActions" },
        { nameof(RaceEvents), nameof(RaceEvents.NearMiss), "the scene has no RaceEvents to follow" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_name_that_is_not_on_the_list_binds_nothing_and_says_why(string script, string eventName, string error)
    {
        var listener = new RichEventListener { Name = "Bad", ScriptType = script, EventName = eventName };

        Assert.False(listener.Init());

        Assert.False(listener.Bound);
        Assert.Contains(_f.Logs.Entries, e => e.Severity == LogSeverity.Error && e.Message.Contains(error, StringComparison.Ordinal));
        Assert.False(_f.Logged("Event[Bad] initialized"));
    }

    /// <summary>
    /// ComplexAction has four parameters, so indices run from 0 to 3. Index 4 and index -1 fall
    /// outside, while index 1 is in range but names a Transform, which cannot supply an increment.
    /// </summary>
    [Theory]
    [InlineData(4, 3)]
    [InlineData(0, -1)]
    [InlineData(0, 1)]
    public void Indices_that_do_not_fit_the_event_bind_nothing(int compareIndex, int incrementIndex)
    {
        var listener = new RichEventListener { Name = "Bad", Script = _script, EventName = nameof(TestScriptWithActions.ComplexAction), CastableToIntParameterIndex = compareIndex, IncrementParameterIndex = incrementIndex };

        Assert.False(listener.Init());
        // Raising the event after the refusal shows that Init left no half-made subscription
        // behind.
        _script.Raise_ComplexAction();

        Assert.False(_f.Logged("On trigger"));
    }

    /// <summary>
    /// CurrencyChanged is raised through static state, so destroying the keeper's object does not
    /// end a subscription by itself. The keeper has to detach its listeners, and the Step lets the
    /// queued destruction happen before the money changes.
    /// </summary>
    [Fact]
    public void A_destroyed_keeper_detaches_its_listeners_from_class_level_events()
    {
        new GameObject("Currencies").AddComponent<CurrencyManager>();
        _f.Runner.Step();
        var keeper = new GameObject("Keeper").AddComponent<RichEventListenerKeeper>();
        var listener = new RichEventListener { Name = "Money", ScriptType = nameof(CurrencyManager), EventName = nameof(CurrencyManager.CurrencyChanged), IncrementParameterIndex = 2 };
        keeper.Listeners.Add(listener);
        Assert.True(listener.Init());
        var triggers = new List<int>();
        listener.Trigger += triggers.Add;

        Object.Destroy(keeper.gameObject);
        _f.Runner.Step();
        CurrencyManager.Money = 50;

        Assert.Empty(triggers);
    }

    /// <summary>
    /// The handler resolves its method on the first Invoke and keeps it, so renaming it to
    /// "Destroy" afterwards still sends 4 to Raise_IntAction. A new handler with that name resolves
    /// nothing and calls nothing. The bound listener on the same script makes each successful call
    /// visible as a trigger.
    /// </summary>
    [Fact]
    public void A_handler_calls_an_allowed_operation_once_resolved_and_refuses_others()
    {
        var (_, triggers) = Bind(nameof(TestScriptWithActions.IntAction));
        var handler = new RichEventHandler { Name = "Raise", Script = _script, MethodName = nameof(TestScriptWithActions.Raise_IntAction) };

        handler.Invoke(9);
        handler.MethodName = "Destroy";
        handler.Invoke(4);

        Assert.Equal(new[] { 9, 4 }, triggers);
        Assert.True(_f.Logged("MethodInfo is NULL: False"));
        Assert.True(_f.Logged("Script is NULL: False"));

        var refused = new RichEventHandler { Name = "Bad", Script = _script, MethodName = "Destroy" };
        refused.Invoke(1);
        var wrongArgument = new RichEventHandler { Name = "Wrong", Script = _script, MethodName = nameof(TestScriptWithActions.Raise_IntAction) };
        wrongArgument.Invoke("nine");

        Assert.Equal(new[] { 9, 4 }, triggers);
        Assert.True(_f.Logged("MethodInfo is NULL: True"));
        Assert.Contains(_f.Logs.Entries, e => e.Severity == LogSeverity.Error && e.Message.Contains("the arguments do not fit TestScriptWithActions.Raise_IntAction", StringComparison.Ordinal));
    }
}
