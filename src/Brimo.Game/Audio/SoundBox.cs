using Brimo.Runtime.Audio;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Audio;

/// <summary>
/// The sound cue: every sound of the game plays through one. It takes its settings from a
/// <see cref="SoundBoxConfig"/>, picks a clip from the asset's list and draws volume, pitch and
/// delays within its ranges, and plays from its own audio source or from temporary copies of the
/// source's object. Gameplay code calls <see cref="playSound"/>, <see cref="StopSound"/>,
/// <see cref="Pause"/>, <see cref="stopLoop"/> and <see cref="changeVolume"/> and reads
/// <see cref="isPlaying"/>.
/// <para>
/// Volume and pitch reach the audio source only when the cue loads a sound (at set-up, after a play
/// that does not repeat, before each repeat, on a request while nothing is loaded): a value written
/// into <see cref="volume"/> or <see cref="pitch"/> is heard from the next load on.
/// </para>
/// <para>
/// Timing: a play waits its start delay, sounds for <see cref="clipLength"/> seconds and, when it
/// loops, waits the loop delay and plays again; all in scaled game time, resumed in the routine
/// slot of the frame. A cue that plays from its own source allocates nothing per play. Put an
/// <see cref="AudioSource"/> before the cue on the same object (or none, and the cue adds one), so
/// that the source is ready when the cue's set-up may already play.
/// </para>
/// </summary>
public sealed class SoundBox : Component
{
    /// <summary>Literal of the temporary copies' names, before the root object's name (it ends in two blanks).</summary>
    public const string TempSourcePrefix = "tempSoundSource  ";

    // Set while the cue copies its source object for a play: a cue on that object comes along with
    // the copy and must stay inert there, or it would set itself up, reload and possibly start itself.
    [ThreadStatic] private static int s_copying;

    private CueRoutines? _routines;
    private AudioSource? _iSourceAudio;
    private bool _isTemporaryCopy;

    // Copies that have sounded out, kept switched off for the next plays: a copy made for each play
    // would be a few kilobytes of garbage in the middle of a flight (a bubble's pickup, say).
    private List<SceneObject>? _spareCopies;
    private string? _copyName;
    private string? _copyNameRoot;

    /// <summary>The cue's audio source; found or added at set-up when empty.</summary>
    public AudioSource? source;

    /// <summary>A clip is on the audio source with the current settings applied, ready to play.</summary>
    [Transient] public bool soundIsLoaded;

    /// <summary>The settings have been copied from the asset at least once.</summary>
    [Transient] public bool configIsLoaded;

    [Transient] public float startDelayMin;
    [Transient] public float startDelayMax;

    /// <summary>Copy of the asset's start mode; becomes <see cref="SB_StartMode.startModule"/> when a start module is attached.</summary>
    [Transient] public SB_StartMode playMode = SB_StartMode.methodOnly;

    [Transient] public bool randomizeStartDelay;

    /// <summary>The settings asset. Without one the cue switches itself and its object off at set-up.</summary>
    public SoundBoxConfig? configAsset;

    [Transient] public bool playMultipleSounds;

    /// <summary>The asset's own clip list, shared by reference.</summary>
    [Transient] public List<AudioClip> clipsList = new();

    /// <summary>A play routine is in progress: from its start, through its start delay, playing time and loop delay.</summary>
    [Transient] public bool insideMainLoop;

    /// <summary>Each play sounds from a temporary copy of the source's object instead of the cue's own source.</summary>
    public bool isInstantiable;

    /// <summary>Where temporary copies are placed (at local position 0); none puts them at the top of the scene, at the cue's position.</summary>
    public SceneObject? iSourceParent;

    /// <summary>The object that carries the audio source: the template of temporary copies.</summary>
    [Transient] public SceneObject? instantiableSourceTemplate;

    /// <summary>The newest temporary copy.</summary>
    [Transient] public SceneObject? iSource;

    /// <summary>Repeat after each play; switched off by <see cref="stopLoop"/>.</summary>
    [Transient] public bool loop;

