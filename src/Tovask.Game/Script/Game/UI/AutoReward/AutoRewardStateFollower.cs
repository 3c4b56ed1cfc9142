namespace tovask;

/// <summary>
/// Keeps one handler on the change event of the auto reward state in hand (<see cref="AutoRewardService.State"/>):
/// following a new state object moves the handler to it, letting go takes it off. Main thread.
/// </summary>
internal sealed class AutoRewardStateFollower
{
    private readonly Action _onChange;
    private AutoRewardState? _state;

    public AutoRewardStateFollower(Action onChange) => _onChange = onChange ?? throw new ArgumentNullException(nameof(onChange));

    /// <summary>Moves the handler to the current state (none when there is none); nothing when that one is followed.</summary>
    public void Follow()
    {
        var state = AutoRewardService.State;
        if (ReferenceEquals(state, _state))
        {
            return;
        }

        Release();
        _state = state;
        if (state != null)
        {
            state.OnChange += _onChange;
        }
    }

    public void Release()
    {
        if (_state != null)
        {
            _state.OnChange -= _onChange;
            _state = null;
        }
    }
}
