-- The Lua half of the "rapidjson" module: argument checks, errors, Document and the schema classes.
local raw = ...
local type, error, select, setmetatable, getmetatable = type, error, select, setmetatable, getmetatable
local rawget, rawlen, ipairs, pairs, tostring = rawget, rawlen, ipairs, pairs, tostring
local mtype, floor, sort = math.type, math.floor, table.sort
local encode, decode, read, dump, match = raw.encode, raw.decode, raw.read, raw.dump, raw.match
local tree, tree_parse, tree_get, tree_set = raw.tree, raw.tree_parse, raw.tree_get, raw.tree_set
local tree_text, tree_save, userdata = raw.tree_text, raw.tree_save, raw.userdata
local object_mt, array_mt, null = raw.object_mt, raw.array_mt, raw.null

-- luaL_typename: a missing argument is "no value".
local function typename(n, ...)
  if select('#', ...) < n then return 'no value' end
  return type((select(n, ...)))
end

-- Raised at the caller of the module function; level 4 when called through a check helper.
local function argerror(n, name, message, level)
  error(("bad argument #%d to '%s' (%s)"):format(n, name, message), level or 4)
end

local function checkstring(n, name, ...)
  local value = select(n, ...)
  if type(value) == 'number' then return tostring(value) end
  if type(value) ~= 'string' then argerror(n, name, 'string expected, got ' .. typename(n, ...)) end
  return value
end

local function checkoption(n, name, ...)
  local option = select(n, ...)
  if option ~= nil and type(option) ~= 'table' then argerror(n, name, 'table expected, got ' .. typename(n, ...)) end
  return option
end

local M = { _NAME = 'rapidjson', _VERSION = '0.7.1', null = null }

function M.encode(...)
  local value, option = ...
  checkoption(2, 'encode', ...)
  local ok, text = encode(value, option)
  if not ok then error(text, 2) end
  return text
end

-- Only a string: the library's other form reads a C buffer at a raw address, which scripts are not given.
function M.decode(...)
  local text = ...
  if type(text) ~= 'string' then
    argerror(1, 'decode', type(text) == 'userdata' and 'decoding from a memory address is not offered'
      or 'required string or lightuserdata (points to a memory of a string)', 3)
  end
  local ok, value, err = decode(text)
  if not ok then error(value, 2) end
  if value == nil then return nil, err end
  return value
end

function M.load(...)
  local filename = checkstring(1, 'load', ...)
  local ok, text = read(filename)
  if not ok then error(text, 2) end
  if text == nil then error('error while open file: ' .. filename, 2) end
  local done, value, err = decode(text)
  if not done then error(value, 2) end
  if value == nil then return nil, err end
  return value
end

function M.dump(...)
  local value = ...
  local filename = checkstring(2, 'dump', ...)
  local option = checkoption(3, 'dump', ...)
  local ok, done, err = dump(value, filename, option)
  if not ok then error(done, 2) end
  return done, err
end

-- A table that already has a metatable keeps it and is marked through it, except the shared
-- metatables of decoded values, which are swapped rather than changed for every decoded table.
local function mark(name, jsontype, shared, other, ...)
  local t = ...
  if t == nil then return setmetatable({}, shared) end
  if type(t) ~= 'table' then argerror(1, name, 'optional table excepted') end
  local mt = getmetatable(t)
  if mt == nil or mt == other then return setmetatable(t, shared) end
  if mt ~= shared then mt.__jsontype = jsontype end
  return t
end

function M.object(...)
  local t = mark('object', 'object', object_mt, array_mt, ...)
  return t
end

function M.array(...)
  local t = mark('array', 'array', array_mt, object_mt, ...)
  return t
end

local function jsontype(v)
  if type(v) ~= 'table' then return nil end
  local mt = getmetatable(v)
  return mt and rawget(mt, '__jsontype')
end

