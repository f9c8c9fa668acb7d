using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.UI;

namespace Wraper;

/// <summary>
/// A regular polygon, filled or as an outline band, whose corners can each be pulled in by a distance
/// factor (stat charts). Corner 0 is at <see cref="rotation"/> degrees.
/// </summary>
public class PolyganImage : UIPrimitiveBase
{
    /// <summary>The log line when a list of distances does not match the number of sides.</summary>
    public const string MismatchMessage = "PolyganImage_DrawPolygon_顶点边数不符";

    static readonly Vector2[] s_uvs = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];

    /// <summary>Filled when true, else an outline band <see cref="thickness"/> wide.</summary>
    public bool fill = true;
    /// <summary>The outline band's width in pixels, at most half the size.</summary>
    public float thickness = 5;
    /// <summary>The number of corners.</summary>
    public int sides = 3;
    /// <summary>When true, corner 0 points straight up (a rotation of 270 degrees).</summary>
    public bool rotAdapt;
    /// <summary>The angle of corner 0 in degrees.</summary>
    public float rotation;
    /// <summary>Each corner's distance from the centre as a fraction of the full size (1: on the edge).</summary>
    public float[] VerticesDistances = [1, 1, 1];
    /// <summary>The polygon's size: the smaller side of its rectangle, updated every frame.</summary>
    public float size;

    /// <summary>A regular polygon of <paramref name="sides"/> corners, each on the edge.</summary>
    public void DrawPolygon(int sides)
    {
        this.sides = sides;
        // The extra last slot repeats corner 0 to close the ring; it stays 0 here because
        // OnPopulateMesh fills it. A count of zero or less still gets one slot, and no mesh is
        // drawn for it.
        VerticesDistances = new float[Math.Max(0, sides) + 1];
        Array.Fill(VerticesDistances, 1f, 0, Math.Max(0, sides));
        SetVerticesDirty();
    }

    /// <summary>Pulls each corner to its distance; a list of another length than the sides is logged and changes nothing.</summary>
    public void DrawPolygon(float[] distances)
    {
        if (distances.Length != sides)
        {
            EngineLog.Info(MismatchMessage);
            return;
        }
        SetDistances(distances);
    }

    /// <summary>Sets the number of corners, then their distances.</summary>
    public void DrawPolygon(int sides, float[] distances)
    {
        this.sides = sides;
        DrawPolygon(distances);
    }

    /// <summary>Sets the number of corners, their distances and the angle of corner 0.</summary>
    public void DrawPolygon(int sides, float[] distances, float rotation)
    {
        this.sides = sides;
        if (distances.Length != sides)
        {
            EngineLog.Info(MismatchMessage);
            return;
        }
        this.rotation = rotation;
        SetDistances(distances);
    }

    /// <summary>
    /// Callers must have checked that distances holds exactly sides values. The copy keeps later
    /// changes to the caller's array out of the mesh.
    /// </summary>
    void SetDistances(float[] distances)
    {
        var copy = new float[sides + 1];
        Array.Copy(distances, copy, sides);
        copy[sides] = copy[0];
        VerticesDistances = copy;
        SetVerticesDirty();
    }

    protected override void Start() => SetVerticesDirty();

    protected override void Update()
    {
        var rect = RectTransform.Rect;
        size = MathF.Min(rect.Width, rect.Height);
        // The limit is written back to the field: a rect 60 by 80 gives size 60 and cuts a
        // thickness of 40 to 30.
        thickness = Math.Clamp(thickness, 0, size / 2);
        if (rotAdapt && rotation != 270)
            rotation = 270;
    }

    protected override void OnPopulateMesh(UIVertexBuffer buffer)
    {
        buffer.Clear();
        if (sides < 1)
            return;
        // Catches a side count set without matching factors, as with the initial 3 sides and 3
        // factors where 4 slots are needed; all corners then go back to full distance.
        if (VerticesDistances.Length != sides + 1)
        {
            VerticesDistances = new float[sides + 1];
            Array.Fill(VerticesDistances, 1f, 0, sides);
        }
        VerticesDistances[sides] = VerticesDistances[0];
        var prevOuter = Vector2.Zero;
        var prevInner = Vector2.Zero;
        float pivotX = RectTransform.Pivot.X;
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int i = 0; i <= sides; i++)
        {
            // The radius is negative, so a corner lies opposite its angle: pivot 0.5, size 100 and
            // factor 1 give -50, which at 270 degrees is (0, 50). Adding thickness 5 gives -45,
            // nearer the centre.
            float outer = -pivotX * size * VerticesDistances[i];
            float inner = outer + thickness;
            float a = (rotation + 360f / sides * i) * MathF.PI / 180;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            quad[0] = prevOuter;
            quad[1] = new Vector2(outer * c, outer * s);
            if (fill)
            {
                // Both inner points fall on the centre, so the quad becomes a triangle.
                quad[2] = Vector2.Zero;
                quad[3] = Vector2.Zero;
            }
            else
            {
                quad[2] = new Vector2(inner * c, inner * s);
                quad[3] = prevInner;
            }
            AddQuad(buffer, quad, s_uvs);
            prevOuter = quad[1];
            prevInner = quad[2];
        }
    }
}
