/*
 * Keeps room for LuaJIT's machine code.
 *
 * LuaJIT places each state's compiled code within about ±1 GB of its own library, probing random
 * addresses there. In a .NET process the libraries sit between the runtime's large reservations
 * (the collector's heap range below, the code range near the runtime above), so that window is
 * nearly full from the start, and then allocator arenas and thread stacks take what is left.
 *
 * So LuaJIT is loaded into room made for it: a large range is reserved first, every gap above it
 * that the library could be mapped into is filled for the moment, and a hole is opened in the
 * middle of the range, which is then the highest free place and where the library lands. The rest
 * of the range stays reserved (address space only: no access, no memory behind it). Just before a
 * state compiles its first trace the reservation is lifted, so LuaJIT's probes land in free space,
 * and it is taken again right after. The gap below the main stack is never touched.
 *
 * When the library does not land in the hole (it was loaded already, or another thread mapped
 * memory meanwhile), the free gaps of its window are reserved instead, which still keeps later
 * mappings out of them.
 *
 * Every native library of the bridge is opened here, so that a failure carries dlerror's reason:
 * read from .NET through a separate call, it would already have been cleared.
 */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <pthread.h>
#include <stdint.h>
#include <stdio.h>
#include <string.h>
#include <sys/mman.h>

#ifndef MAP_FIXED_NOREPLACE
#define MAP_FIXED_NOREPLACE 0x100000
#endif

#define MB ((uintptr_t)1 << 20)
#define WINDOW_HALF ((uintptr_t)1 << 30)
#define WINDOW_MARGIN (64 * MB)      /* LuaJIT keeps 2 MB off the edge; the library spans a few MB */
#define RANGE_SIZE ((uintptr_t)3 << 30)
#define HOLE_SIZE (16 * MB)
#define STACK_ROOM (64 * MB)
#define MAX_REGIONS 2048

typedef struct {
    uintptr_t start;
    size_t length;
} region;

static region reserved[MAX_REGIONS];
static int reserved_count;
static uintptr_t window_low, window_high;
static pthread_mutex_t gate = PTHREAD_MUTEX_INITIALIZER;

static int map_fixed(uintptr_t start, uintptr_t end, region *into, int *count)
{
    start = (start + 0xffff) & ~(uintptr_t)0xffff;
    end &= ~(uintptr_t)0xffff;
    if (end <= start || *count == MAX_REGIONS)
        return 0;
    size_t length = end - start;
    void *p = mmap((void *)start, length, PROT_NONE,
                   MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE | MAP_FIXED_NOREPLACE, -1, 0);
    if (p == MAP_FAILED)
        return 0;
    if ((uintptr_t)p != start) { /* a kernel without MAP_FIXED_NOREPLACE took it as a hint */
        munmap(p, length);
        return 0;
    }
    into[*count].start = start;
    into[*count].length = length;
    (*count)++;
    return 1;
}

static void unmap_all(region *regions, int *count)
{
    for (int i = 0; i < *count; i++)
        munmap((void *)regions[i].start, regions[i].length);
    *count = 0;
}

/* Maps every free gap of [low, high) with no access, leaving room below the main stack. */
static void fill_gaps(uintptr_t low, uintptr_t high, region *into, int *count)
{
    FILE *maps = fopen("/proc/self/maps", "r");
    if (maps == NULL)
        return;
    char line[512];
    uintptr_t free_from = low;
    while (fgets(line, sizeof line, maps) != NULL) {
        unsigned long start, end;
        if (sscanf(line, "%lx-%lx", &start, &end) != 2 || end <= low)
            continue;
        int stack = strstr(line, "[stack") != NULL;
        uintptr_t gap_end = stack && start > STACK_ROOM ? start - STACK_ROOM : start;
        if (gap_end > high)
            gap_end = high;
        if (gap_end > free_from)
            map_fixed(free_from, gap_end, into, count);
        if (end > free_from)
            free_from = end;
        if (stack || free_from >= high)
            break;
    }
    if (free_from < high)
        map_fixed(free_from, high, into, count);
    fclose(maps);
}

/* dlopen that hands back dlerror's text, read at once and on the same thread, while it is still set;
   also the loader of the libraries that need no room of their own (the bridge's helper, C modules). */
void *tovra_dlopen(const char *path, int flags, char *error, size_t error_size)
{
    void *library = dlopen(path, flags);
    if (library == NULL && error != NULL && error_size > 0) {
        const char *reason = dlerror();
        snprintf(error, error_size, "%s", reason != NULL ? reason : "unknown error");
    }
    return library;
}

static void set_window(void *library)
{
    uintptr_t target = (uintptr_t)dlsym(library, "lua_gettop");
    window_low = target > WINDOW_HALF ? target - WINDOW_HALF + WINDOW_MARGIN : 0;
    window_high = target + WINDOW_HALF - WINDOW_MARGIN;
}

/* Loads LuaJIT (dlopen's arguments) into room of its own; answers dlopen's handle, or NULL with
   dlerror's text in error. */
void *tovra_jitroom_open(const char *path, int flags, char *error, size_t error_size)
{
    static region placeholders[MAX_REGIONS];
    int placeholder_count = 0;

    pthread_mutex_lock(&gate);
    void *range = mmap(NULL, RANGE_SIZE, PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE, -1, 0);
    uintptr_t low = (uintptr_t)range, high = low + RANGE_SIZE;
    uintptr_t hole = low + RANGE_SIZE / 2 - HOLE_SIZE / 2;
    if (range != MAP_FAILED) {
        fill_gaps(high, UINTPTR_MAX, placeholders, &placeholder_count);
        munmap((void *)hole, HOLE_SIZE);
    }
    void *library = tovra_dlopen(path, flags, error, error_size);
    unmap_all(placeholders, &placeholder_count);
    if (library != NULL)
        set_window(library);
    if (range != MAP_FAILED) {
        if (library != NULL && window_low >= low && window_high <= high) {
            reserved[0] = (region){ low, hole - low };
            reserved[1] = (region){ hole + HOLE_SIZE, high - hole - HOLE_SIZE };
            reserved_count = 2;
        } else {
            munmap((void *)low, hole - low);
            munmap((void *)(hole + HOLE_SIZE), high - hole - HOLE_SIZE);
        }
    }
    if (library != NULL && reserved_count == 0)
        fill_gaps(window_low, window_high, reserved, &reserved_count);
    pthread_mutex_unlock(&gate);
    return library;
}

/* Gives the window back to the process, for a state about to place its machine code. */
void tovra_jitroom_release(void)
{
    pthread_mutex_lock(&gate);
    unmap_all(reserved, &reserved_count);
    pthread_mutex_unlock(&gate);
}

/* Reserves the free gaps of the window again, once the state has placed its machine code. */
void tovra_jitroom_reserve(void)
{
    pthread_mutex_lock(&gate);
    if (reserved_count == 0 && window_high != 0)
        fill_gaps(window_low, window_high, reserved, &reserved_count);
    pthread_mutex_unlock(&gate);
}
