using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.Stats;

public sealed class BuffStatEffectApplicationTests
{
    private static BuffStatEffectApplication Read(params (int Effect, int Stat, int Target, decimal Value)[] rows)
    {
        var effects = new JArray();
        foreach (var (effect, stat, target, value) in rows)
        {
            effects.Add(new JObject { ["effectId"] = effect, ["statusItem"] = stat, ["targetId"] = target, ["value"] = value });
        }

        return BuffStatEffectApplication.ImportJson(new JObject { ["effects"] = effects });
    }

    // The stored saves' compact writer (which keeps and replays texts).
    private static string Stored(BuffStatEffectApplication application)
    {
        var writer = new CompactJsonWriter();
        writer.Reset();
        application.WriteJson(writer);
        writer.CloseOpen();
        return writer.Written.ToString();
    }

    [Fact]
    public void A_copy_shares_the_kept_text_of_its_application_and_writes_what_a_fresh_application_of_its_snapshots_writes()
    {
        var rows = new[] { (11, 3, 0, 12.5m), (12, 7, 4, -3m), (13, 9, 0, 0m) };
        var fresh = Read(rows).ExportJson().ToString(Formatting.None);

        // Copied before and after the source is first written, copies of copies, each written in turn.
        var source = Read(rows);
        var early = source.Clone();
        Assert.Equal(fresh, Stored(early));
        var late = source.Clone();
        var copies = new[] { source, early, late, late.Clone(), early.Clone() };
        foreach (var copy in copies)
        {
            Assert.Equal(fresh, Stored(copy));
            Assert.Equal(fresh, Stored(copy));
            Assert.Equal(fresh, copy.ExportJson().ToString(Formatting.None));
        }

        // Kept ahead (as a new buff's unit does), the application and its copies write the same.
        var ahead = Read(rows);
        ahead.KeepRecordAhead();
        Assert.Equal(fresh, Stored(ahead.Clone()));
        Assert.Equal(fresh, Stored(ahead));

        // Another application's text is its own.
        var other = Read((11, 3, 0, 12.50m)).Clone();
        Assert.Equal(Read((11, 3, 0, 12.50m)).ExportJson().ToString(Formatting.None), Stored(other));
        Assert.Equal(fresh, Stored(source.Clone()));
    }
}
