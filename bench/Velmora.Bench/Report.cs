using System.Globalization;

namespace Velmora.Bench;

/// <summary>Figures on standard output, one per line as "name: value unit".</summary>
internal static class Report
{
#pragma warning disable RS0030 // a console program: its figures are its output
    public static void Line(string text) => Console.Out.WriteLine(text);
#pragma warning restore RS0030

    public static void Figure(string name, double value, string unit) =>
        Line(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));
}
