using System.Globalization;
using System.Runtime.CompilerServices;
using KeraLua;

namespace LuaBinding.Exposure;

/// <summary>
/// Moves values between the Lua stack and C#: scores how well a Lua value fits a parameter (for
/// overload resolution), converts it, and pushes C# values. Strings are UTF-8 text; a byte array
/// is a Lua string of the same bytes both ways, and takes a number as Lua writes it, as text does;
/// a value of an exposed enum is that enum, and an integer is taken where an enum is expected (and
/// an enum where an integer is); a tuple is a Lua sequence of its items.
/// </summary>
sealed class LuaMarshal(LuaEnv env, ObjectTable objects, Func<Lua, Type, TypeBinding> bindingFor, Func<Lua, int, Type?> exposedTypeAt)
{
    const int Exact = 3, Good = 2, Loose = 1, NoMatch = -1;

    public ObjectTable Objects { get; } = objects;

    public LuaText Text { get; } = new();

    readonly Dictionary<Enum, Enum> _enumValues = [];

    /// <summary>How well the value at <paramref name="index"/> fits <paramref name="p"/>; negative when it cannot.</summary>
    public int Score(Lua s, int index, ParameterSpec p)
    {
        LuaType t = s.Type(index);
        if (t == LuaType.Nil || IsDestroyed(s, index, t))
            return p.AcceptsNil ? Loose : NoMatch;
        switch (p.Kind)
        {
            case ValueKind.Boolean:
                return t == LuaType.Boolean ? Exact : NoMatch;
            case ValueKind.Integer:
                if (t == LuaType.UserData)
                    return Objects.TryGet(s, index, out object? e) && e is Enum ? Loose : NoMatch;
                return t == LuaType.Number ? (s.IsInteger(index) ? Exact : Loose) : NoMatch;
            case ValueKind.Float:
                return t == LuaType.Number ? (s.IsInteger(index) ? Good : Exact) : NoMatch;
            case ValueKind.String:
                return t == LuaType.String ? Exact : t == LuaType.Number ? Loose : NoMatch;
            case ValueKind.Char:
                return t == LuaType.String ? Loose : NoMatch;
            case ValueKind.Bytes:
                return t == LuaType.String ? Good : t == LuaType.Number ? Loose : NoMatch;
            case ValueKind.Enum:
                if (t == LuaType.UserData)
                    return Objects.TryGet(s, index, out object? value) && value?.GetType() == p.Type ? Exact : NoMatch;
                return t == LuaType.Number && s.IsInteger(index) ? Good : t == LuaType.String ? Loose : NoMatch;
            case ValueKind.Object:
                return Loose;
            case ValueKind.Function or ValueKind.Delegate:
                return t == LuaType.Function ? Exact : NoMatch;
            case ValueKind.Table:
                return t == LuaType.Table ? Exact : NoMatch;
            case ValueKind.Sequence when t == LuaType.Table:
                return FirstElementFits(s, index, p.Element!) ? Good : NoMatch;
            case ValueKind.ExposedType:
                return t == LuaType.UserData && exposedTypeAt(s, index) is not null ? Exact : NoMatch;
            default:
                if (t == LuaType.UserData && Objects.TryGet(s, index, out object? o) && o is not null)
                    return o.GetType() == p.Type ? Exact : p.Type.IsInstanceOfType(o) ? Good : NoMatch;
                if (t == LuaType.Number)
                    return (s.IsInteger(index) ? p.FromInteger ?? p.FromFloat : p.FromFloat) is not null ? Loose : NoMatch;
                return t == LuaType.String && p.FromString is not null ? Loose : NoMatch;
        }
    }

    /// <summary>Converts the value at <paramref name="index"/>, which <see cref="Score"/> accepted.</summary>
    public object? Convert(Lua s, int index, ParameterSpec p)
    {
        LuaType t = s.Type(index);
        if (t == LuaType.Nil || IsDestroyed(s, index, t))
            return null;
        switch (p.Kind)
        {
            case ValueKind.Boolean:
                return s.ToBoolean(index);
            case ValueKind.Integer:
                if (t == LuaType.UserData && Objects.TryGet(s, index, out object? e))
                    return System.Convert.ChangeType(e, p.Type, CultureInfo.InvariantCulture)!;
                return ToInteger(s, index, p.Type);
            case ValueKind.Float:
                double d = s.ToNumber(index);
                return Type.GetTypeCode(p.Type) switch
                {
                    TypeCode.Single => (float)d,
                    TypeCode.Decimal => ToDecimal(d),
                    _ => d,
                };
            case ValueKind.String:
                return Text.Read(s, index);
            case ValueKind.Char:
                string text = s.ToString(index, false) ?? "";
                return text.Length == 1 ? text[0] : throw new BindingException($"a one-character string is needed, got \"{text}\"");
            case ValueKind.Bytes:
                return t == LuaType.String ? s.ToBuffer(index, false) : NumberBytes(s, index);
            case ValueKind.Enum:
                return ToEnum(s, index, p.Type);
            case ValueKind.Object:
                return ToObject(s, index);
            case ValueKind.Function:
                return NewFunctionRef(s, index);
            case ValueKind.Table:
                return NewTableRef(s, index);
            case ValueKind.Sequence when t == LuaType.Table:
                return ToCollection(s, index, p);
            case ValueKind.Delegate:
                return DelegateFactory.Create(p.Type, NewFunctionRef(s, index));
            case ValueKind.ExposedType:
                return exposedTypeAt(s, index);
            default:
                if (t == LuaType.UserData)
                    return Objects.TryGet(s, index, out object? o) ? o : null;
                if (t == LuaType.Number)
                {
                    bool isInteger = s.IsInteger(index);
                    var conversion = (isInteger ? p.FromInteger ?? p.FromFloat : p.FromFloat)!;
                    Type source = conversion.GetParameters()[0].ParameterType;
                    object argument = source == typeof(double) ? s.ToNumber(index) : ToInteger(s, index, source);
                    return conversion.Invoke(null, [argument]);
                }
                return p.FromString!.Invoke(null, [s.ToString(index, false)]);
        }
    }

