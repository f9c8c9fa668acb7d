using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Wraper;

/// <summary>Measures frames a second of real time every <see cref="updateInterval"/> seconds and, while <see cref="shown"/>, shows "FPS:" and the rate at the top right.</summary>
public class ShowFPS : Behaviour
{
    /// <summary>Seconds between two measures.</summary>
    public float updateInterval = 0.5f;
    /// <summary>Whether the rate is shown on the screen.</summary>
    public bool shown = true;

    int _frames;
    double _lastMeasure;
    Text? _label;

    /// <summary>The last measured frames a second.</summary>
    public float fps { get; private set; }

    protected override void Start()
    {
        _lastMeasure = Time.RealtimeSinceStartup;
        var canvas = GameObject.Create<RectTransform>("FPS").AddComponent<Canvas>();
        // The highest short value sorts this canvas above those with lower orders.
        canvas.SortingOrder = short.MaxValue;
        canvas.Transform.SetParent(Transform, worldPositionStays: false);
        var label = GameObject.Create<RectTransform>("FPS Label");
        label.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rect = (RectTransform)label.Transform;
        // With anchors and pivot all at (1, 1), the zero position below puts the label's top right
        // corner on the canvas's.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.One;
        rect.SizeDelta = new Vector2(60, 100);
        rect.AnchoredPosition = Vector2.Zero;
        _label = label.AddComponent<Text>();
        _label.FontSize = 14;
        _label.Alignment = TextAnchor.UpperRight;
        _label.Color = Color.White;
    }

    protected override void Update()
    {
        _frames++;
        double now = Time.RealtimeSinceStartup;
        if (now - _lastMeasure > updateInterval)
        {
            // Dividing by the time really elapsed, not by updateInterval, keeps the rate right
            // when the interval overruns: 31 frames in 0.52 s give 59.6.
            fps = (float)(_frames / (now - _lastMeasure));
            _frames = 0;
            _lastMeasure = now;
        }
        if (_label is not null)
        {
            _label.Enabled = shown;
            _label.Value = "FPS:" + fps.ToString("0.0", CultureInfo.InvariantCulture);
        }
    }
}
