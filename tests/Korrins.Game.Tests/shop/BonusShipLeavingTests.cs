using Korrins.Game.Tests.Core;

namespace Korrins.Game.Tests.Shop;

/// <summary>A ship nobody tapped always leaves by the left edge, facing the way it goes, whichever way it was drifting.</summary>
public sealed class BonusShipLeavingTests
{
    [Theory]
    [InlineData(3.0, true)] // still drifting left after flying in from the right
    [InlineData(2 + 7.87 + 0.5, false)] // turned round at the left end, drifting right
    public void An_untapped_ship_leaves_past_the_left_edge_facing_left(double driftSeconds, bool facingLeftBefore)
    {
        using var game = new GameFixture(tutorialFinished: true);
        game.StepUntilLoaded();
        var objects = game.Installer.BonusShip;
        var handler = objects.FlyingBonusUfoHandler;
        handler.BonusShow();
        game.Host.StepSeconds(driftSeconds);
        Assert.Equal(facingLeftBefore, handler.DirectionIsLeft);

        handler.BonusHide();
        Assert.True(handler.DirectionIsLeft);
        Assert.Equal(1f, objects.Ship.Transform.LocalScale.X);

        // Leftwards all the way, over two seconds, until it is wholly past the band's left edge.
        var band = objects.Band.Rect;
        var width = objects.Ship.RectTransform.Rect.Width;
        var x = objects.Ship.RectTransform.AnchoredPosition.X;
        for (var frame = 0; frame < 110; frame++)
        {
            game.Host.Step();
            var next = objects.Ship.RectTransform.AnchoredPosition.X;
            Assert.True(next <= x, "the leaving ship turned right");
            x = next;
        }

        Assert.True(objects.Ship.GameObject.ActiveSelf, "it is gone before its two seconds are up");
        game.Host.StepSeconds(0.3);
        Assert.False(objects.Ship.GameObject.ActiveSelf);
        Assert.Equal(band.X - width, objects.Ship.RectTransform.AnchoredPosition.X, 1f);
    }
}
