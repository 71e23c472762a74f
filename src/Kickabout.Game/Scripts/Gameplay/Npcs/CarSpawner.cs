using System.Collections;
using Kickabout.Engine;
using Kickabout.Engine.Content;

namespace Kickabout.Game.Gameplay.Npcs;

/// <summary>
/// A lane of moving obstacles. From the moment it is created it makes a car from one of
/// <see cref="carTemplates"/> at its origin, as its own child, then waits until the car has cleared
/// its own length plus <see cref="interval"/> seconds of road, and makes the next; each car drives
/// along the lane's local +z and removes itself at <see cref="maxDistance"/>. Consecutive cars are
/// therefore <c>size + speed × interval</c> apart (the earlier car's size). With
/// <see cref="prewarm"/> the lane starts filled with cars at that spacing. A car that has left the
/// road is parked (deactivated) and driven again as a later car of the same template, so a running
/// lane builds no new objects.
/// </summary>
/// <remarks>
/// Tuning that cannot make a sound lane (no templates, a template without a <see cref="Car"/>, a
/// negative or non-finite speed, a spacing of zero or less) is logged as an error once and the lane
/// stops making cars, rather than filling the scene with cars that never leave.
/// </remarks>
public sealed class CarSpawner : Behaviour
{
    /// <summary>Fill the lane when the spawner is created.</summary>
    public bool prewarm;

    /// <summary>Speed of every car of this lane, in world units per second.</summary>
    public float speed = 10f;

    /// <summary>Seconds between one car and the next, on top of the time a car needs to travel its own length.</summary>
    public float interval = 1.5f;

    /// <summary>Length of the lane along the spawner's local z axis, in world units.</summary>
    // A lane far longer than any pitch would fill with cars for ever when prewarmed.
    [AuthoredRange(0, 10000)] public float maxDistance = 140f;

    /// <summary>Each car from a random template; otherwise the templates in turn.</summary>
    public bool random = true;

    /// <summary>The car templates; each carries a <see cref="Car"/>.</summary>
    public ObjectTemplate[] carTemplates = [];

    /// <summary>Index of the next template in turn, or of the last random pick.</summary>
    [NotAuthored]
    public int idx;

    private bool _stopped;

    // perf: cars that left the road, kept inactive for reuse instead of rebuilding a template each time.
    private readonly List<Car> _parked = new();

    protected override void OnCreated()
    {
        if (!CheckTuning()) return;
        if (prewarm) Prewarm();
        if (!_stopped) StartTask(SpawnCars());
    }

    private bool CheckTuning()
    {
        if (carTemplates is null || carTemplates.Length == 0)
        {
            Stop("has no car templates");
            return false;
        }
        for (int i = 0; i < carTemplates.Length; i++)
        {
            if (carTemplates[i] is not null) continue;
            Stop($"has no car template at entry {i}");
            return false;
        }
        if (!float.IsFinite(speed) || speed < 0f || !float.IsFinite(interval) || !float.IsFinite(maxDistance))
        {
            Stop(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "has unusable tuning (speed {0}, interval {1}, maxDistance {2}); speed must be 0 or more and every value finite",
                speed, interval, maxDistance));
            return false;
        }
        return true;
    }

    private IEnumerator SpawnCars()
    {
        while (!_stopped)
        {
            var car = MakeCar();
            if (car is null || !HasRoom(car)) yield break;
            // A lane whose cars stand still would wait for ever: it keeps what it has.
            if (speed <= 0f) yield break;
            yield return Wait.Seconds(interval + car.Size / speed);
        }
    }

    private void Prewarm()
    {
        var cars = new List<Car>();
        float sum = 0f;
        do
        {
            var car = MakeCar();
            if (car is null) break;
            var p = car.Transform.LocalPosition;
            car.Transform.LocalPosition = new System.Numerics.Vector3(p.X, p.Y, -sum);
            cars.Add(car);
            if (!HasRoom(car)) break;
            sum += car.Size + speed * interval;
        } while (sum < maxDistance);
        for (int i = 0; i < cars.Count; i++)
        {
            var t = cars[i].Transform;
            var p = t.LocalPosition;
            t.LocalPosition = new System.Numerics.Vector3(p.X, p.Y, p.Z + sum);
        }
    }

    /// <summary>The gap a car leaves to the next one must be positive, or the lane would never move on.</summary>
    private bool HasRoom(Car car)
    {
        float gap = car.Size + speed * interval;
        if (gap > 0f) return true;
        Stop(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "leaves no room after '{0}' (size {1} + speed {2} × interval {3} is not above 0)", car.Name, car.Size, speed, interval));
        return false;
    }

    private Car? MakeCar()
    {
        int count = carTemplates.Length;
        if (random) idx = Runtime.Random.Range(0, count);
        var car = Unpark(idx) ?? Build(idx);
        if (car is null) return null;
        var copy = car.SceneObject;
        car.speed = speed;
        car.maxDistance = maxDistance;
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.SetActive(true);
        if (!random) idx = (idx + 1) % count;
        return car;
    }

    private Car? Build(int templateIndex)
    {
        var template = carTemplates[templateIndex];
        var copy = template.Instantiate(Runtime, Transform);
        var car = copy.GetComponent<Car>();
        if (car is null)
        {
            copy.Destroy();
            Stop($"has a car template '{template.Name}' ({template.File}) without a Car");
            return null;
        }
        car.Lane = this;
        car.TemplateIndex = templateIndex;
        return car;
    }

    private Car? Unpark(int templateIndex)
    {
        for (int i = 0; i < _parked.Count; i++)
        {
            var car = _parked[i];
            if (car.IsDestroyed) { _parked.RemoveAt(i--); continue; }
            if (car.TemplateIndex != templateIndex) continue;
            _parked.RemoveAt(i);
            car.Transform.SetSiblingIndex(Transform.ChildCount - 1); // the lane's children stay in the order they took the road
            return car;
        }
        return null;
    }

    /// <summary>Takes a car off the road; it waits, inactive, to be driven again.</summary>
    internal void Park(Car car)
    {
        car.SceneObject.SetActive(false);
        _parked.Add(car);
    }

    private void Stop(string problem)
    {
        if (_stopped) return;
        _stopped = true;
        Runtime.Log.Error($"CarSpawner '{Name}' ({SceneObject.SourceFile}) {problem}; the lane makes no more cars.");
    }
}
