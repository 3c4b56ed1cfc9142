using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The settings of the build that must never live in code: the cipher's password and salt and the text scrambler's
/// key. They come from "settings/build.json" in the output folder (copied there from the repository's settings folder),
/// read once on first use; tools read the same file through <see cref="Load"/>.
/// Thread-safe: the first reader loads the file, every thread sees the same values.
/// </summary>
public sealed class BuildSettings
{
    public const int AesDefaultKeyLength = 15;
    public const int AesSaltLength = 18;
    public const int UserNameKeyLength = 38;

    /// <summary>The settings file's path relative to the output folder.</summary>
    public const string RelativePath = "settings/build.json";

    private static readonly object Gate = new();
    private static BuildSettings? _current;

    public BuildSettings(string aesDefaultKey, string aesSalt, string userNameKey)
    {
        AesDefaultKey = Check("aesDefaultKey", aesDefaultKey, AesDefaultKeyLength);
        AesSalt = Check("aesSalt", aesSalt, AesSaltLength);
        UserNameKey = Check("userNameKey", userNameKey, UserNameKeyLength);
    }

    /// <summary>The password of the cipher's key derivation.</summary>
    public string AesDefaultKey { get; }

    /// <summary>The salt of the key derivation and of the envelope's integrity hash.</summary>
    public string AesSalt { get; }

    /// <summary>The key of the text scrambler.</summary>
    public string UserNameKey { get; }

    /// <summary>The settings of this process, loaded from the output folder on first use.</summary>
    public static BuildSettings Current
    {
        get
        {
            lock (Gate)
            {
                return _current ??= Load(Path.Combine(AppContext.BaseDirectory, RelativePath));
            }
        }
    }

    /// <summary>Replaces the settings of this process (start-up from another folder, tools, tests).</summary>
    public static void Use(BuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        lock (Gate)
        {
            _current = settings;
        }
    }

    /// <summary>Reads and checks a settings file; fails with a message naming the file and the bad member.</summary>
    public static BuildSettings Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException("[BuildSettings] Cannot read the build settings \"" + path + "\": " + ex.Message, ex);
        }

        JObject root;
        try
        {
            root = JObject.Parse(text);
        }
        catch (Newtonsoft.Json.JsonException ex)
        {
            throw new InvalidDataException("[BuildSettings] \"" + path + "\" is not a JSON object: " + ex.Message, ex);
        }

        try
        {
            return new BuildSettings(Member(root, "aesDefaultKey"), Member(root, "aesSalt"), Member(root, "userNameKey"));
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException(ex.Message + " (in \"" + path + "\")", ex);
        }
    }

    private static string Member(JObject root, string name) =>
        root[name] is JValue { Type: JTokenType.String } value
            ? (string)value!
            : throw new InvalidDataException("[BuildSettings] The text member \"" + name + "\" is missing");

    private static string Check(string name, string value, int length)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length != length || value.Any(c => c < 0x20 || c > 0x7E))
        {
            throw new InvalidDataException(
                "[BuildSettings] \"" + name + "\" must be " + length + " printable ASCII characters");
        }

        return value;
    }
}
