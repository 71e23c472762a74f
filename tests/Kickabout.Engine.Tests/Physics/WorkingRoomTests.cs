using System.Reflection;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Kickabout.Engine.Tests.Physics;

/// <summary>
/// The directives that let the Native AOT build size Jitter2's working lists as this runtime does:
/// there reflection finds <c>EnsureCapacity</c> on the framework's collections only for the kinds
/// the file lists, and a kind left out grows in play, in steady frames.
/// </summary>
public class WorkingRoomTests
{
    private static readonly XNamespace Directives = "http://schemas.microsoft.com/netfx/2013/01/metadata";

    [Fact]
    public void NativeAotDirectives_ListEveryKindOfWorkingListThePhysicsWorldSizes()
    {
        var listed = new HashSet<Type>();
        foreach (var (name, type) in ListedTypes()) if (type is not null) listed.Add(type);
        using var fixture = new PhysicsFixture();
        var sized = fixture.World.WorkingListTypes();

        Assert.NotEmpty(sized); // the reflection still finds Jitter2's lists at all
        var missing = new List<string>();
        foreach (var type in sized)
            if (!listed.Contains(type)) missing.Add($"in <Assembly Name=\"{type.Assembly.GetName().Name}\">: <Type Name=\"{ShortName(type)}\"><Method Name=\"EnsureCapacity\" Dynamic=\"Required\" /></Type>");
        Assert.True(missing.Count == 0, $"WorkingRoom.rd.xml lacks:{Environment.NewLine}{string.Join(Environment.NewLine, missing)}");
    }

    [Fact]
    public void NativeAotDirectives_NameOnlyTypesThatExist_EachWithItsEnsureCapacity()
    {
        var entries = ListedTypes();

        Assert.NotEmpty(entries);
        foreach (var (name, type) in entries)
        {
            // The Native AOT publish stops at a type it cannot load: say which here first.
            Assert.True(type is not null, $"WorkingRoom.rd.xml names {name}, which does not exist");
            Assert.True(type.GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]) is not null, $"{name} has no EnsureCapacity(int)");
        }
    }

    /// <summary>Each <c>Type</c> entry of the file as written, and the type it names (null: none).</summary>
    private static List<(string Name, Type? Type)> ListedTypes()
    {
        var file = XDocument.Load(Path.Combine(AppContext.BaseDirectory, "WorkingRoom.rd.xml"));
        var entries = new List<(string, Type?)>();
        foreach (var assembly in file.Descendants(Directives + "Assembly"))
        {
            foreach (var entry in assembly.Elements(Directives + "Type"))
            {
                string name = $"{(string)entry.Attribute("Name")!}, {(string)assembly.Attribute("Name")!}";
                Assert.Contains(entry.Elements(Directives + "Method"), m => (string?)m.Attribute("Name") == "EnsureCapacity" && (string?)m.Attribute("Dynamic") == "Required");
                entries.Add((name, Type.GetType(name)));
            }
        }
        return entries;
    }

    /// <summary>The type's full name with its arguments' assemblies by name alone, as the file writes them.</summary>
    private static string ShortName(Type type) => Regex.Replace(type.FullName!, @", Version=[^,\]]*, Culture=[^,\]]*, PublicKeyToken=[^,\]]*", "");
}
