/// <summary>
/// The cars of one run: each name's registered <see cref="CarConfig"/> (the one that owns the
/// save file), the registration order, the characteristic ranges over them and whether every
/// garage template is registered. The game has one (<see cref="Current"/>, new at every
/// launch); a test can make its own.
/// </summary>
public sealed class CarRegistry
{
    static CarRegistry() => StaticState.Register(static () => Current = new CarRegistry());

    /// <summary>The registry the cars of this run register in.</summary>
    public static CarRegistry Current { get; set; } = new();

    /// <summary>Car name → registered instance, for the whole run.</summary>
    public Dictionary<string, CarConfig> Cars { get; } = new();

    /// <summary>The registered instances, in registration order.</summary>
    public List<CarConfig> AllCars { get; } = new();

    /// <summary>Per characteristic: x = smallest minimum, y = largest maximum over the registered cars. Built once.</summary>
    public Dictionary<CarCharacteristic, Vector2>? MinMax { get; private set; }

    public bool Initialized { get; private set; }

    /// <summary>Raised whenever the registry is complete, again for every car made after that.</summary>
    public Action? OnInitialized { get; set; }

    /// <summary>Every template is registered: the ranges are built the first time, then the listeners hear it.</summary>
    public void Complete()
    {
        Initialized = true;
        Log.Info("CarConfig initialized");
        MinMax ??= BuildMinMax();
        OnInitialized?.Invoke();
    }

    private Dictionary<CarCharacteristic, Vector2> BuildMinMax()
    {
        var result = new Dictionary<CarCharacteristic, Vector2>();
        foreach (var type in new[] { CarCharacteristic.Speed, CarCharacteristic.Acceleration, CarCharacteristic.BreakForce })
        {
            var range = new Vector2(float.MaxValue, 0f);
            foreach (var car in AllCars)
            {
                var set = car.Characteristics;
                var min = set.GetMin(type);
                var max = set.GetMax(type);
                if (min < range.X)
                {
                    range.X = min;
                }

                if (max > range.Y)
                {
                    range.Y = max;
                }
            }

            result[type] = range;
        }

        return result;
    }
}
