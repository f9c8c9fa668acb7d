using System.Numerics;
using Core.Resource;
using Engine;
using LuaBinding;

namespace Host;

/// <summary>The allow-list of host and engine types that scripts reach through <c>CS</c>.</summary>
public static class ScriptTypes
{
    public static void ExposeTo(LuaEnv env)
    {
        env.Expose<Vector2>("Vector2");
        env.Expose<Vector3>("Vector3");
        env.Expose<Quaternion>("Quaternion");
        env.Expose<Color>("Color");
        env.Expose<GameObject>("GameObject");
        env.Expose<Transform>("Transform");
        env.Expose(typeof(Time), "Time");
        env.Expose(typeof(Screen), "Screen");
        env.Expose(typeof(FileWarper), "FileWarper");
        env.Expose<Core.Util.Random>("Random");
        env.Expose(typeof(XSocket.XSocketWaper), "XSocketWaper");
        env.Expose(typeof(XSocket.ProtoWaper), "ProtoWaper");
    }
}
