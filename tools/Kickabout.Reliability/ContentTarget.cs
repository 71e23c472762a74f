using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Diagnostics;
using Kickabout.Engine.Hosting;
using Kickabout.Game;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Reliability;

/// <summary>
/// One authored file under content/: a scene, a template, a level set, the level database or a
/// settings file. Each worker plays on its own copy of the content folder; a case writes the
/// damaged file into it, starts a fresh game on it, loads what reads the file and runs frames
/// with real physics, then puts the original back.
/// </summary>
public sealed class ContentTarget : IFuzzTarget
{
    private static readonly string[] FixedTexts = ["关卡配置错误"];

    private readonly string _root = Directory.CreateTempSubdirectory("kickabout-fuzz-content-").FullName;
    private readonly string _relativePath;
    private readonly string _file;
    private readonly ContentReader _reader;
    private readonly string _readerName;
    private readonly int _frames;

    /// <param name="relativePath">the file under content/, such as "scenes/Pitch_1_1.json"</param>
    /// <param name="reader">what reads it (see <see cref="ContentReader"/>)</param>
    /// <param name="name">the scene or template to load; the file's own name when null</param>
    /// <param name="frames">frames run after the load</param>
    public ContentTarget(string relativePath, ContentReader reader, string? name = null, int frames = 30)
    {
        _relativePath = relativePath;
        _reader = reader;
        _frames = frames;
        var source = FolderContentSource.FindDefault().Root;
        CopyFolder(source, _root);
        _file = Path.Combine(_root, relativePath);
        Original = File.ReadAllBytes(_file);
        _readerName = name ?? Path.GetFileNameWithoutExtension(relativePath);
    }

    public byte[] Original { get; }

    public CaseResult Run(byte[] bytes)
    {
        File.WriteAllBytes(_file, bytes);
        try
        {
            return Play();
        }
        finally
        {
            File.WriteAllBytes(_file, Original);
        }
    }

    private CaseResult Play()
    {
        var problems = new List<(bool IsError, string Text)>();
        using var host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = new FolderContentSource(_root),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            Seed = 3,
            LogToStandardError = false,
        });
        var runtime = host.Runtime;
        runtime.Log.LineWritten += (level, line) =>
        {
            if (level != LogLevel.Info) problems.Add((level == LogLevel.Error, line));
        };
        try
        {
            switch (_reader)
            {
                case ContentReader.Scene: host.LoadScene(_readerName); break;
                case ContentReader.Template: runtime.Instantiate(_readerName); break;
                default: host.LoadScene(Global.MainScene); break;
            }
            if (_reader == ContentReader.PrivacyLink)
            {
                host.Step(3);
                runtime.MakeCurrent();
                var splash = runtime.FindFirst<Game.Scripts.UI.Splash.SplashPrivacyPolicy>(includeInactive: true) ?? throw new InvalidOperationException("the main scene has no privacy splash");
                splash.OnClickLink();
            }
        }
        catch (ContentLoadException e)
        {
            problems.Add((true, e.Message));
        }
        for (int i = 0; i < _frames; i++) host.Step();
        return LogLines.Judge(problems, [_relativePath], FixedTexts);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
