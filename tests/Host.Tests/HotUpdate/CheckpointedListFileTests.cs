/*
 * Tests the saving of the version list at checkpoints while an update is running. SetPresent keeps
 * _order and _present as the updater's view of the list and reports each change to the file;
 * Checkpoints plays a whole update through it and yields the stored bytes before and after each
 * save. The tests compare these with the list serialized whole, mix the bytes of two checkpoints
 * to imitate a save that was cut short, and disturb the file between saves. The stored form is
 * text: the decimal value of each byte, separated by spaces.
 */
using System.Text;
using Host.Tests.Resource;
using HotUpdate;
using Microsoft.Win32.SafeHandles;

namespace Host.Tests.HotUpdate;

[Collection("World")]
public sealed class CheckpointedListFileTests : IDisposable
{
    const string Name = "info/vjbin";
    /// <summary>
    /// 32 characters, as long as an MD5 in hex. Only the length and the difference between the two
    /// matter.
    /// </summary>
    static readonly string s_md5A = new('a', 32);
    static readonly string s_md5B = new('b', 32);

    readonly TempRoots _roots = new();
    readonly CheckpointedListFile _file = new(Name);
    /// <summary>
    /// Names in the order they first arrived; _present holds the latest item of each. Change both
    /// through SetPresent, or Expected and Save would work from lists that don't agree.
    /// </summary>
    readonly List<string> _order = [];
    readonly Dictionary<string, VersionItem> _present = new(StringComparer.Ordinal);

    public void Dispose() => _roots.Dispose();

    static VersionItem Item(string n, string m, int s) => new() { n = n, m = m, s = s };

    /// <summary>
    /// The list before the update. "town/kept.lu" isn't among the updates, so it has to come
    /// through each save unchanged; another name holds markup characters and a non-ASCII letter to
    /// try the escaping.
    /// </summary>
    static List<VersionItem> Local() =>
    [
        Item("main.lu", s_md5A, 5),
        Item("town/ui.lu", s_md5A, 1_234_567),
        Item("town/kept.lu", s_md5A, 40),
        Item("a/<&'+>城.lu", s_md5A, 9),
        Item("town/roads.lu", s_md5A, 99),
    ];

    // Updated entries whose forms grow, shrink and grow by one character, new files of several
    // lengths, one new file that arrives twice, and entries that fail and never arrive.
    static List<VersionItem> Updates() =>
    [
        Item("main.lu", s_md5B, 12_345),
        Item("town/ui.lu", s_md5B, 7),
        Item("new/one.ab", s_md5B, 1),
        Item("town/roads.lu", s_md5B, 100),
        Item("new/a/much/longer/path/to/a/file.ab", s_md5B, 1_000_000),
        Item("new/failed.ab", s_md5B, 3),
        Item("new/twice.ab", s_md5A, 5),
        Item("a/<&'+>城.lu", s_md5B, 10),
        Item("new/two.ab", "", 0),
        Item("new/twice.ab", s_md5B, 123_456),
        Item("new/\"quoted\".ab", s_md5B, 8),
        Item("new/failed-too.ab", s_md5B, 4),
        Item("new/last.ab", s_md5B, 2),
    ];

    /// <summary>
    /// Matches "new/failed.ab" and "new/failed-too.ab", which are announced to Begin but never
    /// arrive.
    /// </summary>
    static bool Fails(VersionItem item) => item.n.Contains("failed", StringComparison.Ordinal);

    void SetPresent(VersionItem item)
    {
        // A name that arrives again keeps its first place and only its item is replaced, as with
        // "new/twice.ab".
        if (!_present.ContainsKey(item.n))
            _order.Add(item.n);
        _present[item.n] = item;
        _file.Changed(item.n);
    }

    string Expected() => new VersionList { version_list = [.. _order.Select(n => _present[n])] }.ToJson();

    byte[] Stored() => File.ReadAllBytes(_roots.Data + Name);

    // As the host reads the local list.
    static VersionList Read(byte[] stored) => VersionList.FromJson(UpdateMgr.binToString(Encoding.ASCII.GetString(stored)));

    /// <summary>Starts a run on <paramref name="local"/> and feeds the arrivals, saving after every <paramref name="every"/> of them.</summary>
    IEnumerable<(byte[] Before, byte[] After)> Checkpoints(List<VersionItem> local, int every)
    {
        // The local entries go in before Begin, which then gets the full plan, failing files
        // included, since a real run can't know beforehand what will fail.
        foreach (var item in local)
            SetPresent(item);
        var updates = Updates();
        _file.Begin(updates);
        int arrived = 0;
        // Empty for the first checkpoint, as nothing has been stored yet.
        byte[] before = [];
        foreach (var item in updates.Where(u => !Fails(u)))
        {
            SetPresent(item);
            // Arrivals that don't fill a group stay unsaved. 11 of the 13 updates arrive, so with
            // every = 3 there are saves after 3, 6 and 9, and the last two are left over.
            if (++arrived % every != 0)
                continue;
            Assert.True(_file.Save(_order, _present));
            var after = Stored();
            // The run pauses here until the caller asks for more, so a test can inspect or damage
            // the file between two saves.
            yield return (before, after);
            before = after;
        }
    }

