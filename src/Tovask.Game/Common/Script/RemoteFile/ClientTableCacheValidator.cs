using System.Globalization;
using System.Security.Cryptography;

namespace tovask;

/// <summary>
/// Normalises a client-table manifest's file list and checks table files against their entries (length above 0,
/// the entry's size when given, its MD5 digest when given). Digests stream the file. Stateless; main thread.
/// </summary>
public static class ClientTableCacheValidator
{
    /// <summary>
    /// The usable entries, in order: nameless ones dropped, names normalised in place, and a name seen before (any case)
    /// replacing the earlier entry at the earlier position.
    /// </summary>
    public static List<ClientTableFileInfo> NormalizeManifestFiles(IEnumerable<ClientTableFileInfo>? files)
    {
        var result = new List<ClientTableFileInfo>();
        var index = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        foreach (ClientTableFileInfo? file in files ?? [])
        {
            if (file == null || string.IsNullOrEmpty(file.fileName))
            {
                continue;
            }

            file.fileName = ClientTableStorage.NormalizeFileName(file.fileName);
            if (index.TryGetValue(file.fileName, out int at))
            {
                result[at] = file;
            }
            else
            {
                index[file.fileName] = result.Count;
                result.Add(file);
            }
        }

        return result;
    }

    /// <summary>
    /// Why a manifest's entries cannot be downloaded, or null when they can: every entry needs a plain file name (no
    /// folder, no ".."), unique in any case once ".txt" is added, a positive size and a 32-digit hexadecimal MD5
    /// digest, and the sizes together stay within <paramref name="maxTotalBytes"/>. Checked before anything is fetched.
    /// Entries without a file name are passed over, as <see cref="NormalizeManifestFiles"/> drops them: a list of only
    /// such entries is an empty list, not a refused one.
    /// </summary>
    public static string? FindRefusedEntry(IEnumerable<ClientTableFileInfo?>? files, long maxTotalBytes)
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        long total = 0;
        foreach (ClientTableFileInfo? file in files ?? [])
        {
            if (file == null || string.IsNullOrEmpty(file.fileName))
            {
                continue;
            }

            string name = file.fileName;
            if (!IsPlainName(name))
            {
                return "TableFileNameInvalid: " + name;
            }

            if (!names.Add(ClientTableStorage.NormalizeFileName(name)))
            {
                return "TableFileNameDuplicate: " + name;
            }

            if (file.byteSize <= 0)
            {
                return "TableFileSizeMissing: " + name;
            }

            if (file.md5 is not { Length: 32 } || !file.md5.All(Uri.IsHexDigit))
            {
                return "TableFileDigestMissing: " + name;
            }

            total = file.byteSize > long.MaxValue - total ? long.MaxValue : total + file.byteSize;
        }

        return total > maxTotalBytes
            ? string.Format(CultureInfo.InvariantCulture, "TableDownloadTooLarge: {0} bytes, at most {1}", total, maxTotalBytes)
            : null;
    }

    private static bool IsPlainName(string name) =>
        name.Length is > 0 and <= 128 && name != "." && !name.Contains("..", StringComparison.Ordinal)
        && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    /// <summary>The entries whose copy in the active folder is not valid, in order.</summary>
    public static List<ClientTableFileInfo> GetDownloadTargets(IEnumerable<ClientTableFileInfo> files) =>
        files.Where(f => !IsFileValid(ClientTableStorage.GetTableFilePath(f.fileName), f)).ToList();

    /// <summary>True when the file at the path matches the entry; every failure reads as false.</summary>
    public static bool IsFileValid(string path, ClientTableFileInfo? file)
    {
        if (file == null || string.IsNullOrEmpty(path))
        {
            return false;
        }

        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length <= 0 || (file.byteSize > 0 && info.Length != file.byteSize))
            {
                return false;
            }

            return string.IsNullOrEmpty(file.md5) || string.Equals(GetFileMd5(path), file.md5, StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Fails with a message naming the fault when the downloaded file does not match its entry.</summary>
    public static void ValidateDownloadedFile(string path, ClientTableFileInfo file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("DownloadedFileNotFound", path);
        }

        long length = new FileInfo(path).Length;
        if (length < 1)
        {
            throw new InvalidDataException("DownloadedBytesEmpty");
        }

        if (file.byteSize > 0 && length != file.byteSize)
        {
            throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "ByteSizeMismatch expected:{0}, ", file.byteSize)
                + string.Format(CultureInfo.InvariantCulture, "actual:{0}", length));
        }

        if (!string.IsNullOrEmpty(file.md5))
        {
            string actual = GetFileMd5(path);
            if (!string.Equals(actual, file.md5, StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidDataException("MD5Mismatch expected:" + file.md5 + ", actual:" + actual);
            }
        }
    }

    /// <summary>Lower-case hexadecimal MD5 of the file's bytes, streamed.</summary>
    public static string GetFileMd5(string path)
    {
        using FileStream stream = File.OpenRead(path);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }
}
