/*
 * Plays the shipped first stage through its real buttons and keys, in a ScreensWorld made anew for
 * each test. LayOutHint puts the first strip item where the hint lies, and PlayToResult then
 * presses Play and waits for the result screen, so calling them in that order yields a clear.
 * Tests that want a failed play drop the plank elsewhere instead. The star rule is also checked by
 * itself, without playing.
 */
using System.Numerics;
using Engine;

namespace App.Tests.Play.Screens;

/// <summary>
/// The moment of the clear on the shipped first stage: the burst and the cheer at the goal, stars that say what the
/// clear was worth and are kept in a record of their own, and a tutorial bubble that never hides the goal.
/// </summary>
public sealed class ClearMomentTests : IDisposable
{
    private readonly ScreensWorld m_World = ScreensWorld.Shipped();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// The clear gives one star, no hint adds one and a first try adds one: a hint on try 1 gives 1
    /// + 0 + 1 = 2, a hint on try 4 gives just 1.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 3)]
    [InlineData(false, 2, 2)]
    [InlineData(true, 1, 2)]
    [InlineData(true, 4, 1)]
    public void A_clear_is_worth_a_star_and_one_more_each_without_a_hint_and_on_the_first_try(bool usedHint, int tries, int stars)
    {
        Assert.Equal(stars, StageStars.Of(usedHint, tries));
    }

    [Fact]
    public void The_first_clear_bursts_from_the_goal_the_character_cheers_and_both_settle()
    {
        var play = m_World.Start(App.Play.Flow.InGame.StageType.Play, row: 1);
        var player = play.GetComponentInChildren<Player>()!;
        // Taken before the play starts, since the cheer is measured against it and the sprite must
        // return to exactly this scale.
        var rest = player.PlayerSprite!.Transform.LocalScale;
        LayOutHint();
        m_World.Press(m_World.Main.PlayButton!);
        // Sixty steps make a second, so this waits at most thirty seconds of game time.
        Assert.True(m_World.Host.RunUntil(() => play.GetComponentInChildren<ClearBurst>() is not null, 30 * 60), "no burst at the clear");

        var burst = play.GetComponentInChildren<ClearBurst>()!;
        var goal = play.GetComponentInChildren<Goal>()!;
        Assert.True(Vector3.Distance(goal.Transform.Position, burst.Transform.Position) < 0.01f);
        m_World.Host.Step(6);
        Assert.True(player.PlayerSprite.Transform.LocalScale.X > rest.X * 1.05f, "the character does not cheer");

        // Lifetime is in seconds; rounding up and adding ten steps makes sure the burst has run
        // out before its absence is checked.
        m_World.Host.Step((int)MathF.Ceiling(ClearBurst.Lifetime * 60f) + 10);
        Assert.Null(play.GetComponentInChildren<ClearBurst>());
        Assert.Equal(rest, player.PlayerSprite.Transform.LocalScale);
    }

    [Fact]
    public void Stars_light_for_the_clear_are_kept_at_their_best_in_a_file_of_their_own_and_say_what_is_left()
    {
        var play = m_World.Start(App.Play.Flow.InGame.StageType.Play, row: 1);
        var userBefore = File.ReadAllText(m_World.Data.UserFile);

        // A first try that fails, then the right layout: the clear misses the first-try star.
        m_World.Place(0, new Vector2(2.5f, -4f));
        m_World.Press(m_World.Main.PlayButton!);
        m_World.Host.Step(60);
        m_World.Press(m_World.Main.PlayButton!);
        // The second press of the play button stopped the failed try. Reset then sends the plank
        // back to the strip, where LayOutHint expects to find it as item 0.
        m_World.Press(m_World.Main.ResetButton!);
        m_World.Settle();
        LayOutHint();
        var result = PlayToResult();

        // No hint was used, so the clear and the missing hint light two stars. The earlier play
        // makes this the second try, which leaves the third unlit and decides the note below.
        Assert.Equal([UIInGameResult.LitStar, UIInGameResult.LitStar, UIInGameResult.UnlitStar], result.StarImages.Select(s => s.Color));
        Assert.Equal(TextMasterData.Get("INGAME_RESULT_STARS_TIP_FIRST"), result.StarsNote!.Value);
        Assert.Equal(2, StageStars.Load().Best(1));

        // The player's own file took the clear and nothing of the stars.
        var userAfter = File.ReadAllText(m_World.Data.UserFile);
        Assert.NotEqual(userBefore, userAfter);
        Assert.DoesNotContain("Star", userAfter, StringComparison.OrdinalIgnoreCase);

        // Again, first try: all three, and the record rises to them; a worse clear later never lowers it.
        m_World.Press(result.RetryButton!);
        // The retry takes some steps to get back to the stage state, and the plank cannot be laid
        // out before that.
        Assert.True(m_World.Host.RunUntil(() => play.CurrentState is InGameStateStage, 240));
        m_World.Settle();
        LayOutHint();
        result = PlayToResult();
        Assert.All(result.StarImages, s => Assert.Equal(UIInGameResult.LitStar, s.Color));
        Assert.Equal(TextMasterData.Get("INGAME_RESULT_STARS_ALL"), result.StarsNote!.Value);
        Assert.Equal(3, StageStars.Load().Best(1));
        // Record returns false because 1 does not beat the stored 3, and the best must read 3
        // afterwards.
        Assert.False(StageStars.Load().Record(1, 1));
        Assert.Equal(3, StageStars.Load().Best(1));
    }

