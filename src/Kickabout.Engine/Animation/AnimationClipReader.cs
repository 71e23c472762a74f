/*
 * Turns the parsed JSON of one clip into an immutable AnimationClip, checking it on the way. A
 * single AnimationJson goes through the whole read and gathers errors, each with its place, such
 * as curves[0].keys[1]. Read takes the length first, since key and event times are checked against
 * it; ReadCurve then reads each curve, and ReadValue packs each key's value into a Vector4 laid
 * out according to the curve's property. A null from either helper means that the item was refused
 * and its error recorded, so reading goes on to find further problems. The clip is built only
 * after the final error check has passed.
 */
using System.Numerics;
using System.Text.Json;
using Kickabout.Engine.Content;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Engine.Animation;

/// <summary>
/// Reads an animation clip file (<c>content/animation/clips/NAME.json</c>, its form is on
/// <see cref="AnimationClip"/>): every problem is reported with its place in the file, in one
/// <see cref="ContentLoadException"/>.
/// </summary>
internal static class AnimationClipReader
{
    public static AnimationClip Read(string name, JsonElement root, string file)
    {
        var r = new AnimationJson(file);
        // Nothing can be read from a root that is not an object, so this is the one place that
        // throws before the rest is looked at.
        if (!r.IsObject(root, "")) r.ThrowIfErrors();
        r.CheckKeys(root, "", "length", "loop", "curves", "events");
        float length = r.Number(root, "length", "", 0f, required: true);
        // Checked only while there are no errors, so that a length already reported is not
        // reported twice. Skipping it lets no bad length through, because any earlier error makes
        // the final check throw.
        if (!r.HasErrors && !(length > 0f)) r.Error("length", "a clip lasts more than zero seconds");
        bool loop = r.Flag(root, "loop", "") ?? false;

        var curves = new List<ClipCurve>();
        if (r.Array(root, "curves", "", out var curvesJson))
        {
            int i = 0;
            foreach (var c in curvesJson.EnumerateArray())
            {
                // The index advances for refused curves too, so the place in a message matches the
                // position in the file.
                var curve = ReadCurve(r, c, $"curves[{i++}]", length);
                if (curve is not null) curves.Add(curve);
            }
        }

        var events = new List<ClipEvent>();
        if (r.Array(root, "events", "", out var eventsJson))
        {
            int i = 0;
            foreach (var e in eventsJson.EnumerateArray())
            {
                var where = $"events[{i++}]";
                if (!r.IsObject(e, where)) continue;
                r.CheckKeys(e, where, "time", "function");
                float time = r.Number(e, "time", where, 0f, required: true);
                var function = r.Text(e, "function", where, required: true);
                // Both ends count as inside: with length 1, times 0 and 1 pass and 1.01 does not.
                // Events may stand in any order, as the clip's constructor sorts them. A null
                // function gets no message here because the required Text read covers it.
                if (time < 0f || time > length) r.Error(where, $"time {time} lies outside the clip (0 to {length})");
                else if (!string.IsNullOrEmpty(function)) events.Add(new ClipEvent(time, function));
                else if (function is not null) r.Error(where, "the function name is empty");
            }
        }
        // Must come before the constructor, whose own exceptions would not name the file. It also
        // discards curves that were built despite a recorded error.
        r.ThrowIfErrors();
        return new AnimationClip(name, length, loop, curves, events);
    }

