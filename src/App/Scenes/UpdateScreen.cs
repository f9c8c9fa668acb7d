/*
 * Lays out the update screen along the bottom edge of a canvas and hands its parts to an UpdateUI
 * component, which keeps references to what changes at run time. Build creates the objects from
 * back to front, fills in the component's fields and switches three objects off before returning
 * the root. WhiteText makes the texts that start empty. The alert hangs under the root, while the
 * text shown afterwards is the root's sibling.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using HotUpdate;

namespace App;

/// <summary>The boot scene's update screen: status line, bar, percentage, version, alert and the panel shown afterwards.</summary>
static class UpdateScreen
{
    public const string ObjectName = "UpdateScreen";

    static readonly Color Panel = Color.FromBytes(0x1E, 0x2A, 0x38);

    /// <summary>Builds the screen, inactive, under <paramref name="canvas"/>; the boot sequence activates it.</summary>
    public static GameObject Build(Transform canvas)
    {
        // A child of the canvas and not of the root, so it can be shown while the update screen
        // itself is inactive.
        var other = SceneObjects.Text("AfterUpdate", canvas, "", 22, new Vector2(0.5f, 0), new Vector2(900, 34), new Vector2(0, 60), TextAnchor.MiddleCenter);
        other.Color = Color.White;

        var root = SceneObjects.Rect(ObjectName, canvas, new Vector2(0.5f, 0), new Vector2(960, 150), Vector2.Zero).GameObject;
        var ui = root.AddComponent<UpdateUI>();
        var backdrop = SceneObjects.Image("Backdrop", root.Transform, Panel, new Vector2(0.5f, 0), new Vector2(960, 150), Vector2.Zero);
        backdrop.RaycastTarget = false;

        var track = SceneObjects.Image("BarTrack", root.Transform, Color.FromBytes(0x44, 0x50, 0x5C), new Vector2(0.5f, 0), new Vector2(760, 18), new Vector2(-40, 40));
        track.RaycastTarget = false;
        // Has the same rectangle as the track and lies over it, so the unfilled part shows the
        // track: at a fill of 0.5, 380 of the 760 units are covered.
        var bar = SceneObjects.Image("Bar", root.Transform, Color.FromBytes(0x6F, 0xC2, 0x4A), new Vector2(0.5f, 0), new Vector2(760, 18), new Vector2(-40, 40));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;

        ui.bar = bar;
        // The bar is centred at -40 and 760 wide, so it ends at 340. This text is centred at 390
        // and 90 wide, so it starts at 345, just clear of the bar.
        ui.processText = WhiteText("Percent", root.Transform, 20, new Vector2(0.5f, 0), new Vector2(90, 30), new Vector2(390, 34), TextAnchor.MiddleLeft);
        ui.loadingInfo = WhiteText("LoadingInfo", root.Transform, 26, new Vector2(0.5f, 0), new Vector2(900, 40), new Vector2(0, 80), TextAnchor.MiddleCenter);
        ui.detail = WhiteText("Detail", root.Transform, 18, new Vector2(0.5f, 0), new Vector2(900, 26), new Vector2(0, 8), TextAnchor.MiddleCenter);
        ui.versionText = WhiteText("VersionText", root.Transform, 16, new Vector2(0, 0), new Vector2(240, 24), new Vector2(10, 8), TextAnchor.LowerLeft);
        ui.otherGo = other.GameObject;

        // Inside the screen's object, so the alert goes when the screen does; it stands above the panel, mid-window.
        var alert = SceneObjects.Image("Alert", root.Transform, Panel, new Vector2(0.5f, 0), new Vector2(620, 220), new Vector2(0, 160));
        ui.alertGO = alert.GameObject;
        // Hangs from the alert's top edge and covers 20 to 130 of its 220 units. The button
        // reaches 76 up from the bottom, which leaves 14 between them.
        ui.alert_content = WhiteText("AlertContent", alert.Transform, 24, new Vector2(0.5f, 1), new Vector2(580, 110), new Vector2(0, -20), TextAnchor.MiddleCenter);
        var button = SceneObjects.Image("AlertButton", alert.Transform, Color.FromBytes(0x6F, 0xC2, 0x4A), new Vector2(0.5f, 0), new Vector2(200, 56), new Vector2(0, 20));
        ui.alert_button = button.GameObject.AddComponent<Button>();
        SceneObjects.Text("Label", button.Transform, "OK", 24, new Vector2(0.5f, 0.5f), new Vector2(200, 56), Vector2.Zero, TextAnchor.MiddleCenter).Color = Color.White;

        // The alert has its own inactive flag, so activating the root later does not bring it up
        // as well.
        alert.GameObject.SetActive(false);
        other.GameObject.SetActive(false);
        root.SetActive(false);
        return root;
    }

    static Text WhiteText(string name, Transform parent, int size, Vector2 anchor, Vector2 rect, Vector2 position, TextAnchor alignment)
    {
        var text = SceneObjects.Text(name, parent, "", size, anchor, rect, position, alignment);
        text.Color = Color.White;
        return text;
    }
}
