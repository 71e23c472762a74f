using Kickabout.Desktop.Input;

namespace Kickabout.Desktop.Tests.Input;

/// <summary>
/// The windowing library's callbacks are reached through the symbol table of raylib's file: every
/// build of raylib the game ships must have the entry points the event queue needs, at places
/// that agree with the file's own exported functions.
/// </summary>
public class NativeSymbolTests
{
    private static readonly string[] Wanted = ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetKeyCallback"];

    public static TheoryData<string, uint> MacLibraries => new()
    {
        { "osx-arm64", 0x0100000C },
        { "osx-x64", 0x01000007 },
    };

    [Theory]
    [MemberData(nameof(MacLibraries))]
    public void TheMacLibrary_HasTheEntryPoints_InItsText(string platform, uint cpu)
    {
        var file = File.ReadAllBytes(Library(platform, "libraylib.dylib"));
        var found = MachOSymbols.ReadFunctionSymbols(file, cpu, new HashSet<string>(Wanted), out var problem);

        Assert.True(found is not null, problem);
        Assert.Equal(Wanted.Order(), found.Keys.Order());
        // Distinct code addresses, near each other (one library's text), none at zero.
        Assert.Equal(Wanted.Length, found.Values.Distinct().Count());
        Assert.All(found.Values, value => Assert.InRange(value - found.Values.Min(), 0UL, (ulong)file.Length));
        Assert.All(found.Values, value => Assert.NotEqual(0UL, value));
    }

    [Fact]
    public void TheLinuxLibrary_HasTheEntryPoints()
    {
        var file = File.ReadAllBytes(Library("linux-x64", "libraylib.so"));
        var found = ElfSymbols.ReadFunctionSymbols(file, new HashSet<string>(Wanted), out var problem);

        Assert.True(found is not null, problem);
        Assert.Equal(Wanted.Order(), found.Keys.Order());
    }

    [Fact]
    public void FilesOfAnotherKind_AreRefusedWithWhy()
    {
        var elf = File.ReadAllBytes(Library("linux-x64", "libraylib.so"));
        var dll = File.ReadAllBytes(Library("win-x64", "raylib.dll"));
        var wanted = new HashSet<string>(Wanted);

        Assert.Null(MachOSymbols.ReadFunctionSymbols(elf, 0x0100000C, wanted, out var machO));
        Assert.Contains("not a 64-bit Mach-O file", machO);
        Assert.Null(ElfSymbols.ReadFunctionSymbols(dll, wanted, out var notElf));
        Assert.Equal("not an ELF file", notElf);
        Assert.Null(MachOSymbols.ReadFunctionSymbols(new byte[] { 0xCF, 0xFA, 0xED, 0xFE, 0, 0, 0, 0 }, 0x0100000C, wanted, out _)); // cut short
    }

    private static string Library(string platform, string name) => Path.Combine(AppContext.BaseDirectory, "runtimes", platform, "native", name);
}
