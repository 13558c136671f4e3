using System.Globalization;

namespace Brackwater.Fuzz;

/// <summary>The figures of one target's run; <see cref="Extra"/> holds what only that target measures.</summary>
public sealed record FuzzSummary(string Target, int Cases, int Crashes, int Hangs, long Warnings, double MaxMs, double MaxMb, string Extra = "")
{
    public string Line()
    {
        var c = CultureInfo.InvariantCulture;
        double perCase = Cases == 0 ? 0 : (double)Warnings / Cases;
        var line = string.Create(c, $"fuzz {Target}: cases={Cases} crashes={Crashes} hangs={Hangs} warnings_per_case={perCase:0.000} max_ms={MaxMs:0.0} max_mb={MaxMb:0.00}");
        return Extra.Length == 0 ? line : line + " " + Extra;
    }
}
