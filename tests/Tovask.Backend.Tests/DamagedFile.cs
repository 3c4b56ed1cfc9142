namespace tovask.Tests.Backend;

/// <summary>A database file damaged the way a stray write or a torn one leaves it.</summary>
internal static class DamagedFile
{
    /// <summary>Writes text long enough to be taken for a database header, but no database.</summary>
    public static void WriteNotADatabase(string path) =>
        File.WriteAllText(path, "not a database at all, but long enough to be taken for the header of one.......");

    /// <summary>Overwrites the file's last pages, as a torn write would leave them.</summary>
    public static void TearTail(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Array.Fill(bytes, (byte)0x5A, bytes.Length - 8192, 8192);
        File.WriteAllBytes(path, bytes);
    }
}
