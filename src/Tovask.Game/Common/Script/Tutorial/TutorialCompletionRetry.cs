using tovask.Tutorial.API;

namespace tovask.Tutorial;

/// <summary>
/// Sends the completion of tutorial groups and keeps those whose report failed, so that they are sent again when the
/// next scene's tutorial screen wakes and before a new group starts; meanwhile a kept group does not start again.
/// Process-wide; main thread.
/// </summary>
public static class TutorialCompletionRetry
{
    private static readonly List<int> _pending = new();
    private static readonly HashSet<int> _inFlight = new();

    public static IReadOnlyList<int> Pending => _pending;

    /// <summary>True while the group's completion waits to be sent again or is on its way.</summary>
    public static bool IsPending(int groupId) => _pending.Contains(groupId) || _inFlight.Contains(groupId);

    /// <summary>Posts the completion on the request queue; <paramref name="done"/> hears whether the server took it.</summary>
    public static void Post(int groupId, Action<bool>? done, bool quiet = false)
    {
        _pending.Remove(groupId);
        _inFlight.Add(groupId);
        var request = new TutorialUpdateAPI(groupId, (success, error, _) =>
        {
            _inFlight.Remove(groupId);
            var ok = success && string.IsNullOrEmpty(error);
            if (!ok && !_pending.Contains(groupId))
            {
                _pending.Add(groupId);
            }

            done?.Invoke(ok);
        });
        request.UseDefaultErrorHandling = !quiet;
        request.EnableLoadingIndicator = !quiet;
        request.PostQueue();
    }

    /// <summary>Sends every kept completion again (quietly: the player saw the failure the first time).</summary>
    public static void SendPending()
    {
        if (!GameContext.HasInstance || GameContext.Repository == null)
        {
            return;
        }

        foreach (var groupId in _pending.ToArray())
        {
            if (GameContext.Repository.tutorialContainer.IsComplete(groupId))
            {
                _pending.Remove(groupId);
                continue;
            }

            Post(groupId, null, quiet: true);
        }
    }

    public static void Reset()
    {
        _pending.Clear();
        _inFlight.Clear();
    }
}
