namespace Roadstorm.Tests.Reliability;

/// <summary>
/// A reliability check at full size: minutes, not seconds, so the normal test run skips it. Set
/// ROADSTORM_SOAK=1 to run it here, or run `dotnet run -c Release --project bench/Roadstorm.Soak -- soak`.
/// </summary>
public sealed class SoakFactAttribute : FactAttribute
{
    public SoakFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("ROADSTORM_SOAK") != "1")
            Skip = "Soak size: set ROADSTORM_SOAK=1, or run `dotnet run -c Release --project bench/Roadstorm.Soak -- soak`";
    }
}
