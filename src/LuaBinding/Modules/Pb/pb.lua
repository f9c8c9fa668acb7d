-- The Lua half of the "pb" module: states, argument checks and errors, buffers, slices and the submodules.
-- Public functions never end in a tail call that may raise, so that an argument error can name the
-- function as its caller called it.
local raw = ...
local type, error, select, setmetatable, getmetatable = type, error, select, setmetatable, getmetatable
local tostring, tonumber, pairs = tostring, tonumber, pairs
local tunpack, tpack, concat = table.unpack, table.pack, table.concat
local spack, sunpack, schar, sbyte = string.pack, string.unpack, string.char, string.byte
local mtype, tointeger = math.type, math.tointeger
local loaded = package.loaded

-- luaL_typename: a missing argument is "no value".
local function typeof(n, ...)
  if select('#', ...) < n then return 'no value' end
  return type((select(n, ...)))
end

local getinfo = debug and debug.getinfo

-- The level, counted from the function that calls this one, of the first caller outside this chunk.
local function outside()
  if getinfo then
    for k = 3, 200 do
      local info = getinfo(k, 'S')
      if info == nil or info.source ~= '=pb' then return k - 1 end
    end
  end
  return 2
end

-- Raises the message at the first caller outside this chunk, as a C function's error points at its caller.
local function raise(message)
  error(message, outside())
end

-- The module names of the public functions ("pb.encode"), by the line that defines each: scripts'
-- getinfo does not hand out functions, so a frame's function is known by where it was defined.
local modulenames = {}

local function namefunctions(modname, module)
  if not getinfo then return end
  for key, value in pairs(module) do
    if type(value) == 'function' and type(key) == 'string' then
      local line = getinfo(value, 'S').linedefined
      modulenames[line] = modulenames[line] or modname .. '.' .. key
    end
  end
end

-- luaL_argerror: the function is named as its caller called it, else by its module; a method does not count self.
local function argerror(n, message)
  local level = outside()
  local name
  if getinfo then
    local info = getinfo(level - 1, 'nS')
    name = info.name
    if info.namewhat == 'method' then
      n = n - 1
      if n == 0 then error(("calling '%s' on bad self (%s)"):format(name, message), level) end
    end
    name = name or modulenames[info.linedefined]
  end
  error(("bad argument #%d to '%s' (%s)"):format(n, name or '?', message), level)
end

-- Raises what a raw call reported after its false: a script's own error (a hook's) as it is.
local function fail(message, as_is, argument)
  if as_is then error(message, 0) end
  if argument then argerror(argument, message) end
  raise(message)
end

-- The results of a raw call after its leading true.
local function check(ok, ...)
  if not ok then fail(...) end
  return ...
end

local function checkstring(n, ...)
  local value = select(n, ...)
  if type(value) == 'number' then return tostring(value) end
  if type(value) ~= 'string' then argerror(n, 'string expected, got ' .. typeof(n, ...)) end
  return value
end

-- luaL_optinteger.
local function optinteger(n, default, ...)
  local value = select(n, ...)
  if value == nil then return default end
  local integer = tointeger(value)
  if integer == nil and type(value) == 'string' then integer = tointeger(tonumber(value)) end
  if integer then return integer end
  if type(value) == 'number' then argerror(n, 'number has no integer representation') end
  argerror(n, 'number expected, got ' .. typeof(n, ...))
end

-- Objects: states, buffers and slices are full userdata; what each holds is kept here by the object.
local function registry() return setmetatable({}, { __mode = 'k' }) end
local states, buffers, slices = registry(), registry(), registry()

local function object(meta, records, record)
  local u = check(raw.new_object(meta))
  records[u] = record
  return u
end

-- States ---------------------------------------------------------------------------------------------

local State = {}
local StateMT = { __name = 'pb.State', __index = State }

-- One Lua state shares no types with others, so the default state is always the current one.
function State.setdefault(...)
  if not states[(...)] then argerror(1, 'pb.State expected, got ' .. typeof(1, ...)) end
end