    public static TheoryData<bool, int> Runs => new()
    {
        { true, 1 },
        { true, 3 },
        { false, 1 },
        { false, 2 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void EveryCheckpointReadsBackAsTheWholeListWould(bool withLocal, int every)
    {
        int checkpoints = 0;
        // Opened once and kept. If a later save put a new file in place, this handle would still
        // read the old bytes and differ from those read by path.
        SafeFileHandle? laidOut = null;
        try
        {
            foreach (var (_, after) in Checkpoints(withLocal ? Local() : [], every))
            {
                Assert.Equal(Expected(), Read(after).ToJson());
                // The file laid out at the first checkpoint is written in place, not replaced.
                laidOut ??= File.OpenHandle(_roots.Data + Name, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                var seen = new byte[RandomAccess.GetLength(laidOut)];
                RandomAccess.Read(laidOut, seen, 0);
                Assert.Equal(after, seen);
                checkpoints++;
            }
        }
        finally
        {
            laidOut?.Dispose();
        }
        // Keeps the test from passing on an empty loop. The sparsest run, every = 3, gives exactly
        // three.
        Assert.True(checkpoints >= 3);
        Assert.DoesNotContain(_order, n => n.Contains("failed", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void ACheckpointStoppedBetweenTwoEntryWritesLeavesEachEntryOldOrNew(bool withLocal, int every)
    {
        // The first checkpoint has no earlier bytes to mix with.
        foreach (var (before, after) in Checkpoints(withLocal ? Local() : [], every).Skip(1))
        {
            // Offsets found in one image are used in the other, which works only while a save
            // keeps the length.
            Assert.Equal(before.Length, after.Length);
            var old = Entries(Read(before));
            var now = Entries(Read(after));
            var segments = Segments(after);
            for (int i = 0; i < segments.Count; i++)
            {
                // Tried both ways: a new segment within the old bytes, and an old segment within
                // the new ones.
                foreach (var (from, into) in new[] { (after, before), (before, after) })
                {
                    var mixed = (byte[])into.Clone();
                    var (start, end) = segments[i];
                    Array.Copy(from, start, mixed, start, end - start);

                    var read = Entries(Read(mixed));
                    // No entry known before the save may be lost, and each entry read must equal
                    // its old or its new form in full. An entry without an old form has to be the
                    // new one.
                    Assert.All(old.Keys, n => Assert.Contains(n, read.Keys));
                    Assert.All(read, entry => Assert.True(
                        entry.Value == now[entry.Key] || (old.TryGetValue(entry.Key, out var was) && entry.Value == was), entry.Key));
                }
            }
        }
    }

    public static TheoryData<string> Disturbances => new() { "deleted", "replaced", "unplanned entry" };

    [Theory]
    [MemberData(nameof(Disturbances))]
    public void AFileThatNoLongerMatchesItsLayoutIsWrittenWholeAgain(string disturbance)
    {
        // Stepped by hand, so that the damage falls after the first save has laid out the file and
        // before the next one.
        using var enumerator = Checkpoints(Local(), 2).GetEnumerator();
        Assert.True(enumerator.MoveNext());
        switch (disturbance)
        {
            case "deleted":
                File.Delete(_roots.Data + Name);
                break;
            case "replaced":
                File.WriteAllText(_roots.Data + Name, UpdateMgr.stringTobin("""{"version_list":[]}"""));
                break;
            default:
                // A name that Begin was never told of, so the plan holds no place for it.
                SetPresent(Item("not/in/the/update.ab", s_md5B, 77));
                break;
        }
        while (enumerator.MoveNext())
            Assert.Equal(Expected(), Read(enumerator.Current.After).ToJson());
        // With every = 2 the eleventh arrival is still unsaved when the run ends; this save brings
        // it in.
        Assert.True(_file.Save(_order, _present));
        Assert.Equal(Expected(), Read(Stored()).ToJson());
    }

    /// <summary>
    /// ToDictionary throws on a repeated key, so this also checks that no name is read twice.
    /// </summary>
    static Dictionary<string, string> Entries(VersionList list) =>
        list.version_list.ToDictionary(i => i.n, VersionList.ToJson, StringComparer.Ordinal);

    /// <summary>The stored list cut at each comma between array elements, in byte-text offsets.</summary>
    static List<(int Start, int End)> Segments(byte[] stored)
    {
        var cuts = new List<int> { 0 };
        int offset = 0, depth = 0;
        bool inString = false, escaped = false;
        foreach (var token in Encoding.ASCII.GetString(stored).Split(' '))
        {
            // Each token is one byte of the JSON. Bytes of a non-ASCII letter in UTF-8 are 128 or
            // more, so they can't be taken for quotes or brackets.
            char c = (char)byte.Parse(token);
            if (inString)
            {
                // The character after a backslash is skipped, so an escaped quote doesn't end the
                // string.
                if (escaped)
                    escaped = false;
                else if (c == '\\')
                    escaped = true;
                else if (c == '"')
                    inString = false;
            }
            else if (c == '"')
                inString = true;
            else if (c is '{' or '[')
                depth++;
            else if (c is '}' or ']')
                depth--;
            else if (c == ',' && depth == 1)
                cuts.Add(offset - 1);
            // Counts the token and the space after it, so offset is where the next token starts:
            // "123" moves it by 4.
            offset += token.Length + 1;
        }
        cuts.Add(stored.Length);
        // Pairs each cut with the next: cuts 0, 40, 90 give (0, 40) and (40, 90), so the segments
        // cover the file without gaps.
        return [.. cuts.Zip(cuts.Skip(1))];
    }
}
