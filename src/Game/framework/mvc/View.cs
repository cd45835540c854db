/// <summary>
/// The UI component that shows a model. When it is created it binds its UI elements and
/// initialises itself; only later does its controller set it up and start sending changes.
/// </summary>
public abstract class View : Behaviour
{
    public abstract void Setup(object controller);

    public abstract void BindGuiElements();

    public virtual void Init()
    {
    }

    public abstract void OnModelChanged();

    protected override void Awake()
    {
        BindGuiElements();
        Init();
    }
}

/// <summary>A view set up by a controller of type <typeparamref name="C"/>.</summary>
public abstract class View<C> : View
    where C : Controller
{
    public C? Controller;

    public override void Setup(object controller)
    {
        if (controller is not C typed)
        {
            throw new InvalidCastException($"{GetType().Name} needs a controller of type {typeof(C).Name}, not {controller?.GetType().Name ?? "nothing"}.");
        }

        Setup(typed);
    }

    /// <summary>Stores the controller and follows its changes.</summary>
    public virtual void Setup(C controller)
    {
        Controller = controller;
        Log.Info("View[" + name + "] set up");
        controller.ModelChanged += OnModelChanged;
    }
}
