/*
 * Drives the minimap through MinimapWaper and checks the markers' rect transforms, the records in
 * the logic's point list and the log. The constructor resets the shared World, builds a content
 * rect under a canvas and hands it to the wrapper with the map centre (10, 0, 10) and scale 2.
 * Tests then send batches of messages with Fresh, or start a focus and step the world so that it
 * advances. A marker's place is its world offset from the centre times the scale, with world x and
 * z becoming map x and y.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.UI;
using XMiniMap;

namespace Host.Tests.TownWorld;

[Collection("World")]
public sealed class MinimapTests : IDisposable
{
    readonly MemoryLogSink _log = new();
    readonly RectTransform _content;

    public MinimapTests()
    {
        World.Reset();
        var canvas = GameObject.Create<RectTransform>("canvas").AddComponent<Canvas>().Transform;
        _content = (RectTransform)GameObject.Create<RectTransform>("content").Transform;
        _content.SetParent(canvas, worldPositionStays: false);
        MinimapWaper.SetMinimapUIRect(_content);
        MinimapWaper.SetParams(new Vector3(10, 0, 10), 2, Vector3.Zero);
    }

    public void Dispose() => _log.Dispose();

    GameObject Marker(string name)
    {
        var go = GameObject.Create<RectTransform>(name);
        go.Transform.SetParent(_content, worldPositionStays: false);
        return go;
    }

    static MapMailData Mail(GameObject marker, Vector3 at, FreshState state, float heading = 0) => new(marker, at, new Vector3(0, heading, 0), state);

    /// <summary>
    /// Looked up from the singleton on each use, so it follows whichever instance is current after
    /// a Dispose.
    /// </summary>
    static List<MapPoint> Points => Minimap.Instance.logic.pointsData!;

    [Fact]
    public void MarkersArePlacedOnTheMapTurnedAgainstTheirObjectsHeading()
    {
        var house = Marker("house");
        MinimapWaper.Fresh([Mail(house, new Vector3(15, 0, 10), FreshState.Create, heading: 30)]);
        var rect = (RectTransform)house.Transform;
        // (15 - 10) * 2 gives 10 on x; z equals the centre's, so y is 0.
        Assert.Equal(new Vector2(10, 0), rect.AnchoredPosition);
        // The angle may be reported as 330, so values above 180 are folded to the signed range
        // before the comparison with -30.
        Assert.Equal(-30f, rect.LocalEulerAngles.Z > 180 ? rect.LocalEulerAngles.Z - 360 : rect.LocalEulerAngles.Z, 3);

        MinimapWaper.Fresh([Mail(house, new Vector3(10, 0, 12), FreshState.Update)]);
        Assert.Equal(new Vector2(0, 4), rect.AnchoredPosition);
        // Hiding ignores the position it carries: (99, 0, 99) leaves the converted point at (0, 0,
        // 4). Visible below does apply its own, (11 - 10) * 2 = 2.
        MinimapWaper.Fresh([Mail(house, new Vector3(99, 0, 99), FreshState.InVisible)]);
        Assert.False(house.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 4), Points[0].convertPos);
        MinimapWaper.Fresh([Mail(house, new Vector3(11, 0, 10), FreshState.Visible)]);
        Assert.True(house.ActiveSelf);
        Assert.Equal(new Vector2(2, 0), rect.AnchoredPosition);
    }

    [Fact]
    public void ARepeatedCreateIsAnErrorAndMessagesForUnknownObjectsAreIgnored()
    {
        var house = Marker("house");
        var stranger = Marker("stranger");
        MinimapWaper.Fresh([Mail(house, new Vector3(15, 0, 10), FreshState.Create)]);
        // The repeated Create is logged and leaves worldPos at (15, 0, 10). The other two messages
        // name an object without a record and add none.
        MinimapWaper.Fresh(
        [
            Mail(house, new Vector3(0, 0, 0), FreshState.Create),
            Mail(stranger, new Vector3(1, 0, 1), FreshState.Update),
            Mail(stranger, new Vector3(1, 0, 1), FreshState.Delete),
        ]);
        Assert.Single(Points);
        Assert.Equal(new Vector3(15, 0, 10), Points[0].worldPos);
        Assert.Contains(_log.Entries, e => e.Message == "地图点对象：house已经存在");

        MinimapWaper.Fresh([]);
        Assert.Contains(_log.Entries, e => e.Message == "需要更新的地图数据为空");
    }

    [Fact]
    public void ADeleteHidesTheMarkerAndDropsTheRecordAtTheEndOfTheBatch()
    {
        var house = Marker("house");
        MinimapWaper.Fresh([Mail(house, new Vector3(15, 0, 10), FreshState.Create)]);
        MinimapWaper.Fresh([Mail(house, Vector3.Zero, FreshState.Delete)]);
        Assert.False(house.ActiveSelf);
        Assert.Empty(Points);
        // The object can be created again because its record left the list with the previous
        // batch; (12 - 10) * 2 = 4.
        MinimapWaper.Fresh([Mail(house, new Vector3(12, 0, 10), FreshState.Create)]);
        Assert.Equal(new Vector3(4, 0, 0), Assert.Single(Points).convertPos);
    }

    [Fact]
    public void AZeroScaleLeavesPositionsUnscaledAndSpriteModeMovesNothing()
    {
        // With scale 0 the offset 15 - 10 = 5 is used as it is, instead of putting the marker on
        // the centre.
        MinimapWaper.SetParams(new Vector3(10, 0, 10), 0, Vector3.Zero);
        var house = Marker("house");
        MinimapWaper.Fresh([Mail(house, new Vector3(15, 0, 10), FreshState.Create)]);
        Assert.Equal(new Vector2(5, 0), ((RectTransform)house.Transform).AnchoredPosition);

        MinimapWaper.Dispose();
        World.Current.Step(0.1f);
        var map = Minimap.Instance;
        map.SetParams(new Vector3(10, 0, 10), 2, Vector3.Zero);
        map.Mode = RenderMode.Sprite;
        var hut = Marker("hut");
        MinimapWaper.Fresh([Mail(hut, new Vector3(15, 0, 10), FreshState.Create)]);
        // Sprite mode still converts the position, 5 * 2 = 10, but does not write it to the
        // marker. The focus below likewise leaves the content's scale at one after 1.2 seconds.
        Assert.Equal(new Vector3(10, 0, 0), Assert.Single(Points).convertPos);
        Assert.Equal(Vector2.Zero, ((RectTransform)hut.Transform).AnchoredPosition);
        MinimapWaper.FocusOn(new Vector3(15, 0, 10), 3);
        World.Current.Step(12, 0.1f);
        Assert.Equal(Vector3.One, _content.LocalScale);
    }

    [Fact]
    public void FocusingMovesAndScalesTheContentOverOneSecondAndASecondFocusStartsFromWhereTheFirstStopped()
    {
        MinimapWaper.FocusOn(new Vector3(15, 0, 10), 3);
        // Half a second in, the scale is still on its way; six more steps reach 1.1 seconds, past
        // the end of the move.
        World.Current.Step(5, 0.1f);
        Assert.InRange(_content.LocalScale.X, 1.5f, 2.99f);
        World.Current.Step(6, 0.1f);
        Assert.Equal(new Vector3(3), _content.LocalScale);
        // The content moves opposite to the focused point, by its map offset times the focus
        // scale: -(5 * 2 * 3) = -30.
        Assert.Equal(new Vector3(-30, 0, 0), _content.LocalPosition);

        MinimapWaper.CancleFocus();
        World.Current.Step(3, 0.1f);
        var stopped = _content.LocalScale;
        MinimapWaper.FocusOn(new Vector3(10, 0, 11), 2);
        // A tiny step exposes the starting value of the second focus, which must be close to the
        // stopped scale.
        World.Current.Step(0.0001f);
        Assert.Equal(stopped.X, _content.LocalScale.X, 2);
        World.Current.Step(11, 0.1f);
        Assert.Equal(new Vector3(2), _content.LocalScale);
        Assert.Equal(new Vector3(0, -4, 0), _content.LocalPosition);
        Assert.Null(MinimapUI.Instance.tweenerScale);
    }
}
