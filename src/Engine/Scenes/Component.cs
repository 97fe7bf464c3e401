using System.Collections;

namespace Gravemarch.Engine;

/// <summary>
/// Base of every behaviour attached to a scene object.
/// <para>Lifecycle, in engine order:</para>
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in a scene (at once inside AddComponent or Instantiate), even if the component is disabled.</item>
/// <item><see cref="OnEnable"/> right after Awake and whenever the component becomes enabled and its object active.</item>
/// <item><see cref="Start"/> once, before the component's first per-step or per-frame hook, only while enabled.</item>
/// <item>Each frame: <see cref="IFixedUpdatable.FixedUpdate"/> per physics step, <see cref="IUpdatable.Update"/>,
/// routines and delayed calls, tweens, <see cref="ILateUpdatable.LateUpdate"/>. Only components implementing the interface are called.</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed; <see cref="OnDestroy"/> when destroyed (end of frame), only if Awake ran.</item>
/// </list>
/// A hook that throws is logged and the frame goes on.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enabledHooked;
    internal int updateSlot = -1;
    internal int fixedSlot = -1;
    internal int lateSlot = -1;

    private SceneObject sceneObject = null!;
    // An object's transform never changes: kept here, drawing and hooks reach it without the object.
    private Transform transform = null!;

    public SceneObject SceneObject
    {
        get => sceneObject;
        internal set
        {
            sceneObject = value;
            transform = value?.Transform!;
        }
    }

    public Transform Transform => transform ?? SceneObject.Transform;

    public override string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag => SceneObject.Tag;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (SceneObject is null || !awoken || !SceneObject.ActiveInHierarchy || destroyRequested && !value) return;
            if (value) Runtime.Current.Lifecycle.Enable(this);
            else Runtime.Current.Lifecycle.Disable(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && SceneObject is not null && SceneObject.ActiveInHierarchy;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Engine-side bookkeeping that must run even when a subclass forgets to call base.OnDestroy.</summary>
    internal virtual void BeforeDestroy()
    {
    }

    /// <summary>Starts a timed routine; it runs to its first yield before this call returns.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine, null);

    /// <summary>Starts the iterator operation with this name; <see cref="StopRoutine(string)"/> stops it by that name.</summary>
    public Routine StartRoutine(string operationName)
    {
        var op = Operation.Find(GetType(), operationName, null, publicOnly: false, returnsEnumerator: true)
            ?? throw new ArgumentException($"{GetType().Name} has no routine '{operationName}'.", nameof(operationName));
        return Runtime.Current.Routines.Start(this, (IEnumerator)op.InvokeForResult(this, null)!, operationName);
    }

    /// <summary>Starts a routine under a name, so it can be stopped by that name.</summary>
    public Routine StartRoutine(IEnumerator routine, string name) => Runtime.Current.Routines.Start(this, routine, name);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopRoutine(string name) => Runtime.Current.Routines.StopByName(this, name);

    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);

    /// <summary>Calls this component's operation by name after some seconds of game time.</summary>
    public void Invoke(string operationName, float delay) => Runtime.Current.DelayedCalls.Schedule(this, operationName, delay, -1f);

    public void InvokeRepeating(string operationName, float delay, float repeatRate)
    {
        if (repeatRate <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatRate), "The repeat rate must be positive.");
        Runtime.Current.DelayedCalls.Schedule(this, operationName, delay, repeatRate);
    }

    public void CancelInvoke() => Runtime.Current.DelayedCalls.CancelAll(this);

    public void CancelInvoke(string operationName) => Runtime.Current.DelayedCalls.Cancel(this, operationName);

    public bool IsInvoking(string operationName) => Runtime.Current.DelayedCalls.IsPending(this, operationName);

    public bool IsInvoking() => Runtime.Current.DelayedCalls.IsPending(this, null);

    public override string ToString() => SceneObject is null ? GetType().Name : $"{SceneObject.Name} ({GetType().Name})";
}
