namespace Velmora.Game;

/// <summary>Configuration of an athlete for the discipline it runs.</summary>
public sealed partial class Athlete
{
    /// <summary>Configures the athlete for its discipline, gender, attributes, items and history.</summary>
    public void InitializeAthlete(AthleteData athleteData, Discipline discipline, Gender gender, int myLeg)
    {
        leg = myLeg;
        data = athleteData;
        this.discipline = discipline;
        this.gender = gender;
        isStaminaEvent = _Event.CheckIfStaminaEvent(discipline);
        FieldEvent = _Event.CheckIfFieldEvent(discipline);
        MaxLimit = gender == Gender.Men ? 9.25f : 8.3f;
        AccelBreak = gender == Gender.Men ? 5.45f : 4.5f;
        plusAmount = MathF.Max(1f, plusAmount);
        Stamina = MaxStamina;
        Pace = MaxLimit;
    }
}
