/*
 * Each public call first goes through EnsureState, which compares the assigned controller with the
 * bound one and rebuilds or keeps the per-layer play state. Parameter setters only store values;
 * they take effect in the next Advance, which for each layer moves time and fires markers, then
 * tests transitions, then calls update hooks. Only when all layers have done this is the pose
 * mixed and written. Play, CrossFade and taken transitions all end in SwitchTo, which changes the
 * state and calls enter and exit hooks at once, so hooks can run outside Advance too.
 */
namespace Gravemarch.Engine.Animation;

/// <summary>
/// Plays a state machine (<see cref="AnimatorController"/>) on this object and its parts: parameters drive
/// transitions, states play clips, markers call operations on this object's components. Advanced by the
/// <see cref="AnimationSystem"/> after routines; disabling it freezes the pose, and removing it leaves the pose
/// as it is. Parameters and states survive a disable, and survive swapping in an override table of the same
/// state machine.
/// </summary>
public sealed class Animator : Component, IAnimationDriver, Content.ILoadChecked
{
    /// <summary>The state machine (or an override table over one), a resource path in data.</summary>
    public AnimatorController? controller;

    /// <summary>
    /// Multiplies the frame time for states and blends alike: at 0 both stand still, though
    /// transitions are still tested.
    /// </summary>
    public float speed = 1f;

    public AnimatorUpdateMode updateMode;

    /// <summary>
    /// The controller the arrays below were built for; it lags behind the public field until
    /// EnsureState runs.
    /// </summary>
    private AnimatorController? bound;
    /// <summary>
    /// Both value arrays are as long as the parameter list and share its index. Floats live here;
    /// ints, bools and triggers live in the next one, with 0 as false or unset.
    /// </summary>
    private float[] floats = [];
    private int[] ints = [];
    private LayerPlayback[] layers = [];
    /// <summary>
    /// Indexed by the state's index, which runs across all layers, as is stateClips.
    /// </summary>
    private StateBehaviour[][] behaviours = [];
    private ClipBinding?[] stateClips = [];
    /// <summary>
    /// The controller version stateClips was bound from; -1 makes the next Advance bind again.
    /// </summary>
    private int clipsVersion = -1;
    private PoseBinding? pose;
    /// <summary>
    /// Names already warned about, so a wrong name used each frame logs once.
    /// </summary>
    private HashSet<string>? warned;
    /// <summary>
    /// Set on enabling, so that the first Advance samples the pose without moving time.
    /// </summary>
    private bool fresh = true;

