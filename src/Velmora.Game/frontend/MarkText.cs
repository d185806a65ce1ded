/*
 * Turns events and results into display text. Mark settles the result type first, so a DNF never
 * reaches number formatting, then splits field distances from track times.
 */
using System.Globalization;

namespace Velmora.Game;

/// <summary>How screens write events and marks ("Men's 100m", "10.52", "7.85 m", "DNF").</summary>
public static class MarkText
{
    public static string EventName(_Event e) => GenderName(e.gender) + " " + DisciplineName(e.discipline);

    public static string DisciplineName(Discipline d) => DisciplineStrings.strings.TryGetValue(d, out var n) ? n : d.ToString();

    public static string GenderName(Gender g) => g switch
    {
        Gender.Men => "Men's",
        Gender.Women => "Women's",
        Gender.Mixed => "Mixed",
        _ => "",
    };

    public static string Mark(Discipline d, float mark, ResultType type = ResultType.regular)
    {
        if (type is ResultType.DQ or ResultType.DNF or ResultType.Foul)
        {
            return type.ToString();
        }
        if (_Event.CheckIfFieldEvent(d))
        {
            // Only a negative distance reads NM; 0 still prints as "0.00 m".
            return mark < 0 ? "NM" : mark.ToString("0.00", CultureInfo.InvariantCulture) + " m";
        }
        // TrackBadMark is the threshold for having no time, so a mark equal to it also reads "-".
        return mark >= Result.TrackBadMark ? "-" : funcs.GetTimeStringFormat(mark);
    }

    public static string Mark(Result r) => Mark(r.discipline, r.Mark, r.resultType);
}
