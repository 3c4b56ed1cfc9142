using System.Globalization;
using tovask.Engine.Storage;

namespace tovask.Tests.Engine;

/// <summary>
/// Entry point of the test assembly when run as a program: child processes that tests start and kill.
/// "kv-writer FILE" saves batches forever: every batch sets all keys to the batch number, then reports it.
/// </summary>
public static class HelperProgram
{
    public const int KeysPerBatch = 200;

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "kv-writer")
        {
            return WriteForever(args[1]);
        }

        Console.Error.WriteLine("usage: kv-writer FILE");
        return 2;
    }

    private static int WriteForever(string file)
    {
        using var store = SqliteKeyValueStore.Open(file);
        var padding = new string('x', 400);
        for (var batch = 1; ; batch++)
        {
            for (var k = 0; k < KeysPerBatch; k++)
            {
                store.SetInt("n" + k.ToString(CultureInfo.InvariantCulture), batch);
                store.SetString("s" + k.ToString(CultureInfo.InvariantCulture), batch.ToString(CultureInfo.InvariantCulture) + padding);
            }

            store.Save();
            Console.Out.WriteLine("saved " + batch.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
