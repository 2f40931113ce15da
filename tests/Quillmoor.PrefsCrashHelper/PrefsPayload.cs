using System.Globalization;
using System.Text;

namespace Quillmoor.PrefsCrashHelper;

/// <summary>The payload saved with a version: long enough that a kill often lands mid-write, and checkable.</summary>
internal static class PrefsPayload
{
    public static string For(long version)
    {
        var unit = version.ToString(CultureInfo.InvariantCulture) + ";";
        var text = new StringBuilder(40_000);
        while (text.Length < 40_000)
        {
            text.Append(unit);
        }

        return text.ToString();
    }
}
