namespace tovask.Engine.Animation;

/// <summary>A layer of an animator controller: its states, default state, any-state transitions and default weight. Definition data.</summary>
public sealed class AnimatorLayerDefinition
{
    public AnimatorLayerDefinition(string name)
    {
        Name = name;
    }

    public string Name { get; }
    public float DefaultWeight { get; set; } = 1f;
    public List<AnimatorStateDefinition> States { get; } = new();
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    /// <summary>State entered when the animator starts; the first state when not set.</summary>
    public string? DefaultState { get; set; }

    public AnimatorStateDefinition AddState(string name, float length, bool loop)
    {
        var s = new AnimatorStateDefinition(name, length, loop);
        States.Add(s);
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorStateDefinition? Find(string name)
    {
        // A plain walk: the animators look their states up every frame, and a predicate capturing the name is an object.
        foreach (var state in States)
        {
            if (state.Name == name)
            {
                return state;
            }
        }

        return null;
    }
}
