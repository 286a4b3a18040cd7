/*
 * Checks things that run on game time or the calendar: footprints and bursts that are reused,
 * spinning coins, a dated event and queued animation clips. The tests advance time with Step,
 * taken as 60 frames a second, and choose frame counts just short of a limit and just past it.
 * Most work in a full game, while the event test uses a bare host holding one component. That test
 * also overrides the static local date, which its fixture puts back on disposal.
 */
using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class EffectsTests
{
    [Fact]
    public void Six_footprints_are_used_in_turn_the_seventh_reuses_the_first_and_each_hides_after_its_effect()
    {
        using var r = new RunGame();
        var fx = r.G.Scene.FindWithTag(GameTags.FXManager)!.GetComponent<CFXManager>()!;
        Assert.All(fx.m_goFootPrint, f => Assert.False(f!.activeSelf));
        for (int i = 0; i < 7; i++) fx.PlayFootPrint(0, 0, i);
        // Seven calls over six slots leave the index at 7 - 6 = 1. The last call, with i = 6, took
        // slot 0 again and moved it to Z 6, while slot 5 still has its own Z of 5.
        Assert.Equal(1, fx.m_nFootPrintIndex);
        Assert.Equal(new Vector3(0, 0.5f, 6), fx.m_goFootPrint[0]!.transform.localPosition);
        Assert.Equal(new Vector3(0, 0.5f, 5), fx.m_goFootPrint[5]!.transform.localPosition);
        Assert.All(fx.m_goFootPrint, f => Assert.True(f!.activeSelf));
        var dust = fx.m_goFootPrint[1]!.GetComponentInChildren<ParticleEffect>(true)!;
        // Turns the effect's duration into frames and adds two for rounding. The length of one
        // footprint serves for all six.
        r.Step((int)(dust.duration * 60) + 2);
        Assert.All(fx.m_goFootPrint, f => Assert.False(f!.activeSelf));
    }

    [Fact]
    public void A_burst_is_made_facing_back_hides_after_one_and_a_half_seconds_and_the_next_boost_shows_it_again()
    {
        using var r = new RunGame();
        var fx = r.G.Scene.FindWithTag(GameTags.FXManager)!.GetComponent<CFXManager>()!;
        fx.PlayBang(0, 0, 12);
        var bang = r.G.Scene.FindComponent<CBangManager>()!.gameObject;
        Assert.Equal(new Vector3(0, 180, 0), bang.transform.localEulerAngles);
        Assert.Equal(12f, bang.transform.localPosition.Z);
        // 88 frames are about 1.47 s, just short of the limit; the three that follow make 91,
        // about 1.52 s, just past it.
        r.Step(88);
        Assert.True(bang.activeSelf);
        r.Step(3);
        Assert.False(bang.activeSelf);

        fx.PlayBang(1, 0, 40);
        // The second burst must reuse the hidden object, with its particles playing again and the
        // full time before it hides, which the same two steps check below.
        Assert.Same(bang, r.G.Scene.FindComponent<CBangManager>()?.gameObject);
        Assert.True(bang.activeSelf);
        Assert.Equal(40f, bang.transform.localPosition.Z);
        var particles = bang.GetComponent<ParticleEffect>()!;
        Assert.True(particles.isPlaying);
        r.Step(88);
        Assert.True(bang.activeSelf);
        r.Step(3);
        Assert.False(bang.activeSelf);
    }

    [Fact]
    public void Road_coins_spin_about_139_degrees_a_second_outside_the_title()
    {
        using var r = new RunGame();
        var coin = r.G.Scene.FindWithTag(GameTags.ObjCoinSmall)!.GetComponent<CCoinManager>()!;
        float before = coin.m_fDelta;
        r.Step(60);
        Assert.Equal(1f, coin.m_fDelta - before, 3);
        // 50000 / 360 is about 138.9 degrees for each unit of m_fDelta, which the line above shows
        // to grow by one a second.
        Assert.Equal(coin.m_fDelta * 50000f / 360f, coin.transform.localEulerAngles.Y, 2);
        Assert.InRange(coin.transform.localPosition.Z, 30f, 50f);    // set ahead of the start
    }

    sealed class EventGame : FreshGame
    {
        public readonly CEventManager Ev;
        readonly EngineHost _host;
        public EventGame()
        {
            _host = new EngineHost(new HeadlessBackend());
            GameObject? go = null;
            _host.RegisterScene("E", s => go = s.CreateObject("GameEngine"));
            // The scene's builder has to run during this call, because the next line already uses
            // the object it stores in go.
            _host.LoadScene("E");
            Ev = go!.AddComponent<CEventManager>();
        }
        /// <summary>
        /// The date override is static, so leaving it set would change what later tests take for
        /// today.
        /// </summary>
        public override void Dispose() { _host.Dispose(); Clock.SetLocalDate(null); base.Dispose(); }
        public string RawEvent(int i) => Raw(SaveKeys.Event(i));
    }

    [Fact]
    public void The_dated_event_is_settled_once_over_and_never_looks_at_the_date_again()
    {
        using var e = new EventGame();
        Clock.SetLocalDate(new DateOnly(2016, 9, 18));
        // The results seen here are 1 while the event runs, 10 once it is over, and 0 for another
        // event with nothing saved.
        Assert.Equal(1, e.Ev.CheckEvent(0));       // on the last day it runs
        Assert.Equal(1, e.Ev.GetEventValue(0));
        Clock.SetLocalDate(new DateOnly(2016, 9, 19));
        Assert.Equal(10, e.Ev.CheckEvent(0));      // a saved 1 is looked at again
        Clock.SetLocalDate(new DateOnly(2016, 1, 1));
        Assert.Equal(10, e.Ev.CheckEvent(0));      // once over, always over
        Assert.Equal(0, e.Ev.CheckEvent(3));       // other events only read
        Assert.Equal("", e.RawEvent(3));
    }

    [Fact]
    public void An_exit_animation_queued_behind_another_calls_back_only_when_no_clip_plays()
    {
        using var w = new GameFixture();
        w.StartToTitle();
        var go = w.Scene.CreateObject("Popup");
        var anim = go.AddComponent<ClipAnimation>();
        // The clips do nothing when sampled; only their lengths of 0.5 s and 0.25 s matter.
        anim.AddClip(new AnimClip("Open", 0.5f, false, (_, _) => { }));
        anim.AddClip(new AnimClip("Close", 0.25f, false, (_, _) => { }));
        var entity = go.AddComponent<AnimationEntity>();
        w.Step();
        var done = new List<float>();
        double t0 = Time.time;
        entity.Play("Open", e => done.Add((float)(Time.time - t0)), true);
        // False queues the clip behind the one that is running.
        entity.Play("Close", e => done.Add((float)(Time.time - t0)), false);
        // A clip that is still waiting in the queue already counts as playing.
        Assert.True(entity.IsPlaying("Close"));
        w.Step(60);
        // Two callbacks were handed in but one call is expected, at about 0.5 + 0.25 = 0.75 s. A
        // call at the end of Open would give a second entry or one that is too early.
        Assert.Single(done);
        Assert.InRange(done[0], 0.74f, 0.8f);
        Assert.False(entity.IsPlaying());
        Assert.Equal(0.25f, entity.GetAnimationLength("Close"));

        done.Clear();
        // This overload takes both clips in one call; the callback hides the object, which proves
        // that it was reached.
        entity.Play("Open", "Close", e => go.SetActive(false), true);
        w.Step(60);
        Assert.False(go.activeSelf);
    }
}
