/*
 * Turns clips into channel numbers once, then reuses those numbers to pose the object each update.
 * Bind resolves tracks and markers and records rest values. A pose then runs in a fixed order:
 * BeginPose, then for each layer BeginLayer, an optional MarkTarget, AddClip for each clip and
 * EndLayer, and finally Write. The channel array carries the state between these steps: AddClip
 * mixes into a layer value, EndLayer folds that into the pose value, and Write compares the result
 * with the object. FireEvents stands apart from the pose and needs only a binding.
 */
using System.Numerics;

namespace Gravemarch.Engine.Animation;

/// <summary>
/// The animated properties of one object's parts as scalar channels. Each update builds a pose layer by layer
/// (a layer blends its states over the layers below) and writes only what changed. A property that stops
/// being animated goes back to the value it had when first bound.
/// </summary>
internal sealed class PoseBinding
{
    // Many copies of one object share their clips: say each problem once per run, not once per copy.
    private sealed class Reported
    {
        public readonly HashSet<string> Messages = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Kept as a service of the current runtime, so the messages already said are shared by the
    /// bindings of one run.
    /// </summary>
    private static HashSet<string> reported => Runtime.Current.Service<Reported>().Messages;

    private readonly SceneObject root;
    private readonly string owner;
    /// <summary>
    /// Runs parallel to slots: index p is the same part in both. A path that was not found keeps a
    /// null entry, which holds the numbering together.
    /// </summary>
    private readonly List<PartBinding?> parts = new();
    private readonly Dictionary<string, int> partByPath = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, ClipBinding> clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Sprites cannot be blended, so channels carry indices into this table as floats. Entries are
    /// only added, which keeps the indices held by bindings and rest values valid.
    /// </summary>
    private readonly List<object?> sprites = new();
    // A crowd poses hundreds of these each frame: what one pose touches lies in two arrays, a channel's
    // values side by side and a part's transform beside its channel numbers, not spread over small objects.
    private struct Chan
    {
        public ChannelKind Kind;
        /// <summary>
        /// Read from the object when the channel is created, and written back once the channel
        /// stops being animated.
        /// </summary>
        public float Rest;
        public float Value;
        /// <summary>
        /// The blend within the current layer, kept apart from Value so that the layer's weight is
        /// applied once, to the finished blend.
        /// </summary>
        public float LayerValue;
        public bool Touched;
        /// <summary>
        /// Touched as it stood at the last Write. Set while Touched is clear, it asks for one
        /// return to Rest.
        /// </summary>
        public bool TouchedBefore;
        public bool InLayer;
        public bool InTarget;
    }

    private struct Slot
    {
        // Null once the part is destroyed (or missing).
        public SceneObject? Object;
        public Transform Transform;
        public PartBinding Part;
        /// <summary>
        /// Channel numbers copied from the part, or -1 where no clip drives that property.
        /// </summary>
        public int PositionX, PositionY, Rotation, ScaleX, ScaleY;
        // Colour, sprite or active channels: the rarer writes, through the part's members.
        public bool Other;
    }

    private int count;
    private Chan[] chans = new Chan[8];
    private Slot[] slots = new Slot[4];
    private int[] layerList = new int[8];
    private int layerCount;

    private readonly Runtime runtime;
    private int destroyedSeen = -1;

    public PoseBinding(SceneObject root, string owner)
    {
        this.root = root;
        this.owner = owner;
        runtime = Runtime.Current;
    }

