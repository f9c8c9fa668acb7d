/*
 * Binds C# types to the names Lua scripts use for them, on whichever LuaEnv the caller passes in.
 * Engine types come first, then the effect, animated-prop and audio types of this namespace. The
 * component types that EffectContentTypes registers for prefabs and scenes are all exposed here
 * too, but the two lists are kept by hand, so a new component usable from both needs a line in
 * each.
 */
using Engine;
using LuaBinding;

namespace Wraper;

/// <summary>The effect, animated-prop and audio types that scripts reach through <c>CS</c>.</summary>
public static class EffectScriptTypes
{
    /// <summary>
    /// The names are string literals, not taken from the types: renaming a C# class leaves its
    /// script name unchanged, while editing a string breaks scripts that use the old name.
    /// </summary>
    public static void ExposeTo(LuaEnv env)
    {
        env.Expose<Shader>("Shader");
        env.Expose<RenderTexture>("RenderTexture");
        env.Expose<RenderTextureFormat>("RenderTextureFormat");
        // Passed as a Type object because C# does not accept a static class as a type argument;
        // this overload works for either kind.
        env.Expose(typeof(QualitySettings), "QualitySettings");
        env.Expose<ParticleSystem>("ParticleSystem");
        env.Expose<SpriteRenderer>("SpriteRenderer");
        env.Expose<TextMesh>("TextMesh");
        env.Expose<TrailRenderer>("TrailRenderer");
        env.Expose<LineRenderer>("LineRenderer");
        env.Expose<Animator>("Animator");
        env.Expose<AudioSource>("AudioSource");
        env.Expose<AudioClip>("AudioClip");
        env.Expose<AudioListener>("AudioListener");
        env.Expose<TonemappingColorGrading>("TonemappingColorGrading");
        env.Expose<Antialiasing>("Antialiasing");
        env.Expose<Vortex>("Vortex");
        env.Expose<SunShafts>("SunShafts");
        env.Expose<VignetteAndChromaticAberration>("VignetteAndChromaticAberration");
        env.Expose<CameraMotionBlur>("CameraMotionBlur");

        env.Expose<BloomEffect>("BloomEffect");
        env.Expose<MoblieBloom>("MoblieBloom");
        env.Expose<SimpleBloom>("SimpleBloom");
        env.Expose(typeof(StandardEffectsWraper), "StandardEffectsWraper");
        env.Expose<QualityManager>("QualityManager");
        env.Expose<ShowFPS>("ShowFPS");
        env.Expose<ShadowMapCaster>("ShadowMapCaster");
        // The type needs its qualifier in C#, but scripts see the plain name without it.
        env.Expose<FastShadow.FastShadow>("FastShadow");

        env.Expose<AnimationInterface>("AnimationInterface");
        env.Expose<EffectInterface>("EffectInterface");
        env.Expose<EnableBrokenInterface>("EnableBrokenInterface");
        env.Expose<AutoRotate>("AutoRotate");
        env.Expose<ParallaxOffset>("ParallaxOffset");
        env.Expose<RendererHandle>("RendererHandle");
        env.Expose<Rotator>("Rotator");
        env.Expose<UVAnimation>("UVAnimation");
        env.Expose<Rotate>("Rotate");
        env.Expose<XuanZhuan>("XuanZhuan");
        env.Expose<TrailHandler>("TrailHandler");
        env.Expose<Ghost>("Ghost");
        env.Expose<SwingBone>("SwingBone");
        env.Expose<BackGroundRoll>("BackGroundRoll");
        env.Expose<AvatarHelper>("AvatarHelper");

        env.Expose<SoundManager>("SoundManager");
        env.Expose<AudioWaper>("AudioWaper");
        env.Expose<AudiosWaper>("AudiosWaper");
        env.Expose<AudioInterface>("AudioInterface");
        env.Expose<AudiosInterface>("AudiosInterface");
    }
}
