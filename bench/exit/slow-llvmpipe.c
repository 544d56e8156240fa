// Widens a race in Mesa's llvmpipe teardown, for checking the game's exit: the rasterizer thread
// "llvmpipe-1" sleeps 30 ms after each wake-up, so a frame still queued when the display closes finds it
// late. Build: gcc -shared -fPIC -O2 -o slow-llvmpipe.so slow-llvmpipe.c -ldl; use with LD_PRELOAD.
#define _GNU_SOURCE
#include <dlfcn.h>
#include <pthread.h>
#include <string.h>
#include <sys/prctl.h>
#include <unistd.h>

static int (*real_wait)(pthread_cond_t *, pthread_mutex_t *);

int pthread_cond_wait(pthread_cond_t *cond, pthread_mutex_t *mutex)
{
    if (!real_wait)
        real_wait = dlvsym(RTLD_NEXT, "pthread_cond_wait", "GLIBC_2.3.2");
    int result = real_wait(cond, mutex);
    char name[17] = {0};
    prctl(PR_GET_NAME, name);
    if (strcmp(name, "llvmpipe-1") == 0) {
        // Callers loop on their condition, so letting the mutex go meanwhile is safe.
        pthread_mutex_unlock(mutex);
        usleep(30000);
        pthread_mutex_lock(mutex);
    }
    return result;
}
