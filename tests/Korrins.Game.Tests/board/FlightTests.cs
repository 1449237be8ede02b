/*
 * Checks creatures flying round the board's route: when a lap pays, how a speed boost acts, and
 * how the paid amounts are shown. Progress runs from 0 to 1 a lap and grows by Speed times
 * SpeedMultiplier each second, and the expected times place the pay point at about 0.49. The
 * timing tests use the Walker helper, which makes a bare walker and notes each payment with the
 * clock's time. The others start creatures from a loaded record, call the income trigger directly,
 * or examine the spline.
 */
using Korrins.Game.Board;
using Korrins.Game.Numbers;

namespace Korrins.Game.Tests.Board;

public class FlightTests
{
    /// <summary>
    /// The caller owns the fixture and has to dispose it. Without a start the walker stays where
    /// the factory put it. The handler is attached after the jump to the start, so Paid holds only
    /// what is raised from then on.
    /// </summary>
    private static (BoardFixture Fixture, SplineWalker Walker, List<(double Time, BigInt Amount)> Paid) Walker(float speed, float? start = null)
    {
        var f = new BoardFixture();
        f.Load(f.Record(1));
        var walker = f.Board.SplineWalkerFactory.Create();
        walker.Speed = speed;
        walker.Earnings = new BigInt(100);
        if (start is { } p)
        {
            walker.ForceSetProgress(p);
        }

        var paid = new List<(double, BigInt)>();
        walker.OnCashOut += amount => paid.Add((f.Host.Clock.Time, amount));
        return (f, walker, paid);
    }

    [Fact]
    public void Speed_a_tenth_at_one_and_a_half_pays_once_a_lap_of_six_and_two_thirds_seconds()
    {
        var (f, walker, paid) = Walker(0.1f);
        using var _ = f;
        var t0 = f.Host.Clock.Time;
        Assert.Equal(1.5f, walker.SpeedMultiplier);
        // At 0.1 × 1.5 = 0.15 laps a second a lap takes 6.67 seconds. Payments fall near 3.27,
        // 9.93 and 16.6 seconds and the next would come near 23.3, so 20.5 seconds hold exactly
        // three.
        f.Seconds(20.5);
        Assert.Equal(3, paid.Count);
        Assert.InRange(paid[0].Time - t0, 3.25, 3.30);
        Assert.InRange(paid[1].Time - paid[0].Time, 6.6, 6.72);
        // The event hands over the very Earnings object, not a multiplied or equal one.
        Assert.All(paid, p => Assert.Same(walker.Earnings, p.Amount));
    }

    [Fact]
    public void A_start_beyond_the_pay_point_pays_first_on_the_next_lap()
    {
        var (f, _, paid) = Walker(0.15f, start: 0.8f);
        using var __ = f;
        var t0 = f.Host.Clock.Time;
        // From 0.8 the walker has 0.2 left of this lap and 0.49 of the next, 0.69 in all. At 0.15
        // × 1.5 = 0.225 laps a second that takes 3.07 seconds, so 2.9 is just too early and 3.2 is
        // enough.
        f.Seconds(2.9);
        Assert.Empty(paid);
        f.Seconds(0.3);
        Assert.Single(paid);
        Assert.InRange(paid[0].Time - t0, (0.69 / 0.225) - 0.05, (0.69 / 0.225) + 0.05);
    }

    [Fact]
    public void A_boost_changes_every_walker_at_once_and_keeps_the_lap_paid()
    {
        var (f, walker, paid) = Walker(0.1f);
        using var _ = f;
        var other = f.Board.SplineWalkerFactory.Create();
        // Four seconds at 0.15 reach 0.6, past the pay point, so this lap is already paid when the
        // boost begins.
        f.Seconds(4);
        Assert.Single(paid);
        f.Player.SpeedBoostChangeState(true);
        Assert.Equal(f.Player.GetFullSpeedMultiplier(), walker.SpeedMultiplier);
        Assert.Equal(walker.SpeedMultiplier, other.SpeedMultiplier);
        Assert.True(walker.SpeedMultiplier > 2f);
        Assert.True(walker.CashedOutThisLap);
        // One frame at the new speed must not pay the same lap again.
        f.Frames(1);
        Assert.Single(paid);
        f.Player.SpeedBoostChangeState(false);
        Assert.Equal(1.5f, walker.SpeedMultiplier);
    }

    [Fact]
    public void A_lap_pays_the_multiplied_earnings_with_a_pooled_text_and_a_burst()
    {
        using var f = new BoardFixture();
        f.Load(f.Record(1, false, (1, false)));
        f.ItemAt(0)!.StartFlying(randomStart: false);
        f.Seconds(30);
        // Level 1 is expected to fly at 0.2, so 30 × 0.2 × 1.5 = 9 laps. The 0.51 stands for the
        // part of a lap after the pay point: 9.51 rounds down to 9 payments of 10, 90 in all.
        var laps = (int)Math.Floor((30 * 0.2 * 1.5) + 0.51);
        Assert.Equal(new BigInt(10 * laps), f.Player.GetCurrentMoney());
        // Payments come about 3.3 seconds apart, so one text serves all nine. It may be inactive
        // by now, hence the search that includes inactive objects.
        Assert.Equal(1, f.Board.IncomeTriggerHandler.IncomeFxCreated);
        Assert.Contains("CoinsFinishCashOut", f.Effects.Last());
        var text = f.Host.Scene.FindComponents<IncomeTextWithImageHandler>(includeInactive: true).Single();
        Assert.Equal("+10", text.AmountText!.Text);
    }

