using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>A full-screen cover with a title and a progress bar, shown while a scene loads.</summary>
public class UiLoadingOverlay : UiImage
{
    public UiLoadingOverlay(string name = "LoadingOverlay")
        : base(name)
    {
        var t = UiTheme.Default;
        Color = t.Background;
        Title = Add(new UiText(name + ".title", "Loading") { FontSize = t.HeadingSize, Color = t.Text, Bold = true });
        Title.Place(Anchor.Center, new Vector2(0, -50), new Vector2(800, 60));
        Bar = Add(new UiBar(name + ".bar") { FillColor = t.Accent });
        Bar.Place(Anchor.Center, new Vector2(0, 20), new Vector2(640, 24));
        Hint = Add(new UiText(name + ".hint", "") { FontSize = t.SmallSize, Color = t.TextDim });
        Hint.Place(Anchor.Center, new Vector2(0, 80), new Vector2(900, 40));
        Visible = false;
    }

    public override WidgetKind Kind => WidgetKind.LoadingOverlay;

    public UiText Title { get; }

    public UiBar Bar { get; }

    /// <summary>A line under the bar (a tip, the scene's name).</summary>
    public UiText Hint { get; }

    /// <summary>The bar's fill image, whose fill amount is the progress.</summary>
    public UiImage ProgressImage => Bar.Fill;

    public float Progress
    {
        get => Bar.Value;
        set => Bar.Value = value;
    }
}
