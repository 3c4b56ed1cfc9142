/*
 * Tests the stock that makes linked cancellation sources ahead of use: Keep puts one aside for a
 * parent token and Take hands it out. Kept sources are compared with those from
 * CreateLinkedTokenSource in their cancelling, callbacks and allocations. The other tests cover
 * the order of taking, an empty stock and Clear.
 */
using tovask.Engine.Async;

namespace tovask.Tests.Engine;

/// <summary>Linked cancellation sources made ahead behave as the ones made when needed, and their first registrations
/// make nothing.</summary>
public sealed class LinkedCancellationStockTests
{
    public enum Made
    {
        Kept,
        New,
    }

    /// <summary>
    /// Lets one test body run on both kinds. The Kept path takes back the source it has just put
    /// in, since the stock is empty before each call.
    /// </summary>
    private static CancellationTokenSource Make(Made made, LinkedCancellationStock stock, CancellationToken parent)
    {
        if (made == Made.New)
        {
            return CancellationTokenSource.CreateLinkedTokenSource(parent);
        }

        // Room for four registrations, more than the two that the test makes on one source.
        stock.Keep(parent, 4);
        return stock.Take(parent);
    }

    [Theory]
    [InlineData(Made.Kept)]
    [InlineData(Made.New)]
    public void A_source_is_cancelled_with_its_parent_and_alone_runs_its_callbacks_as_a_new_one_and_leaves_the_parent(Made made)
    {
        var stock = new LinkedCancellationStock();
        using var parent = new CancellationTokenSource();
        using var byParent = Make(made, stock, parent.Token);
        using var alone = Make(made, stock, parent.Token);
        var ran = new List<string>();
        byParent.Token.Register(() => ran.Add("parent 1"));
        byParent.Token.Register(() => ran.Add("parent 2"));
        alone.Token.Register(() => ran.Add("alone"));
        Assert.False(byParent.IsCancellationRequested);

        // Cancelled before the parent, to show that a child's cancelling reaches neither the
        // parent nor its sibling.
        alone.Cancel();
        Assert.False(parent.IsCancellationRequested);
        Assert.False(byParent.IsCancellationRequested);
        parent.Cancel();

        Assert.True(byParent.IsCancellationRequested);
        // Callbacks run last registered first, hence parent 2 before parent 1. The lone one ran
        // earlier and is not repeated when the parent is cancelled.
        Assert.Equal(["alone", "parent 2", "parent 1"], ran);
        Assert.False(alone.TryReset());
    }

    [Fact]
    public void Sources_are_taken_in_the_order_kept_for_their_own_parent_and_past_the_stock_one_is_made()
    {
        var stock = new LinkedCancellationStock();
        using var parent = new CancellationTokenSource();
        using var other = new CancellationTokenSource();
        var first = stock.Keep(parent.Token, 0);
        var second = stock.Keep(parent.Token, 0);
        var ofOther = stock.Keep(other.Token, 0);

        Assert.Same(first, stock.Take(parent.Token));
        // Taken between the two of the first parent, to show that each parent has its own order.
        Assert.Same(ofOther, stock.Take(other.Token));
        Assert.Same(second, stock.Take(parent.Token));
        Assert.Equal(0, stock.Count);
        // The stock is empty by now, so Take makes a source, which must be linked to the parent
        // like the kept ones.
        using var made = stock.Take(parent.Token);
        Assert.NotSame(first, made);
        Assert.NotSame(second, made);
        parent.Cancel();
        Assert.True(made.IsCancellationRequested);
        // Leaving the stock does not cut the link to the parent.
        Assert.True(first.IsCancellationRequested);
        Assert.False(ofOther.IsCancellationRequested);
    }

    [Fact]
    public void A_kept_source_takes_its_first_registrations_up_to_its_room_without_allocating_where_a_new_one_allocates()
    {
        var stock = new LinkedCancellationStock();
        using var parent = new CancellationTokenSource();
        Action<object?> nothing = static _ => { };
        // Goes through the registrations once beforehand, so that one-time costs do not fall into
        // the measured stretches.
        using (var warm = CancellationTokenSource.CreateLinkedTokenSource(parent.Token))
        {
            RegisterThree(warm.Token, nothing);
        }

        stock.Keep(parent.Token, 3);
        using var kept = stock.Take(parent.Token);
        using var made = CancellationTokenSource.CreateLinkedTokenSource(parent.Token);

        // Counts this thread only, so work on other threads does not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        RegisterThree(kept.Token, nothing);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Read again so that anything the assertion allocated is left out of the second
        // measurement.
        before = GC.GetAllocatedBytesForCurrentThread();
        RegisterThree(made.Token, nothing);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before > 0);

        static void RegisterThree(CancellationToken token, Action<object?> callback)
        {
            var a = token.UnsafeRegister(callback, null);
            var b = token.UnsafeRegister(callback, null);
            var c = token.UnsafeRegister(callback, null);
            // Disposal waits until all three are registered, so they are live together and fill
            // the room of 3 given to Keep.
            c.Dispose();
            b.Dispose();
            a.Dispose();
        }
    }

    [Fact]
    public void Clearing_disposes_the_kept_sources_and_leaves_the_parent_without_their_links()
    {
        var stock = new LinkedCancellationStock();
        using var parent = new CancellationTokenSource();
        var kept = stock.Keep(parent.Token, 2);

        stock.Clear();

        Assert.Equal(0, stock.Count);
        // The exception shows that Clear disposed the source itself rather than just forgetting
        // it.
        Assert.Throws<ObjectDisposedException>(() => kept.Cancel());
        parent.Cancel();
        Assert.False(kept.IsCancellationRequested);
    }
}
