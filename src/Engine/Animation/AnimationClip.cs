/*
 * Holds the keyframe tracks and timed events of one animation and converts them to and from plain
 * data records. The Add… key methods go through GetOrAddTrack, so keys for the same path and
 * property collect in one track, and events go through a single AddEvent overload that checks them
 * and keeps them sorted. FromData uses those same two routes, so loaded clips obey the same rules
 * as clips built in code. The length is worked out on each read from the tracks and events, so it
 * follows later additions.
 */
namespace SmashHeat.Engine;

/// <summary>
/// A small keyframed animation: tracks of position, rotation, scale, colour, alpha, active
/// state or named floats on objects under the animator, plus timed events. Built in code
/// with the Add… methods or from an <see cref="AnimationClipData"/> record. Clips are
/// assets: many animators may play one clip.
/// </summary>
public sealed class AnimationClip : Object
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    /// <summary>
    /// The length asked for, which acts only as a minimum; 0 means the keys and events alone
    /// decide.
    /// </summary>
    private float _length;

    public AnimationClip(string name = "Clip") => this.name = name;

    /// <summary>Loops forever when set; otherwise holds its last pose once it ends.</summary>
    public bool loop { get; set; }

    /// <summary>Seconds: the length set, or the last key or event when that is later.</summary>
    public float length
    {
        get
        {
            var len = _length;
            // Each track reports its last key's time, so an explicit length of 2 with a key at 3
            // gives 3.
            for (var i = 0; i < _tracks.Count; i++)
            {
                len = MathF.Max(len, _tracks[i].endTime);
            }

            // Events are kept sorted by time, so the last one is the latest.
            if (_events.Count > 0)
            {
                len = MathF.Max(len, _events[^1].time);
            }

            return len;
        }
        // Negative, NaN and infinite values become 0, which hands the length back to the keys and
        // events.
        set => _length = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public IReadOnlyList<AnimationTrack> tracks => _tracks;

    /// <summary>
    /// The live list rather than a copy: Animator walks it by index, side by side with the binding
    /// map it built from it.
    /// </summary>
    internal List<AnimationTrack> TrackList => _tracks;

    internal List<AnimationEvent> EventList => _events;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    /// <summary>The track for this path and property, created when missing.</summary>
    public AnimationTrack GetOrAddTrack(string path, AnimatedProperty property, string? propertyName = null)
    {
        path ??= "";
        // The name is kept only for float tracks, so a stray name given with another property
        // cannot split one track into two.
        var floatName = property == AnimatedProperty.Float ? propertyName ?? "" : "";
        if (property == AnimatedProperty.Float && floatName.Length == 0)
        {
            throw new ArgumentException("A float track needs the name of the value it drives.", nameof(propertyName));
        }

        // Property, path and name together identify a track. Path and name compare
        // case-sensitively, so "body" and "Body" are two tracks.
        foreach (var track in _tracks)
        {
            if (track.property == property && track.path == path && track.propertyName == floatName)
            {
                return track;
            }
        }

        var added = new AnimationTrack(path, property, floatName);
        _tracks.Add(added);
        return added;
    }

    public AnimationClip AddPositionKey(string path, float time, Vector3 localPosition)
    {
        GetOrAddTrack(path, AnimatedProperty.Position).AddKey(time, localPosition);
        return this;
    }

    /// <summary>Adds a rotation key as Euler angles in degrees.</summary>
    public AnimationClip AddRotationKey(string path, float time, Vector3 localEulerAngles)
    {
        GetOrAddTrack(path, AnimatedProperty.Rotation).AddKey(time, localEulerAngles);
        return this;
    }

    public AnimationClip AddScaleKey(string path, float time, Vector3 localScale)
    {
        GetOrAddTrack(path, AnimatedProperty.Scale).AddKey(time, localScale);
        return this;
    }

    public AnimationClip AddColorKey(string path, float time, Color color)
    {
        // The channels go in r, g, b, a order, which puts alpha in W, where Animator keeps it when
        // it blends colour and alpha tracks together.
        GetOrAddTrack(path, AnimatedProperty.Color).AddKey(time, new Vector4(color.r, color.g, color.b, color.a));
        return this;
    }

    public AnimationClip AddAlphaKey(string path, float time, float alpha)
    {
        // The alpha is keyed in X, not W, because this is a one-channel track; Animator moves it
        // to W when blending.
        GetOrAddTrack(path, AnimatedProperty.Alpha).AddKey(time, alpha);
        return this;
    }

    public AnimationClip AddActiveKey(string path, float time, bool active)
    {
        // 1 and 0 fall on either side of the 0.5 threshold Animator tests, and an active track
        // starts out with constant interpolation, so the state flips exactly at the key.
        GetOrAddTrack(path, AnimatedProperty.Active).AddKey(time, active ? 1f : 0f);
        return this;
    }

    public AnimationClip AddFloatKey(string path, string propertyName, float time, float value)
    {
        GetOrAddTrack(path, AnimatedProperty.Float, propertyName).AddKey(time, value);
        return this;
    }

    /// <summary>Calls the method <paramref name="functionName"/> on the animator object's behaviours at <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, string functionName) =>
        AddEvent(new AnimationEvent { time = time, functionName = functionName });

    public AnimationClip AddEvent(float time, string functionName, string parameter) =>
        AddEvent(new AnimationEvent { time = time, functionName = functionName, stringParameter = parameter });

    public AnimationClip AddEvent(float time, string functionName, float parameter) =>
        AddEvent(new AnimationEvent { time = time, functionName = functionName, floatParameter = parameter });

    public AnimationClip AddEvent(float time, string functionName, int parameter) =>
        AddEvent(new AnimationEvent { time = time, functionName = functionName, intParameter = parameter });

    /// <summary>Calls <paramref name="callback"/> with the playing animator at <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, Action<Animator> callback) =>
        AddEvent(new AnimationEvent { time = time, callback = callback });

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        // NaN must not get in: it compares false with everything and would break the time order
        // that the insertion below and the length getter rely on.
        if (!float.IsFinite(animationEvent.time) || animationEvent.time < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(animationEvent), animationEvent.time, "An event's time must be a finite number of seconds, 0 or more.");
        }

        if (animationEvent.callback is null && string.IsNullOrEmpty(animationEvent.functionName))
        {
            throw new ArgumentException("An animation event needs a function name or a callback.", nameof(animationEvent));
        }

        // Walks back over later events only, so events at the same time stay in the order they
        // were added. With times 0, 1, 1, a new event at 1 goes to index 3 and one at 0.5 to index
        // 1.
        var i = _events.Count;
        while (i > 0 && _events[i - 1].time > animationEvent.time)
        {
            i--;
        }

        _events.Insert(i, animationEvent);
        return this;
    }

    /// <summary>Builds a clip from its data record (as read from JSON).</summary>
    public static AnimationClip FromData(AnimationClipData data)
    {
        var clip = new AnimationClip(data.Name) { loop = data.Loop, length = data.Length };
        foreach (var trackData in data.Tracks)
        {
            // TryParse also accepts numbers written as text, even ones that match no member, so
            // IsDefined is needed to turn those away.
            if (!Enum.TryParse<AnimatedProperty>(trackData.Property, ignoreCase: true, out var property) || !Enum.IsDefined(property))
            {
                throw new FormatException($"Clip \"{data.Name}\": unknown animated property \"{trackData.Property}\".");
            }

            var interpolation = AnimationInterpolation.Linear;
            // An empty or missing mode skips the parsing. When the text is given, the parse
            // overwrites the Linear set above.
            if (trackData.Interpolation is { Length: > 0 } mode &&
                (!Enum.TryParse(mode, ignoreCase: true, out interpolation) || !Enum.IsDefined(interpolation)))
            {
                throw new FormatException($"Clip \"{data.Name}\": unknown interpolation \"{mode}\".");
            }

            // Records that repeat a path, property and name merge into one track, where a later
            // key at the same time replaces the earlier one. A float record without a name throws
            // here.
            var track = clip.GetOrAddTrack(trackData.Path ?? "", property, trackData.PropertyName);
            // Only an explicit mode is applied. Without this test the Linear above would replace
            // the Constant that an active track gets from its constructor.
            if (trackData.Interpolation is { Length: > 0 })
            {
                track.interpolation = interpolation;
            }

            foreach (var key in trackData.Keys)
            {
                var v = key.Value ?? Array.Empty<float>();
                if (v.Length > 4)
                {
                    throw new FormatException($"Clip \"{data.Name}\": a key of \"{trackData.Path}\" {trackData.Property} has {v.Length} values; at most 4.");
                }

                // Missing channels are filled with 0, so the values [1, 2] become (1, 2, 0, 0).
                track.AddKey(key.Time, new Vector4(
                    v.Length > 0 ? v[0] : 0f,
                    v.Length > 1 ? v[1] : 0f,
                    v.Length > 2 ? v[2] : 0f,
                    v.Length > 3 ? v[3] : 0f));
            }
        }

        foreach (var e in data.Events)
        {
            // Going through AddEvent sorts the events whatever their order in the data, and throws
            // for a bad time or an empty function name.
            clip.AddEvent(new AnimationEvent
            {
                time = e.Time,
                functionName = e.Function,
                stringParameter = e.StringParameter,
                floatParameter = e.FloatParameter,
                intParameter = e.IntParameter,
            });
        }

        return clip;
    }

    /// <summary>The clip as a data record; delegate events have no data form and are left out.</summary>
    public AnimationClipData ToData()
    {
        var tracks = new List<AnimationTrackData>(_tracks.Count);
        foreach (var track in _tracks)
        {
            // How many channels the property uses; the others are not exported. Alpha, active and
            // float tracks need X alone.
            var width = track.property switch
            {
                AnimatedProperty.Position or AnimatedProperty.Rotation or AnimatedProperty.Scale => 3,
                AnimatedProperty.Color => 4,
                _ => 1,
            };
            var keys = new List<AnimationKeyData>(track.keyCount);
            foreach (var key in track.keys)
            {
                var values = new float[width];
                for (var i = 0; i < width; i++)
                {
                    values[i] = key.value[i];
                }

                keys.Add(new AnimationKeyData { Time = key.time, Value = values });
            }

            tracks.Add(new AnimationTrackData
            {
                Path = track.path,
                Property = track.property.ToString(),
                PropertyName = track.propertyName.Length > 0 ? track.propertyName : null,
                Interpolation = track.interpolation.ToString(),
                Keys = keys,
            });
        }

        var events = new List<AnimationEventData>();
        foreach (var e in _events)
        {
            // An event with a callback is left out whole, even when it also names a function.
            if (e.callback is null)
            {
                events.Add(new AnimationEventData
                {
                    Time = e.time,
                    Function = e.functionName,
                    StringParameter = e.stringParameter,
                    FloatParameter = e.floatParameter,
                    IntParameter = e.intParameter,
                });
            }
        }

        // Writes the stored _length and not the computed one, so a clip that ends at its last key
        // still does so after loading. With a last key at 3 and no length set, 0 is written, not
        // 3.
        return new AnimationClipData { Name = name, Loop = loop, Length = _length, Tracks = tracks, Events = events };
    }
}
