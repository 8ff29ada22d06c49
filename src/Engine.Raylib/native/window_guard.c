/*
 * A guard around the opening of the window. When the display goes away while the system's OpenGL library sets up
 * the window, that library can dereference a null pointer and the process dies of SIGSEGV without a word. While the
 * guard is on, such a fault on the thread that opens the window writes one line to standard error and ends the
 * process with the given exit code; nothing of the game has run yet, so nothing is lost. Faults on other threads
 * (the .NET runtime turns its own into exceptions) go to the handler that was there before.
 */
#define _GNU_SOURCE
#include <pthread.h>
#include <signal.h>
#include <string.h>
#include <unistd.h>

static struct sigaction previous_segv, previous_bus;
static pthread_t guarded_thread;
static volatile sig_atomic_t guarding;
static int failure_code = 1;
static const char message[] =
    "ERROR The window could not be opened: the system's OpenGL library failed while setting it up "
    "(the display went away or cannot draw).\n";

static void pass_on(int sig, siginfo_t *info, void *context)
{
    struct sigaction *previous = sig == SIGSEGV ? &previous_segv : &previous_bus;
    if (previous->sa_flags & SA_SIGINFO) {
        previous->sa_sigaction(sig, info, context);
        return;
    }
    if (previous->sa_handler == SIG_IGN) return;
    if (previous->sa_handler == SIG_DFL) {
        signal(sig, SIG_DFL);
        raise(sig);
        return;
    }
    previous->sa_handler(sig);
}

static void on_fault(int sig, siginfo_t *info, void *context)
{
    if (guarding && pthread_equal(pthread_self(), guarded_thread)) {
        ssize_t ignored = write(STDERR_FILENO, message, sizeof message - 1);
        (void)ignored;
        _exit(failure_code);
    }
    pass_on(sig, info, context);
}

int window_guard_begin(int exit_code)
{
    struct sigaction action;
    memset(&action, 0, sizeof action);
    action.sa_sigaction = on_fault;
    action.sa_flags = SA_SIGINFO | SA_ONSTACK;
    sigemptyset(&action.sa_mask);
    failure_code = exit_code;
    guarded_thread = pthread_self();
    if (sigaction(SIGSEGV, &action, &previous_segv) != 0) return -1;
    if (sigaction(SIGBUS, &action, &previous_bus) != 0) {
        sigaction(SIGSEGV, &previous_segv, NULL);
        return -1;
    }
    guarding = 1;
    return 0;
}

void window_guard_end(void)
{
    guarding = 0;
    sigaction(SIGSEGV, &previous_segv, NULL);
    sigaction(SIGBUS, &previous_bus, NULL);
}

/* For the guard's own test: a null write on this thread, as the failing library does. */
void window_guard_fault_for_test(void)
{
    volatile int *nothing = NULL;
    *nothing = 1;
}
