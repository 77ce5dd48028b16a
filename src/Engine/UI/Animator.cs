// A small animation state machine for interface objects: states play clips of keyframed float tracks on
// RectTransform values, CanvasGroup alpha and Graphic colour; triggers (and exit times) move to other
// states through transitions that blend over a duration. Triggers stay set until a transition uses them.
namespace Jingluo.Engine.UI;

/// <summary>
/// Poses an object and its children by walking a graph of states. A controller holds the states,
/// each state has a clip and its outgoing transitions, and a clip holds the tracks that SetCurve
/// has checked against the properties Read and Write understand. Update calls Advance, which moves
/// the clocks, asks FindTransition for a way out and has Sample write the values to the components.
/// The playback position lives in the animator alone, so several animators can share one
/// controller, and an edit to a shared clip shows in all of them.
/// </summary>
public sealed class AnimationClip
{
    internal sealed class Track
    {
        public string path = "";
        public Type type = typeof(RectTransform);
        public string property = "";
        public AnimationCurve curve = new();
    }

    public string name = "";
    public bool loop;
    internal readonly List<Track> tracks = new();
    /// <summary>
    /// Once set, this overrides the length taken from the keys, even when tracks are added later.
    /// </summary>
    float? explicitLength;

    public AnimationClip() { }
    public AnimationClip(string name) { this.name = name; }

    /// <summary>Seconds: the last key of any track, unless set.</summary>
    public float length
    {
        get
        {
            if (explicitLength.HasValue) return explicitLength.Value;
            float l = 0;
            // Takes the longest track, so shorter ones are evaluated past their last key until the
            // clip ends. A clip without keys has length 0.
            foreach (var t in tracks)
                if (t.curve.length > 0) l = MathF.Max(l, t.curve[t.curve.length - 1].time);
            return l;
        }
        set => explicitLength = MathF.Max(0, value);
    }

    /// <summary>Animates one value of a component on the object at <paramref name="relativePath"/> ("" = the animator's own,
    /// "Child/Grandchild" below it). Properties: RectTransform anchoredPosition.x|y, sizeDelta.x|y, anchorMin.x|y,
    /// anchorMax.x|y, pivot.x|y, localPosition.x|y|z, localScale.x|y|z, localEulerAngles.x|y|z; CanvasGroup alpha;
    /// Graphic color.r|g|b|a.</summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve curve)
    {
        // Checked here because Read and Write do not validate names: an unknown one would fall
        // into their default branches and move the wrong value.
        if (!Animator.IsKnownProperty(type, propertyName))
        {
            Debug.LogError($"Animation clip \"{name}\": {type.Name}.{propertyName} cannot be animated; the track is ignored.");
            return;
        }
        // One track per path, type and property: a new curve replaces the old one, and a null
        // curve only removes it.
        tracks.RemoveAll(t => t.path == relativePath && t.type == type && t.property == propertyName);
        if (curve != null) tracks.Add(new Track { path = relativePath ?? "", type = type, property = propertyName, curve = curve });
    }

    /// <summary>
    /// With length 2, time 5 becomes 1 in a looping clip and stays at 2 in any other, which holds
    /// its last pose. The length test keeps Repeat from getting a zero length.
    /// </summary>
    internal float Wrap(float time) => loop && length > 0 ? Mathf.Repeat(time, length) : Mathf.Clamp(time, 0, length);
}

public sealed class AnimatorStateTransition
{
    public AnimatorState destinationState = null!;
    /// <summary>Trigger that starts it; null: only the exit time does.</summary>
    public string? trigger;
    /// <summary>
    /// Together with a trigger, both conditions must hold; without either, the transition is never
    /// taken.
    /// </summary>
    public bool hasExitTime;
    /// <summary>Normalised time of the source state at which the transition may start.</summary>
    public float exitTime = 1;
    /// <summary>Seconds of blending into the destination.</summary>
    public float duration = 0.1f;
}

public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? motion;
    public float speed = 1;
    public readonly List<AnimatorStateTransition> transitions = new();

    /// <summary>
    /// Leaves hasExitTime false, so a transition added without a trigger stays inert until the
    /// caller sets it.
    /// </summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination, string? trigger = null, float duration = 0.1f)
    {
        var t = new AnimatorStateTransition { destinationState = destination, trigger = trigger, duration = duration };
        transitions.Add(t);
        return t;
    }
}

