using System.Runtime.InteropServices;

namespace tovask.Engine.Rendering;

/// <summary>
/// Copies a rectangle of one render target's framebuffer into the bound one with the driver's framebuffer blit: the
/// same pixels as drawing the texture unblended and point-sampled, without running a shader per pixel. The binding of
/// Raylib's blit takes no arguments, so the native call is declared here with its real ones. Main thread, with a window.
/// </summary>
internal static partial class FramebufferBlit
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    /// <summary>Copies the <paramref name="width"/> by <paramref name="height"/> pixels at (<paramref name="fromX"/>,
    /// <paramref name="fromY"/>) of framebuffer <paramref name="source"/> to (<paramref name="toX"/>, <paramref name="toY"/>)
    /// of <paramref name="target"/> (both in the framebuffers' own coordinates, from the bottom left), then binds
    /// <paramref name="target"/> again for drawing.</summary>
    public static void Copy(uint source, uint target, int fromX, int fromY, int toX, int toY, int width, int height)
    {
        Raylib_cs.Rlgl.BindFramebuffer(ReadFramebuffer, source);
        Raylib_cs.Rlgl.BindFramebuffer(DrawFramebuffer, target);
        // Raylib hands its arguments to glBlitFramebuffer as they are: the corners, not a size.
        Blit(fromX, fromY, fromX + width, fromY + height, toX, toY, toX + width, toY + height, ColorBufferBit);
        Raylib_cs.Rlgl.BindFramebuffer(Framebuffer, target);
    }

    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
