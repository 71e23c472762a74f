/*
 * Desktop stand-in for the native SDK library "vellmarsdk".
 *
 * The phone build links the closed SDK; on the desktop this library takes its place. It shows no
 * ads and sends nothing anywhere. Instead it appends one JSON line per call to the file named by
 * the environment variable VELLMARSDK_EVENT_LOG (nothing is written while the variable is unset
 * or empty; on Linux and macOS only into a regular file, never through a link or into a named
 * pipe), for example
 *
 *     {"fn":"vmLevelFinish","args":[3,0,0,0,5,0,""]}
 *
 * Integers are JSON numbers, booleans 0 or 1, texts JSON strings (a null text is null), floats
 * are not logged because only vmMainLoop takes one and it is not logged at all.
 *
 * Callbacks: vmAdShow is answered with its close key from the next vmMainLoop, vmVideoShow with
 * its cancel key (no reward: nobody watched), and vmApplicationWillEnterForeground calls the key
 * of vmSetCustomOnResume at once. Answers are kept per calling thread and made on it, so each
 * game (one main thread each; the test suite runs several) only ever sees its own keys.
 *
 * VELLMARSDK_USER_UUID, when set, replaces the fixed user id (it may be empty); tests use it.
 */
/* strdup */
#define _POSIX_C_SOURCE 200809L

#include <stdarg.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

#if defined(_WIN32)
#include <windows.h>
#define VM_EXPORT __declspec(dllexport)
#else
#include <errno.h>
#include <fcntl.h>
#include <pthread.h>
#include <sys/stat.h>
#include <unistd.h>
#define VM_EXPORT __attribute__((visibility("default")))
#endif

typedef void (*vm_callback)(int funcKey);

#define VM_PENDING_CAPACITY 1024
#define VM_TEXT_CAPACITY 256

static const char vm_fixed_uuid[] = "00000000-desk-top0-0000-000000000001";

#if defined(_WIN32)
static SRWLOCK vm_lock = SRWLOCK_INIT;
static void vm_lock_take(void) { AcquireSRWLockExclusive(&vm_lock); }
static void vm_lock_give(void) { ReleaseSRWLockExclusive(&vm_lock); }

/*
 * Paths are wide texts on Windows. The game sets the variables with SetEnvironmentVariableW,
 * which the C library's getenv does not see (it keeps its own copy of the environment from the
 * start of the process), so they are read from the process environment itself.
 */
typedef wchar_t vm_path_char;
#define VM_PATH_CAPACITY 32768
static vm_path_char vm_env_buffer[VM_PATH_CAPACITY]; /* guarded by vm_lock */

static const vm_path_char *vm_event_log_variable(void)
{
    DWORD n = GetEnvironmentVariableW(L"VELLMARSDK_EVENT_LOG", vm_env_buffer, VM_PATH_CAPACITY);
    return n == 0 || n >= VM_PATH_CAPACITY ? NULL : vm_env_buffer;
}
#define vm_path_equal(a, b) (wcscmp((a), (b)) == 0)
#define vm_path_copy _wcsdup
#define vm_open_append(path) _wfopen((path), L"ab")
#define VM_PATH_FORMAT "%ls"
#else
static pthread_mutex_t vm_lock = PTHREAD_MUTEX_INITIALIZER;
static void vm_lock_take(void) { pthread_mutex_lock(&vm_lock); }
static void vm_lock_give(void) { pthread_mutex_unlock(&vm_lock); }

typedef char vm_path_char;
static const vm_path_char *vm_event_log_variable(void) { return getenv("VELLMARSDK_EVENT_LOG"); }
#define vm_path_equal(a, b) (strcmp((a), (b)) == 0)
#define vm_path_copy strdup

/*
 * The log lives in the player's data folder: it is appended to only when it is a regular file
 * reached without following a link (or created new), and opening it never waits on a named pipe.
 */
