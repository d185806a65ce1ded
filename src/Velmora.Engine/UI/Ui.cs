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
        w.anchorMin = anchor;
        w.anchorMax = anchor;
        w.pivot = pivot ?? anchor;
        w.sizeDelta = size;
        w.anchoredPosition = position;
        return w;
    }

    /// <summary>Fills the parent, less the given margins.</summary>
    public static T Stretch<T>(this T w, float left = 0, float top = 0, float right = 0, float bottom = 0) where T : Widget
    {
        w.anchorMin = Vector2.Zero;
        w.anchorMax = Vector2.One;
        w.offsetMin = new Vector2(left, top);
        w.offsetMax = new Vector2(-right, -bottom);
        return w;
    }

    /// <summary>A band across the parent's width at a distance from its top.</summary>
    public static T StretchTop<T>(this T w, float top, float height, float left = 0, float right = 0) where T : Widget
    {
        w.anchorMin = Vector2.Zero;
        w.anchorMax = new Vector2(1, 0);
        w.offsetMin = new Vector2(left, top);
        w.offsetMax = new Vector2(-right, top + height);
        return w;
    }

    /// <summary>A band across the parent's width at a distance from its bottom.</summary>
    public static T StretchBottom<T>(this T w, float bottom, float height, float left = 0, float right = 0) where T : Widget
    {
        w.anchorMin = new Vector2(0, 1);
        w.anchorMax = Vector2.One;
        w.offsetMin = new Vector2(left, -bottom - height);
        w.offsetMax = new Vector2(-right, -bottom);
        return w;
    }

    /// <summary>Fills a fraction of the parent: x and y from 0 to 1 for the top-left and bottom-right corners.</summary>
    public static T Region<T>(this T w, float x0, float y0, float x1, float y1) where T : Widget
    {
        w.anchorMin = new Vector2(x0, y0);
        w.anchorMax = new Vector2(x1, y1);
        w.offsetMin = Vector2.Zero;
        w.offsetMax = Vector2.Zero;
        return w;
    }

    /// <summary>The size a layout group gives this widget.</summary>
    public static T Sized<T>(this T w, float width, float height) where T : Widget
    {
        w.preferredWidth = width;
        w.preferredHeight = height;
        w.sizeDelta = new Vector2(width, height);
        return w;
    }

    /// <summary>The height a vertical layout gives this widget (width from the layout).</summary>
    public static T Height<T>(this T w, float height) where T : Widget
    {
        w.preferredHeight = height;
        w.sizeDelta = new Vector2(w.sizeDelta.X, height);
        return w;
    }

    /// <summary>The width a horizontal layout gives this widget.</summary>
    public static T Width<T>(this T w, float width) where T : Widget
    {
        w.preferredWidth = width;
        w.sizeDelta = new Vector2(width, w.sizeDelta.Y);
        return w;
    }

    // ---- building --------------------------------------------------------------------------

    public static Widget AddContainer(this Widget parent, string name) => parent.Add(new Widget(name));

    /// <summary>A themed panel filling the parent (place it afterwards).</summary>
    public static UiImage AddPanel(this Widget parent, string name, Color32? color = null)
    {
        var t = parent.theme;
        return parent.Add(new UiImage(name) { color = color ?? t.panel, shape = UiShape.RoundedRectangle, cornerRadius = t.cornerRadius });
    }

    public static UiImage AddImage(this Widget parent, string name, Color32 color) => parent.Add(new UiImage(name) { color = color });

    public static UiText AddText(this Widget parent, string text, float? size = null, TextAlign align = TextAlign.Center, Color32? color = null, string name = "")
    {
        var t = parent.theme;
        float s = size ?? t.bodySize;
        var label = parent.Add(new UiText(name.Length > 0 ? name : "text", text) { fontSize = s, alignment = align, color = color ?? t.text });
        label.preferredHeight = MathF.Round(s * 1.5f);
        return label;
    }

    public static UiButton AddButton(this Widget parent, string text, Action? onClick = null, ButtonStyle style = ButtonStyle.Primary, string name = "")
    {
        var t = parent.theme;
        var b = new UiButton(name.Length > 0 ? name : text, text);
        b.ApplyStyle(t, style);
        b.label.fontSize = t.bodySize;
        b.label.color = t.text;
        b.cornerRadius = t.cornerRadius;
        b.sizeDelta = new Vector2(t.buttonWidth, t.buttonHeight);
        b.preferredHeight = t.buttonHeight;
        if (onClick != null)
        {
            b.onClick += onClick;
        }
        return parent.Add(b);
    }

    public static UiSlider AddSlider(this Widget parent, string name, float min = 0, float max = 1, float value = 0)
    {
        var t = parent.theme;
        var s = new UiSlider(name) { minValue = min, maxValue = max };
        s.SetValueWithoutNotify(value);
        s.fill.color = t.primary;
        s.background.color = t.barBackground;
        s.handle.color = t.text;
        s.sizeDelta = new Vector2(t.buttonWidth, t.barHeight);
        s.preferredHeight = t.barHeight;
        return parent.Add(s);
    }

    public static UiToggle AddToggle(this Widget parent, string text, bool isOn = false, Action<bool>? onChanged = null, string name = "")
    {
        var t = parent.theme;
        var tg = new UiToggle(name.Length > 0 ? name : text, text);
        tg.SetIsOnWithoutNotify(isOn);
        tg.label.fontSize = t.bodySize;
        tg.label.color = t.text;
        tg.checkmark.color = t.success;
        tg.sizeDelta = new Vector2(t.buttonWidth, 40);
        tg.preferredHeight = 40;
        if (onChanged != null)
        {
            tg.onValueChanged += onChanged;
        }
        return parent.Add(tg);
    }

    public static UiInputField AddInputField(this Widget parent, string name, string placeholder = "", int maxLength = 0, InputContentType content = InputContentType.Standard)
    {
        var t = parent.theme;
        var f = new UiInputField(name, placeholder) { maxLength = maxLength, contentType = content, color = t.fieldBackground, outlineColor = t.secondary };
        f.textLabel.fontSize = t.bodySize;
        f.textLabel.color = t.text;
        f.placeholderLabel.fontSize = t.bodySize;
        f.placeholderLabel.color = t.textDim;
        f.sizeDelta = new Vector2(t.buttonWidth * 1.4f, t.fieldHeight);
        f.preferredHeight = t.fieldHeight;
        return parent.Add(f);
    }

    /// <summary>A vertical list filling the parent; add rows to its <see cref="UiScrollView.content"/>.</summary>
    public static UiScrollView AddScrollView(this Widget parent, string name, float spacing = -1)
    {
        var t = parent.theme;
        var s = parent.Add(new UiScrollView(name));
        s.content.spacing = spacing >= 0 ? spacing : t.spacing;
        return s;
    }

    public static UiPageView AddPageView(this Widget parent, string name) => parent.Add(new UiPageView(name));

    public static UiVerticalLayout AddVertical(this Widget parent, string name, float spacing = -1, bool controlWidth = true)
    {
        var t = parent.theme;
        return parent.Add(new UiVerticalLayout(name) { spacing = spacing >= 0 ? spacing : t.spacing, controlChildWidth = controlWidth });
    }

    public static UiHorizontalLayout AddHorizontal(this Widget parent, string name, float spacing = -1, bool controlHeight = true)
    {
        var t = parent.theme;
        return parent.Add(new UiHorizontalLayout(name) { spacing = spacing >= 0 ? spacing : t.spacing, controlChildHeight = controlHeight });
    }

    public static UiGridLayout AddGrid(this Widget parent, string name, Vector2 cellSize, int columns = 0)
    {
        var t = parent.theme;
        return parent.Add(new UiGridLayout(name) { cellSize = cellSize, columns = columns, cellSpacing = new Vector2(t.spacing, t.spacing) });
    }

    public static UiBar AddBar(this Widget parent, string name, Color32? fillColor = null)
    {
        var t = parent.theme;
        var b = new UiBar(name) { color = t.barBackground, fillColor = fillColor ?? t.primary };
        b.sizeDelta = new Vector2(t.buttonWidth, t.barHeight);
        b.preferredHeight = t.barHeight;
        return parent.Add(b);
    }

    /// <summary>A message box over the whole parent (it starts closed).</summary>
    public static UiMessageBox AddMessageBox(this Widget parent, string name = "MessageBox") => parent.Add(new UiMessageBox(name));

    /// <summary>A loading cover over the whole parent (it starts hidden).</summary>
    public static UiLoadingOverlay AddLoadingOverlay(this Widget parent, string name = "LoadingOverlay") => parent.Add(new UiLoadingOverlay(name));
}
