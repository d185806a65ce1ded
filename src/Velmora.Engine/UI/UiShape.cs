namespace Velmora.Engine.UI;

public enum UiShape
{
    Rectangle = 0,

    /// <summary>Corners rounded by <see cref="UiImage.CornerRadius"/>.</summary>
    RoundedRectangle = 1,

    /// <summary>The ellipse inscribed in the rectangle (knobs, dots).</summary>
    Ellipse = 2,
}