    [Transient] public bool randomizeClipsOnLoop;
    [Transient] public bool randomizeLoopDelay;
    [Transient] public float loopDelayMin;
    [Transient] public float loopDelayMax;

    /// <summary>Draw the volume at each load; overwritten by <see cref="randomizeVolumeOnLoop"/> at each repeat.</summary>
    [Transient] public bool randomizeVolume;

    [Transient] public bool randomizeVolumeOnLoop;
    [Transient] public float volumeMax;
    [Transient] public float volumeMin;

    /// <summary>Draw the pitch at each load; overwritten by <see cref="randomizePitchOnLoop"/> at each repeat.</summary>
    [Transient] public bool randomizePitch;

    [Transient] public bool randomizePitchOnLoop;
    [Transient] public float pitchMin;
    [Transient] public float pitchMax;
    [Transient] public bool is3DSound = true;

    /// <summary>Spatial blend, 0 to 1; set to 0 when the sound is not positional.</summary>
    [Transient] public float Slider3D = 1f;

    /// <summary>A start module, or any component on the object that carries one: the cue then does not start by itself.</summary>
    public Component? startMethodModifier;

    /// <summary>Copy of the asset's preference rule.</summary>
    [Transient] public SB_SoundPreferenceModule? preferenceModifier;

    /// <summary>A settings-swapping module, told about the cue at each set-up.</summary>
    public SB_SoundModifier? soundModifier;

    /// <summary>Fired each time a play starts sounding (after its start delay), also on resume.</summary>
    public SceneEvent onPlay = new();

    /// <summary>Fired each time a play ends by itself (not when stopped or paused).</summary>
    public SceneEvent onSoundEnd = new();

    /// <summary>Fired each time the cue makes a temporary copy of its source's object for a play.</summary>
    public SceneEvent onInstantiateSource = new();

    /// <summary>True from the moment a play starts sounding until it ends, is stopped or paused; false during start and loop delays.</summary>
    [Transient] public bool isPlaying;

    /// <summary>The clip of the current or next play; when none is loaded, the next load picks one.</summary>
    [Transient] public AudioClip? loadedClip;

    /// <summary>Real playing time of the loaded sound, s: the clip's length over the absolute pitch; after a resume, the time left.</summary>
    [Transient] public float clipLength;

    /// <summary>A level-editor preview was started; cleared at set-up and on the first frame.</summary>
    [Transient] public bool inPreviewMode;

    /// <summary>Pitch given to the source at the next load (1 for a new cue).</summary>
    [Transient] public float pitch = 1f;

    /// <summary>Volume, 0 to 1, given to the source at the next load (1 for a new cue).</summary>
    [Transient] public float volume = 1f;

    /// <summary>Start delay used when the cue starts by itself, s.</summary>
    [Transient] public float startDelay;

    /// <summary>Pause between two plays of a loop, s.</summary>
    [Transient] public float loopDelay;

    private CueRoutines Routines => _routines ??= new CueRoutines(this, Resume);

    /// <summary>Routines of the cue waiting now (plays in a delay or sounding, loop restores).</summary>
    internal int WaitingRoutineCount => _routines?.WaitingCount ?? 0;

    /// <summary>Routine objects the cue has made so far; stays put once the cue has been through its busiest moment.</summary>
    internal int RoutineObjectsCreated => _routines?.Created ?? 0;

    // ---------------------------------------------------------------- set-up

