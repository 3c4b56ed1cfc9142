using System.Security.Cryptography;

namespace tovask;

/// <summary>
/// MD5 digests of content files and the check of a file against its manifest entry. A file matches only when its
/// entry gives both a length and a digest and the file has them: an entry without either is refused, so nothing is
/// installed unchecked. Hashing runs on a worker thread; the rest on the caller's.
/// </summary>
public static class ManagedAddressableHashUtility
{
    private const int BlockSize = 1_048_576;

    /// <summary>Lower-case hexadecimal MD5 of the file, read in 1 MiB blocks.</summary>
    public static string ComputeMd5(string path, CancellationToken cancellationToken)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BlockSize, FileOptions.SequentialScan);
        using var md5 = MD5.Create();
        var buffer = new byte[BlockSize];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            md5.TransformBlock(buffer, 0, read, null, 0);
            cancellationToken.ThrowIfCancellationRequested();
        }

        md5.TransformFinalBlock(buffer, 0, 0);
        return Convert.ToHexStringLower(md5.Hash!);
    }

    public static Task<string> ComputeMd5Async(string path, CancellationToken cancellationToken) =>
        Task.Run(() => ComputeMd5(path, cancellationToken), cancellationToken);

    /// <summary>
    /// True when the file exists and the entry gives a length (0 or more) and a digest, and the file has that length
    /// and that digest (trimmed, any case). The length is checked first, so a file of the wrong size is never hashed.
    /// </summary>
    public static async Task<bool> MatchesAsync(string? path, ManagedAddressableFileInfo? file, CancellationToken cancellationToken)
    {
        if (file == null || string.IsNullOrEmpty(path) || !File.Exists(path) || !HasIntegrity(file))
        {
            return false;
        }

        if (new FileInfo(path).Length != file.byteSize)
        {
            return false;
        }

        string actual = await ComputeMd5Async(path, cancellationToken);
        return string.Equals(actual, file.md5.Trim(), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>True when the entry gives a length of 0 or more and a non-blank digest.</summary>
    public static bool HasIntegrity(ManagedAddressableFileInfo file) => file.byteSize >= 0 && !string.IsNullOrWhiteSpace(file.md5);
}
