using System.Text.Json.Serialization;

/// <summary>
/// Authored data behind one element of a data-driven screen. Subclasses change their data,
/// then call <see cref="Raise_DataChanged"/> so the controller and view refresh.
/// </summary>
[Serializable]
public abstract class Model : UniqueElement
{
    public event Action? DataChanged;

    public void Raise_DataChanged() => DataChanged?.Invoke();
}

/// <summary>A model that builds its controller (and through it its view) with <see cref="CreateController"/>.</summary>
[Serializable]
public abstract class Model<C> : Model
    where C : Controller, new()
{
    [JsonIgnore]
    [NonSerialized]
    public C? Controller;

    /// <summary>Builds the controller and its view under <paramref name="root"/> and links the three together.</summary>
    public void CreateController(Transform? root)
    {
        var controller = new C();
        Controller = controller;
        controller.Setup(this, root);
        Log.Info("Model[" + controller.GetView()?.name + "] set up");
        DataChanged += () => Log.Info(GetType().Name + " changed");
    }
}
