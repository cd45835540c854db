using System.Collections;
using SmashHeat.Engine.UI;
using Tarvex.Manager.Gui;
using Tarvex.Utils.Pool;

namespace Tarvex.Manager.Currency.CoinEmitter;

/// <summary>
/// The screen layer that sends a stream of coin pictures from <see cref="From"/> to
/// <see cref="To"/>, one every <see cref="SpawnInterval"/> seconds, from a pool. Purely visual:
/// the caller changes the money itself, through the currency manager.
/// </summary>
public sealed class UiCoinEmitter : GuiControllerBase<UiCoinEmitter>
{
    public const float SpawnInterval = 0.05f;

    /// <summary>Canvas order: above every screen and the garage, below the input lock.</summary>
    public const int SortingOrder = 4500;

    /// <summary>Coins of the developer key's burst (Space, with the developer keys on).</summary>
    public const int DebugBurst = 10;

    private static readonly WaitForSecondsRealtime Interval = new(SpawnInterval);

    public Prefab? CoinTemplate;

    /// <summary>Where coins start; set by the caller before emitting.</summary>
    public RectTransform? From;

    /// <summary>Where coins fly to; set by the caller before emitting.</summary>
    public RectTransform? To;

    /// <summary>Flight-time parameter: a coin lands after about √FloatTime seconds.</summary>
    public float FloatTime = 0.5f;

    /// <summary>Radius of the scatter of start points, in screen pixels.</summary>
    public float SpawnNoize = 60f;

    [NonSerialized] private GameObjectPool? _coinPool;

    /// <summary>The pool of coin pictures, for tools and tests.</summary>
    public GameObjectPool? Pool => _coinPool;

    /// <summary>Coins launched since the layer was made.</summary>
    public int Launched { get; private set; }

    /// <summary>
    /// The standard layer: a canvas above the screens with the emitter on it, kept across
    /// closes, and a round coin picture as the coin.
    /// </summary>
    public static Prefab CreateTemplate(string name = "UiCoinEmitter") => new(name, () =>
    {
        var canvas = UiBuilder.CreateCanvas(name, SortingOrder);
        var emitter = canvas.gameObject.AddComponent<UiCoinEmitter>();
        emitter._dontDestroyOnClose = true;
        emitter.CoinTemplate = new Prefab("Coin", () =>
        {
            var coin = new GameObject("Coin").AddComponent<Image>();
            coin.sprite = GeneratedSprites.Get("coin");
            coin.raycastTarget = false;
            coin.rectTransform.sizeDelta = new Vector2(90f, 90f);
            return coin.gameObject;
        });
        return canvas.gameObject;
    });

    /// <summary>Starts a stream of <paramref name="amount"/> coins; nothing happens unless both ends are set.</summary>
    public void Emit(int amount)
    {
        if (From is null || To is null)
        {
            return;
        }

        StartCoroutine(EmitRoutine(amount));
    }

    /// <summary>Returns a coin picture to the pool.</summary>
    public void Dispose(GameObject coin) => _coinPool?.Return(coin);

    public override void Dispose()
    {
    }

    protected override void Awake()
    {
        base.Awake();
        if (CoinTemplate is not null)
        {
            _coinPool = new GameObjectPool(CoinTemplate);
        }
    }

    protected override void Update()
    {
        if (DeveloperKeys.Enabled && Input.GetKey(KeyCode.Space))
        {
            Emit(DebugBurst);
        }
    }

    private IEnumerator EmitRoutine(int amount)
    {
        for (var i = 0; i < amount; i++)
        {
            // The ends are read for every coin: they may move while the stream runs.
            if (_coinPool is null || From is null || To is null || From.IsDestroyed || To.IsDestroyed)
            {
                break;
            }

            var coin = _coinPool.Get();
            coin.transform.SetParent(transform, false);
            coin.transform.SetAsLastSibling();
            var rt = coin.GetComponent<RectTransform>() ?? coin.AddComponent<RectTransform>();
            var flight = new EmittedCoin(rt, From.transform.position, To.transform.position, SpawnNoize, FloatTime);
            flight.Finished += () => Dispose(coin);
            Launched++;
            yield return Interval;
        }

        yield return null;
    }
}
