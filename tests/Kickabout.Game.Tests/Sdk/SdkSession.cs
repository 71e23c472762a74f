using System.Text;
using System.Text.Json;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Diagnostics;
using Kickabout.Engine.Hosting;
using Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;

namespace Kickabout.Game.Tests.Sdk;

/// <summary>
/// A headless game with the real stand-in library, whose calls are logged to a fresh event log.
/// Disposing it stops the log and puts the library loader back to normal.
/// </summary>
internal sealed class SdkSession : IDisposable
{
    private readonly string _folder;

    public SdkSession(MemoryContentSource? content = null)
    {
        _folder = Path.Combine(Path.GetTempPath(), "kickabout-sdk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        EventLogPath = Path.Combine(_folder, "sdk-events.jsonl");
        VellmarSdkStandIn.SetEventLog(EventLogPath);
        VellmarSdkStandIn.SetVariable(VellmarSdkStandIn.UserUuidVariable, null);
        VellmarSdkLibrary.UsePath(null);
        Host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = content ?? new MemoryContentSource().AddScene("Empty", """{"objects":[]}"""),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            Seed = 1,
            LogToStandardError = false,
        });
        Runtime.Log.LineWritten += (level, line) =>
        {
            if (level == LogLevel.Error) Errors.Add(line);
        };
    }

    public HeadlessHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    public string EventLogPath { get; }

    public string Folder => _folder;

    public List<string> Errors { get; } = new();

    /// <summary>The real library as the build left it beside the tests.</summary>
    public static string BuiltLibraryPath => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsMacOS() ? "libvellmarsdk.dylib" : "libvellmarsdk.so");

    /// <summary>Every call logged so far, as (function, arguments as JSON).</summary>
    public List<(string Fn, string Args)> Events()
    {
        var list = new List<(string, string)>();
        if (!File.Exists(EventLogPath)) return list;
        foreach (var line in File.ReadAllLines(EventLogPath, Encoding.UTF8))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            list.Add((root.GetProperty("fn").GetString()!, root.GetProperty("args").GetRawText()));
        }
        return list;
    }

    public List<string> EventNames() => Events().ConvertAll(e => e.Fn);

    public int Count(string fn) => Events().FindAll(e => e.Fn == fn).Count;

    /// <summary>The arguments of the one logged call of <paramref name="fn"/>.</summary>
    public string ArgsOf(string fn) => Assert.Single(Events(), e => e.Fn == fn).Args;

    /// <summary>The text arguments of the one logged call of <paramref name="fn"/>, decoded.</summary>
    public List<string?> TextArgsOf(string fn)
    {
        using var doc = JsonDocument.Parse(ArgsOf(fn));
        var texts = new List<string?>();
        foreach (var a in doc.RootElement.EnumerateArray())
            if (a.ValueKind is JsonValueKind.String or JsonValueKind.Null) texts.Add(a.GetString());
        return texts;
    }

    public byte[] RawLog() => File.Exists(EventLogPath) ? File.ReadAllBytes(EventLogPath) : [];

    /// <summary>Starts the bridge as the game does at boot, and forgets the calls that made.</summary>
    public VellmarSdk Start(int group = 1)
    {
        VellmarSdk.InitWithUserGroup(group);
        ClearLog();
        return VellmarSdk.Instance!;
    }

    public void ClearLog()
    {
        if (File.Exists(EventLogPath)) File.WriteAllBytes(EventLogPath, []);
    }

    public void Dispose()
    {
        VellmarSdkStandIn.SetEventLog(null);
        VellmarSdkStandIn.SetVariable(VellmarSdkStandIn.UserUuidVariable, null);
        VellmarSdkLibrary.UsePath(null);
        Host.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
