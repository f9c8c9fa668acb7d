/*
 * Registers, on the Lua environment it is given, the C# types that scripts may name, each under a
 * literal string that becomes its name below CS. ExposeTo handles value types, engine and UI types
 * itself, passes the same environment to the UI, resource and effect lists, and ends with
 * ExposeServices. Nothing is kept between calls, so an environment created after
 * LuaEnvSingleton.destroyEnv needs its own pass.
 */
using System.Numerics;
using Core.Resource;
using Engine;
using Engine.UI;
using LuaBinding;

namespace Host;

/// <summary>The allow-list of host and engine types that scripts reach through <c>CS</c>.</summary>
public static class ScriptTypes
{
    public static void ExposeTo(LuaEnv env)
    {
        // The string, not the C# type name, is what scripts depend on: renaming a class here
        // leaves scripts working, while changing its string breaks each script that uses the old
        // name.
        env.Expose<Vector2>("Vector2");
        env.Expose<Vector3>("Vector3");
        env.Expose<Vector4>("Vector4");
        env.Expose<Matrix4x4>("Matrix4x4");
        env.Expose<Rect>("Rect");
        env.Expose<Bounds>("Bounds");
        env.Expose<AnimationCurve>("AnimationCurve");
        env.Expose<Keyframe>("Keyframe");
        env.Expose<Quaternion>("Quaternion");
        env.Expose<Color>("Color");
        // The typeof form also accepts a static class, which C# rejects as a type argument, so
        // such a class cannot move to the generic form.
        env.Expose(typeof(Time), "Time");
        env.Expose(typeof(Screen), "Screen");
        env.Expose(typeof(Engine.Input), "Input");
        env.Expose<KeyCode>("KeyCode");

        env.Expose<GameObject>("GameObject");
        env.Expose<Component>("Component");
        env.Expose<Transform>("Transform");
        env.Expose<RectTransform>("RectTransform");
        env.Expose<Camera>("Camera");
        env.Expose<CameraClearFlags>("CameraClearFlags");
        env.Expose<Sprite>("Sprite");
        env.Expose<Texture2D>("Texture2D");
        env.Expose<FilterMode>("FilterMode");
        env.Expose<TextureWrapMode>("TextureWrapMode");

        env.Expose<Canvas>("Canvas");
        env.Expose<CanvasScaler>("CanvasScaler");
        env.Expose<Image>("Image");
        env.Expose<ImageType>("ImageType");
        env.Expose<FillMethod>("FillMethod");
        env.Expose<Text>("Text");
        env.Expose<TextAnchor>("TextAnchor");
        env.Expose<Button>("Button");
        env.Expose<UIEvent>("UIEvent");

        env.Expose(typeof(FileWarper), "FileWarper");
        // Qualified because a bare Random would mean System.Random; scripts get this class as
        // CS.Random.
        env.Expose<Core.Util.Random>("Random");
        env.Expose<Sqrt.ComputeStringInt>("ComputeStringInt");
        env.Expose<Sqrt.ComputeStringFloat>("ComputeStringFloat");
        env.Expose(typeof(XSocket.XSocketWaper), "XSocketWaper");
        env.Expose(typeof(XSocket.ProtoWaper), "ProtoWaper");
        env.Expose(typeof(XHttp.XHttpWaper), "XHttpWaper");
        Wraper.UIScriptTypes.ExposeTo(env);
        Pooling.ResourceScriptTypes.ExposeTo(env);
        Wraper.EffectScriptTypes.ExposeTo(env);
        ExposeServices(env);
    }

    /// <summary>
    /// Reached only through ExposeTo, on the same environment. Names drop the namespace:
    /// Services.XIronWaper becomes CS.XIronWaper, so a new entry needs a last name not already
    /// taken in either method.
    /// </summary>
    static void ExposeServices(LuaEnv env)
    {
        // HostScriptTypes.Types lists these three as well, and ScriptName derives the same names
        // there, so a rename has to keep both in step.
        env.Expose(typeof(UtilsWaper), "UtilsWaper");
        env.Expose(typeof(UIUtilsWaper), "UIUtilsWaper");
        env.Expose(typeof(BitWaper), "BitWaper");
        env.Expose<Core.Util.MemoryManager>("MemoryManager");
        env.Expose<Core.Util.MEM_TYPE>("MEM_TYPE");
        env.Expose(typeof(Services.XIronWaper), "XIronWaper");
        env.Expose(typeof(Services.XVideoAdWaper), "XVideoAdWaper");
        env.Expose(typeof(Services.XAFWaper), "XAFWaper");
        env.Expose(typeof(Services.XTDWaper), "XTDWaper");
        env.Expose(typeof(Services.XGoogleGameWaper), "XGoogleGameWaper");
        env.Expose(typeof(Services.XLeaderboardWaper), "XLeaderboardWaper");
        env.Expose(typeof(Services.XPushWaper), "XPushWaper");
        env.Expose(typeof(MoreGame.XMoreGameWaper), "XMoreGameWaper");
        env.Expose<VideoPlayer>("VideoPlayer");

        env.Expose<Platform.BehaviorTree.BehaviorTree>("BehaviorTree");
        env.Expose<Platform.BehaviorTree.TaskStatus>("TaskStatus");
        env.Expose<AI.AIInterface>("AIInterface");
        env.Expose<AI.CommonAction>("CommonAction");
        env.Expose<AI.CommonCondition>("CommonCondition");
        env.Expose<brin.ExComponent.TriggerHandler>("TriggerHandler");
        TownScriptTypes.ExposeTo(env);
    }
}
