namespace SmashHeat.Engine;

/// <summary>
/// Plays a clip (looped or once) and any number of overlapping one-shots, with volume,
/// pitch and stereo pan. Playback time advances with real (unscaled) frame time, so the
/// state is the same with or without a sound device; a backend turns it into sound
/// through <see cref="AudioMixer"/>. A source that goes inactive stops; one that becomes
/// active with <see cref="playOnAwake"/> starts its clip.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>One-shots that can sound at once on one source; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _panStereo;
    private bool _loop;
    private bool _playOnAwake = true;
    private bool _mute;
    private bool _ignoreListenerPause;
    private AudioChannel _channel;

    [NonSerialized] private readonly Voice[] _shots = new Voice[MaxOneShots];
    [NonSerialized] private Voice _main;
    [NonSerialized] private bool _paused;
    [NonSerialized] private bool _warnedInactive;
    [NonSerialized] private AudioSystem? _system;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops what the source was playing.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            _clip = value;
            _main = default;
        }
    }

    /// <summary>0 to 1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f;
    }

    /// <summary>Playback rate: 1 is normal, 2 an octave up and twice as fast; 0 to 3.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Mathf.Clamp(value, 0f, 3f) : 1f;
    }

    /// <summary>-1 left to 1 right.</summary>
    public float panStereo
    {
        get => _panStereo;
        set => _panStereo = float.IsFinite(value) ? Mathf.Clamp(value, -1f, 1f) : 0f;
    }

    public bool loop
    {
        get => _loop;
        set => _loop = value;
    }

    public bool playOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>Silences the source; playback goes on.</summary>
    public bool mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>The volume group whose level (<see cref="AudioListener.GetChannelVolume"/>) this source follows.</summary>
    public AudioChannel channel
    {
        get => _channel;
        set => _channel = value;
    }

    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set (menu clicks).</summary>
    public bool ignoreListenerPause
    {
        get => _ignoreListenerPause;
        set => _ignoreListenerPause = value;
    }

    /// <summary>True while the clip or a one-shot is sounding and the source is not paused.</summary>
    public bool isPlaying
    {
        get
        {
            if (_paused)
            {
                return false;
            }

            if (_main.active)
            {
                return true;
            }

            for (var i = 0; i < _shots.Length; i++)
            {
                if (_shots[i].active)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>One-shots still sounding.</summary>
    public int oneShotCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _shots.Length; i++)
            {
                if (_shots[i].active)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => _main.active ? (float)_main.time : 0f;
        set
        {
            if (_clip is null || !_main.active)
            {
                return;
            }

            var t = float.IsFinite(value) ? Math.Clamp(value, 0f, _clip.length) : 0f;
            _main.time = t;
            _main.mixFrame = t * (double)_clip.frequency;
        }
    }

    /// <summary>Starts the clip from the beginning (again, if it was playing).</summary>
    public void Play()
    {
        if (!CanPlay())
        {
            return;
        }

        _paused = false;
        _main = _clip is null ? default : new Voice(_clip, 1f);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever else plays, at <paramref name="volumeScale"/> of the volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !CanPlay())
        {
            return;
        }

        var slot = 0;
        var oldest = -1.0;
        for (var i = 0; i < _shots.Length; i++)
        {
            if (!_shots[i].active)
            {
                slot = i;
                break;
            }

            if (_shots[i].time > oldest)
            {
                oldest = _shots[i].time;
                slot = i;
            }
        }

        _shots[slot] = new Voice(oneShot, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        _main = default;
        Array.Clear(_shots);
        _paused = false;
    }

    public void Pause() => _paused = true;

    public void UnPause() => _paused = false;

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            _system = EngineLoop.GetSystem<AudioSystem>();
            _system.Sources.Add(this);
            if (_playOnAwake && _clip is not null)
            {
                Play();
            }
        }
        else
        {
            Stop();
            _system?.Sources.Remove(this);
            _system = null;
        }
    }

    private bool CanPlay()
    {
        if (_engineLive && !_destroyed)
        {
            return true;
        }

        if (!_warnedInactive)
        {
            _warnedInactive = true;
            Log.Warning($"Cannot play the audio source on \"{name}\": it is not active.");
        }

        return false;
    }

    private bool Holding => _paused || ((AudioListener.pause || AudioListener.suspended) && !_ignoreListenerPause);

    /// <summary>Moves the playback clock on by <paramref name="seconds"/> of real time.</summary>
    internal void Advance(float seconds)
    {
        if (Holding)
        {
            return;
        }

        var step = seconds * (double)_pitch;
        if (_main.active)
        {
            var len = (double)_main.clip!.length;
            _main.time += step;
            if (_main.time >= len)
            {
                if (_loop && len > 0)
                {
                    _main.time %= len;
                }
                else
                {
                    _main = default;
                }
            }
        }

        for (var i = 0; i < _shots.Length; i++)
        {
            ref var shot = ref _shots[i];
            if (!shot.active)
            {
                continue;
            }

            shot.time += step;
            if (shot.time >= shot.clip!.length)
            {
                shot = default;
            }
        }
    }

    /// <summary>Adds this source's sound to interleaved stereo <paramref name="output"/> at <paramref name="sampleRate"/>.</summary>
    internal void MixInto(Span<float> output, int sampleRate, float masterVolume)
    {
        if (Holding)
        {
            return;
        }

        var gain = _mute ? 0f : _volume * masterVolume * AudioListener.GetChannelVolume(_channel);
        var left = gain * MathF.Min(1f, 1f - _panStereo);
        var right = gain * MathF.Min(1f, 1f + _panStereo);
        if (_main.active)
        {
            MixVoice(ref _main, _loop, output, sampleRate, left, right);
        }

        for (var i = 0; i < _shots.Length; i++)
        {
            if (_shots[i].active)
            {
                MixVoice(ref _shots[i], false, output, sampleRate, left * _shots[i].volumeScale, right * _shots[i].volumeScale);
            }
        }
    }

    private void MixVoice(ref Voice voice, bool looping, Span<float> output, int sampleRate, float left, float right)
    {
        var clipData = voice.clip!.RawData;
        var channels = voice.clip.channels;
        var frames = voice.clip.samples;
        var step = _pitch * (double)voice.clip.frequency / sampleRate;
        var pos = voice.mixFrame;
        if (frames == 0 || step <= 0)
        {
            return;
        }

        var outFrames = output.Length / 2;
        var silent = left == 0f && right == 0f;
        for (var i = 0; i < outFrames; i++)
        {
            if (pos >= frames)
            {
                if (!looping)
                {
                    break;
                }

                pos %= frames;
            }

            if (!silent)
            {
                var i0 = (int)pos;
                var frac = (float)(pos - i0);
                var i1 = i0 + 1 < frames ? i0 + 1 : looping ? 0 : i0;
                float l, r;
                if (channels == 1)
                {
                    l = r = clipData[i0] + (clipData[i1] - clipData[i0]) * frac;
                }
                else
                {
                    var a = i0 * channels;
                    var b = i1 * channels;
                    l = clipData[a] + (clipData[b] - clipData[a]) * frac;
                    r = clipData[a + 1] + (clipData[b + 1] - clipData[a + 1]) * frac;
                }

                output[i * 2] += l * left;
                output[i * 2 + 1] += r * right;
            }

            pos += step;
        }

        voice.mixFrame = pos;
    }

    private struct Voice
    {
        public AudioClip? clip;
        public double time;
        public double mixFrame;
        public float volumeScale;
        public bool active;

        public Voice(AudioClip clip, float volumeScale)
        {
            this.clip = clip;
            this.volumeScale = volumeScale;
            time = 0;
            mixFrame = 0;
            active = true;
        }
    }
}
