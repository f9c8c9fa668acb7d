-- Runs once per environment, before any script. Builds the Lua closures that stand between
-- scripts and the host's raw functions: a raw function never raises, it returns
-- (true, result) or (false, message, level), and the closure here turns a failure into error().
local raw = ...
local invoke, get, set, index_other, newindex_other = raw.invoke, raw.get, raw.set, raw.index_other, raw.newindex_other
local static_other, construct, tostr, binop, unop = raw.static_other, raw.construct, raw.tostr, raw.binop, raw.unop
local release, find_module, open_builtin, print_line = raw.release, raw.find_module, raw.open_builtin, raw.print_line
local resolve_file = raw.resolve_file
local error, type, tostring, pcall, rawget, rawset, pairs, getmetatable = error, type, tostring, pcall, rawget, rawset, pairs, getmetatable
local setmetatable, select, concat, load, loaded = setmetatable, select, table.concat, load, package.loaded
local traceback = debug.traceback

local B = {}

function B.message_handler(e)
  local m = e
  if type(e) == "number" then
    m = tostring(e)
  elseif type(e) ~= "string" then
    local mt = getmetatable(e)
    local ok, s = false, nil
    if type(mt) == "table" and rawget(mt, "__tostring") ~= nil then ok, s = pcall(tostring, e) end
    m = ok and type(s) == "string" and s or ("(error object is a " .. type(e) .. " value)")
  end
  return { m, traceback(nil, 2) }
end

function B.method(id)
  return function(...)
    local ok, r, level = invoke(id, ...)
    if ok then return r end
    error(r, level)
  end
end

local binary, unary = {}, {}

local function binary_operator(code)
  local f = binary[code]
  if f == nil then
    f = function(a, b)
      local ok, r, level = binop(code, a, b)
      if ok then return r end
      error(r, level)
    end
    binary[code] = f
  end
  return f
end

local function unary_operator(code)
  local f = unary[code]
  if f == nil then
    f = function(a)
      local ok, r, level = unop(code, a)
      if ok then return r end
      error(r, level)
    end
    unary[code] = f
  end
  return f
end

local function to_string(o)
  local ok, r, level = tostr(o)
  if ok then return r end
  error(r, level)
end

-- "text" .. object and object .. "text" join the object's text form.
local function concat_text(a, b)
  if type(a) == "userdata" then a = to_string(a) end
  if type(b) == "userdata" then b = to_string(b) end
  return a .. b
end

-- binaries / unaries map a metamethod name to the host's operator code.
function B.instance_meta(tid, name, methods, getters, setters, binaries, unaries, finalized)
  local mt = { __metatable = false, __name = name, __tostring = to_string, __concat = concat_text, __gc = finalized and release or nil }
  mt.__index = function(o, k)
    local m = methods[k]
    if m ~= nil then return m end
    local g = getters[k]
    local ok, r, level
    if g ~= nil then ok, r, level = get(g, o) else ok, r, level = index_other(tid, o, k) end
    if ok then return r end
    error(r, level)
  end
  mt.__newindex = function(o, k, v)
    local s = setters[k]
    local ok, r, level
    if s ~= nil then ok, r, level = set(s, o, v) else ok, r, level = newindex_other(tid, o, k, v) end
    if not ok then error(r, level) end
  end
  for event, code in pairs(binaries) do mt[event] = binary_operator(code) end
  for event, code in pairs(unaries) do mt[event] = unary_operator(code) end
  return mt
end

function B.class_meta(tid, name, statics, getters, setters)
  local mt = { __metatable = false, __name = "CS." .. name }
  mt.__index = function(_, k)
    local m = statics[k]
    if m ~= nil then return m end
    local g = getters[k]
    local ok, r, level
    if g ~= nil then ok, r, level = get(g, nil) else ok, r, level = static_other(tid, k) end
    if ok then return r end
    error(r, level)
  end
  mt.__newindex = function(_, k, v)
    local s = setters[k]
    local ok, r, level
    if s ~= nil then ok, r, level = set(s, nil, v) else ok, r, level = static_other(tid, k) end
    if not ok then error(r, level) end
  end
  mt.__call = function(_, ...)
    local ok, r, level = construct(tid, ...)
    if ok then return r end
    error(r, level)
  end
  mt.__tostring = function() return "CS." .. name end
  return mt
end

-- A name in CS (or in a namespace below it) that no exposed type has is an error, not a silent nil.
local function namespace(path)
  return setmetatable({}, { __index = function(_, k)
    error(("CS.%s%s is not a type scripts can use"):format(path, tostring(k)), 2)
  end })
end

B.cs_root = namespace("")

-- Class proxies by path in the CS table; a registered name below another class lands in that
-- class's statics, so CS.Outer.Inner works when both names are registered.
local statics_of = setmetatable({}, { __mode = "k" })

