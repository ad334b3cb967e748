/*
 * Resolves a clip's paths, properties and event names once, so that playing it needs no searches
 * per frame. Bind looks up the target transforms and components, gathers the curves into tracks
 * and turns the events into delegates on the root object's behaviours. Apply then samples the
 * tracks at a clip time and writes or blends the values, while FireEvents calls the delegates for
 * a span of clip time. Both take their times from the caller, as no playback position is kept
 * here. The tracks and receivers are not refreshed, so objects or components added later are
 * picked up only by a new Bind.
 */
namespace Chiselwork.Engine;

// A clip's curves resolved against one animator's object tree, grouped so that the three axes of a
// vector (or four channels of a colour) are written together.
internal sealed class ClipBinding
{
    private enum Kind { Position, Euler, Scale, Anchored, SizeDelta, Color, Fill, Alpha, Active }

    private sealed class Track
    {
        public Kind kind;
        public Transform transform = null!;
        /// <summary>
        /// Stays null for the kinds written through the transform or its scene object. For the
        /// others Bind drops the curve when nothing is found, which is why Apply can cast this
        /// without a null check.
        /// </summary>
        public Component? component;
        /// <summary>
        /// Indexed by the channel from Classify: x, y, z or r, g, b, a. A null slot means the clip
        /// leaves that channel alone.
        /// </summary>
        public readonly AnimationCurve?[] curves = new AnimationCurve?[4];
    }

    private readonly Track[] _tracks;
    /// <summary>
    /// The clip's version at the time of binding; comparing it with the clip's present version
    /// tells whether this binding is out of date.
    /// </summary>
    public readonly int ClipVersion;
    private readonly AnimationEvent[] _events;
    /// <summary>
    /// Runs parallel to _events: the delegates at index i belong to event i, and the inner array is
    /// empty when no behaviour matched.
    /// </summary>
    private readonly Delegate[][] _receivers;

    private ClipBinding(Track[] tracks, int version, AnimationEvent[] events, Delegate[][] receivers)
    {
        _tracks = tracks;
        ClipVersion = version;
        _events = events;
        _receivers = receivers;
    }

