using System.Globalization;
using System.Reflection;
using System.Text;
using tovask.Engine;
using tovask.Engine.Assets;

namespace tovask;

/// <summary>
/// Loads one master-data sheet from its downloaded copy (the client-table cache) or its built-in copy, deciphers
/// it and splits it into rows. The synchronous loaders and the built-in loaders run on the main thread;
/// <see cref="LoadStaticTableAsync"/> does its file reading, deciphering and splitting on a worker thread and
/// never touches the built-in asset folder there.
/// </summary>
public static class TableUtil
{
    public const string SourceStatic = "Static";
    public const string SourceResourcesFallback = "ResourcesFallback";
    public const string SourceResources = "Resources";

    /// <summary>The asset-registry folder of the built-in sheets.</summary>
    public const string BuiltInFolder = "tables/";

    public static List<TSVRow> LoadStaticTable(string tableName, bool useEncrypt = true, bool debuglog = false) =>
        LoadStaticTableWithExplicitPath(ClientTableStorage.GetTableFilePath(tableName), tableName, useEncrypt, debuglog);

    public static List<TSVRow> LoadStaticTableWithExplicitPath(string fullPath, string tableName, bool useEncrypt = true, bool debuglog = false) =>
        LoadStatic(fullPath, tableName, useEncrypt, debuglog, readBuiltInWhenMissing: true);

    /// <summary>The downloaded copy read, deciphered and split on a worker thread.</summary>
    public static Task<List<TSVRow>> LoadStaticTableAsync(string tableName, bool useEncrypt = true, bool debuglog = false)
    {
        string fullPath = ClientTableStorage.GetTableFilePath(tableName);
        return Task.Run(() => LoadStatic(fullPath, tableName, useEncrypt, debuglog, readBuiltInWhenMissing: false));
    }

    private static List<TSVRow> LoadStatic(string fullPath, string tableName, bool useEncrypt, bool debuglog, bool readBuiltInWhenMissing)
    {
        string source = SourceStatic;
        string data = string.Empty;
        try
        {
            if (File.Exists(fullPath))
            {
                data = LoadFile(fullPath);
            }
            else
            {
                Log.Warn("[TableUtil] Static file is not exist. Fallback to Resources. Table:" + tableName + ", Path:" + fullPath);
                source = SourceResourcesFallback;
                if (!readBuiltInWhenMissing)
                {
                    // The built-in asset folder is reached only on the main thread: the caller falls back there.
                    throw new FileNotFoundException("Static table file is missing. Table:" + tableName + ", Path:" + fullPath, fullPath);
                }

                data = LoadLocalFile(tableName);
            }

            return Finish(ref data, tableName, fullPath, source, useEncrypt, debuglog);
        }
        catch (Exception ex)
        {
            LogTableLoadError(ex, tableName, fullPath, source, data, useEncrypt);
            throw;
        }
    }

    public static List<TSVRow> LoadLocalTable(string tableName, bool useEncrypt = true, bool debuglog = false) =>
        LoadLocal(tableName, null, useEncrypt, debuglog);

    public static List<TSVRow> LoadLocalTableWithExplicitPath(string fullPath, string tableName, bool useEncrypt = true, bool debuglog = false) =>
        LoadLocal(tableName, fullPath, useEncrypt, debuglog);

    /// <summary>The built-in copy of a sheet. <paramref name="fullPath"/> (the downloaded copy's place) only names the
    /// file in messages; null works it out when a message needs it, so a load of every sheet does not ask the file
    /// system for the data folder once per sheet.</summary>
    private static List<TSVRow> LoadLocal(string tableName, string? fullPath, bool useEncrypt, bool debuglog)
    {
        string data = string.Empty;
        try
        {
            data = LoadLocalFile(tableName);
            return Finish(ref data, tableName, fullPath, SourceResources, useEncrypt, debuglog);
        }
        catch (Exception ex)
        {
            LogTableLoadError(ex, tableName, PathOf(tableName, fullPath), SourceResources, data, useEncrypt);
            throw;
        }
    }

    public static async Task<List<TSVRow>> LoadLocalTableAsync(string tableName, bool useEncrypt = true, bool debuglog = false)
    {
        string data = string.Empty;
        try
        {
            data = await LoadLocalFileAsync(tableName);
            return Finish(ref data, tableName, null, SourceResources, useEncrypt, debuglog);
        }
        catch (Exception ex)
        {
            LogTableLoadError(ex, tableName, PathOf(tableName, null), SourceResources, data, useEncrypt);
            throw;
        }
    }

