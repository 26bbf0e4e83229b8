/*
 * Keeps room for LuaJIT's machine code.
 *
 * LuaJIT places each state's compiled code within about ±1 GB of its own library, probing random
 * addresses there. In a .NET process that window fills up fast (allocator arenas, thread stacks,
 * runtime reservations), and a state created after the first few finds no room and runs interpreted.
 *
 * So once the library is loaded, every free gap of the window is reserved here (address space
 * only: no access, no memory behind it). Just before a state compiles its first trace the
 * reservation is lifted, so LuaJIT's probes land in free space, and it is taken again right after.
 * The gap below a stack that grows down is never touched.
 */
#define _GNU_SOURCE
#include <pthread.h>
#include <stdint.h>
#include <stdio.h>
#include <string.h>
#include <sys/mman.h>

#ifndef MAP_FIXED_NOREPLACE
#define MAP_FIXED_NOREPLACE 0x100000
#endif

typedef struct lua_State lua_State;
extern int lua_gettop(lua_State *L);

#define WINDOW_HALF ((uintptr_t)1 << 30)
#define WINDOW_MARGIN ((uintptr_t)64 << 20) /* LuaJIT keeps 2 MB off the edge; the library spans a few MB */
#define STACK_ROOM ((uintptr_t)64 << 20)
#define MAX_REGIONS 512

typedef struct {
    uintptr_t start;
    size_t length;
} region;

static region reserved[MAX_REGIONS];
static int reserved_count;
static pthread_mutex_t gate = PTHREAD_MUTEX_INITIALIZER;

static void reserve_range(uintptr_t start, uintptr_t end)
{
    start = (start + 0xffff) & ~(uintptr_t)0xffff;
    end &= ~(uintptr_t)0xffff;
    if (end <= start || reserved_count == MAX_REGIONS)
        return;
    size_t length = end - start;
    void *p = mmap((void *)start, length, PROT_NONE,
                   MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE | MAP_FIXED_NOREPLACE, -1, 0);
    if (p == MAP_FAILED)
        return;
    if ((uintptr_t)p != start) { /* a kernel without MAP_FIXED_NOREPLACE took it as a hint */
        munmap(p, length);
        return;
    }
    reserved[reserved_count].start = start;
    reserved[reserved_count].length = length;
    reserved_count++;
}

/* Reserves the free gaps of the window around the library; answers how many bytes it now holds. */
long tovra_mcode_reserve(void)
{
    uintptr_t target = (uintptr_t)(void *)&lua_gettop;
    uintptr_t low = target > WINDOW_HALF ? target - WINDOW_HALF + WINDOW_MARGIN : 0;
    uintptr_t high = target + WINDOW_HALF - WINDOW_MARGIN;
    long total = 0;

    pthread_mutex_lock(&gate);
    if (reserved_count == 0) {
        FILE *maps = fopen("/proc/self/maps", "r");
        if (maps != NULL) {
            char line[512];
            uintptr_t free_from = low;
            while (fgets(line, sizeof line, maps) != NULL) {
                unsigned long start, end;
                if (sscanf(line, "%lx-%lx", &start, &end) != 2)
                    continue;
                if (end <= low)
                    continue;
                if (start >= high)
                    break;
                int stack = strstr(line, "[stack") != NULL;
                uintptr_t gap_end = stack && start > STACK_ROOM ? start - STACK_ROOM : start;
                if (gap_end > free_from)
                    reserve_range(free_from, gap_end < high ? gap_end : high);
                if (end > free_from)
                    free_from = end;
            }
            if (free_from < high)
                reserve_range(free_from, high);
            fclose(maps);
        }
    }
    for (int i = 0; i < reserved_count; i++)
        total += (long)reserved[i].length;
    pthread_mutex_unlock(&gate);
    return total;
}

/* Gives the window back to the process, for a state about to place its machine code. */
void tovra_mcode_release(void)
{
    pthread_mutex_lock(&gate);
    for (int i = 0; i < reserved_count; i++)
        munmap((void *)reserved[i].start, reserved[i].length);
    reserved_count = 0;
    pthread_mutex_unlock(&gate);
}
