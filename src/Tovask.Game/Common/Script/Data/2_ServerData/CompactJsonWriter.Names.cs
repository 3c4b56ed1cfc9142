using System.Globalization;
using System.Runtime.CompilerServices;
using Newtonsoft.Json;

namespace tovask;

/// <summary>The writer's member names: a name met twice as the same string is written from its kept written form.</summary>
internal sealed partial class CompactJsonWriter
{
    // A save's member names are the same literals in every save: a name met twice as the same string is kept with its
    // written form (quoted and escaped, with the colon) and written from there, without looking at its characters. A
    // name made anew for each save is never the same string twice, and keeps nothing. A name's identity picks a set of
    // entries, and any entry of the set may hold it: the few hundred names of the game's saves then keep their forms
    // side by side (with one entry a name, two names meeting in one entry by turns would never be kept).
    private void AppendName(string name)
    {
        var set = (RuntimeHelpers.GetHashCode(name) & (NameSets - 1)) * NameWays;
        var names = _names;
        for (var entry = set; entry < set + NameWays; entry++)
        {
            ref var kept = ref names[entry];
            if (ReferenceEquals(kept.Name, name))
            {
                kept.Used = _values;
                if (kept.Length > 0)
                {
                    Append(_written.AsSpan(kept.Start, kept.Length));
                    return;
                }

                var start = _length;
                AppendQuoted(name);
                Append(':');
                KeepWritten(ref kept, _buffer.AsSpan(start, _length - start));
                return;
            }
        }

        AppendQuoted(name);
        Append(':');

        // The name is met for the first time: it takes an entry of its set that holds no name, else the one whose name
        // was written the longest ago, kept or not (names met now and then do not push out, by turns, the names every
        // save writes, nor two new names each other). An entry keeps its room for the next form.
        ref var taken = ref names[FreeEntry(names, set)];
        taken = taken with { Name = name, Length = 0, Used = _values };
    }

    private static int FreeEntry(KeptName[] names, int set)
    {
        var oldest = set;
        for (var entry = set; entry < set + NameWays; entry++)
        {
            if (names[entry].Name == null)
            {
                return entry;
            }

            if (names[entry].Used < names[oldest].Used)
            {
                oldest = entry;
            }
        }

        return oldest;
    }

    // Copies a name's written form into its slot's room in the kept forms' buffer, making the slot a larger room at
    // the buffer's end when it has none that fits (so names that share a slot by turns do not fill the buffer).
    private void KeepWritten(ref KeptName kept, ReadOnlySpan<char> form)
    {
        if (form.Length > kept.Room)
        {
            if (_writtenLength + form.Length > _written.Length)
            {
                var next = new char[Math.Max(_written.Length * 2, _writtenLength + form.Length)];
                _written.AsSpan(0, _writtenLength).CopyTo(next);
                _written = next;
            }

            kept = kept with { Start = _writtenLength, Room = form.Length };
            _writtenLength += form.Length;
        }

        form.CopyTo(_written.AsSpan(kept.Start));
        kept = kept with { Length = form.Length };
    }

    private const int NameSets = 512;
    private const int NameWays = 4;

    // The names met, in sets of entries by the name's identity; where its written form is kept once met twice.
    private readonly KeptName[] _names = new KeptName[NameSets * NameWays];

    // The written forms of the names met twice, one after another, made with the writer with room for 256 names of
    // 32 characters: a save's names first met twice in play (the second turn's save, or a member the run gains later)
    // are kept without making anything.
    private char[] _written = new char[256 * 32];
    private int _writtenLength;

    // How many values the writer was emptied for (Reset): when an entry's name was last written.
    private int _values;

    /// <summary>A name met, where its written form is kept (none while Length is 0), and when it was last written.</summary>
    private record struct KeptName(string? Name, int Start, int Length, int Room, int Used);

    /// <summary>A member named by a whole number's invariant digits (which need no escape), its text not made.</summary>
    public void WritePropertyName(int name)
    {
        if (_separate)
        {
            Append(',');
        }

        Append('"');
        AppendInteger(name);
        Append('"');
        Append(':');
        _separate = false;
        _afterName = true;
    }

    /// <summary>Writes a member named by <paramref name="name"/>'s invariant digits, as
    /// <c>writer.WritePropertyName(name.ToString(CultureInfo.InvariantCulture))</c> writes it: the compact writer without
    /// making the text (a stat or item id per member, in saves written after every turn).</summary>
    public static void WriteNumberName(JsonWriter writer, int name)
    {
        if (writer is CompactJsonWriter compact)
        {
            compact.WritePropertyName(name);
        }
        else
        {
            writer.WritePropertyName(name.ToString(CultureInfo.InvariantCulture));
        }
    }
}
