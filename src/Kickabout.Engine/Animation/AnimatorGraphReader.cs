using System.Text.Json;
using Kickabout.Engine.Content;

namespace Kickabout.Engine.Animation;

/// <summary>
/// Reads an animator graph file (<c>content/animation/graphs/NAME.json</c>, its form is on
/// <see cref="AnimatorGraph"/>): every problem is reported with its place in the file, in one
/// <see cref="ContentLoadException"/>; clips and hook types are resolved through the library.
/// </summary>
internal static class AnimatorGraphReader
{
    public static AnimatorGraph Read(ContentLibrary library, string name, JsonElement root, string file)
    {
        var r = new AnimationJson(file);
        // IsObject has just recorded an error when it returns false, so ThrowIfErrors is sure to
        // throw and the lookups below only see an object.
        if (!r.IsObject(root, "")) r.ThrowIfErrors();
        r.CheckKeys(root, "", "parameters", "defaultState", "states", "transitions");

        var parameters = new List<AnimatorParameter>();
        if (r.Array(root, "parameters", "", out var paramsJson))
        {
            int i = 0;
            foreach (var p in paramsJson.EnumerateArray())
            {
                // The counter moves on before any continue, so places keep matching the file after
                // an entry has been skipped.
                var where = $"parameters[{i++}]";
                if (!r.IsObject(p, where)) continue;
                r.CheckKeys(p, where, "name", "type", "default");
                var pname = r.Text(p, "name", where, required: true);
                var ptype = r.Text(p, "type", where, required: true);
                AnimatorParameterType type;
                // A null type has already been reported by Text; an unknown one is reported here.
                // Both skip the parameter, since the default below cannot be read without knowing
                // the type.
                switch (ptype)
                {
                    case "float": type = AnimatorParameterType.Float; break;
                    case "bool": type = AnimatorParameterType.Bool; break;
                    case "trigger": type = AnimatorParameterType.Trigger; break;
                    case null: continue;
                    default: r.Error(AnimationJson.Join(where, "type"), $"'{ptype}' is not a parameter type (float, bool, trigger)"); continue;
                }
                float def = 0f;
                // Defaults are stored as floats for every type: true becomes 1, while false, or a
                // value of the wrong kind, becomes 0.
                if (p.TryGetProperty("default", out var d))
                {
                    if (type == AnimatorParameterType.Float) def = r.Number(p, "default", where, 0f);
                    else def = r.Flag(p, "default", where) == true ? 1f : 0f;
                }
                // Text has already reported a missing or non-text name, so only an empty one needs
                // an error here.
                if (string.IsNullOrEmpty(pname)) { if (pname is not null) r.Error(where, "the name is empty"); continue; }
                if (parameters.Exists(x => x.Name == pname)) { r.Error(where, $"parameter '{pname}' is declared twice"); continue; }
                parameters.Add(new AnimatorParameter(pname, type, def));
            }
        }
        // The position in this list is what conditions and blends store and what the animator uses
        // to index its values, so the list must reach the graph in this order. Gives -1 for an
        // unknown name.
        int ParamIndex(string pname) => parameters.FindIndex(x => x.Name == pname);

        var states = new List<AnimatorState>();
        // A missing key, a wrong kind and an empty array all end here with an exception, so the
        // loop below has a real array to walk.
        if (!r.Array(root, "states", "", out var statesJson) || statesJson.GetArrayLength() == 0)
        {
            r.Error("states", "a graph needs at least one state");
            r.ThrowIfErrors();
        }
        int si = 0;
        foreach (var s in statesJson.EnumerateArray())
        {
            var where = $"states[{si++}]";
            var state = ReadState(library, r, s, where, ParamIndex, parameters);
            if (state is null) continue;
            if (states.Exists(x => x.Name == state.Name)) { r.Error(where, $"state '{state.Name}' is declared twice"); continue; }
            // The animator uses Index to look up the graph's state array, so it must equal the
            // position in this list. It is set from the list and not from si, which also counts
            // entries that were left out.
            state.Index = states.Count;
            states.Add(state);
        }

        int StateIndex(string sname) => states.FindIndex(x => x.Name == sname);
        int defaultState = 0;
        var defaultName = r.Text(root, "defaultState", "", required: false);
        // Without the key the first state is the default. The list can be empty here if every
        // state was refused, and then there is nothing to look the name up in.
        if (defaultName is not null && states.Count > 0)
        {
            defaultState = StateIndex(defaultName);
            if (defaultState < 0) { r.Error("defaultState", $"no state named '{defaultName}'"); defaultState = 0; }
        }

        // File order is kept because it decides priority: within the any-state group, and within
        // one state's own transitions, the animator takes the first that is met.
        var transitions = new List<AnimatorTransition>();
        if (r.Array(root, "transitions", "", out var transJson))
        {
            int ti = 0;
            foreach (var t in transJson.EnumerateArray())
            {
                var transition = ReadTransition(r, t, $"transitions[{ti++}]", ParamIndex, parameters, StateIndex);
                if (transition is not null) transitions.Add(transition);
            }
        }
        // This must come before the constructor, which indexes the states with defaultState and
        // would fail on a list left empty by refused states.
        r.ThrowIfErrors();
        return new AnimatorGraph(name, parameters.ToArray(), states.ToArray(), defaultState, transitions.ToArray());
    }

