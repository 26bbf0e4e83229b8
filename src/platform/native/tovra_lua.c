/*
 * Native side of the Lua bridge.
 *
 * LuaJIT raises errors by unwinding the native stack, which cannot pass through .NET frames.
 * C# functions called from Lua therefore never raise: they report a failure by leaving the
 * message on the Lua stack and returning a negative count, and the entry that called them raises
 * it here, once the .NET frame has returned.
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
typedef int (*lua_CFunction)(lua_State *L);

static tovra_dispatch_fn dispatch;

void tovra_set_dispatch(tovra_dispatch_fn fn) { dispatch = fn; }

static inline int raise_on_failure(lua_State *L, int results)
{
    if (results < 0)
        return lua_error(L);
    return results;
}

/* The C function behind every bound member whose id lies beyond the entry table: upvalue 1 is the
   member's id in the bridge. */
int tovra_call(lua_State *L)
{
    return raise_on_failure(L, dispatch(L, (int)lua_tointeger(L, lua_upvalueindex(1))));
}

/*
 * One entry per id for the first TOVRA_ENTRY_COUNT ids, with the id as a constant: reading it from
 * an upvalue costs an API call on every call, a sizeable share of a bound call's cost. An entry is
 * three instructions (a branch target mark, the id into the second argument, a jump to
 * tovra_call_id), each entry 16 bytes after the one before, so an id's entry is found by address.
 * Elsewhere than on x86-64 every id takes the upvalue form.
 */
#define TOVRA_ENTRY_COUNT 0x4000
#define TOVRA_TEXT(x) #x
#define TOVRA_NUMBER_TEXT(x) TOVRA_TEXT(x)

/* Functions the bridge compiled to native-callable methods, which need no dispatcher; NULL for the others. */
static lua_CFunction direct[TOVRA_ENTRY_COUNT];

void tovra_set_direct(int id, lua_CFunction fn)
{
    if (id > 0 && id < TOVRA_ENTRY_COUNT)
        direct[id] = fn;
}

__attribute__((used, visibility("hidden"))) int tovra_call_id(lua_State *L, int id)
{
    lua_CFunction fn = direct[id];
    return raise_on_failure(L, fn != NULL ? fn(L) : dispatch(L, id));
}

#if defined(__x86_64__)
extern const char tovra_entries[] __attribute__((visibility("hidden")));
__asm__(
    "  .pushsection .text\n"
    "  .p2align 4\n"
    "tovra_entries:\n"
    "  .set tovra_entry_id, 0\n"
    "  .rept " TOVRA_NUMBER_TEXT(TOVRA_ENTRY_COUNT) "\n"
    "  endbr64\n"
    "  movl $tovra_entry_id, %esi\n"
    "  jmp tovra_call_id\n"
    "  .p2align 4\n"
    "  .set tovra_entry_id, tovra_entry_id + 1\n"
    "  .endr\n"
    "  .popsection\n");

/* The entry of an id, or NULL when the id needs the upvalue form (tovra_call). */
lua_CFunction tovra_entry(int id)
{
    return id > 0 && id < TOVRA_ENTRY_COUNT ? (lua_CFunction)(tovra_entries + 16 * id) : NULL;
}
#else
lua_CFunction tovra_entry(int id)
{
    (void)id;
    return NULL;
}
#endif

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
