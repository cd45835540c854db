/// <summary>Links a model to the view it builds from a template, and passes model changes on.</summary>
public abstract class Controller
{
    public event Action? ModelChanged;

    /// <summary>The template the view is built from.</summary>
    public abstract Prefab? ViewTemplate { get; }

    public abstract View? GetView();

    public abstract void Setup(object model, Transform? root);

    public virtual void OnModelChanged() => ModelChanged?.Invoke();
}

/// <summary>A controller of model type <typeparamref name="M"/> and view type <typeparamref name="V"/>.</summary>
public abstract class Controller<M, V> : Controller
    where M : Model
    where V : View
{
    public M? Model;
    public V? View;

    public override global::View? GetView() => View;

    public override void Setup(object model, Transform? root)
    {
        if (model is not M typed)
        {
            throw new InvalidCastException($"{GetType().Name} needs a model of type {typeof(M).Name}, not {model?.GetType().Name ?? "nothing"}.");
        }

        Setup(typed, root);
    }

    /// <summary>Stores the model, builds the view, puts it under <paramref name="root"/> and links everything.</summary>
    public virtual void Setup(M model, Transform? root)
    {
        Model = model;
        model.DataChanged += OnModelChanged;
        View = CreateViewInstance();
        if (View is null)
        {
            throw new InvalidOperationException("ViewTemplate does not contain <b>" + typeof(V).Name + "</b> component");
        }

        Log.Info("View: " + View.name + "\nSet Root: " + root);
        SetViewTransformParent(root);
        View.Setup(this);
        Log.Info("Controller[" + View.name + "] set up");
        ModelChanged += () => Log.Info(GetType().Name + " changed");
    }

    /// <summary>Puts the view's object under <paramref name="root"/> at the root's origin.</summary>
    public virtual void SetViewTransformParent(Transform? root)
    {
        var t = View!.transform;

        // Local placement is kept, so a UI view keeps its size under a scaled canvas.
        t.SetParent(root, false);
        t.localPosition = Vector3.Zero;
    }

    /// <summary>Builds an object from <see cref="Controller.ViewTemplate"/> and returns its view component, if it has one.</summary>
    public virtual V? CreateViewInstance()
    {
        var template = ViewTemplate ?? throw new InvalidOperationException($"{GetType().Name} has no view template.");
        var go = template.Build();
        Log.Info("View created: " + go.name);
        return go.GetComponent<V>();
    }
}
