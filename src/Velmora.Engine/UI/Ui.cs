using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// Short ways to place widgets and to build them in the theme's look, so screens read as a list of
/// what is on them: <c>menu.AddButton("Quick race", QuickRace).Place(Anchor.Center, new(0, 40), new(320, 64))</c>.
/// </summary>
public static class Ui
{
    // ---- placement -------------------------------------------------------------------------

    /// <summary>Pins the widget to one point of its parent: <paramref name="position"/> moves its pivot (by default the same point) from there.</summary>
    public static T Place<T>(this T w, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) where T : Widget
    {
        w.AnchorMin = anchor;
        w.AnchorMax = anchor;
        w.Pivot = pivot ?? anchor;
        w.SizeDelta = size;
        w.AnchoredPosition = position;
        return w;
    }

    /// <summary>Fills the parent, less the given margins.</summary>
    public static T Stretch<T>(this T w, float left = 0, float top = 0, float right = 0, float bottom = 0) where T : Widget
    {
        w.AnchorMin = Vector2.Zero;
        w.AnchorMax = Vector2.One;
        w.OffsetMin = new Vector2(left, top);
        w.OffsetMax = new Vector2(-right, -bottom);
        return w;
    }

    /// <summary>A band across the parent's width at a distance from its top.</summary>
    public static T StretchTop<T>(this T w, float top, float height, float left = 0, float right = 0) where T : Widget
    {
        w.AnchorMin = Vector2.Zero;
        w.AnchorMax = new Vector2(1, 0);
        w.OffsetMin = new Vector2(left, top);
        w.OffsetMax = new Vector2(-right, top + height);
        return w;
    }

    /// <summary>A band across the parent's width at a distance from its bottom.</summary>
    public static T StretchBottom<T>(this T w, float bottom, float height, float left = 0, float right = 0) where T : Widget
    {
        w.AnchorMin = new Vector2(0, 1);
        w.AnchorMax = Vector2.One;
        w.OffsetMin = new Vector2(left, -bottom - height);
        w.OffsetMax = new Vector2(-right, -bottom);
        return w;
    }

    /// <summary>Fills a fraction of the parent: x and y from 0 to 1 for the top-left and bottom-right corners.</summary>
    public static T Region<T>(this T w, float x0, float y0, float x1, float y1) where T : Widget
    {
        w.AnchorMin = new Vector2(x0, y0);
        w.AnchorMax = new Vector2(x1, y1);
        w.OffsetMin = Vector2.Zero;
        w.OffsetMax = Vector2.Zero;
        return w;
    }

    /// <summary>The size a layout group gives this widget.</summary>
    public static T Sized<T>(this T w, float width, float height) where T : Widget
    {
        w.PreferredWidth = width;
        w.PreferredHeight = height;
        w.SizeDelta = new Vector2(width, height);
        return w;
    }

    /// <summary>The height a vertical layout gives this widget (width from the layout).</summary>
    public static T Height<T>(this T w, float height) where T : Widget
    {
        w.PreferredHeight = height;
        w.SizeDelta = new Vector2(w.SizeDelta.X, height);
        return w;
    }

    /// <summary>The width a horizontal layout gives this widget.</summary>
    public static T Width<T>(this T w, float width) where T : Widget
    {
        w.PreferredWidth = width;
        w.SizeDelta = new Vector2(width, w.SizeDelta.Y);
        return w;
    }

    // ---- building --------------------------------------------------------------------------

    public static Widget AddContainer(this Widget parent, string name) => parent.Add(new Widget(name));

    /// <summary>A themed panel filling the parent (place it afterwards).</summary>
    public static UiImage AddPanel(this Widget parent, string name, Color32? color = null)
    {
        var t = parent.Theme;
        return parent.Add(new UiImage(name) { Color = color ?? t.Panel, Shape = UiShape.RoundedRectangle, CornerRadius = t.CornerRadius });
    }

    public static UiImage AddImage(this Widget parent, string name, Color32 color) => parent.Add(new UiImage(name) { Color = color });

    public static UiText AddText(this Widget parent, string text, float? size = null, TextAlign align = TextAlign.Center, Color32? color = null, string name = "")
    {
        var t = parent.Theme;
        float s = size ?? t.BodySize;
        var label = parent.Add(new UiText(name.Length > 0 ? name : "text", text) { FontSize = s, Alignment = align, Color = color ?? t.Text });
        label.PreferredHeight = MathF.Round(s * 1.5f);
        return label;
    }