    private static List<TSVRow> Finish(ref string data, string tableName, string? fullPath, string source, bool useEncrypt, bool debuglog)
    {
        if (useEncrypt)
        {
            data = Decrypt(data, tableName, fullPath, source);
            if (debuglog)
            {
                WriteString(data, tableName);
            }
        }

        return TSVRow.FromTsv(data, new SheetFaults(tableName));
    }

    /// <summary>The text of the built-in sheet asset; a missing asset is logged and fails as not found.</summary>
    public static string LoadLocalFile(string tableName)
    {
        string? text = AssetRegistry.LoadText(BuiltInFolder + tableName);
        if (text == null)
        {
            string message = "[TableUtil] Resources table is null. Table:" + tableName + ", ResourcesPath:" + tableName;
            Log.Error(message);
            throw new FileNotFoundException(message, tableName);
        }

        return text;
    }

    /// <summary>
    /// The built-in sheet's text as an asynchronous asset load; it completes at once (the table load gives a screen
    /// showing its progress the frames to draw in, <see cref="Data.TableRepository.LoadAllAsync"/>).
    /// </summary>
    public static Task<string> LoadLocalFileAsync(string tableName) => Task.FromResult(LoadLocalFile(tableName));

    /// <summary>The whole file as UTF-8 text; a leading byte-order mark is skipped.</summary>
    public static string LoadFile(string fullPath) => File.ReadAllText(fullPath, Encoding.UTF8);

    public static string DecryptTableData(string? tableData, string tableName, string fullPath, string loadSource) =>
        Decrypt(tableData, tableName, fullPath, loadSource);

    /// <summary>As <see cref="DecryptTableData"/>; a null <paramref name="path"/> is the sheet's downloaded place, worked
    /// out only for a message.</summary>
    private static string Decrypt(string? tableData, string tableName, string? path, string loadSource)
    {
        if (string.IsNullOrEmpty(tableData))
        {
            throw new InvalidDataException("Table data is empty. Table:" + tableName + ", Source:" + loadSource + ", Path:" + PathOf(tableName, path));
        }

        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(tableData);
        }
        catch (FormatException ex)
        {
            string fullPath = PathOf(tableName, path);
            Log.Error("[TableUtil] Table Base64 format error.\nTable: " + tableName + "\nSource: " + loadSource + "\nPath: " + fullPath + "\n"
                + string.Format(CultureInfo.InvariantCulture, "Length: {0}\n", tableData.Length)
                + "Preview: " + GetPreview(tableData, 120)
                + "\nReason: 암호화된 Base64 테이블 파일이 아니거나, 잘못된 txt/tsv/html 파일을 읽고 있습니다.");
            throw new FormatException("Invalid Base64 table data. Table:" + tableName + ", Source:" + loadSource + ", Path:" + fullPath, ex);
        }

        byte[] plain;
        try
        {
            plain = Decipher(bytes);
            if (plain.Length == 0)
            {
                throw new InvalidDataException(DecryptFailed(tableName, path, loadSource));
            }
        }
        catch (System.Security.Cryptography.CryptographicException ex)
        {
            // Wrong length or padding. A built-in copy was packed with the build settings, so it fails only when the
            // settings in use are not the ones it was packed with; a downloaded copy may also be damaged.
            if (loadSource == SourceStatic)
            {
                throw new InvalidDataException(DecryptFailed(tableName, path, loadSource) + ". The downloaded copy does not decipher with the cipher settings (aesDefaultKey, aesSalt)"
                    + " of " + BuildSettings.RelativePath + ": it is damaged or was packed with other settings.", ex);
            }

            throw new InvalidDataException("Table decrypt failed: settings mismatch. Table:" + tableName + ", Source:" + loadSource
                + ". The built-in table does not decipher with the cipher settings (aesDefaultKey, aesSalt) of " + BuildSettings.RelativePath
                + ": they are not the settings the tables were packed with.", ex);
        }