static FILE *vm_open_append(const char *path)
{
    int fd = open(path, O_WRONLY | O_APPEND | O_CREAT | O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC | O_NOCTTY, 0600);
    if (fd < 0) {
        const char *why = errno == ELOOP ? "it is a symbolic link, not a file"
                        : errno == ENXIO ? "it is a named pipe (FIFO), not a file"
                        : strerror(errno);
        fprintf(stderr, "vellmarsdk: cannot open the event log '%s': %s; no events are logged\n", path, why);
        return NULL;
    }
    struct stat st;
    if (fstat(fd, &st) != 0 || !S_ISREG(st.st_mode)) {
        close(fd);
        fprintf(stderr, "vellmarsdk: cannot open the event log '%s': it is not a regular file; no events are logged\n", path);
        return NULL;
    }
    int flags = fcntl(fd, F_GETFL);
    if (flags >= 0) fcntl(fd, F_SETFL, flags & ~O_NONBLOCK);
    FILE *f = fdopen(fd, "ab");
    if (f == NULL) close(fd);
    return f;
}
#endif

static vm_callback vm_callback_fn;  /* guarded by vm_lock */
static FILE *vm_log_file;           /* guarded by vm_lock */
static vm_path_char *vm_log_path;   /* guarded by vm_lock; the path vm_log_file was opened with */

static _Thread_local int vm_pending[VM_PENDING_CAPACITY];
static _Thread_local int vm_pending_count;
static _Thread_local int vm_resume_key = -1;
static _Thread_local int vm_has_resume_key;
static _Thread_local char vm_resume_page[VM_TEXT_CAPACITY];
static _Thread_local char vm_uuid[VM_TEXT_CAPACITY];

/* ---- event log ----------------------------------------------------------------------------- */

/* Follows the variable: a changed path closes the old file and opens the new one. */
static FILE *vm_open_log_locked(void)
{
    const vm_path_char *path = vm_event_log_variable();
    if (path == NULL || path[0] == 0) {
        if (vm_log_file != NULL) fclose(vm_log_file);
        vm_log_file = NULL;
        free(vm_log_path);
        vm_log_path = NULL;
        return NULL;
    }
    if (vm_log_path != NULL && vm_path_equal(vm_log_path, path)) return vm_log_file;
    if (vm_log_file != NULL) fclose(vm_log_file);
    free(vm_log_path);
    vm_log_path = vm_path_copy(path);
    vm_log_file = vm_open_append(path);
#if defined(_WIN32)
    if (vm_log_file == NULL) fprintf(stderr, "vellmarsdk: cannot open the event log '" VM_PATH_FORMAT "'\n", path);
#endif
    return vm_log_file;
}

static void vm_write_text(FILE *f, const char *text)
{
    if (text == NULL) {
        fputs("null", f);
        return;
    }
    fputc('"', f);
    for (const unsigned char *p = (const unsigned char *)text; *p != '\0'; p++) {
        unsigned char c = *p;
        switch (c) {
        case '"': fputs("\\\"", f); break;
        case '\\': fputs("\\\\", f); break;
        case '\n': fputs("\\n", f); break;
        case '\r': fputs("\\r", f); break;
        case '\t': fputs("\\t", f); break;
        default:
            if (c < 0x20) fprintf(f, "\\u%04x", c);
            else fputc(c, f);
        }
    }
    fputc('"', f);
}

/*
 * Logs one call. The format holds one letter per argument: 'i' an int (also booleans), 's' a
 * text (const char *).
 */
static void vm_log(const char *fn, const char *format, ...)
{
    vm_lock_take();
    FILE *f = vm_open_log_locked();
    if (f != NULL) {
        va_list args;
        va_start(args, format);
        fprintf(f, "{\"fn\":\"%s\",\"args\":[", fn);
        for (const char *k = format; *k != '\0'; k++) {
            if (k != format) fputc(',', f);
            if (*k == 'i') fprintf(f, "%d", va_arg(args, int));
            else vm_write_text(f, va_arg(args, const char *));
        }
        fputs("]}\n", f);
        fflush(f);
        va_end(args);
    }
    vm_lock_give();
}

/* ---- callbacks ----------------------------------------------------------------------------- */

static vm_callback vm_get_callback(void)
{
    vm_lock_take();
    vm_callback fn = vm_callback_fn;
    vm_lock_give();
    return fn;
}

static void vm_answer_later(int funcKey)
{
    if (funcKey == -1) return;
    if (vm_pending_count == VM_PENDING_CAPACITY) {
        fprintf(stderr, "vellmarsdk: more than %d answers pending; key %d dropped\n", VM_PENDING_CAPACITY, funcKey);
        return;
    }
    vm_pending[vm_pending_count++] = funcKey;
}

static void vm_copy_text(char *into, const char *text)
{
    if (text == NULL) text = "";
    strncpy(into, text, VM_TEXT_CAPACITY - 1);
    into[VM_TEXT_CAPACITY - 1] = '\0';
}