    /// <summary>
    /// A curve whose target or component is missing is logged and left out, so the rest of the clip
    /// still plays. An empty path means the root itself.
    /// </summary>
    public static ClipBinding Bind(AnimationClip clip, Transform root)
    {
        var tracks = new List<Track>();
        var bindings = clip.bindings;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            var target = b.path.Length == 0 ? root : root.Find(b.path);
            if (target is null)
            {
                Log.Warning($"Clip '{clip.name}' animates '{b.path}', which '{root.name}' does not have");
                continue;
            }
            var (kind, channel) = Classify(b.property);
            Component? comp = null;
            switch (kind)
            {
                case Kind.Color: comp = target.sceneObject.GetComponent<Graphic>(); break;
                case Kind.Fill: comp = target.sceneObject.GetComponent<Image>(); break;
                case Kind.Alpha: comp = target.sceneObject.GetComponent<CanvasGroup>(); break;
                case Kind.Anchored or Kind.SizeDelta: comp = target as RectTransform; break;
            }
            if ((kind is Kind.Color or Kind.Fill or Kind.Alpha or Kind.Anchored or Kind.SizeDelta) && comp is null)
            {
                Log.Warning($"Clip '{clip.name}' animates {b.property} of '{target.name}', which has nothing to take it");
                continue;
            }
            // Curves for LocalPositionX and LocalPositionY of one transform end up in slots 0 and
            // 1 of a single track, so Apply reads and writes localPosition once for both.
            Track? track = null;
            for (int k = 0; k < tracks.Count; k++)
                if (tracks[k].kind == kind && tracks[k].transform == target) { track = tracks[k]; break; }
            if (track is null)
            {
                track = new Track { kind = kind, transform = target, component = comp };
                tracks.Add(track);
            }
            // If the clip binds the same property of the same target twice, the later curve
            // replaces the earlier one.
            track.curves[channel] = b.curve;
        }
        var events = new AnimationEvent[clip.events.Count];
        var receivers = new Delegate[events.Length][];
        for (int i = 0; i < events.Length; i++)
        {
            events[i] = clip.events[i];
            // Receivers are looked for on the root object only, not on the children whose
            // properties the clip animates.
            receivers[i] = FindReceivers(root.sceneObject, events[i], clip);
        }
        return new ClipBinding(tracks.ToArray(), clip.Version, events, receivers);
    }

    // Every behaviour of the object with a method of the event's name, bound once.
    private static Delegate[] FindReceivers(SceneObject so, AnimationEvent e, AnimationClip clip)
    {
        var found = new List<Delegate>();
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            var d = Receiver(b, e.functionName);
            if (d is not null) found.Add(d);
        }
        if (found.Count == 0) Log.Warning($"Clip '{clip.name}': no behaviour on '{so.name}' has a method '{e.functionName}' for its event at {e.time} s");
        return found.ToArray();
    }

    /// <summary>
    /// Tries the signatures in a fixed order, none, string, float, then int, and takes the first
    /// that returns void. With both Hit() and Hit(int) on a behaviour, only Hit() is bound. A
    /// method returning a value is passed over and the next signature is tried.
    /// </summary>
    private static Delegate? Receiver(Behaviour b, string name)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic;
        var type = b.GetType();
        if (type.GetMethod(name, flags, null, Type.EmptyTypes, null) is { ReturnType: var r0 } m0 && r0 == typeof(void)) return m0.CreateDelegate<Action>(b);
        if (type.GetMethod(name, flags, null, new[] { typeof(string) }, null) is { ReturnType: var r1 } m1 && r1 == typeof(void)) return m1.CreateDelegate<Action<string>>(b);
        if (type.GetMethod(name, flags, null, new[] { typeof(float) }, null) is { ReturnType: var r2 } m2 && r2 == typeof(void)) return m2.CreateDelegate<Action<float>>(b);
        if (type.GetMethod(name, flags, null, new[] { typeof(int) }, null) is { ReturnType: var r3 } m3 && r3 == typeof(void)) return m3.CreateDelegate<Action<int>>(b);
        return null;
    }

    public bool HasEvents => _events.Length > 0;

    /// <summary>Fires the events with a time in (from, to] (also at from when <paramref name="includeFrom"/>), in clip time.</summary>
    public void FireEvents(float from, float to, bool includeFrom)
    {
        for (int i = 0; i < _events.Length; i++)
        {
            var e = _events[i];
            // Stopping here relies on the events being in ascending time order; an earlier event
            // placed after a later one would be missed.
            if (e.time > to) break;
            // The open start keeps successive calls from firing an event twice: one at 0.5 fires
            // for (0.2, 0.5] and is skipped for (0.5, 0.8]. Nothing fires when from is greater
            // than to, so a pass that wraps round needs one call up to the end and another from
            // the start.
            if (e.time < from || (e.time == from && !includeFrom)) continue;
            var list = _receivers[i];
            for (int k = 0; k < list.Length; k++)
            {
                var d = list[k];
                // Checked just before each call, since a receiver called earlier may have
                // destroyed or disabled this one.
                if (d.Target is Behaviour b && (!b.IsAlive || !b.isActiveAndEnabled)) continue;
                // An exception is logged and kept here, so the remaining receivers and events
                // still run.
                try
                {
                    switch (d)
                    {
                        case Action a: a(); break;
                        case Action<string> s: s(e.stringParameter); break;
                        case Action<float> f: f(e.floatParameter); break;
                        case Action<int> n: n(e.intParameter); break;
                    }
                }
                catch (Exception ex)
                {
                    Log.Error($"Animation event '{e.functionName}' threw: {ex}");
                }
            }
        }
    }

    /// <summary>
    /// The channel is the slot in Track.curves. Any property not listed falls through to Active, so
    /// a new one needs its own line here and, for a new kind, a case in Apply.
    /// </summary>
    private static (Kind, int) Classify(AnimatedProperty p) => p switch
    {
        AnimatedProperty.LocalPositionX => (Kind.Position, 0),
        AnimatedProperty.LocalPositionY => (Kind.Position, 1),
        AnimatedProperty.LocalPositionZ => (Kind.Position, 2),
        AnimatedProperty.LocalEulerX => (Kind.Euler, 0),
        AnimatedProperty.LocalEulerY => (Kind.Euler, 1),
        AnimatedProperty.LocalEulerZ => (Kind.Euler, 2),
        AnimatedProperty.LocalScaleX => (Kind.Scale, 0),
        AnimatedProperty.LocalScaleY => (Kind.Scale, 1),
        AnimatedProperty.LocalScaleZ => (Kind.Scale, 2),
        AnimatedProperty.AnchoredPositionX => (Kind.Anchored, 0),
        AnimatedProperty.AnchoredPositionY => (Kind.Anchored, 1),
        AnimatedProperty.SizeDeltaX => (Kind.SizeDelta, 0),
        AnimatedProperty.SizeDeltaY => (Kind.SizeDelta, 1),
        AnimatedProperty.ColorR => (Kind.Color, 0),
        AnimatedProperty.ColorG => (Kind.Color, 1),
        AnimatedProperty.ColorB => (Kind.Color, 2),
        AnimatedProperty.ColorA => (Kind.Color, 3),
        AnimatedProperty.FillAmount => (Kind.Fill, 0),
        AnimatedProperty.CanvasGroupAlpha => (Kind.Alpha, 0),
        _ => (Kind.Active, 0),
    };

    /// <summary>Writes the pose at clip time <paramref name="t"/>, blended over the current values by <paramref name="weight"/> (1: wholly).</summary>
    public void Apply(float t, float weight)
    {
        var tracks = _tracks;
        for (int i = 0; i < tracks.Length; i++)
        {
            var tr = tracks[i];
            // Objects can be destroyed after binding; their tracks are skipped and the others
            // still apply.
            if (tr.transform.IsDestroyed) continue;
            var c = tr.curves;
            switch (tr.kind)
            {
                case Kind.Position:
                {
                    var cur = tr.transform.localPosition;
                    // An axis without a curve takes its current value, so blending leaves it
                    // unchanged too.
                    var v = new Vector3(c[0]?.Evaluate(t) ?? cur.X, c[1]?.Evaluate(t) ?? cur.Y, c[2]?.Evaluate(t) ?? cur.Z);
                    // The blend starts from what the transform holds now, so the order of Apply
                    // calls matters. With x at 2 from a first pose and 6 from this one, a weight
                    // of 0.25 gives 3.
                    tr.transform.localPosition = weight >= 1f ? v : Vector3.Lerp(cur, v, weight);
                    break;
                }
                case Kind.Scale:
                {
                    var cur = tr.transform.localScale;
                    var v = new Vector3(c[0]?.Evaluate(t) ?? cur.X, c[1]?.Evaluate(t) ?? cur.Y, c[2]?.Evaluate(t) ?? cur.Z);
                    tr.transform.localScale = weight >= 1f ? v : Vector3.Lerp(cur, v, weight);
                    break;
                }
                case Kind.Euler:
                {
                    // Angles are read back from the transform only when an axis has no curve; with
                    // all three present the default is never used.
                    bool all = c[0] is not null && c[1] is not null && c[2] is not null;
                    var cur = all ? default : tr.transform.localEulerAngles;
                    var e = new Vector3(c[0]?.Evaluate(t) ?? cur.X, c[1]?.Evaluate(t) ?? cur.Y, c[2]?.Evaluate(t) ?? cur.Z);
                    var q = Rotation.Euler(e);
                    // Blends as rotations rather than angle by angle, so it takes the short way
                    // round between the two orientations.
                    tr.transform.localRotation = weight >= 1f ? q : Quaternion.Slerp(tr.transform.localRotation, q, weight);
                    break;
                }
                case Kind.Anchored:
                {
                    var rt = (RectTransform)tr.component!;
                    var cur = rt.anchoredPosition;
                    var v = new Vector2(c[0]?.Evaluate(t) ?? cur.X, c[1]?.Evaluate(t) ?? cur.Y);
                    rt.anchoredPosition = weight >= 1f ? v : Vector2.Lerp(cur, v, weight);
                    break;
                }
                case Kind.SizeDelta:
                {
                    var rt = (RectTransform)tr.component!;
                    var cur = rt.sizeDelta;
                    var v = new Vector2(c[0]?.Evaluate(t) ?? cur.X, c[1]?.Evaluate(t) ?? cur.Y);
                    rt.sizeDelta = weight >= 1f ? v : Vector2.Lerp(cur, v, weight);
                    break;
                }
                case Kind.Color:
                {
                    var g = (Graphic)tr.component!;
                    if (g.IsDestroyed) break;
                    var cur = g.color;
                    var v = new Color(c[0]?.Evaluate(t) ?? cur.r, c[1]?.Evaluate(t) ?? cur.g, c[2]?.Evaluate(t) ?? cur.b, c[3]?.Evaluate(t) ?? cur.a);
                    g.color = weight >= 1f ? v : Color.Lerp(cur, v, weight);
                    break;
                }
                case Kind.Fill:
                {
                    var img = (Image)tr.component!;
                    if (img.IsDestroyed) break;
                    // The curve cannot be missing: this kind has a single channel, and its track
                    // is created only when a curve is stored in it.
                    float v = c[0]!.Evaluate(t);
                    img.fillAmount = weight >= 1f ? v : img.fillAmount + (v - img.fillAmount) * weight;
                    break;
                }
                case Kind.Alpha:
                {
                    var cg = (CanvasGroup)tr.component!;
                    if (cg.IsDestroyed) break;
                    float v = c[0]!.Evaluate(t);
                    cg.alpha = weight >= 1f ? v : cg.alpha + (v - cg.alpha) * weight;
                    break;
                }
                case Kind.Active:
                    // An on/off state cannot be blended, so a pose weighing under one half leaves
                    // it untouched. From there on, a curve value above 0.5 activates the object
                    // and 0.5 or less deactivates it.
                    if (weight >= 0.5f) tr.transform.sceneObject.SetActive(c[0]!.Evaluate(t) > 0.5f);
                    break;
            }
        }
    }
}
