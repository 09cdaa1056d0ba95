namespace Brimo.Runtime;

/// <summary>
/// A value that the code of one engine reaches through a static name (a singleton's instance, a
/// process-wide flag). Normally there is one engine at a time and the value is the process's one;
/// on a thread that has called <see cref="EngineThread.Isolate"/> (engines played side by side, each on its own
/// thread) every such value is that thread's own, so engines on different threads never meet each
/// other's state. A window run stays on the shared value: it builds its first objects on a
/// worker and plays them on the main thread.
/// </summary>
public sealed class EngineLocal<T>(T initial)
{
    private T _shared = initial;
    private readonly ThreadLocal<T> _perThread = new(() => initial);

    public T Value
    {
        get => EngineThread.Isolated ? _perThread.Value! : _shared;
        set
        {
            if (EngineThread.Isolated) _perThread.Value = value;
            else _shared = value;
        }
    }
}

/// <summary>Whether the current thread keeps its own <see cref="EngineLocal{T}"/> values.</summary>
public static class EngineThread
{
    [ThreadStatic] private static bool t_isolated;

    public static bool Isolated => t_isolated;

    /// <summary>
    /// From now on this thread keeps its own value of every <see cref="EngineLocal{T}"/>, starting
    /// from each one's initial value; for a thread that plays engines of its own beside others.
    /// </summary>
    public static void Isolate() => t_isolated = true;
}
