/*
 * Drives one FirebaseRuntimeState through maintenance, an invalid session, new sessions and a
 * reset, with both subscriptions writing into one ordered list. The steps share that state, so an
 * assertion depends on the calls before it.
 */
namespace tovask.Tests.Game.PlayerData;

public sealed class RuntimeStateTests
{
    [Fact]
    public void Interruptions_and_restores_follow_the_access_states()
    {
        var state = new FirebaseRuntimeState();
        var events = new List<string>();
        state.SubscribeInterrupted(i => events.Add("int:" + i.ErrorCode));
        state.SubscribeAccessRestored(() => events.Add("restored"));

        Assert.Throws<ArgumentException>(() => state.SetSession(string.Empty));
        state.SetSession("s1");
        Assert.Empty(events);

        Assert.True(state.EnterMaintenance("m"));
        Assert.False(state.EnterMaintenance("m2"));
        Assert.Equal("m2", state.MaintenanceMessage);
        Assert.False(state.EnterSessionInvalid("x")); // during maintenance: no interruption, session dropped
        Assert.False(state.HasSession);
        Assert.True(state.ExitMaintenance()); // still invalid: no restore
        Assert.Equal(new[] { "int:MAINTENANCE_MODE" }, events);
        Assert.Equal(1, state.InterruptionRevision);

        // The session was marked invalid during maintenance and outlived it, so the block ends
        // here, and with it comes the restore event.
        state.ClearSession(true);
        Assert.Equal("restored", events[^1]);

        Assert.True(state.EnterSessionInvalid("gone"));
        Assert.Equal(2, state.InterruptionRevision);
        state.SetSession("s2");
        Assert.Equal(new[] { "int:MAINTENANCE_MODE", "restored", "int:SESSION_INVALID", "restored" }, events);

        // The revision counts interruptions, one for maintenance and one for the invalid session;
        // neither a restore nor this reset moves it back.
        state.Reset(false);
        Assert.Equal(2, state.InterruptionRevision);
        Assert.False(state.IsBlocked);
    }
}
