using Engine;
using Host;
using LuaBinding;

namespace Wraper;

/// <summary>
/// The shared part of the language components: the scripts' text lookups ("GetLanguage_CsharpCall",
/// "GetLanguageName_CsharpCall"), found when the component starts, and the text key <see cref="lanID"/>,
/// whose text the target receives at start when the key is above 0.
/// </summary>
public abstract class LanguageComponent : Behaviour
{
    /// <summary>The global Lua function that gives the text of a number.</summary>
    public const string GetLanguageFunction = "GetLanguage_CsharpCall";
    /// <summary>The global Lua function that gives the current language's name.</summary>
    public const string GetLanguageNameFunction = "GetLanguageName_CsharpCall";

    /// <summary>The text lookup found at start; nil when the scripts define none.</summary>
    public LuaFunctionRef? luaGlobalFun_getLanguageStr;
    /// <summary>The language-name lookup found at start; nil when the scripts define none.</summary>
    public LuaFunctionRef? luaGlobalFun_getLanguageName;
    /// <summary>The number of the text shown; 0 or less shows nothing at start.</summary>
    public int lanID;

    protected abstract bool HasTarget { get; }

    /// <summary>Takes the target from the component's own object when it is not set.</summary>
    protected abstract void FindTarget();

    protected abstract void Show(string text);

    protected override void Awake() => FindTarget();

    protected override void Start()
    {
        var env = LuaEnvSingleton.instance is { IsDisposed: false } e ? e : null;
        luaGlobalFun_getLanguageStr = env?.GetFunction(GetLanguageFunction);
        luaGlobalFun_getLanguageName = env?.GetFunction(GetLanguageNameFunction);
        if (HasTarget && lanID > 0)
            Show(GetLanguageByID(lanID));
    }

    /// <summary>The scripts' text of number <paramref name="id"/>; empty without a lookup.</summary>
    public string GetLanguageByID(int id) => FirstAsText(luaGlobalFun_getLanguageStr, id);

    /// <summary>The scripts' name of the current language; empty without a lookup.</summary>
    public string GetLanguageName() => FirstAsText(luaGlobalFun_getLanguageName, lanID);

    static string FirstAsText(LuaFunctionRef? function, int id)
    {
        if (function is null)
            return "";
        var results = function.Invoke(id);
        return results.Length > 0 && results[0] is { } first ? LuaValueText.Of(first) : "";
    }
}
