/*
 * Draws small scenes with the sample content's effect shaders in a real window and judges the
 * effects by comparing pixels of the screenshots. Each scene method starts from TownCamera, which
 * resets the world, then adds objects and effects and ends in Shot. Difference compares one point
 * in two pictures, and Apart two points in one picture. Shaders that a test registers are shared
 * by the whole process, so it unregisters them in a finally block.
 */
using System.Numerics;
using Engine;
using StbImageSharp;
using Wraper;

namespace Window.Tests.Rendering;

/// <summary>The sample content's bloom and shadow shaders in a real window.</summary>
public sealed class TownEffectsWindowTests
{
    /// <summary>
    /// The layers are plain numbers here; effects take them as bit masks, so layer 9 is passed as 1
    /// &lt;&lt; 9, or 512.
    /// </summary>
    const int Width = 320, Height = 200, GlowLayer = 9, FolkLayer = 8;

    /// <summary>
    /// Reads the shader from the repository's sample content, so the tests draw with the same
    /// source as the game. passes must cover the passes the file defines; the bloom is given 3.
    /// </summary>
    static Shader ContentShader(string name, string file, int passes = 1) =>
        new(name, null, File.ReadAllText(Path.Combine(Repository.Content, "android", "scene", "effects", file)), passes);

    static Camera TownCamera()
    {
        World.Reset();
        // The size the window opens at, known from the start; a test of the bloom changes it where that matters.
        Screen.UpdateSize(Width, Height);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the height of the view: 10 units fill 200 pixels, which makes 20 pixels a unit and
        // 16 units across 320. The pixel positions in the tests rest on this.
        camera.OrthographicSize = 5;
        camera.BackgroundColor = new Color(0.2f, 0.25f, 0.3f);
        camera.Transform.Position = new Vector3(0, 0, -10);
        return camera;
    }

    static GameObject Box(string name, Vector3 position, Vector3 size, Color color, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.AddComponent<MeshFilter>().Mesh = Mesh.CreateBox(size);
        go.AddComponent<MeshRenderer>().Material.Color = color;
        go.Transform.Position = position;
        return go;
    }

    static ImageResult Shot(string name) => Pixels.Load(WindowScene.Screenshot(name, frames: 3, Width, Height));

    /// <summary>
    /// Summed over red, green and blue, so it runs from 0 to 765, and a limit of 8 allows less than
    /// 3 levels a channel on average.
    /// </summary>
    static int Difference(ImageResult a, ImageResult b, int x, int y) => Sum(Pixels.At(a, x, y), Pixels.At(b, x, y));

    /// <summary>How far apart two pixels of one picture are, summed over the channels.</summary>
    static int Apart(ImageResult image, (int X, int Y) a, (int X, int Y) b) => Sum(Pixels.At(image, a.X, a.Y), Pixels.At(image, b.X, b.Y));

