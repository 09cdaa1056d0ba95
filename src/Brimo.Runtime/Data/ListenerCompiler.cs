/*
 * Turns the JSON of one event into an EventPlan, with a ListenerPlan per array item in file order.
 * CompileEvent walks the array, CompileListener gathers the keys of one item, and CheckOperation
 * matches the named operation and its argument against the target type by reflection. The first
 * problem throws with its JSON path, so a plan that is returned holds only listeners that passed.
 * Nothing is kept between calls.
 */
using System.Reflection;
using System.Text.Json;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Data;

/// <summary>
/// Compiles a designer-wired event: an array of listeners, each an object (and optionally one of
/// its components) with the operation to call. The operation and its argument are checked against
/// the target type here, at load, so a misspelt operation never waits for the event to fire.
/// </summary>
internal sealed class ListenerCompiler
{
    private readonly ValueCompiler _values;
    private readonly ContentLibrary _library;
    private readonly ContentErrors _errors;
    /// <summary>
    /// When set, only an empty listener array compiles.
    /// </summary>
    private readonly bool _inAsset;

    public ListenerCompiler(ValueCompiler values, ContentLibrary library, bool inAsset)
    {
        _values = values;
        _library = library;
        // Taken from the value compiler so that both report through the same ContentErrors.
        _errors = values.Errors;
        _inAsset = inAsset;
    }

    public ValuePlan CompileEvent(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array) throw _values.Expected(path, "an array of listeners", e);
        var listeners = new ListenerPlan[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var at = Json.Item(path, i);
            // Refused per item rather than up front, so "[]" is still accepted in a settings asset
            // and the error points at the first listener.
            if (_inAsset) throw _errors.At(at, "a settings asset cannot refer to scene objects");
            listeners[i++] = CompileListener(item, at);
        }
        return new EventPlan(listeners);
    }

    /// <summary>
    /// Keys may come in any order, so they are collected first and judged together after the loop.
    /// </summary>
    private ListenerPlan CompileListener(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw _values.Expected(path, "a listener {\"ref\": path, \"call\": operation}", e);
        string? rf = null, call = null;
        Type? component = null;
        int? index = null;
        object? arg = null;
        // The raw element is kept beside the converted value because CheckOperation needs it for
        // the int and float checks and for naming the kind it got.
        JsonElement argElement = default;
        foreach (var p in Json.Members(e, path, _errors))
        {
            var at = Json.Member(path, p.Name);
            switch (p.Name)
            {
                case "ref": rf = _values.StringOf(p.Value, at); break;
                case "call": call = _values.StringOf(p.Value, at); break;
                case "component":
                    component = _library.Types.FindComponent(_values.StringOf(p.Value, at), out var error) ?? throw _errors.At(at, error!);
                    break;
                case "index": index = _values.IntOf(p.Value, at); break;
                case "arg":
                    argElement = p.Value;
                    // Each number becomes a double, whatever the operation takes. A JSON null is
                    // refused, so a null arg later on can only mean that the key was absent.
                    arg = p.Value.ValueKind switch
                    {
                        JsonValueKind.True or JsonValueKind.False => p.Value.GetBoolean(),
                        JsonValueKind.Number => p.Value.GetDouble(),
                        JsonValueKind.String => p.Value.GetString(),
                        _ => throw _values.Expected(at, "a bool, number or string argument", p.Value),
                    };
                    break;
                default: throw _errors.At(at, $"unknown key '{p.Name}' in a listener (ref, component, index, call, arg)");
            }
        }
        if (rf == null) throw _errors.At(path, "a listener needs \"ref\" (the object whose operation is called)");
        if (call == null) throw _errors.At(path, "a listener needs \"call\" (the operation's name)");
        // Without "component" the operation is looked up on the scene object itself.
        var target = component ?? typeof(SceneObject);
        CheckOperation(target, call, arg, argElement, path);
        return new ListenerPlan(rf, component, index, call, arg, path);
    }

    private void CheckOperation(Type target, string call, object? arg, JsonElement argElement, string path)
    {
        var name = TypeNames.Of(target);
        var m = SceneEvent.Resolve(target, call, arg);
        if (m == null)
        {
            // Resolve has already failed; this wider search by name alone only picks the message.
            // Property accessors and methods declared by object don't count as operations.
            var any = target.GetMethods(BindingFlags.Instance | BindingFlags.Public).Any(x => x.Name == call && x.ReturnType == typeof(void) && !x.IsSpecialName && x.DeclaringType != typeof(object));
            if (!any) throw _errors.At(Json.Member(path, "call"), $"{name} has no public operation '{call}'");
            throw _errors.At(Json.Member(path, "call"), arg == null
                ? $"{name}.{call} needs an argument (\"arg\")"
                : $"{name}.{call} does not take one bool, int, float, double or string argument");
        }
        var ps = m.GetParameters();
        // Without a parameter there is no type to compare, and ps[0] would be out of range.
        if (ps.Length == 0) return;
        var pt = ps[0].ParameterType;
        var at = Json.Member(path, "arg");
        // Bool and string parameters need exactly that kind; the remaining types need a double, so
        // "arg": 5 fits an int parameter here as 5.0.
        bool fits = pt == typeof(bool) ? arg is bool
            : pt == typeof(string) ? arg is string
            : arg is double;
        if (!fits) throw _errors.At(at, $"{name}.{call} takes {(pt == typeof(bool) ? "a bool" : pt == typeof(string) ? "a string" : "a number")}, got {Json.Kind(argElement)}");
        // Fitting as a double is not enough: 3000000000 does, yet exceeds int.MaxValue
        // (2147483647). The raw element is therefore checked again for the narrower type; the
        // results are dropped, as only a throw matters.
        if (pt == typeof(int)) _values.Integer(argElement, at, int.MinValue, int.MaxValue, "an int");
        if (pt == typeof(float)) _values.Single(argElement, at);
    }
}
