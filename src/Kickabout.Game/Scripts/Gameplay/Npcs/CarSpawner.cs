using System.Collections;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Tasks;

namespace Kickabout.Game.Scripts.Gameplay.Npcs;

/// <summary>
/// A lane of moving obstacles. From the moment it is created it makes a car from one of
/// <see cref="carTemplates"/> at its origin, as its own child, then waits until the car has cleared
/// its own length plus <see cref="interval"/> seconds of road, and makes the next; each car drives
/// along the lane's local +z and removes itself at <see cref="maxDistance"/>. Consecutive cars are
/// therefore <c>size + speed × interval</c> apart (the earlier car's size). With
/// <see cref="prewarm"/> the lane starts filled with cars at that spacing. A car that has left the
/// road is parked (hidden, out of the way, its body kept in the simulation) and driven again as a
/// later car of the same template; when it is created the lane also builds, and parks, as many cars
/// of each template as its road can ever hold, so a running lane builds nothing.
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

    /// <summary>Most cars of one template that a lane keeps, whatever its tuning.</summary>
    private const int MaximumCarsPerTemplate = 16;

    // perf: cars that left the road, kept hidden for reuse instead of rebuilding a template each time.
    private readonly List<Car> _parked = new();

    // perf: the wait after a car of each template, made once and yielded again for every car.
    private Wait.SecondsWait?[] _waits = [];

    protected override void OnCreated()
    {
        if (!CheckTuning()) return;
        if (prewarm) Prewarm();
        if (!_stopped) FillPool();
        if (!_stopped) StartTask(SpawnCars());
    }

    /// <summary>
    /// Builds and parks cars until each template has as many as the road can hold at once (any
    /// template may be picked for every car), so that no car is built while the lane runs.
    /// </summary>
    private void FillPool()
    {
        if (!(speed > 0f)) return; // a standing lane makes one more car and then waits for ever
        // One car of each template first: the shortest car sets how close the road packs them.
        float gap = float.MaxValue;
        for (int t = 0; t < carTemplates.Length; t++)
        {
            if (CountOf(t) == 0 && !BuildParked(t)) return;
        }
        var lane = Transform;
        for (int i = 0; i < lane.ChildCount; i++)
        {
            if (lane.GetChild(i).SceneObject.GetComponent<Car>() is not { } car || car.Lane != this) continue;
            gap = MathF.Min(gap, car.Size + speed * interval);
            WaitAfter(car);
        }
        if (!(gap > 0f) || gap == float.MaxValue) return;
        int onRoad = (int)MathF.Min(MathF.Ceiling(MathF.Max(maxDistance, 0f) / gap) + 2f, MaximumCarsPerTemplate);
        for (int t = 0; t < carTemplates.Length; t++)
        {
            for (int i = CountOf(t); i < onRoad; i++)
                if (!BuildParked(t)) return;
        }
    }

    /// <summary>
    /// Builds a car and parks it. It comes to life first, out of the way: its body enters the
    /// simulation and its looks the renderer's lists now, at the lane's start, not when it first drives.
    /// </summary>
    private bool BuildParked(int templateIndex)
    {
        var car = Build(templateIndex);
        if (car is null) return false;
        car.Transform.LocalPosition = Car.ParkingSpot;
        car.SceneObject.SetActive(true);
        Park(car);
        return true;
    }

    /// <summary>Cars of one template on the road or parked.</summary>
    private int CountOf(int templateIndex)
    {
        int n = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.GetComponent<Car>() is { IsDestroyed: false } car && car.Lane == this && car.TemplateIndex == templateIndex) n++;
        return n;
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
            yield return WaitAfter(car);
        }
    }

    private Wait WaitAfter(Car car)
    {
        if (_waits.Length != carTemplates.Length) _waits = new Wait.SecondsWait?[carTemplates.Length];
        float seconds = interval + car.Size / speed;
        ref var wait = ref _waits[car.TemplateIndex];
        if (wait is null || wait.Duration != seconds) wait = new Wait.SecondsWait(seconds);
        return wait;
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
        car.Unpark();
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
        car.CollectLooks();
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

    /// <summary>Takes a car off the road; it waits, hidden, to be driven again.</summary>
    internal void Park(Car car)
    {
        car.Park();
        _parked.Add(car);
    }

    private void Stop(string problem)
    {
        if (_stopped) return;
        _stopped = true;
        Runtime.Log.Error($"CarSpawner '{Name}' ({SceneObject.SourceFile}) {problem}; the lane makes no more cars.");
    }
}
