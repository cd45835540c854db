using SmashHeat.Engine.UI;

/// <summary>
/// One characteristic's bar in the garage: three stacked fills (the current value, the value
/// after the next upgrade, the car's top value), each against the best car of the game and
/// raised to <see cref="FakeScale"/>, which stretches the differences between cars.
/// </summary>
public sealed class CarStatUiElement : Behaviour
{
    public const float DefaultFakeScale = 1.4f;
    public const float CasualUpgradeFakeScale = 4f;

    private static float _fakeScale = DefaultFakeScale;
    private static bool _initialized;

    public CarCharacteristic StatType;
    public Image? CurrentValueImage;
    public Image? NextValueImage;
    public Image? MaxValueImage;
    public float FillAmount;

    static CarStatUiElement() => StaticState.Register(static () =>
    {
        _fakeScale = DefaultFakeScale;
        _initialized = false;
    });

    public static float FakeScale
    {
        get => _fakeScale;
        set => _fakeScale = value;
    }

    /// <summary>Set once the car registry is complete, so the game's best values are known.</summary>
    public static bool IsInitialized => _initialized;

    public static void Initialize() => _initialized = true;

    public void SetValue(CarCharacteristic type, float amount, float upgradeAmount, float maxAmount)
    {
        if (Saffrix.GetPlayerCohort() == CasualUpgradeWrapper.CohortName)
        {
            FakeScale = CasualUpgradeFakeScale;
        }

        var top = CarConfig.MinMax is { } minMax && minMax.TryGetValue(type, out var range) ? range.Y : 0f;
        FillAmount = Fill(amount, top);
        SetFill(CurrentValueImage, FillAmount);
        SetFill(NextValueImage, Fill(upgradeAmount, top));
        SetFill(MaxValueImage, Fill(maxAmount, top));
    }

    protected override void Awake()
    {
        if (CarConfig.Initialized)
        {
            Initialize();
        }
        else
        {
            CarConfig.OnInitialized += Initialize;
        }
    }

    // A game without a best value yet shows empty bars rather than dividing by zero.
    private static float Fill(float value, float top) => top > 0f ? MathF.Pow(Math.Max(value, 0f) / top, FakeScale) : 0f;

    private static void SetFill(Image? image, float fill)
    {
        if (image is not null)
        {
            image.fillAmount = fill;
        }
    }
}