    /// <summary>
    /// Reads one curve, or returns null when it cannot be built. A wrong interpolation or a stray
    /// name does not stop it, so the keys are still checked in the same pass.
    /// </summary>
    private static ClipCurve? ReadCurve(AnimationJson r, JsonElement c, string where, float length)
    {
        if (!r.IsObject(c, where)) return null;
        r.CheckKeys(c, where, "path", "property", "interpolation", "name", "component", "keys");
        var path = r.Text(c, "path", where, required: false) ?? "";
        var propertyName = r.Text(c, "property", where, required: true);
        CurveProperty property;
        switch (propertyName)
        {
            case "position": property = CurveProperty.Position; break;
            case "rotation": property = CurveProperty.Rotation; break;
            case "scale": property = CurveProperty.Scale; break;
            case "active": property = CurveProperty.Active; break;
            case "float": property = CurveProperty.Float; break;
            // The form of a key's value depends on the property, so without a known one the keys
            // cannot be read.
            case null: return null;
            default:
                r.Error(AnimationJson.Join(where, "property"), $"'{propertyName}' is not a property (position, rotation, scale, active, float)");
                return null;
        }
        var interpolation = CurveInterpolation.Linear;
        switch (r.Text(c, "interpolation", where, required: false))
        {
            // Linear applies when the file names no interpolation.
            case null or "linear": break;
            case "smooth": interpolation = CurveInterpolation.Smooth; break;
            case "step": interpolation = CurveInterpolation.Step; break;
            case var other: r.Error(AnimationJson.Join(where, "interpolation"), $"'{other}' is not an interpolation (linear, smooth, step)"); break;
        }
        string? floatName = null, component = null;
        if (property == CurveProperty.Float)
        {
            floatName = r.Text(c, "name", where, required: true);
            component = r.Text(c, "component", where, required: false);
            if (floatName is null) return null;
        }
        else if (c.TryGetProperty("name", out _) || c.TryGetProperty("component", out _))
        {
            r.Error(where, "'name' and 'component' belong to float curves only");
        }

        if (!c.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
        {
            r.Error(where, "'keys' must be a non-empty array of [time, value]");
            return null;
        }
        var times = new float[keys.GetArrayLength()];
        var values = new Vector4[times.Length];
        int k = 0;
        bool ok = true;
        foreach (var key in keys.EnumerateArray())
        {
            var kw = $"{where}.keys[{k}]";
            // The order of the tests matters: indexing key[0] is valid only once the key is known
            // to be an array of two.
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2 || key[0].ValueKind != JsonValueKind.Number)
            {
                r.Error(kw, "a key is [time, value]");
                ok = false;
                // The slot of a malformed key keeps time 0, so the next key's order check cannot
                // fail because of it.
                k++;
                continue;
            }
            float t = (float)key[0].GetDouble();
            // Equal neighbouring times are allowed: 0, 0.5, 0.5 passes, while 0.5 followed by 0.4
            // is refused.
            if (t < 0f || t > length) { r.Error(kw, $"time {t} lies outside the clip (0 to {length})"); ok = false; }
            else if (k > 0 && t < times[k - 1]) { r.Error(kw, "key times must not decrease"); ok = false; }
            times[k] = t;
            // The value is read even when the time was refused, so one key can report both
            // problems.
            if (ReadValue(r, key[1], property, kw) is { } v) values[k] = v;
            else ok = false;
            k++;
        }
        // One bad key drops the whole curve; a curve that is built has at least one key, with
        // times that never decrease.
        return ok ? new ClipCurve(path, property, times, values, interpolation, floatName, component) : null;
    }

    private static Vector4? ReadValue(AnimationJson r, JsonElement v, CurveProperty property, string where)
    {
        switch (property)
        {
            case CurveProperty.Active:
                // The flag is kept in X as 1 or 0; a float curve also uses X alone.
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return new Vector4(v.GetBoolean() ? 1f : 0f, 0, 0, 0);
                r.Error(where, "an active key's value is true or false");
                return null;
            case CurveProperty.Float:
                if (v.ValueKind == JsonValueKind.Number) return new Vector4((float)v.GetDouble(), 0, 0, 0);
                r.Error(where, "a float key's value is a number");
                return null;
            default:
                // Anything but an array counts as length 0 and so gets the same message as a wrong
                // length. Four numbers are accepted for rotation only.
                int n = v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() : 0;
                bool quaternion = property == CurveProperty.Rotation && n == 4;
                if (n != 3 && !quaternion)
                {
                    r.Error(where, property == CurveProperty.Rotation ? "a rotation key's value is Euler degrees [x, y, z] or a quaternion [x, y, z, w]" : "the key's value is [x, y, z]");
                    return null;
                }
                Span<float> f = stackalloc float[4];
                for (int i = 0; i < n; i++)
                {
                    if (v[i].ValueKind != JsonValueKind.Number) { r.Error(where, "the key's value holds numbers only"); return null; }
                    f[i] = (float)v[i].GetDouble();
                }
                if (quaternion)
                {
                    var raw = new Vector4(f[0], f[1], f[2], f[3]);
                    // The squared length is compared, so the limit is a length of about 0.000001.
                    // The quaternion is returned as written, not normalised: [0, 0, 0, 2] stays
                    // that way.
                    if (raw.LengthSquared() > 1e-12f) return raw;
                    r.Error(where, "a quaternion of length zero is no rotation");
                    return null;
                }
                if (property != CurveProperty.Rotation) return new Vector4(f[0], f[1], f[2], 0f);
                // Euler degrees become a quaternion here, so both ways of writing a rotation end
                // up in the same X, Y, Z, W layout; [0, 0, 0] gives (0, 0, 0, 1).
                var q = MathEx.Euler(f[0], f[1], f[2]);
                return new Vector4(q.X, q.Y, q.Z, q.W);
        }
    }
}
