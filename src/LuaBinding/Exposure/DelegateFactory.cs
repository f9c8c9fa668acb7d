using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace LuaBinding.Exposure;

/// <summary>
/// Turns a Lua function into a host callback of any concrete delegate type. The delegate calls the
/// function with its arguments and converts the first result to its return type; a Lua error is
/// logged and the delegate returns the default value. Each delegate remembers its function, which is
/// what scripts read back from a callback field.
/// </summary>
static class DelegateFactory
{
    /// <summary>
    /// Holds one factory per delegate type. Threads racing on a new type may each run Compile, but
    /// a single result is kept.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Func<LuaFunctionRef, Delegate>> s_factories = new();
    static readonly MethodInfo s_invoke = typeof(LuaFunctionRef).GetMethod(nameof(LuaFunctionRef.InvokeForResult), BindingFlags.NonPublic | BindingFlags.Instance)!;
    static readonly MethodInfo s_resultAs = typeof(DelegateFactory).GetMethod(nameof(ResultAs), BindingFlags.NonPublic | BindingFlags.Static)!;

    static readonly ConditionalWeakTable<Delegate, LuaFunctionRef> s_functions = new();

    public static Delegate Create(Type delegateType, LuaFunctionRef function)
    {
        var callback = s_factories.GetOrAdd(delegateType, Compile)(function);
        s_functions.AddOrUpdate(callback, function);
        return callback;
    }

    /// <summary>The Lua function behind a delegate made here; null for a delegate of the host's own.</summary>
    public static LuaFunctionRef? FunctionOf(Delegate callback) => s_functions.TryGetValue(callback, out var function) ? function : null;

    static Func<LuaFunctionRef, Delegate> Compile(Type delegateType)
    {
        MethodInfo signature = delegateType.GetMethod("Invoke")!;
        // A ref, out or in parameter cannot travel in an object array. The throw leaves nothing
        // cached, so a later request for the type fails the same way.
        if (signature.GetParameters().Any(p => p.ParameterType.IsByRef))
            throw new BindingException($"callbacks of type {delegateType.Name} cannot be written in Lua");

        var function = Expression.Parameter(typeof(LuaFunctionRef), "function");
        ParameterExpression[] parameters = [.. signature.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name))];
        Expression call = Expression.Call(function, s_invoke,
            Expression.NewArrayInit(typeof(object), parameters.Select(p => Expression.Convert(p, typeof(object)))));
        if (signature.ReturnType != typeof(void))
            call = Expression.Call(s_resultAs.MakeGenericMethod(signature.ReturnType), call);
        var callback = Expression.Lambda(delegateType, call, parameters);
        // The callback is nested in an outer lambda that takes the function, so compilation is
        // paid once per type and not once per Lua function.
        return Expression.Lambda<Func<LuaFunctionRef, Delegate>>(callback, function).Compile();
    }

    static T? ResultAs<T>(object? value)
    {
        if (value is T typed)
            return typed;
        if (value is null)
            return default;
        try
        {
            Type target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            // Enums go through ToObject because ChangeType does not turn numbers into them. For an
            // int result 2.5 becomes 2, as Convert rounds halves to even; a value that cannot be
            // converted throws and yields the default.
            return target.IsEnum ? (T)Enum.ToObject(target, value) : (T)Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }
        catch (Exception)
        {
            return default;
        }
    }
}
