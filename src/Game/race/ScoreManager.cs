/*
 * Setting LastScore stores and announces the score, then passes a new record to the BestScore
 * setter, which saves it to PlayerPrefs and announces it; Init loads the saved record through that
 * same setter.
 */
using Tarvex.Manager;

/// <summary>Keeps the last and the best score; the best one survives restarts.</summary>
public class ScoreManager : Manager<ScoreManager>
{
    public const string BestScore_Key = "ScoreManagerBestScore";

    private int _lastScore;
    private int _bestScore;

    public event Action<int>? LastScoreChanged;

    public event Action<int>? BestScoreChanged;

    public int LastScore
    {
        get => _lastScore;
        set
        {
            _lastScore = value;
            LastScoreChanged?.Invoke(value);
            // Only a strictly higher score is a record: with a best of 50, another 50 changes
            // nothing, while 51 replaces it.
            if (_bestScore < _lastScore)
            {
                BestScore = _lastScore;
            }
        }
    }

    public int BestScore
    {
        get => _bestScore;
        set
        {
            _bestScore = value;
            PlayerPrefs.SetInt(BestScore_Key, value);
            BestScoreChanged?.Invoke(value);
        }
    }

    public override void Init()
    {
        BestScore = PlayerPrefs.GetInt(BestScore_Key, 0);
        base.Init();
    }
}
