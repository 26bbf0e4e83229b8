/*
 * Native side of the Lua bridge.
 *
 * LuaJIT raises errors by unwinding the native stack, which cannot pass through .NET frames.
 * C# functions called from Lua therefore never raise: they report a failure by leaving the
 * message on the Lua stack and returning a negative count, and tovra_call raises it here,
 * once the .NET frame has returned.
 *
 * Userdata finalizers are handled here too, so that a garbage collection step started by any
 * allocating API call never re-enters .NET: released object handles are queued and the bridge
 * drains the queue on the main thread.
 *
 * The few Lua API prototypes needed are declared below; the symbols are resolved against the
 * LuaJIT library, which the bridge loads with global symbol visibility before this one.
 */
#include <stdlib.h>

typedef struct lua_State lua_State;
typedef long lua_Integer;

extern int lua_error(lua_State *L);
extern lua_Integer lua_tointeger(lua_State *L, int idx);
extern void *lua_touserdata(lua_State *L, int idx);

#define LUA_GLOBALSINDEX (-10002)
#define lua_upvalueindex(i) (LUA_GLOBALSINDEX - (i))

typedef int (*tovra_dispatch_fn)(lua_State *L, int id);

static tovra_dispatch_fn dispatch;

void tovra_set_dispatch(tovra_dispatch_fn fn) { dispatch = fn; }

/* The C function behind every bound member: upvalue 1 is the member's id in the bridge. */
int tovra_call(lua_State *L)
{
    int id = (int)lua_tointeger(L, lua_upvalueindex(1));
    int results = dispatch(L, id);
    if (results < 0)
        return lua_error(L);
    return results;
}

/* Handles released by finalizers, one queue per Lua state, owned and drained by the bridge. */
typedef struct {
    int *items;
    int count;
    int capacity;
} tovra_release_queue;

/* __gc of every object userdata: the userdata holds the object's handle as its first int,
   upvalue 1 is the state's release queue. */
int tovra_gc_object(lua_State *L)
{
    tovra_release_queue *queue = (tovra_release_queue *)lua_touserdata(L, lua_upvalueindex(1));
    int *handle = (int *)lua_touserdata(L, 1);
    if (queue == NULL || handle == NULL || *handle <= 0)
        return 0;
    if (queue->count == queue->capacity) {
        int capacity = queue->capacity == 0 ? 256 : queue->capacity * 2;
        int *grown = (int *)realloc(queue->items, sizeof(int) * (size_t)capacity);
        if (grown == NULL)
            return 0; /* out of memory: the handle stays alive, which only leaks */
        queue->items = grown;
        queue->capacity = capacity;
    }
    queue->items[queue->count++] = *handle;
    *handle = 0;
    return 0;
}
