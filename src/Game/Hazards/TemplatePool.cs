using System.Numerics;
using Gravemarch.Engine;

namespace Gravemarch.Hazards;

/// <summary>
/// Copies of one template handed out again once spent, instead of a new copy for every shot. A copy given back is
/// switched off at the end of that frame, when a destroyed one would be gone (its effects simulate, and draw on
/// the run's random numbers, for exactly as long); a copy taken is put where asked and switched on, so its hooks
/// of switching on run and its effects and sounds start over as a new copy's would. What the template's own
/// components change while in use they set again when fired (a shell's target, a ball's heading).
/// </summary>
public sealed class TemplatePool
{
    private readonly List<SceneObject> spare = new();
    private readonly List<(SceneObject Copy, bool Ready)> giving = new();
    private readonly Action switchOff;

    /// <summary>The run's shared pool of a template (effects many objects raise: a ball's dust).</summary>
    public static TemplatePool For(SceneObject template)
    {
        var pools = Runtime.Current.Service<RunPools>().ByTemplate;
        if (!pools.TryGetValue(template, out var pool)) pools[template] = pool = new TemplatePool(template);
        return pool;
    }

    private sealed class RunPools
    {
        public readonly Dictionary<SceneObject, TemplatePool> ByTemplate = new(ReferenceEqualityComparer.Instance);
    }

    public TemplatePool(SceneObject template)
    {
        Template = template;
        switchOff = SwitchOffGiven;
    }

    public SceneObject Template { get; }

    /// <summary>Copies waiting to be taken (for tests and benchmarks).</summary>
    public int SpareCount => spare.Count;

    /// <summary>A spent copy switched on at <paramref name="position"/>, or a new copy when none waits.</summary>
    public SceneObject Take(Vector2 position, float rotation = 0f)
    {
        while (spare.Count > 0)
        {
            var o = spare[^1];
            spare.RemoveAt(spare.Count - 1);
            if (!o) continue; // gone with its scene
            var t = o.Transform;
            t.Position = position;
            t.Rotation = rotation;
            o.SetActive(true);
            return o;
        }
        var copy = EngineObject.Instantiate(Template, position, rotation);
        // A copy that would remove itself after a while comes back here instead.
        foreach (var timed in copy.GetComponentsInChildren<Level.TimedDestroy>()) timed.pool = this;
        return copy;
    }

    /// <summary>
    /// The copy is spent: it goes off at the end of this frame and waits to be taken again. A copy already off
    /// (see <see cref="SwitchOff"/>) waits from now.
    /// </summary>
    public void Give(SceneObject copy)
    {
        if (!copy || spare.Contains(copy)) return;
        if (!copy.ActiveSelf && !IsGoing(copy))
        {
            spare.Add(copy);
            return;
        }
        Going(copy, ready: true);
    }

    /// <summary>The copy goes off at the end of this frame but is not given back yet (its smoke still fades elsewhere).</summary>
    public void SwitchOff(SceneObject copy)
    {
        if (copy) Going(copy, ready: false);
    }

    private bool IsGoing(SceneObject copy)
    {
        foreach (var g in giving)
        {
            if (ReferenceEquals(g.Copy, copy)) return true;
        }
        return false;
    }

    private void Going(SceneObject copy, bool ready)
    {
        for (var i = 0; i < giving.Count; i++)
        {
            if (!ReferenceEquals(giving[i].Copy, copy)) continue;
            giving[i] = (copy, giving[i].Ready || ready);
            return;
        }
        if (giving.Count == 0) Runtime.Current.AfterThisFrame(switchOff);
        giving.Add((copy, ready));
    }

    private void SwitchOffGiven()
    {
        foreach (var (o, ready) in giving)
        {
            if (!o) continue;
            o.SetActive(false);
            if (ready) spare.Add(o);
        }
        giving.Clear();
    }
}
