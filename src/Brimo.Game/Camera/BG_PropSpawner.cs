using System.Numerics;
using Brimo.Runtime.Data;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;
using RenderCamera = Brimo.Runtime.Rendering.Camera;

namespace Brimo.Game.Camera;

/// <summary>
/// Keeps a fixed set of inactive copies of one prop template and, at random intervals, places a
/// free one just beyond the backdrop area's edge on the side the follow camera is heading to, so
/// it comes into view as the camera travels. Copies free themselves (<see cref="BG_Prop"/>) once
/// they are out of the area again. Needs a <see cref="Camera2DFollow"/> on the main camera for
/// the direction; without one the camera counts as still (heading right and up).
/// </summary>
public sealed class BG_PropSpawner : Component
{
    /// <summary>The prop templates to choose from (the last one is never chosen unless it is the only one).</summary>
    public ObjectTemplate?[] propSelectionList = [];

    /// <summary>The template chosen at start-up.</summary>
    [Transient]
    public ObjectTemplate? chosenTemplate;

    /// <summary>Seconds between placements, drawn uniformly between the two. Defaults 0.3 and 1.</summary>
    public float minSpawnDelay = 0.3f, maxSpawnDelay = 1f;

    /// <summary>Half the backdrop area's width, taken at start-up.</summary>
    [Transient]
    public float backgroundLength;

    /// <summary>Half the backdrop area's height, taken at start-up.</summary>
    [Transient]
    public float backgroundHeigth;

    /// <summary>The number of copies made at start-up.</summary>
    public int maxAmount;

    /// <summary>The backdrop area (the trigger of the backdrop root carrying <see cref="BackgroundParallax"/>).</summary>
    public Collider? backgroundArea;

    [Transient]
    public List<SceneObject> spawnedProps = new();

    /// <summary>The copy last handed out, and the copy being placed.</summary>
    [Transient]
    public SceneObject? sendedProp, movedProp;

    /// <summary>The follow camera's movement direction read at the last placement.</summary>
    [Transient]
    public Vector2 cameraMoveDirection;

    protected override void OnFirstFrame()
    {
        var list = propSelectionList ?? [];
        chosenTemplate = list.Length > 0 ? list[ViewRandom.Range(0, list.Length - 1)] : null;
        if (backgroundArea.IsAlive())
        {
            var size = backgroundArea.Bounds.Size;
            backgroundHeigth = 0.5f * size.Y;
            backgroundLength = 0.5f * size.X;
        }
        else Log.Warning($"BG_PropSpawner on '{SceneObject.Name}' has no backgroundArea: props are placed around its own position");
        if (chosenTemplate == null && maxAmount > 0)
            Log.Warning($"BG_PropSpawner on '{SceneObject.Name}' has no prop template: nothing is placed");
        MakeCopies();
        Invoke(nameof(CheckSpawnCondition), minSpawnDelay);
    }

    private void MakeCopies()
    {
        spawnedProps = new List<SceneObject>(Math.Max(0, maxAmount));
        if (chosenTemplate == null) return;
        for (int i = 0; i < maxAmount; i++)
        {
            var copy = chosenTemplate.Instantiate(SceneObject);
            if (copy.GetComponent<BG_Prop>() == null) copy.AddComponent<BG_Prop>();
            var local = copy.LocalPosition;
            copy.LocalPosition = new Vector3(local.X, local.Y, 0);
            copy.SetActive(false);
            spawnedProps.Add(copy);
        }
    }

    /// <summary>The placement routine: one placement, then again after a random delay, for as long as the spawner exists.</summary>
    public void CheckSpawnCondition()
    {
        PlaceProp();
        Invoke(nameof(CheckSpawnCondition), ViewRandom.Range(minSpawnDelay, maxSpawnDelay));
    }

    /// <summary>The first inactive copy, or null; a found copy reverses the list so the next search starts from the other end.</summary>
    public SceneObject? GetAvaliableProp()
    {
        for (int i = 0; i < spawnedProps.Count; i++)
        {
            var p = spawnedProps[i];
            if (!p.IsAlive() || p.ActiveSelf) continue;
            sendedProp = p;
            spawnedProps.Reverse();
            return p;
        }
        return null;
    }

    public void PlaceProp()
    {
        movedProp = GetAvaliableProp();
        if (movedProp == null) return;
        movedProp.SetActive(true);

        var follow = RenderCamera.Main(Engine)?.SceneObject.GetComponent<Camera2DFollow>();
        cameraMoveDirection = follow != null ? follow.GetCameraMoveDirection() : Vector2.Zero;

        float r = ViewRandom.Value();
        float threshold = MathF.Abs(cameraMoveDirection.Y) > MathF.Abs(cameraMoveDirection.X) ? 0.7f : 0.3f;
        Vector2 centre;
        Vector2 size;
        if (backgroundArea.IsAlive())
        {
            centre = backgroundArea.SceneObject.Position2D;
            size = backgroundArea.Bounds.Size;
        }
        else
        {
            centre = SceneObject.Position2D;
            size = Vector2.Zero;
        }

        float x, y;
        if (r > threshold)
        {
            x = centre.X + FollowSteps.Sign(cameraMoveDirection.X) * 0.65f * size.X;
            y = centre.Y + 0.5f * ViewRandom.Range(-backgroundHeigth, backgroundHeigth);
        }
        else
        {
            y = centre.Y + FollowSteps.Sign(cameraMoveDirection.Y) * 0.65f * size.Y;
            x = centre.X + 0.5f * ViewRandom.Range(-backgroundLength, backgroundLength);
        }
        movedProp.Position = new Vector3(x, y, 0);
    }
}
