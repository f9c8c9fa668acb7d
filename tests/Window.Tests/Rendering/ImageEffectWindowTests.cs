using System.Numerics;
using Engine;

namespace Window.Tests.Rendering;

public sealed class ImageEffectWindowTests
{
    const string Greyscale = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float _Amount;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(grey), _Amount), 1.0);
        }
        """;

    const string Invert = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
        #if PASS == 0
            finalColor = vec4(1.0 - texture(texture0, fragTexCoord).rgb, 1.0);
        #else
            finalColor = texture(texture0, fragTexCoord);
        #endif
        }
        """;

    sealed class ShaderEffect : ImageEffect
    {
        public Material? Material { get; set; }

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination, Material, 0);
    }

    static GameObject RedBoxScene()
    {
        World.Reset();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 2;
        camera.BackgroundColor = Color.Blue;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var box = new GameObject("Box");
        box.AddComponent<MeshFilter>().Mesh = Mesh.CreateBox(new Vector3(2, 2, 2));
        box.AddComponent<MeshRenderer>().Material.Color = Color.Red;
        return camera.GameObject;
    }

    [WindowFact]
    public void EffectsRunInComponentOrderAndAFailingShaderCopies()
    {
        var camera = RedBoxScene();
        var grey = new Material(new Shader("Test/Grey", null, Greyscale));
        grey.SetFloat("_Amount", 1f);
        camera.AddComponent<ShaderEffect>().Material = grey;
        camera.AddComponent<ShaderEffect>().Material = new Material(new Shader("Test/Invert", null, Invert, passCount: 2));
        camera.AddComponent<ShaderEffect>().Material = new Material(new Shader("Test/Broken", null, "#version 330\nvoid main() { oops }"));

        var image = Pixels.Load(WindowScene.Screenshot("effects"));

        var centre = Pixels.At(image, 160, 100);
        Assert.True(Pixels.Near(centre, (255 - 76, 255 - 76, 255 - 76)), $"centre {centre}");
        var corner = Pixels.At(image, 5, 5);
        Assert.True(Pixels.Near(corner, (255 - 29, 255 - 29, 255 - 29)), $"corner {corner}");
    }
}
