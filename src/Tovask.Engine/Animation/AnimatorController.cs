namespace tovask.Engine.Animation;

/// <summary>The definition an <see cref="Animator"/> plays: parameters and layers. Built in code, shared between animators; main thread.</summary>
public sealed class AnimatorController
{
    public AnimatorController(string name = "")
    {
        Name = name;
    }

    public string Name { get; }
    public Dictionary<string, AnimatorParameterType> Parameters { get; } = new(StringComparer.Ordinal);
    public List<AnimatorLayerDefinition> Layers { get; } = new();

    public AnimatorController AddParameter(string name, AnimatorParameterType type)
    {
        Parameters[name] = type;
        return this;
    }

    public AnimatorLayerDefinition AddLayer(string name)
    {
        var l = new AnimatorLayerDefinition(name);
        Layers.Add(l);
        return l;
    }

    /// <summary>A controller of one layer holding one state (a single clip, as simple animated templates use).</summary>
    public static AnimatorController SingleState(string stateName, float length, bool loop, out AnimatorStateDefinition state)
    {
        var c = new AnimatorController(stateName);
        state = c.AddLayer("Base Layer").AddState(stateName, length, loop);
        return c;
    }
}
