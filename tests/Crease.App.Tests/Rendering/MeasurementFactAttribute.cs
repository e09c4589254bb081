namespace Crease.App.Tests.Rendering;

/// <summary>A window measurement for docs/PERFORMANCE.md: skipped, with the reason shown, unless <c>CREASE_MEASURE</c> is set.</summary>
/// <remarks>Its figures depend on how busy the machine is, so it runs on request on a quiet machine, never as part of the suite.</remarks>
internal sealed class MeasurementFactAttribute : FactAttribute
{
    public MeasurementFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        Skip = Environment.GetEnvironmentVariable("CREASE_MEASURE") is null
            ? "a measurement for docs/PERFORMANCE.md: run it with CREASE_MEASURE=1 on a quiet machine"
            : new WindowFactAttribute().Skip;
    }
}
