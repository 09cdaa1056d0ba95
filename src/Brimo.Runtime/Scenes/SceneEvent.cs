using System.Reflection;

namespace Brimo.Runtime.Scenes;

/// <summary>One listener of a designer-wired event, as the scene data gives it: an operation of a component (or object) to call.</summary>
public sealed class EventListener
{
    /// <summary>The component whose operation is called (or null when <see cref="TargetObject"/> is used).</summary>
    public Component? Target;

    /// <summary>For object-level operations ("SetActive").</summary>
    public SceneObject? TargetObject;

    /// <summary>Name of a public operation with no parameter or one bool, float, int or string parameter.</summary>
    public string Operation = "";

    /// <summary>The argument for a one-parameter operation, as a JSON-like scalar (bool, double, string) or null.</summary>
    public object? Argument;

    // Bound on the first call (target and argument fixed), so firing an event allocates nothing.
    internal Action? Bound;
    internal object? BoundTo;
}

/// <summary>
/// A parameterless event whose listeners come with the scene data (a button's click, a cue's
/// onPlay …). Code only fires it, or adds listeners of its own at run time with <see cref="AddListener"/>.
/// Instantiation copies the data listeners, pointing them at the copies; run-time listeners are not copied.
/// </summary>
public sealed class SceneEvent : ICopyableSetting
{
    private readonly List<Action> _runtime = new();

    /// <summary>Listeners set in data, called in order before the run-time ones.</summary>
    public List<EventListener> listeners = new();

    public void AddListener(Action action) => _runtime.Add(action);

    public void RemoveListener(Action action) => _runtime.Remove(action);

    public void RemoveAllListeners() => _runtime.Clear();

    public int ListenerCount => listeners.Count + _runtime.Count;

    /// <summary>Calls every listener; a failing listener is logged and the rest still run.</summary>
    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++) Call(listeners[i]);
        for (int i = 0; i < _runtime.Count; i++)
        {
            try { _runtime[i](); }
            catch (Exception e) { Console.Error.WriteLine($"[error] event listener failed: {e}"); }
        }
    }

    private static void Call(EventListener l)
    {
        object? target = l.Target != null ? l.Target : l.TargetObject;
        if (target == null) return;
        if (l.Target != null && !l.Target.IsLive) return;
        if (l.TargetObject != null && !l.TargetObject.IsLive) return;
        var log = l.Target?.Log ?? l.TargetObject?.Engine.Log;
        try
        {
            if (!ReferenceEquals(l.BoundTo, target))
            {
                l.Bound = Bind(target, l.Operation, l.Argument);
                l.BoundTo = target;
            }
            if (l.Bound == null)
            {
                log?.Error($"event listener: {target.GetType().Name} has no operation '{l.Operation}'");
                return;
            }
            l.Bound();
        }
        catch (Exception e)
        {
            log?.Error($"event listener {target.GetType().Name}.{l.Operation} failed: {e}");
        }
    }

    private static Action? Bind(object target, string operation, object? argument)
    {
        var m = Resolve(target.GetType(), operation, argument);
        if (m == null) return null;
        var ps = m.GetParameters();
        if (ps.Length == 0) return (Action)m.CreateDelegate(typeof(Action), target);
        var t = ps[0].ParameterType;
        var value = ConvertArgument(argument, t);
        if (t == typeof(bool)) { var d = (Action<bool>)m.CreateDelegate(typeof(Action<bool>), target); var v = (bool)value!; return () => d(v); }
        if (t == typeof(float)) { var d = (Action<float>)m.CreateDelegate(typeof(Action<float>), target); var v = (float)value!; return () => d(v); }
        if (t == typeof(int)) { var d = (Action<int>)m.CreateDelegate(typeof(Action<int>), target); var v = (int)value!; return () => d(v); }
        if (t == typeof(double)) { var d = (Action<double>)m.CreateDelegate(typeof(Action<double>), target); var v = (double)value!; return () => d(v); }
        var ds = (Action<string?>)m.CreateDelegate(typeof(Action<string>), target);
        var vs = (string?)value;
        return () => ds(vs);
    }

    /// <summary>
    /// The public operation an event listener names, or null. An operation is a method that returns
    /// nothing and is the type's own: the members every object has (GetType, ToString …), property
    /// accessors and generic methods are not operations, so data cannot reach them.
    /// </summary>
    public static MethodInfo? Resolve(Type type, string operation, object? argument)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != operation || !IsOperation(m)) continue;
            var ps = m.GetParameters();
            if (argument == null && ps.Length == 0) return m;
            if (argument != null && ps.Length == 1 && IsScalar(ps[0].ParameterType)) return m;
        }
        return null;
    }

    private static bool IsOperation(MethodInfo m) =>
        m.ReturnType == typeof(void) && !m.IsSpecialName && !m.IsGenericMethodDefinition && m.DeclaringType != typeof(object);

    private static bool IsScalar(Type t) => t == typeof(bool) || t == typeof(float) || t == typeof(int) || t == typeof(string) || t == typeof(double);

    private static object? ConvertArgument(object? arg, Type t)
    {
        if (t == typeof(bool)) return Convert.ToBoolean(arg, System.Globalization.CultureInfo.InvariantCulture);
        if (t == typeof(float)) return Convert.ToSingle(arg, System.Globalization.CultureInfo.InvariantCulture);
        if (t == typeof(int)) return Convert.ToInt32(arg, System.Globalization.CultureInfo.InvariantCulture);
        if (t == typeof(double)) return Convert.ToDouble(arg, System.Globalization.CultureInfo.InvariantCulture);
        return Convert.ToString(arg, System.Globalization.CultureInfo.InvariantCulture);
    }

    public object CopyFor(Func<object?, object?> remap)
    {
        var copy = new SceneEvent();
        foreach (var l in listeners)
            copy.listeners.Add(new EventListener
            {
                Target = (Component?)remap(l.Target),
                TargetObject = (SceneObject?)remap(l.TargetObject),
                Operation = l.Operation,
                Argument = l.Argument,
            });
        return copy;
    }
}
