using System.Globalization;

namespace Crease.Game.Tests.Reliability;

/// <summary>How big the reliability runs are: small by default, the full counts with <c>CREASE_FULL_PROOF=1</c> and in CI (<c>CI=true</c>, unless <c>CREASE_FULL_PROOF=0</c>).</summary>
/// <remarks><c>CREASE_PROOF_SEED</c> replaces the base seed, so that a failing case found elsewhere can be run again.</remarks>
internal static class ProofRun
{
    public static bool Full => Environment.GetEnvironmentVariable("CREASE_FULL_PROOF") switch
    {
        "1" => true,
        "0" => false,
        _ => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase),
    };

    public static int BaseSeed => int.TryParse(Environment.GetEnvironmentVariable("CREASE_PROOF_SEED"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed) ? seed : 20261223;

    /// <summary>True where CI says it runs (<c>CI=true</c>), which runs the cheap full counts on every change.</summary>
    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary><paramref name="always"/> cases normally, <paramref name="full"/> in a full run.</summary>
    public static int Cases(int always, int full) => Full ? full : always;

    /// <summary>Like <see cref="Cases"/>, and full on CI as well: for runs whose full count costs seconds, not minutes.</summary>
    public static int CasesFullOnCi(int always, int full) => Full || OnCi ? full : always;

    /// <summary>The seed of case <paramref name="index"/> of a run named <paramref name="kind"/>: stable across runs and machines.</summary>
    public static int Seed(string kind, int index)
    {
        var hash = 17;
        foreach (var c in kind)
            hash = unchecked(hash * 31 + c);
        return unchecked(BaseSeed + hash * 7919 + index);
    }

    /// <summary>The repository's content folder, found upward from the test's build folder.</summary>
    public static string ContentDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "levels")))
                return candidate;
        }
        throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory);
    }
}
