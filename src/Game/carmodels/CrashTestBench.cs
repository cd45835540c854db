using SmashHeat.Engine.UI;

/// <summary>
/// Runs the crash-test rounds: for each car model in turn, one freshly made wreck per lane,
/// dressed with a different part set and paint each round, launched at the lane's speed.
/// </summary>
public sealed class CrashTestBench : Behaviour
{
    /// <summary>Seconds each model stays on the bench.</summary>
    public float Period = 4f;

    /// <summary>How far before the targets the wrecks start.</summary>
    public float StartDistance = 14f;

    public List<float> LaneX = new();

    /// <summary>z of each lane's target face; the wrecks travel towards +z.</summary>
    public List<float> LaneTargetZ = new();

    /// <summary>Launch speed of each lane, metres per second.</summary>
    public List<float> LaneSpeed = new();

    public Text? Title;

    [NonSerialized] private readonly List<GameObject> _wrecks = new();
    [NonSerialized] private float _timer;
    [NonSerialized] private int _round = -1;

    /// <summary>The wrecks of the round on the bench.</summary>
    public IReadOnlyList<GameObject> Wrecks => _wrecks;

    /// <summary>Which model is on the bench (rounds count up from 0).</summary>
    public int Round => _round;

    protected override void Update()
    {
        _timer -= Time.deltaTime;
        if (_timer <= 0f)
        {
            NextRound();
        }
    }

    /// <summary>Clears the bench and fires the next model's wrecks.</summary>
    public void NextRound()
    {
        foreach (var wreck in _wrecks)
        {
            if (wreck)
            {
                Destroy(wreck);
            }
        }

        _wrecks.Clear();
        _timer = Period;
        _round++;
        var models = CarContent.Models;
        if (models.Count == 0)
        {
            return;
        }

        var model = models[_round % models.Count];
        var assets = CarContent.Assets(model.Name)!;
        var template = Resources.Load(CarContent.WreckPath + model.Name)!;
        if (Title is not null)
        {
            Title.text = "Crash test \u00b7 " + model.Title + " (" + (_round % models.Count + 1) + "/" + models.Count + ")";
        }

        var nose = model.Body.length * 0.5f;
        for (var i = 0; i < LaneX.Count; i++)
        {
            var targetZ = i < LaneTargetZ.Count ? LaneTargetZ[i] : 0f;
            var wreck = template.Build(new Vector3(LaneX[i], 0.02f, targetZ - StartDistance - nose), Quaternion.Identity);
            WreckDress.Apply(wreck, assets, _round / models.Count + i, _round + i);
            var run = wreck.AddComponent<CrashTestRun>();
            run.targetZ = targetZ;
            run.nose = nose;
            run.speed = LaneSpeed[i];
            wreck.GetComponent<MeshDeformer>()?.SetupDeformChunks();
            _wrecks.Add(wreck);
        }
    }
}
