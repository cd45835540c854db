/*
 * Serves as EnumAction's parameter type, which RichEventAdapter converts to an int.
 */
namespace Tarvex.Utils.RichEvents;

public enum ReflectionTestEnum
{
    Zero = 0,
    One = 1,
}
