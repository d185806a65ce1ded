using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The athlete figures of the menus: the race's own body (the same builder, animator and looks),
/// standing still off stage, drawn only inside a screen's <see cref="UiModelView"/>.
/// </summary>
public static class MenuFigure
{
    /// <summary>Where menu figures stand: far below the stadium, out of any race camera's sight.</summary>
    public static readonly Vector3 Stage = new(0, -500, 0);

    /// <summary>A standing figure under <paramref name="owner"/>, with the <see cref="Appearance"/> that dresses it.</summary>
    public static Appearance Create(GameObject owner, string name, Gender gender)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var go = new GameObject(name, owner.Engine);
        go.Transform.SetParent(owner.Transform, false);
        go.Transform.Position = Stage;
        var (model, animator) = AthleteBuilder.BuildModel(go.Transform);
        var figure = model.GameObject.GetComponent<HumanFigure>()!;
        figure.DrawnInWorld = false;
        if (gender == Gender.Women)
        {
            animator.BodyHeight = AthleteBuilder.DefaultWomenHeight;
        }
        var appearance = go.AddComponent<Appearance>();
        appearance.figure = figure;
        appearance.animator = animator;
        return appearance;
    }

    /// <summary>A model view under <paramref name="parent"/> showing <paramref name="appearance"/>'s figure.</summary>
    public static UiModelView View(Widget parent, string name, Appearance appearance, Color32? background = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(appearance);
        var view = parent.Add(new UiModelView(name) { Figure = appearance.figure, Color = background ?? Color32.Clear, CornerRadius = 8 });
        return view;
    }

    /// <summary>Turns a figure about the vertical axis, in degrees (0 faces the viewer).</summary>
    public static void Turn(Appearance appearance, float degrees)
    {
        ArgumentNullException.ThrowIfNull(appearance);
        appearance.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, degrees, 0));
    }
}
