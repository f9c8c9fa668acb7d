using Engine.IO;
using KeraLua;

namespace LuaBinding.Modules.Pb;

/// <summary>The files of <c>pb.io</c>: names are relative to the writable folder; the output is the process's standard output.</summary>
internal static class PbFiles
{
    /// <summary>The bytes of the file, or nil and lua's "name: reason" text.</summary>
    public static int Read(Lua state)
    {
        string name = RawCall.ReadText(state, 1)!;
        string path = RootedFileName.Resolve(Root(state), name);
        try
        {
            state.PushBuffer(RegularFile.ReadAllBytes(path, RootedFileName.MaxReadBytes));
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failure(state, name, e);
        }
    }

    /// <summary>Writes arg 2 as the whole file; true, or nil and the reason.</summary>
    public static int Dump(Lua state)
    {
        string name = RawCall.ReadText(state, 1)!;
        string path = RootedFileName.Resolve(Root(state), name);
        try
        {
            AtomicFile.WriteAllBytes(path, state.ToBuffer(2, false) ?? []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failure(state, name, e);
        }
        state.PushBoolean(true);
        return 1;
    }

    public static int Write(Lua state)
    {
        using (var output = Console.OpenStandardOutput())
            output.Write(state.ToBuffer(1, false) ?? []);
        state.PushBoolean(true);
        return 1;
    }

    static int Failure(Lua state, string name, Exception e)
    {
        state.PushNil();
        string reason = e is FileNotFoundException or DirectoryNotFoundException ? "No such file or directory"
            : e is UnauthorizedAccessException ? "Permission denied" : e.Message;
        RawCall.PushText(state, $"{name}: {reason}");
        return 2;
    }

    static string? Root(Lua state) =>
        (ManagedUpvalue.Get<PbModule>(state) ?? throw new ModuleException("the pb module was released")).WritableRoot?.Invoke();
}
