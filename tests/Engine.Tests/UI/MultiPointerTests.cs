/*
 * Checks that touches and the mouse press and click independently, each with its own pointer id.
 * Two boxes write into one shared log, so the order across both is checked as well, and the frames
 * overlap the two touches before the mouse clicks.
 */
using System.Numerics;
using Engine.EventSystems;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class MultiPointerTests
{
    sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Log = [];

        public void OnPointerDown(PointerEventData e) => Log.Add($"{Name} down {e.PointerId}");
        public void OnPointerUp(PointerEventData e) => Log.Add($"{Name} up {e.PointerId}");
        public void OnPointerClick(PointerEventData e) => Log.Add($"{Name} click {e.PointerId}");
    }

    [Fact]
    public void EachFingerPressesAndClicksWithItsOwnIdWhileTheMouseIsPointerZero()
    {
        var scene = new UiScene();
        var log = new List<string>();
        foreach (var (name, x) in new[] { ("left", 0f), ("right", 200f) })
        {
            var rect = UiScene.Rect(name, scene.Root, x, 0, 100, 100);
            rect.GameObject.AddComponent<Image>();
            rect.GameObject.AddComponent<Recorder>().Log = log;
        }
        // The resting mouse is outside both boxes, so pointer 0 adds nothing to the log while the
        // fingers act.
        var mouse = new Vector2(390, 290);

        // A finger counts as lifted in the first frame that leaves it out: finger 3 is released in
        // the third frame while 4 is still down, and 4 in the fourth.
        UiScene.Frame(mouse, false, new TouchPoint(3, new Vector2(50, 50)));
        UiScene.Frame(mouse, false, new TouchPoint(3, new Vector2(50, 50)), new TouchPoint(4, new Vector2(250, 50)));
        UiScene.Frame(mouse, false, new TouchPoint(4, new Vector2(250, 50)));
        UiScene.Frame(mouse);
        UiScene.Frame(new Vector2(50, 50));
        UiScene.Frame(new Vector2(50, 50), held: true);
        UiScene.Frame(new Vector2(50, 50));

        Assert.Equal(
            ["left down 3", "right down 4", "left up 3", "left click 3", "right up 4", "right click 4", "left down 0", "left up 0", "left click 0"],
            log);
    }
}
