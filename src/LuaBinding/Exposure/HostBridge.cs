/*
 * Links Lua metatables to C# members through integer ids. Register and BindingFor create a type's
 * binding and build its metatables, storing ids that index _bindings, _groups and _accessors. At
 * run time Lua hands an id back as the first argument of a raw function, which looks the entry up,
 * checks the receiver, picks and runs a member, and leaves its results on the Lua stack.
 * LuaMarshal converts the values and calls back into BindingFor, so a type that was not registered
 * gets a binding when one of its values is first pushed.
 */
using System.Reflection;
using KeraLua;

namespace LuaBinding.Exposure;

/// <summary>
/// The raw C# functions behind exposed types, and the registration that builds their metatables.
/// Every raw function returns normally: (true, result) on success, or (false, message, level),
/// which the bootstrap's closures raise as a Lua error. Level 0 carries a host exception's
/// message unchanged; level 2 marks a script's misuse, reported at the script's line.
/// </summary>
sealed class HostBridge
{
    const int HostFailure = 0, ScriptMisuse = 2;

    readonly LuaEnv _env;
    /// <summary>
    /// Only appended to: a binding's Id is its index here, and Lua metatables hold on to that id.
    /// </summary>
    readonly List<TypeBinding> _bindings = [];
    /// <summary>
    /// Several types may share one binding, since a derived type is cached here under its base's.
    /// Entries can be dropped and looked up again, unlike those of _bindings.
    /// </summary>
    readonly Dictionary<Type, TypeBinding> _bindingOf = [];
    /// <summary>
    /// Keyed by the address of the proxy's userdata block, so a proxy is recognised by identity and
    /// other values find no entry.
    /// </summary>
    readonly Dictionary<IntPtr, Type> _classProxies = [];
    /// <summary>
    /// The index is the id given to each method closure, so entries must keep their place.
    /// </summary>
    readonly List<MethodGroup> _groups = [];
    readonly List<MemberAccessor> _accessors = [];

    // Delegates handed to Lua live as long as this bridge.
    readonly LuaFunction _invoke, _get, _set, _indexOther, _newIndexOther, _staticOther, _construct, _toString, _binary, _unary, _release;

    /// <summary>
    /// Marshal takes BindingFor and ExposedTypeAt as callbacks. The collections they use are filled
    /// in by field initializers, which run before this body.
    /// </summary>
    public HostBridge(LuaEnv env, ObjectTable objects)
    {
        _env = env;
        Marshal = new LuaMarshal(env, objects, BindingFor, ExposedTypeAt);
        _invoke = Invoke;
        _get = Get;
        _set = Set;
        _indexOther = IndexOther;
        _newIndexOther = NewIndexOther;
        _staticOther = StaticOther;
        _construct = Construct;
        _toString = ToText;
        _binary = Binary;
        _unary = Unary;
        _release = Release;
    }

    public LuaMarshal Marshal { get; }

    /// <summary>
    /// Hands out the stored delegates, not the methods: converting a method here would make a new
    /// delegate that nothing keeps alive, and the garbage collector could free it while Lua still
    /// holds its function pointer.
    /// </summary>
    public IEnumerable<(string Name, LuaFunction Function)> RawFunctions =>
    [
        ("invoke", _invoke), ("get", _get), ("set", _set), ("index_other", _indexOther), ("newindex_other", _newIndexOther),
        ("static_other", _staticOther), ("construct", _construct), ("tostr", _toString), ("binop", _binary), ("unop", _unary),
        ("release", _release),
    ];

    /// <summary>Every exposed type with what scripts can use of it.</summary>
    public IReadOnlyList<ScriptTypeEntry> DescribeExposedTypes() => new ScriptReference(_bindings).Describe();

