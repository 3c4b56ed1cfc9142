using System.Numerics;
using tovask.Engine;
using tovask.Engine.Rendering;

namespace tovask.Tests.Engine.Rendering;

public sealed class FrameDiffTests
{
    private static readonly Texture Sheet = new(64, 64, "frame", null);

    /// <summary>A frame's sprite with 24-pixel borders drawn around a large panel, as the frame breathes from one size to
    /// the next: with its middle left out it changes the pixels along its four edges alone, with its middle drawn all
    /// it covers.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_breathing_frame_without_its_middle_changes_its_borders_alone(bool middle)
    {
        var diff = new FrameDiff();
        List<DrawCall> Frame(float grow) =>
        [
            DrawCall.Clear(Color.Black),
            DrawCall.NineSlice(Sheet, new Rect(0, 0, 64, 64), new Vector4(24, 24, 24, 24), new Rect(100 - grow, 300 - grow, 800 + (2 * grow), 600 + (2 * grow)),
                Color.White, middle, null),
        ];

        Assert.True(diff.Find(Frame(0), Frame(4), 1080, 1920));
        var area = diff.Boxes.Sum(b => (long)b.Width * b.Height);
        var centre = new PixelBox(500, 600, 501, 601);
        if (middle)
        {
            Assert.Contains(diff.Boxes, b => b.Contains(new PixelBox(96, 296, 904, 904)));
            return;
        }

        // Every pixel either frame paints lies in a box, the middle in none: the strips come to a fraction of the panel.
        Assert.DoesNotContain(diff.Boxes, b => b.Overlaps(centre));
        foreach (var edge in new[] { new PixelBox(96, 296, 124, 904), new PixelBox(876, 296, 904, 904), new PixelBox(96, 296, 904, 324), new PixelBox(96, 876, 904, 904) })
        {
            Assert.True(diff.Boxes.Exists(b => b.Contains(edge)), edge + " in " + string.Join(", ", diff.Boxes));
        }

        Assert.True(area < 808L * 608 / 4, area.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