    public ClipBinding Bind(AnimationClip clip)
    {
        // Each clip is resolved once. Components added to the object afterwards do not become
        // receivers of a clip already bound.
        if (clips.TryGetValue(clip, out var known)) return known;
        var starts = new int[clip.Tracks.Length + 1];
        // Running sums of the channel counts: tracks for position, rotation and colour give 0, 2,
        // 3, 7, so the colour track owns entries 3 to 6.
        for (var t = 0; t < clip.Tracks.Length; t++) starts[t + 1] = starts[t] + clip.Tracks[t].Channels.Length;
        var channels = new int[starts[^1]];
        // Tracks skipped below keep -1, which AddClip passes over, so one missing part does not
        // stop the rest of the clip.
        Array.Fill(channels, -1);
        var spriteMap = new int[]?[clip.Tracks.Length];
        for (var t = 0; t < clip.Tracks.Length; t++)
        {
            var track = clip.Tracks[t];
            var kinds = track.Channels;
            var partIndex = Part(track.Path);
            if (partIndex < 0)
            {
                Report(LogLevel.Warning, $"{clip.File}: clip '{clip.Name}' animates '{track.Path}', which '{root.Path}' does not have.");
                continue;
            }
            var part = parts[partIndex]!;
            if (track.Property is AnimatedProperty.Color or AnimatedProperty.Alpha && part.ColorTarget is null
                || track.Property == AnimatedProperty.Sprite && part.SpriteTarget is null)
            {
                var what = track.Property == AnimatedProperty.Sprite ? "sprite" : "color";
                Report(LogLevel.Warning, $"{clip.File}: clip '{clip.Name}' animates the {what} of '{part.Object.Path}', which has no component with a {what}.");
                continue;
            }
            for (var k = 0; k < kinds.Length; k++) channels[starts[t] + k] = Channel(partIndex, kinds[k]);
            if (track.Sprites is not null) spriteMap[t] = MapSprites(track.Sprites, part);
        }
        var binding = new ClipBinding(clip, channels, starts, spriteMap, BindEvents(clip));
        clips[clip] = binding;
        return binding;
    }

    public void BeginPose()
    {
        var ch = chans;
        for (var c = 0; c < count; c++)
        {
            // Blending starts from rest, not from the last pose; otherwise a layer of partial
            // weight would creep toward its clip frame after frame.
            ch[c].Value = ch[c].Rest;
            ch[c].Touched = false;
        }
    }

    public void BeginLayer() => layerCount = 0;

    /// <summary>Marks the channels of the state a layer is blending into, so the state it leaves holds them fully.</summary>
    public void MarkTarget(ClipBinding target)
    {
        // EndLayer clears these marks only on channels that AddClip reached, so the marked clip
        // must also be added in the same layer.
        foreach (var c in target.Channels)
        {
            if (c >= 0) chans[c].InTarget = true;
        }
    }

    /// <summary>Blends a clip sampled at <paramref name="clipTime"/> into the layer with <paramref name="weight"/>.</summary>
    public void AddClip(ClipBinding b, float clipTime, float weight, bool fullWhereTarget)
    {
        var tracks = b.Clip.Tracks;
        var channels = b.Channels;
        var starts = b.TrackStarts;
        var ch = chans;
        for (var t = 0; t < tracks.Length; t++)
        {
            var track = tracks[t];
            var map = b.SpriteMap[t];
            for (int i = starts[t], k = 0; i < starts[t + 1]; i++, k++)
            {
                var c = channels[i];
                if (c < 0) continue;
                ref var x = ref ch[c];
                // The first clip to reach a channel starts from the result of the layers below.
                // The flag also lets a channel enter layerList only once, so the list never needs
                // more room than there are channels.
                if (!x.InLayer)
                {
                    x.InLayer = true;
                    x.LayerValue = x.Value;
                    layerList[layerCount++] = c;
                }
                var sample = track.Sample(clipTime, k);
                // The sampled value is a key index of this track; the map turns it into an index
                // of the shared sprite table.
                if (map is not null) sample = map[Math.Clamp((int)sample, 0, map.Length - 1)];
                // Take 0 below, a source of 10 and a target of 20 at weight 0.25. Holding the
                // source fully gives 10, then 12.5, a true cross-fade. At weight 0.75 the source
                // would give 7.5, then 10.625, letting the value below leak in.
                var w = fullWhereTarget && x.InTarget ? 1f : weight;
                x.LayerValue = Mix(x.Kind, x.LayerValue, sample, w);
            }
        }
    }

    public void EndLayer(float layerWeight)
    {
        for (var i = 0; i < layerCount; i++)
        {
            ref var x = ref chans[layerList[i]];
            x.Value = Mix(x.Kind, x.Value, x.LayerValue, layerWeight);
            // A layer of zero weight does not count as animating the channel, so the channel can
            // still return to rest.
            if (layerWeight > 0f) x.Touched = true;
            x.InLayer = false;
            x.InTarget = false;
        }
        layerCount = 0;
    }

