using System.Buffers.Binary;
using System.Text;

namespace TestSupport;

/// <summary>glb models written byte by byte, so that their node lists may be anything a file can say.</summary>
public static class TestModels
{
    /// <summary>
    /// A glb file of <paramref name="count"/> nodes that all place one triangle: each the child of the one
    /// before when <paramref name="chain"/>, else all roots of the scene.
    /// </summary>
    public static byte[] Glb(int count, bool chain) => Glb(
        string.Join(",", Enumerable.Range(0, count).Select(i => chain && i + 1 < count ? $"{{\"mesh\":0,\"children\":[{i + 1}]}}" : "{\"mesh\":0}")),
        chain ? "0" : string.Join(",", Enumerable.Range(0, count)));

    /// <summary>A glb file of the node list <paramref name="nodes"/> whose scene has the roots <paramref name="roots"/>, over one triangle.</summary>
    public static byte[] Glb(string nodes, string roots)
    {
        string json = $$$"""
            {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[{{{roots}}}]}],"nodes":[{{{nodes}}}],
             "meshes":[{"primitives":[{"attributes":{"POSITION":0}}]}],
             "accessors":[{"bufferView":0,"componentType":5126,"count":3,"type":"VEC3","min":[0,0,0],"max":[1,1,0]}],
             "bufferViews":[{"buffer":0,"byteLength":36}],"buffers":[{"byteLength":36}]}
            """;
        var bin = new byte[36];
        BinaryPrimitives.WriteSingleLittleEndian(bin.AsSpan(12), 1);
        BinaryPrimitives.WriteSingleLittleEndian(bin.AsSpan(28), 1);
        var text = Encoding.UTF8.GetBytes(json);
        var jsonChunk = new byte[(text.Length + 3) & ~3];
        Array.Fill(jsonChunk, (byte)' ');
        text.CopyTo(jsonChunk, 0);

        var glb = new MemoryStream();
        var writer = new BinaryWriter(glb);
        writer.Write(0x46546C67u);
        writer.Write(2u);
        writer.Write((uint)(12 + 8 + jsonChunk.Length + 8 + bin.Length));
        writer.Write((uint)jsonChunk.Length);
        writer.Write(0x4E4F534Au);
        writer.Write(jsonChunk);
        writer.Write((uint)bin.Length);
        writer.Write(0x004E4942u);
        writer.Write(bin);
        return glb.ToArray();
    }
}
