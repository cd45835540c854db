using System.Globalization;
using System.Text;

namespace Tarvex.Utils.RichEvents;

/// <summary>
/// Follows one event of one component, both named by data: every time the event is raised
/// its arguments become a compared value and an increment, and when the compared value is the
/// configured one <see cref="Trigger"/> is raised with the increment times the multiplier.
/// Only events on the <see cref="RichEventCatalog"/> can be bound.
/// </summary>
[Serializable]
public sealed class RichEventListener
{
    /// <summary>The compared value of events without a comparable argument.</summary>
    public const int NOT_ASSIGNED_ORIGINAL = 0;

    /// <summary>The increment of events without an increment argument.</summary>
    public const int DEFAULT_INCREMENT = 1;

    /// <summary>What an argument that cannot be turned into an integer compares as.</summary>
    public const int NotConvertible = int.MinValue;

    public string Name = "";
    public bool ShowInEditor;

    /// <summary>The object that carries <see cref="Script"/>; an authoring aid only.</summary>
    public GameObject? Object;

    /// <summary>The component whose event is bound; when absent, <see cref="Init"/> finds the scene's <see cref="ScriptType"/>.</summary>
    public Component? Script;

    /// <summary>The class name of the source component, as data names it; looked up on the catalogue only.</summary>
    public string ScriptType = "";

    public string EventName = "";
    public int CastableToIntParameterIndex;
    public int CastableToIntOriginal = NOT_ASSIGNED_ORIGINAL;
    public int IncrementParameterIndex;
    public int IncrementMultiplier = 1;

    [NonSerialized] private Action? _unsubscribe;

    /// <summary>Raised with the counted increment.</summary>
    public event Action<int>? Trigger;

    /// <summary>Whether the listener is attached to its event.</summary>
    public bool Bound => _unsubscribe is not null;

    /// <summary>
    /// Binds the listener to <see cref="EventName"/> of <see cref="Script"/>. A source or event
    /// that is not on the catalogue, or indices that do not fit the event, log an error and
    /// leave the listener unbound; the result says whether it was bound.
    /// </summary>
    public bool Init()
    {
        if (Bound)
        {
            return true;
        }

        var bindable = Resolve();
        if (bindable is null)
        {
            return false;
        }

        var parameters = new Type[bindable.ParameterTypes.Count];
        var text = new StringBuilder("EventInfo: ").Append(bindable.Name);
        for (var i = 0; i < parameters.Length; i++)
        {
            parameters[i] = bindable.ParameterTypes[i];
            text.Append("\nType[").Append(i.ToString(CultureInfo.InvariantCulture)).Append("]: ").Append(parameters[i].Name);
        }

        if (!FitsIndices(parameters))
        {
            return false;
        }

        var adapter = CreateDelegate(parameters, typeof(void));
        text.Append("\n----------------------\nDelegate parameters: ");
        foreach (var type in adapter.ParameterTypes)
        {
            text.Append("\nParam: ").Append(type.Name);
        }

        Log.Info(text.ToString());
        _unsubscribe = bindable.Subscribe(Script, adapter);
        Trigger += LogTrigger;
        Log.Info("Event[" + Name + "] initialized");
        return true;
    }

    /// <summary>Detaches the listener from its event; it can be bound again.</summary>
    public void Release()
    {
        _unsubscribe?.Invoke();
        _unsubscribe = null;
        Trigger -= LogTrigger;
    }

    /// <summary>Builds the adapter for an event with these parameter types (the result type plays no part).</summary>
    public RichEventAdapter CreateDelegate(Type[] parameterTypes, Type returnType)
    {
        Log.Info("Creating delegate...");
        Log.Info("Found " + parameterTypes.Length + " parameter...");
        if (parameterTypes.Length == 1)
        {
            var type = parameterTypes[0];
            Log.Info(type == typeof(bool) ? "Found type: bool" : type == typeof(int) ? "Found type: int" : "Found type: unknown (" + type.Name + ")");
        }

        var adapter = new RichEventAdapter(parameterTypes, this);
        Log.Info("Creating LAMBDA with Parameters(" + parameterTypes.Length + ")");
        foreach (var type in parameterTypes)
        {
            Log.Info(type.Name);
        }

        return adapter;
    }

