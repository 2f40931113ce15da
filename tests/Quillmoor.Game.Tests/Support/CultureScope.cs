using System.Globalization;

namespace Quillmoor.Game.Tests.Support;

/// <summary>Runs the test thread under another culture until disposed, as a device set to that language.</summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo before = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = new CultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = before;
}
