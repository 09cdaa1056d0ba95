namespace Brimo.Game.Level;

/// <summary>
/// A parameterless multicast callback list whose subscribers are added at run time (not scene
/// data). Raising calls them in subscription order; a subscriber that fails is logged and the
/// rest still run. Unsubscribing removes the first entry equal to the callback, so a method group
/// of the same object and operation removes what it added.
/// </summary>
public abstract class CallbackList
{
    private readonly List<Action> _callbacks = new();

    public int SubscriberCount => _callbacks.Count;

    public void Subscribe(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _callbacks.Add(callback);
    }

    public void Unsubscribe(Action callback)
    {
        int i = _callbacks.IndexOf(callback);
        if (i >= 0) _callbacks.RemoveAt(i);
    }

    /// <summary>Where a failing subscriber is reported; standard error while unset. Set by the owning controller.</summary>
    internal Brimo.Runtime.Diagnostics.Log? FailureLog { get; set; }

    /// <summary>Calls every subscriber present when the raise began; one subscribed meanwhile waits for the next raise.</summary>
    public void Raise()
    {
        int count = _callbacks.Count;
        for (int i = 0; i < count && i < _callbacks.Count; i++)
        {
            try { _callbacks[i](); }
            catch (Exception e)
            {
                var message = $"{GetType().Name} subscriber failed: {e}";
                if (FailureLog != null) FailureLog.Error(message);
                else Console.Error.WriteLine("[error] " + message);
            }
        }
    }
}
