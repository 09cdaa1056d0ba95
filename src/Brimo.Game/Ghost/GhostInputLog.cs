using System.Numerics;
using Brimo.Runtime.Input;

namespace Brimo.Game.Ghost;

/// <summary>
/// A run's input, frame by frame, merged into stretches of equal frames as a replay keeps it. Keys,
/// mouse and window size go into one array of small records made ready before the run; only a
/// frame with touches or a gamepad also keeps a whole copy of the device's state, from a pool of
/// copies kept from run to run. So keyboard and mouse play captures without garbage, and pad play
/// makes new copies only past the most a run has needed so far. <see cref="ToReplay"/> turns the
/// log into a replay once the run is over.
/// </summary>
public sealed class GhostInputLog
{
    /// <summary>The most frames a log holds: ten minutes at the game's frame (a longer run is not kept).</summary>
    public const int MaxFrames = 10 * 60 * 60;

    private struct Stretch
    {
        public KeySet Keys;
        public Vector2 Mouse;
        public Vector2 Screen;
        public float Wheel;
        public byte Buttons;
        /// <summary>The index of the whole copy in the pool, or −1 for a frame of keys and mouse only.</summary>
        public int Whole;
        public int Frames;
    }

    private readonly List<RawInputState> _wholes = [];
    private Stretch[] _stretches = [];
    private int _count;
    private int _wholeCount;

    /// <summary>Frames captured.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True once more than <see cref="MaxFrames"/> were offered.</summary>
    public bool Overflowed { get; private set; }

    /// <summary>Empties the log, with room for <paramref name="stretches"/> stretches ahead of the run.</summary>
    public void Clear(int stretches = 0)
    {
        _count = 0;
        _wholeCount = 0;
        FrameCount = 0;
        Overflowed = false;
        if (_stretches.Length < stretches) _stretches = new Stretch[stretches];
    }

    public void Capture(RawInputState frame)
    {
        if (FrameCount >= MaxFrames)
        {
            Overflowed = true;
            return;
        }
        FrameCount++;
        bool whole = NeedsWhole(frame);
        if (_count > 0)
        {
            ref var last = ref _stretches[_count - 1];
            if (whole ? last.Whole >= 0 && _wholes[last.Whole].SameAs(frame) : last.Whole < 0 && SameCore(last, frame))
            {
                last.Frames++;
                return;
            }
        }
        if (_count == _stretches.Length) Array.Resize(ref _stretches, Math.Max(64, _stretches.Length * 2));
        ref var s = ref _stretches[_count++];
        s.Keys = frame.Keys;
        s.Mouse = frame.MousePosition;
        s.Screen = frame.ScreenSize;
        s.Wheel = frame.MouseWheel;
        s.Buttons = frame.MouseButtons;
        s.Frames = 1;
        s.Whole = -1;
        if (!whole) return;
        if (_wholeCount == _wholes.Count) _wholes.Add(new RawInputState());
        _wholes[_wholeCount].CopyFrom(frame);
        s.Whole = _wholeCount++;
    }

    private static bool NeedsWhole(RawInputState frame)
    {
        if (frame.TouchCount > 0) return true;
        foreach (var pad in frame.Gamepads)
            if (pad != default) return true;
        return false;
    }

    private static bool SameCore(in Stretch s, RawInputState frame) =>
        s.Keys == frame.Keys && s.Mouse == frame.MousePosition && s.Screen == frame.ScreenSize
        && s.Wheel == frame.MouseWheel && s.Buttons == frame.MouseButtons;

    /// <summary>The log as a replay of scene <paramref name="sceneIndex"/> at the game's frame.</summary>
    public ReplayFile ToReplay(int sceneIndex, string sceneName, ulong seed)
    {
        var file = new ReplayFile(sceneIndex, sceneName, seed, ReplayFile.GameFrame);
        var state = new RawInputState();
        for (int i = 0; i < _count; i++)
        {
            ref var s = ref _stretches[i];
            if (s.Whole >= 0) state.CopyFrom(_wholes[s.Whole]);
            else
            {
                state.Clear();
                state.Keys = s.Keys;
                state.MousePosition = s.Mouse;
                state.ScreenSize = s.Screen;
                state.MouseWheel = s.Wheel;
                state.MouseButtons = s.Buttons;
            }
            for (int f = 0; f < s.Frames; f++) file.Append(state);
        }
        return file;
    }
}