public sealed class AnimatorController
{
    public string name = "";
    public readonly List<AnimatorState> states = new();
    public readonly List<AnimatorStateTransition> anyStateTransitions = new();
    public AnimatorState? defaultState;

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var s = new AnimatorState { name = name, motion = clip };
        states.Add(s);
        // The first state added becomes the entry state unless one was already chosen.
        defaultState ??= s;
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination, string trigger, float duration = 0.1f)
    {
        var t = new AnimatorStateTransition { destinationState = destination, trigger = trigger, duration = duration };
        anyStateTransitions.Add(t);
        return t;
    }

    /// <summary>
    /// Names are not checked for uniqueness; the first match in order of adding wins, and null
    /// means none.
    /// </summary>
    public AnimatorState? FindState(string name) => states.Find(s => s.name == name);
}

public struct AnimatorStateInfo
{
    public string name;
    /// <summary>
    /// Clip lengths played since the state was entered, not wrapped: 5 seconds into a looping 2
    /// second clip gives 2.5.
    /// </summary>
    public float normalizedTime;
    public float length;
    public float speed;
    public bool IsName(string stateName) => name == stateName;
}

public struct AnimatorClipInfo
{
    public AnimationClip clip;
    public float weight;
}

public class Animator : Behaviour
{
    public AnimatorController? runtimeAnimatorController;
    public float speed = 1;

    /// <summary>
    /// A non-null next means a blend is running. current stays null until Play or EnsureState picks
    /// a state.
    /// </summary>
    [NonSerialized] AnimatorState? current, next;
    /// <summary>
    /// State times are unwrapped seconds scaled by the state's speed; transitionTime is not scaled
    /// by it, so a blend lasts as long whatever the speeds of its two states.
    /// </summary>
    [NonSerialized] float currentTime, nextTime, transitionTime, transitionDuration;
    /// <summary>
    /// A set, so raising a trigger twice before it is used starts one transition, not two.
    /// </summary>
    [NonSerialized] readonly HashSet<string> triggers = new();

    public bool hasBoundPlayables => runtimeAnimatorController != null;

    public void SetTrigger(string name) { if (!string.IsNullOrEmpty(name)) triggers.Add(name); }
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsInTransition(int layer) => next != null;

