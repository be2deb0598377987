/*
 * Stamps every buffer swap of an OpenGL program on X11, from outside the program: preload it and
 * each glXSwapBuffers is timed as it returns (the frame handed to the display), on the monotonic
 * clock. At exit the stamps go to $SWAPSTAMP_OUT (default swapstamp-PID.txt), one a line in
 * nanoseconds. Programs that look the call up with dlsym (as GLFW does) get the stamping one too.
 *
 *   gcc -O2 -shared -fPIC -o swapstamp.so swapstamp.c -ldl
 *   LD_PRELOAD=$PWD/swapstamp.so SWAPSTAMP_OUT=/tmp/swaps.txt program ...
 */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>
#include <unistd.h>

typedef void (*swap_fn)(void *display, unsigned long drawable);
typedef void *(*dlsym_fn)(void *, const char *);

enum { MaxStamps = 1 << 22 };
static long long stamps[MaxStamps];
static int count;
static swap_fn real_swap;

static dlsym_fn real_dlsym(void)
{
    static dlsym_fn fn;
    if (!fn) fn = (dlsym_fn)dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.34");
    if (!fn) fn = (dlsym_fn)dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.2.5");
    return fn;
}

void glXSwapBuffers(void *display, unsigned long drawable)
{
    if (!real_swap) {
        void *gl = dlopen("libGL.so.1", RTLD_LAZY | RTLD_NOLOAD);
        if (!gl) gl = dlopen("libGL.so.1", RTLD_LAZY);
        real_swap = (swap_fn)real_dlsym()(gl ? gl : RTLD_NEXT, "glXSwapBuffers");
    }
    real_swap(display, drawable);
    struct timespec t;
    clock_gettime(CLOCK_MONOTONIC, &t);
    if (count < MaxStamps) stamps[count++] = (long long)t.tv_sec * 1000000000LL + t.tv_nsec;
}

void *dlsym(void *handle, const char *name)
{
    if (strcmp(name, "glXSwapBuffers") == 0) {
        if (!real_swap) real_swap = (swap_fn)real_dlsym()(handle, name);
        return (void *)glXSwapBuffers;
    }
    return real_dlsym()(handle, name);
}

__attribute__((destructor)) static void write_stamps(void)
{
    if (count == 0) return;
    char fallback[64];
    const char *path = getenv("SWAPSTAMP_OUT");
    if (!path || !*path) {
        snprintf(fallback, sizeof fallback, "swapstamp-%d.txt", (int)getpid());
        path = fallback;
    }
    FILE *f = fopen(path, "w");
    if (!f) { fprintf(stderr, "swapstamp: cannot write %s\n", path); return; }
    for (int i = 0; i < count; i++) fprintf(f, "%lld\n", stamps[i]);
    fclose(f);
}
