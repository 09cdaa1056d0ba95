/*
 * Drives time by hand and checks what runs when: physics ticks, calls scheduled by name and
 * routines that wait. Make puts one Host component into a fresh world, and the tests read its
 * counters and log after a known number of frames. Frame advances the clock by a chosen real time
 * and runs the engine once, so each expected count follows from frames times length. Most counts
 * are taken as a difference from a value read beforehand, or start on a new Host.
 */
using Brimo.Runtime.Routines;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Tests.Core;

public class TimeAndRoutineTests
{
    /// <summary>
    /// The public methods are called through their names by Invoke and InvokeRepeating, so renaming
    /// one is only noticed where nameof is used.
    /// </summary>
    private sealed class Host : Component
    {
        public int ticks;
        public int calls;
        public int repeats;
        public List<string> log = new();
        protected internal override void OnPhysicsTick() => ticks++;
        public void Ping() => calls++;
        public void Beat() => repeats++;
        /// <summary>
        /// Books its own next call while it is being run, so there is one pending call at any time
        /// after the first.
        /// </summary>
        public void Again() { calls++; Invoke(nameof(Again), 0.05f); }
    }

    private static Host Make(TestWorld w)
    {
        Host? h = null;
        w.Load((e, s) => h = e.CreateStagedObject("h", null, s).AddComponent<Host>());
        // One frame of 1 ms gets the object past its first frame before a test measures. It is far
        // below the 0.02 s physics step, but its remainder stays in the accumulator.
        w.Frame(0.001);
        return h!;
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_scaled_waits_and_physics_but_not_real_time_waits()
    {
        using var w = new TestWorld();
        var h = Make(w);
        IEnumerator<Wait> Routine(string name, Wait wait)
        {
            yield return wait;
            h.log.Add(name);
        }
        h.StartRoutine(Routine("scaled", Wait.ForSeconds(1)));
        h.StartRoutine(Routine("real", Wait.ForRealSeconds(1)));
        w.Engine.Time.TimeScale = 0;
        var game = w.Engine.Time.GameSeconds;
        int ticks = h.ticks;
        // 30 frames of 0.05 s are 1.5 real seconds, enough for the real wait of 1 s, while the
        // scaled wait has not moved at all.
        for (int i = 0; i < 30; i++) w.Frame(0.05);
        Assert.Equal(["real"], h.log);
        Assert.Equal(game, w.Engine.Time.GameSeconds);
        Assert.Equal(ticks, h.ticks);
        Assert.Equal(0f, w.Engine.Time.DeltaTime);
        w.Engine.Time.TimeScale = 1;
        // 21 frames give 1.05 s, one frame more than the wait needs, so rounding in the sum cannot
        // make the test fail.
        for (int i = 0; i < 21; i++) w.Frame(0.05);
        Assert.Equal(["real", "scaled"], h.log);
    }

    [Fact]
    public void Physics_ticks_follow_scaled_time_with_an_accumulator_and_a_catch_up_cap()
    {
        using var w = new TestWorld();
        var h = Make(w);
        int start = h.ticks;
        for (int i = 0; i < 100; i++) w.Frame(1.0 / 60.0);
        // 100 frames of 1/60 s is 1.6667 s: 83 whole steps of 0.02 s (plus what the set-up frame left).
        Assert.InRange(h.ticks - start, 83, 84);
        w.Engine.Time.TimeScale = 0.5f;
        start = h.ticks;
        for (int i = 0; i < 100; i++) w.Frame(0.02);
        // 100 frames of 0.02 s at half speed are 1 s of game time, or 50 steps, give or take one
        // for the remainder.
        Assert.InRange(h.ticks - start, 49, 51);
        // A stalled frame is clamped, and one frame never hands physics more than the cap.
        w.Engine.Time.TimeScale = 1;
        start = h.ticks;
        w.Frame(5.0);
        // Five seconds would be 250 steps of 0.02 s; only 5 are run.
        Assert.Equal(5, h.ticks - start);
    }

    [Theory]
    [InlineData(0.5f, 1f, 0.5)]
    [InlineData(0.5f, 0f, 0)] // a pause still stops everything
    [InlineData(0.01f, 1f, 0.1)] // held within 0.1 … 1
    [InlineData(float.NaN, 1f, 1)]
    public void The_speed_factor_slows_game_time_on_top_of_the_time_scale_and_real_time_runs_on(float speed, float scale, double gamePerReal)
    {
        using var w = new TestWorld();
        w.Engine.Time.SpeedFactor = speed;
        w.Engine.Time.TimeScale = scale;
        double game = w.Engine.Time.GameSeconds, real = w.Engine.Time.RealSeconds;
        // The frames add up to one real second, so the game seconds gained equal the expected rate
        // directly.
        for (int i = 0; i < 60; i++) w.Frame(1.0 / 60.0);
        Assert.Equal(1, w.Engine.Time.RealSeconds - real, 3);
        Assert.Equal(gamePerReal, w.Engine.Time.GameSeconds - game, 3);
    }

    [Fact]
    public void Delayed_and_repeated_calls_run_by_name_and_cancel_by_name()
    {
        using var w = new TestWorld();
        var h = Make(w);
        h.Invoke(nameof(Host.Ping), 0.5f);
        h.InvokeRepeating(nameof(Host.Beat), 0.1f, 0.2f);
        Assert.True(h.IsInvoking(nameof(Host.Ping)));
        for (int i = 0; i < 10; i++) w.Frame(0.05); // 0.5 s
        Assert.Equal(1, h.calls);
        Assert.Equal(3, h.repeats); // at 0.1, 0.3, 0.5
        Assert.False(h.IsInvoking(nameof(Host.Ping)));
        h.CancelInvoke(nameof(Host.Beat));
        // Left alone, the repeat would have fired again at 0.7 and 0.9 within these frames.
        for (int i = 0; i < 10; i++) w.Frame(0.05);
        Assert.Equal(3, h.repeats);
        Assert.False(h.IsInvoking(nameof(Host.Beat)));
    }

    [Fact]
    public void A_real_time_repeat_keeps_its_rate_while_game_time_is_stopped()
    {
        using var w = new TestWorld();
        var h = Make(w);
        h.InvokeRepeating(nameof(Host.Beat), 1f, 1f, realTime: true);
        w.Engine.Time.TimeScale = 0;
        for (int i = 0; i < 35; i++) w.Frame(0.1);
        // 35 frames of 0.1 s are 3.5 real seconds, with calls at 1, 2 and 3. Stopping halfway
        // between two calls keeps rounding from changing the count.
        Assert.Equal(3, h.repeats);
    }

    [Fact]
    public void An_unknown_operation_name_is_logged_and_ignored()
    {
        using var w = new TestWorld();
        var h = Make(w);
        h.Invoke("NoSuchThing", 0);
        // The wrong name throws neither when scheduled nor in these frames; it ends as a log
        // message with the component type, the object and the name.
        w.Frames(2);
        Assert.Contains("Host on 'h' has no operation 'NoSuchThing' to call", w.Engine.Log.Messages(Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void Routines_resume_in_their_slots_and_stop_with_their_owner()
    {
        using var w = new TestWorld();
        var h = Make(w);
        IEnumerator<Wait> Slots()
        {
            h.log.Add("start");
            yield return Wait.NextFrame;
            h.log.Add("next frame");
            yield return Wait.EndOfFrame;
            h.log.Add("end of frame");
            yield return Wait.PhysicsTick;
            h.log.Add("physics tick");
            bool flag = false;
            h.Invoke(nameof(Host.Ping), 0.1f);
            yield return Wait.Until(() => h.calls > 0 || flag);
            h.log.Add("until");
        }
        h.StartRoutine(Slots());
        // StartRoutine runs the body up to its first yield at once, before any frame.
        Assert.Equal(["start"], h.log);
        // This short frame brings the accumulator to about 0.006 s, below one step, so the routine
        // passes two slots but gets no physics tick. The next frame of 0.02 s provides one.
        w.Frame(0.005);
        Assert.Equal(["start", "next frame", "end of frame"], h.log);
        w.Frame(0.02);
        Assert.Equal(["start", "next frame", "end of frame", "physics tick"], h.log);
        // Routines are resumed before the delayed calls of the same frame, so the condition holds one frame after Ping.
        for (int i = 0; i < 7; i++) w.Frame(0.02);
        // Ping is due after about five frames of 0.02 s and the condition sees it one frame later,
        // so seven frames cover both.
        Assert.Equal(1, h.calls);
        Assert.Equal("until", h.log[^1]);

        int after = 0;
        IEnumerator<Wait> Forever()
        {
            while (true) { yield return Wait.ForSeconds(0.01f); after++; }
        }
        h.StartRoutine(Forever());
        w.Frame(0.02);
        Assert.Equal(1, after);
        h.Destroy(h.SceneObject);
        w.Frame(0.02);
        w.Frame(0.02);
        // Destroy does not stop the routine at once: it is resumed once more in the first frame,
        // from 1 to 2, and no longer in the second.
        Assert.Equal(2, after);
    }

    [Fact]
    public void A_call_that_reschedules_itself_and_a_cancelled_one_make_no_garbage_once_warm()
    {
        using var w = new TestWorld();
        var h = Make(w);
        h.Invoke(nameof(Host.Again), 0.05f);
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                h.Invoke(nameof(Host.Ping), 1f);
                h.CancelInvoke(nameof(Host.Ping));
                w.Frame(0.02);
            }
        }
        // Warms up first, so that buffers which grow once do not count as steady garbage.
        Run(20);
        int before = h.calls;
        Run(100);
        // A delay of 0.05 s is first passed by the third frame, at 0.06 s. Ping is cancelled
        // before each frame, so calls counts Again alone.
        Assert.InRange(h.calls - before, 33, 34); // every third 0.02 s frame
        Assert.Equal(0, SteadyAllocation.Of(() => Run(100)));
        Assert.False(h.IsInvoking(nameof(Host.Ping)));
        Assert.True(h.IsInvoking(nameof(Host.Again)));
    }

    /// <summary>A body that counts its resumes for ever and can be run again from its start.</summary>
    private sealed class Counter : IEnumerator<Wait>
    {
        public int Resumes;
        public Wait Current => Wait.NextFrame;
        object System.Collections.IEnumerator.Current => Current;
        public bool MoveNext() { Resumes++; return true; }
        public void Reset() { }
        public void Dispose() { }
    }

    [Fact]
    public void An_ended_routine_started_again_runs_once_a_frame_as_a_new_one_would_even_when_restarted_in_the_frame_it_stopped()
    {
        using var w = new TestWorld();
        var h = Make(w);
        var body = new Counter();
        var r = h.StartRoutine(body)!;
        Assert.False(h.RestartRoutine(r)); // still running
        w.Frame(0.02);
        // One resume from StartRoutine itself and one from the frame.
        Assert.Equal(2, body.Resumes);

        // Stopped and started again before the scheduler has dropped it: it must not run twice a frame.
        h.StopRoutine(r);
        Assert.True(h.RestartRoutine(r));
        for (int i = 0; i < 3; i++) w.Frame(0.02);
        // The restart resumes at once (3) and three frames add one each (6). If the stopped entry
        // were still served next to the new one, the count would be higher.
        Assert.Equal(6, body.Resumes);

        // Its object switched off ends it; back on, it starts again without a new routine.
        h.SceneObject.SetActive(false);
        w.Frame(0.02);
        Assert.True(r.IsDone);
        // A routine cannot be restarted while its object is switched off.
        Assert.False(h.RestartRoutine(r));
        h.SceneObject.SetActive(true);
        Assert.True(h.RestartRoutine(r));
        w.Frame(0.02);
        // Nothing was added while the object was off, so it is 6, plus one for the restart and one
        // for the frame.
        Assert.Equal(8, body.Resumes);
        Assert.Equal(1, w.Engine.Routines.ActiveRoutineCount);
    }
}
