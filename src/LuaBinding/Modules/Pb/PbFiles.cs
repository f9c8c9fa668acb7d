using Engine.IO;
using KeraLua;

namespace LuaBinding.Modules.Pb;

/// <summary>The files of <c>pb.io</c>: names are relative to the writable folder; the output is the process's standard output.</summary>
static class PbFiles
{
    /// <summary>The bytes of the file, or nil, Lua's "name: reason" text and the error number.</summary>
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

    /// <summary>Writes arg 2 as the whole file; true, or nil, the reason and the error number.</summary>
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

    /// <summary>What <c>luaL_fileresult</c> gives for a failed file: nil, "name: reason" and the C error number.</summary>
    public static int Failure(Lua state, string name, Exception e)
    {
        var (reason, number) = e switch
        {
            FileNotFoundException or DirectoryNotFoundException => ("No such file or directory", 2),
            UnauthorizedAccessException => ("Permission denied", 13),
            _ => (e.Message, 5),
        };
        state.PushNil();
        RawCall.PushText(state, $"{name}: {reason}");
        state.PushInteger(number);
        return 3;
    }

    public static string? Root(Lua state) =>
        (ManagedUpvalue.Get<PbModule>(state) ?? throw new ModuleException("the pb module was released")).WritableRoot?.Invoke();
}