    /// <summary>Exposes <paramref name="type"/> to scripts as <c>CS.name</c> in the table <paramref name="rootRef"/> refers to.</summary>
    public void Register(Lua s, Type type, string name, int rootRef)
    {
        // An entry alone does not block registration: the type may only have borrowed a base's
        // binding or received an unnamed one because a value of it was pushed earlier. Only its
        // own listed binding counts as a duplicate.
        if (_bindingOf.TryGetValue(type, out var existing) && IsOwnRegistration(type, existing))
            throw new InvalidOperationException($"{type.Name} is already exposed as {existing.Name}.");
        if (ExposurePolicy.IsForbidden(type) || type.ContainsGenericParameters)
            throw new ArgumentException($"{type.Name} cannot be exposed to scripts.", nameof(type));

        // The id is the index the next line fills, so nothing may be added to _bindings between
        // the two.
        var binding = TypeBinding.Registered(_bindings.Count, type, name);
        _bindings.Add(binding);
        _bindingOf[type] = binding;
        ForgetBorrowedBindingsOfDerivedTypes(type);
        binding.InstanceMetatable = BuildInstanceMetatable(s, binding);

        // Absolute positions of the three values the following lines leave on the stack, in this
        // order: static method table, class metatable, proxy. Changing the order of the pushes
        // breaks these indices.
        int top = s.GetTop();
        int statics = top + 1, metatable = top + 2, proxy = top + 3;
        PushMethodTable(s, binding.StaticMethods);
        _env.PushFactory(s, "class_meta");
        s.PushInteger(binding.Id);
        s.PushString(name);
        s.PushCopy(statics);
        PushAccessorTable(s, binding.StaticProperties, writable: false);
        PushAccessorTable(s, binding.StaticProperties, writable: true);
        // The five arguments are the id, the name, the statics table, and the readable and
        // writable accessor tables. The one result lands at the metatable position.
        _env.CallFactory(s, 5, 1);
        // The proxy needs no memory of its own: its address identifies the type and its metatable
        // gives it behaviour.
        s.NewUserData(0);
        s.PushCopy(metatable);
        s.SetMetaTable(proxy);
        _classProxies[s.ToUserData(proxy)] = type;

        _env.PushFactory(s, "place");
        s.RawGetInteger(LuaRegistry.Index, rootRef);
        s.PushString(name);
        s.PushCopy(proxy);
        s.PushCopy(statics);
        _env.CallFactory(s, 4, 0);
        // Drops the three working values, leaving the stack as the caller had it.
        s.SetTop(top);
    }

    /// <summary>The exposed type whose class proxy (<c>CS.Name</c>) is at <paramref name="index"/>, or null.</summary>
    Type? ExposedTypeAt(Lua s, int index) => _classProxies.GetValueOrDefault(s.ToUserData(index));

    /// <summary>
    /// Looks for the type itself, then its nearest listed base class, and otherwise creates an
    /// unnamed binding. The answer is cached in _bindingOf, so the walk is made once per type until
    /// a registration drops the entry.
    /// </summary>
    TypeBinding BindingFor(Lua s, Type type)
    {
        if (_bindingOf.TryGetValue(type, out var known))
            return known;
        // With only Base registered, a Leaf deriving from Middle deriving from Base passes Middle
        // and gets Base's binding. Interfaces are not searched, and unlisted bindings of base
        // classes are passed over.
        for (Type? t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (_bindingOf.TryGetValue(t, out var inherited) && inherited.IsListed)
                return _bindingOf[type] = inherited;
        }
        var unnamed = TypeBinding.IsCollection(type)
            ? TypeBinding.CollectionView(_bindings.Count, type, CollectionName(type))
            : TypeBinding.Opaque(_bindings.Count, type);
        // Added before the metatable is built, because the metatable carries the id and the id
        // must already be this index.
        _bindings.Add(unnamed);
        unnamed.InstanceMetatable = BuildInstanceMetatable(s, unnamed);
        return _bindingOf[type] = unnamed;
    }

