/*
 * Builds small glb models in memory with SharpGLTF, packs them into bundles and checks the engine
 * mesh that comes out. Glb writes the file, Load wraps it in a bundle and asks for the mesh, and
 * the tests compare vertices, triangles, colours or the logged error. Load also records its
 * bundle, so Dispose can unload it with its assets when the test ends.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Assets;
using Engine.Diagnostics;
using SharpGLTF.Schema2;

namespace Engine.Tests.Assets;

public sealed class ModelAssetTests : IDisposable
{
    readonly MemoryLogSink _log = new();
    readonly List<AssetBundle> _bundles = [];

    public void Dispose()
    {
        foreach (var bundle in _bundles)
            bundle.Unload(true);
        _log.Dispose();
    }

    /// <summary>A glb file of one triangle list under a node placed by <paramref name="place"/>.</summary>
    static byte[] Glb(Vector3[] positions, Vector4[] colors, uint[] indices, Matrix4x4 place)
    {
        var model = ModelRoot.CreateModel();
        var primitive = model.CreateMesh("shape").CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", VertexAccessor(model, positions, DimensionType.VEC3));
        primitive.SetVertexAccessor("COLOR_0", VertexAccessor(model, colors, DimensionType.VEC4));
        // Indices go in as raw 32-bit values, so the accessor's encoding must stay UNSIGNED_INT to
        // match the uint array.
        var view = model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var index = model.CreateAccessor();
        index.SetIndexData(view, 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
        primitive.SetIndexAccessor(index);
        var node = model.UseScene("town").CreateNode("well");
        node.Mesh = model.LogicalMeshes[0];
        node.LocalMatrix = place;
        return [.. model.WriteGLB()];
    }

    /// <summary>
    /// Stores the array's memory unchanged as a tightly packed buffer. The dimension must fit T,
    /// VEC3 for Vector3 and VEC4 for Vector4, since nothing here checks it, and the accessor counts
    /// elements, not bytes.
    /// </summary>
    static Accessor VertexAccessor<T>(ModelRoot model, T[] values, DimensionType dimension) where T : unmanaged
    {
        var view = model.UseBufferView(MemoryMarshal.AsBytes(values.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, new SharpGLTF.Memory.AttributeFormat(dimension, EncodingType.FLOAT));
        return accessor;
    }

    Mesh? Load(byte[] glb)
    {
        var writer = new AssetBundleWriter($"android/scene/models{_bundles.Count}.ab");
        writer.AddAsset("well", "model", "well.glb", glb);
        var bundle = TestBundles.Load(writer);
        // Recorded before the asset is requested, so the bundle is unloaded even when the model
        // fails to load.
        _bundles.Add(bundle);
        return bundle.LoadAsset<Mesh>("well");
    }

    [Fact]
    public void AGlbModelBecomesAMeshPlacedByItsNodeWithItsVertexColours()
    {
        Vector3[] positions = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)];
        Vector4[] colors = [new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1), new(1, 1, 1, 0.5f)];
        // The node's translation is baked into the vertices: (0, 0, 1) moved by (5, 0, -2) ends at
        // (5, 0, -1). Index order, and so the winding, stays the same.
        var mesh = Load(Glb(positions, colors, [0, 1, 2, 0, 2, 3], Matrix4x4.CreateTranslation(5, 0, -2)))!;

        Assert.Equal("well", mesh.Name);
        Assert.Equal([new(5, 0, -2), new(6, 0, -2), new(5, 1, -2), new(5, 0, -1)], mesh.Vertices);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Triangles);
        Assert.Equal(new Color(1, 1, 1, 0.5f), mesh.Colors![3]);
        Assert.True(mesh.IsConsistent);
    }

    [Fact]
    public void AFileThatIsNoGlbIsAClearErrorNamingTheAsset()
    {
        Assert.Null(Load("not a model"u8.ToArray()));
        var error = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.Contains("well", error);
        Assert.Contains("glb", error);
    }
}