    /// <summary>Writes the pose; channels animated last time but not now return to their rest values.</summary>
    public void Write()
    {
        // Parts are looked at for destruction only when some object was destroyed since the last pose.
        if (destroyedSeen != runtime.SceneObjectsDestroyed)
        {
            destroyedSeen = runtime.SceneObjectsDestroyed;
            for (var p = 0; p < parts.Count; p++)
            {
                if (slots[p].Object is { IsDestroyed: true }) slots[p].Object = null;
            }
        }
        for (var p = 0; p < parts.Count; p++)
        {
            ref var slot = ref slots[p];
            if (slot.Object is null) continue;
            var tr = slot.Transform;
            int cx = slot.PositionX, cy = slot.PositionY;
            // When only one axis is driven, Effective hands back the current value for the other,
            // so what other code set there is kept.
            if (Needed(cx) || Needed(cy))
            {
                var lp = tr.LocalPosition;
                var np = new Vector2(Effective(cx, lp.X), Effective(cy, lp.Y));
                if (np != lp) tr.LocalPosition = np;
            }
            var cr = slot.Rotation;
            if (Needed(cr))
            {
                var r = Effective(cr, tr.LocalRotation);
                if (r != tr.LocalRotation) tr.LocalRotation = r;
            }
            int sx = slot.ScaleX, sy = slot.ScaleY;
            if (Needed(sx) || Needed(sy))
            {
                var ls = tr.LocalScale;
                var ns = new Vector2(Effective(sx, ls.X), Effective(sy, ls.Y));
                if (ns != ls) tr.LocalScale = ns;
            }
            if (slot.Other) WriteOther(slot.Part);
        }
        var ch = chans;
        // Done after all parts are written, because two slots may share a channel and both must
        // see the same flags.
        for (var c = 0; c < count; c++) ch[c].TouchedBefore = ch[c].Touched;
    }

    private void WriteOther(PartBinding part)
    {
        var ch = part.Channel;
        int r0 = ch[(int)ChannelKind.ColorR], g0 = ch[(int)ChannelKind.ColorG], b0 = ch[(int)ChannelKind.ColorB], a0 = ch[(int)ChannelKind.ColorA];
        if ((Needed(r0) || Needed(g0) || Needed(b0) || Needed(a0)) && part.ColorTarget is { IsDestroyed: false } ct)
        {
            var col = part.ColorMembers!.GetColor!(ct);
            // A clip that drives only alpha leaves red, green and blue as the component has them
            // now.
            var nc = new Color(Effective(r0, col.r), Effective(g0, col.g), Effective(b0, col.b), Effective(a0, col.a));
            if (nc != col) part.ColorMembers.SetColor!(ct, nc);
        }
        var cs = ch[(int)ChannelKind.Sprite];
        if (Needed(cs) && part.SpriteTarget is { IsDestroyed: false } st)
        {
            // A null table entry is a valid sprite value and clears the sprite; only an index
            // outside the table is ignored.
            var idx = (int)Effective(cs, -1f);
            if (idx >= 0 && idx < sprites.Count)
            {
                var s = sprites[idx];
                if (!ReferenceEquals(part.SpriteMembers!.GetSprite!(st), s)) part.SpriteMembers.SetSprite!(st, s);
            }
        }
        var ca = ch[(int)ChannelKind.Active];
        if (Needed(ca))
        {
            var on = Effective(ca, part.Object.ActiveSelf ? 1f : 0f) >= 0.5f;
            if (on != part.Object.ActiveSelf) part.Object.SetActive(on);
        }
    }

