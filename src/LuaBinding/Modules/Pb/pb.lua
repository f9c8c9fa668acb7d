-- The Lua half of the "pb" module: states, argument checks and errors, buffers, slices and the submodules.
local raw = ...
local type, error, select, setmetatable, getmetatable = type, error, select, setmetatable, getmetatable
local tostring, tonumber, pairs = tostring, tonumber, pairs
local unpack, pack, concat = table.unpack, table.pack, table.concat
local spack, sunpack, schar, sbyte = string.pack, string.unpack, string.char, string.byte
local mtype = math.type

-- luaL_typename: a missing argument is "no value".
local function typeof(n, ...)
  if select('#', ...) < n then return 'no value' end
  return type((select(n, ...)))
end

local getinfo = debug and debug.getinfo

-- Raises the message at the first caller outside this chunk, as a C function's error points at its caller.
local function raise(message)
  local level = 2
  if getinfo then
    for k = 3, 100 do
      local info = getinfo(k, 'S')
      if info == nil or info.source ~= '=pb' then level = k break end
    end
  end
  error(message, level)
end

local function argerror(n, name, message)
  raise(("bad argument #%d to '%s' (%s)"):format(n, name, message))
end

-- The results of a raw call after its leading true; a failure is raised, a script's own error (a hook's) as it is.
local function check(ok, ...)
  if not ok then
    local message, as_is = ...
    if as_is then error(message, 0) end
    raise(message)
  end
  return ...
end

local function checkstring(n, name, ...)
  local value = select(n, ...)
  if type(value) == 'number' then return tostring(value) end
  if type(value) ~= 'string' then argerror(n, name, 'string expected, got ' .. typeof(n, ...)) end
  return value
end

local function checkinteger(n, name, default, ...)
  local value = select(n, ...)
  if value == nil then return default end
  local integer = mtype(value) == 'integer' and value or mtype(value) == 'float' and math.tointeger(value)
  if not integer then argerror(n, name, 'number has no integer representation') end
  return integer
end

-- States ---------------------------------------------------------------------------------------------

local State = { __name = 'pb.State' }

local function newstate()
  return setmetatable({ handle = check(raw.new_state()), defs = {}, userdefs = {}, hooks = {}, enchooks = {} }, State)
end

local cur = newstate()

-- Buffers and slices ---------------------------------------------------------------------------------

local Buffer, BufferMT = {}, { __name = 'pb.Buffer' }
local Slice, SliceMT = {}, { __name = 'pb.Slice' }
BufferMT.__index, SliceMT.__index = Buffer, Slice

local function isbuffer(v) return getmetatable(v) == BufferMT end
local function isslice(v) return getmetatable(v) == SliceMT end

-- The bytes of a string, a buffer, or what is left in the current view of a slice.
local function bytesof(v)
  if type(v) == 'string' then return v end
  if isbuffer(v) then return v.data end
  if isslice(v) then return v.data:sub(v.pos + 1, v.stop) end
end

local function checkbytes(n, name, ...)
  local bytes = bytesof((select(n, ...)))
  if bytes == nil then
    if type((select(n, ...))) == 'number' then return tostring((select(n, ...))) end
    argerror(n, name, 'string expected, got ' .. typeof(n, ...))
  end
  return bytes
end

local function posrelat(pos, len)
  if pos >= 0 then return pos end
  if -pos > len then return 0 end
  return len + pos + 1
end

-- The 1-based first and last positions of i..j in len bytes, as lua-protobuf reads ranges.
local function rangerelat(n, name, len, ...)
  local i = posrelat(checkinteger(n, name, 1, ...), len)
  local j = posrelat(checkinteger(n + 1, name, -1, ...), len)
  if i < 1 then i = 1 end
  if j > len then j = len end
  return i, j
end