    /// <summary>"Sprite[]", "List&lt;AudioSource&gt;": the element by the name scripts know it by.</summary>
    string CollectionName(Type type)
    {
        // Works inwards through nested collections: an array of int arrays, with int not exposed,
        // takes Int32 from the innermost type and becomes Int32[][].
        string ElementName(Type t) => _bindingOf.TryGetValue(t, out var b) && b.IsListed ? b.Name : TypeBinding.IsCollection(t) ? CollectionName(t) : t.Name;
        return type.IsArray ? ElementName(type.GetElementType()!) + "[]" : $"{type.Name.Split('`')[0]}<{ElementName(type.GetGenericArguments()[0])}>";
    }

    /// <summary>Derived types that borrowed a binding (opaque or a base's) look theirs up again, so they find <paramref name="registered"/>.</summary>
    void ForgetBorrowedBindingsOfDerivedTypes(Type registered)
    {
        // ToList finishes the query before the dictionary is changed. Derived types with a
        // registration of their own keep it. Dropped bindings stay in _bindings, so ids already
        // held by Lua metatables still resolve.
        foreach (var derived in _bindingOf.Where(kv => kv.Key.IsSubclassOf(registered) && !IsOwnRegistration(kv.Key, kv.Value)).Select(kv => kv.Key).ToList())
            _bindingOf.Remove(derived);
    }

    /// <summary>
    /// A borrowed binding fails the type comparison because its Type is the base; an unnamed one
    /// fails IsListed.
    /// </summary>
    static bool IsOwnRegistration(Type type, TypeBinding binding) => binding.IsListed && binding.Type == type;

    /// <summary>
    /// Pushes the eight arguments of the factory in a fixed order: id, name, methods, readable
    /// accessors, writable accessors, binary operators, unary operators, and whether a finalizer is
    /// needed.
    /// </summary>
    int BuildInstanceMetatable(Lua s, TypeBinding binding)
    {
        _env.PushFactory(s, "instance_meta");
        s.PushInteger(binding.Id);
        s.PushString(binding.Name);
        PushMethodTable(s, binding.Methods);
        PushAccessorTable(s, binding.Properties, writable: false);
        PushAccessorTable(s, binding.Properties, writable: true);
        // The first of these two tables collects the binary operators, the second the unary ones.
        s.NewTable();
        s.NewTable();
        foreach (var (code, _, luaEvent, _) in OperatorTable.All)
        {
            if (binding.Operators[(int)code].Length == 0)
                continue;
            s.PushString(luaEvent);
            s.PushInteger((int)code);
            // With key and value on top, the unary table is at -3 and the binary one at -4. RawSet
            // pops the pair, so the offsets hold for the next round.
            s.RawSet(OperatorTable.IsUnary(code) ? -3 : -4);
        }
        // A value cell holds nothing of the host's: Lua frees it without a finalizer.
        s.PushBoolean(!ValueCells.Carries(binding.Type));
        _env.CallFactory(s, 8, 1);
        // Pops the metatable into the registry, which keeps it alive, and returns the key under
        // which it can be fetched again.
        return s.Ref(LuaRegistry.Index);
    }

    /// <summary>
    /// Leaves one new table on the stack that maps each name to a closure made by the factory
    /// around the group's id.
    /// </summary>
    void PushMethodTable(Lua s, Dictionary<string, MethodGroup> groups)
    {
        s.NewTable();
        foreach (var (name, group) in groups)
        {
            s.PushString(name);
            _env.PushFactory(s, "method");
            // Count is read before Add, so it is the index the group is about to take.
            s.PushInteger(_groups.Count);
            _groups.Add(group);
            _env.CallFactory(s, 1, 1);
            s.RawSet(-3);
        }
    }

