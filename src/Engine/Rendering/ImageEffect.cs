namespace Engine;

/// <summary>
/// A full-screen effect on a camera's object. Each frame the camera's image goes through the enabled
/// effects in component order: every one reads <c>source</c> and must draw into <c>destination</c>,
/// which is null for the screen (the camera's viewport) when it is the last.
/// </summary>
public abstract class ImageEffect : Behaviour
{
    /// <summary>Draws <paramref name="source"/> into <paramref name="destination"/> through <see cref="Graphics.Blit(Texture, RenderTexture?, Material?, int)"/> passes.</summary>
    protected internal abstract void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
