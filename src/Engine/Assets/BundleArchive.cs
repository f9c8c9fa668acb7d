/*
 * Unpacks a bundle held in memory and accepts it only when its content hash matches the one in its
 * table of contents. Read takes the table first, then the entry of each listed asset, drawing all
 * of them from one size budget, and finally compares hashes. ContentHash defines what counts as
 * content and also serves AssetBundleWriter, so a change to it affects packing and reading
 * together. Problems in the archive, the table or the hash surface as InvalidDataException.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Assets;

/// <summary>
/// The bytes of a bundle file: a zip archive with the table of contents "bundle.json" and one entry per
/// asset. Reading checks the archive, every listed entry and the content hash.
/// </summary>
sealed class BundleArchive
{
    /// <summary>Largest total of unpacked entries a bundle may have.</summary>
    public const long MaxUnpackedBytes = 256L << 20;

    BundleArchive(BundleContents contents, Dictionary<string, byte[]> entries)
    {
        Contents = contents;
        Entries = entries;
    }

    public BundleContents Contents { get; }

    /// <summary>Asset name → the bytes of its entry.</summary>
    public Dictionary<string, byte[]> Entries { get; }

    /// <exception cref="InvalidDataException">The bytes are not a complete, intact bundle.</exception>
    public static BundleArchive Read(byte[] data)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
            // The limit is 256 × 1,048,576 = 268,435,456 bytes for the whole bundle. A table of
            // contents of 1,000 bytes leaves 268,434,456 for the assets.
            long budget = MaxUnpackedBytes;
            var contents = BundleContents.FromJson(ReadEntry(zip, BundleContents.EntryName, ref budget));
            var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            // FromJson has already refused duplicate asset names, so no assignment here overwrites
            // an earlier one.
            foreach (var asset in contents.Assets)
                entries[asset.Name] = ReadEntry(zip, asset.Entry, ref budget);
            var expected = ParseHash(contents.Hash);
            // Assets are hashed in the order the table lists them, which is the order the writer
            // used; any other order gives another hash.
            var actual = ContentHash(contents.Name, contents.Dependencies, contents.Assets.Select(a => (a, entries[a.Name])));
            if (actual != expected)
                throw new InvalidDataException($"the content hash is {actual}, not the {expected} that {BundleContents.EntryName} gives");
            return new BundleArchive(contents, entries);
        }
        catch (InvalidDataException)
        {
            throw;
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ArgumentException)
        {
            // A truncated entry also ends here, since ReadExactly throws EndOfStreamException,
            // which is an IOException.
            throw new InvalidDataException($"not a readable bundle archive: {e.Message}", e);
        }
    }

    /// <summary>
    /// Turns the FormatException of a malformed hash into the InvalidDataException that Read
    /// promises.
    /// </summary>
    static Hash128 ParseHash(string text)
    {
        try
        {
            return Hash128.Parse(text);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException($"{BundleContents.EntryName}: {e.Message}", e);
        }
    }

    static byte[] ReadEntry(ZipArchive zip, string name, ref long budget)
    {
        var entry = zip.GetEntry(name) ?? throw new InvalidDataException($"the archive has no entry '{name}'");
        // The declared length is compared before the array is allocated, so an oversized entry
        // costs no memory.
        if (entry.Length > budget)
            throw new InvalidDataException($"entry '{name}' unpacks to more than the bundle may hold");
        var bytes = new byte[entry.Length];
        using (var stream = entry.Open())
        {
            stream.ReadExactly(bytes);
            // The header's length is only a claim: ReadExactly fails when the data is shorter, and
            // this extra read, which returns -1 at the end, catches data that is longer.
            if (stream.ReadByte() >= 0)
                throw new InvalidDataException($"entry '{name}' is longer than its header says");
        }
        budget -= bytes.Length;
        return bytes;
    }

    /// <summary>The hash of a bundle's name, dependencies and assets with their bytes, in order.</summary>
    public static Hash128 ContentHash(string name, IEnumerable<string> dependencies, IEnumerable<(BundleAssetEntry Asset, byte[] Bytes)> assets) =>
        Hash128.Compute(hash =>
        {
            // Changing this text changes the hash of every bundle, and Read would then refuse
            // files packed with the former text.
            Append(hash, "townhost-bundle/1");
            Append(hash, name);
            foreach (var dependency in dependencies)
                Append(hash, "dependency:" + dependency);
            foreach (var (asset, bytes) in assets)
            {
                Append(hash, "asset:" + asset.Name);
                Append(hash, asset.Kind);
                Append(hash, asset.Entry);
                // Sorting makes the hash independent of dictionary order, and null settings hash
                // like empty ones.
                foreach (var (key, value) in (asset.Settings ?? new Dictionary<string, string>()).OrderBy(s => s.Key, StringComparer.Ordinal))
                    Append(hash, $"setting:{key}={value}");
                // Asset bytes may contain zeros, so their length goes in first to mark where they
                // end: three bytes are fed as "3", a zero byte, then the bytes.
                Append(hash, bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
                hash.AppendData(bytes);
            }
        });

    static void Append(IncrementalHash hash, string text)
    {
        hash.AppendData(Encoding.UTF8.GetBytes(text));
        // The closing zero keeps neighbouring texts apart; without it "ab", "c" and "a", "bc"
        // would hash alike.
        hash.AppendData([0]);
    }
}
