namespace Brimo.Game.Level;

// Stand-in with the agreed signature; the level flow controller replaces it.
public sealed class GameAwaken
{
    public int SubscriberCount => 0;

    public void Subscribe(Action callback)
    {
    }

    public void Unsubscribe(Action callback)
    {
    }

    public void Raise()
    {
    }
}
