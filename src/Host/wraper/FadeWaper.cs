using System.Collections;
using Core;
using Engine;
using Engine.UI;

namespace Wraper;

/// <summary>
/// Timed fades of a material property, an image colour or a camera's swirl, each a task on this
/// singleton. A fade shows one value a frame, eased by smoothstep, the first at once. The fades "to"
/// run from the first value to the second and stop before t reaches 1; <see cref="FadeColor"/> and
/// <see cref="FadeColorImage"/> run from the second back to the first and end exactly on it.
/// </summary>
public class FadeWaper : Singleton<FadeWaper>
{
    /// <summary>Turns the vortex of <paramref name="camera"/> from angle <paramref name="source"/> to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void FadeCameraVortex(Camera camera, float duration, float source, float target) => StartCoroutine(FadeVortex(camera, duration, source, target));

    /// <summary>Moves the material's number property <paramref name="name"/> from <paramref name="source"/> to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void FadeToFloat(Material material, string name, float duration, float source, float target) => StartCoroutine(FadeToFloatCor(material, name, duration, source, target));

    /// <summary>Moves the material's colour property <paramref name="name"/> from <paramref name="source"/> to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void FadeToColor(Material material, string name, float duration, Color source, Color target) => StartCoroutine(FadeToColorCor(material, name, duration, source, target));

    /// <summary>Moves the material's colour property <paramref name="name"/> from <paramref name="target"/> back to <paramref name="source"/> over <paramref name="duration"/> seconds, ending on it.</summary>
    public void FadeColor(Material material, string name, float duration, Color source, Color target) => StartCoroutine(FadeColorCor(material, name, duration, source, target));

    /// <summary>Moves the image's colour from <paramref name="target"/> back to <paramref name="source"/> over <paramref name="duration"/> seconds, ending on it.</summary>
    public void FadeColorImage(Image image, float duration, Color source, Color target) => StartCoroutine(FadeColorImageCor(image, duration, source, target));

    /// <summary>The task of <see cref="FadeCameraVortex"/>, for a script's own coroutine.</summary>
    public static IEnumerator FadeVortex(Camera? camera, float duration, float source, float target)
    {
        var vortex = EngineObject.IsNullOrDestroyed(camera) ? null : camera.GetComponent<Vortex>();
        return vortex is null ? Nothing() : Fade(() => !vortex.IsDestroyed, t => vortex.Angle = Smooth(source, target, t), duration, null);
    }

    /// <summary>The task of <see cref="FadeToFloat"/>, for a script's own coroutine.</summary>
    public static IEnumerator FadeToFloatCor(Material? material, string name, float duration, float source, float target) =>
        material is null ? Nothing() : Fade(() => true, t => material.SetFloat(name, Smooth(source, target, t)), duration, null);

    /// <summary>The task of <see cref="FadeToColor"/>, for a script's own coroutine.</summary>
    public static IEnumerator FadeToColorCor(Material? material, string name, float duration, Color source, Color target) =>
        material is null ? Nothing() : Fade(() => true, t => material.SetColor(name, Smooth(source, target, t)), duration, null);

    /// <summary>The task of <see cref="FadeColor"/>, for a script's own coroutine.</summary>
    public static IEnumerator FadeColorCor(Material? material, string name, float duration, Color source, Color target) =>
        material is null ? Nothing() : Fade(() => true, t => material.SetColor(name, Smooth(target, source, t)), duration, () => material.SetColor(name, source));

    /// <summary>The task of <see cref="FadeColorImage"/>, for a script's own coroutine.</summary>
    public static IEnumerator FadeColorImageCor(Image? image, float duration, Color source, Color target) =>
        EngineObject.IsNullOrDestroyed(image) ? Nothing() : Fade(() => !image.IsDestroyed, t => image.Color = Smooth(target, source, t), duration, () => image.Color = source);

    static IEnumerator Fade(Func<bool> exists, Action<float> apply, float duration, Action? finish)
    {
        float t = 0;
        apply(t);
        while (true)
        {
            yield return null;
            t += duration > 0 ? Time.DeltaTime / duration : 1;
            if (t >= 1)
            {
                if (finish is not null && exists())
                    finish();
                yield break;
            }
            if (!exists())
                yield break;
            apply(t);
        }
    }

    static IEnumerator Nothing()
    {
        yield break;
    }

    static float Step(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return 3 * t * t - 2 * t * t * t;
    }

    static float Smooth(float from, float to, float t) => from + (to - from) * Step(t);

    static Color Smooth(Color from, Color to, float t) => Color.Lerp(from, to, Step(t));
}
