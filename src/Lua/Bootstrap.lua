local rawload, safe = ...
local function check(ok, ...)
  if ok then return ... end
  error((...), 2)
end
-- Only preloaded modules and the host's loaders supply code: a file searcher would bypass signed scripts.
local searchers = package.searchers
local preload = searchers[1]
for i = #searchers, 1, -1 do searchers[i] = nil end
searchers[1] = preload
searchers[2] = function(name)
  local ok, loader, extra = rawload(name)
  if not ok then error(loader, 0) end
  if loader == nil then return extra end
  return loader, extra
end
package.path = ''
package.cpath = ''
-- Host methods, members, constructors, operators and luanet helpers report failures to these wrappers
-- instead of raising them from the host side.
local registry = debug.getregistry()
local function guarded(f)
  if f then return function(...) return check(f(...)) end end
end
-- Assignments are frequent: a wrapper of fixed arity, without the varargs of the general one.
local function setter(f)
  if f then
    return function(o, k, v)
      local ok, e = f(o, k, v)
      if not ok then error(e, 2) end
    end
  end
end
local function replace(t, key, wrapper)
  if t and wrapper then rawset(t, key, wrapper) end
end
-- Host method calls: the host returns the results alone, or the failure mark and the error.
local call, callfailed = safe.call, safe.callfailed
local function checkcall(...)
  if ... == callfailed then
    local _, e = ...
    error(e, 2)
  end
  return ...
end
if call then
  replace(registry.luaNet_function, '__call', function(...) return checkcall(call(...)) end)
end
local class = registry.luaNet_class
-- A type exported under a short name that is also a namespace (CS.Localization) leads on to that
-- namespace's types where the type itself has no such member (CS.Localization.Localization).
local spaceof = setmetatable({}, { __mode = 'k' })
local classindex = safe.classindex
if classindex then
  replace(class, '__index', function(t, k)
    local ok, member = classindex(t, k)
    if ok then return member end
    local space = spaceof[t]
    local inner = space and space[k]
    if inner ~= nil then return inner end
    error(member, 2)
  end)
end
replace(class, '__newindex', setter(safe.classnewindex))
replace(class, '__call', guarded(safe.construct))
local setobject = setter(safe.newindex)
replace(registry.luaNet_searchbase, '__index', guarded(safe.baseindex))
replace(registry.luaNet_searchbase, '__newindex', setobject)
for _, name in ipairs({ 'load_assembly', 'import_type', 'make_object', 'free_object', 'get_method_bysig', 'get_constructor_bysig' }) do
  replace(luanet, name, guarded(safe[name]))
end
-- Objects: the member cache as NLua keeps it, the lookup of a missing member through the safe step.
local getmember, none = safe.index, {}
local originalindex = registry.luaNet_indexfunction
if getmember then
  registry.luaNet_indexfunction = function(o, k)
    local cache = getmetatable(o).cache
    local v = cache[k]
    if v ~= nil then
      if v == none then return nil end
      return v
    end
    local ok, member, cacheable = getmember(o, k)
    if not ok then error(member, 2) end
    if cacheable then
      if member == nil then cache[k] = none else cache[k] = member end
    end
    return member
  end
end
local objectevents = { __newindex = setobject, __call = guarded(safe.calldelegate), __unm = guarded(safe.__unm) }
for _, name in ipairs({ '__add', '__sub', '__mul', '__div', '__mod', '__eq', '__lt', '__le' }) do
  objectevents[name] = guarded(safe[name])
end
local function patch(mt)
  for name, wrapper in pairs(objectevents) do
    if rawget(mt, name) ~= nil then rawset(mt, name, wrapper) end
  end
  if getmember then rawset(mt, '__index', registry.luaNet_indexfunction) end
  rawset(mt, 0, true)
end
for _, mt in pairs(registry) do
  if type(mt) == 'table' and rawget(mt, 'cache') ~= nil and rawget(mt, '__index') == originalindex then patch(mt) end
end
-- NLua's shared metatables (host functions, types, base access) have their guards already.
for _, name in ipairs({ 'luaNet_function', 'luaNet_class', 'luaNet_searchbase', 'luaNet_metatable' }) do
  if type(registry[name]) == 'table' then rawset(registry[name], 0, true) end
end
-- NLua makes an object type's metatable when it first pushes such an object, under a host frame. The registry
-- gets no metatable to hook that (a metamethod called there could raise, "C stack overflow" at the least):
-- the host patches a new metatable with these wrappers right after the push, before any script sees it.
-- The message handler stays in Lua: nothing of the host runs between an error and its pcall's return.
local traceback = debug.traceback
local function handler(e)
  registry.hostTraceback = traceback(nil, 2)
  return e
end
local function index(t, k) return t[k] end
local function newindex(t, k, v) t[k] = v end
-- Exported types by short name (CS.AssetBundleManager) and by full name (CS.AssetBundles.AssetBundleManager);
-- a namespace of an exported type finds its other types as luanet.import_type does.
CS = {}
local spaces = {}
local importtype = luanet.import_type
local function space(path)
  local t = spaces[path]
  if t then return t end
  t = setmetatable({}, { __index = function(t, k)
    if type(k) ~= 'string' then return nil end
    local found = importtype(path .. '.' .. k)
    if found ~= nil then rawset(t, k, found) end
    return found
  end })
  spaces[path] = t
  local outer, last = string.match(path, '^(.*)%.([^.]*)$')
  if outer then
    space(outer)[last] = t
  elseif CS[path] == nil then
    CS[path] = t
  else
    spaceof[CS[path]] = t
  end
  return t
end
local function export(assembly, fullName, name, namespace)
  luanet.load_assembly(assembly)
  local exported = luanet.import_type(fullName)
  if exported == nil then error('cannot export ' .. fullName, 0) end
  CS[name] = exported
  spaceof[exported] = spaces[name]
  if namespace then space(namespace)[string.match(fullName, '[^.]*$')] = exported end
end
return check, index, newindex, export, handler, objectevents
