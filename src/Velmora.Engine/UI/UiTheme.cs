namespace Velmora.Engine.UI;

/// <summary>
/// The one palette and set of sizes every screen is built with, so the game looks like one game.
/// Immutable: make a changed copy with <c>with</c>-style init properties and give it to a canvas.
/// </summary>
public sealed class UiTheme
{
    /// <summary>The game's look.</summary>
    public static readonly UiTheme Default = new();

    // palette
    public Color32 Background { get; init; } = new(16, 22, 34);
    public Color32 Panel { get; init; } = new(28, 36, 52, 240);
    public Color32 PanelLight { get; init; } = new(44, 56, 78, 245);
    public Color32 Overlay { get; init; } = new(0, 0, 0, 170);
    public Color32 Primary { get; init; } = new(24, 118, 210);
    public Color32 Secondary { get; init; } = new(70, 82, 104);
    public Color32 Accent { get; init; } = new(255, 176, 32);
    public Color32 Danger { get; init; } = new(227, 0, 23);
    public Color32 Success { get; init; } = new(0, 195, 13);
    public Color32 Warning { get; init; } = new(255, 137, 0);
    public Color32 Disabled { get; init; } = new(90, 94, 104);
    public Color32 Text { get; init; } = new(242, 244, 248);
    public Color32 TextDim { get; init; } = new(164, 174, 192);
    public Color32 TextDark { get; init; } = new(20, 24, 32);
    public Color32 FieldBackground { get; init; } = new(12, 16, 26);
    public Color32 BarBackground { get; init; } = new(0, 0, 0, 150);
    public Color32 SpeedBar { get; init; } = new(0, 195, 13);
    public Color32 StaminaBar { get; init; } = new(30, 144, 255);
    public Color32 LacticBar { get; init; } = new(227, 0, 23);
    public Color32 PaceBar { get; init; } = new(255, 200, 0);
    public Color32 TapArea { get; init; } = new(255, 255, 255, 18);

    // sizes, in canvas units
    public float TitleSize { get; init; } = 48;
    public float HeadingSize { get; init; } = 32;
    public float BodySize { get; init; } = 24;
    public float SmallSize { get; init; } = 18;
    public float ButtonHeight { get; init; } = 64;
    public float ButtonWidth { get; init; } = 280;
    public float FieldHeight { get; init; } = 56;
    public float Padding { get; init; } = 16;
    public float Spacing { get; init; } = 12;
    public float CornerRadius { get; init; } = 10;
    public float BarHeight { get; init; } = 18;
}
