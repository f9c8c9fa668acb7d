/*
 * Wraps something callable together with the specs that its arguments are scored and converted by.
 * TryCreate admits a method or constructor only if all its parameters can be marshalled, and
 * StructDefault stands for creating a struct without arguments. Calls go either through Invoke,
 * which uses reflection invokers, or through Direct when a compiled call could be made.
 */
using System.Reflection;

namespace LuaBinding.Exposure;

/// <summary>One callable signature: a method, a constructor, or the default value of a struct.</summary>
sealed class Overload
{
    /// <summary>
    /// Exactly one of these three is set, by the constructor that ran; Invoke tests them in this
    /// order.
    /// </summary>
    readonly MethodInvoker? _method;
    readonly ConstructorInvoker? _constructor;
    readonly Type? _defaultOf;
    DirectCall? _direct;
    /// <summary>
    /// Kept apart from _direct because null is also a valid outcome: it stops a failed compilation
    /// from being tried again on each access.
    /// </summary>
    bool _directBuilt;

    Overload(ParameterSpec[] parameters, bool returnsValue)
    {
        Parameters = parameters;
        ReturnsValue = returnsValue;
    }

    Overload(MethodInfo method)
        : this(Specs(method), method.ReturnType != typeof(void))
    {
        _method = MethodInvoker.Create(method);
        Member = method;

    }

    Overload(ConstructorInfo constructor)
        : this(Specs(constructor), returnsValue: true)
    {
        _constructor = ConstructorInvoker.Create(constructor);
        Member = constructor;

    }

    Overload(Type structType)
        : this([], returnsValue: true) => _defaultOf = structType;

    public ParameterSpec[] Parameters { get; }

    /// <summary>The method or constructor called; null for a struct's default value.</summary>
    public MethodBase? Member { get; }

    public bool ReturnsValue { get; }

    /// <summary>The call with every parameter given, when its parameters are plain values; built on first use.</summary>
    public DirectCall? Direct
    {
        get
        {
            if (!_directBuilt)
            {
                _direct = Member is null ? null : DirectCallCompiler.TryCompile(Member, Parameters);
                _directBuilt = true;
            }
            return _direct;
        }
    }

    public static Overload? TryCreate(MethodBase member)
    {
        var parameters = member.GetParameters();
        // One unusable parameter rejects the whole overload, even if that parameter is optional.
        // Open generic methods are refused since they cannot be invoked.
        if (ExposurePolicy.IsHidden(member) || member.ContainsGenericParameters
            || !parameters.All(p => ExposurePolicy.IsUsableParameter(p) && ParameterSpec.IsSupported(p.ParameterType)))
            return null;
        return member switch
        {
            MethodInfo m when ExposurePolicy.IsUsableResult(m.ReturnType) => new Overload(m),
            ConstructorInfo c => new Overload(c),
            _ => null,
        };
    }

    public static Overload StructDefault(Type structType) => new(structType);

    /// <summary>
    /// Takes one entry per parameter, already converted. The target matters only for methods.
    /// </summary>
    public object? Invoke(object? target, object?[] arguments)
    {
        // AsSpan picks the invoker overload that spreads the array over the parameters instead of
        // passing it as a single argument.
        if (_method is not null)
            return _method.Invoke(target, arguments.AsSpan());
        if (_constructor is not null)
            return _constructor.Invoke(arguments.AsSpan());
        return Activator.CreateInstance(_defaultOf!);
    }

    static ParameterSpec[] Specs(MethodBase member) => [.. member.GetParameters().Select(ParameterSpec.ForParameter)];
}
