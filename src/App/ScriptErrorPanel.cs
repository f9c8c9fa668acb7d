/*
 * Shows errors through a single panel, held in the static s_open. Attach subscribes to the
 * start-up and script error events; both kinds go through Show, which reuses the open panel or
 * builds one and then has Present set the text and the report. A start-up failure carries no
 * report, and that null is how GameEntered tells it from a script error, which it leaves open.
 * Dismiss ends the subscription to the report and destroys the canvas object the panel sits on.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Host;

namespace App;

/// <summary>
/// For script authors in a development build: a script error is shown over the window with its
/// message and traceback, and how often it was raised. The Dismiss button or Escape closes it and
/// the game goes on; a different error opens it again.
/// </summary>
sealed class ScriptErrorPanel : Behaviour
{
    const int SortingOrder = 1000;

    static ScriptErrorPanel? s_open;

    Text _heading = null!;
    Text _message = null!;
    ScriptErrorReport? _report;

    /// <summary>
    /// Nothing here unsubscribes, so call it once: a second call would present each error twice.
    /// </summary>
    public static void Attach()
    {
        CsMain.BootFailed += static text => Show(text, null);
        // A start-up error stays shown until live reload has brought the game up.
        CsMain.GameEntered += static () =>
        {
            if (s_open is { IsDestroyed: false, _report: null } open)
                open.Dismiss();
        };
        ScriptErrors.Shown += static report => Show(report.Text, report);
    }

    static void Show(string text, ScriptErrorReport? report)
    {
        // The IsDestroyed test covers a panel destroyed by some way other than Dismiss, which
        // would leave s_open pointing at it.
        var panel = s_open is { IsDestroyed: false } open ? open : Build();
        panel.Present(text, report);
    }

    static ScriptErrorPanel Build()
    {
        var canvas = SceneObjects.Canvas(nameof(ScriptErrorPanel), SortingOrder);
        DontDestroyOnLoad(canvas.GameObject);
        var root = canvas.Transform;
        var backdrop = SceneObjects.Image("Backdrop", root, new Color(0.35f, 0.05f, 0.05f, 0.92f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Anchors in opposite corners with no extra size make the backdrop exactly as large as the
        // canvas.
        var stretch = backdrop.RectTransform;
        stretch.AnchorMin = Vector2.Zero;
        stretch.AnchorMax = Vector2.One;
        stretch.SizeDelta = Vector2.Zero;

        var panel = canvas.GameObject.AddComponent<ScriptErrorPanel>();
        panel._heading = SceneObjects.Text("Heading", root, "", 28, new Vector2(0, 1), new Vector2(700, 40), new Vector2(24, -16), TextAnchor.UpperLeft);
        panel._heading.Color = new Color(1f, 0.85f, 0.3f);
        // Sized from the window once, when built: 48 is the 24 pixel margin on both sides, and 80
        // is the 64 above plus 16 below.
        panel._message = SceneObjects.Text("Message", root, "", 16, new Vector2(0, 1), new Vector2(Screen.Width - 48, Screen.Height - 80), new Vector2(24, -64), TextAnchor.UpperLeft);
        panel._message.Color = Color.White;
        panel._message.RaycastTarget = false;

        var dismiss = SceneObjects.Image("Dismiss", root, new Color(0.9f, 0.85f, 0.75f), new Vector2(1, 1), new Vector2(180, 40), new Vector2(-24, -16));
        var label = SceneObjects.Text("Label", dismiss.Transform, "Dismiss (Esc)", 20, new Vector2(0.5f, 0.5f), new Vector2(180, 40), Vector2.Zero, TextAnchor.MiddleCenter);
        label.Color = new Color(0.35f, 0.05f, 0.05f);
        label.RaycastTarget = false;
        dismiss.GameObject.AddComponent<Button>().OnClick.AddListener(panel.Dismiss);
        s_open = panel;
        return panel;
    }

    void Present(string text, ScriptErrorReport? report)
    {
        // Leaving the old report first keeps the heading tied to the one on show, and presenting
        // the same report again still leaves one subscription.
        if (_report is not null)
            _report.Repeated -= OnRepeated;
        _report = report;
        if (report is not null)
            report.Repeated += OnRepeated;
        _message.Value = text;
        ShowCount();
    }

    void OnRepeated(ScriptErrorReport report) => ShowCount();

    /// <summary>
    /// A count of 1, or no report, gives the plain heading; a count of 3 gives "Script error
    /// (raised 3 times)".
    /// </summary>
    void ShowCount() => _heading.Value = _report is { Count: > 1 } report ? $"Script error (raised {report.Count} times)" : "Script error";

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
            Dismiss();
    }

    void Dismiss()
    {
        if (_report is not null)
            _report.Repeated -= OnRepeated;
        _report = null;
        s_open = null;
        Destroy(GameObject);
    }
}
