using Brimo.Runtime.Data;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Lifecycle;

/// <summary>
/// A fixed set of inactive copies of one template, made while a level loads so that play hands
/// out copies instead of creating them. A copy is free while it is not active in the scene; it
/// goes back to the pool by being deactivated. The asset outlives scenes, its copies do not: the
/// scene's <see cref="PoolsManager"/> forgets them when it goes.
/// </summary>
public sealed class Pool : SettingsAsset
{
    /// <summary>The literal ends in three blanks; the template's name follows.</summary>
    public const string ExhaustedMessage = "not enough objects in pool   ";

    /// <summary>The template that is copied.</summary>
    public ObjectTemplate? objTemplate;

    /// <summary>Copies made at initialisation. Default 5.</summary>
    public int objectsInPool = 5;

    /// <summary>Copies held now: <see cref="objectsInPool"/> at initialisation, plus one per growth.</summary>
    [Transient]
    public int poolSize;

    /// <summary>The copies, in creation order.</summary>
    [Transient]
    public List<SceneObject> iObj = new();

    /// <summary>Make one more copy when none is free. Default false.</summary>
    public bool canGrow;

    /// <summary>Index at which the next search for a free copy starts.</summary>
    [Transient]
    public int pullCurrentIndex;

    /// <summary>(Re)builds the pool: forgets the copies it lists and makes <see cref="objectsInPool"/> new ones.</summary>
    public void initialize()
    {
        pullCurrentIndex = 0;
        poolSize = objectsInPool;
        if (iObj.Count > 0) ClearPool();
        if (iObj.Capacity < poolSize) iObj.Capacity = poolSize;
        for (int i = 0; i < poolSize; i++) MakeCopy();
    }

    /// <summary>Forgets the copies without destroying or deactivating them.</summary>
    public void ClearPool() => iObj.Clear();

    /// <summary>
    /// A free copy (inactive: the caller activates it), made on the spot when the pool may grow, or
    /// null. The search runs from the cursor to the end of the list and does not wrap within a
    /// call; the next call starts from the beginning again.
    /// </summary>
    public SceneObject? GetObj()
    {
        if (iObj.Count == 1)
        {
            var only = iObj[0];
            if (IsFree(only)) return only;
            if (!canGrow)
            {
                LogFor(only)?.Info(ExhaustedMessage + (objTemplate?.Name ?? ""));
                return null;
            }
            growList();
        }
        if (pullCurrentIndex >= poolSize) pullCurrentIndex = 0;
        for (int i = pullCurrentIndex; i < poolSize && i < iObj.Count; i++)
        {
            pullCurrentIndex = i + 1;
            if (IsFree(iObj[i])) return iObj[i];
        }
        if (!canGrow) return null;
        growList();
        return iObj.Count > 0 ? iObj[^1] : null;
    }

    /// <summary>One more inactive copy at the end of the list; the next search starts from the beginning.</summary>
    public void growList()
    {
        if (MakeCopy() == null) return;
        pullCurrentIndex = 0;
        poolSize++;
    }

    public override void Validate(Action<string, string> errors)
    {
        if (objTemplate == null) errors(nameof(objTemplate), "a pool needs a template to copy");
        if (objectsInPool < 0) errors(nameof(objectsInPool), $"must be 0 or more, got {objectsInPool}");
    }

    // A destroyed copy (its scene went without the manager noticing) is never handed out.
    private static bool IsFree(SceneObject copy) => copy.IsLive && !copy.ActiveInHierarchy;

    private SceneObject? MakeCopy()
    {
        if (objTemplate == null) return null;
        var copy = objTemplate.Instantiate();
        copy.SetActive(false);
        var destroy = copy.GetComponent<ObjDestroy>();
        if (destroy != null) destroy.disableOnDie = true;
        iObj.Add(copy);
        return copy;
    }

    private Log? LogFor(SceneObject copy) => copy.IsLive ? copy.Engine.Log : null;
}