    /// <summary>
    /// Returns null only after an error has been recorded. Some errors, such as an unknown blend
    /// parameter, still give a state, so that transitions naming it do not add misleading errors of
    /// their own.
    /// </summary>
    private static AnimatorState? ReadState(ContentLibrary library, AnimationJson r, JsonElement s, string where,
        Func<string, int> paramIndex, List<AnimatorParameter> parameters)
    {
        if (!r.IsObject(s, where)) return null;
        r.CheckKeys(s, where, "name", "clip", "blend", "speed", "loop", "hooks");
        var name = r.Text(s, "name", where, required: true);
        if (name == "*") r.Error(AnimationJson.Join(where, "name"), "'*' stands for any state and cannot name one");
        float speed = r.Number(s, "speed", where, 1f);
        bool? loop = r.Flag(s, "loop", where);

        var motions = new List<BlendMotion>();
        int blendParameter = -1;
        var clipName = r.Text(s, "clip", where, required: false);
        bool hasBlend = s.TryGetProperty("blend", out var blend);
        // True when both keys are present or neither is. A clip of the wrong kind reads as null
        // and so counts as absent.
        if ((clipName is null) == !hasBlend) r.Error(where, "a state has either a 'clip' or a 'blend'");
        if (clipName is not null)
        {
            var clip = ResolveClip(library, r, clipName, AnimationJson.Join(where, "clip"));
            // The threshold has no effect for a single clip: with blendParameter at -1 the
            // animator plays the first motion at full weight.
            if (clip is not null) motions.Add(new BlendMotion(clip, 0f));
        }
        else if (hasBlend && r.IsObject(blend, AnimationJson.Join(where, "blend")))
        {
            var bw = AnimationJson.Join(where, "blend");
            r.CheckKeys(blend, bw, "parameter", "motions");
            var pname = r.Text(blend, "parameter", bw, required: true);
            if (pname is not null)
            {
                blendParameter = paramIndex(pname);
                if (blendParameter < 0) r.Error(AnimationJson.Join(bw, "parameter"), $"no parameter named '{pname}'");
                else if (parameters[blendParameter].Type != AnimatorParameterType.Float) r.Error(AnimationJson.Join(bw, "parameter"), $"'{pname}' is not a float");
            }
            if (r.Array(blend, "motions", bw, out var motionsJson))
            {
                int mi = 0;
                foreach (var m in motionsJson.EnumerateArray())
                {
                    var mw = $"{bw}.motions[{mi++}]";
                    if (!r.IsObject(m, mw)) continue;
                    r.CheckKeys(m, mw, "clip", "threshold");
                    var mclip = r.Text(m, "clip", mw, required: true);
                    float threshold = r.Number(m, "threshold", mw, 0f, required: true);
                    var clip = mclip is null ? null : ResolveClip(library, r, mclip, AnimationJson.Join(mw, "clip"));
                    if (clip is not null) motions.Add(new BlendMotion(clip, threshold));
                }
            }
            if (motions.Count == 0) r.Error(bw, "a blend needs at least one motion");
            // The animator walks the motions upwards to find the pair around the parameter, so
            // they must ascend. Authored as 4, 0, 2 they become 0, 2, 4, and a value of 3 then
            // mixes the last two half and half. The sort is not stable, so motions with equal
            // thresholds may end up in either order.
            motions.Sort(static (a, b) => a.Threshold.CompareTo(b.Threshold));
        }

        var hooks = new List<StateHook>();
        if (r.Array(s, "hooks", where, out var hooksJson))
        {
            int hi = 0;
            foreach (var h in hooksJson.EnumerateArray())
            {
                var hook = ReadHook(library, r, h, $"{where}.hooks[{hi++}]");
                if (hook is not null) hooks.Add(hook);
            }
        }
        // Both cases have been reported by now. The check also guards motions[0] in the next
        // statement.
        if (name is null || motions.Count == 0) return null;
        // Without an authored "loop" the state follows its first motion's clip, which for a blend
        // is the one with the lowest threshold.
        return new AnimatorState(name, motions.ToArray(), blendParameter, speed, loop ?? motions[0].Clip.Loop, hooks.ToArray());
    }

