using SmashHeat.Engine.UI;
using Tarvex.Manager;

namespace Tarvex.Manager.Currency;

/// <summary>
/// One currency: a named record holding one whole amount, kept in the preference store under
/// its own <see cref="PrefKey"/> and announced on every assignment. Amounts stay between 0 and
/// the largest int: arithmetic saturates rather than wrapping, so a win never turns a full
/// purse negative.
/// </summary>
public sealed class CurrencyItem : UniqueAsset, IConvertibleToInt
{
    public Sprite? SmallIcon;
    public Sprite? BigIcon;
    public string PrefKey = "";

    private int _value;

    /// <summary>Raised after every assignment of <see cref="Value"/>: (currency, new value, delta), also for a delta of 0.</summary>
    public event Action<CurrencyItem, int, int>? ValueChanged;

    /// <summary>The amount. Writing stores it under <see cref="PrefKey"/> and raises <see cref="ValueChanged"/>.</summary>
    public int Value
    {
        get => _value;
        set
        {
            var old = _value;
            value = Math.Max(0, value);
            _value = value;
            PlayerPrefs.SetInt(PrefKey, value);
            ValueChanged?.Invoke(this, value, unchecked(value - old));
        }
    }

    /// <summary>Adds <paramref name="amount"/> (taking away when negative), saturating at 0 and at the largest int.</summary>
    public void Add(int amount) => Value = Saturate((long)_value + amount);

    /// <summary><paramref name="amount"/> clamped to what a currency can hold.</summary>
    public static int Saturate(long amount) => (int)Math.Clamp(amount, 0L, int.MaxValue);

    /// <summary>Reads the amount from the store (0 when absent or negative), without raising anything.</summary>
    public void Load()
    {
        _value = PlayerPrefs.GetInt(PrefKey, 0);
        if (_value < 0)
        {
            Log.Warning($"Currency \"{Name}\": the stored amount {_value} is below zero; it counts as 0.");
            _value = 0;
        }
    }

    /// <summary>This record's position in the currency manager's list, or -1 when it is not in it.</summary>
    public int ToInt()
    {
        var elements = CurrencyManager.Instance.Elements;
        if (elements is null)
        {
            return -1;
        }

        for (var i = 0; i < elements.Count; i++)
        {
            if (ReferenceEquals(elements[i], this))
            {
                return i;
            }
        }

        return -1;
    }
}