    /// <summary>Calls the markers of a clip passed while its play time went from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void FireEvents(ClipBinding b, float from, float to, bool includeStart, bool loop)
    {
        var clip = b.Clip;
        // Time running backwards calls no markers.
        if (clip.EventArray.Length == 0 || to < from) return;
        // The range excludes its start, so a marker on a frame boundary is not called by both
        // frames. Moving the start slightly back lets a marker at the very start be called.
        var a = includeStart ? from - 1e-5f : from;
        var length = clip.Length;
        if (!loop || length <= 0f)
        {
            // Play time can run on past the end of a clip that does not loop; its markers were all
            // passed by then.
            if (length > 0f && a >= length) return;
            FireRange(b, a, length > 0f ? Math.Min(to, length) : to);
            return;
        }
        var first = (int)MathF.Floor(a / length);
        var last = (int)MathF.Floor(to / length);
        // A frame spanning many passes calls each marker at most a few times, not without end.
        if (last - first > 4) first = last - 4;
        // Shifts the range into each pass's own time. For length 2, going from 1.5 to 2.5 checks
        // (1.5, 2.5] and then (-0.5, 0.5], so markers at 1.8 and 0.2 are both called, in that
        // order.
        for (var k = first; k <= last; k++) FireRange(b, a - k * length, to - k * length);
    }

    private void FireRange(ClipBinding b, float a, float to)
    {
        var events = b.Clip.EventArray;
        for (var i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (e.Time <= a || e.Time > to) continue;
            var receivers = b.Events[i];
            if (receivers is null) continue;
            foreach (var (comp, op) in receivers)
            {
                // Checked before each call, since an earlier receiver may have destroyed this one.
                if (comp.IsDestroyed) continue;
                try
                {
                    op.Invoke(comp, e.Argument);
                }
                catch (Exception ex)
                {
                    // A receiver that throws is reported, and the remaining receivers and markers
                    // still run.
                    Runtime.Current.ReportHookFailure(comp, ex);
                }
            }
        }
    }

    private bool Needed(int c) => c >= 0 && (chans[c].Touched || chans[c].TouchedBefore);

    private float Effective(int c, float current)
    {
        if (c < 0) return current;
        ref var x = ref chans[c];
        if (x.Touched) return x.Value;
        // Rest is given for the one Write after animation stops; from then on the current value
        // stands and other code may change it freely.
        return x.TouchedBefore ? x.Rest : current;
    }

    private static float Mix(ChannelKind kind, float a, float b, float t)
    {
        // Halfway between sprite indices 3 and 7 lies 5, an unrelated sprite, so these kinds
        // switch over at half weight.
        if (kind is ChannelKind.Sprite or ChannelKind.Active) return t >= 0.5f ? b : a;
        return a + (b - a) * t;
    }

    private int Part(string path)
    {
        // Missing paths are remembered too, so the hierarchy is searched once per path.
        if (partByPath.TryGetValue(path, out var i)) return parts[i] is null ? -1 : i;
        var t = path.Length == 0 ? root.Transform : root.Transform.Find(path);
        var part = t is null ? null : new PartBinding(t.SceneObject);
        parts.Add(part);
        if (slots.Length < parts.Count) Array.Resize(ref slots, slots.Length * 2);
        slots[parts.Count - 1] = part is null
            ? default
            : new Slot { Object = part.Object, Transform = part.Object.Transform, Part = part, PositionX = -1, PositionY = -1, Rotation = -1, ScaleX = -1, ScaleY = -1 };
        partByPath[path] = parts.Count - 1;
        return t is null ? -1 : parts.Count - 1;
    }

    private int Channel(int partIndex, ChannelKind kind)
    {
        var part = parts[partIndex]!;
        var existing = part.Channel[(int)kind];
        if (existing >= 0) return existing;
        // The same object may be reached by two paths; keep one channel per object and property.
        for (var p = 0; p < parts.Count; p++)
        {
            var other = parts[p];
            if (p != partIndex && other is not null && ReferenceEquals(other.Object, part.Object) && other.Channel[(int)kind] >= 0)
            {
                part.Channel[(int)kind] = other.Channel[(int)kind];
                NoteInSlot(partIndex, kind, part.Channel[(int)kind]);
                return part.Channel[(int)kind];
            }
        }
        // Must come before count is raised. It may replace the arrays, so a reference or local
        // copy taken earlier would point at the old ones.
        Grow();
        var c = count++;
        var rest = RestValue(part, kind);
        // Value starts at rest as well, so a clip bound after BeginPose blends from the right
        // place.
        chans[c] = new Chan { Kind = kind, Rest = rest, Value = rest };
        part.Channel[(int)kind] = c;
        NoteInSlot(partIndex, kind, c);
        return c;
    }