    /// <summary>
    /// Refiles a clip's load errors under the place that names the clip and returns null, so one
    /// bad clip does not hide the remaining problems in the graph. Exceptions of other types pass
    /// through.
    /// </summary>
    private static AnimationClip? ResolveClip(ContentLibrary library, AnimationJson r, string clipName, string where)
    {
        try
        {
            return AnimationContent.GetClip(library, clipName);
        }
        catch (ContentLoadException e)
        {
            r.Error(where, e.Errors.Count > 0 ? string.Join("; ", e.Errors) : e.Message);
            return null;
        }
    }

    private static StateHook? ReadHook(ContentLibrary library, AnimationJson r, JsonElement h, string where)
    {
        if (!r.IsObject(h, where)) return null;
        r.CheckKeys(h, where, "type", "fields");
        var typeName = r.Text(h, "type", where, required: true);
        if (typeName is null) return null;
        if (!library.Types.TryResolve(typeName, out var type, out var problem))
        {
            r.Error(AnimationJson.Join(where, "type"), problem!);
            return null;
        }
        // The type name comes from the file and may resolve to any class, so it is checked before
        // an instance is made and cast to StateHook.
        if (!typeof(StateHook).IsAssignableFrom(type) || type.IsAbstract)
        {
            r.Error(AnimationJson.Join(where, "type"), $"{type.Name} is not a state hook");
            return null;
        }
        // With no fields to read, the hook keeps the values its parameterless constructor gives
        // it; that constructor may be non-public.
        if (!h.TryGetProperty("fields", out var fields)) return (StateHook)Activator.CreateInstance(type, nonPublic: true)!;
        // A separate list shows whether this hook itself failed, as r may already hold errors from
        // elsewhere in the file.
        var errors = new List<string>();
        var hook = library.ReadValue(fields, type, $"{r.File}, {where}", errors) as StateHook;
        foreach (var e in errors) r.Error("", e);
        return errors.Count == 0 ? hook : null;
    }

