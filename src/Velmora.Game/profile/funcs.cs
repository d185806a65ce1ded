using System.Globalization;

namespace Velmora.Game;

/// <summary>Shared helpers of the game. Other files add more members (funcs.*.cs).</summary>
#pragma warning disable CS8981 // the helpers have always been called funcs
public static partial class funcs
#pragma warning restore CS8981
{
    /// <summary>
    /// A mark or split as a race clock shows it: "9.58" below a minute, "1:23.12" from a minute.
    /// The value is rounded to hundredths before it is split, so 59.999 reads "1:00.00", and the
    /// seconds after the colon always have two digits ("2:05.50").
    /// </summary>
    public static string GetTimeStringFormat(float time)
    {
        double hundredths = Math.Round((double)time * 100, MidpointRounding.AwayFromZero);
        if (!double.IsFinite(hundredths))
        {
            return time.ToString("0.00", CultureInfo.InvariantCulture);
        }
        if (hundredths < 6000)
        {
            return (hundredths / 100).ToString("0.00", CultureInfo.InvariantCulture);
        }
        double minutes = Math.Floor(hundredths / 6000);
        double rest = hundredths - minutes * 6000;
        return minutes.ToString("0", CultureInfo.InvariantCulture) + ":"
            + (rest / 100).ToString("00.00", CultureInfo.InvariantCulture);
    }
}