    /// <summary>
    /// Leaves one table of names to accessor ids on the stack. In the writable form read-only
    /// members are left out; UnknownMember can still report them as read-only because their names
    /// remain in the binding's properties.
    /// </summary>
    void PushAccessorTable(Lua s, Dictionary<string, MemberAccessor> accessors, bool writable)
    {
        s.NewTable();
        foreach (var (name, accessor) in accessors)
        {
            if (writable && !accessor.CanWrite)
                continue;
            // An accessor that appears in both the readable and the writable table keeps a single
            // id.
            int id = _accessors.IndexOf(accessor);
            if (id < 0)
            {
                id = _accessors.Count;
                _accessors.Add(accessor);
            }
            s.PushString(name);
            s.PushInteger(id);
            s.RawSet(-3);
        }
    }

    // invoke(groupId, [receiver,] args...)
    int Invoke(IntPtr state)
    {
        Lua s = _env.StateFor(state);
        try
        {
            long id = LuaStack.ToInteger(state, 1);
            var group = id >= 0 && id < _groups.Count ? _groups[(int)id] : throw new BindingException("bad binding id");
            int first = 2;
            object? target = null;
            if (!group.IsStatic)
            {
                target = Receiver(s, 2, group.DeclaringType, group.DisplayName);
                first = 3;
            }
            // For an instance call with two arguments the stack holds id, receiver and both
            // arguments: top is 4 and first is 3, so the count is 4 - 3 + 1 = 2. A static call
            // without arguments gives 1 - 2 + 1 = 0.
            return Call(s, group, target, first, LuaStack.GetTop(state) - first + 1);
        }
        catch (Exception e)
        {
            // Lookup, receiver and conversion errors end here as script misuse. A host member that
            // throws under reflection has already been turned into a host failure by
            // InvokeConverted.
            return Fail(s, HostMessage(e), ScriptMisuse);
        }
    }

    // get(accessorId, receiver)
    int Get(IntPtr state)
    {
        Lua s = _env.StateFor(state);
        try
        {
            var accessor = Lookup(_accessors, s, 1);
            // Shortcut for a float component: it is read straight from the value cell, without
            // building an object for the receiver. When the read does not succeed, the general
            // path below does the work and the error reporting.
            if (accessor.CellFloat is { } component && ValueCells.TryReadFloat(state, 2, component, out float number))
            {
                LuaStack.PushBoolean(state, 1);
                LuaStack.PushNumber(state, number);
                return 2;
            }
            object? target = accessor.IsStatic ? null : Receiver(s, 2, accessor.DeclaringType, accessor.DisplayName);
            if (accessor.Value is { } unboxed)
                return GetValue(s, unboxed, target);
            object? value;
            try
            {
                // The inner try covers the getter alone, so its exception is reported as a host
                // failure while everything around it counts as misuse.
                value = accessor.Get(target);
            }
            catch (Exception e)
            {
                return Fail(s, HostMessage(e), HostFailure);
            }
            // A callback that came from a Lua function can be read back, and Push turns it into
            // that function again. Any other delegate is refused.
            if (value is Delegate callback && DelegateFactory.FunctionOf(callback) is null)
                throw new BindingException($"{accessor.DisplayName} is not accessible from scripts: it holds a callback of the host's own");
            s.PushBoolean(true);
            Marshal.Push(s, value);
            return 2;
        }
        catch (Exception e)
        {
            return Fail(s, HostMessage(e), ScriptMisuse);
        }
    }

