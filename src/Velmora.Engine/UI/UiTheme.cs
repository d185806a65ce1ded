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
    public Color32 background { get; init; } = new(16, 22, 34);
    public Color32 panel { get; init; } = new(28, 36, 52, 240);
    public Color32 panelLight { get; init; } = new(44, 56, 78, 245);
    public Color32 overlay { get; init; } = new(0, 0, 0, 170);
    public Color32 primary { get; init; } = new(24, 118, 210);
    public Color32 secondary { get; init; } = new(70, 82, 104);
    public Color32 accent { get; init; } = new(255, 176, 32);
    public Color32 danger { get; init; } = new(227, 0, 23);
    public Color32 success { get; init; } = new(0, 195, 13);
    public Color32 warning { get; init; } = new(255, 137, 0);
    public Color32 disabled { get; init; } = new(90, 94, 104);
    public Color32 text { get; init; } = new(242, 244, 248);
    public Color32 textDim { get; init; } = new(164, 174, 192);
    public Color32 textDark { get; init; } = new(20, 24, 32);
    public Color32 fieldBackground { get; init; } = new(12, 16, 26);
    public Color32 barBackground { get; init; } = new(0, 0, 0, 150);
    public Color32 speedBar { get; init; } = new(0, 195, 13);
    public Color32 staminaBar { get; init; } = new(30, 144, 255);
    public Color32 lacticBar { get; init; } = new(227, 0, 23);
    public Color32 paceBar { get; init; } = new(255, 200, 0);
    public Color32 tapArea { get; init; } = new(255, 255, 255, 18);

    // sizes, in canvas units
    public float titleSize { get; init; } = 48;
    public float headingSize { get; init; } = 32;
    public float bodySize { get; init; } = 24;
    public float smallSize { get; init; } = 18;
    public float buttonHeight { get; init; } = 64;
    public float buttonWidth { get; init; } = 280;
    public float fieldHeight { get; init; } = 56;
    public float padding { get; init; } = 16;
    public float spacing { get; init; } = 12;
    public float cornerRadius { get; init; } = 10;
    public float barHeight { get; init; } = 18;
}
