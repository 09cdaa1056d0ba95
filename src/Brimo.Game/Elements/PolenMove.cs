using System.Numerics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Elements;

/// <summary>
/// The pollen guide: flies from its button to each target in turn, in a loop, showing what the
/// button controls. With <see cref="AlwaysBackToStart"/> it returns to the button between targets.
/// Sent home it turns back at once and hides on arrival; resumed it goes on with the next target.
/// </summary>
public class PolenMove : Component
{
    /// <summary>Distance, world units, at which the guide counts as at its target.</summary>
    public const float ArrivalTolerance = 0.00001f;

    /// <summary>The points to visit, in order.</summary>
    public List<SceneObject?> targets = new();

    /// <summary>Return to <see cref="startPoint"/> after each target.</summary>
    public bool AlwaysBackToStart = true;

    /// <summary>Where the guide is flying now.</summary>
    [Transient] public SceneObject? currentTarget;

    /// <summary>The button.</summary>
    [Transient] public SceneObject? startPoint;

    /// <summary><see cref="currentTarget"/>'s position in the latest step.</summary>
    [Transient] public Vector3 desiredPos;

    /// <summary>The guide's position at the start of the latest step.</summary>
    [Transient] public Vector3 currentPos;

    /// <summary>Index into <see cref="targets"/> of the latest target taken.</summary>
    [Transient] public int currentTargetIndex;

    [Transient] public bool isMoving;

    /// <summary>On the way home, to stop there.</summary>
    [Transient] public bool stopping;

    /// <summary>World units per second.</summary>
    public float moveSpeed = 1;

    public void Initialize(SceneObject start, float moveSpeed, bool alwaysBack)
    {
        this.moveSpeed = moveSpeed;
        AlwaysBackToStart = alwaysBack;
        stopping = false;
        startPoint = start;
        currentTargetIndex = -1;
        NextTarget();
    }

    public void AddTarget(SceneObject? target) => targets.Add(target);

    public void Resume()
    {
        SceneObject.SetActive(true);
        isMoving = true;
        stopping = false;
    }

    public void Stop()
    {
        isMoving = false;
        SceneObject.SetActive(false);
    }

    public void BackToStartThanStop()
    {
        currentTarget = startPoint;
        isMoving = true;
        stopping = true;
    }

    public void NextTarget()
    {
        if (stopping)
        {
            Stop();
            return;
        }
        if (targets.Count == 0) return;
        // An empty or destroyed entry is skipped, so one lost target does not end the whole tour.
        for (int tries = 0; tries < targets.Count; tries++)
        {
            currentTargetIndex++;
            if (currentTargetIndex >= targets.Count) currentTargetIndex = 0;
            if (!targets[currentTargetIndex].IsAlive()) continue;
            currentTarget = targets[currentTargetIndex];
            isMoving = true;
            return;
        }
        currentTarget = null;
        isMoving = false;
    }

    protected override void OnLateFrame()
    {
        if (isMoving) Step();
    }

    private void Step()
    {
        // A target destroyed on the way is passed over for the next one (a lost button: the tour
        // goes on without its returns); with none left the guide stays where it is.
        if (!currentTarget.IsAlive())
        {
            isMoving = false;
            NextTarget();
            return;
        }
        currentPos = SceneObject.Position;
        desiredPos = currentTarget.Position;
        var d = desiredPos - currentPos;
        float len = d.Length();
        if (len <= ArrivalTolerance)
        {
            isMoving = false;
            if (currentTarget != startPoint)
            {
                if (AlwaysBackToStart)
                {
                    currentTarget = startPoint;
                    isMoving = true;
                }
                else NextTarget();
            }
            else NextTarget();
            return;
        }
        float step = moveSpeed * Time.DeltaTime;
        SceneObject.Position = step >= len ? desiredPos : currentPos + d / len * Math.Max(0, step);
    }
}