    // set(accessorId, receiver, value)
    int Set(IntPtr state)
    {
        Lua s = _env.StateFor(state);
        try
        {
            var accessor = Lookup(_accessors, s, 1);
            object? target = accessor.IsStatic ? null : Receiver(s, 2, accessor.DeclaringType, accessor.DisplayName);
            // A null from SetValue means the value was not taken and the general conversion goes
            // on. Any number, even that of a failure, is the final result count.
            if (accessor.Value is { } unboxed && SetValue(s, unboxed, target) is int done)
                return done;
            // Must come before Convert, which relies on Score having accepted the value.
            if (Marshal.Score(s, 3, accessor.ValueSpec) < 0)
                throw new BindingException($"cannot assign a {Marshal.Describe(s, 3)} to {accessor.DisplayName} ({accessor.ValueSpec.DisplayName})");
            object? value = Marshal.Convert(s, 3, accessor.ValueSpec);
            try
            {
                accessor.Set(target, value);
            }
            catch (Exception e)
            {
                return Fail(s, HostMessage(e), HostFailure);
            }
            // For a struct the setter changed only the box in target, so the new value is written
            // back to the receiver at index 2. A class instance was changed in place.
            if (target is not null && target.GetType().IsValueType)
                ValueCells.WriteBack(state, 2, target);
            s.PushBoolean(true);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(s, HostMessage(e), ScriptMisuse);
        }
    }

    int GetValue(Lua s, ValueMember member, object? target)
    {
        // Pushed first because the value must lie above it. If the getter throws, Fail's three
        // values go on top and this one is not returned.
        LuaStack.PushBoolean(s.Handle, 1);
        try
        {
            member.Push(Marshal, s, target);
        }
        catch (Exception e)
        {
            return Fail(s, HostMessage(e), HostFailure);
        }
        return 2;
    }

    /// <summary>Null when the value is not a cell of the member's type, for the general conversion.</summary>
    int? SetValue(Lua s, ValueMember member, object? target)
    {
        try
        {
            if (!member.TrySet(s, target, 3))
                return null;
        }
        catch (Exception e)
        {
            // Returns 3, not null, so Set stops here and does not run the setter a second time
            // through the general path.
            return Fail(s, HostMessage(e), HostFailure);
        }
        LuaStack.PushBoolean(s.Handle, 1);
        return 1;
    }

    // index_other(typeId, receiver, key): the indexer, or a clear refusal.
    int IndexOther(IntPtr state) => CallIndexer(state, static b => b.IndexGetter, arguments: 1);

    // newindex_other(typeId, receiver, key, value)
    int NewIndexOther(IntPtr state) => CallIndexer(state, static b => b.IndexSetter, arguments: 2);

    /// <summary>
    /// The key is at index 3, followed by the value when assigning, so arguments is 1 or 2.
    /// </summary>
    int CallIndexer(IntPtr state, Func<TypeBinding, MethodGroup?> accessorOf, int arguments)
    {
        Lua s = _env.StateFor(state);
        try
        {
            var binding = Lookup(_bindings, s, 1);
            if (!binding.IsRegistered)
                throw NotExposed(binding);
            // A type without an indexer and a key that fits no overload both fall through to
            // UnknownMember. A text key on an integer indexer is thus reported as a missing
            // member.
            if (accessorOf(binding) is { } accessor && Resolve(s, accessor.Overloads, accessor.Resolutions, 3, arguments) is { } overload)
                return Invoke(s, overload, Receiver(s, 2, binding.Type, accessor.DisplayName), 3, arguments);
            throw UnknownMember(s, binding, binding.Blocked, binding.Properties.ContainsKey, isStatic: false);
        }
        catch (Exception e)
        {
            return Fail(s, HostMessage(e), ScriptMisuse);
        }
    }

    // static_other(typeId, key[, assigning])
    int StaticOther(IntPtr state)
    {
        Lua s = _env.StateFor(state);
        try
        {
            var binding = Lookup(_bindings, s, 1);
            // Removing the type id moves the key from index 2 to 1, where UnknownMember expects it
            // for statics. The binding has to be looked up first.
            s.Remove(1);
            throw UnknownMember(s, binding, binding.StaticBlocked, binding.StaticProperties.ContainsKey, isStatic: true);
        }
        catch (Exception e)
        {
            return Fail(s, HostMessage(e), ScriptMisuse);
        }
    }

