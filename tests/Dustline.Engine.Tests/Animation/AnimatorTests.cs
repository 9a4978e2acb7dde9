/*
 * Drives animation curves and the Animator state machine by hand, a sixtieth of a second at a
 * time, so clip times can be counted in frames. Curve tests evaluate values directly; the trigger
 * tests share the Fade rig, where a trigger moves the animator from Idle to a one-second clip that
 * leads back to Idle. The last tests build their own objects to cover looping and tracks that
 * cannot be applied. The frame that takes a trigger shows the clip at time 0, so n further frames
 * put it at n/60 s.
 */
using Dustline.Engine.Animation;
using Dustline.Engine.UI;

namespace Dustline.Engine.Tests.Animation;

public class AnimatorTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    // ease, time, expected value of a 0 → 1 curve over 0.5 … 1.5 s
    [InlineData(CurveEase.Linear, 0f, 0f)]
    [InlineData(CurveEase.Linear, 0.75f, 0.25f)]
    [InlineData(CurveEase.Linear, 2f, 1f)]
    [InlineData(CurveEase.Smooth, 0.75f, 0.15625f)]
    [InlineData(CurveEase.Smooth, 1f, 0.5f)]
    [InlineData(CurveEase.Step, 1.49f, 0f)]
    [InlineData(CurveEase.Step, 1.5f, 1f)]
    public void Curves_HoldTheirEnds_AndBlendBetweenKeysByTheirEase(CurveEase ease, float time, float expected)
    {
        // The keys sit at 0.5 and 1.5 s, so time 0.75 is a quarter of the way. Linear gives 0.25
        // and Smooth 3 × 0.25² − 2 × 0.25³ = 0.15625; Step keeps the earlier value until the next
        // key's time is reached.
        var curve = AnimationCurve.Between(0.5f, 0f, 1.5f, 1f, ease);
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Curves_RefuseKeysOutOfOrderOrNotFinite()
    {
        // Keys must rise in time, values must be finite and a clip's length must not be negative;
        // bad input is refused at construction, before an animator could play it.
        Assert.Throws<ArgumentException>(() => new AnimationCurve(CurveEase.Linear, new Keyframe(1f, 0f), new Keyframe(0.5f, 1f)));
        Assert.Throws<ArgumentException>(() => new AnimationCurve(CurveEase.Linear, new Keyframe(0f, float.NaN)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("bad", -1f));
    }

    /// <summary>A full-screen cover under a holder carrying the animator: idle, then a one-second fade in and out on "fade".</summary>
    private sealed class Fade
    {
        public GameEngine Engine = null!;
        public Animator Animator = null!;
        public Image Cover = null!;
        public AnimationClip Clip = null!;

        public static Fade Build(AnimatorUpdateMode mode = AnimatorUpdateMode.GameTime)
        {
            var f = new Fade { Engine = new GameEngine() };
            var canvas = f.Engine.CreateObject("Canvas").AddComponent(new Canvas());
            // The animator sits on this parent because a clip may not switch its animator's own
            // object, and the cover has to be switched.
            var holder = f.Engine.CreateObject("ColorFade", canvas.Transform);
            holder.AddComponent<RectTransform>();
            var cover = f.Engine.CreateObject("Cover", holder.Transform);
            f.Cover = cover.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0f) });
            // Starts off, so a test that finds it active knows the clip did it.
            cover.SetActive(false);
            // Alpha climbs from 0 to 1 by 0.5 s and falls back by 1 s. The Step track holds the
            // cover active until its key at 1 s, so the clip's last pose must be applied before
            // Idle takes over, or the cover would stay on.
            f.Clip = new AnimationClip("ColorFade", 1f)
                .Add("Cover", AnimatedProperty.GraphicAlpha, new AnimationCurve(CurveEase.Linear, new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f)))
                .Add("Cover", AnimatedProperty.Active, new AnimationCurve(CurveEase.Step, new Keyframe(0f, 1f), new Keyframe(1f, 0f)));
            f.Animator = holder.AddComponent(new Animator { UpdateMode = mode });
            // Idle has no clip, and as the first state added it is where the animator starts.
            f.Animator.AddState("Idle");
            f.Animator.AddState("Fade", f.Clip, next: "Idle");
            // Only Idle answers the trigger, which keeps a running fade from being restarted.
            f.Animator.AddTransition("fade", "Fade", from: "Idle");
            return f;
        }

        public void Frames(int n) => Engine.RunFrames(n, Frame);
    }

    [Fact]
    public void ATrigger_StartsItsClipInTheSameFrame_WhichRunsItsLengthThenReturnsToIdle()
    {
        var f = Fade.Build();
        f.Frames(2);
        Assert.Equal("Idle", f.Animator.CurrentStateName);

        f.Animator.SetTrigger("fade");
        f.Frames(1);
        Assert.Equal("Fade", f.Animator.CurrentStateName);
        // The cover is already on but still transparent: the frame that takes the trigger applies
        // the clip at time 0 and uses the trigger up.
        Assert.True(f.Cover.Object.ActiveSelf);
        Assert.Equal(0f, f.Cover.Color.A);
        Assert.False(f.Animator.IsTriggerSet("fade"));

        // 30 frames are 0.5 s, the peak. The 31 after them make 61, just past the 1 s length, so
        // rounding in the summed frame times cannot leave the fade one step short.
        f.Frames(30);
        Assert.Equal(1f, f.Cover.Color.A, 3);
        f.Frames(31);
        Assert.Equal("Idle", f.Animator.CurrentStateName);
        Assert.False(f.Cover.Object.ActiveSelf);
        Assert.Equal(0f, f.Cover.Color.A, 3);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.GameTime, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 1f)]
    public void WhileTheGameIsFrozen_OnlyARealTimeAnimatorMovesOn(AnimatorUpdateMode mode, float alphaAfterHalfASecond)
    {
        var f = Fade.Build(mode);
        f.Engine.Time.TimeScale = 0f;
        f.Animator.SetTrigger("fade");
        // One frame takes the trigger and 30 advance 0.5 s. Unscaled time reaches the peak of 1,
        // while game time adds nothing at TimeScale 0 and alpha stays 0.
        f.Frames(31);
        Assert.Equal(alphaAfterHalfASecond, f.Cover.Color.A, 2);
    }

    [Fact]
    public void ATriggerNoTransitionTakes_WaitsForTheStateThatAnswersIt()
    {
        // A second request while the fade runs: the fade is not restarted, it runs again once back at idle.
        var f = Fade.Build();
        f.Animator.SetTrigger("fade");
        f.Frames(20);
        // The fade is 19 frames in; 20 more put it at 39/60 = 0.65 s. A restart would show about
        // 0.33 s instead, which the 0.6 limit rules out.
        f.Animator.SetTrigger("fade");
        f.Frames(20);
        Assert.Equal("Fade", f.Animator.CurrentStateName);
        Assert.True(f.Animator.IsTriggerSet("fade"));
        Assert.True(f.Animator.CurrentTime > 0.6f);

        // The clip ends about four frames before this run does. Idle then takes the waiting
        // trigger, so the new fade is under 0.1 s old and the trigger is spent.
        f.Frames(25);
        Assert.Equal("Fade", f.Animator.CurrentStateName);
        Assert.True(f.Animator.CurrentTime < 0.1f);
        Assert.False(f.Animator.IsTriggerSet("fade"));
    }

    [Fact]
    public void Enabling_PutsTheAnimatorBackInItsDefaultState_WithNoTriggerLeft()
    {
        var f = Fade.Build();
        f.Animator.SetTrigger("fade");
        f.Frames(10);
        // No transition uses this name, so only switching the object off and on can clear it.
        f.Animator.SetTrigger("other");
        f.Animator.Object.SetActive(false);
        f.Animator.Object.SetActive(true);
        Assert.Equal("Idle", f.Animator.CurrentStateName);
        Assert.False(f.Animator.IsTriggerSet("other"));
    }

    [Fact]
    public void AppearClips_FadeAndScaleAPanelEachTimeItIsShown_AndLoopingClipsWrap()
    {
        var engine = new GameEngine();
        var canvas = engine.CreateObject("Canvas").AddComponent(new Canvas());
        var panel = engine.CreateObject("Panel", canvas.Transform);
        var group = panel.AddComponent<CanvasGroup>();
        var appear = new AnimationClip("Appear", 0.2f)
            .Add("", AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Between(0f, 0f, 0.2f, 1f))
            .Add("", AnimatedProperty.UniformScale, AnimationCurve.Between(0f, 0.9f, 0.2f, 1f));
        var pulse = new AnimationClip("Pulse", 0.5f) { Loop = true }
            .Add("", AnimatedProperty.AnchoredY, AnimationCurve.Between(0f, 0f, 0.5f, 10f, CurveEase.Linear));
        var animator = panel.AddComponent(new Animator { UpdateMode = AnimatorUpdateMode.UnscaledTime });
        animator.AddState("Appear", appear, next: "Pulse");
        animator.AddState("Pulse", pulse);
        // No frame has run yet: adding the first state must already apply its pose, or the panel
        // could show for a moment before its fade begins.
        Assert.Equal(0f, group.Alpha);

        // Six frames are about half of the 0.2 s clip; the ranges are wide because they only need
        // to show both tracks under way.
        engine.RunFrames(6, Frame);
        Assert.InRange(group.Alpha, 0.4f, 0.9f);
        Assert.InRange(panel.Transform.LocalScale.X, 0.91f, 0.99f);
        // Twelve frames make 0.2 s, so the end values must be exact and the animator has moved on
        // to Pulse.
        engine.RunFrames(6, Frame);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1f, panel.Transform.LocalScale.X);
        Assert.Equal("Pulse", animator.CurrentStateName);

        engine.RunFrames(39, Frame); // 0.65 s into a 0.5 s loop
        // 0.65 s wraps to 0.15 s, and 0.15 / 0.5 × 10 = 3. Rounding to whole units forgives a
        // frame either way, as one frame moves 0.33.
        Assert.Equal(3f, RectTransform.Of(panel).AnchoredPosition.Y, 0);

        // Showing the panel again returns it to Appear at time 0, without waiting for a frame.
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void TracksOnMissingTargets_OrSwitchingTheAnimatorsOwnObject_AreLeftOut_AndTheRestRuns()
    {
        var engine = new GameEngine();
        var log = new LogCapture(engine.Log);
        var holder = engine.CreateObject("Holder");
        var child = engine.CreateObject("Child", holder.Transform);
        var image = child.AddComponent(new Image { Color = Color.White });
        // The first track's path finds no object and the second would switch off the animator's
        // own holder, so only the third can run.
        var clip = new AnimationClip("Mixed", 1f)
            .Add("Nowhere/Child", AnimatedProperty.GraphicAlpha, AnimationCurve.Constant(0.5f))
            .Add("", AnimatedProperty.Active, AnimationCurve.Constant(0f))
            .Add("Child", AnimatedProperty.GraphicRed, AnimationCurve.Constant(0.25f));
        var animator = holder.AddComponent(new Animator());
        animator.AddState("Play", clip);
        engine.RunFrames(3, Frame);

        Assert.True(holder.ActiveSelf);
        Assert.Equal(new Color(0.25f, 1f, 1f, 1f), image.Color);
        // One warning for each skipped track, not one per frame: three frames have run by now.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("'Mixed'")));
    }
}
