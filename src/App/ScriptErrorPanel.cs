using System.Numerics;
using Engine;
using Engine.UI;

namespace App;

/// <summary>For script authors: a script error that stopped the boot or the game's entry is shown over the window.</summary>
static class ScriptErrorPanel
{
    const int SortingOrder = 1000;

    public static void Show(string message)
    {
        var canvas = SceneObjects.Canvas("ScriptErrorPanel", SortingOrder);
        var root = canvas.Transform;
        var backdrop = SceneObjects.Image("Backdrop", root, new Color(0.35f, 0.05f, 0.05f, 0.92f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var stretch = backdrop.RectTransform;
        stretch.AnchorMin = Vector2.Zero;
        stretch.AnchorMax = Vector2.One;
        stretch.SizeDelta = Vector2.Zero;
        var heading = SceneObjects.Text("Heading", root, "Script error", 28, new Vector2(0, 1), new Vector2(900, 40), new Vector2(24, -16), TextAnchor.UpperLeft);
        heading.Color = new Color(1f, 0.85f, 0.3f);
        var text = SceneObjects.Text("Message", root, message, 16, new Vector2(0, 1), new Vector2(Screen.Width - 48, Screen.Height - 80), new Vector2(24, -64), TextAnchor.UpperLeft);
        text.Color = Color.White;
        text.RaycastTarget = false;
    }
}
