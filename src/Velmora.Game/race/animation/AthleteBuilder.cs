using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Rendering;
using Velmora.Engine.Storage;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// Builds an athlete's visible body and dresses it. The body is the "Model" child of the athlete:
/// it carries the animator (with the athlete controller) that poses the skeleton and the figure the
/// desktop draws. The look comes from the team (kit colours, bib number) and from the athlete's
/// stored appearance (skin, hair, build, height). <see cref="Animate"/> only drives the animator.
/// </summary>
public static class AthleteBuilder
{
    /// <summary>The model's resting roll: the figure stands upright at 90 degrees, and the bend lean adds to it.</summary>
    public const float ModelRoll = 90f;

    /// <summary>Height of a woman whose look is not stored, in metres.</summary>
    public const float DefaultWomenHeight = 1.70f;

    /// <summary>
    /// The athlete's model and its animator: the ones given, else the "Model" child (made, standing
    /// at its resting roll, when missing) with its animator; the figure is added when missing.
    /// </summary>
    public static (Transform model, Animator animator) BuildModel(Transform athlete, Transform? model = null, Animator? animator = null)
    {
        ArgumentNullException.ThrowIfNull(athlete);
        if (model == null)
        {
            var existing = athlete.Find("Model");
            if (existing != null)
            {
                model = existing;
            }
            else
            {
                var go = new GameObject("Model", athlete.GameObject.Engine);
                go.Transform.SetParent(athlete, false);
                go.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0, 0, ModelRoll));
                model = go.Transform;
            }
        }
        var m = model.GameObject;
        animator ??= m.GetComponent<Animator>() ?? m.AddComponent<Animator>();
        animator.RuntimeAnimatorController ??= AthleteAnimatorController.For(m.Engine);
        // The model stands up by its resting roll; the figure undoes it so only the bend lean shows.
        animator.RootCorrection = MathUtil.FromEulerDegrees(new Vector3(0, 0, -ModelRoll));
        if (m.GetComponent<HumanFigure>() == null)
        {
            m.AddComponent<HumanFigure>().Animator = animator;
        }
        return (model, animator);
    }

    /// <summary>Kit colours and bib from the team; skin, hair, build and height from the athlete's stored look.</summary>
    public static void ApplyLooks(Transform? model, Animator? animator, AthleteTeam? team, Athlete? athlete)
    {
        var figure = model?.GameObject.GetComponent<HumanFigure>();
        if (figure == null)
        {
            return;
        }
        if (team != null)
        {
            if (TryColour(team.topKitColour, out var top))
            {
                figure.Top = top;
            }
            if (TryColour(team.bottomKitColour, out var bottom))
            {
                figure.Bottom = bottom;
            }
            figure.BibNumber = team.Lane;
        }
        var json = athlete?.data?.appearanceData?.Body_JSON;
        if (!string.IsNullOrWhiteSpace(json))
        {
            try
            {
                var look = SaveJson.Deserialize<CharacterSetup>(json);
                figure.Skin = FromSetup(look.SkinColor, figure.Skin);
                figure.Hair = FromSetup(look.HairColor, figure.Hair);
                figure.Build = 0.9f + Math.Clamp(look.Muscles, 0f, 100f) / 100f * 0.25f + Math.Clamp(look.Fat, 0f, 30f) / 100f * 0.3f;
                if (animator != null)
                {
                    animator.BodyHeight = Math.Clamp(1.80f + look.Height, 1.5f, 2.1f);
                }
            }
            catch (Exception ex)
            {
                Log.Error(ex, "Athlete " + athlete!.Name + ": reading the athlete's look");
            }
        }
        if (athlete != null && athlete.gender == Gender.Women && animator != null && string.IsNullOrWhiteSpace(json))
        {
            animator.BodyHeight = DefaultWomenHeight;
        }
    }

    private static Color32 FromSetup(CharacterSetup.SetupColor? c, Color32 fallback) =>
        c == null ? fallback : new Color32(ToByte(c.r), ToByte(c.g), ToByte(c.b), 255);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static bool TryColour(string? hex, out Color32 colour)
    {
        colour = Color32.White;
        if (string.IsNullOrWhiteSpace(hex))
        {
            return false;
        }
        try
        {
            colour = Color32.FromHex(hex);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
