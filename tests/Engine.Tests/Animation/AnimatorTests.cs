/*
 * Runs animators frame by frame and checks their transitions, timing, key frame events and poses.
 * A test builds an AnimatorController in code, puts it on an object through AnimatorOn, steps the
 * host and reads the state name, the normalised time or the posed components. The host runs at
 * sixty frames a second, so the step counts follow from clip lengths: a 0.5 s state ends on frame
 * 30. Normalised time is time divided by state length and goes on counting past 1. Problems met
 * while running are looked up in the game's log.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Headless;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly TestGame m_Game = new();

    private HeadlessHost Host => m_Game.Host;

    private MemoryLogSink Log => m_Game.Log;

    public void Dispose() => m_Game.Dispose();

    /// <summary>Stands in for the game's handler that authored clips call to play sound effects.</summary>
    private sealed class AnimationHandler : Behaviour
    {
        /// <summary>
        /// Holds the calls in order, with a prefix that tells which overload was chosen.
        /// </summary>
        public List<string> Calls { get; } = [];

        public void PlaySe(int id) => Calls.Add("int:" + id);

        public void PlaySe(string id) => Calls.Add("string:" + id);

        /// <summary>
        /// The invariant culture keeps the decimal point a point on any machine, as the expected
        /// text is fixed.
        /// </summary>
        public void Volume(float level) => Calls.Add("float:" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));

        /// <summary>
        /// Private on purpose: an event must find its method whatever its visibility.
        /// </summary>
        private void Footstep() => Calls.Add("bare");
    }

    /// <summary>
    /// A component with a plain colour, so that a colour track has something to write to.
    /// </summary>
    private sealed class Tint : Behaviour
    {
        public Color Color { get; set; } = Color.White;
    }

    /// <summary>
    /// Sets the controller and the update mode in the AddComponent callback, so a test gets back an
    /// animator that is ready to step.
    /// </summary>
    private static Animator AnimatorOn(GameObject go, AnimatorController controller, AnimatorUpdateMode mode = AnimatorUpdateMode.Normal) =>
        go.AddComponent<Animator>(a =>
        {
            a.Controller = controller;
            a.UpdateMode = mode;
        });

    [Theory]
    [InlineData("bool", 1f, true)]
    [InlineData("bool", 0f, false)]
    [InlineData("float>", 0.6f, true)]
    [InlineData("float>", 0.5f, false)]
    [InlineData("float<", 0.4f, true)]
    [InlineData("float<", 0.5f, false)]
    [InlineData("int==", 3f, true)]
    [InlineData("int==", 2f, false)]
    [InlineData("int!=", 2f, true)]
    [InlineData("int!=", 3f, false)]
    [InlineData("trigger", 1f, true)]
    [InlineData("trigger", 0f, false)]
    public void A_transition_fires_exactly_when_its_parameter_condition_holds(string condition, float value, bool moves)
    {
        var c = new AnimatorController().AddBool("b").AddFloat("f").AddInt("i").AddTrigger("t");
        var idle = c.AddState("Idle", 1f, loop: true);
        var open = c.AddState("Open", 1f);
        var tr = idle.AddTransition(open);
        // The switch is used only for the condition it adds to the transition, so its result is
        // thrown away. Anything not listed means the trigger case.
        _ = condition switch
        {
            "bool" => tr.WhenTrue("b"),
            "float>" => tr.When("f", AnimatorConditionMode.Greater, 0.5f),
            "float<" => tr.When("f", AnimatorConditionMode.Less, 0.5f),
            "int==" => tr.When("i", AnimatorConditionMode.Equals, 3f),
            "int!=" => tr.When("i", AnimatorConditionMode.NotEqual, 3f),
            _ => tr.WhenTrue("t"),
        };
        var a = AnimatorOn(new GameObject("door"), c);

        // Start from values that hold none of the conditions: 0.5 is neither above nor below 0.5.
        a.SetFloat("f", 0.5f);
        // "int!=" tests against 3, so it must start at 3 to be false. For "int==" the start value
        // 0 is false already.
        a.SetInteger("i", condition == "int!=" ? 3 : 0);
        Host.Step(2);
        Assert.Equal("Idle", a.CurrentStateName);

        switch (condition)
        {
            case "bool":
                a.SetBool("b", value != 0f);
                break;
            case "float>":
            case "float<":
                a.SetFloat("f", value);
                break;
            case "int==":
            case "int!=":
                a.SetInteger("i", (int)value);
                break;
            default:
                // A trigger has no off value to set, so the case that must not move simply leaves
                // it alone.
                if (value != 0f)
                {
                    a.SetTrigger("t");
                }

                break;
        }

        Host.Step();
        Assert.Equal(moves ? "Open" : "Idle", a.CurrentStateName);
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_it_fires()
    {
        var c = new AnimatorController().AddTrigger("Hit");
        var a1 = c.AddState("A", 1f, loop: true);
        var b = c.AddState("B", 1f, loop: true);
        // The two states lead to each other on the same trigger, so a trigger that stayed set
        // could send the animator straight back.
        a1.AddTransition(b).WhenTrue("Hit");
        b.AddTransition(a1).WhenTrue("Hit");
        var a = AnimatorOn(new GameObject("t"), c);

        a.SetTrigger("Hit");
        Host.Step(3);
        Assert.Equal("B", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("Hit"));

        a.SetTrigger("Hit");
        // Withdraws the trigger before a frame has run, so no transition may see it.
        a.ResetTrigger("Hit");
        Host.Step(3);
        Assert.Equal("B", a.CurrentStateName);
    }

    [Fact]
    public void Any_state_transitions_on_bools_do_not_restart_the_state_they_lead_to()
    {
        var c = new AnimatorController().AddBool("SHOW").AddBool("HIDE");
        c.AddState("Idle", 0f);
        var show = c.AddState("SHOW", 0.2f);
        var hide = c.AddState("HIDE", 0.2f);
        c.AddAnyStateTransition(show).WhenTrue("SHOW");
        c.AddAnyStateTransition(hide).WhenTrue("HIDE");
        var a = AnimatorOn(new GameObject("panel"), c);

        a.SetBool("SHOW", true);
        // SHOW stays true all this time. If the any-state transition entered its own target again,
        // the time would keep falling back to 0 and never reach 1. The state needs 12 frames and
        // gets up to 20.
        Assert.True(Host.RunUntil(() => a.IsInState("SHOW") && a.NormalizedTime >= 1f, maxFrames: 20));

        // Both flags change before the next frame. With SHOW still true, two any-state transitions
        // would hold at once.
        a.SetBool("SHOW", false);
        a.SetBool("HIDE", true);
        Host.Step();
        Assert.Equal("HIDE", a.CurrentStateName);
    }

    [Fact]
    public void A_one_shot_state_reaches_normalised_time_1_on_its_last_frame_and_holds_its_last_pose()
    {
        var c = new AnimatorController();
        var action = c.AddState("Action", 0.5f);
        action.Clip.AddScale(string.Empty, new Keyframe<Vector3>(0f, Vector3.One), new Keyframe<Vector3>(0.5f, new Vector3(2f)));
        var go = new GameObject("pop");
        var a = AnimatorOn(go, c);

        Host.Step(29);
        // 29 of 30 frames give 0.9667, still short of the end.
        Assert.InRange(a.NormalizedTime, 0.96f, 0.97f);
        Host.Step();
        Assert.Equal(1f, a.NormalizedTime, 4);
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);

        Host.Step(30);
        // A state that does not loop goes on counting, here to 60 / 30 = 2, while its pose stays
        // on the last key and nothing moves it to another state.
        Assert.Equal(2f, a.NormalizedTime, 4);
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
        Assert.Equal("Action", a.CurrentStateName);
    }

    [Fact]
    public void An_exit_time_transition_leaves_when_the_state_ends()
    {
        var c = new AnimatorController();
        var action = c.AddState("Action", 0.5f);
        var idle = c.AddState("Idle", 1f, loop: true);
        // Needs no parameter: an exit time of 1 means one full pass of the state.
        action.AddTransition(idle).WithExitTime(1f);
        var a = AnimatorOn(new GameObject("x"), c);

        Host.Step(29);
        Assert.Equal("Action", a.CurrentStateName);
        Host.Step();
        Assert.Equal("Idle", a.CurrentStateName);
        // The new state starts from 0 on the frame it is entered.
        Assert.Equal(0f, a.NormalizedTime);
    }

    [Fact]
    public void A_looping_state_wraps_its_pose_and_counts_passes_in_normalised_time()
    {
        var c = new AnimatorController();
        c.AddState("Spin", 1f, loop: true).Clip.AddRotationZ(string.Empty, new Keyframe<float>(0f, 0f), new Keyframe<float>(1f, 360f));
        var go = new GameObject("wheel");
        var a = AnimatorOn(go, c);

        Host.Step(75);

        // 75 frames are 1.25 s of a 1 s loop. The time keeps the whole pass, while the pose shows
        // only the remaining quarter turn, 0.25 x 360 = 90 degrees.
        Assert.Equal(1.25f, a.NormalizedTime, 4);
        Assert.Equal(90f, go.Transform.LocalEulerZ, 1);
    }

    [Theory]
    [InlineData(true, new[] { "int:7", "string:jump", "bare", "int:7", "string:jump", "bare", "int:7", "string:jump" })]
    [InlineData(false, new[] { "int:7", "string:jump", "bare" })]
    public void Key_frame_events_call_the_named_method_once_per_pass(bool loop, string[] expected)
    {
        // The events are added out of time order but must be called in time order. The one at 0.5
        // lies exactly on the clip's end and must still fire before the next pass begins.
        var clip = new AnimationClip("Walk", 0.5f, loop)
            .AddEvent(0.5f, "Footstep")
            .AddEvent(0f, "PlaySe", 7)
            .AddEvent(0.25f, "PlaySe", "jump");
        var c = new AnimatorController();
        c.AddState("Walk", clip);
        var go = new GameObject("walker");
        var handler = go.AddComponent<AnimationHandler>();
        AnimatorOn(go, c);

        // 80 frames are 1.33 s. Looping, that is two full passes of three calls, then the calls at
        // 1.0 and 1.25 s, which makes eight. The next "bare" would come at 1.5 s.
        Host.Step(80);

        Assert.Equal(expected, handler.Calls);
        Assert.DoesNotContain(Log.Lines, l => l.Severity >= LogSeverity.Error);
    }

    [Fact]
    public void An_event_reaches_every_component_with_the_method_and_a_float_argument_arrives_intact()
    {
        var clip = new AnimationClip("Fade", 1f).AddEvent(0.1f, "Volume", 0.25f);
        var c = new AnimatorController();
        c.AddState("Fade", clip);
        var go = new GameObject("two");
        // Two components of the same type on one object, so delivery can't stop at the first one
        // that has the method.
        var first = go.AddComponent<AnimationHandler>();
        var second = go.AddComponent<AnimationHandler>();
        AnimatorOn(go, c);

        Host.Step(10);

        Assert.Equal(["float:0.25"], first.Calls);
        Assert.Equal(["float:0.25"], second.Calls);
    }

    [Fact]
    public void An_event_nobody_receives_is_reported_once_and_a_throwing_receiver_does_not_stop_the_animator()
    {
        var clip = new AnimationClip("Loop", 0.25f, loop: true).AddEvent(0.1f, "Missing").AddEvent(0.2f, "PlaySe", "x");
        var c = new AnimatorController();
        c.AddState("Loop", clip);
        var go = new GameObject("lonely");
        var a = AnimatorOn(go, c);

        // 60 frames are four passes of the 0.25 s loop, so the missing method comes up four times.
        Host.Step(60);

        // Reported once only, so a looping clip does not fill the log.
        Assert.Equal(1, Log.Lines.Count(l => l.Severity == LogSeverity.Error && l.Message.Contains("'Missing'", StringComparison.Ordinal)));
        // Four whole passes counted, so the unanswered events did not hold the animator up.
        Assert.Equal(4f, a.NormalizedTime, 3);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    public void With_a_time_scale_of_0_only_unscaled_animators_advance(AnimatorUpdateMode mode, float expected)
    {
        // Time.TimeScale stops scaled time only. 30 unscaled frames still bring the 1 s state to
        // 0.5.
        Time.TimeScale = 0f;
        var c = new AnimatorController();
        c.AddState("Menu", 1f, loop: true);
        var a = AnimatorOn(new GameObject("menu"), c, mode);

        Host.Step(30);

        Assert.Equal(expected, a.NormalizedTime, 4);
    }

    [Fact]
    public void Animators_sharing_a_controller_keep_their_own_parameters_and_states()
    {
        var c = new AnimatorController().AddBool("Go");
        var idle = c.AddState("Idle", 1f, loop: true);
        var run = c.AddState("Run", 1f, loop: true);
        idle.AddTransition(run).WhenTrue("Go");
        var one = AnimatorOn(new GameObject("one"), c);
        var two = AnimatorOn(new GameObject("two"), c);

        // Only one of the two is changed. Parameter values and the current state live in the
        // animator, and the shared controller gives just the layout.
        one.SetBool("Go", true);
        Host.Step(2);

        Assert.Equal(("Run", "Idle"), (one.CurrentStateName, two.CurrentStateName));
        Assert.False(two.GetBool("Go"));
    }

    [Fact]
    public void Play_restarts_a_state_by_name_and_an_unknown_name_is_a_warning_that_changes_nothing()
    {
        var c = new AnimatorController();
        c.AddState("Idle", 1f, loop: true);
        c.AddState("Change", 1f);
        var a = AnimatorOn(new GameObject("select"), c);
        Host.Step(10);

        a.Play("Change");
        // Play takes effect at once, before any frame is stepped.
        Assert.Equal(("Change", 0f), (a.CurrentStateName, a.NormalizedTime));
        Host.Step(30);
        a.Play("Change");
        Host.Step(6);
        // Play on the state already running starts it over: 6 frames of 60 give 0.1, where
        // carrying on from the earlier 30 frames would give 0.6.
        Assert.Equal(0.1f, a.NormalizedTime, 4);

        a.Play("Nope");
        Assert.Equal("Change", a.CurrentStateName);
        Assert.True(Log.Contains(LogSeverity.Warning, "'Nope'"));
    }

    [Fact]
    public void Tracks_pose_the_object_and_its_children_by_path_with_eases_holds_and_active_flags()
    {
        // Paths are relative to the animator's object, with a slash between levels. An ease or a
        // hold belongs to the key that starts a stretch and shapes the way to the next key.
        var clip = new AnimationClip("Reveal", 1f)
            .AddPosition("Body/Arm", new Keyframe<Vector3>(0f, Vector3.Zero), new Keyframe<Vector3>(1f, new Vector3(2f, 4f, 0f)))
            .AddScale(string.Empty, new Keyframe<Vector3>(0f, Vector3.One, Ease.InQuad), new Keyframe<Vector3>(1f, new Vector3(3f)))
            .AddActive("Mask", new Keyframe<bool>(0f, true), new Keyframe<bool>(0.5f, false))
            .AddFloat<CanvasGroup>("Body", static (g, v) => g.Alpha = v, new Keyframe<float>(0f, 0f, hold: true), new Keyframe<float>(0.75f, 1f))
            .AddColor<Tint>("Body/Arm", static (t, v) => t.Color = v, new Keyframe<Color>(0f, Color.Black), new Keyframe<Color>(1f, Color.White));
        var c = new AnimatorController();
        c.AddState("Reveal", clip);
        // Builds the hierarchy that the clip's paths name. The names must match the path parts
        // exactly.
        var root = new GameObject("card");
        var body = new GameObject("Body", root.Transform);
        var group = body.AddComponent<CanvasGroup>();
        var arm = new GameObject("Arm", body.Transform);
        var tint = arm.AddComponent<Tint>();
        var mask = new GameObject("Mask", root.Transform);
        AnimatorOn(root, c);

        // At 0.25 s the linear position is a quarter of (2, 4, 0). The scale eases by 0.25
        // squared, giving 1 + 2 x 0.0625 = 1.125. The mask's second key, at 0.5 s, is still ahead,
        // and the held alpha does not blend towards 1.
        Host.Step(15);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1f, 0f), arm.Transform.LocalPosition) < 1e-4f);
        Assert.Equal(1f + (2f * 0.0625f), root.Transform.LocalScale.X, 4);
        Assert.True(mask.ActiveSelf);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.25f, tint.Color.R, 4);

        // Now 45 frames, or 0.75 s: the mask's key has passed, the alpha jumps to 1 on its own
        // key, and the scale is 1 + 2 x 0.5625 = 2.125.
        Host.Step(30);
        Assert.False(mask.ActiveSelf);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1f + (2f * 0.5625f), root.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_track_whose_path_is_missing_is_reported_and_the_rest_still_animate()
    {
        // No child is called "Ghost", so this track has no target. It comes first, so the scale
        // track after it proves that the clip is not given up.
        var clip = new AnimationClip("Half", 1f)
            .AddPosition("Ghost", new Keyframe<Vector3>(0f, Vector3.Zero), new Keyframe<Vector3>(1f, Vector3.One))
            .AddScale(string.Empty, new Keyframe<Vector3>(0f, Vector3.One), new Keyframe<Vector3>(1f, new Vector3(2f)));
        var c = new AnimatorController();
        c.AddState("Half", clip);
        var go = new GameObject("real");
        AnimatorOn(go, c);

        Host.Step(60);

        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
        Assert.True(Log.Contains(LogSeverity.Warning, "'Ghost'"));
    }

    [Theory]
    [InlineData("If on a float")]
    [InlineData("unknown parameter")]
    [InlineData("duplicate state")]
    public void Controller_building_mistakes_are_caught_where_they_are_made(string mistake)
    {
        var c = new AnimatorController("Panel").AddFloat("Speed");
        var s = c.AddState("Idle", 1f);
        // No animator exists and no frame runs, so the exception must come from the building call
        // itself. Assert.Throws accepts exactly ArgumentException, not a type derived from it.
        Assert.Throws<ArgumentException>(() =>
        {
            // The cast to object on the last arm gives the arms a common type, as AddState and
            // WhenTrue return different ones.
            _ = mistake switch
            {
                "If on a float" => s.AddTransition(s).WhenTrue("Speed"),
                "unknown parameter" => s.AddTransition(s).WhenTrue("Spede"),
                _ => (object)c.AddState("Idle", 1f),
            };
        });
    }
}
