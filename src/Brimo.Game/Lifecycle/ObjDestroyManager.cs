using System.Numerics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Lifecycle;

/// <summary>
/// Ends a group of <see cref="ObjDestroy"/> members together: it can start their countdowns
/// linked to its own (at 90 % of it), counts the members that have ended and ends itself when all
/// have, or when its own countdown runs out, optionally ending every member first. The members
/// that were active at its first start are reactivated at every later start and after each end,
/// so a deactivated group can be enabled and run again.
/// </summary>
public sealed class ObjDestroyManager : Component
{
    /// <summary>Share of the group's countdown after which linked members end.</summary>
    public const float LinkedShare = 0.9f;

    public StartMode activateOn = StartMode.enable;

    /// <summary>The group's own countdown, seconds of game time. Default 7.</summary>
    public float countdown = 7f;

    /// <summary>Deactivate the group's object instead of destroying it.</summary>
    public bool disableOnDie;

    /// <summary>Start every member's countdown at 0.9 × <see cref="countdown"/> when the group starts.</summary>
    public bool linkCountdowns;

    /// <summary>When the group ends, end every member first.</summary>
    public bool destroyAll;

    /// <summary>Run no countdown of its own: end only when every member has ended.</summary>
    public bool waitForObjs;

    /// <summary>On deactivation, put the local scale back to <see cref="startScale"/>.</summary>
    public bool resetScaleOnDisable;

    [Transient]
    public Vector2 startScale;

    /// <summary>Members that have reported their end since the group started.</summary>
    [Transient]
    public int objsFinished;

    public List<ObjDestroy?> objs = new();

    /// <summary>The members' objects that were active at the first start.</summary>
    [Transient]
    public List<SceneObject> objsEnableOnStart = new();

    private readonly CountdownSet _countdowns = new(1);

    /// <summary>Started and not ended since: a trigger shared by several members starts the group once.</summary>
    public bool IsRunning { get; private set; }

    // Ending the members from the group's own end makes them report to it; the report that
    // completes the count then must not start the same end again from within.
    private bool _ending;

    protected override void OnEnabled()
    {
        if (activateOn == StartMode.enable) initialize();
    }

    protected override void OnFirstFrame()
    {
        // Room for the members now: a plank touched mid-flight starts its group, which remembers them.
        if (objsEnableOnStart.Capacity < objs.Count) objsEnableOnStart.Capacity = objs.Count;
        if (activateOn == StartMode.start) initialize();
    }

    protected override void OnFrame()
    {
        if (_countdowns.Count == 0) return;
        double now = Time.GameSeconds;
        while (IsActiveAndEnabled && _countdowns.TakeDue(now)) destroyObject();
    }

    protected override void OnDisabled() => _countdowns.Clear();

    /// <summary>The group start: counts afresh, brings back the remembered members (or remembers them), links their countdowns and starts its own.</summary>
    public void initialize()
    {
        IsRunning = true;
        objsFinished = 0;
        if (objsEnableOnStart.Count > 0)
        {
            for (int i = 0; i < objsEnableOnStart.Count; i++)
                if (objsEnableOnStart[i].IsAlive()) objsEnableOnStart[i].SetActive(true);
        }
        else
        {
            for (int i = 0; i < objs.Count; i++)
            {
                var m = objs[i];
                if (!m.IsAlive()) continue;
                if (ObjDestroy.ActiveInScene(m.SceneObject)) objsEnableOnStart.Add(m.SceneObject);
                m.manager = this;
            }
        }
        if (linkCountdowns)
        {
            for (int i = 0; i < objs.Count; i++)
                if (objs[i].IsAlive()) objs[i]!.startCountdownNewDelay(countdown * LinkedShare);
        }
        if (!waitForObjs) startDestroyCountdown();
    }

    /// <summary>Starts the group's own countdown of <see cref="countdown"/> seconds.</summary>
    public void startDestroyCountdown()
    {
        if (!IsActiveAndEnabled) return;
        _countdowns.Start(Time.GameSeconds, countdown);
    }

    /// <summary>A member reports its end; the last one ends the group.</summary>
    public void objIsDisable()
    {
        objsFinished++;
        if (objsFinished == objs.Count && !_ending) destroyObject();
    }

    /// <summary>Ends the group now.</summary>
    public void destroyObject()
    {
        if (_ending) return;
        _ending = true;
        IsRunning = false;
        try
        {
            if (destroyAll)
            {
                for (int i = 0; i < objs.Count; i++)
                    if (objs[i].IsAlive()) objs[i]!.destroyObject(false);
            }
            if (!disableOnDie)
            {
                Destroy(SceneObject);
                return;
            }
            SceneObject.SetActive(false);
            if (resetScaleOnDisable) SceneObject.LocalScale = startScale;
            // Under the deactivated group they stay inactive in the scene until it is enabled again.
            for (int i = 0; i < objsEnableOnStart.Count; i++)
                if (objsEnableOnStart[i].IsAlive()) objsEnableOnStart[i].SetActive(true);
        }
        finally
        {
            _ending = false;
        }
    }

    public void saveStartScale()
    {
        if (ObjDestroy.IsZero(startScale)) startScale = SceneObject.LocalScale;
        resetScaleOnDisable = true;
    }
}
