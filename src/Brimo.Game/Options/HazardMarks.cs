using Brimo.Game.Elements;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Options;

/// <summary>
/// Marks the pictures of a scene's hazards (everything that hurts the pair: spikes, the plant's
/// bite) for the strong outline that the hazard option switches on. A hazard's pictures are those
/// of its own object and below; a hazard without any of its own (a bite area beside its pictures)
/// lends the mark to its parent's.
/// </summary>
public static class HazardMarks
{
    public static int Mark(Scene scene)
    {
        int marked = 0;
        var sprites = new List<SpriteDrawer>();
        foreach (var hazard in scene.FindAll<PlayerDamageable>(includeInactive: true))
        {
            var holder = hazard.SceneObject;
            sprites.Clear();
            holder.GetComponentsInChildren(sprites, includeInactive: true);
            if (sprites.Count == 0 && holder.Parent != null) holder.Parent.GetComponentsInChildren(sprites, includeInactive: true);
            foreach (var s in sprites)
            {
                if (s.Outlined) continue;
                s.Outlined = true;
                marked++;
            }
        }
        return marked;
    }
}
