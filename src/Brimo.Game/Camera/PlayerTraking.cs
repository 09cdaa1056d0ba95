using System.Numerics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Camera;

/// <summary>
/// Samples the position of one player object five times a second for the whole run and, when the
/// level is lost, draws the path flown so far through the line drawer on its own object. Placed
/// on the level flow controller's object or below it, which calls <see cref="DrawLine"/>.
/// </summary>
public sealed class PlayerTraking : Component
{
    /// <summary>Seconds of game time between samples (also the delay of the first one).</summary>
    public const float SampleInterval = 0.2f;

    /// <summary>The object whose path is traced.</summary>
    public SceneObject? player;

    /// <summary>The latest sample.</summary>
    [Transient]
    public Vector2 currentPos;

    /// <summary>The last stored point; (0, 0) before the first one.</summary>
    [Transient]
    public Vector2 lastPos;

    /// <summary>The line drawer on this object, looked up on the first frame.</summary>
    [Transient]
    public LineDrawer? lineRend;

    /// <summary>The stored points, oldest first.</summary>
    [Transient]
    public List<Vector2> playerPos = new();

    private Vector3[] _linePoints = [];

    /// <summary>Room for 20 minutes of samples, reserved up front so a run's frames never grow the list.</summary>
    private const int ReservedSamples = 6000;

    protected override void OnFirstFrame()
    {
        playerPos.Clear();
        if (playerPos.Capacity < ReservedSamples) playerPos.Capacity = ReservedSamples;
        lineRend = GetComponent<LineDrawer>();
        if (lineRend != null) lineRend.Enabled = false;
        if (player != null) InvokeRepeating(nameof(StoragePos), SampleInterval, SampleInterval);
    }

    /// <summary>One sample: a point is stored only when the player has moved since the last one.</summary>
    public void StoragePos()
    {
        if (!player.IsAlive()) return;
        var p = player.Position;
        currentPos = new Vector2(p.X, p.Y);
        if (Vector2.DistanceSquared(currentPos, lastPos) < 1e-10f) return;
        lastPos = currentPos;
        playerPos.Add(currentPos);
    }

    /// <summary>Shows the path so far as a line through every stored point (nothing with fewer than three).</summary>
    public void DrawLine()
    {
        int n = playerPos.Count;
        if (n < 3) return;
        lineRend ??= GetComponent<LineDrawer>();
        if (lineRend == null)
        {
            Log.Warning($"PlayerTraking on '{SceneObject.Name}' has no LineDrawer on its object: the path is not drawn");
            return;
        }
        if (_linePoints.Length < n) _linePoints = new Vector3[Math.Max(n, _linePoints.Length * 2)];
        for (int i = 0; i < n; i++) _linePoints[i] = new Vector3(playerPos[i], 0);
        lineRend.Enabled = true;
        lineRend.SetPositions(_linePoints.AsSpan(0, n));
    }
}