    protected override void OnEnabled()
    {
        if (s_copying > 0 || _isTemporaryCopy)
        {
            _isTemporaryCopy = true;
            Enabled = false;
            return;
        }
        inPreviewMode = false;
        FindSource();
        if (configAsset == null)
        {
            Log.Warning(SceneObject.Root.Name + " Need a Config file to start");
            SceneObject.SetActive(false);
            Enabled = false;
            return;
        }
        if (!configIsLoaded) getSettings();
        // Made now rather than at the first play in the middle of a level: one routine for a
        // plain cue; for a loop, enough for its busiest moment: a play ending while its repeat
        // starts, and the loop restores of a thrust cue told to stop once a frame while the key is
        // up (one a frame for the 0.1 s of each restore's wait, before twins are dropped).
        Routines.Reserve(loop ? 16 : 1);
        loadedClip = null;
        if (source != null) source.clip = null;
        loadSound();
        HookUpModules();
        if (isInstantiable && source != null) instantiableSourceTemplate = source.SceneObject;
        // A play cut off by an earlier deactivation counts as over.
        insideMainLoop = false;
        isPlaying = false;
        if (source != null) source.loop = false;
        if (playMode == SB_StartMode.enable) playSound(DrawStartDelay());
    }

    protected override void OnFirstFrame()
    {
        if (_isTemporaryCopy) return;
        // One copy is made while the level starts, so a cue's first play makes none; a play that
        // overlaps a sounding copy adds one, kept after it too.
        if (isInstantiable && (_spareCopies == null || _spareCopies.Count == 0) && NewCopy() is { } spare)
        {
            spare.SetActive(false);
            (_spareCopies ??= new List<SceneObject>(2)).Add(spare);
            CopyName();
        }
        checkStart();
    }

    protected override void OnDestroyed()
    {
        if (_spareCopies == null) return;
        foreach (var spare in _spareCopies) Destroy(spare);
        _spareCopies.Clear();
    }

    /// <summary>
    /// The first-frame step, public so it can be run again: copies the settings anew and checks the
    /// start condition (a cue with a start module leaves starting to it; an <see cref="SB_StartMode.atStart"/>
    /// cue plays after its start delay).
    /// </summary>
    public void checkStart()
    {
        getSettings();
        inPreviewMode = false;
        if (startMethodModifier.IsAlive())
        {
            playMode = SB_StartMode.startModule;
            return;
        }
        if (playMode == SB_StartMode.atStart) playSound(DrawStartDelay());
    }

    /// <summary>Copies every setting of the asset into the cue; the audio source, the loaded clip and <see cref="clipLength"/> stay.</summary>
    public void getSettings()
    {
        var c = configAsset;
        if (c == null) return;
        startDelayMin = c.startDelayMin;
        startDelayMax = c.startDelayMax;
        startDelay = c.startDelay;
        playMode = c.startMode;
        randomizeStartDelay = c.randomizeStartDelay;
        playMultipleSounds = c.playMultipleSounds;
        clipsList = c.clipsList;
        preferenceModifier = c.preferenceModifier;
        loop = c.loop;
        randomizeClipsOnLoop = c.randomizeClipsOnLoop;
        randomizeLoopDelay = c.randomizeLoopDelay;
        loopDelayMin = c.loopDelayMin;
        loopDelayMax = c.loopDelayMax;
        loopDelay = c.loopDelay;
        randomizeVolume = c.randomizeVolume;
        randomizeVolumeOnLoop = c.randomizeVolumeOnLoop;
        volumeMax = c.volumeMax;
        volumeMin = c.volumeMin;
        volume = c.volume;
        randomizePitch = c.randomizePitch;
        randomizePitchOnLoop = c.randomizePitchOnLoop;
        pitchMax = c.pitchMax;
        pitchMin = c.pitchMin;
        pitch = c.pitch;
        is3DSound = c.is3DSound;
        Slider3D = c.Slider3D;
        configIsLoaded = true;
    }

    /// <summary>Writes volume, pitch and the positional settings to the audio source and recomputes <see cref="clipLength"/> from the loaded clip.</summary>
    public void applySoundSettings()
    {
        if (loadedClip != null) clipLength = loadedClip.Length / Math.Abs(pitch);
        if (!is3DSound) Slider3D = 0;
        if (source == null) return;
        source.volume = volume;
        source.pitch = pitch;
        source.spatialize = is3DSound;
        source.spatialBlend = is3DSound ? Slider3D : 0f;
        if (loop && clipsList != null && clipsList.Count == 1 && playMultipleSounds) source.loop = true;
        if (isInstantiable) instantiableSourceTemplate = source.SceneObject;
    }

