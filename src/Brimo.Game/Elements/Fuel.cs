using System.Numerics;
using Brimo.Game.Audio;
using Brimo.Game.Level;
using Brimo.Game.Scoring;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Elements;

/// <summary>
/// A time bubble. Touched by either character it counts once for the score keeper (which gives
/// time back), swaps its idle look for its pickup look and sends that flying to the HUD's bubble
/// counter, where the bubble is destroyed.
/// </summary>
public class Fuel : Component
{
    /// <summary>Distance in the x-y plane, world units, at which the flying look has arrived.</summary>
    public const float ArrivalDistance = 2f;

    /// <summary>Played on pickup.</summary>
    public SoundBox? pickupSound;

    /// <summary>The look shown after pickup; the part that flies to the HUD.</summary>
    public SceneObject? pickupBubble;

    /// <summary>The look shown before pickup.</summary>
    public SceneObject? idleBubble;

    /// <summary>The HUD element the bubble flies to; fetched on the first frame.</summary>
    [Transient] public SceneObject? fuelCanvas;

    /// <summary>World point the bubble flies to, fixed at pickup.</summary>
    [Transient] public Vector3 targetPos;

    /// <summary>Flying speed, world units per second.</summary>
    public float translationSpeed = 1;

    /// <summary>True from pickup on.</summary>
    [Transient] public bool translate;

    private bool _canvasFetched;

    protected override void OnFirstFrame() => FetchCanvas();

    private void FetchCanvas()
    {
        if (_canvasFetched) return;
        _canvasFetched = true;
        var hud = InterfaceManager.sInstance;
        if (hud.IsAlive()) fuelCanvas = hud.GetFuelCanvas();
    }

    protected override void OnAreaEnter(Collider other)
    {
        if (translate) return;
        if (other.SceneObject.Root.GetComponent<PlayerMain>() == null) return;
        Pickup();
    }

    private void Pickup()
    {
        // A pickup in the physics step before the bubble's first frame still knows its target.
        FetchCanvas();
        if (idleBubble.IsAlive()) idleBubble.SetActive(false);
        if (pickupBubble.IsAlive()) pickupBubble.SetActive(true);
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
        var sprite = GetComponent<SpriteDrawer>();
        if (sprite != null) sprite.Enabled = false;
        if (pickupSound.IsAlive()) pickupSound.playSound(0);
        var score = ScoreManager.sInstance;
        if (score.IsAlive()) score.Bubbles = score.Bubbles + 1;
        if (fuelCanvas.IsAlive()) targetPos = HudPointInWorld(fuelCanvas);
        translate = true;
    }

    /// <summary>
    /// Where the HUD element appears, as a world point at the depth of the flying look: its screen
    /// position through the main camera, at the look's distance in front of the camera, so that
    /// the bubble flies across its own plane toward the counter.
    /// </summary>
    private Vector3 HudPointInWorld(SceneObject hudElement)
    {
        var cam = Brimo.Runtime.Rendering.Camera.Main(Engine);
        var flying = pickupBubble.IsAlive() ? pickupBubble : SceneObject;
        if (cam == null) return flying.Position;
        var rect = hudElement.GetComponent<UIRect>();
        var screen = rect != null ? rect.ScreenPosition : new Vector2(hudElement.Position.X, hudElement.Position.Y);
        float depth = cam.WorldToScreen(flying.Position).Z;
        return cam.ScreenToWorld(new Vector3(screen, depth));
    }

    protected override void OnLateFrame()
    {
        if (translate) TranslatePickupBubble();
    }

    /// <summary>One step of the flight toward <see cref="targetPos"/>; destroys the bubble once it is close.</summary>
    public void TranslatePickupBubble()
    {
        if (!fuelCanvas.IsAlive() || !pickupBubble.IsAlive()) return;
        var p = pickupBubble.Position;
        pickupBubble.Position = MoveTowards(p, targetPos, Time.DeltaTime * translationSpeed);
        var now = pickupBubble.Position;
        var dx = now.X - targetPos.X;
        var dy = now.Y - targetPos.Y;
        if (dx * dx + dy * dy < ArrivalDistance * ArrivalDistance) DestroyFuel();
    }

    /// <summary>Destroys the bubble's object (at the end of the frame).</summary>
    public void DestroyFuel() => Destroy(SceneObject);

    internal static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len == 0) return to;
        return from + d / len * Math.Max(0, maxStep);
    }
}
