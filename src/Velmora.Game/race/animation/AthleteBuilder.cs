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
            // The competition number: the registration in a tournament heat, in full (the bib fits its digits), the lane otherwise.
            figure.BibNumber = team.root != null && team.root.isTournament && team.eventRegistrationID > 0 ? team.eventRegistrationID : team.Lane;
            // The player's own team wears its abbreviation on the kit.
            figure.ChestText = team.isPlayer ? team.TeamAbbreviation : "";
        }
        var json = athlete?.data?.appearanceData?.Body_JSON;
        var look = Appearance.ReadSetup(athlete?.data);
        figure.Build = 1f;
        if (look != null)
        {
            Appearance.ApplySetup(figure, animator, look, athlete!.gender);
        }
        if (athlete != null)
        {
            GenderBuild(figure, athlete.gender);
        }
        var catalogue = AllItems.Instance ?? AllItems.CreateStartingCatalogue();
        if (team is { isPlayer: true, ignoreTeamGear: false } && team.loadout?.teamGear is { } kit && athlete != null)
        {
            // The player's team wears its kit's named gear and team-gear packs as in the menus;
            // the kit's colours are already the team's.
            Appearance.WearKitGear(figure, kit, athlete.gender, catalogue);
        }
        if (athlete?.data != null)
        {
            // Own accessories always; worn clothes except in a tournament, where the team kit rules.
            bool tournament = team?.root?.isTournament ?? false;
            Appearance.WearItems(figure, athlete.data, catalogue, clothes: !tournament);
        }
        if (athlete != null && athlete.gender == Gender.Women && animator != null && string.IsNullOrWhiteSpace(json))
        {
            animator.BodyHeight = DefaultWomenHeight;
        }
    }

    /// <summary>Men and women differ in build: broader shoulders on the men, wider hips and slimmer limbs on the women.</summary>
    public static void GenderBuild(HumanFigure figure, Gender gender)
    {
        ArgumentNullException.ThrowIfNull(figure);
        bool woman = gender == Gender.Women;
        figure.Shoulders = woman ? 0.86f : 1.08f;
        figure.Hips = woman ? 1.06f : 0.94f;
        figure.Build *= woman ? 0.9f : 1.04f;
    }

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