local function tohex(...)
  local s = checkbytes(1, 'tohex', ...)
  local i, j = rangerelat(2, 'tohex', #s, ...)
  local out = {}
  for k = i, j do out[#out + 1] = ('%02X'):format(sbyte(s, k)) end
  return concat(out, ' ')
end

local function fromhex(...)
  local s = checkbytes(1, 'fromhex', ...)
  local i, j = rangerelat(2, 'fromhex', #s, ...)
  local hex = s:sub(i, j):gsub('%X', '')
  return (hex:sub(1, #hex - #hex % 2):gsub('%x%x', function(h) return schar(tonumber(h, 16)) end))
end

local function result(...)
  local s = checkbytes(1, 'result', ...)
  local i, j = rangerelat(2, 'result', #s, ...)
  return s:sub(i, j)
end

function Buffer.new(...)
  local b = setmetatable({ data = '' }, BufferMT)
  local parts = {}
  for n = 1, select('#', ...) do parts[n] = checkbytes(n, 'new', ...) end
  b.data = concat(parts)
  return b
end

function Buffer.reset(...)
  local b = ...
  if not isbuffer(b) then argerror(1, 'reset', 'pb.Buffer expected, got ' .. typeof(1, ...)) end
  local parts = {}
  for n = 2, select('#', ...) do parts[n - 1] = checkbytes(n, 'reset', ...) end
  b.data = concat(parts)
  return b
end

Buffer.delete = function(b) b.data = '' end

function Buffer.pack(...)
  local b, fmt = ...
  if not isbuffer(b) then argerror(1, 'pack', 'pb.Buffer expected, got ' .. typeof(1, ...)) end
  checkstring(2, 'pack', ...)
  b.data = check(raw.pack(b.data, fmt, select(3, ...)))
  return b
end

Buffer.result, Buffer.tohex = result, tohex
BufferMT.__len = function(b) return #b.data end
BufferMT.__tostring = function(b) return ('pb.Buffer: %p'):format(b) end
setmetatable(Buffer, { __call = function(_, ...) return Buffer.new(...) end })

local function setview(s, data, ...)
  s.data, s.levels = data, {}
  local i, j = rangerelat(2, 'new', #data, ...)
  s.start, s.pos, s.stop = i - 1, i - 1, math.max(j, i - 1)
  return s
end

function Slice.new(...)
  local data = select('#', ...) == 0 and '' or checkbytes(1, 'new', ...)
  return setview(setmetatable({}, SliceMT), data, ...)
end

function Slice.reset(s, ...)
  if select('#', ...) == 0 then return setview(s, '') end
  return setview(s, checkbytes(1, 'reset', ...), ...)
end

Slice.delete = function(s) setview(s, '') end

function Slice.level(s, ...)
  local used = #s.levels
  if select('#', ...) == 0 or (...) == nil then return used end
  local level = posrelat(checkinteger(1, 'level', nil, ...), used)
  if level > used then return end
  local view = level == used and s or s.levels[level + 1]
  return view.pos + 1, view.start + 1, view.stop
end

-- Enters the length-delimited value at the cursor, or the range i..j after the cursor.
function Slice.enter(s, ...)
  local start, stop, after
  if select('#', ...) == 0 then
    local ok, pos, len = raw.unpack(cur.handle, s.data, s.start, s.pos, s.stop, 'v')
    if not ok or pos + len > s.stop then
      raise(('bytes wireformat expected at offset %d'):format(s.pos - s.start + 1))
    end
    start, stop, after = pos, pos + len, pos + len
  else
    local i, j = rangerelat(1, 'enter', s.stop - s.pos, ...)
    start, stop, after = s.pos + i - 1, math.max(s.pos + j, s.pos + i - 1), s.pos
  end
  s.levels[#s.levels + 1] = { start = s.start, pos = after, stop = s.stop }
  s.start, s.pos, s.stop = start, start, stop
  return s
end

function Slice.leave(s, ...)
  local count = checkinteger(1, 'leave', 1, ...)
  for _ = 1, math.min(count, #s.levels) do
    local view = table.remove(s.levels)
    s.start, s.pos, s.stop = view.start, view.pos, view.stop
  end
  return s, #s.levels
end

local function unpackvalues(s, fmt, ...)
  local values = pack(raw.unpack(cur.handle, s.data, s.start, s.pos, s.stop, fmt, ...))
  if not values[1] then raise(values[2]) end
  s.pos = values[2]
  return unpack(values, 3, values.n)
end

function Slice.unpack(s, ...)
  local fmt = checkstring(1, 'unpack', ...)
  return unpackvalues(s, fmt, select(2, ...))
end

Slice.result, Slice.tohex = result, tohex
SliceMT.__len = function(s) return s.stop - s.pos end
SliceMT.__tostring = function(s) return ('pb.Slice: %p'):format(s) end
setmetatable(Slice, { __call = function(_, ...) return Slice.new(...) end })

-- The pb module --------------------------------------------------------------------------------------

local M = {}

local function fullname(n, name, ...)
  local typename = checkstring(n, name, ...)
  local row = check(raw.type(cur.handle, typename))
  if not row then argerror(n, name, ("type '%s' does not exists"):format(typename)) end
  return row[1], row[3]
end

function M.load(...)
  local data = checkbytes(1, 'load', ...)
  return check(raw.load(cur.handle, data))
end

function M.encode(...)
  local typename, data, buffer = ...
  checkstring(1, 'encode', ...)
  if type(data) ~= 'table' then argerror(2, 'encode', 'table expected, got ' .. typeof(2, ...)) end
  local bytes = check(raw.encode(cur.handle, typename, data, cur.enchooks))
  if isbuffer(buffer) then
    buffer.data = buffer.data .. bytes
    return buffer
  end
  return bytes
end

function M.decode(...)
  local typename, data, target = ...
  checkstring(1, 'decode', ...)
  local bytes = data == nil and '' or checkbytes(2, 'decode', ...)
  if target ~= nil and type(target) ~= 'table' then argerror(3, 'decode', 'table expected, got ' .. type(target)) end
  local value = check(raw.decode(cur.handle, typename, bytes, target, cur.defs, cur.hooks))
  if isslice(data) then data.pos = data.stop end
  return value
end

function M.enum(...)
  local typename, value = ...
  checkstring(1, 'enum', ...)
  if type(value) ~= 'string' and type(value) ~= 'number' then
    argerror(2, 'enum', 'string/number expected, got ' .. typeof(2, ...))
  end
  return check(raw.enum(cur.handle, typename, value))
end

-- The default table of a type; with a second argument it is replaced (or, with nil, made anew) and the old one returned.
function M.defaults(...)
  local name = fullname(1, 'defaults', ...)
  local old = check(raw.defaults(cur.handle, name, cur.defs))
  if select('#', ...) >= 2 then
    local t = select(2, ...)
    if t ~= nil and type(t) ~= 'table' then argerror(2, 'defaults', 'table expected, got ' .. type(t)) end
    cur.defs[name], cur.userdefs[name] = t, t ~= nil or nil
  end
  return old
end

local function forget_defaults(all)
  for name in pairs(cur.defs) do
    if all or not cur.userdefs[name] then cur.defs[name], cur.userdefs[name] = nil, nil end
  end
end

function M.clear(...)
  if select('#', ...) == 0 or (...) == nil then
    check(raw.clear(cur.handle))
    cur.hooks, cur.enchooks = {}, {}
  else
    local typename, field = ...
    checkstring(1, 'clear', ...)
    check(raw.clear(cur.handle, typename, field))
  end
  forget_defaults(true)
end

function M.option(...)
  local name = checkstring(1, 'option', ...)
  if not check(raw.option(cur.handle, name)) then argerror(1, 'option', ("invalid option '%s'"):format(name)) end
  forget_defaults(false)
end

local function hook(table, name, ...)
  local full = fullname(1, name, ...)
  local old = table[full]
  if select('#', ...) >= 2 then
    local fn = select(2, ...)
    if fn ~= nil and type(fn) ~= 'function' then argerror(2, name, 'function expected, got ' .. type(fn)) end
    table[full] = fn
  end
  return old
end

function M.hook(...) local old = hook(cur.hooks, 'hook', ...) return old end

function M.encode_hook(...) local old = hook(cur.enchooks, 'encode_hook', ...) return old end

function M.state(...)
  local old = cur
  if select('#', ...) > 0 then
    local new = ...
    if new == nil then
      cur = newstate()
    elseif getmetatable(new) == State then
      cur = new
    else
      argerror(1, 'state', 'pb.State expected, got ' .. typeof(1, ...))
    end
  end
  return old
end

local function unpackrow(row, width)
  if row then return unpack(row, 1, width) end
end

local function rows(list, width)
  local i = 0
  return function()
    i = i + 1
    return unpackrow(list[i], width)
  end
end

function M.type(...)
  local typename = checkstring(1, 'type', ...)
  return unpackrow(check(raw.type(cur.handle, typename)), 3)
end

function M.types()
  return rows(check(raw.types(cur.handle)), 3)
end

function M.field(...)
  local typename, field = ...
  checkstring(1, 'field', ...)
  if type(field) ~= 'string' and mtype(field) ~= 'integer' then
    argerror(2, 'field', 'string/number expected, got ' .. typeof(2, ...))
  end
  local row = check(raw.field(cur.handle, typename, field))
  return unpackrow(row, row and #row == 2 and 2 or 7)
end

function M.fields(...)
  local typename = checkstring(1, 'fields', ...)
  local list = check(raw.fields(cur.handle, typename))
  return rows(list, list[1] and #list[1] == 2 and 2 or 7)
end

function M.pack(...)
  checkstring(1, 'pack', ...)
  return check(raw.pack('', ...))
end

function M.unpack(...)
  local data = ...
  local fmt = checkstring(2, 'unpack', ...)
  if isslice(data) then return unpackvalues(data, fmt, select(3, ...)) end
  local bytes = checkbytes(1, 'unpack', ...)
  local values = pack(raw.unpack(cur.handle, bytes, 0, 0, #bytes, fmt, select(3, ...)))
  if not values[1] then raise(values[2]) end
  return unpack(values, 3, values.n)
end

-- A type's format letter, or the type of a format letter; "!" for neither.
function M.typefmt(...)
  return check(raw.typefmt(checkstring(1, 'typefmt', ...)))
end

M.tohex, M.fromhex, M.result = tohex, fromhex, result

-- Submodules -----------------------------------------------------------------------------------------

local io = {}

function io.read(...)
  local filename = checkstring(1, 'read', ...)
  return check(raw.read(filename))
end

function io.dump(...)
  local filename = checkstring(1, 'dump', ...)
  local parts = {}
  for n = 2, select('#', ...) do parts[n - 1] = checkbytes(n, 'dump', ...) end
  return check(raw.dump(filename, concat(parts)))
end

function io.write(...)
  local parts = {}
  for n = 1, select('#', ...) do parts[n] = checkbytes(n, 'write', ...) end
  return check(raw.write(concat(parts)))
end

-- Integer and float conversions as the wire writes them: zig-zag, 32-bit sign extension, IEEE bits.
local conv = {}
local function int(n, name, ...)
  local value = select(n, ...)
  local integer = mtype(value) == 'integer' and value or mtype(value) == 'float' and math.tointeger(value)
  if not integer then argerror(n, name, 'number expected, got ' .. typeof(n, ...)) end
  return integer
end

function conv.encode_int32(...) local n = int(1, 'encode_int32', ...) & 0xFFFFFFFF return n >= 0x80000000 and n - 0x100000000 or n end
function conv.encode_uint32(...) return int(1, 'encode_uint32', ...) & 0xFFFFFFFF end
function conv.encode_sint32(...)
  local n = conv.encode_int32(int(1, 'encode_sint32', ...))
  return ((n << 1) ~ (n < 0 and -1 or 0)) & 0xFFFFFFFF
end
function conv.decode_sint32(...)
  local n = int(1, 'decode_sint32', ...) & 0xFFFFFFFF
  return conv.encode_int32((n >> 1) ~ -(n & 1))
end
function conv.encode_sint64(...) local n = int(1, 'encode_sint64', ...) return (n << 1) ~ (n < 0 and -1 or 0) end
function conv.decode_sint64(...) local n = int(1, 'decode_sint64', ...) return (n >> 1) ~ -(n & 1) end
function conv.encode_float(...) return (sunpack('<I4', spack('<f', (select(1, ...))))) end
function conv.decode_float(...) return (sunpack('<f', spack('<I4', int(1, 'decode_float', ...) & 0xFFFFFFFF))) end
function conv.encode_double(...) return (sunpack('<i8', spack('<d', (select(1, ...))))) end
function conv.decode_double(...) return (sunpack('<d', spack('<i8', int(1, 'decode_double', ...)))) end
conv.decode_int32, conv.decode_uint32 = conv.encode_int32, conv.encode_uint32

-- Only the part of pb.unsafe that needs no raw memory: one Lua state, so "global" and "local" are alike.
local unsafe = {}
function unsafe.use(...)
  local mode = checkstring(1, 'use', ...)
  if mode ~= 'global' and mode ~= 'local' then argerror(1, 'use', ("invalid option '%s'"):format(mode)) end
  return true
end

package.loaded['pb.io'], package.loaded['pb.buffer'], package.loaded['pb.slice'] = io, Buffer, Slice
package.loaded['pb.conv'], package.loaded['pb.unsafe'] = conv, unsafe

return M
