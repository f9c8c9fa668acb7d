using System.Numerics;
using Engine;
using Engine.Diagnostics;
using LuaBinding;

/// <summary>
/// Keeps whether a box around its object is in view of a camera: some corner inside the viewport,
/// and not every corner behind the camera. The box's edges are drawn as red debug lines.
/// </summary>
public class CameraViewCheck : Behaviour
{
    static readonly (int, int)[] s_edges = [(0, 1), (1, 3), (2, 0), (3, 2), (4, 5), (5, 7), (6, 4), (7, 6), (0, 4), (1, 5), (2, 6), (3, 7)];

    [LuaHide] public Transform? _target;
    /// <summary>The camera checked against.</summary>
    public Camera? _camera;
    [LuaHide] public float _targetSize_width = 1;
    [LuaHide] public float _targetSize_height = 1;
    [LuaHide] public float _targetSize_depth = 1;

    bool _gameObjectView = true;
    readonly Vector3[] _corners = new Vector3[8];
    readonly Vector3[] _viewPositions = new Vector3[8];

    /// <summary>Whether the box is in view now.</summary>
    public bool gameObjectView => _gameObjectView;

    protected override void Start()
    {
        _target ??= Transform;
        _camera ??= Camera.Main;
    }

    protected override void Update()
    {
        if (_target is null || _target.IsDestroyed || _camera is null || _camera.IsDestroyed)
            return;
        var center = _target.Position;
        var half = new Vector3(_targetSize_width, _targetSize_height, _targetSize_depth) / 2;
        for (int i = 0; i < 8; i++)
        {
            // Corners 01..08: x alternates −, +; y is + for the first two of each four; z − for the first four.
            _corners[i] = center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? half.Y : -half.Y, i < 4 ? -half.Z : half.Z);
            _viewPositions[i] = _camera.WorldToViewportPoint(_corners[i]);
        }
        foreach (var (from, to) in s_edges)
            DebugView.DrawLine(_corners[from], _corners[to], Color.Red);
        _gameObjectView = IsVisible(_viewPositions);
    }

    static bool IsVisible(Vector3[] viewport)
    {
        bool inside = false, inFront = false;
        foreach (var p in viewport)
        {
            inside |= p.X >= 0 && p.X <= 1 && p.Y >= 0 && p.Y <= 1;
            inFront |= p.Z >= 0;
        }
        return inside && inFront;
    }
}
