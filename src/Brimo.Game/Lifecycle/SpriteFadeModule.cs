using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Lifecycle;

/// <summary>
/// Fades one sprite drawer (or several together) to transparency, a fraction of the current
/// alpha every <see cref="fadeCallSpeed"/> seconds, then switches them off at full alpha again
/// and hands the end over to the object's <see cref="ObjDestroy"/>, or deactivates or destroys
/// the object itself.
/// </summary>
public sealed class SpriteFadeModule : Component
{
    /// <summary>The literal ends in a blank; the root object's name follows.</summary>
    public const string NoRendererMessage = "please setup a Renderer to be fade in ";

    /// <summary>Alpha at or below which a single drawer's fade ends; <see cref="fadeTarget"/> does not apply to it.</summary>
    public const float SingleFadeEnd = 0.05f;

    /// <summary>Share of the alpha removed per second of frame time, per call. Default 3.5.</summary>
    public float fadeSpeed = 3.5f;

    /// <summary>Alpha at which a several-drawer fade ends. Default 0.08.</summary>
    public float fadeTarget = 0.08f;

    /// <summary>Seconds between fade steps. Default 0.07.</summary>
    public float fadeCallSpeed = 0.07f;

    /// <summary>Without an <see cref="ObjDestroy"/>: deactivate after the fade instead of destroying.</summary>
    public bool disableAfterFade;

    /// <summary>Without an <see cref="ObjDestroy"/>: detach the children after the fade, first.</summary>
    public bool dontRemoveChild;

    /// <summary>The single drawer's colour captured at set-up; its alpha follows the fade.</summary>
    [Transient]
    public Rgba fadeColor = Rgba.White;

    /// <summary>The single drawer; found on the object when empty.</summary>
    public SpriteDrawer? spriteRend;

    public List<ObjectsToFade> multipleObjects = new();

    // Set by the fade's end, so that a fade ending on its first step schedules no more steps.
    private bool _ended;

    [Transient]
    public bool singleObject = true;

    /// <summary>A fade is running.</summary>
    public bool IsFading => IsInvoking(nameof(FadeRenderer));

    // Bound while the level loads: fades start mid-flight (a crumbling plank).
    protected override void OnCreated() => PrepareInvoke(nameof(FadeRenderer));

    protected override void OnEnabled() => SetUp();

    protected override void OnDisabled() => CancelInvoke(nameof(FadeRenderer));

    /// <summary>Starts the fade: one step now, then one every <see cref="fadeCallSpeed"/> seconds.</summary>
    public void startFade()
    {
        if (!spriteRend.IsAlive() && multipleObjects.Count == 0 && GetComponent<SpriteDrawer>() == null)
        {
            Log.Info(NoRendererMessage + SceneObject.Root.Name);
            return;
        }
        SetUp();
        CancelInvoke(nameof(FadeRenderer));
        _ended = false;
        FadeRenderer();
        if (IsActiveAndEnabled && !_ended) InvokeRepeating(nameof(FadeRenderer), fadeCallSpeed, fadeCallSpeed);
    }

    /// <summary>One fade step.</summary>
    public void FadeRenderer()
    {
        float f = MathF.Min(1f, fadeSpeed * Time.FrameDeltaTime);
        if (singleObject)
        {
            if (!spriteRend.IsAlive()) return;
            float a = spriteRend.Color.A * (1f - f);
            fadeColor = fadeColor.WithAlpha(a);
            spriteRend.Color = fadeColor;
            if (a <= SingleFadeEnd) EndFade();
            return;
        }
        for (int i = 0; i < multipleObjects.Count; i++)
        {
            var e = multipleObjects[i];
            if (e == null || !e.render.IsAlive()) continue;
            float a = e.render.Color.A * (1f - f);
            e.fadeColor = e.fadeColor.WithAlpha(a);
            e.render.Color = e.fadeColor;
            if (a <= fadeTarget)
            {
                EndFade();
                return;
            }
        }
    }

    private void SetUp()
    {
        if (!spriteRend.IsAlive()) spriteRend = GetComponent<SpriteDrawer>();
        if (multipleObjects.Count < 2)
        {
            singleObject = true;
            if (multipleObjects.Count == 1 && multipleObjects[0] != null) spriteRend = multipleObjects[0].render;
            if (!spriteRend.IsAlive()) return;
            spriteRend.Enabled = true;
            fadeColor = spriteRend.Color;
            return;
        }
        singleObject = false;
        for (int i = 0; i < multipleObjects.Count; i++)
        {
            var e = multipleObjects[i];
            if (e == null || !e.render.IsAlive()) continue;
            e.fadeColor = e.render.Color;
            e.render.Enabled = true;
        }
    }

    private void EndFade()
    {
        _ended = true;
        CancelInvoke(nameof(FadeRenderer));
        if (singleObject)
        {
            if (spriteRend.IsAlive())
            {
                spriteRend.Enabled = false;
                spriteRend.Color = fadeColor.WithAlpha(1f);
            }
        }
        else
        {
            for (int i = 0; i < multipleObjects.Count; i++)
            {
                var e = multipleObjects[i];
                if (e == null || !e.render.IsAlive()) continue;
                e.render.Enabled = false;
                e.render.Color = e.fadeColor.WithAlpha(1f);
            }
        }
        var destroy = GetComponent<ObjDestroy>();
        if (destroy != null)
        {
            destroy.destroyObject(false);
            return;
        }
        if (dontRemoveChild) ObjDestroy.DetachChildren(SceneObject);
        if (disableAfterFade) SceneObject.SetActive(false);
        else Destroy(SceneObject, 0.1f);
    }
}