/* ---- entry points -------------------------------------------------------------------------- */

VM_EXPORT void vmInitWithUserGroup(int group) { vm_log("vmInitWithUserGroup", "i", group); }

VM_EXPORT void vmInitCallback(vm_callback callback)
{
    vm_lock_take();
    vm_callback_fn = callback;
    vm_lock_give();
    vm_log("vmInitCallback", "i", callback != NULL ? 1 : 0);
}

VM_EXPORT void vmSetLogMode(int isLog) { vm_log("vmSetLogMode", "i", isLog); }

VM_EXPORT void vmLevelStart(int level) { vm_log("vmLevelStart", "i", level); }

VM_EXPORT void vmLevelFail(int level, int curLevelSkill, int skillLv, const char *screenInfo)
{
    vm_log("vmLevelFail", "iiis", level, curLevelSkill, skillLv, screenInfo);
}

VM_EXPORT void vmLevelQuit(int level, int curLevelSkill, int skillLv, const char *screenInfo)
{
    vm_log("vmLevelQuit", "iiis", level, curLevelSkill, skillLv, screenInfo);
}

VM_EXPORT void vmLevelReplay(int level, int curLevelSkill, int skillLv, const char *screenInfo)
{
    vm_log("vmLevelReplay", "iiis", level, curLevelSkill, skillLv, screenInfo);
}

VM_EXPORT void vmLevelFinish(int level, int moves, int score, int star, int curLevelSkill, int skillLv, const char *screenInfo)
{
    vm_log("vmLevelFinish", "iiiiiis", level, moves, score, star, curLevelSkill, skillLv, screenInfo);
}

VM_EXPORT void vmUploadReplay(int level, int state, const char *replayInfo, int moves, int playTime, int skillLv,
                              int spare1, int spare2, int spare3, int spare4, int spare5)
{
    vm_log("vmUploadReplay", "iisiiiiiiii", level, state, replayInfo, moves, playTime, skillLv, spare1, spare2, spare3, spare4, spare5);
}

VM_EXPORT void vmSetLevelGameSpareForIndex(int index, int value) { vm_log("vmSetLevelGameSpareForIndex", "ii", index, value); }

VM_EXPORT int vmAdIsReady(const char *pageId)
{
    vm_log("vmAdIsReady", "s", pageId);
    return 0; /* the desktop has no ad to show */
}

VM_EXPORT void vmAdShow(const char *pageId, int closeFuncKey)
{
    vm_log("vmAdShow", "si", pageId, closeFuncKey);
    vm_answer_later(closeFuncKey);
}

VM_EXPORT int vmVideoIsReady(const char *pageId)
{
    vm_log("vmVideoIsReady", "s", pageId);
    return 0;
}

VM_EXPORT void vmVideoShow(const char *pageId, int rewardFuncKey, int cancelFuncKey)
{
    vm_log("vmVideoShow", "sii", pageId, rewardFuncKey, cancelFuncKey);
    vm_answer_later(cancelFuncKey);
}

VM_EXPORT void vmSetBannerEnabled(int enabled) { vm_log("vmSetBannerEnabled", "i", enabled); }

VM_EXPORT void vmSetOnResumePage(const char *pageId)
{
    vm_copy_text(vm_resume_page, pageId);
    vm_log("vmSetOnResumePage", "s", pageId);
}

VM_EXPORT void vmSetCustomOnResume(int resumeFuncKey)
{
    vm_resume_key = resumeFuncKey;
    vm_has_resume_key = 1;
    vm_log("vmSetCustomOnResume", "i", resumeFuncKey);
}

VM_EXPORT void vmInterstitialDisableAdPage(const char *pageId) { vm_log("vmInterstitialDisableAdPage", "s", pageId); }

VM_EXPORT int vmIsGameUpdatePrompt(void)
{
    vm_log("vmIsGameUpdatePrompt", "");
    return 1; /* "an update is waiting": the bridge drops this answer, and tests show it does */
}

VM_EXPORT void vmGameUpdateToStore(void) { vm_log("vmGameUpdateToStore", ""); }

VM_EXPORT void vmShowMarket(const char *packageName) { vm_log("vmShowMarket", "s", packageName); }

VM_EXPORT void vmShowSelfMarket(void) { vm_log("vmShowSelfMarket", ""); }

