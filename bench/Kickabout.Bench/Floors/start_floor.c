/*
 * The start benchmark's C floor: what any program pays to show its first frame through raylib,
 * with no runtime of its own. Loads the raylib library it is given (the file the game and the
 * .NET floor load), opens a window of the size and flags it is given (the .NET floor's), clears
 * one frame, says so on standard output and closes it. Built by the benchmark's project with the
 * system C compiler.
 *
 * Usage: start-floor LIBRARY WIDTH HEIGHT CONFIG_FLAGS TRACE_LOG_LEVEL
 */
#include <dlfcn.h>
#include <stdio.h>
#include <stdlib.h>

/* The few raylib entry points used, as the library exports them. */
typedef struct Color { unsigned char r, g, b, a; } Color;
typedef void (*IntFn)(int);
typedef void (*FlagsFn)(unsigned int);
typedef void (*InitWindowFn)(int, int, const char *);
typedef void (*VoidFn)(void);
typedef void (*ClearFn)(Color);

static void *entry(void *library, const char *name)
{
    void *f = dlsym(library, name);
    if (!f) {
        fprintf(stderr, "start-floor: the raylib library has no %s\n", name);
        exit(1);
    }
    return f;
}

int main(int argc, char **argv)
{
    if (argc != 6) {
        fprintf(stderr, "usage: %s LIBRARY WIDTH HEIGHT CONFIG_FLAGS TRACE_LOG_LEVEL\n", argv[0]);
        return 2;
    }
    void *raylib = dlopen(argv[1], RTLD_NOW | RTLD_LOCAL);
    if (!raylib) {
        fprintf(stderr, "start-floor: %s\n", dlerror());
        return 1;
    }
    IntFn setTraceLogLevel = (IntFn)entry(raylib, "SetTraceLogLevel");
    FlagsFn setConfigFlags = (FlagsFn)entry(raylib, "SetConfigFlags");
    InitWindowFn initWindow = (InitWindowFn)entry(raylib, "InitWindow");
    VoidFn beginDrawing = (VoidFn)entry(raylib, "BeginDrawing");
    ClearFn clearBackground = (ClearFn)entry(raylib, "ClearBackground");
    VoidFn endDrawing = (VoidFn)entry(raylib, "EndDrawing");
    VoidFn closeWindow = (VoidFn)entry(raylib, "CloseWindow");

    setTraceLogLevel(atoi(argv[5]));
    setConfigFlags((unsigned int)strtoul(argv[4], NULL, 10));
    initWindow(atoi(argv[2]), atoi(argv[3]), "Kickabout floor");
    beginDrawing();
    clearBackground((Color){ 135, 199, 245, 255 });
    endDrawing();
    fputs("first frame\n", stdout);
    fflush(stdout);
    closeWindow();
    return 0;
}