    static int Sum((byte R, byte G, byte B) p, (byte R, byte G, byte B) q) => Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);

    static BloomEffect AddBloom(Camera camera)
    {
        var bloom = camera.GameObject.AddComponent<BloomEffect>();
        bloom.shader = ContentShader("Custom/Bloom", "Bloom.frag.glsl", 3);
        // Only the hall's layer glows; the house, on layer 0, is outside the mask.
        bloom.renderLayer = 1 << GlowLayer;
        return bloom;
    }

    /// <summary>The glowing hall beside a house; <paramref name="screenWhenAdded"/> is the screen size the bloom is added at, if not the window's.</summary>
    static ImageResult BloomScene(bool bloomOn, (int Width, int Height)? screenWhenAdded = null)
    {
        var camera = TownCamera();
        Box("Hall", new Vector3(-2, 0, 0), new Vector3(2, 2, 2), new Color(0.9f, 0.9f, 0.6f), GlowLayer);
        Box("House", new Vector3(3, 0, 0), new Vector3(2, 2, 2), new Color(0.9f, 0.9f, 0.6f));
        // The pattern fails on null, which leaves the size set by TownCamera. A given size has to
        // be set before the bloom is added, since the window itself still opens at the usual size
        // in Shot.
        if (screenWhenAdded is var (width, height))
            Screen.UpdateSize(width, height);
        if (bloomOn)
            AddBloom(camera);
        // Each variant gets a name of its own, such as "bloom-added-at-640x100".
        return Shot(!bloomOn ? "bloom-off" : screenWhenAdded is { } size ? $"bloom-added-at-{size.Width}x{size.Height}" : "bloom-on");
    }

    [WindowFact]
    public void BloomBrightensOnlyAroundTheGlowingObject()
    {
        var off = BloomScene(bloomOn: false);
        var on = BloomScene(bloomOn: true);

        // Hall: 2 units of 10 across 200 pixels, centred at x = 160 - 2 * 20 = 120; house at 220.
        Assert.True(Difference(on, off, 120 - 25, 100) > 30, "a halo beside the glowing hall");
        // The hall is 40 pixels wide and high, covering x 100 to 140 and y 80 to 120, so a point
        // 25 from its centre lies 5 pixels outside its edge.
        Assert.True(Difference(on, off, 120, 100 - 25) > 30, "a halo above the glowing hall");
        // The house has the hall's size and colour and differs only in its layer, so a halo here
        // would mean the mask is ignored.
        Assert.True(Difference(on, off, 220 - 25, 100) < 8, "no halo beside the house");
        Assert.True(Difference(on, off, 300, 20) < 8, "the far corner unchanged");
        Assert.True(Difference(on, off, 220, 100) < 8, "the house unchanged");
    }

    /// <summary>
    /// The two cases are 640 by 100 and 160 by 200, which differ from the window in shape as well
    /// as in size. A halo laid out for the old size would land off the hall.
    /// </summary>
    [WindowTheory]
    [InlineData(Width * 2, Height / 2)]
    [InlineData(Width / 2, Height)]
    public void ABloomAddedAtAnotherScreenSizeDrawsItsHaloOnTheGlowingObject(int screenWidth, int screenHeight)
    {
        var sized = BloomScene(bloomOn: true);
        var resized = BloomScene(bloomOn: true, (screenWidth, screenHeight));

        // Compares the whole picture, as a misplaced halo could turn up anywhere.
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
                Assert.True(Difference(resized, sized, x, y) <= 3, $"({x}, {y}): {Pixels.At(resized, x, y)} against {Pixels.At(sized, x, y)}");
        }
    }

    /// <summary>A light strip along the left edge and one along the top, on the glowing layer, over a dark ground.</summary>
    static ImageResult EdgeStripScene(string name, Action<Camera> addEffect)
    {
        var camera = TownCamera();
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.1f);
        // 10 units high across 200 pixels, 16 across 320: each strip is 10 pixels wide.
        Box("Left", new Vector3(-7.75f, 0, 0), new Vector3(0.5f, 10, 1), Color.White, GlowLayer);
        // Centred at 4.75 and half a unit high, it spans 4.5 to 5 and so touches the upper edge,
        // as the left strip touches x = -8.
        Box("Top", new Vector3(0, 4.75f, 0), new Vector3(16, 0.5f, 1), Color.White, GlowLayer);
        // The effect comes in as a callback because the camera it belongs to exists only after
        // TownCamera has reset the world.
        addEffect(camera);
        return Shot(name);
    }

    /// <summary>
    /// The names are test data and part of the screenshot name; the test adds antialiasing for any
    /// name but "bloom".
    /// </summary>
    public static TheoryData<string> EdgeEffects => ["antialiasing", "bloom"];

    [WindowTheory]
    [MemberData(nameof(EdgeEffects))]
    public void ALightStripAtOneEdgeDoesNotBleedOntoTheOppositeEdge(string effect)
    {
        var antialiasing = ContentShader("Engine/Antialiasing", "Antialiasing.frag.glsl");
        // The Antialiasing component is handed no shader, unlike the bloom, so its shader is
        // registered before the scene is drawn.
        Shader.Register(antialiasing);
        try
        {
            var drawn = EdgeStripScene($"edges-{effect}", camera =>
            {
                if (effect == "bloom")
                    AddBloom(camera);
                else
                    camera.GameObject.AddComponent<Antialiasing>();
            });

            // Each strip's own halo runs along its whole length, so the far edges look as the middle does.
            for (int y = 0; y < Height; y++)
                Assert.True(Apart(drawn, (Width - 1, y), (Width / 2, y)) <= 3, $"right edge at y {y}: {Pixels.At(drawn, Width - 1, y)} against the middle's {Pixels.At(drawn, Width / 2, y)}");
            // Same check for the top strip: row 199 against row 100 in every column. A blur that
            // wraps around the picture would lighten the last row only.
            for (int x = 0; x < Width; x++)
                Assert.True(Apart(drawn, (x, Height - 1), (x, Height / 2)) <= 3, $"bottom edge at x {x}: {Pixels.At(drawn, x, Height - 1)} against the middle's {Pixels.At(drawn, x, Height / 2)}");
        }
        finally
        {
            // Runs even when an assertion fails, so that later tests do not find this shader
            // registered.
            Shader.Unregister(antialiasing);
        }
    }

    static ImageResult ShadowScene(bool shadowOn, bool wholeProjection = false)
    {
        var camera = TownCamera();
        camera.Transform.Position = new Vector3(0, 10, 0);
        // Looks straight down, so the picture's height runs along the world's z axis, with larger
        // z further up.
        camera.Transform.EulerAngles = new Vector3(90, 0, 0);
        camera.FarClipPlane = 50;
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = Mesh.CreatePlane(20, 20);
        ground.AddComponent<MeshRenderer>().Material.Color = new Color(0.5f, 0.75f, 0.4f);
        Box("Walker", new Vector3(0, 0.5f, 0), new Vector3(0.6f, 1, 0.6f), new Color(0.8f, 0.2f, 0.2f), FolkLayer);
        if (shadowOn)
        {
            var caster = new GameObject("Shadow");
            caster.Transform.EulerAngles = new Vector3(60, 0, 0);
            // Steps 20 units back along its own line of sight, to about (0, 17.3, -10), so that
            // the walker at the origin is in the middle of its view.
            caster.Transform.Position = caster.Transform.Forward * -20;
            var shadow = caster.AddComponent<FastShadow.FastShadow>();
            shadow.Size = 5;
            shadow.Depth = 40;
            shadow.CameraLayerMask = 1 << FolkLayer;
            // Holds layer 0 alone. The walker's layer 8 is outside it, which fits the test's
            // demand that the walker keeps its colour.
            shadow.ProjectorLayerMask = 1 << 0;
            shadow.ShadowColor = new Color(0, 0, 0, 0.6f);
            shadow.sMaterial = new Material(ContentShader("Custom/ShadowProjector", "ShadowProjector.frag.glsl"));
            // Called after the size, depth, masks and material are set. The code below relies on
            // sProjector existing by then.
            shadow.SetPara();
            // Without an image camera the shadow is drawn over the whole projection instead of
            // only under its casters.
            if (wholeProjection)
                shadow.sProjector!.ImageCamera = null;
        }
        return Shot(!shadowOn ? "shadow-off" : wholeProjection ? "shadow-whole" : "shadow-on");
    }

    [WindowFact]
    public void AShadowDarkensTheGroundBesideTheCharacterAwayFromTheSun()
    {
        var off = ShadowScene(shadowOn: false);
        var on = ShadowScene(shadowOn: true);

        // Seen from above, 10 units across 200 pixels: the walker covers y 94 to 106; the sun, behind and
        // above at 60 degrees, throws its shadow about half a unit beyond it (up in the picture).
        var lit = Pixels.At(off, 160, 88);
        // The walker is 1 unit high, so light falling at 60 degrees carries its shadow 1 / tan 60,
        // about 0.58 units or 11.5 pixels, past its edge at y 94. The shadow ends near y 82, and
        // 88 lies inside it.
        var shaded = Pixels.At(on, 160, 88);
        Assert.True(shaded.G < lit.G * 0.8, $"the ground beside the walker darkens: {lit} to {shaded}");
        // y 112 is 6 pixels beyond the walker's other edge, where no shadow falls.
        Assert.True(Difference(on, off, 160, 112) < 8, "the ground on the sun's side keeps its colour");
        Assert.True(Difference(on, off, 160, 30) < 8, "the ground far away keeps its colour");
        Assert.True(Difference(on, off, 160, 100) < 8, "the walker keeps its colour");
    }

    [WindowFact]
    public void TheShadowDrawnOnlyUnderItsCastersLooksAsTheWholeProjectionDid()
    {
        var whole = ShadowScene(shadowOn: true, wholeProjection: true);
        var clipped = ShadowScene(shadowOn: true);

        // No tolerance here: limiting the drawing to the casters may save work but must not change
        // a single pixel.
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
                Assert.True(Difference(clipped, whole, x, y) == 0, $"({x}, {y}): {Pixels.At(clipped, x, y)} against {Pixels.At(whole, x, y)}");
        }
    }

    sealed class CopyEffect : ImageEffect
    {
        /// <summary>
        /// A blit without a material copies the picture unchanged, so the effect only stands
        /// between its neighbours.
        /// </summary>
        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination);
    }

    /// <summary>
    /// The glowing hall beside a house, with bloom, tone mapping, a strong vignette with chromatic
    /// aberration and antialiasing; a copy between each two keeps the colour effects from merging.
    /// </summary>
    static ImageResult ColourScene(string name, bool merged)
    {
        var camera = TownCamera();
        Box("Hall", new Vector3(-2, 0, 0), new Vector3(2, 2, 2), new Color(0.9f, 0.9f, 0.6f), GlowLayer);
        Box("House", new Vector3(3, 0, 0), new Vector3(2, 2, 2), new Color(0.2f, 0.5f, 0.9f));
        Box("Roof", new Vector3(3, 1.5f, 0), new Vector3(2.4f, 0.3f, 2.4f), new Color(0.8f, 0.25f, 0.2f));
        var go = camera.GameObject;
        var bloom = go.AddComponent<BloomEffect>();
        bloom.shader = ContentShader("Custom/Bloom", "Bloom.frag.glsl", 3);
        bloom.renderLayer = 1 << GlowLayer;
        bloom.BloomAmount = 1.2f;
        // Effects run in the order they were added, so where the copy is added decides which two
        // it separates. One goes before the tone mapping and one before the vignette, and none
        // before the antialiasing.
        if (!merged)
            go.AddComponent<CopyEffect>();
        var tone = go.AddComponent<TonemappingColorGrading>();
        (tone.Exposure, tone.Saturation, tone.Contrast) = (1.3f, 1.4f, 1.2f);
        if (!merged)
            go.AddComponent<CopyEffect>();
        var vignette = go.AddComponent<VignetteAndChromaticAberration>();
        (vignette.Intensity, vignette.ChromaticAberration) = (0.8f, 1f);
        go.AddComponent<Antialiasing>();
        return Shot(name);
    }

    [WindowFact]
    public void TheMergedColourPassDrawsWhatTheColourEffectsDrawOneByOne()
    {
        // The three components in ColourScene are given no shader of their own, so these must be
        // registered before either scene is drawn.
        var shaders = new[] { ContentShader("Engine/Tonemapping", "Tonemapping.frag.glsl"), ContentShader("Engine/Vignette", "Vignette.frag.glsl"), ContentShader("Engine/Antialiasing", "Antialiasing.frag.glsl") };
        foreach (var shader in shaders)
            Shader.Register(shader);
        try
        {
            var apart = ColourScene("colour-apart", merged: false);
            var merged = ColourScene("colour-merged", merged: true);
            // Has another house colour and no roof, but the same background and hall, so it is
            // compared only in the corner and beside the hall.
            var plain = BloomScene(bloomOn: false);

            // The merged pass shifts the colours before tone mapping, the effects one by one after it:
            // where a shift of part of a pixel crosses an edge, that pixel's fringe comes out a little
            // different. Everywhere else the two agree to a level or two.
            int worst = 0, apartPixels = 0;
            long total = 0;
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    int d = Difference(merged, apart, x, y);
                    worst = Math.Max(worst, d);
                    total += d;
                    // Counts pixels where the summed difference passes 12, which is 4 levels a
                    // channel on average.
                    if (d > 12)
                        apartPixels++;
                }
            }
            // Catches a slight shift over the whole picture, which the two limits below would let
            // through. With 64,000 pixels, the total must stay under 64,000.
            double mean = total / (double)(Width * Height);
            Assert.True(mean < 1, $"the mean difference, summed over the channels: {mean:F2}");
            // Fewer than 640 pixels, one in a hundred, may differ by more, which leaves room for
            // the fringes along edges.
            Assert.True(apartPixels < Width * Height / 100, $"{apartPixels} pixels more than a few levels apart");
            Assert.True(worst <= 64, $"the largest difference, summed over the channels: {worst}");
            // These last two checks show that the vignette and the bloom were really drawn; two
            // pictures with no effects at all would also agree with each other.
            Assert.True(Difference(merged, plain, 5, 5) > 60, "the corner darkened by the vignette");
            Assert.True(Difference(merged, plain, 120 - 25, 100) > 30, "the halo beside the hall");
        }
        finally
        {
            // Undoes the registration even after a failed assertion, as the registered shaders
            // outlive the test.
            foreach (var shader in shaders)
                Shader.Unregister(shader);
        }
    }
}
