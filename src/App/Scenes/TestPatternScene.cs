using System.Numerics;
using Engine;
using Engine.SceneManagement;
using Engine.UI;

namespace App;

/// <summary>
/// Known colour blocks for checking the drawing at 960x540: a blue background, a red box in the middle
/// (200x200 pixels), a green sprite to its right, a yellow image at the lower left, a half-filled magenta
/// image at the upper right, a white text at the upper left, and a grey button at the lower right that
/// turns cyan when clicked. Positions are given from the lower left.
/// </summary>
static class TestPatternScene
{
    public const string Name = "test-pattern";

    public static readonly SceneDefinition Definition = new(Name, _ => Build());

    static void Build()
    {
        SceneObjects.MainCamera(Color.Blue, orthographic: true, size: 2.7f);
        SceneObjects.EventSystem();

        var box = new GameObject("Box");
        box.AddComponent<MeshFilter>().Mesh = Mesh.CreateBox(new Vector3(2, 2, 2));
        box.AddComponent<MeshRenderer>().Material.Color = Color.Red;

        var texture = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
        for (int x = 0; x < 2; x++)
        {
            for (int y = 0; y < 2; y++)
                texture.SetPixel(x, y, Color.Green);
        }
        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), pixelsPerUnit: 2);
        sprite.Transform.Position = new Vector3(3, 0, 0);

        var canvas = SceneObjects.Canvas("Canvas").Transform;
        SceneObjects.Image("Yellow", canvas, Color.Yellow, new Vector2(0, 0), new Vector2(100, 100), new Vector2(20, 20));
        var fill = SceneObjects.Image("Fill", canvas, Color.Magenta, new Vector2(1, 1), new Vector2(200, 100), new Vector2(-20, -20));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.5f;
        SceneObjects.Text("Text", canvas, "Test 测试", 40, new Vector2(0, 1), new Vector2(300, 60), new Vector2(20, -20), TextAnchor.MiddleLeft);
        var target = SceneObjects.Image("Button", canvas, Color.Grey, new Vector2(1, 0), new Vector2(100, 100), new Vector2(-20, 20));
        target.GameObject.AddComponent<Button>().OnClick.AddListener(() => target.Color = Color.Cyan);
    }
}
