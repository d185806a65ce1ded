using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>One face slider of the customiser: a face shape of the look, from 0 to 1.</summary>
public sealed class FaceShapeSelecter
{
    private readonly Customizer _customizer;

    public FaceShapeSelecter(Customizer customizer, Widget parent, string faceShapeType, int index)
    {
        ArgumentNullException.ThrowIfNull(customizer);
        ArgumentNullException.ThrowIfNull(parent);
        _customizer = customizer;
        this.faceShapeType = faceShapeType;
        var t = parent.Theme;
        var row = parent.AddContainer(faceShapeType).Place(Anchor.TopLeft, new Vector2(0, 34 + index * 32), new Vector2(226, 30));
        nameLabel = row.AddText(faceShapeType.Replace('_', ' '), t.SmallSize, TextAlign.Left, t.TextDim, "name").Region(0, 0, 0.45f, 1);
        slider = row.AddSlider(faceShapeType, 0f, 1f, 0f).Region(0.47f, 0.2f, 1f, 0.8f);
        slider.OnValueChanged += SetFaceShape;
    }

    public string faceShapeType { get; }

    public UiText nameLabel { get; }

    public UiSlider slider { get; }

    public float value { get; private set; }

    /// <summary>The slider moved: the value, kept within 0 to 1, goes to the look.</summary>
    public void SetFaceShape(float v)
    {
        value = Math.Clamp(v, 0f, 1f);
        _customizer.SetFaceShape(value, faceShapeType);
    }

    /// <summary>A random value from 0 to 1.1; the slider keeps it within its range and applies it.</summary>
    public void randomize() => slider.Value = GameEngine.Require.Random.Range(0f, 1.1f);
}
