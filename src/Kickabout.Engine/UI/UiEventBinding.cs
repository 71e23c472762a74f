/*
 * Turns authored JSON listeners into live event objects at load time. The loader calls the reader
 * registered for a field's event type; that reader has the shared parsing step resolve each array
 * item to a component, a method and an optional fixed argument, then wraps each result in a
 * delegate and adds it in authored order. A bad item is reported through the read context and
 * skipped, so the rest still bind. Reflection picks the method once, during the read; raising the
 * event later only runs the stored delegates.
 */
using System.Reflection;
using System.Text.Json;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.UI;

/// <summary>
/// Reads authored listeners of <see cref="UiEvent"/> and <see cref="UiEvent{T}"/> fields. The JSON
/// form is an array of bindings, each naming a component in the same file and one of its public
/// methods: <c>[{"ref": "Canvas/Splash", "component": "SplashPrivacyPolicy", "method": "OnClickToggle"}]</c>.
/// The method takes no argument, the event's argument, or a fixed authored <c>"argument"</c>.
/// </summary>
public static class UiEventBinding
{
    /// <summary>Teaches the loader to read authored listeners of <c>UiEvent&lt;T&gt;</c> fields.</summary>
    public static void RegisterReader<T>(ContentTypes types) => types.AddValueReader(typeof(UiEvent<T>), ReadTyped<T>);

    /// <summary>
    /// Readers are keyed by closed type, so each argument type has its own registration here.
    /// </summary>
    internal static void Register(ContentTypes types)
    {
        types.AddValueReader(typeof(UiEvent), ReadPlain);
        RegisterReader<bool>(types);
        RegisterReader<float>(types);
        RegisterReader<int>(types);
        RegisterReader<string>(types);
        RegisterReader<System.Numerics.Vector2>(types);
    }

    private static object? ReadPlain(JsonElement json, Type type, ContentReadContext ctx)
    {
        var result = new UiEvent();
        foreach (var (target, method, argument) in ReadBindings(json, null, ctx))
        {
            // The delegate is bound straight to the component, so the event itself can see a
            // destroyed target and skip or drop it.
            if (method.GetParameters().Length == 0) result.AddListener((Action)Delegate.CreateDelegate(typeof(Action), target, method));
            else
            {
                var args = new[] { argument };
                // The lambda's target is its closure, not the component, which hides a destroyed
                // component from the event's own check; it is therefore tested here.
                result.AddListener(() => { if (!target.IsDestroyed) method.Invoke(target, args); });
            }
        }
        return result;
    }

    private static object? ReadTyped<T>(JsonElement json, Type type, ContentReadContext ctx)
    {
        var result = new UiEvent<T>();
        foreach (var (target, method, argument) in ReadBindings(json, typeof(T), ctx))
        {
            var parameters = method.GetParameters();
            // Passes the event's own value on, as no fixed argument was authored.
            if (parameters.Length == 1 && argument is null && parameters[0].ParameterType.IsAssignableFrom(typeof(T)))
            {
                result.AddListener((Action<T>)Delegate.CreateDelegate(typeof(Action<T>), target, method));
            }
            else if (parameters.Length == 0)
            {
                var plain = (Action)Delegate.CreateDelegate(typeof(Action), target, method);
                // Adapts a parameterless method by discarding the event's value.
                result.AddListener(_ => { if (!target.IsDestroyed) plain(); });
            }
            else
            {
                var args = new[] { argument };
                result.AddListener(_ => { if (!target.IsDestroyed) method.Invoke(target, args); });
            }
        }
        return result;
    }

    private static List<(Component Target, MethodInfo Method, object? Argument)> ReadBindings(JsonElement json, Type? eventArgument, ContentReadContext ctx)
    {
        var bindings = new List<(Component, MethodInfo, object?)>();
        // A null field gives an event without listeners, not an error.
        if (json.ValueKind == JsonValueKind.Null) return bindings;
        if (json.ValueKind != JsonValueKind.Array)
        {
            ctx.Error($"expected an array of listeners [{{\"ref\": ..., \"component\": ..., \"method\": ...}}], found {ValueConverter.Describe(json)}");
            return bindings;
        }
        var outer = ctx.Field;
        int index = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Errors name the item at fault: with outer "onClick", the second item reports as
            // "onClick[1]".
            ctx.Field = $"{outer}[{index++}]";
            if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("method", out var m) || m.ValueKind != JsonValueKind.String
                || !item.TryGetProperty("component", out _))
            {
                ctx.Error("a listener is {\"ref\": \"Path\", \"component\": \"Type\", \"method\": \"Name\"}");
                continue;
            }
            int before = ctx.ErrorCount;
            // Comparing the error count also rejects an item whose read returned a component but
            // logged an error.
            if (ValueConverter.Read(item, typeof(Component), ctx) is not Component target || ctx.ErrorCount != before) continue;
            var name = m.GetString()!;
            bool hasArgument = item.TryGetProperty("argument", out var argJson);
            var method = FindMethod(target.GetType(), name, hasArgument, eventArgument);
            if (method is null)
            {
                var shape = hasArgument ? "one parameter" : eventArgument is null ? "no parameters" : $"no parameters or one {eventArgument.Name}";
                ctx.Error($"{target.GetType().Name} has no public method '{name}' with {shape}");
                continue;
            }
            object? argument = null;
            if (hasArgument)
            {
                // The index has already moved on, hence the minus one.
                ctx.Field = $"{outer}[{index - 1}].argument";
                argument = ValueConverter.Read(argJson, method.GetParameters()[0].ParameterType, ctx);
                if (ctx.ErrorCount != before) continue;
            }
            bindings.Add((target, method, argument));
        }
        // The context is shared with the caller, so its field name is put back.
        ctx.Field = outer;
        return bindings;
    }

    /// <summary>
    /// Matches public instance methods, inherited ones included, by exact name. With an authored
    /// argument, the first one-parameter overload wins, and its parameter type then decides how the
    /// JSON is read.
    /// </summary>
    private static MethodInfo? FindMethod(Type type, string name, bool hasArgument, Type? eventArgument)
    {
        MethodInfo? fallback = null;
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            // Only void, non-generic methods fit the Action delegates built from them.
            if (method.Name != name || method.ReturnType != typeof(void) || method.IsGenericMethodDefinition) continue;
            int count = method.GetParameters().Length;
            if (hasArgument)
            {
                if (count == 1) return method;
                continue;
            }
            // An overload taking the event's value beats a parameterless one whatever the
            // enumeration order: for a float event, OnChanged(float) is chosen over OnChanged(),
            // which is only remembered as the fallback.
            if (eventArgument is not null && count == 1 && method.GetParameters()[0].ParameterType.IsAssignableFrom(eventArgument)) return method;
            if (count == 0) fallback = method;
        }
        return fallback;
    }
}
