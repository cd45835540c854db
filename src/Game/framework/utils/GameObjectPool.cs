namespace Tarvex.Utils.Pool;

/// <summary>
/// Reusable scene objects made from one template: a free object is handed out again (the one
/// returned longest ago first) before a new one is built, so bursts stop creating objects
/// once the pool has grown to the largest burst in use.
/// </summary>
public sealed class GameObjectPool
{
    private readonly Prefab _template;
    private readonly Queue<GameObject> _free = new();
    private readonly HashSet<GameObject> _inUse = new();

    public GameObjectPool(Prefab template) => _template = template;

    /// <summary>Objects built so far, free or in use.</summary>
    public int Created { get; private set; }

    public int InUse => _inUse.Count;

    public int Free => _free.Count;

    /// <summary>A free object or a new one, active and marked in use.</summary>
    public GameObject Get()
    {
        GameObject? go = null;
        while (_free.Count > 0 && go is null)
        {
            var candidate = _free.Dequeue();

            // One destroyed with its scene is dropped, not handed out.
            if (!candidate.IsDestroyed)
            {
                go = candidate;
            }
        }

        if (go is null)
        {
            go = _template.Build();
            Created++;
        }

        go.SetActive(true);
        _inUse.Add(go);
        return go;
    }

    /// <summary>Frees and hides an object handed out by this pool; anything else is left alone.</summary>
    public void Return(GameObject go)
    {
        if (!_inUse.Remove(go))
        {
            return;
        }

        go.SetActive(false);
        _free.Enqueue(go);
    }
}
