/*
 * Checks which image UiRenderer.FindBackdrop accepts as a solid cover for a 1280 x 720 window.
 * Menu builds a small canvas, lets the caller alter it and ticks the engine once; the tests then
 * search the result. The theory spoils the background in one way per case and expects no backdrop,
 * with one untouched case as the control. The last test stacks three canvases to check which cover
 * wins and what is found once it is hidden.
 */
using System.Numerics;
using Velmora.Desktop.Ui;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Desktop.Tests;

/// <summary>
/// The screen that covers the whole window with a solid colour: the frame starts with that colour
/// and nothing under it is drawn, so only a picture that really hides everything may count.
/// </summary>
public sealed class BackdropTests
{
    private static readonly Color32 Navy = new(17, 22, 34, 255);

    /// <summary>A menu canvas over a 1280 x 720 window: its background, a panel and a button on it.</summary>
    private static (GameEngine engine, UiImage background) Menu(Action<UiImage, Widget> change)
    {
        var engine = new GameEngine(1);
        // The engine is entered before the canvas is made, because Canvas.Create is not told which
        // engine to use.
        _ = engine.Enter();
        engine.Input.ScreenSize = new Vector2(1280, 720);
        var canvas = Canvas.Create("menu");
        var background = canvas.Root.AddImage("background", Navy).Stretch();
        var panel = canvas.Root.AddPanel("panel").Place(Anchor.Center, Vector2.Zero, new Vector2(600, 400));
        panel.AddButton("Go", name: "go").Place(Anchor.Center, Vector2.Zero, new Vector2(200, 60));
        // The change comes after the widgets are built and before the tick, so the engine has run
        // a frame with the altered widgets by the time a test searches.
        change(background, canvas.Root);
        engine.Tick(1f / 60f);
        return (engine, background);
    }

    /// <summary>
    /// The names are matched by the switch in the theory. "solid" has no branch there and so leaves
    /// the background as Menu made it; a new name without a branch would also be tested as a solid
    /// one.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "solid", true },
        { "see-through", false },
        { "inset", false },
        { "rounded", false },
        { "outlined", false },
        { "picture", false },
        { "hidden", false },
        { "clipped", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_solid_plain_rectangle_over_the_whole_window_hides_what_is_under_it(string kind, bool hides)
    {
        var (engine, background) = Menu((bg, root) =>
        {
            switch (kind)
            {
                case "see-through":
                    // Same red, green and blue as Navy, so alpha alone decides: 250 of 255 still
                    // lets about 2% of what lies beneath show through.
                    bg.Color = new Color32(17, 22, 34, 250);
                    break;
                case "inset":
                    // An inset of 2 on a single side is enough to leave a strip of the window
                    // uncovered.
                    bg.Stretch(0, 0, 0, 2);
                    break;
                case "rounded":
                    // The rounding leaves the four corners of the window bare, though the image's
                    // bounds still span it.
                    bg.Shape = UiShape.RoundedRectangle;
                    bg.CornerRadius = 12;
                    break;
                case "outlined":
                    // The outline is opaque, but it is a second colour, and a frame can start with
                    // only one.
                    bg.OutlineWidth = 2;
                    bg.OutlineColor = new Color32(255, 255, 255, 255);
                    break;
                case "picture":
                    bg.Sprite = "ui/stadium.png";
                    break;
                case "hidden":
                    bg.Visible = false;
                    break;
                case "clipped":
                    // Set on the root and not on the background, so the search has to look at an
                    // image's parent as well as the image itself.
                    root.ClipChildren = true;
                    break;
            }
        });
        var found = new UiRenderer(default).FindBackdrop(engine, 1280, 720);
        Assert.Equal(hides, found != null);
        if (hides)
        {
            Assert.Same(background, found!.Value.image);
            Assert.Equal((17, 22, 34, 255), (found.Value.colour.R, found.Value.colour.G, found.Value.colour.B, found.Value.colour.A));
        }
    }

    [Fact]
    public void The_last_solid_backdrop_in_drawing_order_counts_and_hiding_it_uncovers_the_one_under_it()
    {
        var (engine, _) = Menu((_, _) => { });
        var over = Canvas.Create("settings", sortOrder: 5);
        // Placed by size instead of stretched: a rectangle that happens to match the window counts
        // too.
        var cover = over.Root.AddImage("cover", new Color32(30, 30, 30, 255)).Place(Anchor.TopLeft, Vector2.Zero, new Vector2(1280, 720));
        // Drawn after the cover but only 300 x 200, so the search must pass over the topmost
        // canvas and still find the cover below it.
        Canvas.Create("popup", sortOrder: 9).Root.AddPanel("box").Place(Anchor.Center, Vector2.Zero, new Vector2(300, 200));
        engine.Tick(1f / 60f);

        var ui = new UiRenderer(default);
        var found = ui.FindBackdrop(engine, 1280, 720);
        Assert.NotNull(found);
        Assert.Same(cover, found.Value.image);
        // The canvas in the result is an index into the event system's DrawOrder, not the canvas
        // itself.
        Assert.Equal(over, UiEventSystem.Of(engine).DrawOrder[found.Value.canvas]);
        cover.Visible = false;
        engine.Tick(1f / 60f);
        // With the cover hidden the search falls back to the menu's background, on the same
        // renderer, so an earlier answer must not be kept.
        Assert.Equal("background", ui.FindBackdrop(engine, 1280, 720)?.image.Name);
    }
}
