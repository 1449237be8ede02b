using System.Globalization;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;

namespace Korrins.Game.Board;

/// <summary>
/// The small pill at a creature's lower left that says its level: the colours of neighbouring levels repeat, so
/// the number is what tells a level-1 creature from a level-7 one at board size. It belongs to the creature's view,
/// so it rides along while the creature is dragged and hides while the gift box is still closed; it stays inside
/// the creature's own cell, so two badges never overlap on the board.
/// </summary>
public sealed class LevelBadge : Component
{
    /// <summary>Above every parked creature and its box, so a neighbour's wing never hides the number.</summary>
    public const int ParkedOrder = 7;

    /// <summary>Above the dragged creature (which is drawn over every parked one).</summary>
    public const int LiftedOrder = 11;

    public required RectangleRenderer Outline { get; init; }

    public required RectangleRenderer Back { get; init; }

    public required TextRenderer Number { get; init; }

    public int Level { get; private set; }

    public void Show(int level)
    {
        Level = level;
        Number.Text = level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Draws the badge over the dragged creature, or back among the parked ones.</summary>
    public void SetLifted(bool lifted)
    {
        Outline.SortingOrder = lifted ? LiftedOrder : ParkedOrder;
        Back.SortingOrder = Outline.SortingOrder + 1;
        Number.SortingOrder = Outline.SortingOrder + 2;
    }

    /// <summary>Makes the badge under <paramref name="view"/>: a dark pill with a white number.</summary>
    public static LevelBadge Create(Scene scene, GameObject view, Color back, Color outline)
    {
        var go = scene.CreateObject("LevelBadge", view);
        go.Transform.LocalPosition = new System.Numerics.Vector2(-0.62f, 0.1f);
        var border = scene.CreateObject("Outline", go).AddComponent<RectangleRenderer>();
        border.Size = new System.Numerics.Vector2(0.72f, 0.54f);
        border.CornerRadius = 0.15f;
        border.Color = outline;
        var fill = scene.CreateObject("Back", go).AddComponent<RectangleRenderer>();
        fill.Size = new System.Numerics.Vector2(0.64f, 0.46f);
        fill.CornerRadius = 0.13f;
        fill.Color = back;
        var text = scene.CreateObject("Number", go).AddComponent<TextRenderer>();
        text.FontSize = 0.42f;
        text.FontStyle = FontStyle.Bold;
        text.Color = Color.White;
        var badge = go.AddComponent(new LevelBadge { Back = fill, Number = text, Outline = border });
        badge.SetLifted(false);
        return badge;
    }
}