    private void FindSource()
    {
        if (!source.IsAlive()) source = SceneObject.GetComponentInChildren<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        source.playOnEnable = false;
    }

    private void HookUpModules()
    {
        if (soundModifier.IsAlive()) soundModifier.initialize(this);
        preferenceModifier?.initialize();
        if (!startMethodModifier.IsAlive()) return;
        var holder = startMethodModifier.SceneObject;
        var area = holder.GetComponent<SB_SoundStartPlayAreaModule>();
        if (area != null) area.initialized(this);
        else holder.GetComponent<SB_SoundStartOnCollision>()?.initialized(this);
    }

    private float DrawStartDelay()
    {
        if (randomizeStartDelay) startDelay = Random.Range(startDelayMin, startDelayMax);
        return startDelay;
    }

    /// <summary>Picks a clip when none is loaded, makes the load's random draws and puts the clip on the source.</summary>
    private void loadSound()
    {
        if (loadedClip == null)
        {
            var list = clipsList;
            if (list == null || list.Count == 0) return;
            loadedClip = list[Random.Range(0, list.Count)];
        }
        if (randomizePitch) pitch = Random.Range(pitchMin, pitchMax);
        if (randomizeVolume) volume = Random.Range(volumeMin, volumeMax);
        if (randomizeLoopDelay) loopDelay = Random.Range(loopDelayMin, loopDelayMax);
        if (loadedClip == null || source == null) return;
        source.clip = loadedClip;
        applySoundSettings();
        soundIsLoaded = true;
    }

    // ---------------------------------------------------------------- operations

    /// <summary>
    /// Requests one play after <paramref name="_delay"/> seconds. Does nothing when there is nothing to
    /// load, when the cue's object is inactive, or while a play is in progress (unless the settings
    /// allow overlapping plays).
    /// </summary>
    public void playSound(float _delay)
    {
        if (_isTemporaryCopy || !IsLive) return;
        if (!soundIsLoaded) loadSound();
        if (!soundIsLoaded) return;
        if (SceneObject.ActiveInHierarchy) StartPlay(_delay);
    }

    /// <summary>Stops the cue at once: every routine of it, its source and its newest copy. <see cref="onSoundEnd"/> is not fired.</summary>
    public void StopSound()
    {
        _routines?.CancelAll();
        if (source.IsAlive()) source.Stop();
        if (iSource.IsAlive() && _iSourceAudio.IsAlive()) _iSourceAudio.Stop();
        insideMainLoop = false;
        isPlaying = false;
    }

    /// <summary>The same as <see cref="StopSound"/>.</summary>
    public void stopAllSources() => StopSound();

    /// <summary>
    /// True holds the cue's own source where it is and cancels the cue's routines; a non-overlapping
    /// cue then ignores <see cref="playSound"/> until resumed or stopped. False continues the paused
    /// sound as a new play (firing <see cref="onPlay"/>) that lasts the time that was left.
    /// </summary>
    public void Pause(bool pause)
    {
        if (pause)
        {
            if (source.IsAlive()) source.Pause();
            isPlaying = false;
            _routines?.CancelAll();
            return;
        }
        if (!source.IsAlive()) return;
        float length = source.clip?.Length ?? 0f;
        clipLength = (length - source.time) / Math.Abs(pitch);
        insideMainLoop = false;
        if (IsLive && SceneObject.ActiveInHierarchy) StartPlay(0f);
    }

