namespace Core.Net;

/// <summary>A batch of received messages: their bodies one after another in one buffer, and their ids.</summary>
sealed class ReceivedBodies
{
    // Room grown by a burst past these is let go when the batch is cleared.
    const int KeptCapacity = 256 * 1024;
    const int KeptEntries = 4096;

    readonly List<Entry> entries = [];
    byte[] bytes = new byte[4096];
    int used;

    public int Count => entries.Count;

    public void Add(uint messageId, uint errorId, ReadOnlySpan<byte> body)
    {
        if (bytes.Length - used < body.Length)
            Array.Resize(ref bytes, (int)Math.Min(Math.Max(2L * bytes.Length, (long)used + body.Length), Array.MaxLength));
        body.CopyTo(bytes.AsSpan(used));
        entries.Add(new Entry(messageId, errorId, used, body.Length));
        used += body.Length;
    }

    /// <summary>The body of message <paramref name="index"/>, with its ids.</summary>
    public ReadOnlySpan<byte> Body(int index, out uint messageId, out uint errorId)
    {
        var entry = entries[index];
        messageId = entry.MessageId;
        errorId = entry.ErrorId;
        return bytes.AsSpan(entry.Offset, entry.Length);
    }

    public void Clear()
    {
        entries.Clear();
        if (entries.Capacity > KeptEntries)
            entries.Capacity = 0;
        used = 0;
        if (bytes.Length > KeptCapacity)
            bytes = new byte[KeptCapacity];
    }

    readonly record struct Entry(uint MessageId, uint ErrorId, int Offset, int Length);
}
