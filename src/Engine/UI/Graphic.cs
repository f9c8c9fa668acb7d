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
    UiMeshCommand? _lastCommand;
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
            _lastCommand = null;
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
        if (_lastCommand is null || screen != _lastScreenRect || turn != _lastTurn)
        {
            _lastScreenRect = screen;
            _lastTurn = turn;
            _lastCommand = mesh.TriangleCount == 0 ? null : ToScreen(mesh, _builtRect, screen, turn);
        }
        if (_lastCommand is not null)
            list.Add(_lastCommand);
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

    /// <summary>The mesh in screen pixels, turned by <paramref name="turn"/> radians about the rectangle's pivot.</summary>
    UiMeshCommand? ToScreen(UIVertexBuffer mesh, Rect local, Rect screen, float turn)
    {
        if (local.Width == 0 && local.Height == 0)
            return null;
        var scale = new Vector2(local.Width == 0 ? 1 : screen.Width / local.Width, local.Height == 0 ? 1 : screen.Height / local.Height);
        var origin = screen.Min - local.Min * scale;
        var (sin, cos) = MathF.SinCos(turn);
        int count = mesh.VertexCount;
        var positions = new Vector2[count];
        var uvs = new Vector2[count];
        var colors = new Color[count];
        bool uniform = true;
        for (int i = 0; i < count; i++)
        {
            var v = mesh[i];
            var p = v.Position * scale;
            positions[i] = origin + (turn == 0 ? p : new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos));
            uvs[i] = v.Uv;
            colors[i] = v.Color;
            uniform &= v.Color == colors[0];
        }
        int[] triangles = [.. mesh.Indices];
        return uniform
            ? new UiMeshCommand(this, positions, uvs, triangles, count > 0 ? colors[0] : Color, MainTexture)
            : new UiMeshCommand(this, positions, uvs, triangles, Color.White, MainTexture) { Colors = colors };
    }
}
