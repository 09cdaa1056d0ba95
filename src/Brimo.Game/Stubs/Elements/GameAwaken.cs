namespace Brimo.Game.Level;

/// <summary>Stand-in for the flow controller's awaken event; no behaviour.</summary>
public class GameAwaken
{
    public int SubscriberCount => 0;

    public void Subscribe(Action callback) { }

    public void Unsubscribe(Action callback) { }

    public void Raise() { }
}
