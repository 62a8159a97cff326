using System.Globalization;

namespace Tavorine.Tests.Persistence;

/// <summary>
/// Runs code under a culture with a decimal comma and a typographic minus (U+2212), the way some European
/// cultures format numbers. Built from the invariant culture so it works with invariant globalisation too.
/// </summary>
public sealed class CommaCulture : IDisposable
{
    private readonly CultureInfo _before = CultureInfo.CurrentCulture;

    public CommaCulture()
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        culture.NumberFormat.NumberGroupSeparator = ".";
        culture.NumberFormat.NegativeSign = "\u2212";
        CultureInfo.CurrentCulture = culture;
    }

    public void Dispose() => CultureInfo.CurrentCulture = _before;
}
