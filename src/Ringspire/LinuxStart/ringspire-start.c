/*
 * The Ringspire executable of the Linux release. The .NET runtime takes a few hundredths of a
 * second to reach the game's Main, where Ctrl+C and termination are caught; a signal in that time
 * would end the process by itself. This program blocks SIGINT and SIGTERM and runs the .NET
 * executable beside it (Ringspire-dotnet) in its place: the mask is kept across exec, so a signal
 * that comes early waits until Main has its handlers and lets it through (HeldSignals.Release).
 *
 * It also refuses a start with too few open files allowed, before the runtime could fail on one:
 * the same floor and the same line as the game's own check (DescriptorLimit.NeededToRun).
 */
#define _GNU_SOURCE
#include <errno.h>
#include <limits.h>
#include <signal.h>
#include <stdio.h>
#include <string.h>
#include <sys/resource.h>
#include <unistd.h>

#define NEEDED_OPEN_FILES 128
#define DOTNET_EXECUTABLE "Ringspire-dotnet"

/* Found in the file by the publish step: this is the native start, not the .NET executable. */
const char ringspire_linux_start_marker[] = "RINGSPIRE_LINUX_START";

/* Raises the soft limit to the hard one, as the runtime would; 0 when enough files are allowed. */
static int check_open_files(void)
{
    struct rlimit files;
    if (getrlimit(RLIMIT_NOFILE, &files) != 0) return 0;
    if (files.rlim_cur != RLIM_INFINITY && files.rlim_cur < NEEDED_OPEN_FILES && files.rlim_max > files.rlim_cur) {
        struct rlimit raised = files;
        raised.rlim_cur = files.rlim_max;
        if (setrlimit(RLIMIT_NOFILE, &raised) == 0) files = raised;
    }
    if (files.rlim_cur == RLIM_INFINITY || files.rlim_cur >= NEEDED_OPEN_FILES) return 0;
    fprintf(stderr,
            "ringspire: only %llu open files are allowed (ulimit -n); the game needs at least %d to run and keep your progress. Allow more, e.g. ulimit -n 1024, and start again.\n",
            (unsigned long long)files.rlim_cur, NEEDED_OPEN_FILES);
    return 1;
}

int main(int argc, char **argv)
{
    (void)argc;
    sigset_t held;
    sigemptyset(&held);
    sigaddset(&held, SIGINT);
    sigaddset(&held, SIGTERM);
    sigprocmask(SIG_BLOCK, &held, NULL);

    if (check_open_files() != 0) return 1;

    char path[PATH_MAX];
    ssize_t length = readlink("/proc/self/exe", path, sizeof path - 1);
    if (length <= 0) {
        fprintf(stderr, "ringspire: cannot find the game's folder (/proc/self/exe: %s)\n", strerror(errno));
        return 1;
    }
    path[length] = '\0';
    char *slash = strrchr(path, '/');
    size_t folder = slash != NULL ? (size_t)(slash - path) + 1 : 0;
    if (folder + sizeof DOTNET_EXECUTABLE > sizeof path) {
        fprintf(stderr, "ringspire: the game's folder name is too long: %s\n", path);
        return 1;
    }
    memcpy(path + folder, DOTNET_EXECUTABLE, sizeof DOTNET_EXECUTABLE);

    execv(path, argv);
    fprintf(stderr, "ringspire: cannot start %s: %s\n", path, strerror(errno));
    return 1;
}
