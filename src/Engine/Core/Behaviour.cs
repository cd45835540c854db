using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace SmashHeat.Engine;

/// <summary>
/// A component the engine calls back: <c>Awake</c> when it first becomes active,
/// <c>OnEnable</c>/<c>OnDisable</c> with its active state, <c>Start</c> before its first
/// update, then <c>FixedUpdate</c>, <c>Update</c> and <c>LateUpdate</c>, and
/// <c>OnDestroy</c> at the end. Only overridden callbacks cost anything per frame.
/// </summary>
/// <remarks>The engine finds the overridden callbacks, delayed calls and animation event receivers by name, so every behaviour type keeps its methods.</remarks>
[DynamicallyAccessedMembers(BehaviourMembers)]
public abstract class Behaviour : Component
{
    internal const DynamicallyAccessedMemberTypes BehaviourMembers = ComponentMembers
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    [NonSerialized] private bool _enabled = true;
    [NonSerialized] internal bool _awoken;
    [NonSerialized] internal bool _started;
    [NonSerialized] internal bool _live;
    [NonSerialized] internal bool _startQueued;
    [NonSerialized] internal int _coroutineCount;
    [NonSerialized] internal readonly byte[] _slots = new byte[CallbackList.Count];
    [NonSerialized] internal readonly BehaviourCallbacks _callbacks;

    protected Behaviour() => _callbacks = BehaviourCallbacks.For(GetType());

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_destroyed || !_awoken)
            {
                return;
            }

            if (value && gameObject.activeInHierarchy)
            {
                Runtime.Enable(this);
            }
            else if (!value)
            {
                Runtime.Disable(this);
            }
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool isActiveAndEnabled => _live && !_destroyed;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>
    /// Runs <paramref name="routine"/> until its first yield now, then once per frame after
    /// <c>Update</c>. The routine ends when the object is deactivated or destroyed; disabling
    /// only this behaviour leaves it running.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => Coroutines.Stop(routine);

    /// <summary>Stops the routine that was started from this very iterator.</summary>
    public void StopCoroutine(IEnumerator? routine) => Coroutines.Stop(this, routine);

    public void StopAllCoroutines() => Coroutines.StopAll(this);

    /// <summary>Calls the method named <paramref name="methodName"/> after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay) => StartCoroutine(InvokeLater(methodName, delay));

    private IEnumerator InvokeLater(string methodName, float delay)
    {
        yield return new WaitForSeconds(delay);
        var method = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        method.Invoke(this, null);
    }

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();
}
