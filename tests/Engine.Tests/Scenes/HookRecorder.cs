using Gravemarch.Engine;

namespace Gravemarch.Engine.Tests.Scenes;

/// <summary>Records every hook it receives into its run's journal, tagged with its label.</summary>
public sealed class HookRecorder : Component, IUpdatable, IFixedUpdatable, ILateUpdatable
{
    private sealed class Recorded
    {
        public readonly List<string> Lines = new();
    }

    // Kept by the run, so tests running side by side never write into each other's journal.
    public static List<string> Journal => Runtime.Current.Service<Recorded>().Lines;

    public string label = "";

    public Action<HookRecorder>? onUpdate;

    protected internal override void Awake() => Journal.Add(label + ".Awake");

    protected internal override void OnEnable() => Journal.Add(label + ".OnEnable");

    protected internal override void Start() => Journal.Add(label + ".Start");

    public void FixedUpdate() => Journal.Add(label + ".FixedUpdate");

    public void Update()
    {
        Journal.Add(label + ".Update");
        onUpdate?.Invoke(this);
    }

    public void LateUpdate() => Journal.Add(label + ".LateUpdate");

    protected internal override void OnDisable() => Journal.Add(label + ".OnDisable");

    protected internal override void OnDestroy() => Journal.Add(label + ".OnDestroy");
}