    /// <summary>The value at <paramref name="index"/> as its natural C# value.</summary>
    public object? ToObject(Lua s, int index)
    {
        switch (s.Type(index))
        {
            case LuaType.Boolean:
                return s.ToBoolean(index);
            case LuaType.Number:
                return s.IsInteger(index) ? (object)s.ToInteger(index) : s.ToNumber(index);
            case LuaType.String:
                return Text.Read(s, index);
            case LuaType.Table:
                return NewTableRef(s, index);
            case LuaType.Function:
                return NewFunctionRef(s, index);
            case LuaType.UserData:
                return Objects.TryGet(s, index, out object? o) ? o : null;
            default:
                return null;
        }
    }

    public void Push(Lua s, object? value)
    {
        switch (value)
        {
            case null:
                s.PushNil();
                return;
            case string text:
                LuaText.Push(s, text);
                return;
            case bool b:
                s.PushBoolean(b);
                return;
            case int i:
                s.PushInteger(i);
                return;
            case long l:
                s.PushInteger(l);
                return;
            case double d:
                s.PushNumber(d);
                return;
            case float f:
                s.PushNumber(f);
                return;
            case byte[] bytes:
                s.PushBuffer(bytes);
                return;
            case LuaRef reference:
                reference.Push(s, env);
                return;
            case Delegate callback when DelegateFactory.FunctionOf(callback) is { } function:
                function.Push(s, env);
                return;
            case Enum e:
                PushEnum(s, e);
                return;
            case char c:
                s.PushString(c.ToString());
                return;
            case decimal m:
                s.PushNumber((double)m);
                return;
            case byte or sbyte or short or ushort or uint:
                s.PushInteger(System.Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            case ulong u:
                s.PushInteger(unchecked((long)u));
                return;
            case ITuple tuple when value.GetType().IsValueType:
                PushItems(s, tuple);
                return;
        }
        Type type = value.GetType();
        if (ExposurePolicy.IsForbidden(type))
            throw new BindingException($"a value of type {type.Name} is not accessible from scripts");
        int metatable = bindingFor(s, type).InstanceMetatable;
        if (!ValueCells.TryPushBoxed(s, value, metatable))
            Objects.Push(s, value, metatable);
    }

    /// <summary>A tuple as the sequence of its items, from 1: several values in one, which a property can give too.</summary>
    void PushItems(Lua s, ITuple tuple)
    {
        s.CheckStack(2);
        s.CreateTable(tuple.Length, 0);
        for (int i = 0; i < tuple.Length; i++)
        {
            Push(s, tuple[i]);
            s.RawSetInteger(-2, i + 1);
        }
    }

    /// <summary>Pushes a value of a type <see cref="ValueCells"/> carries, without boxing it.</summary>
    public void PushValue<T>(Lua s, T value) where T : unmanaged => ValueCells.Push(s, value, bindingFor(s, typeof(T)).InstanceMetatable);

    /// <summary>
    /// A value of an exposed enum is that enum to scripts: one shared box per value, so equal values are
    /// the same Lua value (== and table keys work). Values of other enums stay integers.
    /// </summary>
    void PushEnum(Lua s, Enum value)
    {
        var binding = bindingFor(s, value.GetType());
        if (!binding.IsListed)
        {
            s.PushInteger(System.Convert.ToInt64(value, CultureInfo.InvariantCulture));
            return;
        }
        if (!_enumValues.TryGetValue(value, out var shared))
            _enumValues[value] = shared = value;
        Objects.Push(s, shared, binding.InstanceMetatable);
    }

    /// <summary>True for the class proxy (<c>CS.Name</c>) of an exposed type.</summary>
    public bool IsClassProxy(Lua s, int index) => exposedTypeAt(s, index) is not null;

    public void PushText(Lua s, string? text)
    {
        if (text is null)
            s.PushNil();
        else
            LuaText.Push(s, text);
    }

    /// <summary>The Lua type name of a value, or the exposed type name of a host object, for messages.</summary>
    public string Describe(Lua s, int index)
    {
        LuaType t = s.Type(index);
        if (t == LuaType.UserData && Objects.TryGet(s, index, out object? o))
            return o is null ? "destroyed object" : bindingFor(s, o.GetType()).Name;
        return t switch
        {
            LuaType.Nil or LuaType.None => "nil",
            LuaType.Boolean => "boolean",
            LuaType.Number => "number",
            LuaType.String => "string",
            LuaType.Table => "table",
            LuaType.Function => "function",
            LuaType.Thread => "thread",
            _ => "userdata",
        };
    }

    /// <summary>An object destroyed in an earlier frame is given to the host as nil, as it compares in the engine.</summary>
    bool IsDestroyed(Lua s, int index, LuaType t) => t == LuaType.UserData && Objects.TryGet(s, index, out object? o) && o is null;

    public BindingException DestroyedObject(Lua s, int index) =>
        new($"the object was destroyed and can no longer be used ({Describe(s, index)})");

    LuaFunctionRef NewFunctionRef(Lua s, int index)
    {
        s.PushCopy(index);
        return new LuaFunctionRef(env, s.Ref(LuaRegistry.Index));
    }

    LuaTableRef NewTableRef(Lua s, int index)
    {
        s.PushCopy(index);
        return new LuaTableRef(env, s.Ref(LuaRegistry.Index));
    }

    /// <summary>A number's bytes as Lua writes it, taken from a copy so that the argument stays a number.</summary>
    static byte[] NumberBytes(Lua s, int index)
    {
        s.CheckStack(1);
        s.PushCopy(index);
        byte[] bytes = s.ToBuffer(-1, false);
        s.Pop(1);
        return bytes;
    }

    /// <summary>An empty table fits any element type; otherwise its first value decides.</summary>
    bool FirstElementFits(Lua s, int index, ParameterSpec element)
    {
        index = s.AbsIndex(index);
        s.CheckStack(1);
        bool fits = s.RawGetInteger(index, 1) == LuaType.Nil || Score(s, s.GetTop(), element) >= 0;
        s.Pop(1);
        return fits;
    }

    /// <summary>The sequence 1..#t of the table at <paramref name="index"/> as an array or list of the parameter's type.</summary>
    System.Collections.IList ToCollection(Lua s, int index, ParameterSpec p)
    {
        index = s.AbsIndex(index);
        int count = checked((int)s.RawLen(index));
        var collection = p.NewCollection(count);
        s.CheckStack(1);
        for (int i = 0; i < count; i++)
        {
            s.RawGetInteger(index, i + 1);
            try
            {
                int top = s.GetTop();
                if (Score(s, top, p.Element!) < 0)
                    throw new BindingException($"cannot assign a {Describe(s, top)} to element {i + 1} of a {p.DisplayName}");
                object? value = Convert(s, top, p.Element!);
                if (p.Type.IsArray)
                    collection[i] = value;
                else
                    collection.Add(value);
            }
            finally
            {
                s.Pop(1);
            }
        }
        return collection;
    }

    static object ToInteger(Lua s, int index, Type type)
    {
        long v;
        if (s.IsInteger(index))
            v = s.ToInteger(index);
        else
        {
            double d = Math.Truncate(s.ToNumber(index));
            if (!(d >= long.MinValue && d < 9.2233720368547758E18))
                throw new BindingException($"number has no integer representation for {type.Name}");
            v = (long)d;
        }
        try
        {
            return Type.GetTypeCode(type) switch
            {
                TypeCode.SByte => checked((sbyte)v),
                TypeCode.Byte => checked((byte)v),
                TypeCode.Int16 => checked((short)v),
                TypeCode.UInt16 => checked((ushort)v),
                TypeCode.Int32 => checked((int)v),
                TypeCode.UInt32 => checked((uint)v),
                TypeCode.UInt64 => checked((ulong)v),
                _ => v,
            };
        }
        catch (OverflowException)
        {
            throw new BindingException($"number {v} is out of range for {type.Name}");
        }
    }

    static decimal ToDecimal(double d) =>
        double.IsFinite(d) && Math.Abs(d) < 7.9e28 ? (decimal)d : throw new BindingException($"number {d} is out of range for Decimal");

    object ToEnum(Lua s, int index, Type type)
    {
        if (s.Type(index) == LuaType.UserData && Objects.TryGet(s, index, out object? shared))
            return shared!;
        if (s.Type(index) == LuaType.Number)
            return Enum.ToObject(type, s.ToInteger(index));
        string name = s.ToString(index, false) ?? "";
        return Enum.TryParse(type, name, ignoreCase: false, out object? value)
            ? value!
            : throw new BindingException($"'{name}' is not a value of {type.Name}");
    }
}
