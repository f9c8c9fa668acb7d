using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// A mesh command's vertices as the batch receives them, in world space, shaded and textured: four corners
/// a triangle (the quad's last repeats the third), each with the colour and texture coordinate to set
/// before it when they change. Kept while the command, its mesh, its placement, its colours and the light
/// stay the same.
/// </summary>
sealed class MeshStream
{
    const byte SetsColor = 1, SetsCoordinate = 2;

    Mesh? _mesh;
    int _version;
    Matrix4x4 _localToWorld;
    Color _color;
    Vector2 _tiling;
    Vector2 _offset;
    bool _sampleFlipped;
    SceneLighting? _lighting;
    Vector3[] _positions = [];
    (byte R, byte G, byte B, byte A)[] _colors = [];
    Vector2[] _coordinates = [];
    byte[] _sets = [];
    int _count;

    /// <summary>Whether the stream was made for these inputs; <paramref name="lighting"/> is null when unlit.</summary>
    public bool IsFor(MeshCommand command, SceneLighting? lighting, Vector2 tiling, Vector2 offset, bool sampleFlipped) =>
        _mesh == command.Mesh && _version == command.Mesh.Version && _localToWorld == command.LocalToWorld && _color == command.Color
        && _tiling == tiling && _offset == offset && _sampleFlipped == sampleFlipped && Equals(_lighting, lighting);

    /// <summary>Transforms and shades the command's mesh, flat with one normal a triangle when <paramref name="lighting"/> is given.</summary>
    public void Fill(MeshCommand command, SceneLighting? lighting, Vector2 tiling, Vector2 offset, bool sampleFlipped, Vector3[] world)
    {
        var mesh = command.Mesh;
        (_mesh, _version, _localToWorld, _color) = (mesh, mesh.Version, command.LocalToWorld, command.Color);
        (_tiling, _offset, _sampleFlipped, _lighting) = (tiling, offset, sampleFlipped, lighting);
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        var triangles = mesh.Triangles;
        int corners = triangles.Length / 3 * 4;
        if (_positions.Length < corners)
        {
            _positions = new Vector3[corners];
            _colors = new (byte, byte, byte, byte)[corners];
            _coordinates = new Vector2[corners];
            _sets = new byte[corners];
        }
        var setColor = (R: (byte)0, G: (byte)0, B: (byte)0, A: (byte)0);
        var setCoordinate = Vector2.Zero;
        bool started = false;
        int n = 0;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var shade = Color.White;
            if (lighting is not null)
            {
                var first = world[triangles[i]];
                var normal = Vector3.Cross(world[triangles[i + 1]] - first, world[triangles[i + 2]] - first);
                float length = normal.Length();
                shade = lighting.Shade(length > 0 ? normal / length : Vector3.UnitY);
            }
            for (int k = 0; k < 3; k++, n++)
            {
                int index = triangles[i + k];
                byte sets = 0;
                var color = ((colors is null ? command.Color : command.Color * colors[index]) * shade).ToBytes();
                if (!started || color != setColor)
                {
                    sets |= SetsColor;
                    _colors[n] = setColor = color;
                }
                var t = uv is null ? Vector2.Zero : uv[index] * tiling + offset;
                var coordinate = new Vector2(t.X, sampleFlipped ? 1 - t.Y : t.Y);
                if (!started || coordinate != setCoordinate)
                {
                    sets |= SetsCoordinate;
                    _coordinates[n] = setCoordinate = coordinate;
                }
                started = true;
                _sets[n] = sets;
                _positions[n] = world[index];
            }
            _sets[n] = 0;
            _positions[n++] = world[triangles[i + 2]];
        }
        _count = n;
    }

    /// <summary>Sends the vertices to the batch, inside a Begin and End of quads.</summary>
    public void Send()
    {
        for (int i = 0; i < _count; i++)
        {
            byte sets = _sets[i];
            if ((sets & SetsColor) != 0)
            {
                var c = _colors[i];
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            }
            if ((sets & SetsCoordinate) != 0)
                Rlgl.TexCoord2f(_coordinates[i].X, _coordinates[i].Y);
            var p = _positions[i];
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }
}
