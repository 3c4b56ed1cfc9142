using System.Globalization;
using System.Numerics;
using tovask;
using tovask.Engine;

/// <summary>
/// General class-wide helpers: number texts with unit symbols, rounding, random draws, identifiers, text encoding and
/// hashing, enumeration parsing, arrays, colours, geometry, scene objects and two file operations.
/// Main thread only: the parse-data map and the engine's random generator are not guarded.
/// Kept as one static class in four files by topic (numbers, text, scene objects, the rest) so that every helper keeps
/// the Util name its callers use; no file is over 400 lines and the topics share nothing but the parse-data map.
/// </summary>
public static partial class Util
{
    /// <summary>The culture of universal-time texts; the game runs with invariant globalization, so it is the invariant one.</summary>
    public static readonly CultureInfo UTC_CULTURE_INFO = CultureInfo.InvariantCulture;

    /// <summary>The value that stands for no date.</summary>
    public static readonly DateTime DefaultTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public const float ManualHeight = 1136f;
    public const float ManualWidth = 640f;

    public static readonly string[] ThouLetters = { "", "M", "MM", "MMM" };
    public static readonly string[] HundLetters = { "", "C", "CC", "CCC", "CD", "D", "DC", "DCC", "DCCC", "CM" };
    public static readonly string[] TensLetters = { "", "X", "XX", "XXX", "XL", "L", "LX", "LXX", "LXXX", "XC" };
    public static readonly string[] OnesLetters = { "", "I", "II", "III", "IV", "V", "VI", "VII", "VIII", "IX" };

    /// <summary>Units of 10^3, 10^6, 10^9 and 10^12.</summary>
    public static readonly string[] symbol = { "K", "M", "B", "T" };

    /// <summary>Korean units of 10^4, 10^8, 10^12 and 10^16.</summary>
    public static readonly string[] symbol_KOR = { "만", "억", "조", "경" };

    public const int INVALID_INT = -1;

    private static readonly Dictionary<string, string> m_response_data = new(StringComparer.Ordinal);

    /// <summary>The key of the text scrambler (a build setting of 38 characters).</summary>
    public static string userNameKey => BuildSettings.Current.UserNameKey;

    // ---- Rounding and conversion (checked forms raise an overflow error when the result does not fit) ----

    public static long Floor(double value) => checked((long)Math.Floor(value));

    public static long Floor(float value) => checked((long)MathF.Floor(value));

    public static int FloorToInt(double value) => checked((int)Math.Floor(value));

    /// <summary>Ceiling; the caller keeps the value within the 32-bit range.</summary>
    public static int CeilToInt(float value) => (int)MathF.Ceiling(value);

    public static int CeilToInt(double value) => checked((int)Math.Ceiling(value));

    public static long Round(double value, MidpointRounding midpointRounding = MidpointRounding.AwayFromZero) =>
        checked((long)Math.Round(value, midpointRounding));

    public static long Ceiling(double value) => checked((long)Math.Ceiling(value));

    public static ulong UFloor(double value) => checked((ulong)Math.Floor(value));

    // ---- Random draws, all from the engine's global generator ----

    /// <summary>k ÷ 10,000,000 for a uniform k in [0, 9,999,999]: 0 ≤ r &lt; 1 in steps of 10^-7.</summary>
    public static float Rand() => GlobalRandom.Range(0, 10000000) / 10000000f;

    /// <summary>A uniform integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int Rand(int min, int max)
    {
        if (min == max)
        {
            return min;
        }

        // The upper bound is exclusive in the engine; the widest range cannot name max + 1.
        return max == int.MaxValue ? GlobalRandom.Range(min, max) : GlobalRandom.Range(min, max + 1);
    }

    /// <summary><paramref name="a"/> + floor(u × (b − a)) in single precision; b only when u is exactly 1.</summary>
    public static long RandLong(long a, long b)
    {
        if (a == b)
        {
            return a;
        }

        return a + Floor(GlobalRandom.Value * (float)(b - a));
    }

    public static float RandFloat(float a, float b)
    {
        // Exact comparison on purpose: equal bounds draw nothing.
        if (a == b)
        {
            return a;
        }

        return ((b - a) * GlobalRandom.Value) + a;
    }

