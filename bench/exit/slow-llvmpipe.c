// Widens a race in Mesa's llvmpipe teardown, for checking the game's exit: the rasterizer thread
// "llvmpipe-1" sleeps after each wake-up (SLOW_LLVMPIPE_MS, default 30 ms), so a frame still queued when the
// display closes finds it late. Build: gcc -shared -fPIC -O2 -o slow-llvmpipe.so slow-llvmpipe.c -ldl; use with LD_PRELOAD.
#define _GNU_SOURCE
#include <dlfcn.h>
#include <pthread.h>
#include <stdlib.h>
#include <string.h>
#include <sys/prctl.h>
#include <unistd.h>

static int (*real_wait)(pthread_cond_t *, pthread_mutex_t *);
static int delay_us = -1;

int pthread_cond_wait(pthread_cond_t *cond, pthread_mutex_t *mutex)
{
    if (!real_wait)
        real_wait = dlvsym(RTLD_NEXT, "pthread_cond_wait", "GLIBC_2.3.2");
    if (delay_us < 0) {
        const char *ms = getenv("SLOW_LLVMPIPE_MS");
        delay_us = (ms ? atoi(ms) : 30) * 1000;
    }
    int result = real_wait(cond, mutex);
    char name[17] = {0};
    prctl(PR_GET_NAME, name);
    if (strcmp(name, "llvmpipe-1") == 0) {
        // Callers loop on their condition, so letting the mutex go meanwhile is safe.
        pthread_mutex_unlock(mutex);
        usleep(delay_us);
        pthread_mutex_lock(mutex);
    }
    return result;
}
