/// <summary>
/// Small array helpers: slices, concatenation and a filled array.
/// </summary>
public static partial class Util
{
    /// <summary>
    /// The result is a new array, so writing to it leaves the source alone. Nothing is clamped:
    /// when start + length runs past the source, the copy throws. From { 5, 6, 7, 8 }, length 2 and
    /// start 1 give { 6, 7 }.
    /// </summary>
    public static byte[] ArraySlice(byte[] source, int length, int start = 0) => Slice(source, length, start);

    public static int[] ArraySlice(int[] source, int length, int start = 0) => Slice(source, length, start);

    /// <summary>
    /// The explicit type argument picks the generic overload; without it the call would bind to
    /// this method and recurse without end.
    /// </summary>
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

    private static T[] Slice<T>(T[] source, int length, int start)
    {
        ArgumentNullException.ThrowIfNull(source);
        var result = new T[length];
        Array.Copy(source, start, result, 0, length);
        return result;
    }
}
