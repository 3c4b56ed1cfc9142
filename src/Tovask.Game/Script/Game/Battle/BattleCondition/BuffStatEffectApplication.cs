using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>The resolved stat effects of one stack of a buff, in row order. Main thread only.</summary>
public sealed class BuffStatEffectApplication
{
    private readonly List<BuffStatEffectSnapshot> _effects = new();

    public IReadOnlyList<BuffStatEffectSnapshot> Effects => _effects;

    public bool IsEmpty => _effects.Count == 0;

    /// <summary>One snapshot per row of the group (rows worth 0 included); empty for no group or an empty one.</summary>
    public static BuffStatEffectApplication Resolve(int effectGroupId, BuffStatEffectApplyContext context)
    {
        var application = new BuffStatEffectApplication();
        if (effectGroupId <= 0)
        {
            return application;
        }

        // The table's kept rows of the group, walked by index, so that a new buff's resolve makes no list of them.
        var rows = TableBootstrap.StageStatEffect.GetGroup(effectGroupId);
        for (var i = 0; i < rows.Count; i++)
        {
            var snapshot = BuffStatEffectSnapshot.Resolve(rows[i], context);
            if (snapshot != null)
            {
                application._effects.Add(snapshot);
            }
        }
        return application;
    }

    /// <summary>A deep copy. It shares the kept record with this one: both are frozen with the same snapshots, so
    /// they write the same text, and a stack's applications (all copies of one) keep it once.</summary>
    public BuffStatEffectApplication Clone()
    {
        var copy = new BuffStatEffectApplication { _keptRecord = _keptRecord ??= new KeptJson() };
        foreach (var effect in _effects)
        {
            copy._effects.Add(effect.Clone());
        }

        return copy;
    }

    /// <summary>{"effects": [snapshot, ...]}.</summary>
    public JObject ExportJson()
    {
        var effects = new JArray();
        foreach (var effect in _effects)
        {
            effects.Add(effect.ExportJson());
        }

        return new JObject { ["effects"] = effects };
    }

    /// <summary>Writes the record <see cref="ExportJson"/> builds straight to <paramref name="writer"/>.</summary>
    public void WriteJson(Newtonsoft.Json.JsonWriter writer)
    {
        // An application and its snapshots are frozen once made, so its record, once written, is kept for good.
        if (_keptRecord?.TryWrite(writer, default, null) == true)
        {
            return;
        }

        var start = KeptJson.Begin(writer);
        writer.WriteStartObject();
        writer.WritePropertyName("effects");
        writer.WriteStartArray();
        foreach (var effect in _effects)
        {
            effect.WriteJson(writer);
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
        if (start >= 0)
        {
            (_keptRecord ??= new KeptJson()).Keep(writer, start, default, null);
        }
    }

    private KeptJson? _keptRecord;

    // The writer the texts kept ahead are written with (main thread, as the saves are).
    private static CompactJsonWriter? s_aheadWriter;

    /// <summary>Keeps the record's text now, for this application and the copies made of it from here on: a new buff's
    /// unit, made at a hit, then saves its stacks' applications as kept texts at the turn's save.</summary>
    public void KeepRecordAhead()
    {
        var writer = s_aheadWriter ??= new CompactJsonWriter();
        writer.Reset();
        WriteJson(writer);
        writer.Reset();
    }

    /// <summary>
    /// An application read as far as it goes: elements that are not objects and snapshots without a stat are
    /// dropped. Never null.
    /// </summary>
    public static BuffStatEffectApplication ImportJson(JObject? json)
    {
        var application = new BuffStatEffectApplication();
        if (json?["effects"] is not JArray effects)
        {
            return application;
        }

        foreach (var element in effects)
        {
            if (element is not JObject item)
            {
                continue;
            }

            var snapshot = BuffStatEffectSnapshot.ImportJson(item);
            if (snapshot != null && snapshot.StatusItem != StatusItem.None)
            {
                application._effects.Add(snapshot);
            }
        }
        return application;
    }
}