    public void Play(string stateName, int layer = 0, float normalizedTime = 0)
    {
        var s = runtimeAnimatorController?.FindState(stateName);
        if (s == null) { Debug.LogWarning($"Animator on \"{name}\" has no state \"{stateName}\"."); return; }
        // Drops a running blend, but leaves pending triggers set, so one of them may move the
        // machine on at the next Advance.
        current = s; next = null;
        currentTime = normalizedTime * (s.motion?.length ?? 0);
        // Poses at once instead of waiting for the next Update.
        Sample(current, currentTime, 1);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => Info(EnsureState(), currentTime);
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) => next == null ? default : Info(next, nextTime);

    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layer)
    {
        var s = EnsureState();
        // During a blend this weight and the one from GetNextAnimatorClipInfo add up to 1.
        return s?.motion == null ? Array.Empty<AnimatorClipInfo>()
            : new[] { new AnimatorClipInfo { clip = s.motion, weight = next == null ? 1 : 1 - Weight() } };
    }

    /// <summary>The clip of the state being transitioned into; empty when not in a transition.</summary>
    public AnimatorClipInfo[] GetNextAnimatorClipInfo(int layer) =>
        next?.motion == null ? Array.Empty<AnimatorClipInfo>() : new[] { new AnimatorClipInfo { clip = next.motion, weight = Weight() } };

    /// <summary>Length in seconds of the clip that <paramref name="trigger"/> would lead to from the current state; 0 when none.</summary>
    public float GetClipLengthForTrigger(string trigger)
    {
        var s = EnsureState();
        if (s == null || runtimeAnimatorController == null) return 0;
        // Searches in the order FindTransition uses, any-state transitions first, but looks
        // neither at exit times nor at whether the trigger is set.
        foreach (var t in runtimeAnimatorController.anyStateTransitions)
            if (t.trigger == trigger) return t.destinationState?.motion?.length ?? 0;
        foreach (var t in s.transitions)
            if (t.trigger == trigger) return t.destinationState?.motion?.length ?? 0;
        return 0;
    }

    /// <summary>
    /// 0.05 seconds into a 0.1 second blend gives 0.5. A zero duration counts as finished, which
    /// also avoids dividing by zero.
    /// </summary>
    float Weight() => transitionDuration <= 0 ? 1 : Mathf.Clamp01(transitionTime / transitionDuration);

    /// <summary>
    /// Enters the default state on first need, so the query methods can start the machine too,
    /// though without posing anything. Null when there is no controller or it has no default state.
    /// </summary>
    AnimatorState? EnsureState()
    {
        if (current == null && runtimeAnimatorController?.defaultState is { } d) { current = d; currentTime = 0; }
        return current;
    }

    static AnimatorStateInfo Info(AnimatorState? s, float time)
    {
        if (s == null) return default;
        float len = s.motion?.length ?? 0;
        return new AnimatorStateInfo { name = s.name, length = len, speed = s.speed, normalizedTime = len > 0 ? time / len : 0 };
    }

    /// <summary>
    /// The animator's speed scales the whole step, blends included; a direct call to Advance
    /// bypasses it.
    /// </summary>
    protected override void Update() => Advance(Time.deltaTime * speed);

    /// <summary>Moves the machine on by <paramref name="dt"/> seconds and applies the pose.</summary>
    public void Advance(float dt)
    {
        var s = EnsureState();
        if (s == null) return;
        if (next != null)
        {
            currentTime += dt * s.speed;
            nextTime += dt * next.speed;
            transitionTime += dt;
            // The destination keeps the time it gathered while blending, so its clip runs on
            // without a jump. Transitions are not searched during a blend; triggers raised
            // meanwhile wait for the Advance after this one.
            if (transitionTime >= transitionDuration)
            {
                current = next; currentTime = nextTime; next = null;
                Sample(current, currentTime, 1);
                return;
            }
            // The order matters: the source is written in full first, then the destination mixes
            // with what it finds on the component. Swapped, the source would overwrite the blend.
            Sample(s, currentTime, 1);
            Sample(next, nextTime, Weight());
            return;
        }
        // Time moves before the search, so an exit time reached within this step counts now.
        currentTime += dt * s.speed;
        var t = FindTransition(s);
        if (t != null)
        {
            // Only the trigger that was used is cleared; others stay pending.
            if (t.trigger != null) triggers.Remove(t.trigger);
            if (t.duration <= 0) { current = t.destinationState; currentTime = 0; Sample(current, 0, 1); return; }
            // This step still shows the source alone, through the Sample below; mixing starts with
            // the next Advance.
            next = t.destinationState; nextTime = 0; transitionTime = 0; transitionDuration = t.duration;
        }
        Sample(s, currentTime, 1);
    }

    AnimatorStateTransition? FindTransition(AnimatorState s)
    {
        var c = runtimeAnimatorController!;
        // Any-state transitions come before the state's own and need a trigger; their exit time is
        // not consulted.
        foreach (var t in c.anyStateTransitions)
            if (t.destinationState != null && t.trigger != null && triggers.Contains(t.trigger)) return t;
        float len = s.motion?.length ?? 0;
        // A state with no clip or an empty one counts as played through, so the default exit time
        // of 1 is met at once. As time is not wrapped, an exit time of 2.5 waits for the middle of
        // a looping clip's third round.
        float normalized = len > 0 ? currentTime / len : 1;
        foreach (var t in s.transitions)
        {
            if (t.destinationState == null || (t.trigger == null && !t.hasExitTime)) continue;
            if (t.trigger != null && !triggers.Contains(t.trigger)) continue;
            if (t.hasExitTime && normalized < t.exitTime) continue;
            return t;
        }
        return null;
    }

    void Sample(AnimatorState? s, float time, float weight)
    {
        var clip = s?.motion;
        if (clip == null) return;
        float at = clip.Wrap(time);
        foreach (var track in clip.tracks)
        {
            // Looked up at each sample, so children added or renamed later are picked up; a
            // missing object or component just skips its track.
            var target = string.IsNullOrEmpty(track.path) ? transform : transform.Find(track.path);
            if (target == null) continue;
            var component = target.gameObject.GetComponent(track.type);
            if (component == null) continue;
            float v = track.curve.Evaluate(at);
            // A property that only the destination animates blends from the value now on the
            // component.
            if (weight < 1) v = Mathf.LerpUnclamped(Read(component, track.property), v, weight);
            Write(component, track.property, v);
        }
    }

    /// <summary>
    /// Lists what Read and Write can handle; a new property has to be added in all three. Derived
    /// types pass as well, so a Graphic subclass can have its colour animated.
    /// </summary>
    internal static bool IsKnownProperty(Type type, string property)
    {
        if (typeof(RectTransform).IsAssignableFrom(type))
            return property is "anchoredPosition.x" or "anchoredPosition.y" or "sizeDelta.x" or "sizeDelta.y"
                or "anchorMin.x" or "anchorMin.y" or "anchorMax.x" or "anchorMax.y" or "pivot.x" or "pivot.y"
                or "localPosition.x" or "localPosition.y" or "localPosition.z" or "localScale.x" or "localScale.y" or "localScale.z"
                or "localEulerAngles.x" or "localEulerAngles.y" or "localEulerAngles.z";
        if (typeof(CanvasGroup).IsAssignableFrom(type)) return property == "alpha";
        if (typeof(Graphic).IsAssignableFrom(type)) return property is "color.r" or "color.g" or "color.b" or "color.a";
        return false;
    }

    static float Read(Component c, string p)
    {
        switch (c)
        {
            case RectTransform rt:
                int dot = p.IndexOf('.');
                // Turns the letter after the dot into an index: x is 0, y is 1, z is 2.
                int axis = p[dot + 1] - 'x';
                return p[..dot] switch
                {
                    "anchoredPosition" => axis == 0 ? rt.anchoredPosition.x : rt.anchoredPosition.y,
                    "sizeDelta" => axis == 0 ? rt.sizeDelta.x : rt.sizeDelta.y,
                    "anchorMin" => axis == 0 ? rt.anchorMin.x : rt.anchorMin.y,
                    "anchorMax" => axis == 0 ? rt.anchorMax.x : rt.anchorMax.y,
                    "pivot" => axis == 0 ? rt.pivot.x : rt.pivot.y,
                    "localPosition" => rt.localPosition[axis],
                    "localScale" => rt.localScale[axis],
                    _ => rt.localEulerAngles[axis],
                };
            case CanvasGroup g: return g.alpha;
            case Graphic gr:
                var col = gr.color;
                return p[^1] switch { 'r' => col.r, 'g' => col.g, 'b' => col.b, _ => col.a };
        }
        return 0;
    }

    /// <summary>
    /// Changes one axis or channel and assigns the whole value back, so the others keep what they
    /// had.
    /// </summary>
    static void Write(Component c, string p, float v)
    {
        switch (c)
        {
            case RectTransform rt:
                int dot = p.IndexOf('.');
                int axis = p[dot + 1] - 'x';
                switch (p[..dot])
                {
                    case "anchoredPosition": rt.anchoredPosition = RectTransform.Set(rt.anchoredPosition, axis, v); break;
                    case "sizeDelta": rt.sizeDelta = RectTransform.Set(rt.sizeDelta, axis, v); break;
                    case "anchorMin": rt.anchorMin = RectTransform.Set(rt.anchorMin, axis, v); break;
                    case "anchorMax": rt.anchorMax = RectTransform.Set(rt.anchorMax, axis, v); break;
                    case "pivot": rt.pivot = RectTransform.Set(rt.pivot, axis, v); break;
                    case "localPosition": { var l = rt.localPosition; l[axis] = v; rt.localPosition = l; break; }
                    case "localScale": { var l = rt.localScale; l[axis] = v; rt.localScale = l; break; }
                    default: { var l = rt.localEulerAngles; l[axis] = v; rt.localEulerAngles = l; break; }
                }
                break;
            case CanvasGroup g: g.alpha = v; break;
            case Graphic gr:
                var col = gr.color;
                switch (p[^1]) { case 'r': col.r = v; break; case 'g': col.g = v; break; case 'b': col.b = v; break; default: col.a = v; break; }
                gr.color = col;
                break;
        }
    }
}
