using System.Numerics;
using Brimo.Game.Audio;
using Brimo.Game.Elements;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Routines;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>
/// The pair's effects, on the pair root: the two characters' win effects (they keep playing where
/// the characters vanished), the short plus-time effect, which character is in the goal, and the
/// wind effect on both characters while the pair is inside one or more wind tunnels.
/// </summary>
public class PlayerMainFXController : Component
{
    public const string PlusShortName = "PlusShort";
    public const string WindZoneFXPath = "FX/WindZoneFX";

    /// <summary>Seconds of scaled time between starting the win effects and letting the characters vanish.</summary>
    public const float WinVanishDelay = 0.01f;

    private static readonly string[] CharacterNames = ["Horizontal", "Vertical"];

    /// <summary>The emitters on each character's child "PlusShort" (horizontal first); filled by <see cref="Initialize"/>.</summary>
    [Transient] public List<ParticleEmitter> plusShortFX = new();

    /// <summary>The emitters on each character's "FX/WindZoneFX" (horizontal first); filled by <see cref="Initialize"/>.</summary>
    [Transient] public List<ParticleEmitter> windzoneFX = new();

    /// <summary>The wind tunnels the pair is in now, in the order it entered them.</summary>
    // Room made up front: the first tunnel entered mid-flight would otherwise grow the list.
    [Transient] public List<WindZone> windzones = new(4);

    /// <summary>Sound of the plus-time effect.</summary>
    public SoundBox? plusShortSFX;

    [Transient] public bool horizontalInGoal, verticalInGoal;

    /// <summary>The characters, found on the first frame.</summary>
    [Transient] public SceneObject? verticalPlayer, horizontalPlayer;

    /// <summary>Each character's win effect, placed as a child of that character.</summary>
    public ParticleEmitter? horizontalWinFX, verticalWinFX;

    protected override void OnFirstFrame() => FindCharacters();

    /// <summary>Collects the plus-time and wind emitters from the characters' named children. Running it again collects afresh.</summary>
    public void Initialize()
    {
        plusShortFX.Clear();
        windzoneFX.Clear();
        foreach (var name in CharacterNames)
        {
            var character = SceneObject.FindChild(name);
            if (character == null) continue;
            var plus = character.FindChild(PlusShortName)?.GetComponent<ParticleEmitter>();
            if (plus != null) plusShortFX.Add(plus);
            var wind = character.Find(WindZoneFXPath)?.GetComponent<ParticleEmitter>();
            if (wind != null) windzoneFX.Add(wind);
        }
    }

    /// <summary>Starts both win effects, then lets the characters vanish (they stay where the effects play).</summary>
    public void Win() => StartRoutine(WinRoutine());

    private IEnumerator<Wait> WinRoutine()
    {
        if (verticalPlayer == null || horizontalPlayer == null) FindCharacters();
        if (verticalWinFX.IsAlive()) verticalWinFX.Play();
        if (horizontalWinFX.IsAlive()) horizontalWinFX.Play();
        yield return Wait.ForSeconds(WinVanishDelay);
        if (verticalWinFX.IsAlive()) verticalWinFX.SceneObject.SetParent(null, keepWorldPosition: true);
        if (horizontalWinFX.IsAlive()) horizontalWinFX.SceneObject.SetParent(null, keepWorldPosition: true);
        if (verticalPlayer.IsAlive()) verticalPlayer.SetActive(false);
        if (horizontalPlayer.IsAlive()) horizontalPlayer.SetActive(false);
    }

    public void IncreaseTimeFX()
    {
        for (int i = 0; i < plusShortFX.Count; i++)
            if (plusShortFX[i].IsAlive()) plusShortFX[i].Play();
        if (plusShortSFX.IsAlive()) plusShortSFX.playSound(0);
    }

    public void SetVerticalInGoal(bool s) => verticalInGoal = s;

    public void SetHorizontalInGoal(bool s) => horizontalInGoal = s;

    /// <summary>
    /// The pair entered <paramref name="zone"/>: the wind emitters turn to blow along
    /// <paramref name="windDirection"/>; they start with the first tunnel and only turn on the next.
    /// </summary>
    public void ApplyWindzoneFX(Vector2 windDirection, WindZone zone)
    {
        if (windzoneFX.Count == 0) return;
        windzones.Add(zone);
        float degrees = MathF.Atan2(windDirection.Y, windDirection.X) * (180f / MathF.PI);
        for (int i = 0; i < windzoneFX.Count; i++)
        {
            var emitter = windzoneFX[i];
            if (!emitter.IsAlive()) continue;
            emitter.SceneObject.Rotation = degrees;
            if (windzones.Count == 1) emitter.Play();
        }
    }

    /// <summary>The pair left <paramref name="zone"/>: once it is out of every tunnel the emitters stop (their particles finish).</summary>
    public void DisableWindZoneFX(WindZone zone)
    {
        if (windzoneFX.Count == 0) return;
        windzones.Remove(zone);
        if (windzones.Count > 0) return;
        for (int i = 0; i < windzoneFX.Count; i++)
            if (windzoneFX[i].IsAlive()) windzoneFX[i].Stop();
        windzones.Clear();
    }

    private void FindCharacters()
    {
        var pair = GetComponent<PlayerMain>();
        if (pair == null) return;
        verticalPlayer = pair.GetVerticalPlayer()?.SceneObject;
        horizontalPlayer = pair.GetHorizontalPlayer()?.SceneObject;
    }
}