    private float RestValue(PartBinding part, ChannelKind kind)
    {
        var t = part.Object.Transform;
        switch (kind)
        {
            case ChannelKind.PositionX: return t.LocalPosition.X;
            case ChannelKind.PositionY: return t.LocalPosition.Y;
            case ChannelKind.Rotation: return t.LocalRotation;
            case ChannelKind.ScaleX: return t.LocalScale.X;
            case ChannelKind.ScaleY: return t.LocalScale.Y;
            case ChannelKind.Active: return part.Object.ActiveSelf ? 1f : 0f;
            case ChannelKind.Sprite:
                // The sprite's rest value is its place in the table. Bind has already made sure
                // that the part has a sprite target, or a colour target for the colour kinds
                // below.
                sprites.Add(part.SpriteMembers!.GetSprite!(part.SpriteTarget!));
                return sprites.Count - 1;
        }
        var col = part.ColorMembers!.GetColor!(part.ColorTarget!);
        return kind switch
        {
            ChannelKind.ColorR => col.r,
            ChannelKind.ColorG => col.g,
            ChannelKind.ColorB => col.b,
            _ => col.a,
        };
    }

    private int[] MapSprites(string?[] paths, PartBinding part)
    {
        var map = new int[paths.Length];
        for (var i = 0; i < paths.Length; i++)
        {
            object? asset = null;
            if (paths[i] is { } path)
            {
                asset = Runtime.Current.Resources.Load(part.SpriteMembers!.SpriteType!, path);
            }
            var at = sprites.IndexOf(asset);
            // Assets already in the table share one index across keys and clips, while a null
            // asset gets an entry of its own.
            if (at < 0 || asset is null)
            {
                sprites.Add(asset);
                at = sprites.Count - 1;
            }
            map[i] = at;
        }
        return map;
    }

    private (Component, Operation)[]?[] BindEvents(AnimationClip clip)
    {
        var events = clip.EventArray;
        var result = new (Component, Operation)[]?[events.Length];
        for (var i = 0; i < events.Length; i++)
        {
            var e = events[i];
            var argType = e.HasArgument ? e.Argument!.GetType() : null;
            var found = new List<(Component, Operation)>();
            // Only components on the root object receive markers, not those on its child parts,
            // and one marker may reach several of them.
            foreach (var c in root.Components)
            {
                if (c.IsDestroyed) continue;
                var op = Operation.Find(c.GetType(), e.FunctionName, argType, publicOnly: false);
                if (op is not null) found.Add((c, op));
            }
            if (found.Count == 0)
            {
                Report(LogLevel.Error, $"{clip.File}: clip '{clip.Name}' event {i + 1} at {e.Time.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s calls '{e.FunctionName}', which no component of '{root.Path}' ({owner}) has.");
            }
            result[i] = found.Count == 0 ? null : found.ToArray();
        }
        return result;
    }

    private static void Report(LogLevel level, string message)
    {
        // Add returns false for a message already seen, so identical text is logged once.
        if (reported.Add(message)) Log.Write(level, message);
    }

    private void NoteInSlot(int partIndex, ChannelKind kind, int c)
    {
        ref var slot = ref slots[partIndex];
        switch (kind)
        {
            case ChannelKind.PositionX: slot.PositionX = c; break;
            case ChannelKind.PositionY: slot.PositionY = c; break;
            case ChannelKind.Rotation: slot.Rotation = c; break;
            case ChannelKind.ScaleX: slot.ScaleX = c; break;
            case ChannelKind.ScaleY: slot.ScaleY = c; break;
            // Only a flag is kept here; WriteOther reads these channel numbers from the part
            // itself.
            default: slot.Other = true; break;
        }
    }

    private void Grow()
    {
        if (count < chans.Length) return;
        var n = chans.Length * 2;
        Array.Resize(ref chans, n);
        // Grows together with chans, because one layer may touch every channel.
        Array.Resize(ref layerList, n);
    }
}