    [Fact]
    public void The_tutorial_bubble_over_the_play_button_never_covers_the_goal()
    {
        m_World.Start(App.Play.Flow.InGame.StageType.Play, row: 1);
        var bubble = m_World.Interface.Stack.GetActive<UISpeechBubble>().Single();
        // Away from the hint the plank does not lead to a clear, so the play ends by itself and
        // the bubble moves on to its Stop message.
        m_World.Place(0, new Vector2(2.5f, -4f));
        Assert.Equal(UISpeechBubble.Type.Play, bubble.Current);
        AssertOffTheGoal(bubble);

        m_World.Press(m_World.Main.PlayButton!);
        Assert.True(m_World.Host.RunUntil(() => !bubble.IsWatching, 30 * 60), "the play never ended");
        Assert.Equal(UISpeechBubble.Type.Stop, bubble.Current);
        AssertOffTheGoal(bubble);
    }

    private void AssertOffTheGoal(UISpeechBubble bubble)
    {
        var goal = m_World.Play!.GetComponentInChildren<Goal>()!.Transform.Position;
        // Two opposite corners of a box 0.6 units wide around the goal are projected to the
        // screen. Min and Max then put them in order, because the projection may flip an axis.
        var a = m_World.Camera.WorldToScreenPoint(goal + new Vector3(-0.3f, -0.3f, 0f));
        var b = m_World.Camera.WorldToScreenPoint(goal + new Vector3(0.3f, 0.3f, 0f));
        var onScreen = Rect.MinMax(Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
        // The bubble has to be visible first, or the overlap check would say nothing about what
        // the player sees.
        Assert.True(bubble.RightBubble!.ActiveInHierarchy);
        Assert.False(bubble.RightBubble.RectTransform!.WorldRect.Overlaps(onScreen), "the bubble covers the goal");
    }

    private void LayOutHint()
    {
        var hint = m_World.Board.HintObjects[0].Transform;
        var plank = m_World.Place(0, new Vector2(hint.Position.X, hint.Position.Y));
        var degrees = Mathf.Repeat360(MathF.Round(hint.EulerZ));
        // Angles above 180 become negative so that the shorter way round is taken: 330 becomes
        // -30, which at 5 degrees a press is six presses of E, while 20 is four presses of Q.
        var turn = (int)MathF.Round((degrees > 180f ? degrees - 360f : degrees) / UISelectedStageObject.KeyTurnDegrees);
        for (var i = 0; i < Math.Abs(turn); i++)
        {
            m_World.Host.PressKey(turn > 0 ? Key.Q : Key.E);
        }

        // Holds only if the hint's angle is a whole number of key steps: a hint at 33 degrees
        // would leave the plank at 35 and fail here.
        Assert.Equal(degrees, Mathf.Repeat360(MathF.Round(plank.Transform.EulerZ)));
    }

    /// <summary>
    /// Needs a layout that leads to the goal; otherwise the wait runs out and the assert fails.
    /// Single also demands that just one result screen is open.
    /// </summary>
    private UIInGameResult PlayToResult()
    {
        m_World.Press(m_World.Main.PlayButton!);
        Assert.True(m_World.Host.RunUntil(() => m_World.Interface.Stack.GetActive<UIInGameResult>().Any(), 30 * 60), "the character never reached the goal");
        m_World.Settle();
        return m_World.Interface.Stack.GetActive<UIInGameResult>().Single();
    }
}
