using Velmora.Engine;
using System.Numerics;
using Raylib_cs;
using Velmora.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Velmora.Desktop.Ui;

/// <summary>
/// Draws the engine's widget trees on top of the 3D view: every shown canvas in sort order, each
/// tree depth first, parents under children. Images are filled rectangles, rounded rectangles or
/// ellipses (cut by their fill amount) with outlines; texts are drawn with the shipped font, aligned,
/// wrapped, in bold and with a caret; widgets that clip their children get a scissor rectangle.
/// </summary>
internal sealed class UiRenderer
{
    private readonly Font _font;
    private readonly Dictionary<UiText, Wrapped> _wrapCache = new();
    private readonly List<UiRect> _clipStack = new();
    private readonly Dictionary<string, Texture2D?> _pictures = new();

    public UiRenderer(Font font) => _font = font;

    // Flat shapes (panels, bars, outlines, the caret) take their colour from their corners only:
    // raylib draws them through its texture shader with a white texel, a texture read per pixel
    // that a software rasteriser pays for over every panel. This shader leaves the read out (the
    // same colours). Text, pictures and model views keep raylib's shader.
    private const string ShapeFs = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * colDiffuse;
        }
        """;

    private Shader _shapeShader;
    private bool _shapeShaderTried;
    private bool _inShapes;

    /// <summary>Switches to the flat shape shader (raylib draws what it has queued first).</summary>
    private void BeginShapes()
    {
        if (_inShapes)
        {
            return;
        }
        if (!_shapeShaderTried)
        {
            _shapeShaderTried = true;
            _shapeShader = Raylib.LoadShaderFromMemory(null, ShapeFs);
            if (!Raylib.IsShaderValid(_shapeShader))
            {
                Log.Error("ui: the shape shader did not compile; shapes use the texture shader");
                _shapeShader = default;
            }
        }
        if (_shapeShader.Id != 0)
        {
            Raylib.BeginShaderMode(_shapeShader);
            _inShapes = true;
        }
    }

    /// <summary>Back to raylib's shader, for text, pictures and model views.</summary>
    private void EndShapes()
    {
        if (_inShapes)
        {
            Raylib.EndShaderMode();
            _inShapes = false;
        }
    }

    public int drawnWidgets { get; private set; }

    /// <summary>Draws a model view's figure into its rectangle (the 3D renderer supplies it).</summary>
    public Action<UiModelView, UiRect>? drawModel { get; set; }

    /// <summary>
    /// The solid picture that covers the whole window last in drawing order: a shown plain
    /// rectangle, fully opaque, without outline or picture, not inside a clipping parent, whose
    /// filled part spans the window. Everything drawn before it is hidden; null when there is none.
    /// </summary>
    public Backdrop? FindBackdrop(GameEngine engine, int width, int height)
    {
        Backdrop? found = null;
        var canvases = UiEventSystem.Of(engine).DrawOrder;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.Visible)
            {
                continue;
            }
            c.EnsureLayout();
            var image = LastCover(c.Root, width, height);
            if (image != null)
            {
                var colour = image.DrawColor;
                found = new Backdrop(i, image, new RlColor(colour.R, colour.G, colour.B, (byte)255));
            }
        }
        return found;
    }

    private static UiImage? LastCover(Widget w, int width, int height)
    {
        if (!w.Visible)
        {
            return null;
        }
        UiImage? found = null;
        if (w is UiImage image && w is not UiModelView && Covers(image, width, height))
        {
            found = image;
        }
        if (w.ClipChildren)
        {
            // A clipping parent could cut its children: none of them counts as covering the window.
            return found;
        }
        var children = w.Children;
        for (int i = 0; i < children.Count; i++)
        {
            found = LastCover(children[i], width, height) ?? found;
        }
        return found;
    }

    private static bool Covers(UiImage image, int width, int height)
    {
        if (image.Sprite != null || image.DrawColor.A != 255 || (image.OutlineWidth > 0 && image.OutlineColor.A > 0))
        {
            return false;
        }
        if (image.Shape == UiShape.Ellipse || (image.Shape == UiShape.RoundedRectangle && image.CornerRadius > 0))
        {
            return false;
        }
        var r = image.ScreenFillRect;
        return r.X <= 0 && r.Y <= 0 && r.X + r.Width >= width && r.Y + r.Height >= height;
    }

    public void Draw(GameEngine engine, Backdrop? backdrop = null)
    {
        drawnWidgets = 0;
        var canvases = UiEventSystem.Of(engine).DrawOrder;
        for (int i = backdrop?.canvas ?? 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.Visible)
            {
                continue;
            }
            c.EnsureLayout();
            _clipStack.Clear();
            // In the backdrop's canvas, what comes before the backdrop is under it and not drawn;
            // the backdrop's own colour is the frame's clear.
            _hiddenUntil = backdrop != null && backdrop.Value.canvas == i ? backdrop.Value.image : null;
            DrawTree(c.Root, c.ScaleFactor);
            _hiddenUntil = null;
            if (_clipStack.Count > 0)
            {
                Raylib.EndScissorMode();
                _clipStack.Clear();
            }
        }
        DrawFocus(engine);
        EndShapes();
        if (_wrapCache.Count > 512)
        {
            _wrapCache.Clear();
        }
    }

    private void DrawTree(Widget w, float scale)
    {
        if (!w.Visible)
        {
            return;
        }
        if (_hiddenUntil != null)
        {
            if (ReferenceEquals(w, _hiddenUntil))
            {
                _hiddenUntil = null;
            }
        }
        else
        {
            DrawOwn(w, scale);
        }
        var children = w.Children;
        if (children.Count == 0)
        {
            return;
        }
        bool clip = w.ClipChildren;
        if (clip)
        {
            var r = w.ScreenRect;
            var box = _clipStack.Count > 0 ? _clipStack[^1].Intersect(r) : r;
            _clipStack.Add(box);
            Scissor(box);
        }
        for (int i = 0; i < children.Count; i++)
        {
            DrawTree(children[i], scale);
        }
        if (clip)
        {
            _clipStack.RemoveAt(_clipStack.Count - 1);
            if (_clipStack.Count > 0)
            {
                Scissor(_clipStack[^1]);
            }
            else
            {
                Raylib.EndScissorMode();
            }
        }
    }

    /// <summary>The widget's own picture or text (its children are drawn by the caller).</summary>
    private void DrawOwn(Widget w, float scale)
    {
        switch (w)
        {
            case UiModelView view:
                DrawImage(view, scale);
                EndShapes();
                drawModel?.Invoke(view, view.ScreenRect);
                break;
            case UiImage image:
                DrawImage(image, scale);
                break;
            case UiText text:
                DrawText(text);
                break;
        }
    }

    /// <summary>A ring round the control that has the keyboard or pad focus (a text field shows its caret instead).</summary>
    private void DrawFocus(GameEngine engine)
    {
        var f = UiEventSystem.Of(engine).Focused;
        if (f == null || f is UiInputField || !f.VisibleInHierarchy || f.Canvas?.Visible != true)
        {
            return;
        }
        var r = f.ScreenRect;
        var rect = new Rectangle(r.X - 4, r.Y - 4, r.Width + 8, r.Height + 8);
        float roundness = MathF.Min(1f, 24f / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)));
        BeginShapes();
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, 3f, C(f.Theme.Accent));
    }

    /// <summary>A shipped picture by its path under assets/ (loaded once); null when it is missing (logged once, the flat colour is drawn).</summary>
    private Texture2D? Picture(string name)
    {
        if (_pictures.TryGetValue(name, out var known))
        {
            return known;
        }
        if (name.StartsWith(WebPictures.Prefix, StringComparison.Ordinal))
        {
            return WebPicture(name);
        }
        Texture2D? loaded = null;
        var path = AssetPaths.Find(name);
        if (path != null)
        {
            var t = Raylib.LoadTexture(path);
            if (t.Id != 0)
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                loaded = t;
            }
        }
        if (loaded == null)
        {
            Log.Error("ui: no picture '" + name + "' under assets");
        }
        _pictures[name] = loaded;
        return loaded;
    }

    /// <summary>A downloaded picture (once it has arrived); one that does not decode is logged once and the flat colour drawn.</summary>
    private Texture2D? WebPicture(string name)
    {
        var bytes = WebPictures.Find(name);
        if (bytes == null || WebPictures.Kind(bytes) is not { } kind)
        {
            return null;
        }
        Texture2D? loaded = null;
        var image = Raylib.LoadImageFromMemory(kind, bytes);
        if (image.Width > 0 && image.Height > 0)
        {
            var t = Raylib.LoadTextureFromImage(image);
            if (t.Id != 0)
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                loaded = t;
            }
        }
        Raylib.UnloadImage(image);
        if (loaded == null)
        {
            Log.Error("ui: the picture from " + name[WebPictures.Prefix.Length..] + " does not decode");
        }
        _pictures[name] = loaded;
        return loaded;
    }

    private static void Scissor(UiRect r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    private void DrawImage(UiImage image, float scale)
    {
        var r = image.ScreenFillRect;
        var colour = image.DrawColor;
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }
        drawnWidgets++;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var c = C(colour);
        if (image.Sprite != null && Picture(image.Sprite) is { } picture)
        {
            EndShapes();
            Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, picture.Height), rect, Vector2.Zero, 0f, c);
            return;
        }
        float outline = image.OutlineWidth * scale;
        bool hasOutline = outline > 0 && image.OutlineColor.A > 0;
        BeginShapes();
        switch (image.Shape)
        {
            case UiShape.Ellipse:
                var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                if (colour.A > 0)
                {
                    Raylib.DrawEllipse((int)centre.X, (int)centre.Y, r.Width / 2, r.Height / 2, c);
                }
                if (hasOutline)
                {
                    Raylib.DrawEllipseLines((int)centre.X, (int)centre.Y, r.Width / 2, r.Height / 2, C(image.OutlineColor));
                }
                break;
            case UiShape.RoundedRectangle when image.CornerRadius > 0:
                float shortest = MathF.Min(r.Width, r.Height);
                float roundness = MathF.Min(1f, image.CornerRadius * scale * 2f / MathF.Max(1f, shortest));
                if (colour.A > 0)
                {
                    Raylib.DrawRectangleRounded(rect, roundness, 8, c);
                }
                if (hasOutline)
                {
                    Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, outline, C(image.OutlineColor));
                }
                break;
            default:
                if (colour.A > 0)
                {
                    Raylib.DrawRectangleRec(rect, c);
                }
                if (hasOutline)
                {
                    Raylib.DrawRectangleLinesEx(rect, outline, C(image.OutlineColor));
                }
                break;
        }
    }

    private void DrawText(UiText t)
    {
        var s = t.Text;
        if (string.IsNullOrEmpty(s) && t.CaretIndex < 0)
        {
            return;
        }
        drawnWidgets++;
        EndShapes();
        var r = t.ScreenRect;
        float size = MathF.Max(1f, t.ScaledFontSize);
        float spacing = size * 0.02f;
        var colour = C(t.DrawColor);
        float lineH = size * 1.15f;
        if (t.Wrap || s.Contains('\n'))
        {
            var lines = Wrap(t, s, r.Width, size, spacing);
            float total = lines.Count * lineH;
            float y = r.Y + (r.Height - total) * t.AlignY;
            for (int i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                float w = line.width;
                float x = r.X + (r.Width - w) * t.AlignX;
                Glyphs(line.text, new Vector2(x, y + (lineH - size) / 2), size, spacing, colour, t.Bold);
                y += lineH;
            }
            return;
        }
        var m = s.Length > 0 ? Raylib.MeasureTextEx(_font, s, size, spacing) : new Vector2(0, size);
        float tx = r.X + (r.Width - m.X) * t.AlignX;
        float ty = r.Y + (r.Height - size) * t.AlignY;
        if (s.Length > 0)
        {
            Glyphs(s, new Vector2(tx, ty), size, spacing, colour, t.Bold);
        }
        if (t.CaretIndex >= 0 && t.CaretVisible)
        {
            int at = Math.Min(t.CaretIndex, s.Length);
            float cx = tx + (at > 0 ? Raylib.MeasureTextEx(_font, s[..at], size, spacing).X : 0f) + 1f;
            BeginShapes();
            Raylib.DrawRectangleRec(new Rectangle(cx, ty, MathF.Max(1f, size * 0.06f), size), colour);
        }
    }

    private void Glyphs(string s, Vector2 at, float size, float spacing, RlColor colour, bool bold)
    {
        var p = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        Raylib.DrawTextEx(_font, s, p, size, spacing, colour);
        if (bold)
        {
            Raylib.DrawTextEx(_font, s, p + new Vector2(MathF.Max(1f, size / 28f), 0), size, spacing, colour);
        }
    }

    /// <summary>Lines of a text broken at its width; kept while the text, width and size stay the same.</summary>
    private List<(string text, float width)> Wrap(UiText t, string s, float width, float size, float spacing)
    {
        if (_wrapCache.TryGetValue(t, out var cached) && ReferenceEquals(cached.source, s) && cached.width == width && cached.size == size)
        {
            return cached.lines;
        }
        var lines = new List<(string, float)>();
        foreach (var paragraph in s.Split('\n'))
        {
            if (!t.Wrap)
            {
                lines.Add((paragraph, Raylib.MeasureTextEx(_font, paragraph, size, spacing).X));
                continue;
            }
            var words = paragraph.Split(' ');
            string current = "";
            foreach (var word in words)
            {
                string attempt = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Raylib.MeasureTextEx(_font, attempt, size, spacing).X > width)
                {
                    lines.Add((current, Raylib.MeasureTextEx(_font, current, size, spacing).X));
                    current = word;
                }
                else
                {
                    current = attempt;
                }
            }
            lines.Add((current, Raylib.MeasureTextEx(_font, current, size, spacing).X));
        }
        _wrapCache[t] = new Wrapped(s, width, size, lines);
        return lines;
    }

    private static RlColor C(Color32 c) => new(c.R, c.G, c.B, c.A);

    /// <summary>A window-covering picture: its canvas's place in drawing order, the widget, its colour.</summary>
    internal readonly record struct Backdrop(int canvas, UiImage image, RlColor colour);

    private Widget? _hiddenUntil;

    private sealed record Wrapped(string source, float width, float size, List<(string text, float width)> lines);
}
