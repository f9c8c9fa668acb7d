/*
 * Compiles one method or constructor into an expression-tree delegate that moves values between
 * the Lua stack and the host call. TryCompile picks a StackReader or ValueCells reader for each
 * parameter through ReaderFor, and gives up with null as soon as one parameter has none. The
 * delegate it builds runs in a fixed order: read every argument into a typed local, call the
 * member inside a catch, push true, then push the result in the form PushResult chose. The
 * returned int is -1 when a reader declined, the positive value of HostBridge.FailHost when the
 * member threw, and otherwise the number of values pushed.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using KeraLua;

namespace LuaBinding.Exposure;

/// <summary>
/// A call of one overload with every parameter given: reads the arguments straight off the stack,
/// calls the member and pushes (true, result), with no argument array, boxing or reflection (a
/// vector, rotation or colour travels as a value cell).
/// Returns -1, before anything is called or converted, when an argument is not of the plain form
/// it reads; the general path then converts it or reports the mismatch.
/// </summary>
delegate int DirectCall(LuaMarshal marshal, Lua s, object? target, int first);

/// <summary>Builds the <see cref="DirectCall"/> of a method or constructor whose parameters are all plain values.</summary>
static class DirectCallCompiler
{
    /// <summary>
    /// Looked up once and shared by every compiled delegate. The integer reader, the value-cell
    /// reader and the value-cell push are open generic methods, closed with MakeGenericMethod for
    /// the concrete type before they are used.
    /// </summary>
    static readonly MethodInfo s_readBoolean = typeof(StackReader).GetMethod(nameof(StackReader.TryReadBoolean))!;
    static readonly MethodInfo s_readInteger = typeof(StackReader).GetMethod(nameof(StackReader.TryReadInteger))!;
    static readonly MethodInfo s_readDouble = typeof(StackReader).GetMethod(nameof(StackReader.TryReadDouble))!;
    static readonly MethodInfo s_readSingle = typeof(StackReader).GetMethod(nameof(StackReader.TryReadSingle))!;
    static readonly MethodInfo s_readString = typeof(StackReader).GetMethod(nameof(StackReader.TryReadString))!;
    static readonly MethodInfo s_readObject = typeof(StackReader).GetMethod(nameof(StackReader.TryReadHostObject))!;
    static readonly MethodInfo s_readValue = typeof(ValueCells).GetMethod(nameof(ValueCells.TryRead))!;
    static readonly MethodInfo s_fail = typeof(HostBridge).GetMethod(nameof(HostBridge.FailHost), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo s_pushBoolean = typeof(LuaStack).GetMethod(nameof(LuaStack.PushBoolean))!;
    static readonly MethodInfo s_pushInteger = typeof(LuaStack).GetMethod(nameof(LuaStack.PushInteger))!;
    static readonly MethodInfo s_pushNumber = typeof(LuaStack).GetMethod(nameof(LuaStack.PushNumber))!;
    static readonly PropertyInfo s_handle = typeof(Lua).GetProperty(nameof(Lua.Handle))!;
    static readonly MethodInfo s_pushText = typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.PushText))!;
    static readonly MethodInfo s_push = typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.Push))!;
    static readonly MethodInfo s_pushValue = typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.PushValue))!;

    /// <summary>Null when a parameter needs the general conversion, or the receiver is a struct (its copy would be called).</summary>
    public static DirectCall? TryCompile(MethodBase member, ParameterSpec[] specs)
    {
        if (member is MethodInfo { IsStatic: false, DeclaringType.IsValueType: true })
            return null;
        var parameters = member.GetParameters();
        var readers = new MethodInfo[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            // The choice is made while compiling, so a single parameter without a reader rules out
            // the direct path for the whole overload.
            if (ReaderFor(parameters[i].ParameterType, specs[i]) is not { } reader)
                return null;
            readers[i] = reader;
        }

        var marshal = Expression.Parameter(typeof(LuaMarshal), "marshal");
        var s = Expression.Parameter(typeof(Lua), "s");
        var target = Expression.Parameter(typeof(object), "target");
        var first = Expression.Parameter(typeof(int), "first");
        var done = Expression.Label(typeof(int), "done");
        // The raw state pointer is fetched once per call, because most readers and pushes take it
        // instead of the Lua object.
        var state = Expression.Variable(typeof(IntPtr), "L");
        var locals = new List<ParameterExpression> { state };
        var body = new List<Expression> { Expression.Assign(state, Expression.Property(s, s_handle)) };

        var arguments = new Expression[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            Type type = parameters[i].ParameterType;
            // The host object reader hands back a plain object, so its local must be typed object
            // and is cast to the parameter type only when passed on. The other readers write
            // straight into a local of the parameter's own type.
            bool readsObject = readers[i] == s_readObject;
            var value = Expression.Variable(readsObject ? typeof(object) : type, "a" + i);
            locals.Add(value);
            // Arguments sit side by side on the stack: with first = 2, the third parameter (i = 2)
            // is read at index 4.
            Expression index = Expression.Add(first, Expression.Constant(i));
            Expression read = readsObject
                ? Expression.Call(readers[i], marshal, s, index, Expression.Constant(type), value)
                : readers[i] == s_readString ? Expression.Call(readers[i], marshal, s, index, value)
                : Expression.Call(readers[i], state, index, value);
            // These checks all come before the call expression, so a mismatch in the last argument
            // still leaves the member uncalled and nothing pushed.
            body.Add(Expression.IfThen(Expression.Not(read), Expression.Return(done, Expression.Constant(-1))));
            arguments[i] = readsObject ? Expression.Convert(value, type) : value;
        }

        Expression call = member switch
        {
            ConstructorInfo c => Expression.New(c, arguments),
            MethodInfo { IsStatic: true } m => Expression.Call(m, arguments),
            MethodInfo m => Expression.Call(Expression.Convert(target, m.DeclaringType!), m, arguments),
            _ => throw new ArgumentException("not a method or constructor", nameof(member)),
        };
        Type resultType = call.Type;
        var failure = Expression.Variable(typeof(int), "failure");
        var exception = Expression.Variable(typeof(Exception), "e");
        locals.Add(failure);
        ParameterExpression? result = null;
        Expression invoke = call;
        if (resultType != typeof(void))
        {
            // A void call has no value to assign, so the result local exists only for members that
            // return something.
            result = Expression.Variable(resultType, "result");
            locals.Add(result);
            invoke = Expression.Assign(result, call);
        }
        // Only the member call is guarded; an exception from a reader or a push is not caught
        // here. Both blocks are typed void because the try and catch bodies must agree in type, so
        // the outcome travels through the failure local, which stays 0 when nothing is thrown.
        body.Add(Expression.TryCatch(
            Expression.Block(typeof(void), invoke),
            Expression.Catch(exception, Expression.Block(typeof(void), Expression.Assign(failure, Expression.Call(s_fail, s, exception))))));
        body.Add(Expression.IfThen(Expression.GreaterThan(failure, Expression.Constant(0)), Expression.Return(done, failure)));
        body.Add(Expression.Call(s_pushBoolean, state, Expression.Constant(1)));
        // The label's own value is what the delegate returns when control falls through to it: 1
        // for true alone, 2 for true and a result. Early returns jump to the same label with their
        // own value.
        if (result is null)
            body.Add(Expression.Label(done, Expression.Constant(1)));
        else
        {
            body.Add(PushResult(marshal, s, state, result));
            body.Add(Expression.Label(done, Expression.Constant(2)));
        }
        return Expression.Lambda<DirectCall>(Expression.Block(typeof(int), locals, body), marshal, s, target, first).Compile();
    }

    /// <summary>
    /// The order matters: bool, double and float are primitives too and must be taken before the
    /// integer test. An enum is not primitive, so it never gets the integer reader.
    /// </summary>
    static MethodInfo? ReaderFor(Type type, ParameterSpec parameter)
    {
        if (type == typeof(bool))
            return s_readBoolean;
        if (type == typeof(double))
            return s_readDouble;
        if (type == typeof(float))
            return s_readSingle;
        if (type == typeof(string))
            return s_readString;
        if (parameter.Kind == ValueKind.Integer && type.IsPrimitive)
            return s_readInteger.MakeGenericMethod(type);
        if (parameter.Kind == ValueKind.Host && !type.IsValueType)
            return s_readObject;
        if (ValueCells.Carries(type))
            return s_readValue.MakeGenericMethod(type);
        return null;
    }

    /// <summary>
    /// Picks the push from the static return type while compiling, so the delegate does no type
    /// test of its own at run time.
    /// </summary>
    static Expression PushResult(ParameterExpression marshal, ParameterExpression s, ParameterExpression state, ParameterExpression result)
    {
        Type type = result.Type;
        if (type == typeof(bool))
            return Expression.Call(s_pushBoolean, state, Expression.Condition(result, Expression.Constant(1), Expression.Constant(0)));
        if (type == typeof(double))
            return Expression.Call(s_pushNumber, state, result);
        if (type == typeof(float))
            return Expression.Call(s_pushNumber, state, Expression.Convert(result, typeof(double)));
        if (type == typeof(string))
            return Expression.Call(marshal, s_pushText, s, result);
        // Enums are not primitive, and char and the pointer-sized types are excluded by name, so
        // they go on to the checks below.
        if (type.IsPrimitive && type != typeof(char) && type != typeof(IntPtr) && type != typeof(UIntPtr))
            return Expression.Call(s_pushInteger, state, Expression.Convert(result, typeof(long)));
        if (ValueCells.Carries(type))
            return Expression.Call(marshal, s_pushValue.MakeGenericMethod(type), s, result);
        // The general push takes an object, so a struct that no value cell carries is boxed here.
        return Expression.Call(marshal, s_push, s, type.IsValueType ? Expression.Convert(result, typeof(object)) : result);
    }
}

/// <summary>
/// The argument reads of <see cref="DirectCall"/>: each takes the value when it has the plain form
/// the general conversion would turn into the same value, and declines anything else.
/// </summary>
static unsafe class StackReader
{
    public static bool TryReadBoolean(IntPtr state, int index, out bool value)
    {
        // The type is tested first because Lua's truth conversion gives an answer for any value;
        // nil or a number is declined rather than read as false or true.
        bool isBoolean = LuaStack.Type(state, index) == LuaStack.TypeBoolean;
        value = isBoolean && LuaStack.ToBoolean(state, index) != 0;
        return isBoolean;
    }

    /// <summary>
    /// Reads a Lua number into T, dropping any fraction, and declines when the whole part does not
    /// fit T. For example, 3.7 gives 3 and -3.7 gives -3.
    /// </summary>
    public static bool TryReadInteger<T>(IntPtr state, int index, out T value) where T : IBinaryInteger<T>
    {
        value = T.Zero;
        if (LuaStack.Type(state, index) != LuaStack.TypeNumber)
            return false;
        int exact;
        long v = LuaStack.ToIntegerX(state, index, &exact);
        if (exact == 0)
        {
            double d = Math.Truncate(LuaStack.ToNumber(state, index));
            // The negated form also declines NaN, for which both comparisons are false. The upper
            // bound is 2^63 and exclusive, since long.MaxValue has no exact double; -2^63 has one
            // and is allowed.
            if (!(d >= long.MinValue && d < 9.2233720368547758E18))
                return false;
            v = (long)d;
        }
        // Saturating and then comparing detects overflow: 300 read as a byte becomes 255, which
        // differs from 300, so the read is declined.
        value = T.CreateSaturating(v);
        return long.CreateTruncating(value) == v;
    }

    public static bool TryReadDouble(IntPtr state, int index, out double value)
    {
        // Lua would also convert a numeric string such as "12", so the type test keeps strings
        // out.
        bool isNumber = LuaStack.Type(state, index) == LuaStack.TypeNumber;
        value = isNumber ? LuaStack.ToNumber(state, index) : 0;
        return isNumber;
    }

    public static bool TryReadSingle(IntPtr state, int index, out float value)
    {
        bool isNumber = LuaStack.Type(state, index) == LuaStack.TypeNumber;
        // The cast rounds to the nearest float, and a number beyond float's range, such as 1e300,
        // becomes infinity instead of being declined.
        value = isNumber ? (float)LuaStack.ToNumber(state, index) : 0;
        return isNumber;
    }

    public static bool TryReadString(LuaMarshal marshal, Lua s, int index, out string? value)
    {
        value = null;
        int t = LuaStack.Type(s.Handle, index);
        if (t == LuaStack.TypeNil)
            return true;
        // A number would be turned into a string in place, changing what a failed call reports.
        if (t != LuaStack.TypeString)
            return false;
        value = marshal.Text.Read(s, index);
        return true;
    }

    /// <summary>A live host object of <paramref name="type"/>, or nil for it.</summary>
    public static bool TryReadHostObject(LuaMarshal marshal, Lua s, int index, Type type, out object? value)
    {
        value = null;
        int t = LuaStack.Type(s.Handle, index);
        if (t == LuaStack.TypeNil)
            return true;
        // The instance test accepts derived types and guarantees that the cast compiled into the
        // delegate succeeds. After a false return, value may still hold an object of another type
        // and must be ignored.
        return t == LuaStack.TypeUserData && marshal.Objects.TryGet(s, index, out value) && value is not null && type.IsInstanceOfType(value);
    }
}
