/// <summary>
/// The podium of a level: three figures tinted in the colours of the cars that finished,
/// their celebrations, and the anvils that drop on the losers.
/// </summary>
public class Finish : Behaviour
{
    /// <summary>
    /// These are animator state names that Play hands to a figure's animator, so they have to match
    /// states in its controller.
    /// </summary>
    public const string FirstState = "1";
    public const string SecondState = "2";
    public const string ThirdState = "3";

    /// <summary>
    /// Scratch list shared by all podiums; Tint fills it and empties it again within one call, so
    /// it keeps no renderer referenced in between.
    /// </summary>
    private static readonly List<Renderer> Renderers = new(8);

    public GameObject? _firstMan;

    public GameObject? _secondMan;

    public GameObject? _thirdMan;

    /// <summary>
    /// HeatResults.Finish sets the three colours from the placed cars before it starts the
    /// animations; where PlaceCar returned null, the colour already here stays.
    /// </summary>
    public Color FirstColor = Color.white;

    public Color SecondColor = Color.white;

    public Color ThirdColor = Color.white;

    public Prefab? _anvilTemplate;

    /// <summary>Where the anvils appear.</summary>
    public Transform? _firstAnvil;

    public Transform? _secondAnvil;

    [NonSerialized] public GameObject? _currentAnvil;

    [NonSerialized] public GameObject? _currentSecondAnvil;

    /// <summary>After a first heat: all three figures celebrate, and an anvil falls at the first spot.</summary>
    public void PlayRoundOneAnimations()
    {
        TintFigures();
        ClearAnvil();
        var bonus = IsBonusLevel;
        if (!bonus)
        {
            // PlayRoundTwoAnimations hides this figure in a bonus level, so it is switched on
            // again before it has to play.
            _thirdMan?.SetActive(true);
        }

        Play(_firstMan, FirstState);
        if (!bonus)
        {
            Play(_secondMan, SecondState);
            Play(_thirdMan, ThirdState);
            _currentAnvil = MakeAnvil(_firstAnvil);
        }
    }

    /// <summary>After a final (or a single heat): two figures celebrate; anvils fall on the second spot and, for beginners, the first.</summary>
    public void PlayRoundTwoAnimations()
    {
        TintFigures();
        ClearAnvil();
        var bonus = IsBonusLevel;
        if (bonus)
        {
            _thirdMan?.SetActive(false);
        }

        Play(_firstMan, FirstState);
        Play(_secondMan, SecondState);
        if (!bonus)
        {
            _currentAnvil = MakeAnvil(_secondAnvil);
            var director = LevelManager.Instance;
            // HeatResults has already counted a win of this heat when this runs. With
            // OneRoundCount at 3, the limit is 4: a player with 3 wins still gets the second
            // anvil, one with 4 does not.
            if (director is not null && director.WinsCount < director.OneRoundCount + 1)
            {
                _currentSecondAnvil = MakeAnvil(_firstAnvil);
            }
        }
    }

    public void ClearAnvil()
    {
        if (_currentAnvil is not null && _currentAnvil)
        {
            Destroy(_currentAnvil);
        }

        if (_currentSecondAnvil is not null && _currentSecondAnvil)
        {
            Destroy(_currentSecondAnvil);
        }

        // Both references are dropped even if nothing was destroyed, because a round may fill only
        // one of them and the other must not point to an earlier anvil.
        _currentAnvil = null;
        _currentSecondAnvil = null;
    }

    /// <summary>
    /// Without a level director the podium behaves as in an ordinary level.
    /// </summary>
    private static bool IsBonusLevel => LevelManager.Instance?.IsBonusLevel() ?? false;

    private void TintFigures()
    {
        Tint(_firstMan, FirstColor);
        Tint(_secondMan, SecondColor);
        Tint(_thirdMan, ThirdColor);
    }

    private static void Tint(GameObject? figure, Color color)
    {
        if (figure is null || !figure)
        {
            return;
        }

        // The search includes inactive children, so hidden parts of a figure are tinted too.
        figure.GetComponentsInChildren(true, Renderers);
        for (var i = 0; i < Renderers.Count; i++)
        {
            foreach (var material in Renderers[i].materials)
            {
                material.color = color;
            }
        }

        Renderers.Clear();
    }

    private static void Play(GameObject? figure, string state)
    {
        if (figure is null || !figure)
        {
            return;
        }

        figure.GetComponentInChildren<Animator>(true)?.Play(state);
    }

    private GameObject? MakeAnvil(Transform? spot)
    {
        // A missing template or spot just means no anvil; the null ends up in the caller's field,
        // which ClearAnvil accepts.
        if (_anvilTemplate is null || spot is null || !spot)
        {
            return null;
        }

        return _anvilTemplate.Build(spot.position, spot.rotation, transform);
    }

    /// <summary>Puts a car on a podium spot at rest; returns its main colour.</summary>
    public static Color? PlaceCar(GameObject? car, Transform? spot)
    {
        if (car is null || !car)
        {
            return null;
        }

        // Without a spot the car stays where it is, but it is still stopped and its colour still
        // read.
        if (spot is not null && spot)
        {
            car.transform.SetPositionAndRotation(spot.position, spot.rotation);
        }

        var body = car.GetComponent<Rigidbody>() ?? car.GetComponentInChildren<Rigidbody>(true);
        if (body is not null)
        {
            // Speed left over from the race would otherwise carry the car off its spot.
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }

        var config = car.GetComponentInChildren<CarConfig>(true);
        var colors = config?.ColorConfig;
        // The active index must lie between 0 and VariantCount - 1 before the main colour is read;
        // with 4 variants, 3 passes and 4 gives null.
        if (colors is null || colors.ColorSchemes.Count == 0 || colors.ActiveIndex < 0 || colors.ActiveIndex >= colors.VariantCount)
        {
            return null;
        }

        return colors.MainColor;
    }
}
