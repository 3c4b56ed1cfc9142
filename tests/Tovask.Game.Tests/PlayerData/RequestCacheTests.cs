/*
 * Checks the cache that decides whether a block of server data may be requested again. A caller
 * begins a request, which marks the key as in flight, and ends it with success or failure; a
 * success starts the cooldown. Time is read from Timef.timestamp, which the tests move by hand
 * through At, so each expectation depends on the clock set before it.
 */
namespace tovask.Tests.Game.PlayerData;

public sealed class RequestCacheTests : PlayerDataTest
{
    private const long Start = 1_741_082_400_000; // 2025-03-04 10:00 UTC

    private void At(long serverMs) => Timef.timestamp = serverMs;

    [Fact]
    public void Entries_cool_down_for_fifteen_minutes_unless_forced_invalidated_or_failed()
    {
        At(Start);
        Assert.True(ServerDataRequestCache.CanRequest("mailInfos"));
        Assert.False(ServerDataRequestCache.IsInFlight("mailInfos"));
        Assert.True(ServerDataRequestCache.TryBeginRequest("mailInfos"));
        // Force skips the cooldown but not a request still in flight.
        Assert.False(ServerDataRequestCache.TryBeginRequest("mailInfos", force: true)); // in flight
        ServerDataRequestCache.EndRequest("mailInfos");

        // 300,000 ms is 300 of the 900 seconds, which leaves 600.
        At(Start + 300_000);
        Assert.Equal(600f, ServerDataRequestCache.GetRemainingCooldownSeconds("mailInfos"), 3);
        Assert.False(ServerDataRequestCache.TryBeginRequest("mailInfos"));
        // Exactly 900,000 ms after the end the key is free again, so the limit itself counts as
        // expired.
        At(Start + 900_000);
        Assert.True(ServerDataRequestCache.TryBeginRequest("mailInfos"));

        // Invalidated while in flight: the success does not make it fresh.
        ServerDataRequestCache.Invalidate("mailInfos");
        ServerDataRequestCache.EndRequest("mailInfos");
        Assert.True(ServerDataRequestCache.TryBeginRequest("mailInfos"));
        // A failed request starts no cooldown, so the next one may begin at the same clock time.
        ServerDataRequestCache.EndRequest("mailInfos", success: false);
        Assert.True(ServerDataRequestCache.TryBeginRequest("mailInfos"));
        ServerDataRequestCache.EndRequest("mailInfos");
        Assert.True(ServerDataRequestCache.TryBeginRequest("mailInfos", force: true));
    }

    [Fact]
    public void Groups_are_separate_and_empty_keys_do_nothing()
    {
        At(Start);
        Assert.True(ServerDataRequestCache.TryBeginRequest("questInfos", 1));
        Assert.True(ServerDataRequestCache.TryBeginRequest("questInfos", 2));
        ServerDataRequestCache.EndRequest("questInfos", 1);
        ServerDataRequestCache.EndRequest("questInfos", 2);
        // Both groups have just ended successfully and would be cooling down; one call has to free
        // them together.
        ServerDataRequestCache.InvalidateAllGroups("questInfos");
        Assert.True(ServerDataRequestCache.CanRequest("questInfos", 1));
        Assert.True(ServerDataRequestCache.CanRequest("questInfos", 2));
        // Invalidating a key that was never requested must not leave an in-flight entry behind.
        ServerDataRequestCache.InvalidateAllGroups("passStates");
        Assert.False(ServerDataRequestCache.IsInFlight("passStates"));

        Assert.False(ServerDataRequestCache.TryBeginRequest(string.Empty));
        Assert.False(ServerDataRequestCache.CanRequest(null));
        // The group is part of the text only when it is not 0, and a null key equals an empty one.
        Assert.Equal("questInfos:3", new ServerDataRequestKey("questInfos", 3).ToString());
        Assert.Equal("notices", new ServerDataRequestKey("notices", 0).ToString());
        Assert.Equal(new ServerDataRequestKey(null, 1), new ServerDataRequestKey(string.Empty, 1));
    }
}
