namespace Korrins.Runtime.UI;

/// <summary>
/// Fills the four corners of its rectangle outside a rounded rectangle of <see cref="Radius"/>: laid over a
/// rectangular hole in a dark overlay, it rounds the hole's corners in the overlay's colour. Lets the pointer
/// through by default.
/// </summary>
public sealed class HoleCorners : Graphic
{
    public HoleCorners()
    {
        RaycastTarget = false;
    }

    /// <summary>Canvas units; clamped to half the shorter side when drawn.</summary>
    public float Radius { get; set; } = 16f;

    /// <summary>Straight segments per quarter circle when drawn.</summary>
    public int Segments { get; set; } = 10;
}