VM_EXPORT void vmSendMail(const char *toAddress, const char *title, const char *content)
{
    vm_log("vmSendMail", "sss", toAddress, title, content);
}

VM_EXPORT void vmSetReturnIntSpareListForIndex(int index, int value)
{
    vm_log("vmSetReturnIntSpareListForIndex", "ii", index, value);
}

VM_EXPORT const char *vmGetUserUuid(void)
{
    vm_log("vmGetUserUuid", "");
#if defined(_WIN32)
    SetLastError(0);
    DWORD n = GetEnvironmentVariableA("VELLMARSDK_USER_UUID", vm_uuid, VM_TEXT_CAPACITY);
    if (n == 0 && GetLastError() == ERROR_ENVVAR_NOT_FOUND) return vm_fixed_uuid;
    if (n >= VM_TEXT_CAPACITY) vm_uuid[0] = '\0'; /* too long for the buffer: as good as empty */
    return vm_uuid;
#else
    const char *replacement = getenv("VELLMARSDK_USER_UUID");
    if (replacement == NULL) return vm_fixed_uuid;
    vm_copy_text(vm_uuid, replacement);
    return vm_uuid;
#endif
}

VM_EXPORT int vmGetFirstAppVersion(void)
{
    vm_log("vmGetFirstAppVersion", "");
    return 1;
}

VM_EXPORT int vmIsPrivacySettingsButtonEnabled(void)
{
    vm_log("vmIsPrivacySettingsButtonEnabled", "");
    return 0;
}

VM_EXPORT void vmShowGDPRPrivacySettings(void) { vm_log("vmShowGDPRPrivacySettings", ""); }

VM_EXPORT void vmUserCostGem(int gem) { vm_log("vmUserCostGem", "i", gem); }

VM_EXPORT void vmUserGotGem(int gem) { vm_log("vmUserGotGem", "i", gem); }

VM_EXPORT void vmUpdatePropNum(int placementId, int propId, int propCount, int curLevel, const char *mapGotProps,
                               int customInt1, int customInt2)
{
    vm_log("vmUpdatePropNum", "iiiisii", placementId, propId, propCount, curLevel, mapGotProps, customInt1, customInt2);
}

VM_EXPORT void vmCustomInt(int index, int value) { vm_log("vmCustomInt", "ii", index, value); }

VM_EXPORT void vmDbgInfo(const char *dbg) { vm_log("vmDbgInfo", "s", dbg); }

VM_EXPORT void vmUpdateCustomIntDic(int key, int value) { vm_log("vmUpdateCustomIntDic", "ii", key, value); }

VM_EXPORT void vmUpdateCustomIntDicMap(const char *customInts) { vm_log("vmUpdateCustomIntDicMap", "s", customInts); }

VM_EXPORT void vmOnTarnANACustomEvent(const char *eventName, const char *args)
{
    vm_log("vmOnTarnANACustomEvent", "ss", eventName, args);
}

/* Not logged: it runs every frame. Answers wait one loop, as a real ad page closes later. */
VM_EXPORT void vmMainLoop(float dt)
{
    (void)dt;
    if (vm_pending_count == 0) return;
    int keys[VM_PENDING_CAPACITY];
    int count = vm_pending_count;
    memcpy(keys, vm_pending, (size_t)count * sizeof(int));
    vm_pending_count = 0; /* keys asked for by the callbacks below wait for the next loop */
    vm_callback fn = vm_get_callback();
    if (fn == NULL) return;
    for (int i = 0; i < count; i++) fn(keys[i]);
}

VM_EXPORT void vmApplicationDidEnterBackground(void) { vm_log("vmApplicationDidEnterBackground", ""); }

VM_EXPORT void vmApplicationWillEnterForeground(void)
{
    vm_log("vmApplicationWillEnterForeground", "");
    vm_callback fn = vm_get_callback();
    if (fn != NULL && vm_has_resume_key) fn(vm_resume_key);
}

VM_EXPORT const char *vmGetPrivacyDesc(void)
{
    vm_log("vmGetPrivacyDesc", "");
    return "This desktop build collects no data and shows no ads.";
}

VM_EXPORT const char *vmGetPrivacyLink(void)
{
    vm_log("vmGetPrivacyLink", "");
    return "";
}

VM_EXPORT const char *vmGetPrivacyButton(void)
{
    vm_log("vmGetPrivacyButton", "");
    return "OK";
}
