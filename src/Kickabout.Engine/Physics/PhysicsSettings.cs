using System.Numerics;
using System.Text.Json;
using Kickabout.Engine.Content;

namespace Kickabout.Engine.Physics;

/// <summary>
/// The physics settings of <c>config/physics.json</c>: fixed step, frame cap, gravity, whether
/// queries see triggers, and the layer collision matrix. Every pair of layers collides unless the
/// matrix's "ignore" list names it; "*" stands for every layer.
/// </summary>
public sealed class PhysicsSettings
{
    private const string File = "content/config/physics.json";

    /// <summary>Seconds per physics step (0.02 unless authored).</summary>
    public float FixedTimestep { get; init; } = 0.02f;

    /// <summary>At most this much frame time is simulated per frame, so one slow frame cannot snowball.</summary>
    public float MaximumFrameTime { get; init; } = 0.1f;

    /// <summary>Gravity in world units per second squared.</summary>
    public Vector3 Gravity { get; init; } = new(0f, -9.81f, 0f);

    /// <summary>Whether ray casts see trigger colliders unless a query says otherwise.</summary>
    public bool QueriesHitTriggers { get; init; } = true;

    /// <summary>Bit b of entry a is set when layers a and b collide.</summary>
    public uint[] CollisionMasks { get; init; } = AllCollide();

    internal static uint[] AllCollide()
    {
        var masks = new uint[32];
        Array.Fill(masks, uint.MaxValue);
        return masks;
    }

    /// <summary>Reads the settings; a missing file or key keeps its default. Faults name the file and field.</summary>
    public static PhysicsSettings Load(ContentLibrary content)
    {
        var json = content.ReadJson("config/physics.json");
        if (json is not { } root) return new PhysicsSettings();
        if (root.ValueKind != JsonValueKind.Object) throw new ContentLoadException($"{File}: the settings are one JSON object");
        var defaults = new PhysicsSettings();
        return new PhysicsSettings
        {
            // A step far below a millisecond would take forever to catch up with one frame.
            FixedTimestep = ReadSeconds(root, "fixedTimestep", defaults.FixedTimestep, 0.001f, 0.1f),
            MaximumFrameTime = ReadSeconds(root, "maximumFrameTime", defaults.MaximumFrameTime, 0.001f, 1f),
            Gravity = ReadVector(root, "gravity", defaults.Gravity),
            QueriesHitTriggers = root.TryGetProperty("queriesHitTriggers", out var q)
                ? q.ValueKind is JsonValueKind.True or JsonValueKind.False ? q.GetBoolean() : throw Fault("queriesHitTriggers", "expected true or false")
                : true,
            CollisionMasks = ReadMatrix(root, content.Layers),
        };
    }

    private static float ReadSeconds(JsonElement root, string name, float fallback, float min, float max)
    {
        if (!root.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !(f >= min && f <= max))
            throw Fault(name, $"expected a number of seconds from {min} to {max}");
        return f;
    }

    private static Vector3 ReadVector(JsonElement root, string name, Vector3 fallback)
    {
        if (!root.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Fault(name, "expected [x, y, z]");
        var f = new float[3];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var value) || !(Math.Abs(value) <= 1000f))
                throw Fault(name, "expected [x, y, z], each from -1000 to 1000");
            f[i++] = value;
        }
        return new Vector3(f[0], f[1], f[2]);
    }

    private static uint[] ReadMatrix(JsonElement root, LayerTable layers)
    {
        var masks = AllCollide();
        if (!root.TryGetProperty("collisionMatrix", out var matrix)) return masks;
        if (matrix.ValueKind != JsonValueKind.Object) throw Fault("collisionMatrix", "expected an object with an \"ignore\" list");
        foreach (var prop in matrix.EnumerateObject())
            if (prop.Name is not ("ignore" or "comment")) throw Fault($"collisionMatrix.{prop.Name}", "unknown key");
        if (!matrix.TryGetProperty("ignore", out var ignore)) return masks;
        if (ignore.ValueKind != JsonValueKind.Array) throw Fault("collisionMatrix.ignore", "expected a list of layer pairs");
        int index = 0;
        foreach (var pair in ignore.EnumerateArray())
        {
            var field = $"collisionMatrix.ignore[{index++}]";
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2) throw Fault(field, "expected a pair of layer names, such as [\"Ball\", \"UI\"]");
            uint a = LayerBits(pair[0], layers, field), b = LayerBits(pair[1], layers, field);
            for (int i = 0; i < 32; i++)
            {
                if ((a & (1u << i)) != 0) masks[i] &= ~b;
                if ((b & (1u << i)) != 0) masks[i] &= ~a;
            }
        }
        return masks;
    }

    private static uint LayerBits(JsonElement name, LayerTable layers, string field)
    {
        if (name.ValueKind != JsonValueKind.String) throw Fault(field, "layer names are texts");
        var text = name.GetString()!;
        if (text == "*") return uint.MaxValue;
        int layer = layers.NameToLayer(text);
        if (layer < 0) throw Fault(field, $"unknown layer '{text}' (layers: {string.Join(", ", layers.Names)})");
        return 1u << layer;
    }

    private static ContentLoadException Fault(string field, string message) => new($"{File}, field '{field}': {message}");
}
