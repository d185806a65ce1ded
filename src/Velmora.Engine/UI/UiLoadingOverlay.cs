using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>A full-screen cover with a title and a progress bar, shown while a scene loads.</summary>
public class UiLoadingOverlay : UiImage
{
    public UiLoadingOverlay(string name = "LoadingOverlay")
        : base(name)
    {
        var t = UiTheme.Default;
        color = t.background;
        title = Add(new UiText(name + ".title", "Loading") { fontSize = t.headingSize, color = t.text, bold = true });
        title.Place(Anchor.Center, new Vector2(0, -50), new Vector2(800, 60));
        bar = Add(new UiBar(name + ".bar") { fillColor = t.accent });
        bar.Place(Anchor.Center, new Vector2(0, 20), new Vector2(640, 24));
        hint = Add(new UiText(name + ".hint", "") { fontSize = t.smallSize, color = t.textDim });
        hint.Place(Anchor.Center, new Vector2(0, 80), new Vector2(900, 40));
        visible = false;
    }

    public override WidgetKind kind => WidgetKind.LoadingOverlay;

    public UiText title { get; }

    public UiBar bar { get; }

    /// <summary>A line under the bar (a tip, the scene's name).</summary>
    public UiText hint { get; }

    /// <summary>The bar's fill image, whose fill amount is the progress.</summary>
    public UiImage progressImage => bar.fill;

    public float progress
    {
        get => bar.value;
        set => bar.value = value;
    }
}
