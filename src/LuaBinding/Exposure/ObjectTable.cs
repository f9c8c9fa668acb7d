using System.Runtime.InteropServices;
using KeraLua;

namespace LuaBinding.Exposure;

/// <summary>
/// The host objects that Lua holds. Each is a small userdata naming a slot here; the same object
/// pushed twice gives the same userdata (a weak-valued Lua table maps slots to live userdata),
/// so <c>==</c> and table keys work. A slot carries a generation, so a userdata whose object was
/// forgotten can never reach a later occupant of its slot.
/// </summary>
/// <remarks>
/// Lua counts each userdata by its few bytes, not by what it keeps alive here, so on its own its
/// collector would fall behind a script that makes many short-lived host objects. Each batch of
/// new entries therefore steps the collector as if their .NET side had been allocated in Lua.
/// </remarks>
sealed unsafe class ObjectTable
{
    const int Magic = 0x4C42494E;
    const int EntriesPerStep = 64;
    // What an entry costs on the .NET side: the object (a boxed value is 24–40 bytes), its slot and generation, its key in the slot map.
    const int StepKilobytes = EntriesPerStep * 128 / 1024;

    [StructLayout(LayoutKind.Sequential)]
    struct Cell
    {
        public int Magic;
        public int Slot;
        public int Generation;
    }

    object?[] _objects = new object?[64];
    int[] _generations = new int[64];
    readonly Stack<int> _free = new();
    readonly Dictionary<object, int> _slotOf = new(ReferenceEqualityComparer.Instance);
    int _used;
    int _scan;
    int _sinceStep;
    readonly int _cacheRef;

    public ObjectTable(Lua state)
    {
        state.NewTable();
        state.NewTable();
        state.PushString("v");
        state.SetField(-2, "__mode");
        state.SetMetaTable(-2);
        _cacheRef = state.Ref(LuaRegistry.Index);
    }

    public void Push(Lua s, object value, int metatableRef)
    {
        if (_slotOf.TryGetValue(value, out int known))
        {
            IntPtr state = s.Handle;
            LuaStack.RawGetInteger(state, (int)LuaRegistry.Index, _cacheRef);
            if (LuaStack.RawGetInteger(state, -1, known) == LuaStack.TypeUserData)
            {
                LuaStack.Replace(state, -2);
                return;
            }
            s.Pop(2);
        }

        int slot = Allocate(value);
        var cell = (Cell*)s.NewUserData(sizeof(Cell));
        cell->Magic = Magic;
        cell->Slot = slot;
        cell->Generation = _generations[slot];
        s.RawGetInteger(LuaRegistry.Index, metatableRef);
        s.SetMetaTable(-2);
        s.RawGetInteger(LuaRegistry.Index, _cacheRef);
        s.PushCopy(-2);
        s.RawSetInteger(-2, slot);
        s.Pop(1);
        _slotOf[value] = slot;
        if (++_sinceStep == EntriesPerStep)
        {
            _sinceStep = 0;
            s.GarbageCollector(LuaGC.Step, StepKilobytes);
        }
    }

    /// <summary>
    /// True when the value at <paramref name="index"/> is one of our userdata or a value cell (given
    /// boxed); <paramref name="value"/> is null when its object was forgotten.
    /// </summary>
    public bool TryGet(Lua s, int index, out object? value)
    {
        value = null;
        if (!TryCell(s, index, out var cell))
            return ValueCells.TryGetBoxed(s.Handle, index, out value);
        if ((uint)cell->Slot < (uint)_used && _generations[cell->Slot] == cell->Generation)
            value = _objects[cell->Slot];
        return true;
    }

    /// <summary>The userdata at <paramref name="index"/> is being collected.</summary>
    public void Release(Lua s, int index)
    {
        if (TryCell(s, index, out var cell) && (uint)cell->Slot < (uint)_used && _generations[cell->Slot] == cell->Generation)
            Free(cell->Slot);
    }

    /// <summary>Looks at up to <paramref name="batch"/> slots and forgets objects whose engine object was destroyed.</summary>
    public void ForgetDestroyed(int batch)
    {
        for (int i = 0; i < batch && _used > 0; i++)
        {
            if (_scan >= _used)
                _scan = 0;
            int slot = _scan++;
            if (_objects[slot] is Engine.EngineObject { IsDestroyed: true } || (_objects[slot] is IDestroyable d && IsDestroyed(d)))
                Free(slot);
        }
    }

    static bool IsDestroyed(IDestroyable d)
    {
        try
        {
            return d.IsDestroyed;
        }
        catch (Exception)
        {
            return false;
        }
    }

    static bool TryCell(Lua s, int index, out Cell* cell)
    {
        cell = null;
        IntPtr state = s.Handle;
        if (LuaStack.Type(state, index) != LuaStack.TypeUserData || LuaStack.RawLength(state, index) != (ulong)sizeof(Cell))
            return false;
        cell = (Cell*)LuaStack.ToUserData(state, index);
        return cell != null && cell->Magic == Magic;
    }

    int Allocate(object value)
    {
        if (!_free.TryPop(out int slot))
        {
            if (_used == _objects.Length)
            {
                Array.Resize(ref _objects, _used * 2);
                Array.Resize(ref _generations, _used * 2);
            }
            slot = _used++;
        }
        _objects[slot] = value;
        return slot;
    }

    void Free(int slot)
    {
        object? value = _objects[slot];
        if (value is not null && _slotOf.TryGetValue(value, out int current) && current == slot)
            _slotOf.Remove(value);
        _objects[slot] = null;
        _generations[slot]++;
        _free.Push(slot);
    }
}
