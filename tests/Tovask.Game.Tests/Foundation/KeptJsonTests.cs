namespace tovask.Tests.Game.Foundation;

public sealed class KeptJsonTests
{
    // Writes the array of the key's numbers as a kept record would: the kept text when the key and reference are the
    // ones it was written from, else anew (and kept); answers the text and whether it was replayed.
    private static (string Text, bool Replayed) Write(KeptJson kept, int[] key, object reference, string extra = "")
    {
        var writer = new CompactJsonWriter();
        writer.Reset();
        if (kept.TryWrite(writer, key, reference))
        {
            writer.CloseOpen();
            return (writer.Written.ToString(), true);
        }

        var start = KeptJson.Begin(writer);
        writer.WriteStartArray();
        foreach (var n in key)
        {
            writer.WriteValue(n);
        }

        writer.WriteValue(extra);
        writer.WriteEndArray();
        kept.Keep(writer, start, key, reference);
        writer.CloseOpen();
        return (writer.Written.ToString(), false);
    }

    [Fact]
    public void A_kept_text_is_written_again_only_for_the_same_numbers_and_reference_whatever_the_buffers_held_before()
    {
        var kept = new KeptJson();
        var id = "a";
        var steps = new (int[] Key, object Reference, string Extra, string Text, bool Replayed)[]
        {
            (new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, id, "long text to leave room", "[1,2,3,4,5,6,7,8,\"long text to leave room\"]", false),
            (new[] { 1, 2, 3 }, id, "", "[1,2,3,\"\"]", false), // a prefix of the numbers kept before is another key
            (new[] { 1, 2, 3 }, id, "changed", "[1,2,3,\"\"]", true),
            (new[] { 1, 2, 3 }, new string('a', 1), "x", "[1,2,3,\"x\"]", false), // an equal text, another reference
            (new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }, id, new string('z', 200), "[1,2,3,4,5,6,7,8,9,10,11,12,\"" + new string('z', 200) + "\"]", false),
            (new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }, id, "", "[1,2,3,4,5,6,7,8,9,10,11,12,\"" + new string('z', 200) + "\"]", true),
        };
        foreach (var (key, reference, extra, text, replayed) in steps)
        {
            Assert.Equal((text, replayed), Write(kept, key, reference, extra));
        }
    }

    [Fact]
    public void Buffers_made_ahead_replay_nothing_before_a_keep_and_leave_a_kept_text_as_it_is()
    {
        var kept = new KeptJson();
        kept.Reserve(64, 8);
        Assert.Equal(("[\"\"]", false), Write(kept, Array.Empty<int>(), null!)); // an empty key, no reference: still nothing kept
        kept.Reserve(256, 16); // grows what is kept
        Assert.Equal(("[\"\"]", true), Write(kept, Array.Empty<int>(), null!, "changed"));
        Assert.Equal(("[1,2,\"a\"]", false), Write(kept, new[] { 1, 2 }, "r", "a"));
        kept.Reserve(1, 1); // smaller than held: no change
        Assert.Equal(("[1,2,\"a\"]", true), Write(kept, new[] { 1, 2 }, "r"));
    }
}
