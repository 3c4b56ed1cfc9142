/// <summary>
/// Writing a file and creating a directory path on the device.
/// </summary>
public static partial class Util
{
    /// <summary>Creates or empties the file and writes <paramref name="data"/> as one length-prefixed UTF-8 string.</summary>
    public static void CreateFile(string path, string data)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8);
        writer.Write(data);
    }

    /// <summary>Creates every missing directory of <paramref name="path"/> in turn.</summary>
    public static void CreateDirectory(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path))
        {
            return;
        }

        var prefix = path.StartsWith('/') ? "/" : string.Empty;
        foreach (var part in path.Split('/', '\\'))
        {
            if (part.Length == 0)
            {
                continue;
            }

            prefix = prefix.Length == 0 || prefix.EndsWith('/') ? prefix + part : prefix + "/" + part;
            if (!Directory.Exists(prefix))
            {
                Directory.CreateDirectory(prefix);
            }
        }
    }
}
