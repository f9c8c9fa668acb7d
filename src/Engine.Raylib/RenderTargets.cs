/*
 * Keeps a framebuffer with its colour and optional depth image for engine render targets, keyed by
 * the target object. Framebuffer and Texture both go through Ensure, which reuses an entry while
 * its stored generation equals the target's and otherwise frees it and builds a new one. Sweep
 * drops entries whose generation has moved on without waiting for another use, and Dispose frees
 * what remains.
 */
using Raylib_cs;
using EngineRenderTexture = Engine.RenderTexture;

namespace Engine.Raylib;

/// <summary>GPU framebuffers of the engine's render targets: made when first used, freed (with their depth attachment) once the target is released.</summary>
sealed class RenderTargets : IDisposable
{
    sealed record Gpu(uint Framebuffer, uint Color, uint Depth, bool DepthIsTexture, int Generation);

    readonly Dictionary<EngineRenderTexture, Gpu> _byTarget = new(ReferenceEqualityComparer.Instance);

    /// <summary>The framebuffer to draw into.</summary>
    public uint Framebuffer(EngineRenderTexture target) => Ensure(target).Framebuffer;

    /// <summary>The texture a material samples: the depth image for a depth-format target, else the colour image.</summary>
    public uint Texture(EngineRenderTexture target)
    {
        // Goes through Ensure, so sampling a target that was never drawn into still creates its
        // images.
        var gpu = Ensure(target);
        return gpu.DepthIsTexture ? gpu.Depth : gpu.Color;
    }

    /// <summary>Frees the framebuffers of released targets; run once a frame.</summary>
    public void Sweep()
    {
        // Iterates over a copy because the loop removes entries from the dictionary.
        foreach (var (target, gpu) in _byTarget.ToArray())
        {
            if (gpu.Generation != target.Generation)
            {
                Free(gpu);
                _byTarget.Remove(target);
            }
        }
    }

    unsafe Gpu Ensure(EngineRenderTexture target)
    {
        if (_byTarget.TryGetValue(target, out var gpu))
        {
            if (gpu.Generation == target.Generation)
            {
                // Filter and wrap modes may change without a new generation, so they are applied
                // again on reuse.
                ApplySampling(gpu.DepthIsTexture ? gpu.Depth : gpu.Color, target);
                return gpu;
            }
            Free(gpu);
        }
        // Draws already batched belong to the framebuffer bound now, so they are flushed before
        // another is bound.
        Rlgl.DrawRenderBatchActive();
        uint framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        uint color = Rlgl.LoadTexture(null, target.Width, target.Height, ColorFormat(target.Format), 1);
        Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool depthTexture = target.Format == RenderTextureFormat.Depth;
        uint depth = 0;
        if (target.Depth > 0 || depthTexture)
        {
            // A depth-format target needs a depth image that materials can sample; otherwise a
            // renderbuffer, which cannot be sampled, is enough.
            depth = Rlgl.LoadTextureDepth(target.Width, target.Height, !depthTexture);
            Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, depthTexture ? FramebufferAttachTextureType.Texture2D : FramebufferAttachTextureType.Renderbuffer, 0);
        }
        Rlgl.FramebufferComplete(framebuffer);
        // Creation ends with the default framebuffer bound, so a caller binds the returned one
        // itself before drawing into it.
        Rlgl.DisableFramebuffer();
        gpu = new Gpu(framebuffer, color, depth, depthTexture, target.Generation);
        _byTarget[target] = gpu;
        ApplySampling(depthTexture ? depth : color, target);
        return gpu;
    }

    static void ApplySampling(uint texture, EngineRenderTexture target)
    {
        int filter = target.FilterMode == FilterMode.Point ? 0x2600 : 0x2601;
        int wrap = target.WrapMode == TextureWrapMode.Clamp ? 0x812F : 0x2901;
        Rlgl.TextureParameters(texture, 0x2801, filter);
        Rlgl.TextureParameters(texture, 0x2800, filter);
        Rlgl.TextureParameters(texture, 0x2802, wrap);
        Rlgl.TextureParameters(texture, 0x2803, wrap);
    }

    /// <summary>
    /// Formats not listed, Depth included, get an 8-bit RGBA colour image.
    /// </summary>
    static PixelFormat ColorFormat(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.RGB565 => PixelFormat.UncompressedR5G6B5,
        RenderTextureFormat.ARGBHalf => PixelFormat.UncompressedR16G16B16A16,
        _ => PixelFormat.UncompressedR8G8B8A8,
    };

    static void Free(Gpu gpu)
    {
        // Pending draws may still use these images, so they are flushed first. UnloadFramebuffer
        // also deletes the attached depth image, which leaves only the colour texture to unload.
        Rlgl.DrawRenderBatchActive();
        Rlgl.UnloadFramebuffer(gpu.Framebuffer);
        Rlgl.UnloadTexture(gpu.Color);
    }

    public void Dispose()
    {
        foreach (var gpu in _byTarget.Values)
            Free(gpu);
        _byTarget.Clear();
    }
}
