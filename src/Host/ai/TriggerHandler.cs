using Engine;
using Host;

namespace brin.ExComponent;

/// <summary>
/// Forwards 2D contacts of objects tagged <see cref="targetTag"/> to named global Lua functions, which
/// receive the other object. An empty name means no call. Contacts are checked at the fixed rate.
/// </summary>
public sealed class TriggerHandler : Behaviour
{
    readonly TriggerContacts2D _contacts = new();

    /// <summary>The global Lua function called when a tagged object starts touching this one.</summary>
    public string onTriggerEnter2D = "";
    /// <summary>The global Lua function called at each fixed step a tagged object keeps touching this one.</summary>
    public string onTriggerStay2D = "";
    /// <summary>The global Lua function called when a tagged object stops touching this one.</summary>
    public string onTriggerExit2D = "";
    /// <summary>The tag of the objects whose contacts are forwarded.</summary>
    public string targetTag = "_";

    protected override void FixedUpdate() =>
        _contacts.Check(GameObject, other => Forward(onTriggerEnter2D, other), other => Forward(onTriggerStay2D, other), other => Forward(onTriggerExit2D, other));

    void Forward(string functionName, Collider2D other)
    {
        if (string.IsNullOrEmpty(functionName) || other.GameObject.Tag != targetTag)
            return;
        if (LuaEnvSingleton.instance is not { IsDisposed: false } env)
            return;
        using var function = env.GetFunction(functionName);
        function?.Invoke(other.GameObject);
    }
}
