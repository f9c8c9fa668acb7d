using Engine.UI;

namespace Engine.EventSystems;

/// <summary>
/// The pointers of a frame: the mouse is pointer 0 (its primary button is finger 0) and hovers; every
/// other finger is a pointer with its finger id, from the frame it touches to the frame it is lifted.
/// The desktop's simulated gesture fingers are not pointers.
/// </summary>
static class PointerSources
{
    public static void Collect(List<PointerSample> samples)
    {
        samples.Clear();
        samples.Add(new PointerSample(0, Input.MousePosition.XY(), Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0), Input.MouseScrollDelta, Hovers: true));
        foreach (var touch in Input.Touches)
        {
            if (touch.FingerId == 0 || touch.FingerId >= DesktopTouches.FirstFingerId)
                continue;
            bool lifted = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            samples.Add(new PointerSample(touch.FingerId, touch.Position, touch.Phase == TouchPhase.Began, !lifted, lifted, default, Hovers: false));
        }
    }
}
