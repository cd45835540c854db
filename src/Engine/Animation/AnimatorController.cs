namespace SmashHeat.Engine;

/// <summary>
/// The layers of an animator and the named states on each, every state playing one clip.
/// An asset: animators made from one template share their controller and keep their own
/// playback. Layer 0 is the base layer and always applies in full; higher layers blend
/// over it by their weight.
/// </summary>
public sealed class AnimatorController : Object
{
    private readonly List<AnimatorControllerLayer> _layers = new();

    public AnimatorController(string name = "Controller") => this.name = name;

    public IReadOnlyList<AnimatorControllerLayer> layers => _layers;

    /// <summary>Counts changes of layers and states, so animators bound to this controller notice them.</summary>
    internal int version { get; private set; }

    public AnimatorControllerLayer AddLayer(string layerName, float defaultWeight = 0f)
    {
        foreach (var existing in _layers)
        {
            if (existing.name == layerName)
            {
                throw new ArgumentException($"Controller \"{name}\" already has a layer \"{layerName}\".", nameof(layerName));
            }
        }

        var layer = new AnimatorControllerLayer(this, layerName, _layers.Count == 0 ? 1f : defaultWeight);
        _layers.Add(layer);
        Touch();
        return layer;
    }

    /// <summary>Adds a state to a layer, creating the base layer when the controller has none.</summary>
    public AnimatorState AddState(string stateName, AnimationClip? clip, int layer = 0, float speed = 1f)
    {
        if (_layers.Count == 0 && layer == 0)
        {
            AddLayer("Base Layer");
        }

        if (layer < 0 || layer >= _layers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Controller \"{name}\" has {_layers.Count} layers.");
        }

        return _layers[layer].AddState(stateName, clip, speed);
    }

    public int GetLayerIndex(string layerName)
    {
        for (var i = 0; i < _layers.Count; i++)
        {
            if (_layers[i].name == layerName)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Builds a controller from its data record (as read from JSON).</summary>
    public static AnimatorController FromData(AnimatorControllerData data)
    {
        var controller = new AnimatorController(data.Name);
        foreach (var layerData in data.Layers)
        {
            var layer = controller.AddLayer(layerData.Name, layerData.Weight);
            foreach (var stateData in layerData.States)
            {
                layer.AddState(stateData.Name, stateData.Clip is null ? null : AnimationClip.FromData(stateData.Clip), stateData.Speed);
            }

            if (layerData.DefaultState is { Length: > 0 } defaultState)
            {
                layer.defaultStateName = defaultState;
            }
        }

        return controller;
    }

    internal void Touch() => version++;
}

/// <summary>One layer of a controller: its states, the one it starts in, and its starting weight.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly AnimatorController _owner;
    private readonly List<AnimatorState> _states = new();
    private string? _defaultStateName;

    internal AnimatorControllerLayer(AnimatorController owner, string name, float defaultWeight)
    {
        _owner = owner;
        this.name = name;
        this.defaultWeight = Mathf.Clamp01(defaultWeight);
    }

    public string name { get; }

    /// <summary>The weight an animator gives this layer when it binds or rebinds.</summary>
    public float defaultWeight { get; set; }

    public IReadOnlyList<AnimatorState> states => _states;

    /// <summary>The state the layer enters on start and on rebind; the first state added unless set.</summary>
    public string? defaultStateName
    {
        get => _defaultStateName ?? (_states.Count > 0 ? _states[0].name : null);
        set
        {
            if (value is not null && IndexOf(value) < 0)
            {
                throw new ArgumentException($"Layer \"{name}\" has no state \"{value}\".", nameof(value));
            }

            _defaultStateName = value;
            _owner.Touch();
        }
    }

    public AnimatorState AddState(string stateName, AnimationClip? clip, float speed = 1f)
    {
        if (string.IsNullOrEmpty(stateName))
        {
            throw new ArgumentException("A state needs a name.", nameof(stateName));
        }

        if (IndexOf(stateName) >= 0)
        {
            throw new ArgumentException($"Layer \"{name}\" already has a state \"{stateName}\".", nameof(stateName));
        }

        var state = new AnimatorState(stateName, clip, speed);
        _states.Add(state);
        _owner.Touch();
        return state;
    }

    public int IndexOf(string stateName)
    {
        for (var i = 0; i < _states.Count; i++)
        {
            if (string.Equals(_states[i].name, stateName, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>A named state: the clip it plays (none for an empty state) and its speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        this.name = name;
        this.clip = clip;
        this.speed = speed;
    }

    public string name { get; }

    public AnimationClip? clip { get; }

    public float speed { get; set; }
}
