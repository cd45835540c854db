namespace SmashHeat.Engine;

/// <summary>
/// A named template: <see cref="Build"/> makes a fresh object tree each time, with
/// <c>Awake</c> deferred until the whole tree is built.
/// </summary>
public sealed class Prefab : Object
{
    private readonly Func<GameObject> _build;
    private GameObject? _sample;

    public Prefab(string name, Func<GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    /// <summary>
    /// One built copy kept out of the running scene (never awoken, never found by searches,
    /// untouched by scene loads), for reading the template's configured values without
    /// instantiating it. <c>Instantiate(prefab.Sample)</c> makes a live copy of it.
    /// </summary>
    public GameObject Sample
    {
        get
        {
            if (_sample is null || _sample.IsDestroyed)
            {
                using (BuildScope.Open())
                {
                    _sample = _build();
                    _sample.name = name;
                    _sample.transform.SetParent(SampleShelf.Holder, false);
                }
            }

            return _sample;
        }
    }

    public GameObject Build(Transform? parent = null)
    {
        using (BuildScope.Open())
        {
            var go = _build();
            go.name = name;
            if (parent is not null)
            {
                go.transform.SetParent(parent, false);
            }

            return go;
        }
    }

    public GameObject Build(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using (BuildScope.Open())
        {
            var go = _build();
            go.name = name;
            if (parent is not null)
            {
                go.transform.SetParent(parent, false);
            }

            go.transform.SetPositionAndRotation(position, rotation);
            return go;
        }
    }

    /// <summary>The component of type <typeparamref name="T"/> on the sample's root.</summary>
    public T? GetSampleComponent<T>()
        where T : class => Sample.GetComponent<T>();
}

/// <summary>
/// An inactive object outside the scene (not a root, so no search, scene load or scene list
/// sees it) under which template samples sleep.
/// </summary>
internal static class SampleShelf
{
    private static GameObject? _holder;

    static SampleShelf() => StaticState.Register(static () =>
    {
        if (_holder is not null)
        {
            Object.DestroyImmediate(_holder);
            _holder = null;
        }
    });

    public static Transform Holder
    {
        get
        {
            if (_holder is null || _holder.IsDestroyed)
            {
                _holder = new GameObject("[Samples]");
                _holder.SetActive(false);
                Runtime.RemoveRoot(_holder);
            }

            return _holder.transform;
        }
    }
}
