namespace Velmora.Engine.UI;

/// <summary>How an image's fill amount cuts it (bars fill from the left or from the bottom).</summary>
public enum FillMethod
{
    /// <summary>The whole image is drawn whatever the fill amount.</summary>
    None = 0,

    /// <summary>From the left edge (or the right with <see cref="UiImage.FillFromEnd"/>).</summary>
    Horizontal = 1,

    /// <summary>From the bottom edge (or the top with <see cref="UiImage.FillFromEnd"/>).</summary>
    Vertical = 2,
}