    public static UiButton AddButton(this Widget parent, string text, Action? activated = null, ButtonStyle style = ButtonStyle.Primary, string name = "")
    {
        var t = parent.Theme;
        var b = new UiButton(name.Length > 0 ? name : text, text);
        b.ApplyStyle(t, style);
        b.Label.FontSize = t.BodySize;
        b.Label.Color = t.Text;
        b.CornerRadius = t.CornerRadius;
        b.SizeDelta = new Vector2(t.ButtonWidth, t.ButtonHeight);
        b.PreferredHeight = t.ButtonHeight;
        if (activated != null)
        {
            b.Activated += activated;
        }
        return parent.Add(b);
    }

    public static UiSlider AddSlider(this Widget parent, string name, float min = 0, float max = 1, float value = 0)
    {
        var t = parent.Theme;
        var s = new UiSlider(name) { MinValue = min, MaxValue = max };
        s.SetValueWithoutNotify(value);
        s.Fill.Color = t.Primary;
        s.Background.Color = t.BarBackground;
        s.Handle.Color = t.Text;
        s.SizeDelta = new Vector2(t.ButtonWidth, t.BarHeight);
        s.PreferredHeight = t.BarHeight;
        return parent.Add(s);
    }

    public static UiToggle AddToggle(this Widget parent, string text, bool isOn = false, Action<bool>? onChanged = null, string name = "")
    {
        var t = parent.Theme;
        var tg = new UiToggle(name.Length > 0 ? name : text, text);
        tg.SetIsOnWithoutNotify(isOn);
        tg.Label.FontSize = t.BodySize;
        tg.Label.Color = t.Text;
        tg.Checkmark.Color = t.Success;
        tg.SizeDelta = new Vector2(t.ButtonWidth, 40);
        tg.PreferredHeight = 40;
        if (onChanged != null)
        {
            tg.OnValueChanged += onChanged;
        }
        return parent.Add(tg);
    }

    public static UiInputField AddInputField(this Widget parent, string name, string placeholder = "", int maxLength = 0, InputContentType content = InputContentType.Standard)
    {
        var t = parent.Theme;
        var f = new UiInputField(name, placeholder) { MaxLength = maxLength, ContentType = content, Color = t.FieldBackground, OutlineColor = t.Secondary };
        f.TextLabel.FontSize = t.BodySize;
        f.TextLabel.Color = t.Text;
        f.PlaceholderLabel.FontSize = t.BodySize;
        f.PlaceholderLabel.Color = t.TextDim;
        f.SizeDelta = new Vector2(t.ButtonWidth * 1.4f, t.FieldHeight);
        f.PreferredHeight = t.FieldHeight;
        return parent.Add(f);
    }

    /// <summary>A vertical list filling the parent; add rows to its <see cref="UiScrollView.Content"/>.</summary>
    public static UiScrollView AddScrollView(this Widget parent, string name, float spacing = -1)
    {
        var t = parent.Theme;
        var s = parent.Add(new UiScrollView(name));
        s.Content.Spacing = spacing >= 0 ? spacing : t.Spacing;
        return s;
    }

    public static UiPageView AddPageView(this Widget parent, string name) => parent.Add(new UiPageView(name));

    public static UiVerticalLayout AddVertical(this Widget parent, string name, float spacing = -1, bool controlWidth = true)
    {
        var t = parent.Theme;
        return parent.Add(new UiVerticalLayout(name) { Spacing = spacing >= 0 ? spacing : t.Spacing, ControlChildWidth = controlWidth });
    }

    public static UiHorizontalLayout AddHorizontal(this Widget parent, string name, float spacing = -1, bool controlHeight = true)
    {
        var t = parent.Theme;
        return parent.Add(new UiHorizontalLayout(name) { Spacing = spacing >= 0 ? spacing : t.Spacing, ControlChildHeight = controlHeight });
    }

    public static UiGridLayout AddGrid(this Widget parent, string name, Vector2 cellSize, int columns = 0)
    {
        var t = parent.Theme;
        return parent.Add(new UiGridLayout(name) { CellSize = cellSize, Columns = columns, CellSpacing = new Vector2(t.Spacing, t.Spacing) });
    }

    public static UiBar AddBar(this Widget parent, string name, Color32? fillColor = null)
    {
        var t = parent.Theme;
        var b = new UiBar(name) { Color = t.BarBackground, FillColor = fillColor ?? t.Primary };
        b.SizeDelta = new Vector2(t.ButtonWidth, t.BarHeight);
        b.PreferredHeight = t.BarHeight;
        return parent.Add(b);
    }

    /// <summary>A message box over the whole parent (it starts closed).</summary>
    public static UiMessageBox AddMessageBox(this Widget parent, string name = "MessageBox") => parent.Add(new UiMessageBox(name));

    /// <summary>A loading cover over the whole parent (it starts hidden).</summary>
    public static UiLoadingOverlay AddLoadingOverlay(this Widget parent, string name = "LoadingOverlay") => parent.Add(new UiLoadingOverlay(name));
}