    /// <summary>
    /// Ends looping: the play in progress runs to its end and nothing follows it. With
    /// <paramref name="_justOnce"/> looping comes back 0.1 s after the playing sound has fallen silent
    /// (for a cue on temporary copies, only if its newest copy still sounds now).
    /// </summary>
    public void stopLoop(bool _justOnce)
    {
        loop = false;
        if (!_justOnce) return;
        AudioSource? watched;
        SceneObject? watchedObject;
        if (iSource.IsAlive())
        {
            if (!_iSourceAudio.IsAlive() || !_iSourceAudio.isPlaying) return;
            watched = _iSourceAudio;
            watchedObject = iSource;
        }
        else
        {
            watched = source;
            watchedObject = source?.SceneObject;
        }
        if (!IsLive || !SceneObject.ActiveInHierarchy) return;
        var r = Routines.Take(CueStep.WatchSource);
        r.Watched = watched;
        r.WatchedObject = watchedObject;
        Resume(r);
    }

    /// <summary>Sets <see cref="volume"/> to a fresh draw between the volume bounds times <paramref name="_multiplier"/>; heard from the next load.</summary>
    public void changeVolume(float _multiplier) => volume = Random.Range(volumeMin, volumeMax) * _multiplier;

    /// <summary>Returns <see cref="isPlaying"/>.</summary>
    public bool checkSoundInsPlaying() => isPlaying;

    /// <summary>Level-editor preview: stops a playing cue, otherwise reads the settings and plays once from the cue's own source.</summary>
    public void preview()
    {
        inPreviewMode = true;
        if (isPlaying)
        {
            StopSound();
            applyLoopSettings();
            return;
        }
        FindSource();
        if (configAsset == null)
        {
            Log.Warning(SceneObject.Root.Name + " Need a Config file to start");
            return;
        }
        getSettings();
        loadSound();
        bool instantiable = isInstantiable;
        isInstantiable = false;
        playSound(0);
        isInstantiable = instantiable;
    }

    // ---------------------------------------------------------------- the play routine

    private void StartPlay(float delay)
    {
        if (!playMultipleSounds && insideMainLoop) return;
        insideMainLoop = true;
        var r = Routines.Take(CueStep.Sound);
        if (delay > 0) Routines.WaitSeconds(r, delay);
        else Resume(r);
    }

    /// <summary>Runs a routine from its step until it waits or ends. After a wait or end call nothing may touch the routine: it may be back in the pool.</summary>
    private void Resume(CueRoutine r)
    {
        var routines = Routines;
        switch (r.Step)
        {
            case CueStep.Sound:
                isPlaying = true;
                if (preferenceModifier != null && !preferenceModifier.checkAudioPreference(configAsset?.preferenceIndex ?? 0, clipLength, this))
                {
                    // The next request loads again: same clip, fresh draws.
                    insideMainLoop = false;
                    soundIsLoaded = false;
                    isPlaying = false;
                    routines.End(r);
                    return;
                }
                StartTheSound();
                onPlay.Invoke();
                r.Step = CueStep.EndOfPlay;
                if (!playMultipleSounds)
                {
                    routines.WaitSeconds(r, clipLength);
                    return;
                }
                goto case CueStep.EndOfPlay;

            case CueStep.EndOfPlay:
                isPlaying = false;
                preferenceModifier?.finishPlaying();
                if (startMethodModifier.IsAlive() && !inPreviewMode)
                    startMethodModifier.SceneObject.GetComponent<SB_SoundStartPlayAreaModule>()?.soundFinishPlaying();
                soundIsLoaded = false;
                onSoundEnd.Invoke();
                if (loop)
                {
                    applyLoopSettings();
                    r.Step = CueStep.Repeat;
                    routines.WaitSeconds(r, loopDelay);
                    return;
                }
                insideMainLoop = false;
                loadedClip = null;
                loadSound();
                routines.End(r);
                return;

            case CueStep.Repeat:
                insideMainLoop = false;
                loadSound();
                routines.End(r);
                playSound(0);
                return;

            case CueStep.WatchSource:
                if (r.WatchedIsPlaying)
                {
                    routines.WaitFrame(r);
                    return;
                }
                r.Step = CueStep.RestoreLoop;
                routines.WaitSeconds(r, 0.1f);
                return;

            case CueStep.RestoreLoop:
                loop = true;
                routines.End(r);
                return;
        }
    }

