namespace tovask.Engine.Motion;

/// <summary>What a <see cref="TweenAnimation"/> animates. Plain values.</summary>
public enum TweenAnimationKind
{
    /// <summary>The canvas group's alpha (or the graphic's when there is no group).</summary>
    Fade = 0,
    /// <summary>The rectangle's scale.</summary>
    Scale = 1,
    /// <summary>The rectangle's anchored position.</summary>
    Move = 2,
    /// <summary>The graphic's colour.</summary>
    Color = 3,
}
