using System.Globalization;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Game.Scripts.Gameplay.Npcs;

namespace Kickabout.Game.Tests.Npcs;

/// <summary>
/// A scene with one lane (a <see cref="CarSpawner"/> named "Lane") and whatever else the test
/// adds, over the repository's content. Test cars are bare templates: "Car5" (size 5), "CarA",
/// "CarB", "CarC" (sizes 2, 3, 4), "Flat" (size 0) and "NoCar" (a template without a Car), all
/// stored inactive as the real car templates are.
/// </summary>
internal sealed class LaneFixture : IDisposable
{
    public LaneFixture(string laneFields, string laneObject = "\"position\": [0, 0, 0]", string extraObjects = "", int seed = 1)
    {
        var content = new MemoryContentSource(FolderContentSource.FindDefault())
            .AddTemplate("Car5", TestCar("Car5", 5))
            .AddTemplate("CarA", TestCar("CarA", 2))
            .AddTemplate("CarB", TestCar("CarB", 3))
            .AddTemplate("CarC", TestCar("CarC", 4))
            .AddTemplate("Flat", TestCar("Flat", 0))
            .AddTemplate("NoCar", """{ "name": "NoCar", "active": false }""")
            .AddScene("Lanes", $$"""
                { "objects": [
                  { "name": "Lane", {{laneObject}}, "components": [ { "type": "CarSpawner", "fields": { {{laneFields}} } } ] }
                  {{(extraObjects.Length > 0 ? "," + extraObjects : "")}}
                ] }
                """);
        Host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = content,
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            Seed = seed,
            LogToStandardError = false,
        });
        Host.LoadScene("Lanes");
        Lane = Host.Find("Lane")!.GetComponent<CarSpawner>()!;
    }

    private static string TestCar(string name, float size) => string.Create(CultureInfo.InvariantCulture,
        $$"""{ "name": "{{name}}", "active": false, "components": [ { "type": "Car", "fields": { "size": {{size}} } } ], "children": [ { "name": "Look", "components": [ { "type": "MeshFilter", "fields": { "mesh": "Cube" } }, { "type": "MeshRenderer" } ] } ] }""");

    public HeadlessHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    public CarSpawner Lane { get; }

    public int Errors => Runtime.Log.ErrorCount;

    /// <summary>The lane's cars on the road (live and active; parked cars are inactive), nearest the end first.</summary>
    public List<Car> Cars()
    {
        var cars = new List<Car>();
        var t = Lane.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject is { IsDestroyed: false, ActiveSelf: true } o && o.GetComponent<Car>() is { IsParked: false } car) cars.Add(car);
        return cars;
    }

    /// <summary>Local z of each live car, in the order they were made.</summary>
    public float[] Positions() => Cars().Select(c => c.Transform.LocalPosition.Z).ToArray();

    public void Dispose() => Host.Dispose();
}
