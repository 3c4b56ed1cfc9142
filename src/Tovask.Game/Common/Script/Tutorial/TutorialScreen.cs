namespace tovask.Tutorial;

/// <summary>
/// The tutorial overlay of a scene (at most one per scene; the lobby and the battle scene each carry one) and the one
/// running state the rest of the game reads: <see cref="IsOnTutorial"/> is true from the moment a tutorial group
/// begins until the overlay hides after it, and <see cref="OnTutorialStateChanged"/> reports both moments. Readers
/// first ask <see cref="Singleton{T}.HasInstance"/>: without an overlay no tutorial runs. Only the overlay's own flow
/// changes the state. Main thread; lives with its scene.
/// </summary>
public sealed class TutorialScreen : Singleton<TutorialScreen>
{
    private bool _isOnTutorial;

    /// <summary>Raised with true right after a group begins and with false right after the overlay hides.</summary>
    public event Action<bool>? OnTutorialStateChanged;

    public bool IsOnTutorial => _isOnTutorial;

    /// <summary>A group begins: the running state turns on and is reported.</summary>
    internal void BeginGroup()
    {
        if (_isOnTutorial)
        {
            return;
        }

        _isOnTutorial = true;
        OnTutorialStateChanged?.Invoke(true);
    }

    /// <summary>The overlay hides: the running state turns off and is reported.</summary>
    internal void HideOverlay()
    {
        if (!_isOnTutorial)
        {
            return;
        }

        _isOnTutorial = false;
        OnTutorialStateChanged?.Invoke(false);
    }
}
