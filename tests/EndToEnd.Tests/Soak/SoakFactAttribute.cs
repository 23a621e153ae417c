namespace EndToEnd.Tests.Soak;

/// <summary>
/// A long play session, run only when <c>TEAHOUSE_SOAK_MINUTES</c> names the minutes of play
/// (<c>TEAHOUSE_SOAK_MINUTES=90 dotnet test tests/EndToEnd.Tests --filter Category=Soak</c>); skipped otherwise.
/// </summary>
public sealed class SoakFactAttribute : FactAttribute
{
    public const string Variable = "TEAHOUSE_SOAK_MINUTES";

    public SoakFactAttribute()
    {
        if (Minutes is null)
            Skip = $"A soak of many minutes of play; set {Variable} to run it.";
    }

    /// <summary>The minutes of play asked for; null when the variable is not set.</summary>
    public static double? Minutes =>
        double.TryParse(Environment.GetEnvironmentVariable(Variable), System.Globalization.CultureInfo.InvariantCulture, out var minutes) && minutes > 0 ? minutes : null;
}
