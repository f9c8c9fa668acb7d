using Core.Resource;
using Engine.IO;
using Host;

namespace XSocket;

/// <summary>Hands the scripts the message descriptor sets of the game protocol, for the <c>pb</c> module.</summary>
public static class ProtoWaper
{
    const string Folder = "protos/";
    const int MaxDescriptorBytes = 16 * 1024 * 1024;

    /// <summary>
    /// The bytes of descriptor set <paramref name="name"/> (a plain file name such as "town.pb") from the
    /// writable root, else the packaged root; null, with a logged reason, when it cannot be read.
    /// </summary>
    public static byte[]? readDescriptor(string name)
    {
        if (string.IsNullOrEmpty(name) || name != Path.GetFileName(name) || name.Contains('\\') || name is "." or "..")
        {
            XDebug.LogError("[ProtoWaper readDescriptor] not a descriptor file name: " + name);
            return null;
        }
        try
        {
            string writable = FileUtil.GetWritePath(Folder + name);
            return RegularFile.ReadAllBytes(File.Exists(writable) ? writable : FileUtil.GetReadOnlyPath(Folder + name), MaxDescriptorBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            XDebug.LogError("[ProtoWaper readDescriptor] " + e.Message);
            return null;
        }
    }
}
