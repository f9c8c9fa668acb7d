using Engine;

namespace Wraper;

/// <summary>Switches the engine's standard camera effects on an object; an object without the effect is left alone.</summary>
public static class StandardEffectsWraper
{
    /// <summary>Switches the tone mapping of <paramref name="target"/> on or off.</summary>
    public static void SetTonemappingColorGradingEnable(GameObject target, bool enable) => Set<TonemappingColorGrading>(target, enable);

    /// <summary>Switches the antialiasing of <paramref name="target"/> on or off.</summary>
    public static void SetAntialiasingEnable(GameObject target, bool enable) => Set<Antialiasing>(target, enable);

    /// <summary>Switches the vortex effect of <paramref name="target"/> on or off.</summary>
    public static void SetVortexEnable(GameObject target, bool enable) => Set<Vortex>(target, enable);

    /// <summary>Switches the sun shafts of <paramref name="target"/> on or off.</summary>
    public static void SetSunShaftsEnable(GameObject target, bool enable) => Set<SunShafts>(target, enable);

    /// <summary>Switches the vignette of <paramref name="target"/> on or off.</summary>
    public static void SetVignetteAndChromaticAberrationEnable(GameObject target, bool enable) => Set<VignetteAndChromaticAberration>(target, enable);

    /// <summary>Switches the motion blur of <paramref name="target"/> on or off.</summary>
    public static void SetMotionBlurEnable(GameObject target, bool enable) => Set<CameraMotionBlur>(target, enable);

    static void Set<T>(GameObject? target, bool enable) where T : Behaviour
    {
        // A null or destroyed target fails the first test, so GetComponent is not reached for it.
        if (!EngineObject.IsNullOrDestroyed(target) && target.GetComponent<T>() is { } effect)
            effect.Enabled = enable;
    }
}
