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

    public string onTriggerEnter2D = "";
    public string onTriggerStay2D = "";
    public string onTriggerExit2D = "";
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
