using Brimo.Runtime.Data;

namespace Brimo.Runtime.Audio;

/// <summary>
/// The mixer settings asset: a tree of groups, each with a volume in decibels, and named float
/// parameters bound to group volumes. A source's loudness is its own volume times the linear
/// gain of its group and of every group above it; at −80 dB or below a group is silent.
/// The audio system reads the groups every frame, so a parameter change is heard at once.
/// </summary>
public sealed class AudioMixer : SettingsAsset
{
    /// <summary>The floor of a group volume: this and anything lower is silence.</summary>
    public const float SilenceDecibels = -80f;

    /// <summary>The ceiling of a group volume.</summary>
    public const float MaxDecibels = 20f;

    private int[] _parents = [];
    private int _structure;
    private int _resolvedStructure = -1;
    private int _resolvedCount = -1;

    /// <summary>The groups; the first group without a parent takes sources that name no group.</summary>
    public List<AudioMixerGroup> groups = new();

    /// <summary>The group that takes sources naming no group; empty: the first root group.</summary>
    public string defaultGroup = "";

    /// <summary>The exposed parameters.</summary>
    public List<AudioMixerParameter> parameters = new();

    /// <summary>Bumped by every change made through this class's operations.</summary>
    public int Version { get; private set; }

    /// <summary>A mixer with one root group "master" and nothing exposed.</summary>
    public static AudioMixer CreateDefault()
    {
        var m = new AudioMixer { AssetName = "DefaultMixer" };
        m.AddGroup("master");
        return m;
    }

    /// <summary>Adds a group under <paramref name="parent"/> (a root group when empty).</summary>
    public AudioMixer AddGroup(string name, string parent = "", float volumeDecibels = 0f)
    {
        groups.Add(new AudioMixerGroup { name = name, parent = parent, volume = ClampDecibels(volumeDecibels) });
        MarkChanged();
        return this;
    }

    /// <summary>Exposes the volume of <paramref name="group"/> as the parameter <paramref name="name"/>.</summary>
    public AudioMixer Expose(string name, string group)
    {
        parameters.Add(new AudioMixerParameter { name = name, group = group });
        MarkChanged();
        return this;
    }

    /// <summary>
    /// Sets a parameter in decibels (clamped to −80 … +20). An unknown or empty name, or a value
    /// that is not a number, changes nothing and returns false.
    /// </summary>
    public bool SetFloat(string name, float decibels)
    {
        if (float.IsNaN(decibels)) return false;
        var g = GroupOfParameter(name);
        if (g == null) return false;
        g.volume = ClampDecibels(decibels);
        Version++;
        return true;
    }

    /// <summary>Reads a parameter in decibels; false (and 0) for an unknown name.</summary>
    public bool GetFloat(string name, out float decibels)
    {
        var g = GroupOfParameter(name);
        decibels = g?.volume ?? 0f;
        return g != null;
    }