    // construct(typeId, args...)
    int Construct(IntPtr state)
    {
        Lua s = _env.StateFor(state);
        try
        {
            var binding = Lookup(_bindings, s, 1);
            if (binding.Constructors is not { } constructors)
                throw new BindingException($"{binding.Name} has no public constructor");
            // Index 1 is the type id, so the arguments start at 2 and number one less than the
            // stack's top.
            return Call(s, constructors, null, 2, s.GetTop() - 1);
        }
        catch (Exception e)
        {
            return Fail(s, HostMessage(e), ScriptMisuse);
        }
    }

    // tostr(object)
    int ToText(IntPtr state)
    {
        Lua s = _env.StateFor(state);
        try
        {
            if (!Marshal.Objects.TryGet(s, 1, out object? target) || target is null)
                throw Marshal.DestroyedObject(s, 1);
            string? text;
            try
            {
                text = target.ToString();
            }
            catch (Exception e)
            {
                return Fail(s, HostMessage(e), HostFailure);
            }
            s.PushBoolean(true);
            s.PushString(text ?? "");
            return 2;
        }
        catch (Exception e)
        {
            return Fail(s, HostMessage(e), ScriptMisuse);
        }
    }

    // binop(code, a, b): resolved over the operator overloads of both operands' types.
    int Binary(IntPtr state)
    {
        Lua s = _env.StateFor(state);
        try
        {
            var code = (OperatorCode)s.ToInteger(1);
            var (candidates, resolutions) = Candidates(s, code, 2, 3);
            if (Resolve(s, candidates, resolutions, 2, 2) is not { } overload)
            {
                // Values without a common equality operator are simply unequal, so a script can
                // compare them without an error. Other operators fail.
                if (code == OperatorCode.Equal)
                {
                    s.PushBoolean(true);
                    s.PushBoolean(false);
                    return 2;
                }
                throw new BindingException($"no operator {OperatorTable.Symbol(code)} for {Marshal.Describe(s, 2)} and {Marshal.Describe(s, 3)}");
            }
            return Invoke(s, overload, null, 2, 2);
        }
        catch (Exception e)
        {
            return Fail(s, HostMessage(e), ScriptMisuse);
        }
    }

    // unop(code, a)
    int Unary(IntPtr state)
    {
        Lua s = _env.StateFor(state);
        try
        {
            var code = (OperatorCode)s.ToInteger(1);
            // Passing index 2 for both sides makes Candidates look at a single operand.
            var (candidates, resolutions) = Candidates(s, code, 2, 2);
            var overload = Resolve(s, candidates, resolutions, 2, 1) ?? throw NoOverload(s, OperatorTable.Symbol(code), 2, 1);
            return Invoke(s, overload, null, 2, 1);
        }
        catch (Exception e)
        {
            return Fail(s, HostMessage(e), ScriptMisuse);
        }
    }

    // __gc of every host userdata.
    int Release(IntPtr state)
    {
        try
        {
            Marshal.Objects.Release(_env.StateFor(state), 1);
        }
        catch (Exception)
        {
            // Collection must go on whatever happens here.
        }
        return 0;
    }

    /// <summary>The operator overloads of both operands' types, with the resolutions of one type's own set.</summary>
    (Overload[] Candidates, ResolutionCache? Resolutions) Candidates(Lua s, OperatorCode code, int left, int right)
    {
        // An operand that is no host object has no owner: for a number times a vector the left
        // side is null and the vector's operators are used alone.
        TypeBinding? a = OperatorOwner(s, code, left);
        TypeBinding? b = right == left ? null : OperatorOwner(s, code, right);
        if (b is null || a == b)
            return a is null ? ([], null) : (a.Operators[(int)code], a.OperatorResolutions[(int)code]);
        if (a is null)
            return (b.Operators[(int)code], b.OperatorResolutions[(int)code]);
        // Two different owners contribute both their sets. No cache goes with the mix, because
        // each cache belongs to the set of one type.
        return ([.. a.Operators[(int)code], .. b.Operators[(int)code]], null);
    }

