using RL = Raylib_cs;

namespace tovask.Engine.Rendering;

/// <summary>The window device's render targets: made with a colour buffer only, drawn into, let go.</summary>
public sealed partial class RaylibGraphics
{
    public RenderTarget CreateRenderTarget(int width, int height)
    {
        NullGraphics.CheckSize(width, height);
        // Making a target binds the window's framebuffer afterwards: what was drawn so far goes to the target it was
        // meant for first, and that target is bound again after.
        Flush();
        var rt = LoadColourTarget(width, height);
        BindDrawnTarget();
        if (rt.Id == 0)
        {
            throw new InvalidOperationException("The graphics driver could not create a " + width + "x" + height + " render target.");
        }

        RL.Raylib.SetTextureFilter(rt.Texture, RL.TextureFilter.Bilinear);
        var texture = new Texture(width, height, "render target", rt.Texture, flippedVertically: true);
        _framebuffers[texture] = rt.Id;
        DrawStats.TargetsMade++;
        return new RenderTarget(texture, rt);
    }

    /// <summary>A render texture with a colour attachment only: nothing here draws with depth, and the depth buffer Raylib
    /// would attach takes as much memory as the colour (cleared with it each time, so resident).</summary>
    private static unsafe RL.RenderTexture2D LoadColourTarget(int width, int height)
    {
        var rt = new RL.RenderTexture2D { Id = RL.Rlgl.LoadFramebuffer() };
        if (rt.Id == 0)
        {
            return rt;
        }

        RL.Rlgl.EnableFramebuffer(rt.Id);
        rt.Texture = new RL.Texture2D
        {
            Id = RL.Rlgl.LoadTexture(null, width, height, RL.PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Format = RL.PixelFormat.UncompressedR8G8B8A8,
            Mipmaps = 1,
        };
        RL.Rlgl.FramebufferAttach(rt.Id, rt.Texture.Id, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        if (!RL.Rlgl.FramebufferComplete(rt.Id))
        {
            RL.Rlgl.UnloadFramebuffer(rt.Id);
            RL.Rlgl.UnloadTexture(rt.Texture.Id);
            rt = default;
        }

        RL.Rlgl.DisableFramebuffer();
        return rt;
    }

    public void BeginRenderTarget(RenderTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed)
        {
            throw new ObjectDisposedException("render target");
        }

        // Raylib binds one target at a time: the clip stack of the outer target is set aside until this one ends.
        Flush();
        // Its pixels change from here: kept layers that drew its texture draw it again.
        target.Texture.Version++;
        var from = _outerClips.Count;
        foreach (var c in _clips)
        {
            _outerClips.Add(c);
        }

        // A stack is walked from its top: turned, the set-aside clips are bottom first, as they are pushed back.
        _outerClips.Reverse(from, _outerClips.Count - from);
        _clips.Clear();
        ApplyClip();
        _targets.Push((target, from));
        RL.Raylib.BeginTextureMode((RL.RenderTexture2D)target.Native!);
    }

    public void EndRenderTarget()
    {
        if (_targets.Count == 0)
        {
            throw new InvalidOperationException("EndRenderTarget without a matching BeginRenderTarget.");
        }

        Flush();
        var (_, from) = _targets.Pop();
        RL.Raylib.EndTextureMode();
        _clips.Clear();
        for (var i = from; i < _outerClips.Count; i++)
        {
            _clips.Push(_outerClips[i]);
        }

        _outerClips.RemoveRange(from, _outerClips.Count - from);

        if (_targets.Count > 0)
        {
            RL.Raylib.BeginTextureMode((RL.RenderTexture2D)_targets.Peek().Target.Native!);
        }
        else if (_inCanvas)
        {
            RL.Raylib.BeginTextureMode((RL.RenderTexture2D)_canvas.Native!);
        }

        ApplyClip();
    }

    public void DestroyRenderTarget(RenderTarget target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        target.IsDestroyed = true;
        target.Texture.IsDestroyed = true;
        _framebuffers.Remove(target.Texture);
        Flush();
        RL.Raylib.UnloadRenderTexture((RL.RenderTexture2D)target.Native!);
        // Letting a target go binds the window's framebuffer too (as making one does): the target drawn into before
        // it is bound again, or the rest of the frame (a kept layer's copy of the canvas among it) misses the canvas.
        BindDrawnTarget();
    }

    /// <summary>Binds the framebuffer drawn into now again: the open target, else the canvas while it is drawn.</summary>
    private void BindDrawnTarget()
    {
        if (_targets.Count > 0)
        {
            RL.Rlgl.EnableFramebuffer(((RL.RenderTexture2D)_targets.Peek().Target.Native!).Id);
        }
        else if (_inCanvas)
        {
            RL.Rlgl.EnableFramebuffer(((RL.RenderTexture2D)_canvas.Native!).Id);
        }
    }
}
