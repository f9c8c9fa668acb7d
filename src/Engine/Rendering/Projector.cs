using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// Throws its material's "_MainTex" onto the opaque surfaces in front of it, along its forward axis,
/// tinted by the material's colour; surfaces on <see cref="IgnoreLayers"/> receive nothing.
/// </summary>
public sealed class Projector : Behaviour
{
    public bool Orthographic { get; set; }

    /// <summary>Half the covered height, for an orthographic projector.</summary>
    public float OrthographicSize { get; set; } = 10f;

    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.1f;

    public float FarClipPlane { get; set; } = 100f;

    public float AspectRatio { get; set; } = 1f;

    /// <summary>Layers that receive nothing, one bit a layer.</summary>
    public int IgnoreLayers { get; set; }

    public Material? Material { get; set; }

    /// <summary>
    /// The camera that draws the projected image, over a transparent background, when one does (a
    /// shadow's casters seen from the projector); the material must cast nothing where the image is
    /// transparent. Surfaces under nothing that camera draws are then left out of the projection.
    /// </summary>
    public Camera? ImageCamera { get; set; }

    readonly Dictionary<Camera, ProjectedSurfaces> _surfaces = new(ReferenceEqualityComparer.Instance);

    /// <summary>What the projector last made of the surfaces <paramref name="camera"/> draws; cameras destroyed since are forgotten.</summary>
    internal ProjectedSurfaces SurfacesFor(Camera camera)
    {
        if (!_surfaces.TryGetValue(camera, out var surfaces))
        {
            foreach (var gone in _surfaces.Keys.Where(EngineObject.IsNullOrDestroyed).ToList())
                _surfaces.Remove(gone);
            _surfaces[camera] = surfaces = new ProjectedSurfaces();
        }
        return surfaces;
    }

    public bool Receives(int layer) => layer is >= 0 and < 32 && (IgnoreLayers & (1 << layer)) == 0;

    /// <summary>World space to the projector's clip space (row vectors); x and y from -1 to 1 cover the projection.</summary>
    public Matrix4x4 WorldToProjectorMatrix
    {
        get
        {
            var t = Transform;
            var toWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(toWorld, out var view);
            view *= Matrix4x4.CreateScale(1, 1, -1);
            float n = NearClipPlane, f = FarClipPlane;
            Matrix4x4 projection;
            if (Orthographic)
            {
                float h = OrthographicSize, w = h * AspectRatio;
                projection = new Matrix4x4(1 / w, 0, 0, 0, 0, 1 / h, 0, 0, 0, 0, -2 / (f - n), 0, 0, 0, -(f + n) / (f - n), 1);
            }
            else
            {
                float y = 1 / MathF.Tan(FieldOfView * MathF.PI / 360f);
                projection = new Matrix4x4(y / AspectRatio, 0, 0, 0, 0, y, 0, 0, 0, 0, (f + n) / (n - f), -1, 0, 0, 2 * f * n / (n - f), 0);
            }
            return view * projection;
        }
    }
}
