/*
 * Blends each camera image with a history texture the effect keeps between frames, then stores the
 * result as the next history, so the smear builds up from frame to frame.
 */
namespace Engine;

/// <summary>Blends each frame with the ones before it, so fast movement leaves a short smear.</summary>
public sealed class CameraMotionBlur : ShaderImageEffect
{
    RenderTexture? _history;

    /// <summary>How much of the previous frames stays, from 0 to 1.</summary>
    public float Amount { get; set; } = 0.5f;

    protected override string ShaderName => "Engine/MotionBlur";

    protected override void SetProperties(Material material)
    {
        // An Amount of 1 reaches the shader as 0.95.
        material.SetFloat("_Amount", Math.Clamp(Amount, 0f, 0.95f));
        material.SetTexture("_History", _history);
    }

    protected internal override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        // On the first image or a size change, the history restarts as a copy of the current
        // image.
        if (_history is null || _history.Width != source.Width || _history.Height != source.Height)
        {
            _history?.Release();
            _history = new RenderTexture(source.Width, source.Height, 0) { Name = "MotionBlurHistory", WrapMode = TextureWrapMode.Clamp };
            Graphics.Blit(source, _history);
        }
        if (Material is not { } material)
        {
            Graphics.Blit(source, destination);
            return;
        }
        SetProperties(material);
        // The material samples the history, so the blend needs a separate target before being
        // copied back.
        var blended = RenderTexture.GetTemporary(source.Width, source.Height);
        Graphics.Blit(source, blended, material, 0);
        Graphics.Blit(blended, _history);
        Graphics.Blit(blended, destination);
        RenderTexture.ReleaseTemporary(blended);
    }

    protected override void OnDisable()
    {
        // Re-enabling then starts from a fresh image, without an old smear.
        _history?.Release();
        _history = null;
    }
}