    /// <summary>
    /// Null unless the value is a live host object whose binding has an overload for this operator.
    /// The var pattern always matches and only names the binding.
    /// </summary>
    TypeBinding? OperatorOwner(Lua s, OperatorCode code, int index) =>
        Marshal.Objects.TryGet(s, index, out object? o) && o is not null && BindingFor(s, o.GetType()) is var binding
            && binding.Operators[(int)code].Length > 0 ? binding : null;

    /// <summary>Resolves, converts, invokes and pushes the result.</summary>
    int Call(Lua s, MethodGroup group, object? target, int first, int count)
    {
        var overloads = group.Overloads;
        if (overloads.Length == 1)
        {
            var only = overloads[0];
            // A direct call needs every argument present, and a negative result means it did not
            // take them, so the general path follows.
            if (count == only.Parameters.Length && only.Direct is { } direct && direct(Marshal, s, target, first) is var results and >= 0)
                return results;
            // With one overload there is nothing to choose or cache; this only checks the
            // arguments. InvokeConverted is then called directly, as Invoke would try the direct
            // call again.
            if (Resolve(s, overloads, null, first, count) is null)
                throw NoOverload(s, group.DisplayName, first, count);
            return InvokeConverted(s, only, target, first, count);
        }
        var overload = Resolve(s, overloads, group.Resolutions, first, count) ?? throw NoOverload(s, group.DisplayName, first, count);
        return Invoke(s, overload, target, first, count);
    }

    int Invoke(Lua s, Overload overload, object? target, int first, int count)
    {
        if (count == overload.Parameters.Length && overload.Direct is { } direct && direct(Marshal, s, target, first) is var results and >= 0)
            return results;
        return InvokeConverted(s, overload, target, first, count);
    }

    /// <summary>The general path: converts every argument to an object, then invokes through reflection.</summary>
    int InvokeConverted(Lua s, Overload overload, object? target, int first, int count)
    {
        // Parameters beyond the passed arguments take their defaults, which Score has made sure
        // exist. For parameters a and b = 5 and one argument, a is converted and b becomes 5.
        var arguments = count == 0 && overload.Parameters.Length == 0 ? [] : new object?[overload.Parameters.Length];
        for (int i = 0; i < arguments.Length; i++)
        {
            var p = overload.Parameters[i];
            arguments[i] = i < count ? Marshal.Convert(s, first + i, p) : p.DefaultValue;
        }
        object? result;
        try
        {
            // Conversion happens before this try, so a bad argument reaches the raw function's
            // catch as misuse, and only the member's own exception becomes a host failure.
            result = overload.Invoke(target, arguments);
        }
        catch (Exception e)
        {
            return FailHost(s, e);
        }
        s.PushBoolean(true);
        if (!overload.ReturnsValue)
            return 1;
        Marshal.Push(s, result);
        return 2;
    }

    /// <summary>
    /// Returns the overload with the highest score, or null when none fits. A Lua 3 scores 3 for an
    /// integer parameter and 2 for a floating one, so the integer overload wins; 3.5 scores 1 and
    /// 3, so the other does.
    /// </summary>
    Overload? Resolve(Lua s, Overload[] overloads, ResolutionCache? resolutions, int first, int count)
    {
        if (overloads.Length > 1 && resolutions?.Find(Marshal, s, first, count) is { } known)
            return known;
        Overload? best = null;
        int bestScore = -1;
        foreach (var overload in overloads)
        {
            int score = Score(s, overload, first, count);
            // Strictly greater, so on a tie the earlier overload stays. Starting at -1 lets a call
            // without arguments win with a total of 0 while a mismatch never does.
            if (score > bestScore)
            {
                best = overload;
                bestScore = score;
            }
        }
        if (best is not null && overloads.Length > 1)
            resolutions?.Remember(Marshal, s, first, count, best);
        return best;
    }

