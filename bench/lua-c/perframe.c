/*
 * The anchor of the per-frame call benchmark: the three per-frame calls (Update with two numbers, LateUpdate,
 * FixedUpdate with one) made by C on a state the benchmark prepared, each function held by a registry reference.
 * Built by the benchmark with the machine's gcc against the Lua library the binding loads; the few API
 * declarations it needs are written out here.
 */
#include <stddef.h>
#include <stdint.h>

typedef struct lua_State lua_State;
typedef double lua_Number;
typedef long long lua_Integer;
typedef intptr_t lua_KContext;
typedef int (*lua_KFunction)(lua_State *L, int status, lua_KContext ctx);

extern int lua_gettop(lua_State *L);
extern void lua_settop(lua_State *L, int idx);
extern int lua_rawgeti(lua_State *L, int idx, lua_Integer n);
extern void lua_pushnumber(lua_State *L, lua_Number n);
extern int lua_pcallk(lua_State *L, int nargs, int nresults, int errfunc, lua_KContext ctx, lua_KFunction k);

#define LUA_REGISTRYINDEX (-1000000 - 1000)

/* Plain: the function from the registry, its arguments, lua_pcall without a message handler. */
int perframe_plain(lua_State *L, int update, int late, int fixed, int frames)
{
    int failures = 0;
    for (int i = 0; i < frames; i++) {
        lua_rawgeti(L, LUA_REGISTRYINDEX, update);
        lua_pushnumber(L, 1.0 / 60);
        lua_pushnumber(L, 1.0 / 60);
        failures += lua_pcallk(L, 2, 0, 0, 0, NULL) != 0;
        lua_rawgeti(L, LUA_REGISTRYINDEX, late);
        failures += lua_pcallk(L, 0, 0, 0, 0, NULL) != 0;
        lua_rawgeti(L, LUA_REGISTRYINDEX, fixed);
        lua_pushnumber(L, 0.02);
        failures += lua_pcallk(L, 1, 0, 0, 0, NULL) != 0;
    }
    return failures;
}

/* With the handler: each call pushes the same message handler beneath the function and pops it afterwards. */
int perframe_handler(lua_State *L, int handler, int update, int late, int fixed, int frames)
{
    int failures = 0;
    for (int i = 0; i < frames; i++) {
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, handler);
        lua_rawgeti(L, LUA_REGISTRYINDEX, update);
        lua_pushnumber(L, 1.0 / 60);
        lua_pushnumber(L, 1.0 / 60);
        failures += lua_pcallk(L, 2, 0, top + 1, 0, NULL) != 0;
        lua_settop(L, top);
        lua_rawgeti(L, LUA_REGISTRYINDEX, handler);
        lua_rawgeti(L, LUA_REGISTRYINDEX, late);
        failures += lua_pcallk(L, 0, 0, top + 1, 0, NULL) != 0;
        lua_settop(L, top);
        lua_rawgeti(L, LUA_REGISTRYINDEX, handler);
        lua_rawgeti(L, LUA_REGISTRYINDEX, fixed);
        lua_pushnumber(L, 0.02);
        failures += lua_pcallk(L, 1, 0, top + 1, 0, NULL) != 0;
        lua_settop(L, top);
    }
    return failures;
}
