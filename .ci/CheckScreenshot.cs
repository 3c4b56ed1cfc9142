// Checks that PNG screenshots exist and are not blank: each must decode and show at least a minimum number of
// distinct colours. One run checks every file it is given, reports each, and fails when any fails.
// Usage: dotnet run .ci/CheckScreenshot.cs -- [--min-colours N] FILE... (N is 64 by default)
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;

var minColours = 64;
var files = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    // The option counts only when a value follows it; any other argument is taken as a path.
    if (args[i] == "--min-colours" && i + 1 < args.Length)
    {
        minColours = int.Parse(args[++i], CultureInfo.InvariantCulture);
    }
    else
    {
        files.Add(args[i]);
    }
}

if (files.Count == 0)
{
    files.Add("out/smoke.png");
}

// The files are decoded side by side; each one's report is printed in the order given.
var reports = new (bool Passed, string Output, string Errors)[files.Count];
// Each iteration writes to its own pair of writers and its own slot of the array, so the parallel
// checks need no lock and their lines don't mix.
Parallel.For(0, files.Count, i =>
{
    var output = new StringWriter();
    var errors = new StringWriter();
    // Tuple elements are evaluated left to right: Check must run first, or both strings would be
    // read while still empty.
    reports[i] = (Check(files[i], minColours, output, errors), output.ToString(), errors.ToString());
});
var failed = 0;
foreach (var (passed, output, errors) in reports)
{
    Console.Write(output);
    Console.Error.Write(errors);
    failed += passed ? 0 : 1;
}

if (failed > 0)
{
    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"screenshot check: {failed} of {files.Count} screenshots failed"));
    return 1;
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"screenshot check: all {files.Count} screenshots have at least {minColours} colours"));
return 0;

// Turns a missing file, or the InvalidDataException that CountColours and the decompressor throw
// on bad data, into a false result with one error line. The size and count are written before the
// threshold test, so a blank image reports them too.
static bool Check(string path, int minColours, TextWriter output, TextWriter errors)
{
    if (!File.Exists(path))
    {
        errors.WriteLine("screenshot check: " + path + " is missing");
        return false;
    }

    try
    {
        var (width, height, colours) = CountColours(File.ReadAllBytes(path));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"screenshot check: {path} is {width}x{height} with {colours} distinct colours"));
        if (colours < minColours)
        {
            errors.WriteLine(string.Create(CultureInfo.InvariantCulture, $"screenshot check: {path} is blank (fewer than {minColours} colours)"));
            return false;
        }

        return true;
    }
    catch (InvalidDataException ex)
    {
        errors.WriteLine("screenshot check: " + path + " is not a readable PNG: " + ex.Message);
        return false;
    }
}

// Walks the chunks, inflates the joined IDAT data, undoes each row's filter and collects the pixel
// values in a set.
static (int Width, int Height, int Colours) CountColours(byte[] png)
{
    ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(signature))
    {
        throw new InvalidDataException("no PNG signature");
    }

    int width = 0, height = 0, bitDepth = 0, colourType = 0;
    using var idat = new MemoryStream();
    var pos = 8;
    while (pos + 8 <= png.Length)
    {
        var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
        var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
        // A chunk is 4 bytes of length, 4 of type, the data and a 4-byte CRC, which is not
        // compared. A 13-byte IHDR at 8 thus puts the next chunk at 33.
        if (length < 0 || pos + 12 + length > png.Length)
        {
            throw new InvalidDataException("truncated chunk " + type);
        }

        var data = png.AsSpan(pos + 8, length);
        if (type == "IHDR")
        {
            width = BinaryPrimitives.ReadInt32BigEndian(data);
            height = BinaryPrimitives.ReadInt32BigEndian(data.Slice(4));
            bitDepth = data[8];
            colourType = data[9];
            // The row loop below reads a single pass of full-width rows, which interlaced data
            // doesn't have.
            if (data[12] != 0)
            {
                throw new InvalidDataException("interlaced images are not checked");
            }
        }
        else if (type == "IDAT")
        {
            // One zlib stream may be split over several IDAT chunks, so they are joined here and
            // inflated only after the loop.
            idat.Write(data);
        }
        else if (type == "IEND")
        {
            break;
        }

        pos += 12 + length;
    }

    var channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException("colour type " + colourType) };
    // At 8 bits a channel is one byte, so the channel count is also the filters' distance to the
    // pixel on the left. A file with no IHDR ends here, its width still 0.
    if (bitDepth != 8 || width <= 0 || height <= 0)
    {
        throw new InvalidDataException("only 8-bit images are checked");
    }

    idat.Position = 0;
    using var inflated = new MemoryStream();
    using (var z = new ZLibStream(idat, CompressionMode.Decompress))
    {
        z.CopyTo(inflated);
    }

    var raw = inflated.ToArray();
    var stride = width * channels;
    // Each row has a filter byte before its pixels: 100x50 RGB needs 301 * 50 = 15050 bytes.
    if (raw.Length < (stride + 1) * height)
    {
        throw new InvalidDataException("pixel data is short");
    }

    // Starts as zeros, which the filters expect above the first row. The two buffers swap after
    // each row.
    var previous = new byte[stride];
    var line = new byte[stride];
    var colours = new HashSet<int>();
    for (var y = 0; y < height; y++)
    {
        var filter = raw[y * (stride + 1)];
        Array.Copy(raw, (y * (stride + 1)) + 1, line, 0, stride);
        for (var i = 0; i < stride; i++)
        {
            int a = i >= channels ? line[i - channels] : 0;
            int b = previous[i];
            int c = i >= channels ? previous[i - channels] : 0;
            // The cast keeps the sum modulo 256, as PNG filters require: 200 + 100 gives 44. Going
            // left to right matters, since a is a byte already decoded in this row.
            line[i] = (byte)(line[i] + filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException("filter " + filter),
            });
        }

        for (var x = 0; x < width; x++)
        {
            var p = x * channels;
            // Alpha is ignored, so pixels differing only in transparency count as one colour; grey
            // images count grey levels.
            var rgb = channels >= 3 ? (line[p] << 16) | (line[p + 1] << 8) | line[p + 2] : line[p];
            colours.Add(rgb);
        }

        (previous, line) = (line, previous);
    }

    return (width, height, colours.Count);
}

static int Paeth(int a, int b, int c)
{
    var p = a + b - c;
    var pa = Math.Abs(p - a);
    var pb = Math.Abs(p - b);
    var pc = Math.Abs(p - c);
    // Ties go to a, then b, then c, an order the format fixes. For a = 10, b = 20, c = 10, p is 20
    // and b is returned.
    return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
}