    /// <summary>
    /// Sums the fit of each argument. Too many arguments, a missing one without a default, or a
    /// single misfit gives -1. Omitted defaults add nothing, so they neither help nor hurt an
    /// overload.
    /// </summary>
    int Score(Lua s, Overload overload, int first, int count)
    {
        var parameters = overload.Parameters;
        if (count > parameters.Length)
            return -1;
        int total = 0;
        for (int i = 0; i < parameters.Length; i++)
        {
            if (i >= count)
            {
                if (!parameters[i].HasDefault)
                    return -1;
                continue;
            }
            int score = Marshal.Score(s, first + i, parameters[i]);
            if (score < 0)
                return -1;
            total += score;
        }
        return total;
    }

    /// <summary>
    /// Never returns null. The destroyed check comes before the type check, since null is an
    /// instance of nothing and would be reported as the wrong type.
    /// </summary>
    object Receiver(Lua s, int index, Type declaringType, string member)
    {
        if (!Marshal.Objects.TryGet(s, index, out object? target))
            throw new BindingException($"{member} needs an object to work on, got {Marshal.Describe(s, index)} (call it with ':')");
        if (target is null)
            throw Marshal.DestroyedObject(s, index);
        if (!declaringType.IsInstanceOfType(target))
            throw new BindingException($"{member} cannot work on a {Marshal.Describe(s, index)}");
        return target;
    }

    BindingException NoOverload(Lua s, string name, int first, int count)
    {
        var types = Enumerable.Range(first, count).Select(i => Marshal.Describe(s, i));
        return new BindingException($"no overload of {name} takes ({string.Join(", ", types)})");
    }

    /// <summary>
    /// Returns the exception for the caller to throw. The key is at index 3 behind type id and
    /// receiver, or at 1 for statics once StaticOther has removed the id.
    /// </summary>
    BindingException UnknownMember(Lua s, TypeBinding binding, HashSet<string> blocked, Func<string, bool> isReadOnlyProperty, bool isStatic)
    {
        string owner = isStatic ? "CS." + binding.Name : binding.Name;
        int keyIndex = isStatic ? 1 : 3;
        // Checked before ToString, which would accept a number and change it to a string on the
        // stack.
        if (s.Type(keyIndex) != LuaType.String)
            return new BindingException($"{owner} cannot be indexed with a {Marshal.Describe(s, keyIndex)}");
        string key = s.ToString(keyIndex, false) ?? "";
        if (blocked.Contains(key))
            return new BindingException($"{owner}.{key} is not accessible from scripts");
        if (isReadOnlyProperty(key))
            return new BindingException($"{owner}.{key} is read-only");
        return new BindingException($"{owner} has no {(isStatic ? "static member" : "member")} '{key}'");
    }

    static BindingException NotExposed(TypeBinding binding) =>
        new($"values of type {binding.Name} are not exposed to scripts");

    static T Lookup<T>(List<T> items, Lua s, int index)
    {
        long id = LuaStack.ToInteger(s.Handle, index);
        // The range is checked on the long, before the cast: 4294967296 would otherwise wrap to 0
        // and select the first item.
        return id >= 0 && id < items.Count ? items[(int)id] : throw new BindingException("bad binding id");
    }

    /// <summary>
    /// Reflection wraps what a member throws in an exception with a general message; the inner one
    /// says what went wrong.
    /// </summary>
    static string HostMessage(Exception e) =>
        e is TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message;

    /// <summary>The failure result of a host member that threw.</summary>
    internal static int FailHost(Lua s, Exception e) => Fail(s, HostMessage(e), HostFailure);

    /// <summary>
    /// Lua takes only the top three values as results, so a true pushed before the failure is
    /// ignored.
    /// </summary>
    static int Fail(Lua s, string message, int level)
    {
        s.PushBoolean(false);
        s.PushString(message);
        s.PushInteger(level);
        return 3;
    }
}
