/*
 * Builds one attribute row under a given parent; UpdateValue then sets the stored value, the
 * number and the bar together so that they agree.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>One attribute on the athlete screen: its name, its value and a bar full at 200.</summary>
public sealed class AthleteDisplayAttributeDisplayer
{
    public AthleteDisplayAttributeDisplayer(Widget parent, string attributeName, Color32 barColour)
    {
        var t = parent.Theme;
        row = parent.AddContainer(attributeName).Height(40);
        nameLabel = row.AddText(attributeName, t.BodySize, TextAlign.Left, t.Text).Place(Anchor.Left, Vector2.Zero, new Vector2(190, 40));
        bar = row.AddBar(attributeName + ".bar", barColour);
        bar.Stretch(200, 11, 80, 11);
        numberLabel = row.AddText("0", t.BodySize, TextAlign.Right, t.Text).Place(Anchor.Right, Vector2.Zero, new Vector2(70, 40));
    }

    public Widget row { get; }

    public UiText nameLabel { get; }

    public UiText numberLabel { get; }

    public UiBar bar { get; }

    public float value { get; private set; }

    public void UpdateValue(float newValue) => UpdateValue(newValue, Attributes.MaxAttributes);

    /// <summary>
    /// The label rounds to a whole number and is not limited by maxValue: 250 of 200 prints "250"
    /// beside a full bar.
    /// </summary>
    public void UpdateValue(float newValue, float maxValue)
    {
        value = newValue;
        numberLabel.Text = newValue.ToString("0", CultureInfo.InvariantCulture);
        float fill = maxValue > 0 ? newValue / maxValue : 0f;
        // Math.Clamp lets NaN through, so it is turned into 0 first. The floor of 0.005 leaves a
        // sliver of bar at zero, and 150 of 200 gives 0.75.
        bar.Value = Math.Clamp(float.IsNaN(fill) ? 0f : fill, 0.005f, 1f);
    }
}