function B.place(root, path, proxy, statics)
  statics_of[proxy] = statics
  local node, parts = root, {}
  for part in path:gmatch("[^.]+") do parts[#parts + 1] = part end
  for i = 1, #parts - 1 do
    local container = statics_of[node] or node
    local child = rawget(container, parts[i])
    if child == nil then
      child = namespace(concat(parts, ".", 1, i) .. ".")
      rawset(container, parts[i], child)
    end
    node = child
  end
  local container = statics_of[node] or node
  local leaf = parts[#parts]
  local existing = rawget(container, leaf)
  if type(existing) == "table" then
    for k, v in pairs(existing) do
      if statics[k] == nil then statics[k] = v end
    end
  end
  rawset(container, leaf, proxy)
end

local host_loaders = {}

function B.searcher(id)
  host_loaders[#host_loaders + 1] = id
  return function(name)
    local ok, r, path = find_module(id, name)
    if ok then return r, path end
    if ok == nil then return r end
    error(r, 0)
  end
end

-- Runs a module's new text in place of the loaded one. A module that returns a table keeps its
-- table, so every holder of it sees the new functions: the new fields are copied in, after the
-- new module's on_reload(old), if it has one, has taken what it keeps from the old table.
function B.reload(name, chunk, chunkname)
  local f, err = load(chunk, chunkname, "t")
  if not f then error(err, 0) end
  local new = f(name, chunkname)
  if new == nil then new = true end
  local old = loaded[name]
  if type(old) == "table" and type(new) == "table" then
    local hook = rawget(new, "on_reload")
    if type(hook) == "function" then hook(old) end
    for k, v in pairs(new) do old[k] = v end
  else
    loaded[name] = new
  end
end

function B.builtin(id)
  return function()
    local ok, r = open_builtin(id)
    if ok then return r end
    error(r, 0)
  end
end

-- Lua's print writes to the engine log, which standard output and the log file receive.
function print(...)
  local parts = {}
  for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
  print_line(concat(parts, "\t"))
end

-- Lua trusts precompiled chunks: mutated bytecode crashes the process. Scripts load text only;
-- signed modules, which may be precompiled, come through the host's loaders.
local raw_load, setupvalue, ipairs = load, debug.setupvalue, ipairs

function _G.load(chunk, chunkname, _, ...)
  if select("#", ...) > 0 then return raw_load(chunk, chunkname, "t", (...)) end
  return raw_load(chunk, chunkname, "t")
end

-- loadfile and dofile read modules as require does, through the host's (signed) loaders: a name
-- such as "town/ui.lua" is the module town.ui.
local function loadfile_(filename, _, ...)
  if type(filename) ~= "string" then return nil, "loadfile needs the file name of a module" end
  local name = filename:gsub("%.lua?$", ""):gsub("/", ".")
  for _, id in ipairs(host_loaders) do
    local ok, chunk = find_module(id, name)
    if ok then
      if select("#", ...) > 0 then setupvalue(chunk, 1, (...)) end
      return chunk
    end
    if ok == false then return nil, chunk end
  end
  return nil, ("cannot open %s: no module '%s'"):format(filename, name)
end
_G.loadfile = loadfile_

function _G.dofile(filename)
  local chunk, message = loadfile_(filename)
  if chunk == nil then error(message, 2) end
  return chunk()
end

-- File names pass the host's gate: reading in the game's folders, writing only in its data folder.
local io_open, io_lines, io_input, io_output = io.open, io.lines, io.input, io.output
local os_remove, os_rename = os.remove, os.rename
local EACCES = 13

local function gate(name, writing)
  if type(name) ~= "string" then return nil, "file name expected, got " .. type(name) end
  return resolve_file(name, writing)
end

function io.open(filename, mode)
  local path, message = gate(filename, type(mode) == "string" and mode:find("[wa+]") ~= nil)
  if path == nil then return nil, message, EACCES end
  return io_open(path, mode)
end

function io.lines(filename, ...)
  if filename == nil then return io_lines(nil, ...) end
  local path, message = gate(filename, false)
  if path == nil then error(message, 2) end
  return io_lines(path, ...)
end

local io_type = io.type

function io.input(file)
  if file == nil or io_type(file) then return io_input(file) end
  local path, message = gate(file, false)
  if path == nil then error(message, 2) end
  return io_input(path)
end

function io.output(file)
  if file == nil or io_type(file) then return io_output(file) end
  local path, message = gate(file, true)
  if path == nil then error(message, 2) end
  return io_output(path)
end

function os.remove(filename)
  local path, message = gate(filename, true)
  if path == nil then return nil, message, EACCES end
  return os_remove(path)
end

function os.rename(from, to)
  local source, message = gate(from, true)
  if source == nil then return nil, message, EACCES end
  local target, target_message = gate(to, true)
  if target == nil then return nil, target_message, EACCES end
  local renamed, rename_message, code = os_rename(source, target)
  -- Windows' rename refuses an existing target, where the other systems replace it: replace it there too.
  if not renamed and package.config:sub(1, 1) == "\\" and source ~= target then
    local file = io_open(source, "rb")
    if file ~= nil then
      file:close()
      if os_remove(target) then return os_rename(source, target) end
    end
  end
  return renamed, rename_message, code
end

-- Nothing in content may run commands or end the process. Of the debug library scripts keep
-- traceback and getinfo without the function itself: hooks, locals, upvalues, the registry and
-- metatables would all hand over the raw functions the closures above hold, and the host's tables.
os.execute, os.exit, io.popen = nil, nil, nil
local raw_getinfo, str_gsub, running = debug.getinfo, string.gsub, coroutine.running

-- getinfo([thread,] f [, what]): "f" (the function) is dropped from what; a level of the running
-- thread counts from the caller, as if this wrapper were not there.
local function getinfo(...)
  local first = ...
  local on_thread = type(first) == "thread"
  local f, what = select(on_thread and 2 or 1, ...)
  if type(f) == "number" and (not on_thread or first == running()) then f = f + 1 end
  if what == nil then what = "Slnrtu" elseif type(what) == "string" then what = str_gsub(what, "f", "") end
  local info
  if on_thread then info = raw_getinfo(first, f, what) else info = raw_getinfo(f, what) end
  return info
end

for name in pairs(debug) do debug[name] = nil end
debug.traceback, debug.getinfo = traceback, getinfo

-- Modules come only from the preload table and the host's loaders, never from unchecked files
-- found on package.path or native libraries.
package.searchers[2], package.searchers[3], package.searchers[4] = nil, nil, nil
package.path, package.cpath, package.loadlib = "", "", nil

return B
