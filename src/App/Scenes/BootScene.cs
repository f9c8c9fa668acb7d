/*
 * Builds the screen that a normal start shows while the host comes up. Program lists the
 * definition second, after the launch scene, and leaves it out when --scene picks a showcase.
 * Build runs when the scene is loaded and ends by handing the canvas and the update screen to
 * CsStart, which takes over from there. The title and version number also serve outside the scene,
 * for the window and the application facts.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.SceneManagement;
using Engine.UI;
using Host;

namespace App;

/// <summary>Scene 1, the boot scene: the start canvas with the game's title and the version, the update screen and the starter that boots the host.</summary>
static class BootScene
{
    public const string Title = "Brass Canyon";

    public static readonly SceneDefinition Definition = new("Boot", _ => Build());

    public static string VersionNumber => typeof(BootScene).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The version as the update screen shows it too.</summary>
    public static string Version => HotUpdate.UpdateScreenText.Version(VersionNumber, Platform.Native.NativeActivity.GetBundleVersionCode());

    static void Build()
    {
        SceneObjects.MainCamera(Color.FromBytes(0x2B, 0x4C, 0x6F), orthographic: true, size: 5);
        SceneObjects.EventSystem();
        var canvas = SceneObjects.Canvas("StartCanvas", sortingOrder: 10);
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(960, 540);
        scaler.MatchWidthOrHeight = 0.5f;
        var root = canvas.Transform;
        var backdrop = SceneObjects.Image("Backdrop", root, Color.FromBytes(0xE8, 0xC9, 0x8E), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var stretch = backdrop.RectTransform;
        // Anchors set apart replace the centre point given above: with a zero SizeDelta the band
        // spans the full width and the middle 30% of the height, 162 of 540 units.
        stretch.AnchorMin = new Vector2(0, 0.35f);
        stretch.AnchorMax = new Vector2(1, 0.65f);
        stretch.SizeDelta = Vector2.Zero;
        stretch.AnchoredPosition = Vector2.Zero;
        backdrop.RaycastTarget = false;
        var title = SceneObjects.Text("Title", root, Title, 64, new Vector2(0.5f, 0.5f), new Vector2(900, 90), new Vector2(0, 10), TextAnchor.MiddleCenter);
        title.Color = Color.FromBytes(0x5A, 0x33, 0x1A);
        var version = SceneObjects.Text("Version", root, Version, 20, new Vector2(1, 0), new Vector2(240, 30), new Vector2(-12, 8), TextAnchor.LowerRight);
        version.Color = Color.White;

        var starter = new GameObject(nameof(CsStart)).AddComponent<CsStart>();
        // Both fields are set after AddComponent has returned, so code that runs inside that call
        // cannot see them yet.
        starter.startCanvas = canvas.GameObject;
        starter.updateGO = UpdateScreen.Build(root);
    }
}