local function newstate()
  local record = { handle = check(raw.new_state()), defs = {}, userdefs = {}, hooks = {}, enchooks = {}, int64 = 'number' }
  return object(StateMT, states, record), record
end

local cur, rec = newstate()

-- Integers as lpb_checkinteger takes them and lpb_pushinteger gives them ------------------------------

local function integertext(text)
  local at, negative = 1, false
  while true do
    local c = text:sub(at, at)
    if c ~= '#' and c ~= '+' and c ~= '-' then break end
    negative, at = negative ~= (c == '-'), at + 1
  end
  local base, digits = 10, text:sub(at)
  if digits:match('^0[xX].') then base, digits = 16, digits:sub(3) end
  if digits == '' then return nil end
  local value = 0
  for k = 1, #digits do
    local digit = tonumber(digits:sub(k, k), base)
    if digit == nil then return nil end
    value = value * base + digit
  end
  return negative and -value or value
end

local function checkinteger(n, ...)
  local value = select(n, ...)
  if mtype(value) == 'integer' then return value end
  local kind = type(value)
  if kind ~= 'number' and kind ~= 'string' then argerror(n, 'number/string expected, got ' .. typeof(n, ...)) end
  local integer = tointeger(value) or kind == 'string' and (tointeger(tonumber(value)) or integertext(value))
  if not integer then raise(("integer format error: '%s'"):format(tostring(value))) end
  return integer
end

-- luaL_checknumber.
local function checknumber(n, ...)
  local value = tonumber((select(n, ...)))
  if value == nil then argerror(n, 'number expected, got ' .. typeof(n, ...)) end
  return value
end

-- A 64-bit result in the state's int64 mode: outside int32..uint32 (or negative and unsigned) it is a "#" string.
local function pushinteger(n, unsigned)
  local mode = rec.int64
  if mode == 'number' or not ((unsigned and n < 0) or n < -0x80000000 or n > 0xFFFFFFFF) then return n end
  local negative = not unsigned and n < 0
  local magnitude = negative and -n or n
  local digits
  if mode == 'hex' then
    digits = ('0x%X'):format(magnitude)
  elseif magnitude >= 0 then
    digits = tostring(magnitude)
  else
    local tens = (magnitude >> 1) // 5
    digits = ('%d%d'):format(tens, magnitude - tens * 10)
  end
  return (negative and '#-' or '#') .. digits
end

-- Buffers and slices ---------------------------------------------------------------------------------

local Buffer, Slice = {}, {}
local BufferMT = { __name = 'pb.Buffer', __index = Buffer }
local SliceMT = { __name = 'pb.Slice', __index = Slice }

-- The bytes of a string, a buffer, or what is left in the current view of a slice.
local function bytesof(v)
  if type(v) == 'string' then return v end
  local b = buffers[v]
  if b then return b.data end
  local s = slices[v]
  if s then return s.data:sub(s.pos + 1, s.stop) end
end

local function checkbytes(n, ...)
  local bytes = bytesof((select(n, ...)))
  if bytes == nil then
    if type((select(n, ...))) == 'number' then return tostring((select(n, ...))) end
    argerror(n, 'string expected, got ' .. typeof(n, ...))
  end
  return bytes
end

local function posrelat(pos, len)
  if pos >= 0 then return pos end
  if -pos > len then return 0 end
  return len + pos + 1
end

-- The 1-based first and last positions of i..j in len bytes, as lua-protobuf reads ranges.
local function rangerelat(n, len, ...)
  local i = posrelat(optinteger(n, 1, ...), len)
  local j = posrelat(optinteger(n + 1, -1, ...), len)
  if i < 1 then i = 1 end
  if j > len then j = len end
  return i, j
end

