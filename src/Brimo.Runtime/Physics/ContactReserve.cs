using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Brimo.Runtime.Physics;

/// <summary>
/// Has the physics library make its contacts once, as the world is made, rather than in play. The
/// library keeps the contacts that end in a pool and reuses them, but makes a new one (about 260
/// bytes) each time more pairs touch at once than ever before; a level whose busiest moment comes
/// late would make garbage then. So the empty world is given a stack of boxes, all in one place,
/// whose every pair becomes a contact, and the boxes are taken out again at once, leaving their
/// contacts in the pool (and the broad phase's lists of moved proxies and of pairs grown to match).
/// <para>Taken out in the reverse order, the boxes leave the broad phase's free nodes in their
/// first order, so the bodies that come later get the same proxy ids as in a world made without
/// this, and the broad phase, which orders new pairs by proxy id, finds their pairs in the same
/// order: the simulation is the same to the last bit (<c>ContactReserveTests</c>).</para>
/// </summary>
internal static class ContactReserve
{
    /// <summary>Boxes in the stack: 12 make 66 contacts, twice the most any level has held at once.</summary>
    public const int Boxes = 12;

    /// <summary>Room the broad phase keeps for proxies moved in one step: four times the bodies of the busiest level.</summary>
    public const int Moves = 256;

    /// <summary>Call on the new, empty world, before anything else is put in it.</summary>
    public static void Fill(World world)
    {
        // The boxes overlap: each one put in meets the ones before it, and the library makes every
        // pair a contact as it would in a step (a body put in the world looks for its pairs at once).
        var stack = new Body[Boxes + 1];
        var proxies = new int[Boxes + 1];
        for (int i = 0; i < Boxes; i++)
        {
            stack[i] = world.CreateBody(AVector2.Zero, 0, BodyType.Dynamic);
            proxies[i] = stack[i].CreateRectangle(1, 1, 1, AVector2.Zero).Proxies[0].ProxyId;
        }
        // One more box, far off, for the broad phase's own lists: every stacked box reported moved
        // once more makes a pair with each other (the contacts are there, so no new ones), and the
        // far box reported over and over fills the list of moved proxies without a pair.
        stack[Boxes] = world.CreateBody(new AVector2(1000, 0), 0, BodyType.Dynamic);
        proxies[Boxes] = stack[Boxes].CreateRectangle(1, 1, 1, AVector2.Zero).Proxies[0].ProxyId;
        var broadPhase = world.ContactManager.BroadPhase;
        for (int i = 0; i < Boxes; i++) broadPhase.TouchProxy(proxies[i]);
        for (int i = Boxes + 1; i < Moves; i++) broadPhase.TouchProxy(proxies[Boxes]);
        broadPhase.UpdatePairs(world.ContactManager.OnBroadphaseCollision);
        for (int i = Boxes; i >= 0; i--) world.Remove(stack[i]);
    }
}
