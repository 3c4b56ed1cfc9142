namespace tovask.Engine.Animation;

/// <summary>
/// A named state of an animator layer: the clip's length, whether it loops, its speed, its events, its outgoing
/// transitions and an optional pose hook that applies the clip at a time. Definition data; main thread.
/// </summary>
public sealed class AnimatorStateDefinition
{
    public AnimatorStateDefinition(string name, float length, bool loop)
    {
        Name = name;
        Length = Math.Max(0f, length);
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Clip length in seconds; 0 is an empty state whose normalised time is 1 at once.</summary>
    public float Length { get; }

    public bool Loop { get; }
    public float Speed { get; set; } = 1f;
    public List<AnimatorClipEvent> Events { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Applies the clip: (seconds into the clip, normalised time within the loop, layer weight).</summary>
    public Action<float, float, float>? Pose { get; set; }

    public AnimatorStateDefinition AddEvent(float time, string functionName, string stringParameter = "")
    {
        Events.Add(new AnimatorClipEvent(time, functionName, stringParameter));
        return this;
    }

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        Transitions.Add(t);
        return t;
    }
}