        return Encoding.UTF8.GetString(plain);
    }

    private static string PathOf(string tableName, string? path) => path ?? ClientTableStorage.GetTableFilePath(tableName);

    private static string DecryptFailed(string tableName, string? path, string loadSource) =>
        "Table decrypt failed. Table:" + tableName + ", Source:" + loadSource + ", Path:" + PathOf(tableName, path);

    // The cipher object of the key in force, made once per thread (the synchronous loads on the main thread, the
    // downloaded copies on a worker) instead of once per sheet; a change of the cipher settings makes a new one.
    [ThreadStatic]
    private static System.Security.Cryptography.Aes? _cipher;

    [ThreadStatic]
    private static DataCipher.DerivedKey? _cipherKey;

    /// <summary>The table text deciphered as <c>Aes.Decrypt</c> deciphers it in mode Simple.</summary>
    private static byte[] Decipher(byte[] cipherText)
    {
        DataCipher.DerivedKey key = Aes.CurrentKey;
        if (_cipher == null || !ReferenceEquals(_cipherKey, key))
        {
            _cipher?.Dispose();
            _cipher = DataCipher.CreateCipher(key);
            _cipherKey = key;
        }

        using System.Security.Cryptography.ICryptoTransform decryptor = _cipher.CreateDecryptor();
        return decryptor.TransformFinalBlock(cipherText, 0, cipherText.Length);
    }

    public static void LogTableLoadError(Exception exception, string tableName, string fullPath, string loadSource, string? tableData, bool useEncrypt)
    {
        Log.Error("[TableUtil] Table load failed.\nTable: " + tableName + "\nSource: " + loadSource + "\nPath: " + fullPath + "\n"
            + string.Format(CultureInfo.InvariantCulture, "UseEncrypt: {0}\n", useEncrypt ? "True" : "False")
            + string.Format(CultureInfo.InvariantCulture, "DataLength: {0}\n", tableData?.Length ?? 0)
            + "Preview: " + GetPreview(tableData, 120)
            + "\nException: " + exception.GetType().Name
            + "\nMessage: " + exception.Message);
        Log.Exception(exception);
    }

    public static string GetPreview(string? text, int maxLength = 120)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        string escaped = text.Replace("\r", "\\r", StringComparison.Ordinal)
            .Replace("\n", "\\n", StringComparison.Ordinal)
            .Replace("\t", "\\t", StringComparison.Ordinal);
        return escaped.Length > maxLength ? escaped.Substring(0, maxLength) + "..." : escaped;
    }

    /// <summary>Developer dump of a text into the temporary cache folder.</summary>
    public static void WriteString(string contents, string fileName = "logText", bool overwrite = true)
    {
        _ = overwrite;
        string path = Path.GetTempPath().TrimEnd('/', '\\') + "/" + Path.GetFileName(fileName) + ".txt";
        File.WriteAllText(path, contents + "\n", new UTF8Encoding(false));
        Log.Info("File Path  = " + path);
    }

    /// <summary>Developer export of rows as a sheet into the data folder's "Table" folder.</summary>
    public static void ExportList<T>(List<T>? list, string fileName)
    {
        if (list == null || list.Count == 0)
        {
            Log.Warn("Export 대상 데이터가 없습니다.");
            return;
        }

        var fields = new List<FieldInfo>();
        FieldInfo[] all = typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        FieldInfo? seId = Array.Find(all, f => f.Name == "se_id");
        FieldInfo? id = Array.Find(all, f => f.Name == "id" || f.Name == "<id>k__BackingField");
        if (seId != null)
        {
            fields.Add(seId);
        }

        if (id != null)
        {
            fields.Add(id);
        }

        fields.AddRange(all.Where(f => f != seId && f != id));
        var sb = new StringBuilder();
        sb.AppendJoin('\t', fields.Select(FieldName)).Append('\n');
        foreach (T item in list)
        {
            sb.AppendJoin('\t', fields.Select(f => Convert.ToString(f.GetValue(item), CultureInfo.InvariantCulture) ?? string.Empty)).Append('\n');
        }

        string folder = Path.Combine(Application.PersistentDataPath, "Table");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, Path.GetFileName(fileName) + "_temp.tsv");
        File.WriteAllText(path, sb.ToString(), new UTF8Encoding(false));
        Log.Info("TSV Export 완료: " + path);
    }

    public static void ExportDict<T>(Dictionary<int, T>? dictionary, string fileName) =>
        ExportList(dictionary == null ? null : new List<T>(dictionary.Values), fileName);

    public static string GetTablePath(string tableName) => ClientTableStorage.GetTableFilePath(tableName);

    private static string FieldName(FieldInfo field)
    {
        string name = field.Name;
        return name.StartsWith('<') && name.Contains(">k__BackingField", StringComparison.Ordinal) ? name[1..name.IndexOf('>')] : name;
    }
}