    /// <summary>Counts one raise of the event: raises <see cref="Trigger"/> when the compared value is the configured one.</summary>
    public void OnTrigger(int castableToInt, int increment)
    {
        Log.Info("On trigger");
        if (castableToInt != CastableToIntOriginal)
        {
            Log.Info("[" + castableToInt + "] doesn't match to Original [" + CastableToIntOriginal + "]");
            return;
        }

        Log.Info("Increment: " + increment);
        Log.Info("IncrementMultiplier: " + IncrementMultiplier);
        var counted = unchecked(increment * IncrementMultiplier);
        Log.Info("Increment mission progress by [" + counted + "]");
        Trigger?.Invoke(counted);
    }

    /// <summary>One event argument as an integer; <see cref="NotConvertible"/> with a warning when it has none.</summary>
    public static int ConvertToInt(Type type, object? value)
    {
        if (TryNumeric(value, out var result))
        {
            Log.Info("Converted value (Convert.ToInt32): " + result);
            return result;
        }

        if (value is IConvertibleToInt convertible)
        {
            result = convertible.ToInt();
            Log.Info("Converted value (IconvertibleToInt.ToInt): " + result);
            return result;
        }

        Log.Warning("Cannot convert (" + type.Name + ") to int");
        return NotConvertible;
    }

    // Numbers to the nearest integer (halves to even, out of range fails), booleans, enumerations,
    // decimal text and an absent value; anything else is not a number.
    private static bool TryNumeric(object? value, out int result)
    {
        result = 0;
        switch (value)
        {
            case null:
                return true;
            case bool b:
                result = b ? 1 : 0;
                return true;
            case Enum e:
                return TryWhole(Convert.ToDecimal(e, CultureInfo.InvariantCulture), out result);
            case string s:
                return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
            case int i:
                result = i;
                return true;
            case byte or sbyte or short or ushort or uint or long or ulong:
                return TryWhole(Convert.ToDecimal(value, CultureInfo.InvariantCulture), out result);
            case float or double:
                var d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (!(d >= int.MinValue - 0.5 && d < int.MaxValue + 0.5))
                {
                    return false;
                }

                result = (int)Math.Round(d, MidpointRounding.ToEven);
                return true;
            case decimal m:
                return TryWhole(Math.Round(m, MidpointRounding.ToEven), out result);
            default:
                return false;
        }
    }

    private static bool TryWhole(decimal value, out int result)
    {
        result = 0;
        if (value < int.MinValue || value > int.MaxValue)
        {
            return false;
        }

        result = (int)value;
        return true;
    }

    // A class-level event needs no instance; an event of one component needs the scene's.
    private BindableEvent? Resolve()
    {
        Type? sourceType = Script is not null ? Script.GetType() : null;
        if (sourceType is null && ScriptType.Length > 0)
        {
            sourceType = RichEventCatalog.Game.ComponentType(ScriptType);
            if (sourceType is null)
            {
                Log.Error("Rich event [" + Name + "]: \"" + ScriptType + "\" is not a component listeners may follow; nothing is bound.");
                return null;
            }

            Script = RichEventCatalog.Game.FindComponent(ScriptType);
        }

        if (sourceType is null)
        {
            Log.Error("Rich event [" + Name + "]: no source component is set; nothing is bound.");
            return null;
        }

        var bindable = RichEventCatalog.Game.FindEvent(sourceType, EventName);
        if (bindable is null)
        {
            Log.Error("Rich event [" + Name + "]: \"" + EventName + "\" is not an event of " + sourceType.Name + " that listeners may follow; nothing is bound.");
            return null;
        }

        if (!bindable.IsClassLevel && (Script is null || Script.IsDestroyed))
        {
            Log.Error("Rich event [" + Name + "]: the scene has no " + sourceType.Name + " to follow; nothing is bound.");
            return null;
        }

        return bindable;
    }

    private bool FitsIndices(Type[] parameters)
    {
        if (parameters.Length < 2)
        {
            return true;
        }

        if (CastableToIntParameterIndex < 0 || CastableToIntParameterIndex >= parameters.Length || IncrementParameterIndex < 0 || IncrementParameterIndex >= parameters.Length)
        {
            Log.Error("Rich event [" + Name + "]: parameter index " + CastableToIntParameterIndex + " or " + IncrementParameterIndex + " is outside the " + parameters.Length + " parameters of " + EventName + "; nothing is bound.");
            return false;
        }

        if (parameters[IncrementParameterIndex] != typeof(int))
        {
            Log.Error("Rich event [" + Name + "]: parameter " + IncrementParameterIndex + " of " + EventName + " is " + parameters[IncrementParameterIndex].Name + ", not an integer increment; nothing is bound.");
            return false;
        }

        return true;
    }

    private void LogTrigger(int increment) => Log.Info("Triggered: [" + Name + "] -> " + increment);
}
