using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A visible user-interface element inside a canvas. A graphic builds its mesh in its rectangle's
/// local units (<see cref="OnPopulateMesh"/>), lets the mesh effects on its object change it, and
/// keeps it until it is marked dirty or its rectangle or colour changes. The mesh turns with the
/// rotation of its transform about the rectangle's pivot; hit tests use the unturned rectangle.
/// </summary>
public abstract class Graphic : Behaviour
{
    readonly UIVertexBuffer _mesh = new();
    Color _color = Color.White;
    bool _verticesDirty = true;
    Rect _builtRect;
    Color _builtColor;
    UiMeshCommand? _command;
    UiMeshCommand? _spareCommand;
    bool _commandCurrent;
    Rect _lastScreenRect;
    float _lastTurn;

    /// <summary>The colour the graphic is tinted with.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether the pointer event system can hit this graphic; false lets events through to what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Whether the masks above this graphic clip it.</summary>
    public bool Maskable { get; set; } = true;

    /// <summary>How often the mesh was built, for telling whether a change caused a rebuild.</summary>
    public int MeshBuildCount { get; private set; }

    /// <summary>The graphic's rectangle.</summary>
    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"Graphic '{Name}' needs a RectTransform; create its object with GameObject.Create<RectTransform>.");

    /// <summary>The canvas above the graphic that draws it, or nil.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The texture the mesh is drawn with; none draws plain colour.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>Asks for the mesh to be built again before it is next drawn.</summary>
    public void SetVerticesDirty() => _verticesDirty = true;

    /// <summary>Whether a screen point lies on this graphic.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform.ScreenRect.Contains(screenPoint);

    /// <summary>Builds the mesh in local units; the default covers the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(UIVertexBuffer buffer)
    {
        buffer.Clear();
        buffer.AddRect(RectTransform.Rect, new Rect(0, 0, 1, 1), Color);
    }

    /// <summary>The mesh as last built, in local units.</summary>
    internal UIVertexBuffer GetMesh()
    {
        var rect = RectTransform.Rect;
        if (_verticesDirty || rect != _builtRect || _color != _builtColor)
        {
            _verticesDirty = false;
            _builtRect = rect;
            _builtColor = _color;
            _commandCurrent = false;
            MeshBuildCount++;
            OnPopulateMesh(_mesh);
            foreach (var effect in GameObject.GetComponents<BaseMeshEffect>())
            {
                if (effect.IsActiveAndEnabled)
                    effect.ModifyMesh(_mesh);
            }
        }
        return _mesh;
    }

    /// <summary>Adds the commands that draw this graphic.</summary>
    protected internal virtual void AddDrawCommands(DrawList list)
    {
        var mesh = GetMesh();
        var screen = RectTransform.ScreenRect;
        float turn = Turn();
        // A copy of a graphic starts with the commands of its original, which it must not draw or remake.
        if (!_commandCurrent || screen != _lastScreenRect || turn != _lastTurn || _command is { } copied && copied.Source != this)
        {
            _commandCurrent = true;
            _lastScreenRect = screen;
            _lastTurn = turn;
            // The command before the last one is made again: the last one may still be in the frame before's list.
            var reused = _spareCommand is { } spare && spare.Source == this ? spare : null;
            _spareCommand = _command;
            _command = mesh.TriangleCount == 0 ? null : ToScreen(mesh, _builtRect, screen, turn, reused);
        }
        if (_command is not null)
            list.Add(_command);
    }

    /// <summary>The turn about the screen's z axis, in radians, of this graphic and its parents.</summary>
    float Turn()
    {
        var rotation = Transform.Rotation;
        if (rotation == Quaternion.Identity)
            return 0;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Atan2(right.Y, right.X);
    }

    /// <summary>The mesh in screen pixels, turned by <paramref name="turn"/> radians about the rectangle's pivot, written into <paramref name="reused"/> when its arrays fit.</summary>
    UiMeshCommand? ToScreen(UIVertexBuffer mesh, Rect local, Rect screen, float turn, UiMeshCommand? reused)
    {
        if (local.Width == 0 && local.Height == 0)
            return null;
        var scale = new Vector2(local.Width == 0 ? 1 : screen.Width / local.Width, local.Height == 0 ? 1 : screen.Height / local.Height);
        var origin = screen.Min - local.Min * scale;
        var (sin, cos) = MathF.SinCos(turn);
        int count = mesh.VertexCount;
        var indices = mesh.Indices;
        if (reused is not null && (reused.Positions.Length != count || reused.Triangles.Length != indices.Count))
            reused = null;
        var positions = reused?.Positions ?? new Vector2[count];
        var uvs = reused?.Uvs ?? new Vector2[count];
        var first = count > 0 ? mesh[0].Color : Color;
        bool uniform = true;
        for (int i = 0; i < count; i++)
        {
            var v = mesh[i];
            var p = v.Position * scale;
            positions[i] = origin + (turn == 0 ? p : new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos));
            uvs[i] = v.Uv;
            uniform &= v.Color == first;
        }
        Color[]? colors = null;
        if (!uniform)
        {
            colors = reused?.Colors is { } kept && kept.Length == count ? kept : new Color[count];
            for (int i = 0; i < count; i++)
                colors[i] = mesh[i].Color;
        }
        var triangles = reused?.Triangles ?? new int[indices.Count];
        for (int i = 0; i < triangles.Length; i++)
            triangles[i] = indices[i];
        var color = uniform ? first : Color.White;
        if (reused is null)
            return new UiMeshCommand(this, positions, uvs, triangles, color, MainTexture) { Colors = colors };
        reused.Color = color;
        reused.Texture = MainTexture;
        reused.Colors = colors;
        return reused;
    }
}