    /// <summary>One Fisher–Yates pass, then n × 3 random swaps; shuffles in place and returns the same array.</summary>
    public static T[] Shuffle<T>(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        var n = array.Length;
        if (n > 1)
        {
            for (var j = n - 1; j >= 1; j--)
            {
                var i = Rand(0, j);
                (array[i], array[j]) = (array[j], array[i]);
            }
        }

        for (var round = 0; round < n * 3; round++)
        {
            var a = Rand(0, n - 1);
            var b = Rand(0, n - 1);
            (array[a], array[b]) = (array[b], array[a]);
        }

        return array;
    }

    public static byte[] MakeDummy(int size)
    {
        var bytes = new byte[size];
        for (var i = 0; i < size; i++)
        {
            bytes[i] = (byte)GlobalRandom.Range(0, 256);
        }

        return bytes;
    }

    // ---- Identifiers ----

    /// <summary>A new random GUID: 32 lower-case hexadecimal digits in groups of 8, 4, 4, 4 and 12.</summary>
    public static string GetUniqueID() => Guid.NewGuid().ToString("D");

    /// <summary>
    /// A fresh identifier of a run's own objects (units, items, buffs) in the form of a version-4 GUID ("D" format).
    /// The bits come from the process's shared pseudo-random source (seeded by the system once) instead of a system
    /// call per identifier, and never from the game's seeded random numbers, so identifiers do not move a seeded game.
    /// Identifiers that guard anything (battle keys) use <see cref="GetUniqueID"/>.
    /// </summary>
    public static string GetLocalUniqueID()
    {
        Span<byte> bytes = stackalloc byte[16];
        Random.Shared.NextBytes(bytes);
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes).ToString("D");
    }

    public static int GetUniqueHashCode() => Guid.NewGuid().ToString("D").GetHashCode(StringComparison.Ordinal);

    /// <summary>The current local time in ticks as decimal digits.</summary>
    public static string GetDeviceKey() => DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture);

    // ---- Enumerations ----

    public static T Parse<T>(string? input)
        where T : struct
    {
        CheckEnumInput<T>(input);
        return Enum.Parse<T>(input!, ignoreCase: true);
    }

    /// <summary>Reads an enum member by name or number, ignoring case; empty or missing text (an empty piece of a
    /// list such as "1;;3") is no member and answers false, like any other text that names none.</summary>
    public static bool TryParse<T>(string? input, out T output)
        where T : struct
    {
        CheckEnumType<T>();
        if (string.IsNullOrEmpty(input))
        {
            output = default;
            return false;
        }

        return Enum.TryParse(input, ignoreCase: true, out output);
    }

    // ---- Arrays ----

    public static byte[] ArraySlice(byte[] source, int length, int start = 0) => Slice(source, length, start);

    public static int[] ArraySlice(int[] source, int length, int start = 0) => Slice(source, length, start);

    public static int[] ArrayConcat(int[] source1, int[] source2) => ArrayConcat<int>(source1, source2);

    public static T[] ArrayConcat<T>(T[] source1, T[] source2)
    {
        ArgumentNullException.ThrowIfNull(source1);
        ArgumentNullException.ThrowIfNull(source2);
        var result = new T[source1.Length + source2.Length];
        source1.CopyTo(result, 0);
        source2.CopyTo(result, source1.Length);
        return result;
    }

    public static int[] ArrayCreate(int count, int fill = 0)
    {
        var result = new int[count];
        Array.Fill(result, fill);
        return result;
    }

    // ---- Colour ----

    /// <summary>
    /// A colour from hexadecimal text: "#" removed, an odd length padded with a leading "0", RRGGBB then AA when
    /// exactly eight digits remain; empty text is opaque white. Fewer than six digits or a non-hexadecimal digit fail.
    /// </summary>
    public static Color hexToColor(string? hex)
    {
        if (string.IsNullOrEmpty(hex))
        {
            return new Color(1f, 1f, 1f, 1f);
        }

        hex = hex.Replace("#", string.Empty, StringComparison.Ordinal);
        if (hex.Length % 2 == 1)
        {
            hex = "0" + hex;
        }

        if (hex.Length < 6)
        {
            throw new FormatException("A colour needs at least six hexadecimal digits: \"" + hex + "\"");
        }

        var r = HexByte(hex, 0);
        var g = HexByte(hex, 2);
        var b = HexByte(hex, 4);
        var a = hex.Length == 8 ? HexByte(hex, 6) : 255;
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    public static Color hexToColor(int hex) => hexToColor(string.Format(CultureInfo.InvariantCulture, "{0:x6}", hex));

    /// <summary>RRGGBBAA in upper-case hexadecimal, each channel × 255 truncated.</summary>
    public static string ColorToHex(Color color) =>
        string.Format(
            CultureInfo.InvariantCulture,
            "{0}{1}{2}{3}",
            ((int)(color.R * 255)).ToString("X2", CultureInfo.InvariantCulture),
            ((int)(color.G * 255)).ToString("X2", CultureInfo.InvariantCulture),
            ((int)(color.B * 255)).ToString("X2", CultureInfo.InvariantCulture),
            ((int)(color.A * 255)).ToString("X2", CultureInfo.InvariantCulture));

    // ---- Geometry ----

    public static float VectorToDegree(Vector2 vector) => VectorToDegree(vector.X, vector.Y);

    public static float VectorToDegree(float x, float y) => (float)(Math.Atan2(y, x) * 180.0 / Math.PI);

    public static double VectorToRadian(Vector2 vector) => Math.Atan2(vector.Y, vector.X);

    public static double RadianToDegree(double radian) => radian * 180.0 / Math.PI;

    public static double DegreeToRadian(double degree) => degree * 0.017453292519943295;

    public static float GetAngle(Vector2 vStart, Vector2 vEnd) => MathF.Atan2(vEnd.Y - vStart.Y, vEnd.X - vStart.X) * 57.29578f;

    public static float GetAngle(Vector2 v) => MathF.Atan2(v.Y, v.X) * 57.29578f;

    public static Vector2 GetDistanceWithAngle(float angle, float distance) =>
        new(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance);

    public static Vector3 GetVector3xy(Vector2 vec, float z = 0f) => new(vec.X, vec.Y, z);

    /// <summary>The unsigned angle between two vectors in degrees; 0 when either is (nearly) zero.</summary>
    public static float CalcYZAngle(Vector3 vec1, Vector3 vec2)
    {
        var lengths = vec1.Length() * vec2.Length();
        if (lengths < 1e-15f)
        {
            return 0f;
        }

        return MathF.Acos(Math.Clamp(Vector3.Dot(vec1, vec2) / lengths, -1f, 1f)) * 57.29578f;
    }

    /// <summary>The signed angle in a plane: 1 drops y, 2 drops x, 3 drops z, then <see cref="ContAngle"/>.</summary>
    public static float CalcAngle(Vector3 vec1, Vector3 vec2, int nCalType)
    {
        switch (nCalType)
        {
            case 1:
                vec1.Y = 0;
                vec2.Y = 0;
                break;
            case 2:
                vec1.X = 0;
                vec2.X = 0;
                break;
            case 3:
                vec1.Z = 0;
                vec2.Z = 0;
                break;
        }

        return ContAngle(vec1, vec2);
    }

    /// <summary>The angle from <paramref name="fwd"/> to <paramref name="targetDir"/> around the up axis, 0 to 360.</summary>
    public static float ContAngle(Vector3 fwd, Vector3 targetDir)
    {
        var angle = CalcYZAngle(fwd, targetDir);
        if (Vector3.Dot(Vector3.Cross(fwd, targetDir), Vector3.UnitY) < 0)
        {
            var turned = 360f - angle;
            return turned >= 360f ? 0f : turned;
        }

        return angle;
    }

    public static int AngleDir(Vector3 fwd, Vector3 targetDir, Vector3 up) =>
        Math.Sign(Vector3.Dot(Vector3.Cross(fwd, targetDir), up));

    // ---- Files ----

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

    private static T[] Slice<T>(T[] source, int length, int start)
    {
        ArgumentNullException.ThrowIfNull(source);
        var result = new T[length];
        Array.Copy(source, start, result, 0, length);
        return result;
    }

    private static int HexByte(string hex, int index) =>
        int.Parse(hex.AsSpan(index, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    private static void CheckEnumType<T>()
        where T : struct
    {
        if (!typeof(T).IsEnum)
        {
            throw new ArgumentException("Generic Type 'T' must be an Enum");
        }
    }

    private static void CheckEnumInput<T>(string? input)
        where T : struct
    {
        CheckEnumType<T>();
        if (string.IsNullOrEmpty(input))
        {
            throw new ArgumentException("Input is undefined");
        }
    }
}
