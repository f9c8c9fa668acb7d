/*
 * Generates assets that exceed a limit, sit exactly on it or have a malformed node graph, packs
 * them into a bundle and loads them by name. Refused assets must come back as null with a single
 * logged error that gives the reason; assets at the limit must load completely. The expected
 * messages are mostly built from the engine's limit constants, so they follow when a limit
 * changes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Engine.Assets;
using Engine.Diagnostics;

namespace Engine.Tests.Assets;

/// <summary>Small entries that would expand into more than a phone game holds are refused before they are read.</summary>
public sealed class AssetLimitTests : IDisposable
{
    readonly MemoryLogSink _log = new();

    public AssetLimitTests() => World.Reset();

    public void Dispose()
    {
        // Other test classes share the current world, so it is reset after a test as well as
        // before it.
        World.Reset();
        _log.Dispose();
    }

    /// <summary>A valid one-bit grey PNG of <paramref name="side"/>² pixels: a few kilobytes whatever its side.</summary>
    public static byte[] BlankPng(int side)
    {
        // A row is one filter byte plus the pixels packed eight to a byte, rounded up: side 9
        // needs 1 + 2 = 3 bytes. Side 16,000 gives 2,001 x 16,000, about 32 MB of zeros, which
        // compress to very little. The product is an int and overflows from a side of roughly
        // 131,000.
        var raw = new byte[(1 + (side + 7) / 8) * side];
        var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, since it writes its last block
        // and checksum then.
        using (var zlib = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            zlib.Write(raw);
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, side);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), side);
        // One bit per sample; the zero left in the next byte means greyscale.
        header[8] = 1;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();

        // A chunk is a four-byte length, a four-byte type, the data and a four-byte checksum,
        // hence 12 bytes beyond the data. The length counts the data alone, while the checksum
        // covers type and data.
        static void Chunk(Stream png, string type, byte[] data)
        {
            var bytes = new byte[12 + data.Length];
            BinaryPrimitives.WriteInt32BigEndian(bytes, data.Length);
            Encoding.ASCII.GetBytes(type).CopyTo(bytes, 4);
            data.CopyTo(bytes, 8);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8 + data.Length), Crc32(bytes.AsSpan(4, 4 + data.Length)));
            png.Write(bytes);
        }

        // Standard CRC-32, one bit at a time. The expression 0u - (crc & 1) wraps to all ones when
        // the low bit is set and is 0 otherwise, so the polynomial is applied without a branch.
        static uint Crc32(ReadOnlySpan<byte> bytes)
        {
            uint crc = ~0u;
            foreach (byte b in bytes)
            {
                crc ^= b;
                for (int k = 0; k < 8; k++)
                    crc = (crc >> 1) ^ (0xEDB88320u & (0u - (crc & 1)));
            }
            return ~crc;
        }
    }

    static byte[] Wav(int seconds, int rate) => AudioClip.EncodeWav(new float[seconds * rate], 1, rate);

    /// <summary>
    /// The root counts as an object, so it gets one child fewer: Prefab(3) is Root with o1 and o2.
    /// </summary>
    static string Prefab(int objects) =>
        "{\"name\": \"Root\", \"children\": [" + string.Join(",", Enumerable.Range(1, objects - 1).Select(i => $"{{\"name\": \"o{i}\"}}")) + "]}";

    static string Components(int count) =>
        "{\"name\": \"Root\", \"components\": [" + string.Join(",", Enumerable.Repeat("{\"type\": \"Image\"}", count)) + "]}";

    /// <summary>
    /// Entries are functions, so the large inputs are built when their test runs. The "deep" model
    /// stays within the node limit so that its depth alone is at fault, and the clip uses a low
    /// rate of 1,000 samples per second because its limit is in seconds. Prefab, scene and
    /// component rows exceed their limit by exactly one.
    /// </summary>
    public static TheoryData<string, string, Func<byte[]>, string> TooLarge => new()
    {
        { "model", "chain", () => TestModels.Glb(10_000, chain: true), $"10000 nodes; a model may have at most {AssetLimits.ModelNodes}" },
        { "model", "deep", () => TestModels.Glb(AssetLimits.ModelNodes, chain: true), $"more than {AssetLimits.ModelDepth} levels deep" },
        { "model", "crowd", () => TestModels.Glb(200_000, chain: false), $"200000 nodes; a model may have at most {AssetLimits.ModelNodes}" },
        { "texture", "huge", () => BlankPng(16_000), $"16000x16000 pixels; an image may be at most {Texture2D.MaxImageSide}" },
        { "audioclip", "long", () => Wav(601, 1000), $"601 s long; a clip may be at most {AudioClip.MaxSeconds} s" },
        { "prefab", "crowd", () => Encoding.UTF8.GetBytes(Prefab(AssetLimits.TreeObjects + 1)), $"a prefab or scene may have at most {AssetLimits.TreeObjects}" },
        { "scene", "crowd", () => Encoding.UTF8.GetBytes("{\"roots\": [" + Prefab(AssetLimits.TreeObjects + 1) + "]}"), $"a prefab or scene may have at most {AssetLimits.TreeObjects}" },
        { "prefab", "stack", () => Encoding.UTF8.GetBytes(Components(AssetLimits.ObjectComponents + 1)), $"an object may have at most {AssetLimits.ObjectComponents}" },
    };

    [Theory]
    [MemberData(nameof(TooLarge))]
    public void AnAssetBeyondItsKindsLimitIsRefusedNamingBundleAssetAndLimit(string kind, string name, Func<byte[]> entry, string reason)
    {
        var writer = new AssetBundleWriter("android/scene/shared.ab");
        writer.AddAsset(name, kind, name + ".bin", entry());
        var bundle = TestBundles.Load(writer);

        Assert.Null(bundle.LoadAsset(name));

        var error = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.Contains($"bundle 'android/scene/shared.ab', asset '{name}'", error);
        // The message is passed along so that a mismatch shows the logged text.
        Assert.True(error.Contains(reason), error);
    }

    [Fact]
    public void ModelsAtTheLimitsLoadWithEveryPlacement()
    {
        var writer = new AssetBundleWriter("android/scene/models.ab");
        writer.AddAsset("deep", "model", "deep.glb", TestModels.Glb(AssetLimits.ModelDepth, chain: true));
        writer.AddAsset("wide", "model", "wide.glb", TestModels.Glb(AssetLimits.ModelNodes, chain: false));
        var bundle = TestBundles.Load(writer);

        // Three vertices per node, and three triangle indices per node below: a dropped or merged
        // placement would lower the count. Using the exact limits shows that they are inclusive.
        Assert.Equal(3 * AssetLimits.ModelDepth, bundle.LoadAsset<Mesh>("deep")!.Vertices.Length);
        Assert.Equal(3 * AssetLimits.ModelNodes, bundle.LoadAsset<Mesh>("wide")!.Triangles.Length);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The cases are a loop of two nodes, a child shared by two roots, a node that is its own
    /// child, and index 7 where node 0 is the only one. The self-reference is expected to be
    /// reported as a second parent, not as a loop.
    /// </summary>
    [Theory]
    [InlineData("""{"mesh":0,"children":[1]},{"mesh":0,"children":[0]}""", "0", "own ancestors")]
    [InlineData("""{"mesh":0,"children":[2]},{"mesh":0,"children":[2]},{"mesh":0}""", "0,1", "node 2 has more than one parent")]
    [InlineData("""{"mesh":0,"children":[0]}""", "0", "node 0 has more than one parent")]
    [InlineData("""{"mesh":0,"children":[7]}""", "0", "a child index names no node")]
    public void NodesThatDoNotFormTreesAreRefused(string nodes, string roots, string reason)
    {
        var writer = new AssetBundleWriter("android/scene/loop.ab");
        writer.AddAsset("loop", "model", "loop.glb", TestModels.Glb(nodes, roots));
        var bundle = TestBundles.Load(writer);

        Assert.Null(bundle.LoadAsset("loop"));
        Assert.Contains(reason, Assert.Single(_log.Entries, e => e.Level == LogLevel.Error).Message);
    }
}
