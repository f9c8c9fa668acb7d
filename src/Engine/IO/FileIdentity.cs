using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.IO;

/// <summary>
/// What a name in the file system is, read without following a symbolic link, or what an open
/// handle is: its kind, size and identity (device and inode), so that a file checked by name can be
/// known again once it is open.
/// </summary>
readonly record struct FileIdentity(FileIdentity.Kind Type, long Size, ulong Device, ulong Inode)
{
    public enum Kind
    {
        Regular,
        Directory,
        SymbolicLink,
        Other,
    }

    const int AtFdCwd = -100;
    const int AtSymlinkNoFollow = 0x100;
    const int AtEmptyPath = 0x1000;
    const uint StatxBasicStats = 0x7ff;
    const int StatxSize = 256;

    /// <summary>The entry at <paramref name="path"/> itself (a link is not followed); null when there is none.</summary>
    public static FileIdentity? Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            var buffer = new byte[StatxSize];
            if (statx(AtFdCwd, path, AtSymlinkNoFollow, StatxBasicStats, buffer) == 0)
                return Read(buffer);
            int error = Marshal.GetLastPInvokeError();
            if (error is ENOENT or ENOTDIR)
                return null;
            throw new IOException($"{path}: cannot be examined (error {error})");
        }
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
            return new FileIdentity(Kind.SymbolicLink, 0, 0, 0);
        if (Directory.Exists(path))
            return new FileIdentity(Kind.Directory, 0, 0, 0);
        if (!info.Exists)
            return null;
        return new FileIdentity(info.Attributes.HasFlag(FileAttributes.Device) ? Kind.Other : Kind.Regular, info.Length, 0, 0);
    }

    /// <summary>The file <paramref name="handle"/> has open.</summary>
    public static FileIdentity Of(SafeFileHandle handle, string path)
    {
        if (!OperatingSystem.IsLinux())
            return new FileIdentity(Kind.Regular, RandomAccess.GetLength(handle), 0, 0);
        var buffer = new byte[StatxSize];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxBasicStats, buffer) != 0)
                throw new IOException($"{path}: cannot be examined (error {Marshal.GetLastPInvokeError()})");
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
        return Read(buffer);
    }

    /// <summary>True when both name the same file.</summary>
    public bool SameFileAs(FileIdentity other) => Device == other.Device && Inode == other.Inode;

    const int ENOENT = 2;
    const int ENOTDIR = 20;

    // struct statx: stx_mode at 28, stx_ino at 32, stx_size at 40, stx_dev_major and _minor at 136 and 140.
    static FileIdentity Read(byte[] buffer)
    {
        int mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        var kind = mode switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Directory,
            0xA000 => Kind.SymbolicLink,
            _ => Kind.Other,
        };
        ulong device = ((ulong)BitConverter.ToUInt32(buffer, 136) << 32) | BitConverter.ToUInt32(buffer, 140);
        return new FileIdentity(kind, (long)BitConverter.ToUInt64(buffer, 40), device, BitConverter.ToUInt64(buffer, 32));
    }

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