    private void StartTheSound()
    {
        if (isInstantiable) MakeTemporaryCopy();
        else if (source.IsAlive()) source.Play();
    }

    /// <summary>Copies the object that carries the source (with the last load's clip and settings on it) and plays the copy.</summary>
    private void MakeTemporaryCopy()
    {
        var template = instantiableSourceTemplate;
        if (!template.IsAlive()) return;
        var copy = TakeSpareCopy(template) ?? NewCopy();
        if (copy == null) return;
        copy.Name = CopyName();
        if (iSourceParent.IsAlive())
        {
            copy.SetParent(iSourceParent, keepWorldPosition: false);
            copy.LocalPosition = default;
        }
        else
        {
            if (copy.Parent != null) copy.SetParent(null, keepWorldPosition: false);
            copy.LocalPosition = SceneObject.Position;
        }
        copy.SetActive(true);
        var copied = CopiedSource(template, copy);
        copied?.Play();
        iSource = copy;
        _iSourceAudio = copied;
        onInstantiateSource.Invoke();
    }

    /// <summary>A fresh copy of the source's object, switched on (not sounding yet), or null without a template.</summary>
    private SceneObject? NewCopy()
    {
        var template = instantiableSourceTemplate;
        if (!template.IsAlive()) return null;
        SceneObject copy;
        s_copying++;
        try { copy = Instantiate(template); }
        finally { s_copying--; }
        copy.AddComponent<SoundSelfDestroy>().Cue = this;
        return copy;
    }

    /// <summary>
    /// A copy that has sounded out, made again what a fresh copy of <paramref name="template"/>
    /// would be (the source's settings, the template's turn and size); null when none is spare.
    /// </summary>
    private SceneObject? TakeSpareCopy(SceneObject template)
    {
        var spares = _spareCopies;
        if (spares == null) return null;
        while (spares.Count > 0)
        {
            var copy = spares[^1];
            spares.RemoveAt(spares.Count - 1);
            if (!copy.IsLive) continue;
            if (CopiedSource(template, copy) is { } copied && source != null) copied.CopySettingsFrom(source);
            copy.LocalRotation = template.Rotation;
            copy.LocalScale = template.LossyScale;
            return copy;
        }
        return null;
    }

    /// <summary>Called by a copy's <see cref="SoundSelfDestroy"/> when it has sounded out: false when the cue cannot keep it (then it goes).</summary>
    internal bool TakeBack(SceneObject copy)
    {
        if (!IsLive || !isInstantiable) return false;
        copy.SetActive(false);
        (_spareCopies ??= new List<SceneObject>(2)).Add(copy);
        return true;
    }

    private AudioSource? CopiedSource(SceneObject template, SceneObject copy)
    {
        int sourceIndex = source != null ? IndexOf(template, source) : -1;
        var copied = sourceIndex >= 0 && sourceIndex < copy.Components.Count ? copy.Components[sourceIndex] as AudioSource : null;
        return copied ?? copy.GetComponent<AudioSource>();
    }

    private string CopyName()
    {
        var rootName = SceneObject.Root.Name;
        if (!ReferenceEquals(rootName, _copyNameRoot))
        {
            _copyNameRoot = rootName;
            _copyName = TempSourcePrefix + rootName;
        }
        return _copyName!;
    }

    private static int IndexOf(SceneObject holder, Component c)
    {
        var list = holder.Components;
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return i;
        return -1;
    }

    /// <summary>At each repeat: a new clip if asked, the on-loop random flags take over, a fresh loop delay if asked.</summary>
    private void applyLoopSettings()
    {
        if (randomizeClipsOnLoop) loadedClip = null;
        randomizePitch = randomizePitchOnLoop;
        randomizeVolume = randomizeVolumeOnLoop;
        if (randomizeLoopDelay) loopDelay = Random.Range(loopDelayMin, loopDelayMax);
    }
}