    /// <summary>The index of the group named <paramref name="name"/>, or −1.</summary>
    public int IndexOfGroup(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < groups.Count; i++) if (groups[i]?.name == name) return i;
        return -1;
    }

    /// <summary>The group that takes sources naming no group: <see cref="defaultGroup"/>, else the first root group, else the first group; −1 when there are none.</summary>
    public int DefaultGroupIndex()
    {
        int named = IndexOfGroup(defaultGroup);
        if (named >= 0) return named;
        for (int i = 0; i < groups.Count; i++) if (groups[i] != null && string.IsNullOrEmpty(groups[i].parent)) return i;
        return groups.Count > 0 ? 0 : -1;
    }

    /// <summary>The linear gain of group <paramref name="index"/>: its own times its ancestors'. 1 for −1 (no group).</summary>
    public float GroupGain(int index)
    {
        if (index < 0 || index >= groups.Count) return 1f;
        Resolve();
        float gain = 1f;
        // The step limit keeps a parent cycle in bad data from hanging the frame; Validate reports it.
        for (int steps = 0; index >= 0 && index < groups.Count && steps <= groups.Count; steps++)
        {
            gain *= DecibelsToGain(groups[index]?.volume ?? 0f);
            if (gain == 0) return 0;
            index = _parents[index];
        }
        return gain;
    }

    /// <summary>The linear gain of the group named <paramref name="name"/> (1 when there is none).</summary>
    public float GroupGain(string name) => GroupGain(IndexOfGroup(name));

    /// <summary>Decibels to a linear factor; −80 dB and below is exactly 0.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= SilenceDecibels || float.IsNaN(decibels) ? 0f : MathF.Pow(10f, Math.Min(decibels, MaxDecibels) / 20f);

    /// <summary>A linear factor to decibels; 0 (or less) gives −80 dB.</summary>
    public static float GainToDecibels(float gain) =>
        gain <= 0 || float.IsNaN(gain) ? SilenceDecibels : Math.Clamp(20f * MathF.Log10(gain), SilenceDecibels, MaxDecibels);

    /// <summary>Call after editing <see cref="groups"/> directly (names or parents), so parents are looked up again.</summary>
    public void MarkChanged()
    {
        _structure++;
        Version++;
    }

    public override void Validate(Action<string, string> errors)
    {
        if (groups.Count == 0) errors("groups", "a mixer needs at least one group");
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            string at = $"groups[{i}]";
            if (g == null) { errors(at, "is empty"); continue; }
            if (string.IsNullOrEmpty(g.name)) errors($"{at}.name", "a group needs a name");
            else if (IndexOfGroup(g.name) != i) errors($"{at}.name", $"the group name '{g.name}' is used twice");
            if (!string.IsNullOrEmpty(g.parent) && IndexOfGroup(g.parent) < 0) errors($"{at}.parent", $"there is no group '{g.parent}'");
            if (!float.IsFinite(g.volume) || g.volume < SilenceDecibels || g.volume > MaxDecibels)
                errors($"{at}.volume", $"{g.volume} dB is outside {SilenceDecibels} to {MaxDecibels} dB");
            if (InCycle(i)) errors($"{at}.parent", $"the group '{g.name}' is its own ancestor");
        }
        if (!string.IsNullOrEmpty(defaultGroup) && IndexOfGroup(defaultGroup) < 0) errors("defaultGroup", $"there is no group '{defaultGroup}'");
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            string at = $"parameters[{i}]";
            if (p == null) { errors(at, "is empty"); continue; }
            if (string.IsNullOrEmpty(p.name)) errors($"{at}.name", "a parameter needs a name");
            else
            {
                for (int j = 0; j < i; j++)
                    if (parameters[j]?.name == p.name) { errors($"{at}.name", $"the parameter name '{p.name}' is used twice"); break; }
            }
            if (IndexOfGroup(p.group) < 0) errors($"{at}.group", $"there is no group '{p.group}'");
        }
    }

    private bool InCycle(int start)
    {
        int index = IndexOfGroup(groups[start]?.parent);
        for (int steps = 0; index >= 0 && steps <= groups.Count; steps++)
        {
            if (index == start) return true;
            index = IndexOfGroup(groups[index]?.parent);
        }
        return false;
    }

    private AudioMixerGroup? GroupOfParameter(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            if (p != null && p.name == name)
            {
                int g = IndexOfGroup(p.group);
                return g >= 0 ? groups[g] : null;
            }
        }
        return null;
    }

    private void Resolve()
    {
        if (_resolvedStructure == _structure && _resolvedCount == groups.Count) return;
        if (_parents.Length != groups.Count) _parents = new int[groups.Count];
        for (int i = 0; i < groups.Count; i++) _parents[i] = IndexOfGroup(groups[i]?.parent);
        _resolvedStructure = _structure;
        _resolvedCount = groups.Count;
    }

    private static float ClampDecibels(float db) => Math.Clamp(db, SilenceDecibels, MaxDecibels);
}
