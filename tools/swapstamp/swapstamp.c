/*
 * Stamps every buffer swap of an OpenGL program on X11, from outside the program: preload it and
 * each glXSwapBuffers is timed as it returns (the frame handed to the display), on the monotonic
 * clock. At exit the stamps go to $SWAPSTAMP_OUT (default swapstamp-PID.txt), one a line in
 * nanoseconds. Programs that look the call up with dlsym (as GLFW does) get the stamping one too.
 * A program ended by SIGINT or SIGTERM writes its stamps before it goes.
 *
 *   gcc -O2 -shared -fPIC -o swapstamp.so swapstamp.c -ldl
 *   LD_PRELOAD=$PWD/swapstamp.so SWAPSTAMP_OUT=/tmp/swaps.txt program ...
 */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <fcntl.h>
#include <signal.h>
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

/* Written with write(2) and formatted by hand, so that a signal handler may do it too. */
static volatile sig_atomic_t written;

static void write_stamps(void)
{
    if (written || count == 0) return;
    written = 1;
    char path[512];
    const char *out = getenv("SWAPSTAMP_OUT");
    if (out && *out) snprintf(path, sizeof path, "%s", out);
    else snprintf(path, sizeof path, "swapstamp-%d.txt", (int)getpid());
    int fd = open(path, O_WRONLY | O_CREAT | O_TRUNC, 0644);
    if (fd < 0) { static const char msg[] = "swapstamp: cannot write the stamps\n"; (void)!write(2, msg, sizeof msg - 1); return; }
    char line[32];
    for (int i = 0; i < count; i++) {
        long long v = stamps[i];
        int n = 0;
        char digits[24];
        do { digits[n++] = (char)('0' + v % 10); v /= 10; } while (v > 0);
        for (int k = 0; k < n; k++) line[k] = digits[n - 1 - k];
        line[n++] = '\n';
        (void)!write(fd, line, n);
    }
    close(fd);
}

static void on_signal(int sig)
{
    write_stamps();
    signal(sig, SIG_DFL);
    raise(sig);
}

__attribute__((constructor)) static void start(void)
{
    signal(SIGINT, on_signal);
    signal(SIGTERM, on_signal);
}

__attribute__((destructor)) static void finish(void) { write_stamps(); }
