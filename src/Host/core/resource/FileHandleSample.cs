using System.Collections;
using Engine.Networking;

namespace Core.Resource;

/// <summary>Reads files of either root through a web request, across frames, and hands the content to a callback.</summary>
public sealed class FileHandleSample : PersistentSingleton<FileHandleSample>
{
    public const int ReadText = 1;
    public const int ReadBytes = 2;

    /// <summary>Reads <paramref name="fileName"/> from the writable root when it is there, else from the packaged root.</summary>
    public void readFileString(string fileName, Action<string> callback) =>
        readF(fileName, ReadText, (int)FileUtil.DirectoryType.FixPath, value => callback((string)value));

    public void readFileBytes(string fileName, Action<byte[]> callback) =>
        readF(fileName, ReadBytes, (int)FileUtil.DirectoryType.FixPath, value => callback((byte[])value));

    public void readFileStringAboutReadOnly(string fileName, Action<string> callback) =>
        readF(fileName, ReadText, (int)FileUtil.DirectoryType.ReadPath, value => callback((string)value));

    public void readFileStringAboutWrite(string fileName, Action<string> callback) =>
        readF(fileName, ReadText, (int)FileUtil.DirectoryType.WritePath, value => callback((string)value));

    /// <summary>
    /// Reads <paramref name="fileName"/> (<paramref name="directoryType"/> 2 the writable root, 1 the packaged
    /// root, else either) and calls <paramref name="callback"/> with its text when <paramref name="type"/> is 1,
    /// else with its bytes. A missing file gives the empty text or no bytes.
    /// </summary>
    public void readF(string fileName, int type, int directoryType, Action<object> callback) =>
        StartCoroutine(Read(fileName, type, directoryType, callback));

    static IEnumerator Read(string fileName, int type, int directoryType, Action<object> callback)
    {
        string url = directoryType switch
        {
            (int)FileUtil.DirectoryType.WritePath => FileUtil.GetWWWWritePath(fileName),
            (int)FileUtil.DirectoryType.ReadPath => FileUtil.GetWWWReadOnlyPath(fileName),
            _ => FileUtil.GetWWWFixPath(fileName),
        };
        using var request = WebRequest.Get(url).Send();
        yield return request;
        callback(type == ReadText ? request.Text : request.Data);
    }
}