    [Fact]
    public void A_lap_amount_rises_beside_the_creature_that_earned_it_and_travels_on_with_it()
    {
        using var f = new BoardFixture();
        f.Load(f.Record(1, false, (1, false), (1, false)));
        f.ItemAt(0)!.StartFlying(randomStart: false);
        var walkers = f.Host.Scene.FindComponents<SplineWalker>().ToList();
        var first = Assert.Single(walkers);
        var pay = f.Board.IncomeTriggerHandler.Transform.Position;

        // A second creature a quarter of a second behind: both pay at the pay point, a quarter of a second apart.
        f.Seconds(0.25);
        f.ItemAt(1)!.StartFlying(randomStart: false);
        var second = f.Host.Scene.FindComponents<SplineWalker>().Single(w => w != first);
        // Runs until both texts are showing, for at most 600 frames, so that a missing payment
        // ends in the count check below and not in an endless loop.
        for (var i = 0; i < 60 * 10 && f.Host.Scene.FindComponents<IncomeTextWithImageHandler>().Count < 2; i++)
        {
            f.Frames(1);
        }

        // The text with the least life left appeared first, so it belongs to the creature that
        // started first. The pairing below depends on this order.
        var texts = f.Host.Scene.FindComponents<IncomeTextWithImageHandler>().OrderBy(t => t.LifetimeLeft).ToList();
        Assert.Equal(2, texts.Count);
        f.Frames(20);

        // Each text stays within a step of its own creature, which has flown on from the pay point.
        foreach (var (text, walker) in new[] { (texts[0], first), (texts[1], second) })
        {
            // Checked first because near the pay point the next check would pass even for a text
            // that had never moved.
            Assert.True(System.Numerics.Vector2.Distance(walker.Transform.Position, pay) > 1f, "the creature has flown on");
            Assert.True(System.Numerics.Vector2.Distance(text.Transform.Position, walker.Transform.Position) < 0.8f,
                $"the text at {text.Transform.Position} is not beside its creature at {walker.Transform.Position}");
        }

        Assert.True(System.Numerics.Vector2.Distance(texts[0].Transform.Position, texts[1].Transform.Position) > 0.5f, "the two amounts are drawn apart");
    }

    [Fact]
    public void Payments_close_together_float_their_amounts_one_below_the_other()
    {
        using var f = new BoardFixture();
        var trigger = f.Board.IncomeTriggerHandler;
        // Single makes the lookup fail if an amount is missing or shown twice, so each test amount
        // has to be different.
        IncomeTextWithImageHandler Text(string amount) =>
            f.Host.Scene.FindComponents<IncomeTextWithImageHandler>().Single(t => t.AmountText!.Text == amount);
        float Y(IncomeTextWithImageHandler t) => t.Transform.LocalPosition.Y;

        trigger.ShowIncomeFx("+1");
        // Six frames, a tenth of a second, let the first text rise before the second appears. The
        // gap is therefore measured from where the first is now, not from where it started.
        f.Frames(6);
        trigger.ShowIncomeFx("+2");
        f.Frames(6);
        trigger.ShowIncomeFx("+3");
        var (first, second, third) = (Text("+1"), Text("+2"), Text("+3"));

        // A line (0.4) apart, each below the one before, and they keep the gap as they rise together.
        Assert.Equal(Y(first) - 0.4f, Y(second), 3);
        Assert.Equal(Y(second) - 0.4f, Y(third), 3);
        f.Frames(20);
        Assert.Equal(Y(first) - 0.4f, Y(second), 3);

        // Once they are gone, an amount starts where it always does.
        f.Seconds(1.5);
        trigger.ShowIncomeFx("+4");
        var fourth = Text("+4");
        Assert.Equal(fourth.StartLocalPosition, fourth.Transform.LocalPosition);
    }

    [Fact]
    public void The_route_is_a_closed_loop_and_the_walker_faces_along_it()
    {
        using var f = new BoardFixture();
        var spline = f.Board.MainFlightSpline;
        Assert.True(System.Numerics.Vector2.Distance(spline.GetPoint(0f), spline.GetPoint(1f)) < 1e-4f);
        // Progress past the end gives the end point exactly.
        Assert.Equal(spline.GetPoint(1f), spline.GetPoint(5f));
        var walker = f.Board.SplineWalkerFactory.Create();
        walker.ForceSetProgress(0.02f);
        // Along the bottom the route runs right: the sprite's up axis points along +x, a turn of -90°.
        Assert.InRange(walker.Transform.LocalRotation, -90.5f, -89.5f);
    }
}
