namespace Core;

/// <summary>A plain object that exists once, made on first use with its parameterless constructor.</summary>
public abstract class SingletonClass<T> where T : SingletonClass<T>, new()
{
    static T? _instance;

    public static T Instance => _instance ??= new T();
}
