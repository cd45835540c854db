/*
 * Drives two audio sources from the car's handbrake flag and speed: one loops the idle or rolling
 * clip, the other squeals under hard braking. Start finds the engine source and the vehicle, then
 * Update picks clip, pitch and squeal each frame. ResetAudio starts a countdown that Update runs
 * down before any other sound logic. Without an engine source Update does nothing, so the squeal
 * is not handled either.
 */
using VehicleBehaviour;

/// <summary>
/// A car's engine sound: idle while braking slowly, rolling with a pitch that rises with
/// speed, a brake squeal when braking hard, and a short silence after a respawn.
/// </summary>
public class EngineSoundManager : Behaviour
{
    /// <summary>Seconds both sources stay silent after a respawn.</summary>
    public const float RespawnSilence = 0.4f;

    public AudioClip? rolling;
    public AudioClip? idle;
    internal AudioClip? _crashSound;
    internal List<AudioClip> _hitSoundList = new();

    /// <summary>km/h per unit of pitch above <see cref="minPitch"/>.</summary>
    public float flatoutSpeed = 20f;
    public float minPitch = 0.7f;
    public float pitchSpeed = 0.05f;

    internal AudioSource? _source;
    internal AudioSource? _brakeSource;
    [NonSerialized] internal WheelVehicle? _vehicle;
    [NonSerialized] internal float _disableTimer;

    public AudioClip? CrashSound
    {
        get => _crashSound;
        set => _crashSound = value;
    }

    public List<AudioClip> HitSoundList => _hitSoundList;

    public AudioSource? Source
    {
        get => _source;
        set => _source = value;
    }

    public AudioSource? BrakeSource
    {
        get => _brakeSource;
        set => _brakeSource = value;
    }

    public void PlayCrashSound()
    {
        if (_source is not null && _crashSound is not null)
        {
            _source.PlayOneShot(_crashSound);
        }
    }

    public void PlayHitSound()
    {
        if (_source is not null && _hitSoundList.Count > 0)
        {
            _source.PlayOneShot(_hitSoundList[Random.Range(0, _hitSoundList.Count)]);
        }
    }

    /// <summary>Silences the car for a moment; called when it respawns.</summary>
    public void ResetAudio()
    {
        // Update does the waiting: it keeps both sources stopped until this runs out, then
        // restarts the engine source alone.
        _disableTimer = RespawnSilence;
        _source?.Stop();
        _brakeSource?.Stop();
    }

    protected override void Start()
    {
        if (_source is null)
        {
            // The engine's source is the car's first one that is not the brake squeal.
            foreach (var candidate in GetComponents<AudioSource>())
            {
                // The brake source must be assigned before Start, or it could be taken for the
                // engine's here.
                if (!ReferenceEquals(candidate, _brakeSource))
                {
                    _source = candidate;
                    break;
                }
            }
        }

        _vehicle = GetComponent<WheelVehicle>() ?? GetComponentInParent<WheelVehicle>();
        if (_source is not null)
        {
            _source.clip = idle;
            _source.loop = true;
            _source.Play();
        }
    }

    protected override void Update()
    {
        var source = _source;
        if (source is null)
        {
            return;
        }

        if (_disableTimer > 0f)
        {
            // Counts scaled game time, so slow motion stretches the silence in real seconds.
            _disableTimer -= Time.deltaTime;
            source.Stop();
            _brakeSource?.Stop();
            if (_disableTimer <= 0f)
            {
                source.Play();
            }

            return;
        }

        if (_vehicle is null || _vehicle.IsDestroyed)
        {
            return;
        }

        var braking = _vehicle.Handbrake;
        var pace = MathF.Abs(_vehicle.Speed);
        var clip = source.clip;
        // Braking from 10 km/h up keeps the rolling clip; below that the switch happens once,
        // since the clip is then idle and the test fails on later frames.
        if (braking && pace < 10f && (clip is null || ReferenceEquals(clip, rolling)))
        {
            source.clip = idle;
            source.loop = true;
            source.pitch = 1f;
            source.volume = 1f;
            source.Play();
        }

        if (_brakeSource is not null)
        {
            // The squeal starts above 150 km/h but stops just below 10 or on brake release. In
            // between it is left as it is, so braking from 160 squeals down to 10, while braking
            // from 100 stays quiet.
            if (braking && pace > 150f)
            {
                if (!_brakeSource.isPlaying)
                {
                    _brakeSource.Play();
                }
            }
            else if (!braking || pace < 10f)
            {
                _brakeSource.Stop();
            }
        }

        // Leaving idle takes both a released brake and more than 10 km/h; a car creeping off
        // slower still idles.
        if (!braking && ReferenceEquals(source.clip, idle) && pace > 10f)
        {
            source.clip = rolling;
            source.Play();
        }

        if (rolling is not null && ReferenceEquals(source.clip, rolling))
        {
            // With the default values, 100 km/h gives a target of 0.7 + 100 / 20 = 5.7. The pitch
            // closes 5% of the gap per frame, so from 1 it goes to 1.235 first; the glide
            // therefore depends on frame rate.
            var target = minPitch + pace / flatoutSpeed;
            source.pitch = Mathf.Lerp(source.pitch, target, pitchSpeed);
            source.volume = Mathf.Lerp(source.pitch, target, pitchSpeed);
        }
    }
}