    /// <summary>
    /// Keeps reading after a bad name so that one load reports as much as possible; ok remembers
    /// that the result must be dropped.
    /// </summary>
    private static AnimatorTransition? ReadTransition(AnimationJson r, JsonElement t, string where,
        Func<string, int> paramIndex, List<AnimatorParameter> parameters, Func<string, int> stateIndex)
    {
        if (!r.IsObject(t, where)) return null;
        r.CheckKeys(t, where, "from", "to", "conditions", "exitTime", "blend", "toSelf");
        var fromName = r.Text(t, "from", where, required: true);
        var toName = r.Text(t, "to", where, required: true);
        int from = -1, to = -1;
        bool ok = fromName is not null && toName is not null;
        // For "*" from stays at -1, which the graph files under its any-state transitions. An
        // unknown name also gives -1, so clearing ok is what keeps a misspelt state from turning
        // into "any state".
        if (fromName is not null && fromName != "*")
        {
            from = stateIndex(fromName);
            if (from < 0) { r.Error(AnimationJson.Join(where, "from"), $"no state named '{fromName}'"); ok = false; }
        }
        if (toName is not null)
        {
            to = stateIndex(toName);
            if (to < 0) { r.Error(AnimationJson.Join(where, "to"), $"no state named '{toName}'"); ok = false; }
        }
        // Null means no exit time, which differs from 0. The unit is passes of the clip: 0.75 is
        // three quarters through. On a looping state a value below 1 is tested once in each pass,
        // otherwise the time only has to have reached it.
        float? exitTime = null;
        if (t.TryGetProperty("exitTime", out _))
        {
            exitTime = r.Number(t, "exitTime", where, 0f);
            // A negative exit time or blend leaves ok alone, because the recorded error already
            // stops the graph from being built.
            if (exitTime < 0f) r.Error(AnimationJson.Join(where, "exitTime"), "an exit time is 0 or more");
        }
        float blend = r.Number(t, "blend", where, 0f);
        if (blend < 0f) r.Error(AnimationJson.Join(where, "blend"), "a blend lasts 0 seconds or more");
        bool toSelf = r.Flag(t, "toSelf", where) ?? false;

        var conditions = new List<TransitionCondition>();
        if (r.Array(t, "conditions", where, out var condJson))
        {
            int ci = 0;
            foreach (var c in condJson.EnumerateArray())
            {
                var cw = $"{where}.conditions[{ci++}]";
                var cond = ReadCondition(r, c, cw, paramIndex, parameters);
                if (cond is null) ok = false;
                else conditions.Add(cond);
            }
        }
        // With neither, the animator would find the transition met on every frame it tests it. The
        // ok test avoids a second, misleading error when the conditions were written but refused.
        if (conditions.Count == 0 && exitTime is null && ok)
        {
            r.Error(where, "a transition needs conditions, an exit time, or both");
            ok = false;
        }
        return ok ? new AnimatorTransition(from, to, conditions.ToArray(), exitTime, blend, toSelf) : null;
    }

    /// <summary>
    /// The parameter's type decides which keys are allowed: a trigger takes neither, a bool takes
    /// an optional "==" and value, and a float needs both "op" and "value".
    /// </summary>
    private static TransitionCondition? ReadCondition(AnimationJson r, JsonElement c, string where, Func<string, int> paramIndex, List<AnimatorParameter> parameters)
    {
        if (!r.IsObject(c, where)) return null;
        r.CheckKeys(c, where, "parameter", "op", "value");
        var pname = r.Text(c, "parameter", where, required: true);
        if (pname is null) return null;
        int index = paramIndex(pname);
        if (index < 0) { r.Error(AnimationJson.Join(where, "parameter"), $"no parameter named '{pname}'"); return null; }
        var op = r.Text(c, "op", where, required: false);
        bool hasValue = c.TryGetProperty("value", out var value);
        switch (parameters[index].Type)
        {
            case AnimatorParameterType.Trigger:
                if (op is not null || hasValue) { r.Error(where, $"'{pname}' is a trigger: it takes no 'op' or 'value'"); return null; }
                return new TransitionCondition(index, pname, ConditionOperator.IsSet, 0f);
            case AnimatorParameterType.Bool:
                if (op is not null and not "==") { r.Error(AnimationJson.Join(where, "op"), $"'{pname}' is a bool: only '==' applies"); return null; }
                if (hasValue && value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { r.Error(AnimationJson.Join(where, "value"), "a bool is compared with true or false"); return null; }
                // A missing value means true, so naming a bool alone tests that it is set, and
                // "value": false gives IsNotSet. GetBoolean throws on other kinds, which the check
                // before this has ruled out.
                return new TransitionCondition(index, pname, !hasValue || value.GetBoolean() ? ConditionOperator.IsSet : ConditionOperator.IsNotSet, 0f);
            default:
                ConditionOperator fop;
                // A missing op is null and falls to the default case, so floats have no implied
                // comparison.
                switch (op)
                {
                    case ">": fop = ConditionOperator.Greater; break;
                    case "<": fop = ConditionOperator.Less; break;
                    case "==": fop = ConditionOperator.Equal; break;
                    case "!=": fop = ConditionOperator.NotEqual; break;
                    default: r.Error(AnimationJson.Join(where, "op"), $"'{pname}' is a float: 'op' is one of >, <, ==, !="); return null;
                }
                // Number would quietly return its fallback of 0 for an absent key, so absence is
                // reported here first. A value of the wrong kind is reported by Number itself.
                if (!hasValue) { r.Error(where, "'value' is missing"); return null; }
                float threshold = r.Number(c, "value", where, 0f);
                return new TransitionCondition(index, pname, fop, threshold);
        }
    }
}