-- The reference tokens of a JSON pointer ("/a/0", or the URI fragment form "#/a/0"); nil when malformed.
local function tokens(pointer)
  if pointer:sub(1, 1) == '#' then
    pointer = pointer:sub(2):gsub('%%(%x%x)', function(h) return string.char(tonumber(h, 16)) end)
  end
  local list = {}
  if pointer == '' then return list end
  if pointer:sub(1, 1) ~= '/' then return nil end
  for token in (pointer:sub(2) .. '/'):gmatch('(.-)/') do
    if token:find('~[^01]') or token:find('~$') then return nil end
    list[#list + 1] = token:gsub('~1', '/'):gsub('~0', '~')
  end
  return list
end

local function arrayindex(token)
  if token == '0' or token:match('^[1-9]%d*$') then return tonumber(token) end
end

-- Documents, schema documents and validators are userdata, as in the library; what each holds is kept
-- here by the object, so that it goes with it.
local trees = setmetatable({}, { __mode = 'k' })
local schemas = setmetatable({}, { __mode = 'k' })
local validators = setmetatable({}, { __mode = 'k' })

-- luaL_typeerror's name of a value: the __name of its metatable where it has one.
local function gotname(v)
  if v == null then return 'light userdata' end
  local mt = getmetatable(v)
  local name = type(mt) == 'table' and rawget(mt, '__name')
  return type(name) == 'string' and name or type(v)
end

local function newobject(mt, store, value)
  local ok, u = userdata(mt)
  if not ok then error(u, 3) end
  store[u] = value
  return u
end

-- What a method's self holds, checked as luaL_checkudata checks it.
local function held(store, mt, name, self)
  local value = store[self]
  if value == nil then argerror(1, name, mt.__name .. ' expected, got ' .. gotname(self)) end
  return value
end

-- The whole value a document holds, as Lua values.
local function whole(t)
  local ok, value = tree_get(t, {})
  if not ok then error(value, 3) end
  return value
end

local Document = {}
local document_mt = { __name = 'rapidjson.Document', __index = Document }

function M.Document(...)
  local init = ...
  local ok, t = tree()
  if not ok then error(t, 2) end
  if type(init) == 'string' then
    tree_parse(t, init)
  elseif type(init) == 'table' then
    local done, err = tree_set(t, {}, init)
    if not done then error(err, 2) end
  elseif select('#', ...) > 0 then
    argerror(1, 'Document', 'none, string or table expected, got ' .. gotname(init), 3)
  end
  local doc = newobject(document_mt, trees, t)
  return doc
end

-- true, or nil and the message when the text does not parse; the document then keeps what it held.
local function parsed(ok, err)
  if not ok then error(err, 3) end
  if err ~= nil then return nil, err end
  return true
end

function Document:parse(...)
  local t = held(trees, document_mt, 'parse', self)
  local text = checkstring(1, 'parse', ...)
  local ok, err = parsed(tree_parse(t, text))
  return ok, err
end

function Document:parseFile(...)
  local t = held(trees, document_mt, 'parseFile', self)
  local filename = checkstring(1, 'parseFile', ...)
  local ok, text = read(filename)
  if not ok then error(text, 2) end
  if text == nil then return nil, 'error while open file: ' .. filename end
  local done, err = parsed(tree_parse(t, text))
  return done, err
end

function Document:get(...)
  local t = held(trees, document_mt, 'get', self)
  local list = tokens(checkstring(1, 'get', ...))
  if not list then argerror(1, 'get', 'invalid JSON pointer', 3) end
  local ok, value = tree_get(t, list)
  if not ok then error(value, 2) end
  if value == nil then return (select(2, ...)) end
  return value
end

function Document:set(...)
  local t = held(trees, document_mt, 'set', self)
  local list = tokens(checkstring(1, 'set', ...))
  if not list then argerror(1, 'set', 'invalid JSON pointer', 3) end
  local ok, err = tree_set(t, list, (select(2, ...)))
  if not ok then error(err, 2) end
end

-- Only `pretty` counts: a document writes its members in its own order.
local function pretty(option)
  return option ~= nil and option.pretty and true or false
end

function Document:stringify(...)
  local t = held(trees, document_mt, 'stringify', self)
  local option = checkoption(1, 'stringify', ...)
  local ok, text = tree_text(t, pretty(option))
  if not ok then error(text, 2) end
  return text
end

function Document:save(...)
  local t = held(trees, document_mt, 'save', self)
  local filename = checkstring(1, 'save', ...)
  local option = checkoption(2, 'save', ...)
  local ok, done, err = tree_save(t, filename, pretty(option))
  if not ok then error(done, 2) end
  return done, err
end

-- JSON Schema (draft 4) over the values a document holds.
local function kindof(v)
  if v == null then return 'null' end
  local t = type(v)
  if t == 'number' then return mtype(v) == 'integer' and 'integer' or 'number' end
  if t == 'table' then return jsontype(v) end
  return t
end

local function equal(a, b)
  if kindof(a) ~= kindof(b) and not (type(a) == 'number' and type(b) == 'number') then return false end
  if type(a) ~= 'table' then return a == b end
  for k, v in pairs(a) do if not equal(v, rawget(b, k)) then return false end end
  for k in pairs(b) do if rawget(a, k) == nil then return false end end
  return true
end

local function escape(token) return (tostring(token):gsub('~', '~0'):gsub('/', '~1')) end

local function resolve(root, ref)
  local list = ref:sub(1, 1) == '#' and tokens(ref)
  if not list then return nil end
  local v = root
  for _, token in ipairs(list) do
    if type(v) ~= 'table' then return nil end
    local i = jsontype(v) == 'array' and arrayindex(token)
    v = i and rawget(v, i + 1) or rawget(v, token)
  end
  return v
end

-- The validator follows rapidjson's, which checks a value as its parse events arrive and stops at the
-- first failure: the type when the value begins, then its own keywords and its members or elements in
-- document order, then the object's or array's counts and requirements when it ends, then enum, allOf,
-- anyOf, oneOf and not. `order` gives the names of each object of the document in document order.
local validate

local function number_keywords(s, v, path)
  if s.minimum ~= nil and (v < s.minimum or s.exclusiveMinimum == true and v == s.minimum) then return 'minimum', path end
  if type(s.exclusiveMinimum) == 'number' and v <= s.exclusiveMinimum then return 'exclusiveMinimum', path end
  if s.maximum ~= nil and (v > s.maximum or s.exclusiveMaximum == true and v == s.maximum) then return 'maximum', path end
  if type(s.exclusiveMaximum) == 'number' and v >= s.exclusiveMaximum then return 'exclusiveMaximum', path end
  if s.multipleOf ~= nil then
    local q = v / s.multipleOf
    if q ~= floor(q) then return 'multipleOf', path end
  end
end

local function string_keywords(s, v, path)
  local length = utf8.len(v) or #v
  if s.maxLength ~= nil and length > s.maxLength then return 'maxLength', path end
  if s.minLength ~= nil and length < s.minLength then return 'minLength', path end
  if type(s.pattern) == 'string' and not select(2, match(s.pattern, v)) then return 'pattern', path end
end

-- A repeated element fails "uniqueItems" where it stands, before the elements after it are read.
local function array_keywords(s, v, path, root, order)
  local n = rawlen(v)
  local items = s.items
  for i = 1, n do
    local item, at = rawget(v, i), path .. '/' .. (i - 1)
    local schema
    if jsontype(items) == 'array' then
      schema = rawget(items, i)
      if schema == nil then
        if s.additionalItems == false then return 'additionalItems', at end
        schema = type(s.additionalItems) == 'table' and s.additionalItems or nil
      end
    else
      schema = items
    end
    if schema ~= nil then
      local keyword, where = validate(schema, item, at, root, order)
      if keyword then return keyword, where end
    end
    if s.uniqueItems == true then
      for j = 1, i - 1 do
        if equal(rawget(v, j), item) then return 'uniqueItems', at end
      end
    end
  end
  if s.minItems ~= nil and n < s.minItems then return 'minItems', path end
  if s.maxItems ~= nil and n > s.maxItems then return 'maxItems', path end
end

-- The names rapidjson counts as the schema's properties: those of properties, required and
-- dependencies, none of which is an additional property.
local function known_properties(s)
  local known = {}
  if type(s.properties) == 'table' then for name in pairs(s.properties) do known[name] = true end end
  if jsontype(s.required) == 'array' then for _, name in ipairs(s.required) do known[name] = true end end
  if type(s.dependencies) == 'table' then
    for name, dependency in pairs(s.dependencies) do
      known[name] = true
      if jsontype(dependency) == 'array' then for _, other in ipairs(dependency) do known[other] = true end end
    end
  end
  return known
end

-- A member matched by patternProperties is checked against those schemas side by side, and a failure
-- among them is reported as "patternProperties" at the member, as rapidjson's parallel validators report it.
local function member(s, name, value, at, root, order, known)
  local properties = type(s.properties) == 'table' and s.properties or {}
  local patterns = {}
  if type(s.patternProperties) == 'table' then
    for pattern, schema in pairs(s.patternProperties) do
      if type(pattern) == 'string' and select(2, match(pattern, name)) then patterns[#patterns + 1] = schema end
    end
  end
  local own
  if known[name] then
    own = rawget(properties, name)
  elseif type(s.additionalProperties) == 'table' then
    own = s.additionalProperties
  elseif s.additionalProperties == false and #patterns == 0 then
    return 'additionalProperties', at
  end
  if #patterns == 0 then
    if own ~= nil then return validate(own, value, at, root, order) end
    return
  end
  local patterns_valid = true
  for _, schema in ipairs(patterns) do patterns_valid = patterns_valid and not validate(schema, value, at, root, order) end
  local own_valid = own == nil or not validate(own, value, at, root, order)
  if known[name] or own == nil then
    if not (patterns_valid and own_valid) then return 'patternProperties', at end
  elseif not patterns_valid and not own_valid then
    return 'patternProperties', at
  end
end

local function object_keywords(s, v, path, root, order)
  local names = order[v]
  if names == nil then
    names = {}
    for name in pairs(v) do names[#names + 1] = name end
  end
  local known = known_properties(s)
  for _, name in ipairs(names) do
    local keyword, where = member(s, name, rawget(v, name), path .. '/' .. escape(name), root, order, known)
    if keyword then return keyword, where end
  end
  if jsontype(s.required) == 'array' then
    for _, name in ipairs(s.required) do
      if rawget(v, name) == nil then return 'required', path end
    end
  end
  if s.minProperties ~= nil and #names < s.minProperties then return 'minProperties', path end
  if s.maxProperties ~= nil and #names > s.maxProperties then return 'maxProperties', path end
  if type(s.dependencies) == 'table' then
    for name, dependency in pairs(s.dependencies) do
      if rawget(v, name) ~= nil then
        if jsontype(dependency) == 'array' then
          for _, other in ipairs(dependency) do
            if rawget(v, other) == nil then return 'dependencies', path end
          end
        elseif validate(dependency, v, path, root, order) then
          return 'dependencies', path
        end
      end
    end
  end
end

-- The keyword that fails first and the URI fragment of the value it fails on; nothing when valid.
function validate(s, v, path, root, order)
  if type(s) ~= 'table' then return end
  if type(s['$ref']) == 'string' then
    local target = resolve(root, s['$ref'])
    if target ~= nil then return validate(target, v, path, root, order) end
  end
  local kind = kindof(v)
  if s.type ~= nil then
    local ok = false
    for _, name in ipairs(type(s.type) == 'table' and s.type or { s.type }) do
      ok = ok or name == kind or name == 'number' and kind == 'integer'
    end
    if not ok then return 'type', path end
  end
  local keyword, where
  if kind == 'integer' or kind == 'number' then
    keyword, where = number_keywords(s, v, path)
  elseif kind == 'string' then
    keyword, where = string_keywords(s, v, path)
  elseif kind == 'array' then
    keyword, where = array_keywords(s, v, path, root, order)
  elseif kind == 'object' then
    keyword, where = object_keywords(s, v, path, root, order)
  end
  if keyword then return keyword, where end
  if jsontype(s.enum) == 'array' then
    local found = false
    for _, option in ipairs(s.enum) do found = found or equal(v, option) end
    if not found then return 'enum', path end
  end
  if jsontype(s.allOf) == 'array' then
    for _, sub in ipairs(s.allOf) do
      if validate(sub, v, path, root, order) then return 'allOf', path end
    end
  end
  if jsontype(s.anyOf) == 'array' then
    local any = false
    for _, sub in ipairs(s.anyOf) do any = any or not validate(sub, v, path, root, order) end
    if not any then return 'anyOf', path end
  end
  if jsontype(s.oneOf) == 'array' then
    local matches = 0
    for _, sub in ipairs(s.oneOf) do if not validate(sub, v, path, root, order) then matches = matches + 1 end end
    if matches ~= 1 then return 'oneOf', path end
  end
  if type(s['not']) == 'table' and not validate(s['not'], v, path, root, order) then return 'not', path end
end

-- Calls visit(sub, pointer, same) for each subschema of s: same is true for those that apply to the
-- same value as s ($ref, allOf, anyOf, oneOf, not, schema dependencies), false for those that apply
-- to a part of it.
local function each_subschema(s, at, root, visit)
  local function one(sub, pointer, same) if type(sub) == 'table' then visit(sub, pointer, same) end end
  local function list(subs, pointer, same)
    if jsontype(subs) == 'array' then
      for i, sub in ipairs(subs) do one(sub, pointer .. '/' .. (i - 1), same) end
    end
  end
  -- By name, so that the loop reported is the same on every run.
  local function named(subs, pointer, same, skip)
    if type(subs) ~= 'table' then return end
    local names = {}
    for name in pairs(subs) do names[#names + 1] = tostring(name) end
    sort(names)
    for _, name in ipairs(names) do
      local sub = rawget(subs, name)
      if not (skip and jsontype(sub) == 'array') then one(sub, pointer .. '/' .. escape(name), same) end
    end
  end
  if type(s['$ref']) == 'string' then one(resolve(root, s['$ref']), s['$ref'], true) end
  list(s.allOf, at .. '/allOf', true)
  list(s.anyOf, at .. '/anyOf', true)
  list(s.oneOf, at .. '/oneOf', true)
  one(s['not'], at .. '/not', true)
  named(s.dependencies, at .. '/dependencies', true, true)
  named(s.definitions, at .. '/definitions', false)
  named(s.properties, at .. '/properties', false)
  named(s.patternProperties, at .. '/patternProperties', false)
  one(s.additionalProperties, at .. '/additionalProperties', false)
  if jsontype(s.items) == 'array' then list(s.items, at .. '/items', false) else one(s.items, at .. '/items', false) end
  one(s.additionalItems, at .. '/additionalItems', false)
end

-- The pointer of a schema that leads back to itself through subschemas of the same value, which
-- validation would follow without end; nil when there is none. Recursion into parts of the value
-- (a tree whose items refer to "#") ends with the value and stays allowed.
local function loop_in(root)
  local at, order = {}, {}
  local function collect(s, pointer)
    if at[s] then return end
    at[s], order[#order + 1] = pointer, s
    each_subschema(s, pointer, root, collect)
  end
  collect(root, '#')
  local state = {}
  local function from(s)
    state[s] = 'open'
    local found
    each_subschema(s, at[s], root, function(sub, _, same)
      if found or not same then return end
      if state[sub] == 'open' then found = at[sub] elseif state[sub] == nil then found = from(sub) end
    end)
    state[s] = 'done'
    return found
  end
  for _, s in ipairs(order) do
    local found = state[s] == nil and from(s)
    if found then return found end
  end
end

local schema_mt = { __name = 'rapidjson.SchemaDocument', __index = {} }

-- No schema, or an empty text, is the empty schema, which every document meets, as in the library.
function M.SchemaDocument(...)
  local schema = ...
  local root
  if trees[schema] then
    root = whole(trees[schema])
  elseif type(schema) == 'string' then
    local _, value, err = decode(schema)
    if value == nil and schema:find('[^ \t\r\n]') then error('invalid schema: ' .. err, 2) end
    root = value
  elseif type(schema) == 'table' then
    local ok, t = tree()
    if not ok then error(t, 2) end
    local done, err = tree_set(t, {}, schema)
    if not done then error(err, 2) end
    root = whole(t)
  elseif select('#', ...) > 0 then
    argerror(1, 'SchemaDocument', 'none, string, table or rapidjson.Document expected, got ' .. gotname(schema), 3)
  end
  local loop = type(root) == 'table' and loop_in(root)
  if loop then error(('invalid schema: "%s" leads back to itself'):format(loop), 2) end
  local sd = newobject(schema_mt, schemas, { root = root })
  return sd
end

local SchemaValidator = {}
local validator_mt = { __name = 'rapidjson.SchemaValidator', __index = SchemaValidator }

function M.SchemaValidator(...)
  local sd = ...
  local schema = schemas[sd]
  if schema == nil then
    local got = select('#', ...) > 0 and gotname(sd) or 'no value'
    argerror(1, 'SchemaValidator', 'rapidjson.SchemaDocument expected, got ' .. got, 3)
  end
  local validator = newobject(validator_mt, validators, schema)
  return validator
end

function SchemaValidator:validate(...)
  local schema = held(validators, validator_mt, 'validate', self).root
  local doc = ...
  if trees[doc] == nil then
    local got = select('#', ...) > 0 and gotname(doc) or 'no value'
    argerror(1, 'validate', 'rapidjson.Document expected, got ' .. got, 3)
  end
  local ok, value, order = tree_get(trees[doc], {}, true)
  if not ok then error(value, 2) end
  local keyword, where = validate(schema, value, '#', schema, order)
  if keyword == nil then return true end
  return false, ('invalid "%s" in document at pointer "%s"'):format(keyword, where)
end

return M
