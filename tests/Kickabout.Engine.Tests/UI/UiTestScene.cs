using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;

namespace Kickabout.Engine.Tests.UI;

/// <summary>
/// A headless host over one authored UI scene. The screen is 540x960 and the canvas's reference
/// resolution 1080x1920, so one canvas unit is half a pixel.
/// </summary>
internal sealed class UiTestScene : IDisposable
{
    private UiTestScene(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    public List<string> Errors { get; } = new();

    /// <summary>Loads a scene whose root is a canvas holding <paramref name="canvasChildren"/> (JSON array items).</summary>
    public static UiTestScene Load(string canvasChildren, string extraRoots = "")
    {
        var json = $$$"""
            {"objects": [
              {"name": "Canvas", "components": [{"type": "Canvas", "fields": {"referenceResolution": [1080, 1920], "heightWeight": 0}}],
               "children": [{{{canvasChildren}}}]}
              {{{(extraRoots.Length > 0 ? "," + extraRoots : "")}}}
            ]}
            """;
        var content = new MemoryContentSource().AddScene("Ui", json)
            .AddConfig("Dot", """{"type": "Sprite", "fields": {"shape": "Circle"}}""");
        var types = new ContentTypes().AddAssembly(typeof(UiTestScene).Assembly);
        var host = new HeadlessHost(new GameRuntimeOptions { Content = content, Types = types, LogToStandardError = false, Seed = 1 });
        var scene = new UiTestScene(host);
        host.LoadScene("Ui");
        host.Step();
        return scene;
    }

    public T Get<T>(string path) where T : class =>
        Host.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at '{path}'");

    /// <summary>A press, a move through <paramref name="through"/> (one frame each) and a release.</summary>
    public void Drag(Vector2 from, Vector2 to, int pointerId = -1, params Vector2[] through)
    {
        Host.PointerDown(from, pointerId);
        Host.Step();
        foreach (var p in through)
        {
            Host.PointerMove(p, pointerId);
            Host.Step();
        }
        Host.PointerMove(to, pointerId);
        Host.Step();
        Host.PointerUp(to, pointerId);
        Host.Step();
    }

    /// <summary>One UI element node: a rect with anchors at the bottom-left, pivot at its centre.</summary>
    public static string Element(string name, float x, float y, float w, float h, string components = "", string children = "") => $$$"""
        {"name": "{{{name}}}", "components": [
           {"type": "UiRect", "fields": {"anchorMin": [0, 0], "anchorMax": [0, 0], "position": [{{{x}}}, {{{y}}}], "size": [{{{w}}}, {{{h}}}]}}
           {{{(components.Length > 0 ? "," + components : "")}}}],
         "children": [{{{children}}}]}
        """;

    public void Dispose() => Host.Dispose();
}
