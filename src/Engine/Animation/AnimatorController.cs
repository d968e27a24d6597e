/*
 * Holds the checked definition that an Animator plays, built either directly through the
 * constructor or by Parse from JSON. Parse deserialises into the private Doc records, whose fields
 * may be null, converts them into the public definition records, and finally calls the same
 * constructor. Both routes therefore pass the same checks on state and parameter names. Parse
 * turns malformed JSON and failed checks into a null result with a reason, while direct callers
 * get the exception.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace scenelib;

/// <summary>
/// The state machines an <see cref="Animator"/> runs: parameters and layers of states with transitions. Built in code
/// or read from a template's JSON (see <see cref="Parse"/>).
/// </summary>
public sealed partial class AnimatorController : Object
{
    public AnimatorController(string name, IReadOnlyList<AnimatorControllerParameter> parameters, IReadOnlyList<AnimatorLayerDefinition> layers)
    {
        Name = name;
        Parameters = parameters ?? throw new ArgumentNullException(nameof(parameters));
        Layers = layers ?? throw new ArgumentNullException(nameof(layers));
        // Parse tests for this too, but code that builds a controller directly has only this
        // check.
        if (layers.Count == 0) throw new ArgumentException("A controller needs at least one layer.", nameof(layers));
        foreach (var layer in layers)
        {
            // Animator takes the result of Find for default states and destinations as non-null,
            // so these checks must stay as long as it does.
            if (layer.Find(layer.DefaultState) == null)
                throw new ArgumentException($"Layer \"{layer.Name}\" has no state \"{layer.DefaultState}\" to start in.", nameof(layers));
            // Destinations are looked up within the same layer, so a transition cannot lead into
            // another one.
            foreach (var t in layer.States.SelectMany(s => s.Transitions).Concat(layer.AnyStateTransitions))
            {
                if (layer.Find(t.Destination) == null)
                    throw new ArgumentException($"Layer \"{layer.Name}\": a transition leads to the unknown state \"{t.Destination}\".", nameof(layers));
                // Catches a misspelt parameter at construction; at run time such a condition would
                // simply never hold.
                foreach (var c in t.Conditions)
                    if (parameters.All(p => p.Name != c.Parameter))
                        throw new ArgumentException($"Layer \"{layer.Name}\": a condition tests the unknown parameter \"{c.Parameter}\".", nameof(layers));
            }
        }
    }

    public IReadOnlyList<AnimatorControllerParameter> Parameters { get; }

    public IReadOnlyList<AnimatorLayerDefinition> Layers { get; }

    [JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, UseStringEnumConverter = true)]
    [JsonSerializable(typeof(ControllerDoc))]
    private sealed partial class ControllerJson : JsonSerializerContext;

    /// <summary>
    /// Strings and arrays are nullable because the JSON may omit them. Parse and its helpers supply
    /// a fallback or reject the gap, and the defaults given here stand in for omitted numbers and
    /// flags.
    /// </summary>
    private sealed record ConditionDoc(AnimatorConditionMode Mode, string? Parameter, float Threshold = 0f);
    private sealed record TransitionDoc(string? To, ConditionDoc[]? Conditions, bool HasExitTime = false, float ExitTime = 1f, float Duration = 0f);
    private sealed record StateDoc(string? Name, string? Clip, float Speed = 1f, TransitionDoc[]? Transitions = null);
    private sealed record LayerDoc(string? Name, string? DefaultState, StateDoc[]? States, TransitionDoc[]? AnyState = null, float Weight = 1f);
    private sealed record ParameterDoc(string? Name, AnimatorControllerParameterType Type, float Default = 0f);
    private sealed record ControllerDoc(ParameterDoc[]? Parameters, LayerDoc[]? Layers);

    /// <summary>
    /// Reads a controller: <c>{"parameters":[{"name":"speed","type":"Float"}],"layers":[{"name":"Base","defaultState":"idle",
    /// "states":[{"name":"idle","clip":"idle","transitions":[{"to":"run","conditions":[{"mode":"Greater","parameter":"speed",
    /// "threshold":0.1}],"duration":0.2}]}],"anyState":[]}]}</c>. Clips are found by name through <paramref name="clips"/>.
    /// Null with a reason when the document is not a valid controller.
    /// </summary>
    public static AnimatorController? Parse(string name, byte[] json, Func<string, AnimationClip?> clips, out string reason)
    {
        ControllerDoc? doc;
        try { doc = JsonSerializer.Deserialize(json, ControllerJson.Default.ControllerDoc); }
        catch (JsonException e) { reason = "animator controller is not valid JSON: " + e.Message; return null; }
        // The pattern covers a document that is the JSON literal null, a missing layer list and an
        // empty one.
        if (doc?.Layers is not { Length: > 0 }) { reason = "animator controller has no layers"; return null; }
        try
        {
            // ToList runs the projection here, inside the try, so a missing name ends up as a
            // reason.
            var parameters = (doc.Parameters ?? []).Select(p => new AnimatorControllerParameter(Required(p.Name, "parameter name"), p.Type, p.Default)).ToList();
            var layers = new List<AnimatorLayerDefinition>();
            foreach (var l in doc.Layers)
            {
                var states = new List<AnimatorStateDefinition>();
                foreach (var s in l.States ?? [])
                {
                    AnimationClip? clip = null;
                    // A state may have no clip, which gives it length 0; a clip name that the
                    // lookup cannot resolve fails the whole controller.
                    if (!string.IsNullOrEmpty(s.Clip))
                        clip = clips(s.Clip) ?? throw new ArgumentException($"state \"{s.Name}\" names the unknown clip \"{s.Clip}\"");
                    states.Add(new AnimatorStateDefinition(Required(s.Name, "state name"), clip, Transitions(s.Transitions), s.Speed));
                }
                string layerName = l.Name ?? "Base Layer";
                // Without a named default, the layer starts in its first listed state. A layer
                // with no states has nothing to start in, and the constructor rejects it.
                layers.Add(new AnimatorLayerDefinition(layerName, states, l.DefaultState ?? states.FirstOrDefault()?.Name ?? "", Transitions(l.AnyState), l.Weight));
            }
            reason = "";
            // The constructor throws ArgumentException for a broken reference, and the catch below
            // replaces the empty reason with its message.
            return new AnimatorController(name, parameters, layers);
        }
        catch (ArgumentException e) { reason = "animator controller: " + e.Message; return null; }
    }

    /// <summary>
    /// A null array gives an empty list, so states and layers may leave their transitions out. The
    /// lists are built eagerly, which keeps exceptions from Required inside Parse's try, and a
    /// negative duration becomes 0.
    /// </summary>
    private static List<AnimatorTransition> Transitions(TransitionDoc[]? docs) =>
        (docs ?? []).Select(t => new AnimatorTransition(Required(t.To, "transition destination"),
            (t.Conditions ?? []).Select(c => new AnimatorCondition(c.Mode, Required(c.Parameter, "condition parameter"), c.Threshold)).ToList(),
            t.HasExitTime, t.ExitTime, Math.Max(0f, t.Duration))).ToList();

    /// <summary>
    /// Must throw ArgumentException, the type Parse catches while converting; another type would
    /// escape to its caller.
    /// </summary>
    private static string Required(string? value, string what) =>
        string.IsNullOrEmpty(value) ? throw new ArgumentException($"a {what} is missing") : value;
}
