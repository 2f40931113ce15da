using System.Globalization;
using System.Text;
using Quillmoor.Leaderboard.Storage;

namespace Quillmoor.Leaderboard.Protocol;

/// <summary>The game's table format: "name:score;" per entry, nothing between or after.</summary>
public static class EntryList
{
    public static string Format(IEnumerable<LeaderboardEntry> entries)
    {
        var text = new StringBuilder();
        foreach (var entry in entries)
        {
            text.Append(entry.Name).Append(':').Append(entry.Score.ToString(CultureInfo.InvariantCulture)).Append(';');
        }
        return text.ToString();
    }
}
