namespace Brimo.Game.Level;

/// <summary>Stand-in for the flow controller's start event; no behaviour.</summary>
public class GameStart
{
    public int SubscriberCount => 0;

    public void Subscribe(Action callback) { }

    public void Unsubscribe(Action callback) { }

    public void Raise() { }
}