    /// <summary>The state machine in use; setting an override table of the same machine keeps the play state.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            // Binding here rather than at the next Advance means parameters set right after the
            // assignment land in the new arrays.
            EnsureState();
        }
    }

    public int layerCount
    {
        get
        {
            EnsureState();
            return layers.Length;
        }
    }

    /// <summary>
    /// Unlike the getters and setters, this logs nothing when the name is unknown, so it suits
    /// optional parameters.
    /// </summary>
    public bool HasParameter(string name) => EnsureState() && bound!.ParameterIndex(name) >= 0;

    public void SetFloat(string name, float value)
    {
        // An unknown name or a wrong type gives -1 after a warning, and the call then changes
        // nothing.
        var i = Parameter(name, AnimatorParameterType.Float);
        if (i >= 0) floats[i] = value;
    }

    public float GetFloat(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Float);
        return i >= 0 ? floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        var i = Parameter(name, AnimatorParameterType.Int);
        if (i >= 0) ints[i] = value;
    }

    public int GetInteger(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Int);
        return i >= 0 ? ints[i] : 0;
    }

    public void SetBool(string name, bool value)
    {
        var i = Parameter(name, AnimatorParameterType.Bool);
        if (i >= 0) ints[i] = value ? 1 : 0;
    }

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name)
    {
        // Triggers share the int array with bools, so one test serves both.
        var i = Parameter(name, AnimatorParameterType.Bool, allowTrigger: true);
        return i >= 0 && ints[i] != 0;
    }

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, which resets it.</summary>
    public void SetTrigger(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0) ints[i] = 1;
    }

    public void ResetTrigger(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0) ints[i] = 0;
    }

    /// <summary>
    /// Switches a layer to the state at once, without a cross-fade (layer -1: the first layer that has it).
    /// Playing the state the layer is already in does nothing unless a normalized time is given.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NaN)
    {
        var state = FindState(stateName, layer);
        if (state is null) return;
        // The layer comes from the found state, since the argument may be -1.
        var l = layers[state.LayerIndex];
        // When the layer is still blending into this state, the call goes on: it ends the blend
        // and restarts the state at 0.
        if (float.IsNaN(normalizedTime) && l.State == state && !l.InTransition) return;
        SwitchTo(state.LayerIndex, state, 0f, float.IsNaN(normalizedTime) ? 0f : normalizedTime);
    }

    /// <summary>Cross-fades a layer into the state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1)
    {
        var state = FindState(stateName, layer);
        // There is no check for the current state as in Play, so fading to it restarts it. A
        // negative duration becomes 0, which switches at once.
        if (state is not null) SwitchTo(state.LayerIndex, state, Math.Max(0f, duration), 0f);
    }

    /// <summary>The state the layer plays; during a transition, the one it is leaving.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!ValidLayer(layer)) return default;
        var l = layers[layer];
        return l.InTransition ? Info(l.From!, l.FromTime, layer) : Info(l.State, l.Time, layer);
    }

    /// <summary>During a transition, the state the layer is moving into; otherwise an invalid info.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (!ValidLayer(layer) || !layers[layer].InTransition) return default;
        return Info(layers[layer].State, layers[layer].Time, layer);
    }

    public bool IsInTransition(int layer) => ValidLayer(layer) && layers[layer].InTransition;

    /// <summary>The name of the state the layer is in, or is moving into.</summary>
    public string? CurrentStateName(int layer = 0) => ValidLayer(layer) ? layers[layer].State?.Name : null;

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        // Layer 0 is mixed at full weight whatever is stored, so setting its weight is ignored.
        if (ValidLayer(layer) && layer > 0) layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>Finds the parts and marker receivers again (after parts or components were added or replaced).</summary>
    public void Rebind()
    {
        // Clip bindings were made by the old pose, so both must be dropped together; the next
        // Advance rebuilds them, keeping states and parameters.
        pose = null;
        clipsVersion = -1;
    }

    protected internal override void Awake() => EnsureState();

    protected internal override void OnEnable()
    {
        fresh = true;
        // Register ignores an animator that is already listed.
        Runtime.Current.GetSystem<AnimationSystem>().Register(this);
    }

    /// <summary>
    /// Unregister only blanks the slot until the update loop has finished, so a hook or marker
    /// running inside Advance may disable this animator.
    /// </summary>
    protected internal override void OnDisable() => Runtime.Current.FindSystem<AnimationSystem>()?.Unregister(this);

    void IAnimationDriver.Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (!EnsureState()) return;
        // With speed 2 and a frame of 0.02 s, layers advance 0.04 s; state speed is applied later,
        // in Step.
        var dt = fresh ? 0f : (updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : deltaTime) * speed;
        fresh = false;
        // The pose must exist before BindClips, which binds through it.
        pose ??= new PoseBinding(SceneObject, "Animator");
        if (clipsVersion != bound!.Version) BindClips();
        for (var i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            // A state whose enter hook is still owed gets it here, before its time first moves.
            if (l.PendingEnter)
            {
                l.PendingEnter = false;
                if (l.State is not null) Notify(l.State, i, enter: true);
            }
            // Time moves before transitions are tested, so exit times are judged on this frame's
            // time.
            Step(i, dt);
            EvaluateTransitions(i);
            // Read after transitions: a state entered this frame gets its enter and update hooks
            // in the same frame, while a state being left gets no updates during the blend.
            if (l.State is not null && behaviours[l.State.Index].Length > 0)
            {
                var info = Info(l.State, l.Time, i);
                foreach (var b in behaviours[l.State.Index]) Call(b, 1, info, i);
            }
        }
        pose.BeginPose();
        // A second loop, so that a hook on a later layer can still change an earlier layer's state
        // or weight before anything is mixed.
        for (var i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            pose.BeginLayer();
            var to = l.State is null ? null : stateClips[l.State.Index];
            if (l.InTransition)
            {
                var from = stateClips[l.From!.Index];
                // The two weights add up to 1: at w = 0.25 the outgoing clip is passed 0.75 and
                // the incoming one 0.25. A state without a clip adds nothing.
                var w = l.BlendWeight;
                if (to is not null) pose.MarkTarget(to);
                if (from is not null) pose.AddClip(from, ClipTime(l.From, l.FromTime), 1f - w, fullWhereTarget: true);
                if (to is not null) pose.AddClip(to, ClipTime(l.State!, l.Time), w, fullWhereTarget: false);
            }
            else if (to is not null)
            {
                pose.AddClip(to, ClipTime(l.State!, l.Time), 1f, fullWhereTarget: false);
            }
            pose.EndLayer(i == 0 ? 1f : l.Weight);
        }
        pose.Write();
    }

    /// <summary>
    /// Brings the play state in line with the assigned controller and returns whether there is one.
    /// It is cheap when nothing changed, so callers run it each time.
    /// </summary>
    private bool EnsureState()
    {
        if (ReferenceEquals(controller, bound)) return bound is not null;
        var next = controller;
        // The same definition means the same states and parameters at the same indices, so the
        // arrays stay valid and only the clips need binding again.
        if (next is not null && bound is not null && ReferenceEquals(next.Definition, bound.Definition))
        {
            bound = next;
            clipsVersion = -1;
            return true;
        }
        bound = next;
        clipsVersion = -1;
        if (next is null)
        {
            // With no layers, ValidLayer rejects each index, and layer queries return their
            // defaults.
            layers = [];
            return false;
        }
        var parameters = next.ParameterArray;
        // A different state machine starts over: parameters take their defaults and layers their
        // default states.
        floats = new float[parameters.Length];
        ints = new int[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            floats[i] = parameters[i].DefaultFloat;
            ints[i] = parameters[i].Type == AnimatorParameterType.Bool ? (parameters[i].DefaultBool ? 1 : 0) : parameters[i].DefaultInt;
        }
        layers = new LayerPlayback[next.LayerArray.Length];
        behaviours = new StateBehaviour[next.StateCount][];
        // Slots stay null until the next Advance binds them; StateLength copes with that by asking
        // the controller.
        stateClips = new ClipBinding?[next.StateCount];
        for (var i = 0; i < layers.Length; i++)
        {
            var def = next.LayerArray[i];
            layers[i] = new LayerPlayback { State = def.DefaultState, Weight = def.DefaultWeight };
            foreach (var s in def.StateArray) behaviours[s.Index] = Array.ConvertAll(s.Behaviours, b => b.CloneForAnimator());
        }
        return true;
    }

    /// <summary>
    /// Needs pose and bound to be set. A state whose clip cannot be resolved keeps a null slot and
    /// still runs on time alone.
    /// </summary>
    private void BindClips()
    {
        clipsVersion = bound!.Version;
        foreach (var layer in bound.LayerArray)
        {
            foreach (var s in layer.StateArray)
            {
                var clip = bound.ResolveClip(s.Clip);
                stateClips[s.Index] = clip is null ? null : pose!.Bind(clip);
            }
        }
    }

    /// <summary>
    /// Advances the layer's state, and the one it is leaving, by dt and fires the markers passed on
    /// the way.
    /// </summary>
    private void Step(int layer, float dt)
    {
        var l = layers[layer];
        if (l.State is not null)
        {
            l.PreviousTime = l.Time;
            l.Time += dt * StateSpeed(l.State);
            // Times stay unwrapped so a loop's end shows: a 1 s clip goes from 0.9 to 1.1, not
            // from 0.9 to 0.1.
            var play = ClipTime(l.State, l.Time, wrap: false);
            var binding = stateClips[l.State.Index];
            // On the first sample LastPlayTime still belongs to the previous state, so the start
            // comes from this state's own time.
            var from = l.FirstSample ? ClipTime(l.State, l.PreviousTime, wrap: false) : l.LastPlayTime;
            if (binding is not null) pose!.FireEvents(binding, from, play, l.FirstSample, binding.Clip.IsLooping);
            l.LastPlayTime = play;
            l.FirstSample = false;
        }
        if (l.From is null) return;
        l.FromTime += dt * StateSpeed(l.From);
        var fromPlay = ClipTime(l.From, l.FromTime, wrap: false);
        var fromBinding = stateClips[l.From.Index];
        if (fromBinding is not null) pose!.FireEvents(fromBinding, l.FromLastPlayTime, fromPlay, false, fromBinding.Clip.IsLooping);
        l.FromLastPlayTime = fromPlay;
        // The absolute value lets a blend finish when speed is negative. State speeds play no
        // part: a 0.5 s blend with dt 0.25 ends on the second step.
        l.BlendElapsed += Math.Abs(dt);
        if (l.BlendElapsed >= l.BlendDuration)
        {
            var left = l.From;
            // Cleared before the exit hook runs, so a hook that calls Play does not make SwitchTo
            // report the same exit again.
            l.From = null;
            Notify(left, layer, enter: false);
        }
    }

    /// <summary>
    /// Takes at most one transition per call, the first in list order that holds.
    /// </summary>
    private void EvaluateTransitions(int layer)
    {
        var l = layers[layer];
        var def = bound!.LayerArray[layer];
        // These come first and may interrupt a running blend; a state's own transitions wait until
        // the blend is over.
        foreach (var t in def.AnyStateArray)
        {
            // Without this, a condition that stays true would restart the destination on each
            // frame.
            if (!t.CanTransitionToSelf && ReferenceEquals(l.State, t.Destination)) continue;
            if (Holds(t, l)) { Take(layer, t); return; }
        }
        if (l.InTransition || l.State is null) return;
        foreach (var t in l.State.Transitions)
        {
            if (Holds(t, l)) { Take(layer, t); return; }
        }
    }

    /// <summary>
    /// The exit time, if any, and all conditions must hold; a transition with neither holds at
    /// once.
    /// </summary>
    private bool Holds(AnimatorStateTransition t, LayerPlayback l)
    {
        if (t.HasExitTime)
        {
            if (l.State is null) return false;
            var length = StateLength(l.State);
            var nt = l.Time / length;
            var before = l.PreviousTime / length;
            var looping = stateClips[l.State.Index]?.Clip.IsLooping ?? false;
            // In a loop, an exit time below 1 counts anew in each cycle. With 0.75, a step from
            // 0.7 to 1.1 skips the window, but the floor rises from 0 to 1, so it counts; a step
            // from 1.2 to 1.3 does not. Otherwise, once reached, it stays reached.
            var reached = looping && t.ExitTime < 1f
                ? nt >= t.ExitTime && (nt - MathF.Floor(nt) >= t.ExitTime || MathF.Floor(nt) > MathF.Floor(before))
                : nt >= t.ExitTime;
            if (!reached) return false;
        }
        foreach (var c in t.ConditionArray)
        {
            // Equality modes compare whole numbers: the threshold is cast to int, dropping any
            // fraction.
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => ints[c.ParameterIndex] != 0,
                AnimatorConditionMode.IfNot => ints[c.ParameterIndex] == 0,
                AnimatorConditionMode.Greater => Number(c) > c.Threshold,
                AnimatorConditionMode.Less => Number(c) < c.Threshold,
                AnimatorConditionMode.Equals => ints[c.ParameterIndex] == (int)c.Threshold,
                _ => ints[c.ParameterIndex] != (int)c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private float Number(AnimatorCondition c) => c.ParameterType == AnimatorParameterType.Float ? floats[c.ParameterIndex] : ints[c.ParameterIndex];

    private void Take(int layer, AnimatorStateTransition t)
    {
        // Triggers are reset before the switch, so one that an enter or exit hook sets again is
        // kept for the next test.
        foreach (var c in t.ConditionArray)
        {
            if (c.ParameterType == AnimatorParameterType.Trigger) ints[c.ParameterIndex] = 0;
        }
        SwitchTo(layer, t.Destination, t.Duration, t.Offset);
    }

    /// <summary>
    /// Shared by Play, CrossFade and transitions. With a duration, the old state moves to From and
    /// gets its exit hook when the blend ends or is dropped; without one, it exits here.
    /// </summary>
    private void SwitchTo(int layer, AnimatorState state, float duration, float normalizedOffset)
    {
        var l = layers[layer];
        // Only two states can blend, so a switch during a blend drops the one already being left.
        if (l.From is not null)
        {
            var dropped = l.From;
            l.From = null;
            Notify(dropped, layer, enter: false);
        }
        var previous = l.State;
        // A state whose enter hook is still owed was never announced, so it gets no exit hook and
        // is not blended from.
        var entered = !l.PendingEnter;
        l.PendingEnter = false;
        if (previous is not null && duration > 0f && entered)
        {
            l.From = previous;
            l.FromTime = l.Time;
            l.FromLastPlayTime = l.LastPlayTime;
            l.BlendElapsed = 0f;
            l.BlendDuration = duration;
        }
        else if (previous is not null && entered)
        {
            Notify(previous, layer, enter: false);
        }
        l.State = state;
        // An offset of 0.5 into a 2 s clip starts at 1 s.
        l.Time = normalizedOffset * StateLength(state);
        // Keeps the exit time test from comparing the new state with the old state's time.
        l.PreviousTime = l.Time;
        l.FirstSample = true;
        Notify(state, layer, enter: true);
    }

    private void Notify(AnimatorState state, int layer, bool enter)
    {
        var list = behaviours[state.Index];
        if (list.Length == 0) return;
        var l = layers[layer];
        // The state being left is no longer l.State, so its time is read from FromTime, which
        // outlasts the clearing of From.
        var info = ReferenceEquals(l.State, state) ? Info(state, l.Time, layer) : Info(state, l.FromTime, layer);
        foreach (var b in list) Call(b, enter ? 0 : 2, info, layer);
    }

    // 0 enter, 1 update, 2 exit; a failing behaviour is logged and the animator goes on.
    private void Call(StateBehaviour b, int hook, AnimatorStateInfo info, int layer)
    {
        try
        {
            if (hook == 0) b.OnStateEnter(this, info, layer);
            else if (hook == 1) b.OnStateUpdate(this, info, layer);
            else b.OnStateExit(this, info, layer);
        }
        catch (Exception e)
        {
            Runtime.Current.ReportHookFailure(this, e);
        }
    }

    private float StateSpeed(AnimatorState s) => s.Speed * (s.SpeedParameterIndex >= 0 ? floats[s.SpeedParameterIndex] : 1f);

    /// <summary>
    /// Falls back to the controller when the clip is not bound yet, as when Play is called before
    /// the first Advance. A missing or empty clip counts as 1 s, so normalized times never divide
    /// by zero.
    /// </summary>
    private float StateLength(AnimatorState s)
    {
        var clip = stateClips.Length > s.Index && stateClips[s.Index] is { } b ? b.Clip : bound?.ResolveClip(s.Clip);
        return clip is not null && clip.Length > 0f ? clip.Length : 1f;
    }

    /// <summary>
    /// Adds the cycle offset, a fraction of the clip: offset 0.25 on a 2 s clip turns time 1 into
    /// 1.5. Sampling wraps the result; marker firing does not.
    /// </summary>
    private float ClipTime(AnimatorState s, float time, bool wrap = true)
    {
        var clip = stateClips[s.Index]?.Clip;
        if (clip is null) return time;
        var offset = s.CycleOffsetParameterIndex >= 0 ? floats[s.CycleOffsetParameterIndex] : s.CycleOffset;
        var play = time + offset * clip.Length;
        return wrap ? clip.WrapTime(play) : play;
    }

    private AnimatorStateInfo Info(AnimatorState? s, float time, int layer)
    {
        if (s is null) return default;
        var length = StateLength(s);
        var clip = stateClips.Length > s.Index ? stateClips[s.Index]?.Clip : null;
        // Normalized time is not wrapped: 3 s into a 2 s loop reads 1.5. The cycle offset is left
        // out.
        return new AnimatorStateInfo(s.Name, time / length, length, StateSpeed(s), clip?.IsLooping ?? false, layer);
    }

    /// <summary>
    /// EnsureState must come first, because it may replace the layers the index is checked against.
    /// </summary>
    private bool ValidLayer(int layer) => EnsureState() && layer >= 0 && layer < layers.Length;

    private AnimatorState? FindState(string name, int layer)
    {
        if (!EnsureState()) return null;
        var state = bound!.FindState(name, layer);
        if (state is null) WarnOnce(name, $"has no state '{name}'" + (layer >= 0 ? $" on layer {layer}" : ""));
        return state;
    }

    /// <summary>
    /// Turns a name into an index for the value arrays, or -1 after a warning if there is no state
    /// machine, no such parameter or a type mismatch.
    /// </summary>
    private int Parameter(string name, AnimatorParameterType type, bool allowTrigger = false)
    {
        if (!EnsureState())
        {
            WarnOnce(name, "has no state machine");
            return -1;
        }
        var i = bound!.ParameterIndex(name);
        if (i < 0)
        {
            WarnOnce(name, $"has no parameter '{name}'");
            return -1;
        }
        var actual = bound.ParameterArray[i].Type;
        if (actual != type && !(allowTrigger && actual == AnimatorParameterType.Trigger))
        {
            WarnOnce(name, $"parameter '{name}' is a {actual.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}");
            return -1;
        }
        return i;
    }

    private void WarnOnce(string key, string message)
    {
        // The key is the bare name, so a state and a parameter of the same name share one warning.
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (!warned.Add(key)) return;
        var where = SceneObject is null ? "Animator" : $"Animator on '{SceneObject.Path}'";
        Log.Warning($"{where} ({bound?.File ?? "no state machine"}) {message}.");
    }

    void Content.ILoadChecked.CheckLoaded(Action<string, string> report)
    {
        // Works on the assigned controller without binding it, so the check leaves the play state
        // alone. Slots go through ResolveClip, as in BindClips, so the clips checked are those
        // that would play.
        if (controller is null) return;
        foreach (var slot in controller.ClipArray)
        {
            var clip = controller.ResolveClip(slot);
            if (clip is not null) ClipMarkers.Check(clip, SceneObject, report, nameof(controller));
        }
    }
}
