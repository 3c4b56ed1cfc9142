/*
 * Checks how WaitAsync follows a request through its states: pending after PostStart, completed by
 * PostComplete, pending again when restarted, and ended early by a cancellation token. The tests
 * call PostStart and PostComplete themselves, so no queue or server takes part.
 */
using Newtonsoft.Json.Linq;
using tovask.Tests.Game.PlayerData;

namespace tovask.Tests.Game.Requests;

public sealed class RequestWaitTests : RequestTest
{
    [Fact]
    public async Task A_waiting_caller_resumes_as_the_answer_arrives_after_the_request_s_own_callbacks()
    {
        var request = new TestGlobalRequest("wait-test");
        var order = new List<string>();
        request.AddCallback((_, _, _) => order.Add("callback"));
        request.PostStart();
        // Runs up to the await inside Resume and comes back with the wait still pending.
        var waiting = Resume();

        Assert.False(waiting.IsCompleted);
        request.PostComplete(true, string.Empty, new JObject { ["data"] = new JObject() });
        // The waiting code has already run to its end inside PostComplete, with no further step
        // needed.
        Assert.True(waiting.IsCompleted);
        Assert.Equal(["callback", "resumed"], order);
        await waiting;

        // An answered request does not wait at all; sent again, it waits for its new answer.
        Assert.True(request.WaitAsync().IsCompleted);
        request.PostStart();
        var again = request.WaitAsync();
        Assert.False(again.IsCompleted);
        request.PostComplete(true, string.Empty, new JObject { ["data"] = new JObject() });
        Assert.True(again.IsCompleted);

        async Task Resume()
        {
            await request.WaitAsync();
            order.Add("resumed");
        }
    }

    [Fact]
    public async Task A_cancelled_wait_ends_without_the_answer()
    {
        var request = new TestGlobalRequest("wait-test");
        request.PostStart();
        using var cancel = new CancellationTokenSource();
        var waiting = request.WaitAsync(cancel.Token);

        cancel.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => waiting);
        // Cancelling ends only the wait; the request itself is still unanswered.
        Assert.False(request.Completed);
    }
}
