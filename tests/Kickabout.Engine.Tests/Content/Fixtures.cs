/*
 * Holds the small components, assets and enum that content tests name in their JSON. Keys in the
 * JSON match field names, so renaming a field breaks the scenes that author it. Holder and
 * TuningAsset also note their OnCreated and OnEnabled calls for tests to check.
 */
using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Engine.Tests.Content;

// Component and asset types that the content tests author.

public sealed class Holder : Behaviour
{
    public int count;
    public float speed;
    public string label = "";
    public Vector3 offset;
    public Color tint;
    public SceneObject? target;
    public Transform? targetTransform;
    public Holder? other;
    public TuningAsset? tuning;
    public ObjectTemplate? spawn;
    public List<int> numbers = new();
    public Stage[] stages = [];
    public ResponseCurve? curve;
    public Direction direction;
    [Authored] private int _secret;
    public int Secret => _secret;
    public bool Created { get; private set; }
    /// <summary>
    /// Null unless a test supplies a list; only then does OnCreated add an entry with the object's
    /// name.
    /// </summary>
    public List<string>? Events;

    protected override void OnCreated()
    {
        Created = true;
        Events?.Add($"{Name} created");
    }
}

public sealed class Stage
{
    public string scene = "";
    public bool bonus;
}

public enum Direction { None, Left, Right }

public sealed class TuningAsset : ConfigAsset
{
    public float strength;
    public TuningAsset? fallback;
    public int EnabledCalls;

    protected override void OnEnabled() => EnabledCalls++;
}

public sealed class Survivor : Behaviour
{
    protected override void OnCreated() => SceneObject.MarkSurviveSceneLoads();
}
