/*
 * Plays animation clips on an object and its children by turning layer states into property writes
 * and event calls. EnsureBound runs before the layers are used and rebuilds the layer state and
 * track map when the controller or its version changed. Each tick then runs Advance, which moves
 * layer times and records event windows, ApplyPose, which blends the layers per property and
 * writes the result, and FireEvents, which calls what the windows cover. Bindings hold each
 * property's target and its value from before animation, and a generation count per layer lets
 * event firing notice that a callback changed the layer.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace SmashHeat.Engine;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on this object and its children.
/// Each layer plays one state at a time; layer 0 applies in full and every higher layer
/// blends over the layers below it by its weight. Clips drive local position, rotation,
/// scale, colour, alpha, active state and named floats, and fire their events on the
/// behaviours of this object. A property is written only while some playing layer drives
/// it; when it stops being driven it returns once to the value it had when bound.
/// Evaluated by <see cref="AnimatorSystem"/> after <c>Update</c>, before <c>LateUpdate</c>.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Limits how many loop ends one tick can replay events for, so a tiny clip under a long frame
    /// cannot fire without bound.
    /// </summary>
    private const int MaxEventLoopsPerFrame = 8;
    /// <summary>
    /// Bits for the channels of a binding that are driven. Colour needs both, since an alpha track
    /// alone must leave r, g and b as they are; other kinds use DrivenMain only.
    /// </summary>
    private const byte DrivenMain = 1;
    private const byte DrivenAlpha = 2;

    private AnimatorController? _controller;
    private float _speed = 1f;
    private AnimatorUpdateMode _updateMode;
    private bool _keepAnimatorStateOnDisable;

    /// <summary>
    /// The track map stores indexes into this list, so entries are appended and never removed one
    /// by one. Only Rebind clears it; a controller change keeps the entries and their rest values.
    /// </summary>
    [NonSerialized] private readonly List<Binding> _bindings = new();
    [NonSerialized] private LayerRuntime[] _layers = Array.Empty<LayerRuntime>();
    /// <summary>
    /// Indexed by layer, state and track; gives an index into _bindings, or -1 for a track with
    /// nothing to drive.
    /// </summary>
    [NonSerialized] private int[][][] _trackMap = Array.Empty<int[][]>();
    [NonSerialized] private bool _bound;
    /// <summary>
    /// The controller's version at the last bind; a different number makes EnsureBound bind again.
    /// </summary>
    [NonSerialized] private int _boundVersion;
    /// <summary>
    /// Set at the first activation and left set, so OnLiveChanged can tell a re-enable from the
    /// first enable.
    /// </summary>
    [NonSerialized] private bool _wasLive;
    [NonSerialized] private AnimatorSystem? _system;
    /// <summary>
    /// Event receivers by function name, filled on demand and dropped by Unbind. Names without a
    /// receiver are stored too, as empty arrays.
    /// </summary>
    [NonSerialized] private Dictionary<string, EventReceiver[]>? _receivers;

    /// <summary>The layers and states this animator plays; shared by the copies of a template.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
            {
                return;
            }

            // Must come before the swap: the new controller may not drive the same properties, and
            // nothing would put them back later.
            if (_bound)
            {
                RestoreRest();
            }

            _controller = value;
            Unbind();
        }
    }

    /// <summary>Multiplies the playback speed of every layer.</summary>
    public float speed
    {
        get => _speed;
        // NaN and infinity fall back to 1. Zero and negative speeds are kept: zero freezes the
        // layers, negative runs them backwards.
        set => _speed = float.IsFinite(value) ? value : 1f;
    }

    public AnimatorUpdateMode updateMode
    {
        get => _updateMode;
        set => _updateMode = value;
    }

    /// <summary>When clear (the default), re-enabling the animator starts every layer again in its default state.</summary>
    public bool keepAnimatorStateOnDisable
    {
        get => _keepAnimatorStateOnDisable;
        set => _keepAnimatorStateOnDisable = value;
    }

    public int layerCount
    {
        get
        {
            EnsureBound();
            return _layers.Length;
        }
    }

    /// <summary>Adds a layer to this animator's controller, creating the controller when there is none.</summary>
    public AnimatorControllerLayer AddLayer(string layerName, float defaultWeight = 0f) =>
        OwnController().AddLayer(layerName, defaultWeight);

    /// <summary>Adds a state to a layer of this animator's controller, creating the controller (and base layer) when there is none.</summary>
    public AnimatorState AddState(string stateName, AnimationClip? clip, int layer = 0, float stateSpeed = 1f) =>
        OwnController().AddState(stateName, clip, layer, stateSpeed);

    public string GetLayerName(int layer)
    {
        EnsureBound();
        return ValidLayer(layer) ? _controller!.layers[layer].name : "";
    }

    public int GetLayerIndex(string layerName) => _controller?.GetLayerIndex(layerName) ?? -1;

    public bool HasState(int layer, string stateName)
    {
        EnsureBound();
        return ValidLayer(layer) && _controller!.layers[layer].IndexOf(stateName) >= 0;
    }

    /// <summary>The weight set for a layer (layer 0 always applies in full, whatever is stored for it).</summary>
    public float GetLayerWeight(int layer)
    {
        EnsureBound();
        return ValidLayer(layer) ? _layers[layer].weight : 0f;
    }

    public void SetLayerWeight(int layer, float weight)
    {
        EnsureBound();
        if (!ValidLayer(layer))
        {
            Log.Warning($"Animator on \"{name}\": no layer {layer} to weight (it has {_layers.Length}).");
            return;
        }

        // Weights stay within 0 to 1 and a non-finite one becomes 0, so the blend never
        // overshoots.
        _layers[layer].weight = float.IsFinite(weight) ? Mathf.Clamp01(weight) : 0f;
    }

    /// <summary>
    /// Plays the state <paramref name="stateName"/> on <paramref name="layer"/> (-1: the first
    /// layer that has it) from <paramref name="normalizedTime"/> (0 = start, 1 = end). Without
    /// a time, a state that is already playing carries on and any other (or a finished one)
    /// starts from the beginning. The pose follows at the next evaluation.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        EnsureBound();
        if (_controller is null)
        {
            Log.Warning($"Animator on \"{name}\" has no controller to play \"{stateName}\".");
            return;
        }

        var stateIndex = -1;
        if (layer == -1)
        {
            // Stops at the first layer that has the state. When none has it, layer stays -1 and
            // the warning below names no layer.
            for (var i = 0; i < _layers.Length && stateIndex < 0; i++)
            {
                stateIndex = _controller.layers[i].IndexOf(stateName);
                if (stateIndex >= 0)
                {
                    layer = i;
                }
            }
        }
        else if (ValidLayer(layer))
        {
            stateIndex = _controller.layers[layer].IndexOf(stateName);
        }

        if (stateIndex < 0)
        {
            Log.Warning($"Animator on \"{name}\": no state \"{stateName}\"{(layer >= 0 ? $" on layer {layer}" : "")}.");
            return;
        }

        var runtime = _layers[layer];
        // Negative infinity is the default argument and means that no time was given.
        var keepTime = float.IsNegativeInfinity(normalizedTime);
        // A finished state is not playing, so it falls through and starts again.
        if (keepTime && runtime.state == stateIndex && LayerPlaying(layer))
        {
            return;
        }

        StartState(layer, stateIndex, keepTime ? 0f : normalizedTime);
    }

    /// <summary>
    /// Puts every driven property back to the value it had when first bound, finds the
    /// animated objects again, returns the layers to their default states and weights.
    /// </summary>
    public void Rebind()
    {
        if (_bound)
        {
            RestoreRest();
        }

        // Cleared after the restore, which still needs the old targets. The next bind then finds
        // the objects again and reads fresh rest values from them.
        _bindings.Clear();
        Unbind();
        EnsureBound();
    }

    /// <summary>Stops every layer; animated properties keep their current values.</summary>
    public void Stop()
    {
        EnsureBound();
        for (var i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            l.state = -1;
            l.fresh = false;
            l.eventsPending = false;
            // Tells a FireEvents loop that may be running further up the call stack to give up on
            // this layer.
            l.generation++;
        }

        foreach (var b in _bindings)
        {
            // Without this the next ApplyPose would see the properties as just released and write
            // their rest values, while Stop has to leave them where they are.
            b.lastDriven = 0;
        }
    }

    /// <summary>Same as <see cref="Stop"/>.</summary>
    public void StopPlayback() => Stop();

    /// <summary>The state a layer is in, or null when it plays nothing.</summary>
    public string? GetCurrentStateName(int layer = 0)
    {
        EnsureBound();
        return ValidLayer(layer) && _layers[layer].state >= 0 ? _controller!.layers[layer].states[_layers[layer].state].name : null;
    }

    /// <summary>True while the layer is in a state that loops or has not reached its end.</summary>
    public bool IsPlaying(int layer = 0)
    {
        EnsureBound();
        return ValidLayer(layer) && LayerPlaying(layer);
    }

    /// <summary>True while some layer plays <paramref name="stateName"/> and it has not ended.</summary>
    public bool IsPlaying(string stateName)
    {
        EnsureBound();
        for (var i = 0; i < _layers.Length; i++)
        {
            var s = _layers[i].state;
            if (s >= 0 && _controller!.layers[i].states[s].name == stateName && LayerPlaying(i))
            {
                return true;
            }
        }

        return false;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureBound();
        if (!ValidLayer(layer) || _layers[layer].state < 0)
        {
            return default;
        }

        var l = _layers[layer];
        var state = _controller!.layers[layer].states[l.state];
        var len = state.clip?.length ?? 0f;
        // Whole loops plus the fraction of the current one: 3 cycles and 0.5 s into a 2 s clip
        // give 3.25. A state without a clip, or with an empty one, reports 1, the end.
        var normalized = len > 0f ? l.cycles + l.time / len : 1f;
        return new AnimatorStateInfo(state.name, normalized, len, state.clip?.loop ?? false, state.speed);
    }

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>) and applies the pose now.</summary>
    public void Evaluate(float deltaTime)
    {
        EnsureBound();
        Tick(deltaTime * _speed);
    }

    internal void TickFromSystem(float scaledDelta, float unscaledDelta)
    {
        EnsureBound();
        Tick((_updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta) * _speed);
    }

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            // The first activation needs no reset, as binding starts the default states itself. On
            // later ones this also returns the layer weights to their defaults.
            if (_wasLive && !_keepAnimatorStateOnDisable && _bound)
            {
                ResetStates();
            }

            _wasLive = true;
            EnsureBound();
            // The system is remembered so that removal goes to the one this animator was added to.
            _system = EngineLoop.GetSystem<AnimatorSystem>();
            _system.Animators.Add(this);
        }
        else
        {
            _system?.Animators.Remove(this);
            _system = null;
        }
    }

    private AnimatorController OwnController()
    {
        if (_controller is null)
        {
            // An animator bound without a controller counts as up to date, so Unbind is needed to
            // make the next use bind to the new one.
            _controller = new AnimatorController(name);
            Unbind();
        }

        return _controller;
    }

    /// <summary>
    /// The unsigned casts turn a negative index into a huge number, so one comparison covers both
    /// ends. With no controller there are no layers and each index fails, which is what lets
    /// callers use _controller! after this check.
    /// </summary>
    private bool ValidLayer(int layer) => (uint)layer < (uint)_layers.Length;

    private bool LayerPlaying(int layer)
    {
        var l = _layers[layer];
        if (l.state < 0)
        {
            return false;
        }

        // A state that was just started counts as playing until its first evaluation, even if it
        // has no clip.
        if (l.fresh)
        {
            return true;
        }

        var clip = _controller!.layers[layer].states[l.state].clip;
        // A loop of zero length never counts as playing; a clip that does not loop stops counting
        // once its time reaches the length.
        return clip is not null && (clip.loop ? clip.length > 0f : l.time < clip.length);
    }

    /// <summary>
    /// Only marks the binding as outdated; layers and bindings stay until the next EnsureBound.
    /// Receivers go at once, so behaviours are looked up again.
    /// </summary>
    private void Unbind()
    {
        _bound = false;
        _receivers = null;
    }

    private void EnsureBound()
    {
        // Having no controller is a valid bound state with zero layers, so it does not bind again
        // on each call.
        if (_bound && (_controller is null || _boundVersion == _controller.version))
        {
            return;
        }

        Bind();
    }

    /// <summary>
    /// Resolves every track of every state to a binding on an object under this one. Layer
    /// states survive a controller edit; a first bind starts the default states.
    /// </summary>
    private void Bind()
    {
        // Having had no layers also counts as a first bind, because there is no playback to carry
        // over.
        var firstBind = !_bound || _layers.Length == 0;
        var old = _layers;
        var controller = _controller;
        var layerCount = controller?.layers.Count ?? 0;
        var layers = new LayerRuntime[layerCount];
        var map = new int[layerCount][][];
        for (var li = 0; li < layerCount; li++)
        {
            var layerDef = controller!.layers[li];
            // Each layer starts with state -1, playing nothing, until playback is copied or a
            // default state starts below.
            layers[li] = new LayerRuntime { weight = li == 0 ? 1f : layerDef.defaultWeight };
            map[li] = new int[layerDef.states.Count][];
            for (var si = 0; si < layerDef.states.Count; si++)
            {
                var clip = layerDef.states[si].clip;
                var tracks = clip?.TrackList;
                var trackMap = new int[tracks?.Count ?? 0];
                for (var k = 0; k < trackMap.Length; k++)
                {
                    trackMap[k] = BindingFor(tracks![k], clip!);
                }

                map[li][si] = trackMap;
            }
        }

        _trackMap = map;
        _layers = layers;
        _bound = true;
        _boundVersion = controller?.version ?? 0;

        if (!firstBind)
        {
            // A controller edit: keep what each surviving layer was doing.
            for (var li = 0; li < layerCount && li < old.Length; li++)
            {
                var was = old[li];
                // Layers and states are matched by index, not by name. If the index no longer
                // exists, the layer keeps its new runtime and plays nothing; an idle layer's -1
                // passes the test and is copied.
                if (was.state < controller!.layers[li].states.Count)
                {
                    layers[li].CopyPlayback(was);
                }
            }

            // Layers the edit added have nothing to carry over, so they start in their default
            // state.
            for (var li = old.Length; li < layerCount; li++)
            {
                StartDefault(li);
            }

            return;
        }

        ResetStates();
    }

    private void ResetStates()
    {
        for (var li = 0; li < _layers.Length; li++)
        {
            _layers[li].weight = li == 0 ? 1f : _controller!.layers[li].defaultWeight;
            StartDefault(li);
        }
    }

    private void StartDefault(int layer)
    {
        var def = _controller!.layers[layer];
        // A layer with no default name, or with one that matches no state, is left idle.
        var index = def.defaultStateName is { } stateName ? def.IndexOf(stateName) : -1;
        if (index >= 0)
        {
            StartState(layer, index, 0f);
        }
        else
        {
            var l = _layers[layer];
            l.state = -1;
            l.fresh = false;
            l.generation++;
        }
    }

    private void StartState(int layer, int stateIndex, float normalizedTime)
    {
        var l = _layers[layer];
        var clip = _controller!.layers[layer].states[stateIndex].clip;
        var len = clip?.length ?? 0f;
        // Also catches NaN, which would otherwise end up in the layer time.
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f)
        {
            normalizedTime = 0f;
        }

        l.state = stateIndex;
        l.cycles = 0;
        if (len <= 0f)
        {
            // An empty clip has no range to scale into, so it rests at time 0.
            l.time = 0f;
        }
        else if (clip!.loop)
        {
            // Splits the time into whole loops and a remainder: 2.25 on a 4 s clip gives 2 cycles
            // and 1 s.
            var whole = MathF.Floor(normalizedTime);
            l.cycles = (int)whole;
            l.time = (normalizedTime - whole) * len;
        }
        else
        {
            // Without looping, anything past 1 holds the end pose.
            l.time = MathF.Min(normalizedTime, 1f) * len;
        }

        // Makes the next Advance show the start pose before any time passes. The event window is
        // dropped and the generation raised, so events of the previous state stop firing.
        l.fresh = true;
        l.eventsPending = false;
        l.generation++;
    }

    private int BindingFor(AnimationTrack track, AnimationClip clip)
    {
        var target = track.path.Length == 0 ? transform : transform.Find(track.path);
        // Colour and alpha tracks share one binding, so both blend into a single colour and
        // neither overwrites the other's write.
        var kind = track.property == AnimatedProperty.Alpha ? AnimatedProperty.Color : track.property;
        // Reuses the binding when another clip or an earlier bind already made it. Its target and
        // rest value then stay as first found; reading them again now could take an animated value
        // for the rest value.
        for (var i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (b.kind == kind && b.path == track.path && b.propertyName == track.propertyName)
            {
                return b.valid ? i : -1;
            }
        }

        var binding = new Binding { path = track.path, kind = kind, propertyName = track.propertyName, transform = target };
        if (target is null)
        {
            Log.Warning($"Animator on \"{name}\": clip \"{clip.name}\" animates \"{track.path}\", which is not under it.");
        }
        else
        {
            switch (kind)
            {
                case AnimatedProperty.Position:
                    binding.rest = new Vector4(target.localPosition, 0f);
                    binding.valid = true;
                    break;
                case AnimatedProperty.Rotation:
                    var q = target.localRotation;
                    // Stored as a quaternion although the keys are Euler angles, so layers can
                    // slerp from it.
                    binding.rest = new Vector4(q.X, q.Y, q.Z, q.W);
                    binding.valid = true;
                    break;
                case AnimatedProperty.Scale:
                    binding.rest = new Vector4(target.localScale, 0f);
                    binding.valid = true;
                    break;
                case AnimatedProperty.Active:
                    binding.rest = new Vector4(target.gameObject.activeSelf ? 1f : 0f, 0f, 0f, 0f);
                    binding.valid = true;
                    break;
                case AnimatedProperty.Color:
                    binding.color = target.gameObject.GetComponent<IAnimatedColor>();
                    if (binding.color is not null)
                    {
                        var c = binding.color.animatedColor;
                        binding.rest = new Vector4(c.r, c.g, c.b, c.a);
                        binding.valid = true;
                    }
                    else
                    {
                        Log.Warning($"Animator on \"{name}\": clip \"{clip.name}\" animates the colour of \"{target.name}\", which has no colour to animate.");
                    }

                    break;
                case AnimatedProperty.Float:
                    // Components are asked in turn and the first one that knows the name becomes
                    // the target; its current value is the rest value.
                    foreach (var candidate in target.gameObject.GetComponents<IAnimatedFloat>())
                    {
                        if (candidate.TryGetAnimatedFloat(track.propertyName, out var value))
                        {
                            binding.floatTarget = candidate;
                            binding.rest = new Vector4(value, 0f, 0f, 0f);
                            binding.valid = true;
                            break;
                        }
                    }

                    if (!binding.valid)
                    {
                        Log.Warning($"Animator on \"{name}\": clip \"{clip.name}\" animates \"{track.propertyName}\" of \"{target.name}\", which has no such value.");
                    }

                    break;
            }
        }

        // Failed bindings are stored as well, so later tracks with the same path find them above
        // and the warning is not repeated.
        _bindings.Add(binding);
        return binding.valid ? _bindings.Count - 1 : -1;
    }

    private void Tick(float deltaTime)
    {
        if (_controller is null || _layers.Length == 0)
        {
            return;
        }

        // Advance comes first because the pose needs the new times and the events need the windows
        // it records. Events come last, so their handlers see this tick's pose already applied.
        Advance(deltaTime);
        ApplyPose();
        FireEvents();
    }

    private void Advance(float deltaTime)
    {
        for (var li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            // A window lasts one tick; whatever was not fired is dropped here.
            l.eventsPending = false;
            if (l.state < 0)
            {
                continue;
            }

            var state = _controller!.layers[li].states[l.state];
            var clip = state.clip;
            var len = clip?.length ?? 0f;
            if (l.fresh)
            {
                // The first evaluation after a start shows the start pose and fires the events at it.
                l.fresh = false;
                // An empty window at the start time, marked inclusive, so only events exactly at
                // that time fire. Later windows leave their start out.
                l.eventFrom = l.time;
                l.eventTo = l.time;
                l.eventLoops = 0;
                l.eventInclusive = true;
                l.eventsPending = clip is not null;
                continue;
            }

            var d = deltaTime * state.speed;
            // With no time to add, the layer keeps its place and fires nothing, but ApplyPose
            // still applies its pose.
            if (clip is null || len <= 0f || d == 0f || !float.IsFinite(d))
            {
                continue;
            }

            var from = l.time;
            if (clip.loop)
            {
                // Wraps the time and counts the loops. In a 2 s clip, 1.5 plus 3 is 4.5, so 2
                // loops and 0.5 s. Backwards, 0.5 minus 1 is -0.5, so -1 loop and 1.5 s.
                var t = from + d;
                var loops = (int)MathF.Floor(t / len);
                t -= loops * len;
                // Rounding can leave the remainder at the clip length or just below 0; this and
                // the next test bring it back into range.
                if (t >= len)
                {
                    t -= len;
                    loops++;
                }

                if (t < 0f)
                {
                    t = 0f;
                }

                l.time = t;
                l.cycles += loops;
                // Events fire only while playing forwards.
                if (d > 0f)
                {
                    l.eventFrom = from;
                    l.eventTo = t;
                    // Only the event window is capped; the cycle count above takes in all loops.
                    l.eventLoops = Math.Min(loops, MaxEventLoopsPerFrame);
                    l.eventInclusive = false;
                    l.eventsPending = true;
                }
            }
            else
            {
                var t = Mathf.Clamp(from + d, 0f, len);
                l.time = t;
                // At the end of the clip the time no longer grows, so events at the end fire once
                // and not on each later tick.
                if (d > 0f && t > from)
                {
                    l.eventFrom = from;
                    l.eventTo = t;
                    l.eventLoops = 0;
                    l.eventInclusive = false;
                    l.eventsPending = true;
                }
            }
        }
    }

    private void ApplyPose()
    {
        var bindings = _bindings;
        // Blending starts from the rest value, which acts as the layer beneath layer 0.
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            b.value = b.rest;
            b.driven = 0;
        }

        for (var li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            if (l.state < 0)
            {
                continue;
            }

            // Layer 0 ignores its stored weight.
            var weight = li == 0 ? 1f : l.weight;
            if (weight <= 0f)
            {
                continue;
            }

            var clip = _controller!.layers[li].states[l.state].clip;
            if (clip is null)
            {
                continue;
            }

            var tracks = clip.TrackList;
            var map = _trackMap[li][l.state];
            // Tracks added to the clip after binding have no entry in the map yet and are passed
            // over until the next bind.
            var n = Math.Min(map.Length, tracks.Count);
            for (var k = 0; k < n; k++)
            {
                var bi = map[k];
                var track = tracks[k];
                if (bi < 0 || track.keyCount == 0)
                {
                    continue;
                }

                // The track's own property is passed, not the binding's kind, because an alpha
                // track shares a colour binding.
                Blend(bindings[bi], track.property, track.Evaluate(l.time), weight);
            }
        }

        // Writing waits until every layer has blended, so a target gets at most one write per tick
        // and never a half-blended value.
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b.driven != 0)
            {
                Write(b, b.value, b.driven);
                b.lastDriven = b.driven;
            }
            else if (b.lastDriven != 0)
            {
                // No layer drives it any more: back to where it started.
                Write(b, b.rest, b.lastDriven);
                // The restore happens once; after it, other code can set the property without
                // being overwritten.
                b.lastDriven = 0;
            }
        }
    }

    /// <summary>
    /// Moves the binding's value towards v by the weight w and marks the channels it touched. An
    /// alpha of 1 under a key of 0 at weight 0.25 becomes 0.75.
    /// </summary>
    private static void Blend(Binding b, AnimatedProperty property, Vector4 v, float w)
    {
        switch (property)
        {
            case AnimatedProperty.Rotation:
            {
                var q = Quaternion.Euler(v.X, v.Y, v.Z);
                // At full weight nothing below shows through, so the slerp is not needed.
                if (w < 1f)
                {
                    q = Quaternion.Slerp(new Quaternion(b.value.X, b.value.Y, b.value.Z, b.value.W), q, w);
                }

                b.value = new Vector4(q.X, q.Y, q.Z, q.W);
                b.driven |= DrivenMain;
                break;
            }

            case AnimatedProperty.Active:
                // On and off cannot be mixed, so the layer decides only from half weight up. Below
                // that the value from underneath stays, yet the binding still counts as driven.
                if (w >= 0.5f)
                {
                    b.value.X = v.X;
                }

                b.driven |= DrivenMain;
                break;
            case AnimatedProperty.Alpha:
                // The key holds the alpha in X, while the shared colour value keeps it in W.
                b.value.W += (v.X - b.value.W) * w;
                b.driven |= DrivenAlpha;
                break;
            case AnimatedProperty.Color:
                b.value = Vector4.Lerp(b.value, v, w);
                b.driven |= DrivenMain | DrivenAlpha;
                break;
            default:
                b.value = Vector4.Lerp(b.value, v, w);
                b.driven |= DrivenMain;
                break;
        }
    }

    private static void Write(Binding b, Vector4 v, byte channels)
    {
        var t = b.transform;
        // The target may have been destroyed since binding; its binding stays in the list and is
        // passed over.
        if (t is null || t.IsDestroyed)
        {
            return;
        }

        switch (b.kind)
        {
            case AnimatedProperty.Position:
            {
                var p = new Vector3(v.X, v.Y, v.Z);
                // The setters are called only when the value differs, here and in the cases below
                // except for floats.
                if (t.localPosition != p)
                {
                    t.localPosition = p;
                }

                break;
            }

            case AnimatedProperty.Rotation:
            {
                // Restores unit length, which blending in floats can lose slightly.
                var q = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
                if (t.localRotation != q)
                {
                    t.localRotation = q;
                }

                break;
            }

            case AnimatedProperty.Scale:
            {
                var s = new Vector3(v.X, v.Y, v.Z);
                if (t.localScale != s)
                {
                    t.localScale = s;
                }

                break;
            }

            case AnimatedProperty.Active:
                // The same threshold serves keys blended over time, which may lie between 0 and 1.
                var active = v.X > 0.5f;
                if (t.gameObject.activeSelf != active)
                {
                    t.gameObject.SetActive(active);
                }

                break;
            case AnimatedProperty.Color:
            {
                var target = b.color!;
                var current = target.animatedColor;
                var c = current;
                // Starts from the target's current colour, so channels that are not driven keep
                // whatever other code gave them.
                if ((channels & DrivenMain) != 0)
                {
                    c.r = v.X;
                    c.g = v.Y;
                    c.b = v.Z;
                }

                if ((channels & DrivenAlpha) != 0)
                {
                    c.a = v.W;
                }

                if (c != current)
                {
                    target.animatedColor = c;
                }

                break;
            }

            case AnimatedProperty.Float:
                // Written on every driven tick without comparing with the current value.
                b.floatTarget!.SetAnimatedFloat(b.propertyName, v.X);
                break;
        }
    }

    private void RestoreRest()
    {
        foreach (var b in _bindings)
        {
            // Bindings that failed have no colour or float target to write to. Both channel bits
            // are passed so that a colour returns in full, even if only its alpha was animated.
            if (b.valid)
            {
                Write(b, b.rest, DrivenMain | DrivenAlpha);
            }

            b.lastDriven = 0;
        }
    }

    private void FireEvents()
    {
        for (var li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            // A higher layer at weight 0 still advances but fires no events. Layer 0 is exempt, as
            // its stored weight has no effect.
            if (!l.eventsPending || l.state < 0 || (li > 0 && l.weight <= 0f))
            {
                continue;
            }

            // Cleared before any handler runs, so this window is handled once even if a handler
            // evaluates the animator again.
            l.eventsPending = false;
            var clip = _controller!.layers[li].states[l.state].clip;
            if (clip is null || clip.EventList.Count == 0)
            {
                continue;
            }

            var events = clip.EventList;
            var len = clip.length;
            // Compared after each event to see whether the handler restarted or stopped this
            // layer.
            var generation = l.generation;
            var from = l.eventFrom;
            // The window's end on a time line without wrapping. In a 2 s clip going from 1.5 to
            // 0.5 over 2 loops, it is 4.5.
            var to = l.eventTo + l.eventLoops * len;
            for (var cycle = 0; cycle <= l.eventLoops; cycle++)
            {
                // The window in this cycle's own clip time: events at e + cycle × length on the unwrapped time line.
                var lo = from - cycle * len;
                // With that window of 1.5 to 4.5, cycle 0 covers 1.5 to 4.5, cycle 1 covers -0.5
                // to 2.5 and cycle 2 covers -2.5 to 0.5. An event at 0.25 thus fires in cycles 1
                // and 2, on both passes through the start.
                var hi = to - cycle * len;
                for (var e = 0; e < events.Count; e++)
                {
                    var at = events[e].time;
                    // The start is left out and the end included, so an event on the border of two
                    // ticks fires once. The inclusive flag takes in the start for a state's first
                    // tick.
                    var inWindow = (at > lo || (l.eventInclusive && cycle == 0 && at == lo)) && at <= hi;
                    if (!inWindow)
                    {
                        continue;
                    }

                    Fire(events[e], clip);
                    if (l.generation != generation || !_bound || _destroyed || !_live)
                    {
                        // The event restarted this layer, changed the controller or switched the animator off.
                        goto nextLayer;
                    }
                }
            }

            // Reached both by the jump and by a finished layer. A restarted layer only ends its
            // own events, while a destroyed, disabled or unbound animator ends them for all
            // remaining layers.
            nextLayer:
            if (_destroyed || !_live || !_bound)
            {
                return;
            }
        }
    }

    private void Fire(AnimationEvent e, AnimationClip clip)
    {
        if (e.callback is not null)
        {
            // A failing handler is reported and playback goes on, so one bad callback does not
            // stop the other events or layers.
            try
            {
                e.callback(this);
            }
            catch (Exception ex)
            {
                Runtime.ReportException(this, $"animation event of \"{clip.name}\"", ex);
            }
        }

        // An event may carry a callback alone; when it has both, the callback runs first and the
        // named methods follow.
        if (string.IsNullOrEmpty(e.functionName))
        {
            return;
        }

        var receivers = ReceiversFor(e.functionName, clip);
        for (var i = 0; i < receivers.Length; i++)
        {
            var r = receivers[i];
            // The cached list can outlive a behaviour, so each owner is checked right before its
            // call.
            if (r.owner.IsDestroyed)
            {
                continue;
            }

            try
            {
                r.Invoke(e);
            }
            catch (Exception ex)
            {
                Runtime.ReportException(r.owner, e.functionName, ex);
            }
        }
    }

    private EventReceiver[] ReceiversFor(string functionName, AnimationClip clip)
    {
        // Names match by ordinal comparison, so the case of an event's function name matters.
        _receivers ??= new Dictionary<string, EventReceiver[]>(StringComparer.Ordinal);
        if (_receivers.TryGetValue(functionName, out var found))
        {
            return found;
        }

        var list = new List<EventReceiver>();
        foreach (var behaviour in gameObject.GetComponents<Behaviour>())
        {
            // Keeps event names from calling the public methods of an animator, such as Stop.
            if (behaviour is Animator)
            {
                continue;
            }

            var receiver = EventReceiver.Create(behaviour, functionName);
            if (receiver is not null)
            {
                list.Add(receiver);
            }
        }

        // The empty result is cached below, so a missing receiver warns once per name until the
        // next Unbind.
        if (list.Count == 0)
        {
            Log.Warning($"Animation event \"{functionName}\" of clip \"{clip.name}\" has no receiver on \"{name}\".");
        }

        found = list.ToArray();
        _receivers[functionName] = found;
        return found;
    }

    /// <summary>
    /// Playback state of one layer. The time is in seconds inside the clip and cycles counts whole
    /// loops; a state of -1 means idle. Advance fills the event fields for FireEvents to read in
    /// the same tick.
    /// </summary>
    private sealed class LayerRuntime
    {
        public float weight;
        public int state = -1;
        public float time;
        public int cycles;
        public bool fresh;
        public int generation;
        public bool eventsPending;
        public float eventFrom;
        public float eventTo;
        public int eventLoops;
        public bool eventInclusive;

        /// <summary>
        /// The event window is not copied, so events pending when the controller was edited are
        /// dropped.
        /// </summary>
        public void CopyPlayback(LayerRuntime other)
        {
            weight = other.weight;
            state = other.state;
            time = other.time;
            cycles = other.cycles;
            fresh = other.fresh;
            generation = other.generation + 1;
        }
    }

    /// <summary>
    /// One animated property of one object. How rest and value use their four channels depends on
    /// kind: x, y, z for position and scale, a quaternion for rotation, r, g, b, a for colour, and
    /// X alone for active and float.
    /// </summary>
    private sealed class Binding
    {
        public string path = "";
        public AnimatedProperty kind;
        public string propertyName = "";
        public Transform? transform;
        public IAnimatedColor? color;
        public IAnimatedFloat? floatTarget;
        public bool valid;
        public Vector4 rest;
        public Vector4 value;
        /// <summary>
        /// The channels driven in this tick; lastDriven keeps those of the last write. ApplyPose
        /// compares the two to notice when a property is released.
        /// </summary>
        public byte driven;
        public byte lastDriven;
    }

    /// <summary>A method of a behaviour bound once to a delegate, so firing an event does not go through reflection.</summary>
    private sealed class EventReceiver
    {
        /// <summary>
        /// Create sets exactly one of these delegates, according to the method's parameter, and
        /// Invoke calls the one that is set.
        /// </summary>
        private Action? _none;
        private Action<string>? _string;
        private Action<float>? _float;
        private Action<int>? _int;
        private Action<AnimationEvent>? _event;

        private EventReceiver(Behaviour owner) => this.owner = owner;

        public Behaviour owner { get; }

        [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Each base type on the walk is a Behaviour, whose annotation keeps every behaviour type's methods.")]
        public static EventReceiver? Create(Behaviour behaviour, string functionName)
        {
            // Asks each type for its own methods only and walks up to Behaviour. The most derived
            // match wins, and private methods of base classes are found, which a query on the
            // derived type would not return.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (var type = behaviour.GetType(); type is not null && type != typeof(Behaviour); type = type.BaseType)
            {
                foreach (var method in type.GetMethods(flags))
                {
                    // Only void, non-generic methods qualify, because the delegates below have no
                    // result and no type arguments to supply.
                    if (method.Name != functionName || method.ReturnType != typeof(void) || method.IsGenericMethodDefinition)
                    {
                        continue;
                    }

                    var parameters = method.GetParameters();
                    var receiver = new EventReceiver(behaviour);
                    if (parameters.Length == 0)
                    {
                        receiver._none = method.CreateDelegate<Action>(behaviour);
                        return receiver;
                    }

                    if (parameters.Length != 1)
                    {
                        // An overload that does not fit is passed over and the search goes on, so
                        // a usable one further along can still be found.
                        continue;
                    }

                    var p = parameters[0].ParameterType;
                    if (p == typeof(string))
                    {
                        receiver._string = method.CreateDelegate<Action<string>>(behaviour);
                    }
                    else if (p == typeof(float))
                    {
                        receiver._float = method.CreateDelegate<Action<float>>(behaviour);
                    }
                    else if (p == typeof(int))
                    {
                        receiver._int = method.CreateDelegate<Action<int>>(behaviour);
                    }
                    else if (p == typeof(AnimationEvent))
                    {
                        receiver._event = method.CreateDelegate<Action<AnimationEvent>>(behaviour);
                    }
                    else
                    {
                        continue;
                    }

                    return receiver;
                }
            }

            return null;
        }

        public void Invoke(AnimationEvent e)
        {
            if (_none is not null)
            {
                _none();
            }
            else if (_string is not null)
            {
                // A string handler gets an empty string, never null, when the event carries none.
                _string(e.stringParameter ?? "");
            }
            else if (_float is not null)
            {
                _float(e.floatParameter);
            }
            else if (_int is not null)
            {
                _int(e.intParameter);
            }
            else
            {
                _event?.Invoke(e);
            }
        }
    }
}
