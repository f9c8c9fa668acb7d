using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using Core.Resource;
using Engine.Diagnostics;
using Engine.IO;

namespace HotUpdate;

/// <summary>
/// The local version list file while an update runs, saved at each checkpoint in time proportional to
/// what changed since the last one. The first save writes the whole list once, with room after every
/// entry the update may still replace and a blank stretch for the files still to come; later saves
/// rewrite only the entries that changed, in place, each within its own room, and take the blank for
/// new files in turn. The room is JSON white space in byte text, so the file reads as the byte text of
/// the same version list at every moment, and a process stopped between two writes leaves each entry
/// either as it was or as it is.
/// </summary>
public sealed class CheckpointedListFile(string name)
{
    const string Head = "{\"version_list\":[";
    const string Tail = "]}";
    // Room beyond an entry's longest form, so that the padding is never a single character,
    // which byte text cannot write: " 9" (tab) takes two, " 32" (space) three.
    const int Spare = 2;

    readonly Dictionary<string, int> _longest = new(StringComparer.Ordinal);
    readonly Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);
    readonly List<string> _changed = [];
    readonly HashSet<string> _changedNames = new(StringComparer.Ordinal);
    ArrayBufferWriter<byte> _bytes = new();
    bool _laidOut;
    int _laidOutCount;
    long _blankStart;
    long _blankEnd;
    long _length;

    readonly record struct Slot(long Offset, int Size, bool First);

    /// <summary>Starts a run that may enter any of <paramref name="updates"/> into the list.</summary>
    public void Begin(IEnumerable<VersionItem> updates)
    {
        End();
        foreach (var item in updates)
            _longest[item.n] = Math.Max(_longest.GetValueOrDefault(item.n), EntryLength(item, comma: true));
    }

    /// <summary>Notes that the entry of <paramref name="name"/> was entered or replaced since the last save.</summary>
    public void Changed(string name)
    {
        if (_laidOut && _changedNames.Add(name))
            _changed.Add(name);
    }

    /// <summary>
    /// Saves the list of <paramref name="present"/> entries in <paramref name="order"/>: only the changed
    /// entries when the file is laid out for them, else the whole list; false when the file could not be written.
    /// </summary>
    public bool Save(IReadOnlyList<string> order, IReadOnlyDictionary<string, VersionItem> present)
    {
        if (_laidOut && TryWriteChanges(order, present))
        {
            _changed.Clear();
            _changedNames.Clear();
            return true;
        }
        return LayOut(order, present);
    }

    /// <summary>Ends the run: the file no longer has the layout, as the next plain save replaces it.</summary>
    public void End()
    {
        _longest.Clear();
        _bytes = new ArrayBufferWriter<byte>();
        Forget();
    }

    void Forget()
    {
        _laidOut = false;
        _slots.Clear();
        _changed.Clear();
        _changedNames.Clear();
    }

    bool LayOut(IReadOnlyList<string> order, IReadOnlyDictionary<string, VersionItem> present)
    {
        Forget();
        _bytes.ResetWrittenCount();
        ByteText.Write(Encoding.ASCII.GetBytes(Head), _bytes, separated: false);
        for (int i = 0; i < order.Count; i++)
        {
            long start = _bytes.WrittenCount;
            int length = AppendEntry(present[order[i]], comma: i > 0);
            if (_longest.TryGetValue(order[i], out int longest))
            {
                var slot = new Slot(start, SlotSize(Math.Max(longest, length)), First: i == 0);
                AppendPadding(slot.Size - length);
                _slots[order[i]] = slot;
            }
        }
        // The list needs a first entry to put the later ones' commas after.
        bool withBlank = order.Count > 0;
        _blankStart = _bytes.WrittenCount;
        if (withBlank)
        {
            int blank = 0;
            foreach (var (entry, longest) in _longest)
            {
                if (!present.ContainsKey(entry))
                    blank += SlotSize(longest);
            }
            AppendPadding(blank);
        }
        _blankEnd = _bytes.WrittenCount;
        ByteText.Write(Encoding.ASCII.GetBytes(Tail), _bytes, separated: true);
        _length = _bytes.WrittenCount;
        _laidOutCount = order.Count;

        MemoryMarshal.TryGetArray(_bytes.WrittenMemory, out var laidOut);
        if (!FileUtil.Save(new MemoryStream(laidOut.Array!, laidOut.Offset, laidOut.Count, writable: false, publiclyVisible: true), name))
            return false;
        _laidOut = withBlank;
        return true;
    }

    // False when a change does not fit the layout or the file cannot be written; the caller then lays it out again.
    bool TryWriteChanges(IReadOnlyList<string> order, IReadOnlyDictionary<string, VersionItem> present)
    {
        if (order.Count < _laidOutCount)
            return false;
        try
        {
            using var file = RegularFile.OpenForWriting(FileUtil.GetWritePath(name));
            if (RandomAccess.GetLength(file) != _length)
                return false;

            // Files new to the list take the next stretch of the blank, in the order they were entered,
            // and are written together.
            long firstNew = _blankStart;
            _bytes.ResetWrittenCount();
            for (; _laidOutCount < order.Count; _laidOutCount++)
            {
                string entry = order[_laidOutCount];
                if (!_longest.TryGetValue(entry, out int longest) || _blankStart + SlotSize(longest) > _blankEnd)
                    return false;
                var slot = new Slot(_blankStart, SlotSize(longest), First: false);
                if (!TryAppendSlot(slot, present[entry]))
                    return false;
                _slots[entry] = slot;
                _blankStart += slot.Size;
            }
            if (_bytes.WrittenCount > 0)
                RandomAccess.Write(file, _bytes.WrittenSpan, firstNew);

            foreach (string entry in _changed)
            {
                if (!_slots.TryGetValue(entry, out var slot) || !present.TryGetValue(entry, out var item))
                    return false;
                // A slot taken from the blank just now already holds the entry's current form.
                if (slot.Offset >= firstNew)
                    continue;
                _bytes.ResetWrittenCount();
                if (!TryAppendSlot(slot, item))
                    return false;
                RandomAccess.Write(file, _bytes.WrittenSpan, slot.Offset);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("[CheckpointedListFile] " + name + " is written whole again: " + e.Message);
            return false;
        }
    }

    bool TryAppendSlot(Slot slot, VersionItem item)
    {
        int padding = slot.Size - AppendEntry(item, !slot.First);
        if (padding is < 0 or 1)
            return false;
        AppendPadding(padding);
        return true;
    }

    static int SlotSize(int longest)
    {
        int size = longest + Spare;
        // Even, so that the blank's tabs are cut at a token boundary.
        return size + (size & 1);
    }

    static byte[] EntryText(VersionItem item, bool comma) =>
        Encoding.ASCII.GetBytes(comma ? "," + VersionList.ToJson(item) : VersionList.ToJson(item));

    static int EntryLength(VersionItem item, bool comma) => ByteText.Length(EntryText(item, comma), separated: true);

    int AppendEntry(VersionItem item, bool comma) => ByteText.Write(EntryText(item, comma), _bytes, separated: true);

    // JSON white space of exactly `count` characters of byte text: tabs, after one space when the count is odd.
    void AppendPadding(int count)
    {
        var to = _bytes.GetSpan(count)[..count];
        int at = 0;
        if ((count & 1) == 1)
        {
            " 32"u8.CopyTo(to);
            at = 3;
        }
        if (at < count)
        {
            " 9"u8.CopyTo(to[at..]);
            for (int filled = 2; at + filled < count; filled *= 2)
                to.Slice(at, Math.Min(filled, count - at - filled)).CopyTo(to[(at + filled)..]);
        }
        _bytes.Advance(count);
    }
}
