/*
 * Rebind turns the controller into live state: parameter values keyed by name hash, and one
 * LayerRuntime per layer. Each Update passes scaled game time to Advance, which first steps the
 * layers, where transitions are chosen from the parameters, and then has ApplyLayers sample the
 * clips and write the values through AnimationBinding. Layers are written in order, so a later
 * layer overwrites a property that an earlier one also animates. Without a controller there are no
 * layers, and Advance does nothing.
 */
using System.IO.Hashing;
using System.Text;

namespace scenelib;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: per layer one current state (and, during a transition, the
/// next one), advanced on game time times <see cref="Speed"/> and each state's speed, transitions taken when their
/// conditions and exit times hold, and the clips applied to the object tree. Normalised time is not clamped at 1.
/// Parameters and states are reached by name or by <see cref="StringToHash"/>.
/// </summary>
public sealed class Animator : ScriptBehaviour
{
    private AnimatorController? _controller;
    private LayerRuntime[] _layers = [];
    /// <summary>
    /// Keyed by StringToHash of the name, so the string and id overloads reach the same entry.
    /// </summary>
    private Dictionary<int, Parameter> _parameters = new();
    /// <summary>
    /// Scratch space that ApplyLayers refills for each layer, keyed by path and property. The two
    /// flags tell a side that has no track from one whose value is 0.
    /// </summary>
    private Dictionary<(string, string), (float From, float To, bool HasFrom, bool HasTo)> _blend = new();

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Rebind drops the current states and parameter values, so even assigning the same
            // controller again restarts it.
            _controller = value;
            Rebind();
        }
    }

    public float Speed { get; set; } = 1f;

    public int LayerCount => _layers.Length;

    /// <summary>The hash animators use for state, layer and parameter names: CRC-32 of the UTF-8 text.</summary>
    public static int StringToHash(string name) => unchecked((int)Crc32.HashToUInt32(Encoding.UTF8.GetBytes(name ?? "")));

    /// <summary>Back to every layer's default state and every parameter's default value.</summary>
    public void Rebind()
    {
        // Replaced before the null check, so that clearing the controller also removes the old
        // parameters.
        _parameters = new Dictionary<int, Parameter>();
        if (_controller == null) { _layers = []; return; }
        foreach (var p in _controller.Parameters)
            _parameters[StringToHash(p.Name)] = new Parameter(p.Name, p.Type, p.Type == AnimatorControllerParameterType.Trigger ? 0f : p.DefaultValue);
        // The null-forgiving Find relies on the AnimatorController constructor, which rejects a
        // layer whose default state is missing.
        _layers = _controller.Layers.Select(l => new LayerRuntime(l, l.Find(l.DefaultState)!, l.DefaultWeight)).ToArray();
    }

    public void SetFloat(string name, float value) => Set(StringToHash(name), name, value, AnimatorControllerParameterType.Float);
    public void SetFloat(int id, float value) => Set(id, null, value, AnimatorControllerParameterType.Float);
    public float GetFloat(string name) => Get(StringToHash(name), name);
    public float GetFloat(int id) => Get(id, null);
    public void SetInteger(string name, int value) => Set(StringToHash(name), name, value, AnimatorControllerParameterType.Int);
    public void SetInteger(int id, int value) => Set(id, null, value, AnimatorControllerParameterType.Int);
    public int GetInteger(string name) => (int)Get(StringToHash(name), name);
    public int GetInteger(int id) => (int)Get(id, null);
    public void SetBool(string name, bool value) => Set(StringToHash(name), name, value ? 1f : 0f, AnimatorControllerParameterType.Bool);
    public void SetBool(int id, bool value) => Set(id, null, value ? 1f : 0f, AnimatorControllerParameterType.Bool);
    public bool GetBool(string name) => Get(StringToHash(name), name) != 0f;
    public bool GetBool(int id) => Get(id, null) != 0f;
    public void SetTrigger(string name) => Set(StringToHash(name), name, 1f, AnimatorControllerParameterType.Trigger);
    public void SetTrigger(int id) => Set(id, null, 1f, AnimatorControllerParameterType.Trigger);
    public void ResetTrigger(string name) => Set(StringToHash(name), name, 0f, AnimatorControllerParameterType.Trigger);
    public void ResetTrigger(int id) => Set(id, null, 0f, AnimatorControllerParameterType.Trigger);

    /// <summary>
    /// Shared by the setters; every parameter type is stored as a float, with 1 and 0 for on and
    /// off. An unknown parameter or a mismatched type logs a warning and changes nothing.
    /// </summary>
    private void Set(int id, string? name, float value, AnimatorControllerParameterType type)
    {
        if (!_parameters.TryGetValue(id, out var p)) { Log.Warning($"Animator on \"{Name}\": parameter \"{name ?? id.ToString()}\" does not exist."); return; }
        // Keeps Int parameters whole whichever setter was used: SetFloat with 2.9 stores 2, and
        // with -2.9 stores -2.
        if (p.Type == AnimatorControllerParameterType.Int) value = MathF.Truncate(value);
        // Types form two groups, numeric (Float, Int) and on/off (Bool, Trigger), and a write must
        // come from the parameter's own group. SetInteger therefore works on a Float, while
        // SetFloat on a Bool is refused.
        bool triggerLike = p.Type is AnimatorControllerParameterType.Trigger or AnimatorControllerParameterType.Bool;
        if (triggerLike != (type is AnimatorControllerParameterType.Trigger or AnimatorControllerParameterType.Bool))
        {
            Log.Warning($"Animator on \"{Name}\": parameter \"{p.Name}\" is a {p.Type}, not a {type}.");
            return;
        }
        p.Value = value;
    }

    /// <summary>
    /// Does not check the type, so a getter converts whatever is stored. An unknown parameter reads
    /// as 0, which GetBool reports as false.
    /// </summary>
    private float Get(int id, string? name)
    {
        if (_parameters.TryGetValue(id, out var p)) return p.Value;
        Log.Warning($"Animator on \"{Name}\": parameter \"{name ?? id.ToString()}\" does not exist.");
        return 0f;
    }

    /// <summary>Jumps to a state now (no blend). Layer -1 finds the first layer that has it; normalised time -infinity starts it at 0.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!TryFind(hash, layer, out var runtime, out var state))
        {
            Log.Warning($"Animator on \"{Name}\": there is no state \"{name ?? hash.ToString()}\".");
            return;
        }
        runtime.Current = state;
        // Converts normalised time to seconds: 0.5 in a state 2 seconds long starts at 1 second.
        runtime.Time = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime * state.Length;
        // Cancels a running transition. Elapsed and Duration may keep old values, because they are
        // read only while Next is set.
        runtime.Next = null;
        // Writes the new pose at once instead of waiting for the next Update.
        ApplyLayers();
    }

    /// <summary>Blends into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1)
    {
        if (!TryFind(StringToHash(stateName), layer, out var runtime, out var state))
        {
            Log.Warning($"Animator on \"{Name}\": there is no state \"{stateName}\".");
            return;
        }
        // The target starts at time 0, and a duration of 0 or less switches immediately. Called
        // during a transition, this replaces the target while Current stays the source. Unlike
        // Play it writes no pose; that happens when the layers are next applied.
        runtime.BeginTransition(state, Math.Max(0f, duration));
    }

    private bool TryFind(int hash, int layer, out LayerRuntime runtime, out AnimatorStateDefinition state)
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            // A negative layer searches them all in order. An index past the end matches nothing,
            // so the result is false rather than an exception.
            if (layer >= 0 && i != layer) continue;
            foreach (var s in _layers[i].Definition.States)
            {
                // Accepts the hash of the bare state name or of "Layer.State"; the longer form
                // picks out one layer when several have a state of the same name.
                if (StringToHash(s.Name) == hash || StringToHash(_layers[i].Definition.Name + "." + s.Name) == hash)
                {
                    runtime = _layers[i];
                    state = s;
                    return true;
                }
            }
        }
        runtime = null!;
        state = null!;
        return false;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        return Info(l, l.Current, l.Time);
    }

    /// <summary>The state a transition leads to; a default record when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        return l.Next == null ? default : Info(l, l.Next, l.NextTime);
    }

    public bool IsInTransition(int layerIndex) => Layer(layerIndex).Next != null;

    public string GetLayerName(int layerIndex) => Layer(layerIndex).Definition.Name;

    public int GetLayerIndex(string layerName) => Array.FindIndex(_layers, l => l.Definition.Name == layerName);

    public float GetLayerWeight(int layerIndex) => Layer(layerIndex).Weight;

    public void SetLayerWeight(int layerIndex, float weight) => Layer(layerIndex).Weight = Math.Clamp(weight, 0f, 1f);

    private LayerRuntime Layer(int index) =>
        index >= 0 && index < _layers.Length ? _layers[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"The animator has {_layers.Length} layers.");

    private static AnimatorStateInfo Info(LayerRuntime l, AnimatorStateDefinition s, float time) => new(
        StringToHash(s.Name), StringToHash(l.Definition.Name + "." + s.Name), Normalized(s, time), s.Length, s.Speed, s.Loop);

    /// <summary>
    /// A state without length counts as 0 until its time is positive and as 1 afterwards, so an
    /// exit time of 1 is reached on its first forward step.
    /// </summary>
    private static float Normalized(AnimatorStateDefinition s, float time) => s.Length > 0 ? time / s.Length : time > 0 ? 1f : 0f;

    protected override void Update() => Advance(scenelib.Time.DeltaTime * Speed);

    /// <summary>Moves every layer on by <paramref name="deltaTime"/> seconds and applies the clips.</summary>
    public void Advance(float deltaTime)
    {
        if (_layers.Length == 0) return;
        // Layers share the parameters, so a trigger consumed by one layer is already cleared when
        // later layers are stepped in the same call.
        foreach (var l in _layers) Step(l, deltaTime);
        ApplyLayers();
    }

    private void Step(LayerRuntime l, float dt)
    {
        // During a transition both states advance at their own speeds, while Elapsed counts time
        // without the state speeds. No other transition is considered until this one ends, and the
        // return delays the next choice to the following step.
        if (l.Next != null)
        {
            l.Time += dt * l.Current.Speed;
            l.NextTime += dt * l.Next.Speed;
            l.Elapsed += dt;
            if (l.Elapsed >= l.Duration) l.FinishTransition();
            return;
        }
        // The normalised time on both sides of the step lets ExitReached detect that an exit time
        // was crossed.
        float before = Normalized(l.Current, l.Time);
        l.Time += dt * l.Current.Speed;
        float after = Normalized(l.Current, l.Time);
        // Transitions from any state take precedence over those of the current state.
        var chosen = Choose(l.Definition.AnyStateTransitions, l.Current, before, after, fromAnyState: true)
                     ?? Choose(l.Current.Transitions, l.Current, before, after, fromAnyState: false);
        if (chosen == null) return;
        // Only the triggers tested by the chosen transition are cleared; others stay set until
        // used or reset. This must follow Choose, which still needs their values.
        foreach (var c in chosen.Conditions)
            if (_parameters.TryGetValue(StringToHash(c.Parameter), out var p) && p.Type == AnimatorControllerParameterType.Trigger) p.Value = 0f;
        l.BeginTransition(l.Definition.Find(chosen.Destination)!, chosen.Duration);
    }

    /// <summary>
    /// Returns the first transition in list order that may be taken, so the order of the
    /// definitions is their priority.
    /// </summary>
    private AnimatorTransition? Choose(IReadOnlyList<AnimatorTransition> transitions, AnimatorStateDefinition current, float before, float after, bool fromAnyState)
    {
        foreach (var t in transitions)
        {
            // A transition from any state does not restart the state it leads to.
            if (fromAnyState && t.Destination == current.Name) continue;
            if (t.HasExitTime && !ExitReached(current, t.ExitTime, before, after)) continue;
            // All is true for an empty list, so without this check a transition with neither
            // conditions nor exit time would fire on the first step.
            if (!t.HasExitTime && t.Conditions.Count == 0) continue;
            if (t.Conditions.All(Holds)) return t;
        }
        return null;
    }

    /// <summary>
    /// A looping state reaches its exit time once in each loop as the time passes it. With exit
    /// time 0.75, a step from 1.70 to 1.80 raises the floor from 0 to 1 and counts; a step from
    /// 1.80 to 1.90 leaves it at 1 and does not. A state that plays once stays eligible from the
    /// exit time on.
    /// </summary>
    private static bool ExitReached(AnimatorStateDefinition s, float exitTime, float before, float after) =>
        s.Loop ? MathF.Floor(after - exitTime) > MathF.Floor(before - exitTime) || (before < exitTime && after >= exitTime) : after >= exitTime;

    private bool Holds(AnimatorCondition c)
    {
        if (!_parameters.TryGetValue(StringToHash(c.Parameter), out var p)) return false;
        return c.Mode switch
        {
            AnimatorConditionMode.If => p.Value != 0f,
            AnimatorConditionMode.IfNot => p.Value == 0f,
            AnimatorConditionMode.Greater => p.Value > c.Threshold,
            AnimatorConditionMode.Less => p.Value < c.Threshold,
            AnimatorConditionMode.Equals => p.Value == c.Threshold,
            AnimatorConditionMode.NotEqual => p.Value != c.Threshold,
            _ => false,
        };
    }

    private void ApplyLayers()
    {
        foreach (var l in _layers)
        {
            // Weight acts as a switch here: at 0 the layer is skipped, and above 0 its values are
            // written unscaled.
            if (l.Weight <= 0f) continue;
            // Without this, properties of the previous layer would be written again as this
            // layer's.
            _blend.Clear();
            Collect(l.Current, l.Time, from: true);
            if (l.Next != null) Collect(l.Next, l.NextTime, from: false);
            // The share of the target state: 0.05 seconds into a 0.2 second transition gives 0.25,
            // so values of 10 and 20 blend to 12.5.
            float w = l.Next == null || l.Duration <= 0f ? 0f : Math.Clamp(l.Elapsed / l.Duration, 0f, 1f);
            foreach (var ((path, property), v) in _blend)
            {
                // A property that only one of the two clips animates takes that clip's value in
                // full, without a blend.
                float value = v.HasFrom && v.HasTo ? v.From + (v.To - v.From) * w : v.HasTo ? v.To : v.From;
                // Apply uses only the track's path and property. Its result is ignored, so a track
                // with no matching object or property is passed over silently.
                AnimationBinding.Apply(Transform, new AnimationTrack(path, property, []), value);
            }
        }
    }

    private void Collect(AnimatorStateDefinition state, float time, bool from)
    {
        var clip = state.Clip;
        if (clip == null) return;
        // The second modulo handles backward play. In a 2 second loop, -0.5 becomes 1.5, while 0.5
        // becomes 2.5 after the addition and is brought back to 0.5.
        float t = clip.Length <= 0 ? 0f : state.Loop ? ((time % clip.Length) + clip.Length) % clip.Length : Math.Clamp(time, 0f, clip.Length);
        foreach (var track in clip.Tracks)
        {
            var key = (track.Path, track.Property);
            // A missing key yields a default tuple with both flags false; an existing one keeps
            // the side already collected.
            _blend.TryGetValue(key, out var v);
            float value = track.Evaluate(t);
            _blend[key] = from ? v with { From = value, HasFrom = true } : v with { To = value, HasTo = true };
        }
    }

    /// <summary>
    /// Gives the clone its own scratch dictionary, which Rebind does not replace, then rebuilds
    /// parameters and layers. The clone thus starts in its default states with default parameter
    /// values.
    /// </summary>
    protected internal override void OnCloned()
    {
        base.OnCloned();
        _blend = new();
        Rebind();
    }

    /// <summary>
    /// A class rather than a struct, so that changing Value on a looked-up entry changes the stored
    /// parameter.
    /// </summary>
    private sealed class Parameter(string name, AnimatorControllerParameterType type, float value)
    {
        public readonly string Name = name;
        public readonly AnimatorControllerParameterType Type = type;
        public float Value = value;
    }

    /// <summary>
    /// Time and NextTime are seconds within Current and Next. A null Next means no transition is
    /// running, and NextTime, Elapsed and Duration then carry no meaning.
    /// </summary>
    private sealed class LayerRuntime(AnimatorLayerDefinition definition, AnimatorStateDefinition current, float weight)
    {
        public readonly AnimatorLayerDefinition Definition = definition;
        public AnimatorStateDefinition Current = current;
        public float Time;
        public AnimatorStateDefinition? Next;
        public float NextTime, Elapsed, Duration;
        public float Weight = weight;

        public void BeginTransition(AnimatorStateDefinition to, float duration)
        {
            Next = to;
            NextTime = 0f;
            Elapsed = 0f;
            Duration = duration;
            // Finishing here means a transition of no length never leaves Next set.
            if (duration <= 0f) FinishTransition();
        }

        public void FinishTransition()
        {
            if (Next == null) return;
            Current = Next;
            // The target keeps the time it gained while blending in, so its clip continues without
            // a jump.
            Time = NextTime;
            Next = null;
        }
    }
}
