/*
 * Raises its events on demand, some with the caller's value and others with fixed arguments; with
 * no subscriber a raise does nothing.
 */
namespace Tarvex.Utils.RichEvents;

/// <summary>Publishes one event of every argument shape listeners support, for trying listeners out in a scene.</summary>
public sealed class TestScriptWithActions : Behaviour
{
    public const int ToIntableValue = 123;
    public const string ToIntableName = "test name";
    public const int ComplexIncrement = 5;

    public event Action? ParameterlessAction;

    public event Action<bool>? BoolAction;

    public event Action<int>? IntAction;

    public event Action<ReflectionTestEnum>? EnumAction;

    public event Action<ToIntableObject>? ToIntableObjectAction;

    /// <summary>
    /// Only index 3 passes a listener's check for an int increment; with compared index 0, original
    /// 123 and multiplier 2, a raise triggers 5 * 2 = 10.
    /// </summary>
    public event Action<ToIntableObject, Transform, GameObject, int>? ComplexAction;

    public void Raise_ParameterlessAction() => ParameterlessAction?.Invoke();

    public void Raise_BoolAction(bool value) => BoolAction?.Invoke(value);

    public void Raise_IntAction(int value) => IntAction?.Invoke(value);

    public void Raise_EnumAction() => EnumAction?.Invoke(ReflectionTestEnum.Zero);

    public void Raise_ToIntableObjectAction() => ToIntableObjectAction?.Invoke(NewToIntable());

    public void Raise_ComplexAction() => ComplexAction?.Invoke(NewToIntable(), transform, gameObject, ComplexIncrement);

    /// <summary>
    /// ToInt of the result gives 123, so a listener comparing it triggers only when its
    /// CastableToIntOriginal is 123.
    /// </summary>
    private static ToIntableObject NewToIntable() => new() { Value = ToIntableValue, Name = ToIntableName };
}