local function tohex(...)
  local s = checkbytes(1, ...)
  local i, j = rangerelat(2, #s, ...)
  local out = {}
  for k = i, j do out[#out + 1] = ('%02X'):format(sbyte(s, k)) end
  return concat(out, ' ')
end

local function fromhex(...)
  local s = checkbytes(1, ...)
  local i, j = rangerelat(2, #s, ...)
  local hex = s:sub(i, j):gsub('%X', '')
  return (hex:sub(1, #hex - #hex % 2):gsub('%x%x', function(h) return schar(tonumber(h, 16)) end))
end

local function result(...)
  local s = checkbytes(1, ...)
  local i, j = rangerelat(2, #s, ...)
  return s:sub(i, j)
end

local function concatbytes(first, ...)
  local parts = {}
  for n = first, select('#', ...) do parts[n - first + 1] = checkbytes(n, ...) end
  return concat(parts)
end

function Buffer.new(...)
  local b = object(BufferMT, buffers, { data = concatbytes(1, ...) })
  return b
end

local function checkbuffer(...)
  local b = buffers[(...)]
  if not b then argerror(1, 'pb.Buffer expected, got ' .. typeof(1, ...)) end
  return b
end

function Buffer.reset(...)
  checkbuffer(...).data = concatbytes(2, ...)
  return (...)
end

function Buffer.delete(...)
  checkbuffer(...).data = ''
end

-- b:pack(fmt, ...) appends to the buffer; buffer.pack(fmt, ...) returns the bytes.
function Buffer.pack(...)
  local b = buffers[(...)]
  if b then
    checkstring(2, ...)
    b.data = check(raw.packfmt(3, b.data, select(2, ...)))
    return (...)
  end
  checkstring(1, ...)
  local bytes = check(raw.packfmt(2, '', ...))
  return bytes
end

Buffer.result, Buffer.tohex, Buffer.fromhex = result, tohex, fromhex
BufferMT.__len = function(b) return #buffers[b].data end
BufferMT.__tostring = function(b) return ('pb.Buffer: %p'):format(b) end
setmetatable(Buffer, { __call = function(_, ...) local b = Buffer.new(...) return b end })

-- A slice keeps its levels as lua-protobuf does: level 1 is the view it was made with, stack[1] that
-- view as made, stack[k + 1] the view saved by the k-th enter.
local function setview(s, data, ...)
  local i, j = rangerelat(2, #data, ...)
  s.data, s.start, s.pos, s.stop = data, i - 1, i - 1, math.max(j, i - 1)
  s.stack, s.used = { { start = s.start, pos = s.pos, stop = s.stop } }, 1
  return s
end

local function checkslice(...)
  local s = slices[(...)]
  if not s then argerror(1, 'pb.Slice expected, got ' .. typeof(1, ...)) end
  return s
end

function Slice.new(...)
  local data = select('#', ...) == 0 and '' or checkbytes(1, ...)
  local s = object(SliceMT, slices, setview({}, data, ...))
  return s
end

function Slice.reset(...)
  local s = checkslice(...)
  if select('#', ...) < 2 then setview(s, '') else setview(s, checkbytes(2, ...), select(2, ...)) end
  return (...)
end

function Slice.delete(...)
  setview(checkslice(...), '')
end

-- s:level() is the count of levels; s:level(n) the cursor, start and end (1-based, in the data) of level n.
function Slice.level(...)
  local s = checkslice(...)
  if select(2, ...) == nil then return s.used end
  local level = posrelat(optinteger(2, nil, ...), s.used)
  if level > s.used then return end
  local view = level == s.used and s or s.stack[level + 1]
  return view.pos + 1, view.start + 1, view.stop
end

local function unpackview(s, extras, fmt, ...)
  local values = tpack(raw.unpackfmt(rec.handle, s.data, s.start, s.pos, s.stop, extras, fmt, ...))
  if not values[1] then fail(values[2], values[3], values[4]) end
  return values
end

-- Enters the length-delimited value at the cursor, or the range i..j of the current view.
function Slice.enter(...)
  local s = checkslice(...)
  local start, stop, after
  if select(2, ...) == nil then
    local values = tpack(raw.unpackfmt(rec.handle, s.data, s.start, s.pos, s.stop, 3, 'v'))
    local pos, len = values[2], values[3]
    if not values[1] or len == nil or pos + len > s.stop then
      argerror(1, ('bytes wireformat expected at offset %d'):format(s.pos - s.start + 1))
    end
    start, stop, after = pos, pos + len, pos + len
  else
    local i, j = rangerelat(2, s.stop - s.pos, ...)
    start, stop, after = s.pos + i - 1, math.max(s.pos + j, s.pos + i - 1), s.pos
  end
  s.stack[s.used + 1] = { start = s.start, pos = after, stop = s.stop }
  s.used = s.used + 1
  s.start, s.pos, s.stop = start, start, stop
  return (...)
end

-- Leaves n levels (default 1) and returns the slice and the level it is at; leaving them all goes back to the first view.
function Slice.leave(...)
  local s = checkslice(...)
  local count = posrelat(optinteger(2, 1, ...), s.used)
  if count > s.used then argerror(2, ('level (%d) exceed max level %d'):format(count, s.used)) end
  local view
  if count == s.used then
    view, s.used = s.stack[1], 1
  else
    s.used = s.used - count
    view = s.stack[s.used + 1]
  end
  for k = s.used + 1, #s.stack do s.stack[k] = nil end
  s.start, s.pos, s.stop = view.start, view.pos, view.stop
  return (...), s.used
end

-- s:unpack(fmt, ...) reads from the slice; slice.unpack(data, fmt, ...) from a string or buffer.
function Slice.unpack(...)
  local s = slices[(...)]
  if not s then
    local data = checkbytes(1, ...)
    s = { data = data, start = 0, pos = 0, stop = #data }
  end
  local fmt = checkstring(2, ...)
  local values = unpackview(s, 3, fmt, select(3, ...))
  s.pos = values[2]
  return tunpack(values, 3, values.n)
end

Slice.result, Slice.tohex, Slice.fromhex = result, tohex, fromhex
SliceMT.__len = function(s) s = slices[s] return s.stop - s.pos end
SliceMT.__tostring = function(s) return ('pb.Slice: %p'):format(s) end
setmetatable(Slice, { __call = function(_, ...) local s = Slice.new(...) return s end })

-- The pb module --------------------------------------------------------------------------------------

local M = {}

-- The full name of a loaded type, or an argument error.
local function fullname(n, message, ...)
  local row = check(raw.type(rec.handle, checkstring(n, ...)))
  if not row then argerror(n, message) end
  return row[1]
end

function M.load(...)
  local ok, pos, message = check(raw.load(rec.handle, checkbytes(1, ...)))
  if message then return ok, pos, message end
  return ok, pos
end

function M.loadfile(...)
  local ok, pos, message = check(raw.loadfile(rec.handle, checkstring(1, ...)))
  if message then return ok, pos, message end
  return ok, pos
end

function M.encode(...)
  local typename, data, target = ...
  if type(typename) ~= 'string' then typename = checkstring(1, ...) end
  if type(data) ~= 'table' then argerror(2, 'table expected, got ' .. typeof(2, ...)) end
  local ok, bytes, as_is, argument = raw.encode(rec.handle, typename, data, rec.enchooks)
  if not ok then fail(bytes, as_is, argument) end
  local b = buffers[target]
  if b then
    b.data = b.data .. bytes
    return target
  end
  return bytes
end

function M.decode(...)
  local typename, data, target = ...
  if type(typename) ~= 'string' then typename = checkstring(1, ...) end
  local bytes = data
  if type(data) ~= 'string' then bytes = data == nil and '' or checkbytes(2, ...) end
  if target ~= nil and type(target) ~= 'table' then argerror(3, 'table expected, got ' .. type(target)) end
  local ok, value, as_is, argument = raw.decode(rec.handle, typename, bytes, target, rec.defs, rec.hooks, rec.mapmt, rec.arrmt)
  if not ok then fail(value, as_is, argument) end
  local s = slices[data]
  if s then s.pos = s.stop end
  return value
end

-- pb.pack(type, ...): the fields' values given in the order of their numbers.
function M.pack(...)
  checkstring(1, ...)
  local bytes = check(raw.pack(rec.handle, rec.enchooks, ...))
  return bytes
end

-- pb.unpack(data, type): the fields' values in the order of their numbers, nil for an absent one.
function M.unpack(...)
  local bytes = checkbytes(1, ...)
  local typename = checkstring(2, ...)
  local values = tpack(raw.unpack(rec.handle, typename, bytes, rec.defs, rec.hooks, rec.mapmt, rec.arrmt))
  if not values[1] then fail(values[2], values[3], values[4]) end
  return tunpack(values, 2, values.n)
end

function M.enum(...)
  local typename, value = ...
  checkstring(1, ...)
  if type(value) ~= 'string' and type(value) ~= 'number' then
    argerror(2, 'string/number expected, got ' .. typeof(2, ...))
  end
  local r = check(raw.enum(rec.handle, typename, value))
  return r
end

local metatables = { ['*map'] = 'mapmt', ['*array'] = 'arrmt', ['*arr'] = 'arrmt' }

-- The default table of a type, or the metatable of decoded maps ("*map") or arrays ("*array"); with a
-- second argument it is replaced (with nil: made anew, or dropped) and the old one returned.
function M.defaults(...)
  local setting = select('#', ...) >= 2
  local t = select(2, ...)
  local meta = metatables[(...)]
  if setting and t ~= nil and type(t) ~= 'table' then argerror(2, 'table expected, got ' .. type(t)) end
  if meta then
    local old = rec[meta]
    if setting then rec[meta] = t end
    return old
  end
  local name = fullname(1, 'type not found', ...)
  local old = check(raw.defaults(rec.handle, name, rec.defs))
  if setting then rec.defs[name], rec.userdefs[name] = t, t ~= nil or nil end
  return old
end

local function forget_defaults(all)
  for name in pairs(rec.defs) do
    if all or not rec.userdefs[name] then rec.defs[name], rec.userdefs[name] = nil, nil end
  end
end

function M.clear(...)
  if select('#', ...) == 0 or (...) == nil then
    check(raw.clear(rec.handle))
    rec.hooks, rec.enchooks = {}, {}
  else
    local typename, field = ...
    checkstring(1, ...)
    check(raw.clear(rec.handle, typename, field))
  end
  forget_defaults(true)
end

local int64modes = { int64_as_number = 'number', int64_as_string = 'string', int64_as_hexstring = 'hex' }

function M.option(...)
  local name = checkstring(1, ...)
  if not check(raw.option(rec.handle, name)) then argerror(1, ("invalid option '%s'"):format(name)) end
  rec.int64 = int64modes[name] or rec.int64
  forget_defaults(false)
end

local function hook(hooks, ...)
  local full = fullname(1, 'type not found', ...)
  local old = hooks[full]
  if select('#', ...) >= 2 then
    local fn = select(2, ...)
    if fn ~= nil and type(fn) ~= 'function' then argerror(2, 'function expected, got ' .. type(fn)) end
    hooks[full] = fn
  end
  return old
end

function M.hook(...) local old = hook(rec.hooks, ...) return old end

function M.encode_hook(...) local old = hook(rec.enchooks, ...) return old end

function M.state(...)
  local old = cur
  if select('#', ...) > 0 then
    local new = ...
    if new == nil then
      cur, rec = newstate()
    elseif states[new] then
      cur, rec = new, states[new]
    else
      argerror(1, 'pb.State expected, got ' .. typeof(1, ...))
    end
  end
  return old
end

local function unpackrow(row, width)
  if row then return tunpack(row, 1, width) end
end

-- An iterator over rows by their first value: (nil, name) gives the row after the one named.
local function rows(list, width, prefix)
  local index
  return function(_, name)
    local i = 1
    if name ~= nil then
      if not index then
        index = {}
        for k, row in pairs(list) do index[row[1]] = k end
      end
      local at = index[name] or prefix and index[prefix .. tostring(name)]
      if not at then return end
      i = at + 1
    end
    return unpackrow(list[i], width)
  end, nil, nil
end

function M.type(...)
  local typename = checkstring(1, ...)
  local a, b, c = unpackrow(check(raw.type(rec.handle, typename)), 3)
  return a, b, c
end

function M.types()
  return rows(check(raw.types(rec.handle)), 3, '.')
end

function M.field(...)
  local typename, field = ...
  checkstring(1, ...)
  if type(field) ~= 'string' and mtype(field) ~= 'integer' then
    argerror(2, 'string/number expected, got ' .. typeof(2, ...))
  end
  local row = check(raw.field(rec.handle, typename, field))
  local a, b, c, d, e, f, g = unpackrow(row, row and #row == 2 and 2 or 7)
  return a, b, c, d, e, f, g
end

function M.fields(...)
  local typename = checkstring(1, ...)
  local list = check(raw.fields(rec.handle, typename))
  return rows(list, list[1] and #list[1] == 2 and 2 or 7)
end

-- A type's format letter, a format letter's type, "message" for a loaded type, and a type number; "!" for none.
function M.typefmt(...)
  local text, number = check(raw.typefmt(rec.handle, checkstring(1, ...)))
  return text, number
end

M.tohex, M.fromhex, M.result = tohex, fromhex, result

-- Submodules -----------------------------------------------------------------------------------------

local io = {}

function io.read(...)
  local data, message, number = check(raw.read(checkstring(1, ...)))
  return data, message, number
end

-- Writes the data to the file and returns, as lua-protobuf does, the last argument; nil, reason and number on failure.
function io.dump(...)
  local filename = checkstring(1, ...)
  local ok, message, number = check(raw.dump(filename, concatbytes(2, ...)))
  if not ok then return ok, message, number end
  return (select(select('#', ...), ...))
end

function io.write(...)
  local ok = check(raw.write(concatbytes(1, ...)))
  return ok
end

-- Integer and float conversions as the wire writes them: zig-zag, 32-bit sign extension, IEEE bits.
local conv = {}

local function int32(n) n = n & 0xFFFFFFFF return n >= 0x80000000 and n - 0x100000000 or n end

function conv.encode_int32(...) return int32(checkinteger(1, ...)) end
function conv.encode_uint32(...) return checkinteger(1, ...) & 0xFFFFFFFF end
function conv.encode_sint32(...)
  local n = int32(checkinteger(1, ...))
  return ((n << 1) ~ (n < 0 and -1 or 0)) & 0xFFFFFFFF
end
function conv.decode_sint32(...)
  local n = checkinteger(1, ...) & 0xFFFFFFFF
  return int32((n >> 1) ~ -(n & 1))
end
function conv.encode_sint64(...)
  local n = checkinteger(1, ...)
  local r = pushinteger((n << 1) ~ (n < 0 and -1 or 0), true)
  return r
end
function conv.decode_sint64(...)
  local n = checkinteger(1, ...)
  local r = pushinteger((n >> 1) ~ -(n & 1), false)
  return r
end
function conv.encode_float(...) return (sunpack('<I4', spack('<f', checknumber(1, ...)))) end
function conv.decode_float(...) return (sunpack('<f', spack('<I4', checkinteger(1, ...) & 0xFFFFFFFF))) end
function conv.encode_double(...)
  local r = pushinteger((sunpack('<i8', spack('<d', checknumber(1, ...)))), true)
  return r
end
function conv.decode_double(...) return (sunpack('<d', spack('<i8', checkinteger(1, ...)))) end
conv.decode_int32, conv.decode_uint32 = conv.encode_int32, conv.encode_uint32

-- Only the part of pb.unsafe that needs no raw memory: one Lua state, so "global" and "local" are alike.
local unsafe = {}
function unsafe.use(...)
  local mode = checkstring(1, ...)
  if mode ~= 'global' and mode ~= 'local' then argerror(1, ("invalid option '%s'"):format(mode)) end
  return true
end

loaded['pb.io'], loaded['pb.buffer'], loaded['pb.slice'] = io, Buffer, Slice
loaded['pb.conv'], loaded['pb.unsafe'] = conv, unsafe
namefunctions('pb', M)
namefunctions('pb.buffer', Buffer)
namefunctions('pb.slice', Slice)
namefunctions('pb.io', io)
namefunctions('pb.conv', conv)
namefunctions('pb.unsafe', unsafe)

return M
