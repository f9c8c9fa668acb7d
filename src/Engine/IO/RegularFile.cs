using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine.IO;

/// <summary>
/// Opens the host's own files so that a symbolic link, a device or a pipe put under their name can
/// neither redirect a read or a write nor flood the reader: reads take only a regular file, no longer
/// than the limit the caller states, and appends and writes in place never write through a link.
/// Whole-file writes go through <see cref="AtomicFile"/>, which replaces whatever is at the name.
/// </summary>
public static class RegularFile
{
    /// <summary>Why <paramref name="path"/> is not to be opened as a file (a link, a folder, a device); null when it is a regular file or nothing is there.</summary>
    public static string? Refusal(string path) => Refusal(path, FileIdentity.Of(path));

    /// <summary>Opens the regular file at <paramref name="path"/> for reading.</summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="IOException">It is not a regular file, is longer than <paramref name="maxBytes"/>, or was replaced while it was opened.</exception>
    public static FileStream OpenRead(string path, long maxBytes, FileOptions options = FileOptions.None)
    {
        var named = FileIdentity.Of(path) ?? throw new FileNotFoundException($"Could not find file '{path}'.", path);
        if (Refusal(path, named) is { } refusal)
            throw new IOException(refusal);
        if (named.Size > maxBytes)
            throw TooLong(path, maxBytes);
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, options);
        try
        {
            var opened = FileIdentity.Of(stream.SafeFileHandle, path);
            if (opened.Type != FileIdentity.Kind.Regular || !opened.SameFileAs(named))
                throw new IOException($"{path} was replaced while it was opened");
            if (opened.Size > maxBytes)
                throw TooLong(path, maxBytes);
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>The content of the regular file at <paramref name="path"/>, as <see cref="File.ReadAllBytes"/> gives it.</summary>
    /// <inheritdoc cref="OpenRead" path="/exception"/>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRead(path, Math.Min(maxBytes, Array.MaxLength));
        var content = new byte[stream.Length];
        int read = stream.ReadAtLeast(content, content.Length, throwOnEndOfStream: false);
        return read == content.Length ? content : content[..read];
    }

    /// <summary>The text of the regular file at <paramref name="path"/>, UTF-8 unless a byte-order mark says otherwise.</summary>
    /// <inheritdoc cref="OpenRead" path="/exception"/>
    public static string ReadAllText(string path, long maxBytes)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path, maxBytes)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Appends <paramref name="text"/> in UTF-8 to the regular file at <paramref name="path"/>, creating it when nothing is there.</summary>
    /// <exception cref="IOException">It is not a regular file, or was replaced while it was opened.</exception>
    public static void AppendAllText(string path, string text)
    {
        var named = FileIdentity.Of(path);
        if (Refusal(path, named) is { } refusal)
            throw new IOException(refusal);
        // A new file is created exclusively, which fails on a link put there meanwhile rather than following it.
        using var stream = new FileStream(path, named is null ? FileMode.CreateNew : FileMode.Append, FileAccess.Write, FileShare.Read);
        if (named is { } before && !FileIdentity.Of(stream.SafeFileHandle, path).SameFileAs(before))
            throw new IOException($"{path} was replaced while it was opened");
        stream.Write(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Opens the existing regular file at <paramref name="path"/> to write in place.</summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="IOException">It is not a regular file, or was replaced while it was opened.</exception>
    public static SafeFileHandle OpenForWriting(string path)
    {
        var named = FileIdentity.Of(path) ?? throw new FileNotFoundException($"Could not find file '{path}'.", path);
        if (Refusal(path, named) is { } refusal)
            throw new IOException(refusal);
        var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Write);
        if (FileIdentity.Of(handle, path).SameFileAs(named))
            return handle;
        handle.Dispose();
        throw new IOException($"{path} was replaced while it was opened");
    }

    static string? Refusal(string path, FileIdentity? identity) => identity?.Type switch
    {
        null or FileIdentity.Kind.Regular => null,
        FileIdentity.Kind.SymbolicLink => $"{path} is a symbolic link, which is not followed",
        FileIdentity.Kind.Directory => $"{path} is a folder, not a file",
        _ => $"{path} is a device, pipe or socket, not a regular file",
    };

    static IOException TooLong(string path, long maxBytes) => new($"{path} is longer than {maxBytes} bytes");
}
