/*
 * Adds the effect components to the camera's game object and builds a separate object for the
 * projected shadow, with Load reading each shader's source from disk. The glow layer is passed as
 * a layer index, while the caster and receiver layers are passed as ready-made bit masks.
 */
using System.Numerics;
using Engine;
using Wraper;

namespace Bench.Rendering;

/// <summary>The sample town's effects on a camera: bloom of a glow layer, tonemapping, vignette, antialiasing, and projected shadows.</summary>
static class TownEffects
{
    const string EffectsFolder = "content/android/scene/effects";

    public static void AddAll(Camera camera, int glowLayer, int casterLayers, int receiverLayers, float bloomAmount = 1, float vignette = 0.35f)
    {
        var bloom = camera.GameObject.AddComponent<BloomEffect>();
        bloom.shader = Load("Custom/Bloom", "Bloom", 3);
        // Turns the index into a mask: layer 9 gives 1 << 9 = 512.
        bloom.renderLayer = 1 << glowLayer;
        bloom.BloomAmount = bloomAmount;
        Shader.Register(Load("Engine/Tonemapping", "Tonemapping"));
        Shader.Register(Load("Engine/Vignette", "Vignette"));
        Shader.Register(Load("Engine/Antialiasing", "Antialiasing"));
        camera.GameObject.AddComponent<TonemappingColorGrading>();
        camera.GameObject.AddComponent<VignetteAndChromaticAberration>().Intensity = vignette;
        camera.GameObject.AddComponent<Antialiasing>();
        var caster = new GameObject("Shadow");
        caster.Transform.EulerAngles = new Vector3(62, -35, 0);
        // Forward follows the rotation, so the angles are set first; the object then sits 40 units
        // behind the origin, facing it.
        caster.Transform.Position = caster.Transform.Forward * -40;
        var shadow = caster.AddComponent<FastShadow.FastShadow>();
        shadow.Size = 27;
        shadow.Depth = 90;
        shadow.CameraLayerMask = casterLayers;
        shadow.ProjectorLayerMask = receiverLayers;
        shadow.sMaterial = new Material(Load("Custom/ShadowProjector", "ShadowProjector"));
        shadow.SetPara();
    }

    static Shader Load(string name, string file, int passes = 1)
    {
        // Resolved against the program's base directory, not the working directory; a missing file
        // throws here.
        var source = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, EffectsFolder, file + ".frag.glsl"));
        return new Shader(name, null, source, passes);
    }
}
