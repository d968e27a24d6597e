namespace scenelib;

/// <summary>A layer of a controller: its states, the one it starts in, and transitions that leave from any state.</summary>
public sealed record AnimatorLayerDefinition(string Name, IReadOnlyList<AnimatorStateDefinition> States, string DefaultState,
    IReadOnlyList<AnimatorTransition> AnyStateTransitions, float DefaultWeight = 1f)
{
    public AnimatorStateDefinition? Find(string name) => States.FirstOrDefault(s => s.Name == name);
}
