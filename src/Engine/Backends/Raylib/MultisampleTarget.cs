using RL = Raylib_cs;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// A multisampled colour and depth image a camera draws into, resolved afterwards into a plain image
/// of the same size (colour and depth, so the depth-reading passes still work). Made again when the
/// size or the sample count changes; once the driver refuses one, it is not asked again.
/// </summary>
internal sealed class MultisampleTarget
{
    private uint framebuffer, colour, depth;
    private int width, height, samples;
    private bool unavailable;

    /// <summary>The target to begin texture mode with (the window library sizes its viewport from the texture's size).</summary>
    public RL.RenderTexture2D Target => new()
    {
        Id = framebuffer,
        Texture = new RL.Texture2D { Id = 0, Width = width, Height = height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 },
    };

    /// <summary>Makes the image ready at that size; false when there can be none (draw without antialiasing).</summary>
    public bool Prepare(int w, int h, int wantedSamples)
    {
        if (unavailable) return false;
        if (framebuffer != 0 && w == width && h == height && wantedSamples == samples) return true;
        Release();
        try
        {
            NativeGl.glGetIntegerv(NativeGl.MaxSamples, out int most);
            int count = Math.Min(wantedSamples, Math.Max(1, most));
            if (count < 2) return Refuse("the driver offers no multisampling");
            DrawCalls.DrawRenderBatchActive();
            framebuffer = RL.Rlgl.LoadFramebuffer();
            RL.Rlgl.EnableFramebuffer(framebuffer);
            colour = Storage(count, NativeGl.Rgba8, w, h);
            depth = Storage(count, NativeGl.DepthComponent24, w, h);
            RL.Rlgl.FramebufferAttach(framebuffer, colour, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Renderbuffer, 0);
            RL.Rlgl.FramebufferAttach(framebuffer, depth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Renderbuffer, 0);
            bool complete = RL.Rlgl.FramebufferComplete(framebuffer);
            RL.Rlgl.DisableFramebuffer();
            if (!complete) return Refuse("the driver refused a multisampled image");
            (width, height, samples) = (w, h, wantedSamples);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Refuse(e.Message);
        }
    }

    private static uint Storage(int count, uint format, int w, int h)
    {
        NativeGl.glGenRenderbuffers(1, out uint id);
        NativeGl.glBindRenderbuffer(NativeGl.Renderbuffer, id);
        NativeGl.glRenderbufferStorageMultisample(NativeGl.Renderbuffer, count, format, w, h);
        NativeGl.glBindRenderbuffer(NativeGl.Renderbuffer, 0);
        return id;
    }

    private bool Refuse(string why)
    {
        Release();
        unavailable = true;
        Log.Warning($"Cameras draw without antialiasing: {why}.");
        return false;
    }

    /// <summary>Copies the drawn image, averaged per pixel, and its depth into the plain framebuffer; false when the driver would not.</summary>
    public bool ResolveInto(uint plainFramebuffer, int w, int h)
    {
        NativeGl.glGetError();
        NativeGl.glBindFramebuffer(NativeGl.ReadFramebuffer, framebuffer);
        NativeGl.glBindFramebuffer(NativeGl.DrawFramebuffer, plainFramebuffer);
        // Depth resolves only sample by sample, so it takes the nearest filter; the colour is averaged either way.
        NativeGl.glBlitFramebuffer(0, 0, w, h, 0, 0, w, h, NativeGl.ColorBufferBit | NativeGl.DepthBufferBit, (uint)NativeGl.Nearest);
        NativeGl.glBindFramebuffer(NativeGl.Framebuffer, 0);
        if (NativeGl.glGetError() == 0) return true;
        Refuse("the driver would not resolve the multisampled image");
        return false;
    }

    public void Release()
    {
        if (framebuffer != 0) RL.Rlgl.UnloadFramebuffer(framebuffer); // frees the depth renderbuffer with it
        if (colour != 0) NativeGl.glDeleteRenderbuffers(1, colour);
        framebuffer = colour = depth = 0;
        width = height = samples = 0;
    }
}
