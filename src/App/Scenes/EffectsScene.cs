/*
 * Shows that image effects stack on one camera and leave the canvas alone. Build places the boxes,
 * then adds two MaterialEffect components to the camera, the grey one before the vignette. Each
 * wraps one fragment shader and blits the picture it receives into the next target.
 */
using System.Numerics;
using Engine;
using Engine.SceneManagement;
using Engine.UI;

namespace App;

/// <summary>
/// A camera's image-effect chain over four coloured boxes on a light background: the first effect turns
/// the left half of the picture grey, the second darkens it towards the corners. The labels are drawn
/// on the canvas after the effects, untouched by them.
/// </summary>
static class EffectsScene
{
    public const string Name = "effects";

    static readonly Color Background = Color.FromBytes(0xE6, 0xE6, 0xDC);

    static readonly Color[] BoxColors = [Color.Red, Color.FromBytes(0x20, 0xB0, 0x40), Color.Blue, Color.FromBytes(0xF0, 0xC0, 0x20)];

    /// <summary>
    /// The weights add up to 1, so white stays white and pure red becomes a grey of 0.299.
    /// fragTexCoord and texture0 are raylib's default names for the coordinates and the drawn
    /// texture; renaming them breaks the binding.
    /// </summary>
    const string LeftHalfGrey = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(fragTexCoord.x < 0.5 ? vec3(grey) : c.rgb, 1.0);
        }
        """;

    /// <summary>
    /// The squared distance from the centre is 0.5 at a corner, so doubling it gives 1 there before
    /// _Strength applies. With 1.6 the corners clamp to black, the middle of an edge loses 0.25 * 2
    /// * 1.6 = 80%, and the centre is unchanged.
    /// </summary>
    const string Vignette = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float _Strength;
        out vec4 finalColor;
        void main()
        {
            vec2 fromCentre = fragTexCoord - 0.5;
            float dim = clamp(dot(fromCentre, fromCentre) * 2.0 * _Strength, 0.0, 1.0);
            finalColor = vec4(texture(texture0, fragTexCoord).rgb * (1.0 - dim), 1.0);
        }
        """;

    public static readonly SceneDefinition Definition = new(Name, _ => Build());

    static void Build()
    {
        var camera = SceneObjects.MainCamera(Background, orthographic: true, size: 2.7f);
        for (int i = 0; i < BoxColors.Length; i++)
        {
            var box = new GameObject($"Box {i + 1}");
            box.AddComponent<MeshFilter>().Mesh = Mesh.CreateBox(new Vector3(1.2f, 1.2f, 1.2f));
            box.AddComponent<MeshRenderer>().Material.Color = BoxColors[i];
            // Puts the centres at -3.6, -1.2, 1.2 and 3.6, two boxes on each side of the grey
            // boundary. A 16:9 view reaches 4.8 to either side, so a fifth box, at 6.0, would fall
            // outside it.
            box.Transform.Position = new Vector3(-3.6f + 2.4f * i, 0, 0);
        }
        camera.GameObject.AddComponent<MaterialEffect>().Material = new Material(new Shader("Showcase/LeftHalfGrey", null, LeftHalfGrey));
        var vignette = new Material(new Shader("Showcase/Vignette", null, Vignette));
        // The name has to match the uniform in the shader text.
        vignette.SetFloat("_Strength", 1.6f);
        camera.GameObject.AddComponent<MaterialEffect>().Material = vignette;

        var canvas = SceneObjects.Canvas("Canvas").Transform;
        Label(canvas, "grey", new Vector2(0.25f, 1));
        Label(canvas, "colour", new Vector2(0.75f, 1));
    }

    /// <summary>
    /// Anchor x is a fraction of the canvas width, so 0.25 and 0.75 are the middles of the two
    /// halves. The pivot is moved to the top centre afterwards, so the text box hangs centred
    /// there, 24 units below the top edge.
    /// </summary>
    static void Label(Transform canvas, string caption, Vector2 anchor)
    {
        var text = SceneObjects.Text(caption, canvas, caption, 28, anchor, new Vector2(200, 40), new Vector2(0, -24), TextAnchor.MiddleCenter);
        text.Color = Color.Black;
        ((RectTransform)text.Transform).Pivot = new Vector2(0.5f, 1);
    }

    /// <summary>One pass of a material over the whole picture.</summary>
    sealed class MaterialEffect : ImageEffect
    {
        public Material? Material { get; set; }

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination, Material, 0);
    }
}
