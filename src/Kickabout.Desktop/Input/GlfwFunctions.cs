using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kickabout.Desktop.Input;

/// <summary>
/// Linux and macOS: entry points of the windowing library (GLFW) inside raylib's library, which
/// links it privately and exports none of them. They are found through the symbol table the file
/// carries (ELF on Linux, <see cref="ElfSymbols"/>; Mach-O on macOS, <see cref="MachOSymbols"/>),
/// at the distance from raylib's exported <c>InitWindow</c> that the file gives. Assumes: the
/// library has its symbol table (the Raylib-cs builds of raylib 5.5 have; a stripped build has not,
/// and then <see cref="Problem"/> says so) and the functions have GLFW 3.4's signatures.
/// </summary>
internal static class GlfwFunctions
{
    private static readonly string[] Names =
    [
        "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetKeyCallback",
        "glfwGetMonitors", "glfwGetMonitorWorkarea",
    ];

    // The entry points as found (or why not); written once, before the window's thread reads it.
    private static volatile Found? s_found;

    private sealed record Found(Dictionary<string, IntPtr>? Symbols, string? Problem);

    /// <summary>Which symbol table gave the entry points.</summary>
    public static string Source => OperatingSystem.IsMacOS() ? "Mach-O symbols" : "ELF symbols";

    /// <summary>Why the entry points are not there; null when they are.</summary>
    public static string? Problem => Lookup().Problem;

    /// <summary>
    /// Reads raylib's file for the entry points, once per process. Needs no window: the window's
    /// start does it on another thread while the window opens (it takes milliseconds); the first
    /// use does it when nothing did.
    /// </summary>
    public static void Prepare() => _ = Lookup();

    /// <summary>The address of <paramref name="name"/> (one of the names above); zero when the entry points are not there.</summary>
    public static IntPtr Get(string name) => Lookup().Symbols is { } symbols ? symbols[name] : IntPtr.Zero;

    private static Found Lookup()
    {
        if (s_found is { } found) return found;
        Dictionary<string, IntPtr>? symbols = null;
        string? problem;
        if (OperatingSystem.IsWindows())
        {
            problem = "not on Linux or macOS";
        }
        else
        {
            try
            {
                var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
                var initWindow = NativeLibrary.GetExport(library, "InitWindow");
                symbols = OperatingSystem.IsMacOS()
                    ? MachOSymbols.Find(initWindow, "InitWindow", Names, out problem)
                    : ElfSymbols.Find(initWindow, "InitWindow", Names, out problem);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                problem = e.Message;
            }
        }
        found = new Found(symbols, problem);
        s_found = found;
        return found;
    }
}
